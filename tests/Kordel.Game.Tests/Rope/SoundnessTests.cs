using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>Where the board keeps every rope and slot although a literal reading would lose them.</summary>
public class SoundnessTests
{
    private static int DrawnRopes(RopeHost g) =>
        RenderRegistry.For(g.World).Renderers.Count(r => r.gameObject.GetComponent<MeshBender>() != null);

    [Fact]
    public void Ropes_that_leave_before_their_reel_regroups_them_are_not_copied()
    {
        using var g = RopeHost.Of("- - - Red", "- - - Red", "- - - -").Ready();
        g.Tap(1);
        g.Tap(2);
        Assert.True(g.Host.RunUntil(() => !g.Board.SwitchProcessing, 3f));
        // Straight on, before the destination's 0.2 s regrouping: its two reds leave again.
        g.Tap(2);
        g.Tap(3);
        g.Settle();

        Assert.Equal("- - - -", g.Stack(1));
        Assert.Equal("- - - -", g.Stack(2));
        Assert.Equal("- - Red Red", g.Stack(3));
        Assert.Equal(2, DrawnRopes(g));
    }

    [Fact]
    public void Regrouping_part_of_a_piece_keeps_the_rest_of_that_piece_in_the_stack()
    {
        using var g = RopeHost.Of("- - - Blue", "- - - -", "- - - -").Ready();
        var reel = g.Reel(1);
        reel.GetComponent<ReelPart>()!.MergeTwoRopeInReel(true);
        Assert.Equal("1221", g.Kinds(1));
        var upper = reel.RopeTransmitters[1];
        var lower = reel.RopeTransmitters[2];
        lower.SwitchMaterial(reel.RopeTransmitters[3].material);
        lower.AddReel(null);
        g.Seconds(0.7f);

        // The lower half of the piece of two and the single blue below become a new piece.
        reel.UpdateReelCombination();
        g.Seconds(0.3f);

        Assert.All(reel.RopeTransmitters, s => Assert.True(s != null));
        Assert.Same(upper, reel.RopeTransmitters[1]);
        Assert.Equal("- - Blue Blue", g.Stack(1));
        Assert.Equal("1222", g.Kinds(1));
        Assert.Equal(2, DrawnRopes(g));
    }
}
