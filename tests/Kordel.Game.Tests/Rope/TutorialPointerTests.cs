/*
 * Runs level 0 of the shipped rope levels headlessly and checks where the tutorial pointer sits on
 * screen. Both tests build a RopeHost on that level and take the pointer from the tutorial
 * manager, then tap reels to move it from step to step. OnReel projects a reel's collider through
 * the current camera, so its answer follows the window size. Tutorial steps count reels from 0
 * while RopeHost's Reel and Tap count from 1, hence the + 1 at each call.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>The first level's pointer: on the reel of each step, and still there after the window changes size.</summary>
public class TutorialPointerTests
{
    // Whether a screen point falls on the reel's tap target as the camera sees it now.
    private static bool OnReel(Reel reel, Vector2 point)
    {
        var cam = Camera.main!;
        var b = reel.GetComponentInChildren<InteractableReel>()!.GetComponent<Collider>()!.bounds;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        // The three low bits of c choose min or max on X, Y and Z, so 0 to 7 visits all eight
        // corners; c = 5 gives max X, min Y, max Z. lo and hi start inverted so that the first
        // corner sets both.
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(400, 1100)]
    public void The_pointer_follows_each_step_and_stays_on_its_reel_after_a_resize(int width, int height)
    {
        var levels = Content.Rope.RopeLevels.Load(Content.Rope.RopeLevels.DefaultPath);
        using var g = new RopeHost(levels, 0).Ready();
        var tut = g.Game.tutManagerSc!;
        var pointer = tut.tutorialImage!;
        var steps = levels[0].Tutorial;
        Assert.True(pointer.gameObject.activeSelf);
        Assert.True(OnReel(g.Reel(steps[0] + 1), pointer.ScreenPivot), "step 1 points at its reel");

        g.World.ScreenWidth = width;
        g.World.ScreenHeight = height;
        // The size is only stored on the world; frames must run before the pointer can have
        // followed it.
        g.Frames(2);
        Assert.True(OnReel(g.Reel(steps[0] + 1), pointer.ScreenPivot), "step 1 after the resize");

        // Selecting the tutorial reel moves the pointer on to the next step's reel.
        g.Tap(steps[0] + 1);
        g.Frames(2);
        Assert.True(OnReel(g.Reel(steps[1] + 1), pointer.ScreenPivot), "step 2 points at its reel");
        // In the 540 by 960 row this size is already in force, so only the other two rows resize
        // during step 2.
        g.World.ScreenWidth = 540;
        g.World.ScreenHeight = 960;
        g.Frames(2);
        Assert.True(OnReel(g.Reel(steps[1] + 1), pointer.ScreenPivot), "step 2 after the resize");
    }

    [Fact]
    public void A_hint_ring_is_not_drawn_over_the_pointer_but_shows_once_the_pointer_moves_on()
    {
        var levels = Content.Rope.RopeLevels.Load(Content.Rope.RopeLevels.DefaultPath);
        using var g = new RopeHost(levels, 0).Ready();
        var pointer = g.Game.tutManagerSc!.tutorialImage!;
        var assist = PlayAssist.instance!;
        var ring = assist.hintFrom!.GetComponent<UIGraphic>()!;
        var steps = levels[0].Tutorial;
        Assert.Equal(0, Kordel.Engine.Hosting.ScriptRunner.Run(g.Host, "tap OnClickHint\nframes 1").ExitCode);
        // The hint has to start from the reel the tutorial points at, or the two rings would not
        // overlap and the check below would prove nothing.
        Assert.Equal(steps[0], assist.HintMove!.Value.From);
        Assert.True(pointer.gameObject.activeInHierarchy && ring.gameObject.activeInHierarchy);
        // The ring's object is active in the hierarchy, as just asserted, so a false here means
        // the graphic component itself is switched off.
        Assert.False(ring.isActiveAndEnabled, "the hint ring sits on the pointer's ring");

        g.Tap(steps[0] + 1);
        g.Frames(2);
        Assert.True(OnReel(g.Reel(steps[1] + 1), pointer.ScreenPivot));
        Assert.True(ring.isActiveAndEnabled, "the hint ring shows again beside the pointer");
    }
}
