/*
 * Checks what a player sees of a move, using ReelFeel for lift and shake, transforms for
 * positions, and the camera, palette and triangle counts for the rest. Most tests build a board
 * from slot strings and read it at rest or after taps on reels numbered from one. Effects need
 * game time to play out, so a test steps the clock between a tap and its check. Resting values are
 * recorded before the first tap and serve as the reference afterwards.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>How a move looks: the selected reel's lift and glow, refusals that shake, rope that arcs over reels.</summary>
public class MoveFeelTests
{
    private static ReelFeel Feel(RopeHost g, int reel) => g.Reel(reel).GetComponent<ReelFeel>()!;

    [Fact]
    public void The_selected_source_lifts_and_glows_and_drops_when_deselected()
    {
        using var g = RopeHost.Of("- Red Red Red", "- - - Red", "- - - -").Ready();
        // The resting height is measured rather than assumed, so the test holds for any board
        // layout.
        float home = g.Reel(1).transform.localPosition.Y;
        g.Tap(1);
        g.Seconds(0.4f);
        Assert.Equal(ReelFeel.Lift, Feel(g, 1).CurrentLift, 3);
        Assert.True(g.Reel(1).transform.Find("SelectGlow")!.gameObject.activeSelf);
        Assert.Equal(home + ReelFeel.Lift, g.Reel(1).transform.localPosition.Y, 3);
        // A second tap on the selected reel deselects it.
        g.Tap(1);
        g.Seconds(0.4f);
        // The lift has to end at exactly zero, not merely near it, or repeated selections could
        // leave a reel slightly raised.
        Assert.Equal(0f, Feel(g, 1).CurrentLift);
        Assert.False(g.Reel(1).transform.Find("SelectGlow")!.gameObject.activeSelf);
        Assert.Equal(home, g.Reel(1).transform.localPosition.Y, 4);
    }

    // A refusal by colour, by a full destination and by an empty source: the refusing reel shakes, the selection drops.
    [Theory]
    [InlineData("- - Red Red|- - Blue Blue|- - - -", 1, 2, 2, "Swipe Break Due To No Color match")]
    [InlineData("- - Red Red|Blue Red Red Blue|- - - -", 1, 2, 2, "Swipe Break Due To Once Of The Match Count Is Zero")]
    [InlineData("- - - -|- Red Red Red|- - - Red", 1, 2, 1, "Swipe Break Due To Once Of The Match Count Is Zero")]
    public void A_refused_move_shakes_the_reel_that_refused_and_drops_the_selection(string board, int from, int to, int shaker, string line)
    {
        using var g = RopeHost.Of(board.Split('|')).Ready();
        // Vector3 is a value type and ToList runs at once, so these positions stay as they were
        // before the first tap.
        var positions = g.Board.ReelList.Select(r => r.transform.localPosition).ToList();
        g.Tap(from);
        g.Seconds(0.5f);
        g.Tap(to);
        Assert.Equal(1, g.Count(line));
        Assert.True(Feel(g, shaker).Shaking);
        g.Frames(4);
        // The shake shows as a sideways offset, read four frames in while it is under way. Reels
        // count from one and the list from zero, hence shaker - 1.
        Assert.NotEqual(positions[shaker - 1].X, g.Reel(shaker).transform.localPosition.X);
        // PrevReel is static and so shared by all reels; null here means the refused move left no
        // source selected for the next tap.
        Assert.Null(Reel.PrevReel);
        g.Seconds(0.6f);
        Assert.False(Feel(g, shaker).Shaking);
        // All reels are compared, not just the shaker, since a source that had lifted must be back
        // down as well.
        for (int i = 0; i < positions.Count; i++)
            Assert.True(Vector3.Distance(positions[i], g.Board.ReelList[i].transform.localPosition) < 1e-4f, $"Reel{i + 1} is back in its place");
        Assert.All(g.Board.ReelList, r => Assert.False(r.IsSelected));
    }

    [Fact]
    public void An_empty_reel_picked_as_a_source_looks_refused_and_does_not_lift()
    {
        using var g = RopeHost.Of("- - - -", "- Red Red Red", "- - - Red").Ready();
        g.Tap(1);
        g.Frames(2);
        Assert.True(Feel(g, 1).Shaking);
        g.Seconds(0.4f);
        Assert.Equal(0f, Feel(g, 1).CurrentLift);
        Assert.False(g.Reel(1).transform.Find("SelectGlow")!.gameObject.activeSelf);
    }

    [Fact]
    public void Rope_in_transit_arcs_over_the_reel_between_source_and_destination()
    {
        // The full reel 2 stands between source and destination, so a straight path would run
        // through it.
        using var g = RopeHost.Of("- - - Red", "Blue Blue Blue Blue", "- - Red Red").Ready();
        var middle = g.Reel(2);
        var axis = middle.transform.position;
        float radius = 0.85f * middle.transform.lossyScale.X;
        float top = middle.transform.TransformPoint(new Vector3(0f, ReelTemplate.Top, 0f)).Y;
        float bottom = middle.transform.TransformPoint(new Vector3(0f, ReelTemplate.Bottom, 0f)).Y;
        // Index 3 is the lowest slot and holds reel 1's only rope.
        var rope = g.Reel(1).RopeTransmitters[3];
        g.Tap(1);
        g.Tap(3);
        int looked = 0;
        // The condition doubles as a probe: it inspects the rope each time it is evaluated and
        // ends the run once the switch is over. Running past 5 seconds makes the outer assertion
        // fail.
        Assert.True(g.Host.RunUntil(() =>
        {
            if (rope.spline != null && rope.IsUpdate)
            {
                var space = rope.spline.transform;
                float length = rope.spline.Length;
                // Takes 41 evenly spaced points, both ends included; a spline of length 8 would be
                // sampled every 0.2.
                for (int k = 0; k <= 40; k++)
                {
                    // Samples are in the spline's local space, while the reel's bounds above are
                    // in world space, so each point is converted first.
                    var p = space.TransformPoint(rope.spline.GetSampleAtDistance(length * k / 40f).location);
                    // The region is a box, square in X and Z, so it covers slightly more than a
                    // round reel of that radius.
                    bool inside = MathF.Abs(p.X - axis.X) < radius && MathF.Abs(p.Z - axis.Z) < radius && p.Y > bottom && p.Y < top;
                    Assert.False(inside, $"the rope passes through Reel2 at {p}");
                }
                looked++;
            }
            return !g.Board.SwitchProcessing;
        }, 5f));
        // Guards against an empty pass, because the inner checks run only while the rope has a
        // spline and is updating.
        Assert.True(looked > 5);
        g.Settle();
        Assert.Equal("- Red Red Red", g.Stack(3));
    }

    [Fact]
    public void Reels_lean_towards_the_camera_so_the_top_caps_face_it()
    {
        using var g = RopeHost.Of("- - - Red", "- Red Red Red", "- - - -").Ready();
        var cam = Camera.main!;
        foreach (var reel in g.Board.ReelList)
        {
            // Both vectors are normalised, so their dot product is the cosine of the angle between
            // them: 0 is edge on, and 0.2 is about 78 degrees.
            var up = Vector3.Normalize(reel.transform.TransformDirection(Vector3.UnitY));
            var toCamera = Vector3.Normalize(cam.transform.position - reel.transform.TransformPoint(new Vector3(0f, ReelTemplate.Top, 0f)));
            // The cap's face turns at least a little towards the camera: it is seen as a disc, not edge on.
            Assert.True(Vector3.Dot(up, toCamera) > 0.2f, $"{reel.name}: {Vector3.Dot(up, toCamera)}");
        }
    }

    [Fact]
    public void Confetti_is_cut_from_the_bright_rope_colours_and_flies_under_the_interface()
    {
        using var g = RopeHost.Of("- - - Red", "- Red Red Red", "- - - -").Ready();
        var confetti = Kordel.Game.GameUI.UIManager.Instance()!.winConfeti!;
        var burst = confetti.GetComponent<ParticleBurst>()!;
        var dull = new[] { RopeColour.Brown, RopeColour.Gray, RopeColour.White }.Select(RopePalette.Of);
        // Needed because Assert.All passes on an empty collection.
        Assert.NotEmpty(burst.palette);
        Assert.All(burst.palette, c => Assert.DoesNotContain(c, dull));
        // Casting 0 to Count - 1 relies on RopeColour being numbered from zero without gaps.
        Assert.All(burst.palette, c => Assert.Contains(c, Enumerable.Range(0, RopePalette.Count).Select(i => RopePalette.Of((RopeColour)i))));
        // A scene object, not on the canvas: the top bar draws over it.
        Assert.Null(confetti.GetComponentInParent<Canvas>());
    }

    [Fact]
    public void The_selection_glow_adds_little_to_the_largest_board()
    {
        var full = HandLevels.All.First(l => l.Reels.Count == 14);
        using var g = new RopeHost([full]).Ready();
        int rest = RenderRegistry.For(g.World).CountTriangles();
        g.Tap(1);
        g.Seconds(0.4f);
        int selected = RenderRegistry.For(g.World).CountTriangles();
        // The lower bound of 1 shows that the glow is really drawn, the upper one limits what it
        // may cost.
        Assert.InRange(selected - rest, 1, 600);
        Assert.InRange(selected, 20_000, 34_000);
    }
}
