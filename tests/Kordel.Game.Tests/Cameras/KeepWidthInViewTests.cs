/*
 * Resizes the window while a level is showing and checks that the pieces the player handles stay
 * inside it. One test projects the corners of each reel's collider through the main camera, the
 * other takes the screen position of each live pair item. Both set the world's screen size and run
 * two frames before measuring, so the camera has a chance to adapt.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Tests.GameUI;
using Xunit;

namespace Kordel.Game.Tests.Cameras;

/// <summary>The rope board stays whole on screen in windows of any shape, resized while it shows.</summary>
public class KeepWidthInViewTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(151)]
    public void Every_reel_stays_on_screen_in_tall_wide_and_small_windows(int level)
    {
        using var g = new GameUiHost(levelNo: level);
        g.Ready();
        var reels = EngineObject.FindObjectsOfType<Kordel.Game.Rope.Reel>();
        Assert.NotEmpty(reels);
        // The first size comes back at the end, to show that the view recovers after the extreme
        // shapes.
        foreach (var (w, h) in new[] { (540, 960), (300, 1200), (200, 1600), (1000, 320), (160, 120), (540, 960) })
        {
            g.World.ScreenWidth = w;
            g.World.ScreenHeight = h;
            g.Frames(2);
            var cam = Camera.main!;
            foreach (var reel in reels)
            {
                // The box measured is that of the collider on the interactable part, not of the
                // drawn mesh.
                var b = reel.GetComponentInChildren<Kordel.Game.Rope.InteractableReel>()!.GetComponent<Collider>()!.bounds;
                foreach (var corner in Corners(b))
                {
                    var p = cam.WorldToScreenPoint(corner);
                    Assert.True(p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"{reel.name} of level {level} leaves a {w}x{h} window at {p}");
                }
            }
        }
    }

    [Fact]
    public void Every_pair_item_stays_on_screen_in_a_tall_narrow_window()
    {
        using var p = new Kordel.Game.Tests.PairMatch.PairHost(level: 50);
        p.Settle();
        foreach (var (w, h) in new[] { (300, 1200), (200, 1600) })
        {
            p.World.ScreenWidth = w;
            p.World.ScreenHeight = h;
            p.Frames(2);
            foreach (var item in p.Live)
            {
                var at = p.ScreenOf(item.gameObject);
                Assert.True(at.X >= 0 && at.X <= w && at.Y >= 0 && at.Y <= h, $"{item.name} leaves a {w}x{h} window at {at}");
            }
        }
    }

    /// <summary>
    /// The three low bits of i choose min or max for X, Y and Z. For example i = 5, binary 101,
    /// gives max X, min Y, max Z.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
    }
}
