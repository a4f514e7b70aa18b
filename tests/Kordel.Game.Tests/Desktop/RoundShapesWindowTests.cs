using System.Diagnostics;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kordel.Game.Tests.Desktop;

/// <summary>
/// The window draws the interface's round shapes (panels, pills, circles, rings, borders) as one
/// quad each whose pixels work out their own edge; the pictures must be those of the feathered
/// triangle fans, but for the last bit of anti-aliasing along the edges. Plain shapes go in one
/// batch ahead of the texts between them; the pictures must be those of the interface's order.
/// </summary>
public sealed class RoundShapesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-shapes-" + Guid.NewGuid().ToString("N"));

    public RoundShapesWindowTests() => Directory.CreateDirectory(Path.Combine(_dir, "data"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Screens_drawn_with_shape_quads_look_as_drawn_with_triangle_fans()
    {
        string Png(string name) => Path.Combine(_dir, name + ".png");
        string[] Both(string name) => [$"screenshot {Png(name)}", "shapes triangles", $"screenshot {Png(name + "-fans")}", "shapes quads",
            "shapes in-order", $"screenshot {Png(name + "-in-order")}", "shapes grouped"];
        // The hub with its cards, its settings card over it, the driving HUD, and the pause card over that.
        File.WriteAllText(Path.Combine(_dir, "s.txt"), string.Join('\n',
            ["scene UIScene", "wait 2", .. Both("hub"), "tap openSettings", "wait 1", .. Both("settings"), "key esc", "wait 1", "scene Farm_Car_Parking", "wait 3", .. Both("hud"), "tap PauseGame", "wait 1", .. Both("pause"), "quit", ""]));
        Run("--data-dir", Path.Combine(_dir, "data"), "--script", Path.Combine(_dir, "s.txt"));

        foreach (var name in new[] { "hub", "settings", "hud", "pause" })
        {
            var (edge, far) = Compare(Png(name), Png(name + "-fans"));
            Assert.True(edge > 100, $"{name}: no shape edge differs at all; the two ways were not both drawn");
            Assert.True(far <= FarTolerance, $"{name}: {far} pixels differ by more than half the range between quads and fans");
            // Batching shapes ahead only moves draws that touch nothing drawn between: the same picture.
            Assert.Equal(0, Compare(Png(name), Png(name + "-in-order")).differ);
        }
    }

    // Edge pixels differ by a part of their anti-aliasing; a wrong size, corner, band or hole
    // changes whole runs of pixels by most of the range.
    private const int FarTolerance = 40;

    private void Run(params string[] args)
    {
        using var p = Process.Start(GameProcess.Start(window: true, args))!;
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the window run did not end");
        Assert.True(p.ExitCode == 0, $"the window run exited with {p.ExitCode}: {errors.Result}");
    }

    /// <summary>Pixels that differ at all, and those that differ by more than 128 in a channel.</summary>
    private static (int differ, int far) Compare(string a, string b)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        try
        {
            Assert.True(ia.Width > 0 && ia.Width == ib.Width && ia.Height == ib.Height, $"{Path.GetFileName(a)} and {Path.GetFileName(b)} differ in size");
            int differ = 0, far = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var ca = RL.GetImageColor(ia, x, y);
                    var cb = RL.GetImageColor(ib, x, y);
                    int d = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                    if (d > 0) differ++;
                    if (d > 128) far++;
                }
            return (differ, far);
        }
        finally
        {
            RL.UnloadImage(ia);
            RL.UnloadImage(ib);
        }
    }
}
