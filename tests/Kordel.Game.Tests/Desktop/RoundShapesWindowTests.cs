using Xunit;

namespace Kordel.Game.Tests.Desktop;

/// <summary>
/// The window draws the interface's round shapes (panels, pills, circles, rings, borders) as one
/// quad each whose pixels work out their own edge; the pictures must be those of the feathered
/// triangle fans, but for the last bit of anti-aliasing along the edges. Plain shapes go in one
/// batch ahead of the texts between them; the pictures must be those of the interface's order.
/// </summary>
public sealed class RoundShapesWindowTests : WindowPictures
{
    [WindowFact]
    public void Screens_drawn_with_shape_quads_look_as_drawn_with_triangle_fans()
    {
        string[] Both(string name) => [$"screenshot {Png(name)}", "shapes triangles", $"screenshot {Png(name + "-fans")}", "shapes quads",
            "shapes in-order", $"screenshot {Png(name + "-in-order")}", "shapes grouped"];
        // The hub with its cards, its settings card over it, the driving HUD, and the pause card over that.
        RunScript(["scene UIScene", "wait 2", .. Both("hub"), "tap openSettings", "wait 1", .. Both("settings"), "key esc", "wait 1",
            "scene Farm_Car_Parking", "wait 3", .. Both("hud"), "tap PauseGame", "wait 1", .. Both("pause"), "quit"]);

        foreach (var name in new[] { "hub", "settings", "hud", "pause" })
        {
            int edge = Differing(Png(name), Png(name + "-fans"), above: 0);
            int far = Differing(Png(name), Png(name + "-fans"), above: 128);
            Assert.True(edge > 100, $"{name}: no shape edge differs at all; the two ways were not both drawn");
            Assert.True(far <= FarTolerance, $"{name}: {far} pixels differ by more than half the range between quads and fans");
            // Batching shapes ahead only moves draws that touch nothing drawn between: the same picture.
            Assert.Equal(0, Differing(Png(name), Png(name + "-in-order"), above: 0));
        }
    }

    // Edge pixels differ by a part of their anti-aliasing; a wrong size, corner, band or hole
    // changes whole runs of pixels by most of the range.
    private const int FarTolerance = 40;
}
