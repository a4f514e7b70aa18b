/*
 * Follows a move from its two taps to the settled board, checking spin, sound, regrouping and the
 * timing of single ropes. SwitchProcessing is true while the ropes wind over, so tests run until
 * it clears or until the closing log line appears. Settle then gives the board time to merge what
 * has arrived. Where the order of steps matters, it is proved by comparing positions in the log.
 */
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class MoveTests
{
    /// <summary>
    /// Gives the index of the first matching entry, or of the last one on request, and -1 when none
    /// matches.
    /// </summary>
    private static int IndexOf(RopeHost g, string line, bool last = false)
    {
        var entries = g.Log.Entries;
        int found = -1;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Text == line) { found = i; if (!last) break; }
        return found;
    }

    [Fact]
    public void A_move_winds_the_top_run_onto_the_free_slots_while_the_destination_spins()
    {
        // Three reds meet exactly three free slots, the 3 and 3 of the detail line checked below.
        using var g = RopeHost.Of("- Red Red Red", "- - - Red", "- - - -").Ready();
        g.Tap(1);
        g.Tap(2);
        g.Frames(5);
        Assert.True(g.Reel(2).rotateScript!.IsRoate);
        Assert.True(g.Sound.RopeSoundPlaying);
        Assert.True(g.Board.SwitchProcessing);

        Assert.True(g.Host.RunUntil(() => !g.Board.SwitchProcessing, 3f));
        Assert.False(g.Reel(2).rotateScript!.IsRoate);
        Assert.False(g.Sound.RopeSoundPlaying);
        Assert.Equal(1, g.Count("Reset All Top Added Reel"));
        Assert.Contains("Detail: Top Reel Count 3 Lowest Reel Count 3", g.Log.Entries.Select(e => e.Text));

        // The three arrivals join the red already there only once the board settles, which gives
        // one piece of four.
        g.Settle();
        Assert.Equal("- - - -", g.Stack(1));
        Assert.Equal("Red Red Red Red", g.Stack(2));
        Assert.Equal("4444", g.Kinds(2));
        Assert.True(g.Reel(2).Matched);
        Assert.Equal(1, g.Count("Merge 4 Reels Successfully Reel2"));
    }

    [Fact]
    public void A_run_of_two_onto_three_single_free_slots_first_makes_an_empty_piece_of_two()
    {
        using var g = RopeHost.Of("- - Blue Blue", "- - - Blue", "- - - -").Ready();
        Assert.Equal("1122", g.Kinds(1));
        g.Tap(1);
        g.Tap(2);
        // Stops when the winding ends, before the arrived ropes merge with the blue below them, so
        // the piece made for the move can still be seen.
        Assert.True(g.Host.RunUntil(() => g.Count("Reset All Top Added Reel") == 1, 3f));

        // The two lowest free slots became one piece that now holds both blue ropes.
        Assert.Equal("1221", g.Kinds(2));
        Assert.Equal("- Blue Blue Blue", g.Stack(2));
        var piece = g.Reel(2).RopeTransmitters;
        Assert.Same(piece[1].Parent, piece[2].Parent);
        Assert.True(IndexOf(g, "Merge 2 Reels Successfully") < IndexOf(g, "Swipe Reel Process"));
        Assert.Equal("- - - -", g.Stack(1));

        g.Settle();
        // The two arrivals and the lowest blue are now one piece of three under a single free
        // slot.
        Assert.Equal("1333", g.Kinds(2));
        Assert.Equal(4, g.Reel(2).RopeTransmitters.Count);
    }

    [Fact]
    public void A_single_rope_onto_an_empty_piece_of_two_splits_it_first()
    {
        using var g = RopeHost.Of("- - - Blue", "- - Red Red", "- - - -").Ready();
        // This first move takes the reds away and leaves reel 2 with an empty piece of two.
        g.Tap(2);
        g.Tap(3);
        g.Settle();
        Assert.Equal("- - - -", g.Stack(2));
        Assert.Equal("1122", g.Kinds(2));

        g.Tap(1);
        g.Tap(2);
        g.Settle();
        // The setup move logged the same line earlier, so the last occurrence is the one that
        // belongs to the move under test.
        Assert.True(IndexOf(g, "Release 2 Reels Successfully") < IndexOf(g, "Swipe Reel Process", last: true));
        Assert.Equal("- - - Blue", g.Stack(2));
        Assert.Equal("1111", g.Kinds(2));
    }

    [Fact]
    public void Ropes_leave_a_hundredth_of_a_second_apart_topmost_rope_into_the_lowest_free_slot()
    {
        // With steps of 0.0025 seconds, a gap of 0.01 can be seen at most one step late, as
        // 0.0125, which the ranges below allow for.
        using var g = new RopeHost([Boards.Level("- Red Red Red", "- - - -", "- - - Blue")], step: 0.0025f);
        g.Ready();
        var source = g.Reel(1).RopeTransmitters;
        var target = g.Reel(2).RopeTransmitters;
        // Null means not seen yet. Index 0 stays unused, since the source's top slot is empty and
        // three ropes do not reach the target's top slot.
        var leave = new double?[4];
        var arrive = new double?[4];
        g.Tap(1);
        g.Tap(2);
        g.Host.RunUntil(() =>
        {
            double now = g.World.Time.GameTime;
            for (int i = 1; i < 4; i++)
            {
                // The null test keeps the first moment only; a rate above zero marks a rope that
                // has begun to leave.
                if (leave[i] is null && source[i].rate > 0f) leave[i] = now;
                if (arrive[i] is null && target[i].HasColored) arrive[i] = now;
            }
            return !g.Board.SwitchProcessing;
        }, 3f);

        Assert.All(new[] { leave[1], leave[2], leave[3], arrive[1], arrive[2], arrive[3] }, t => Assert.NotNull(t));
        Assert.InRange(leave[2]!.Value - leave[1]!.Value, 0.0099, 0.0126);
        Assert.InRange(leave[3]!.Value - leave[2]!.Value, 0.0099, 0.0126);
        // The lowest free slot (index 3) takes the topmost rope (index 1), so it fills first.
        Assert.True(arrive[3] < arrive[2] && arrive[2] < arrive[1]);
        Assert.InRange(arrive[2]!.Value - arrive[3]!.Value, 0.0099, 0.0126);
    }
}
