using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>
/// A board left in a won state after its last move is won, whatever the timing of the taps
/// against the reels' two-second flag refresh, also when a just completed reel's whole piece is
/// moved again before its flags have caught up.
/// </summary>
public class WinDetectionTests
{
    // Level 0 is won by its third move; at these frames, moving the just completed reel onto the
    // empty one before its flags refresh left every pending check reading stale flags.
    [Theory]
    [InlineData(16, 60)]
    [InlineData(36, 30)]
    [InlineData(52, 14)]
    public void The_first_level_is_won_when_its_completed_piece_is_moved_again(int before, int after)
    {
        using var g = new RopeHost().Ready();
        Move(g, 1, 3);
        g.Settle();
        Move(g, 2, 1);
        g.Settle();
        g.Frames(before);
        Move(g, 3, 2);
        Assert.True(g.Host.RunUntil(() => !g.Board.SwitchProcessing, 10f));
        g.Frames(after);
        Move(g, 2, 3);
        Assert.True(g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 12f), "the won board was never won");
        Assert.Equal("Blue Blue Blue Blue", g.Stack(3));
        Assert.Equal("- - - -", g.Stack(2));
        g.Seconds(3.2f);
        Assert.True(g.Game._UIManager!._GameWin!.Content!.activeSelf);
    }

    // The last move completes the board; the completed piece then goes on to the empty reel at
    // every frame phase of the flag refresh, before or after its own merge.
    [Fact]
    public void A_small_board_is_won_at_every_timing_of_the_last_moves()
    {
        var lost = new List<string>();
        for (int before = 0; before < 124; before += 3)
            foreach (int after in new[] { 2, 14, 40 })
            {
                using var g = RopeHost.Of("- Red Red Red", "- - - Red", "- - - -").Ready();
                g.Frames(before);
                Move(g, 2, 1);
                g.Host.RunUntil(() => !g.Board.SwitchProcessing, 10f);
                g.Frames(after);
                Move(g, 1, 3);
                if (!g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 12f)) lost.Add(before + "+" + after);
            }
        Assert.True(lost.Count == 0, "never won after frames " + string.Join(", ", lost));
    }

    private static void Move(RopeHost g, int from, int to)
    {
        g.Tap(from);
        g.Tap(to);
    }
}
