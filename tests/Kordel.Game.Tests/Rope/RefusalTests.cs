/*
 * Plays moves the board must refuse and checks that nothing is left over from them. The theory
 * taps reel 1 as source and reel 2 as destination, then looks at the log, the rope sound, the
 * selection, the scales and both stacks. The last test is the counterpart: a reel without rope
 * accepts a colour that matches nothing in it.
 */
using Kordel.Engine;
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class RefusalTests
{
    [Theory]
    // An empty source.
    [InlineData(new[] { "- - - -", "- - Red Red", "- - - -" }, "Swipe Break Due To Once Of The Match Count Is Zero", LogLevel.Info, false)]
    // A full destination that is not complete.
    [InlineData(new[] { "- - - Blue", "Blue Red Red Red", "- - - -" }, "Swipe Break Due To Once Of The Match Count Is Zero", LogLevel.Info, false)]
    [InlineData(new[] { "- Red Red Blue", "- - Blue Blue", "- - - -" }, "Swipe Break Due To No Color match", LogLevel.Error, false)]
    // Three reds onto two free slots: the move begins, then is refused.
    [InlineData(new[] { "- Red Red Red", "- - Red Blue", "- - - -" }, "You can't Swipe Reel due to UnMatch count", LogLevel.Error, true)]
    public void A_refused_move_logs_why_and_leaves_the_board_idle(string[] reels, string message, LogLevel level, bool began)
    {
        using var g = RopeHost.Of(reels).Ready();
        var before1 = g.Stack(1);
        var before2 = g.Stack(2);

        g.Tap(1);
        g.Tap(2);
        // The reels need this time to return to their resting scale of 0.5 before it is compared.
        g.Seconds(0.4f);

        Assert.Contains(g.Log.Entries, e => e.Text == message && e.Level == level);
        Assert.Equal(0, g.Count("Swipe Reel Process"));
        // Only the refusal for too few free slots comes after the move has begun, so only there
        // has the rope sound started once; it must have stopped again by now.
        Assert.Equal(began ? 1 : 0, g.Sound.RopeSoundStarts);
        Assert.False(g.Sound.RopeSoundPlaying);
        Assert.False(g.Reel(2).rotateScript!.IsRoate);
        Assert.False(g.Board.SwitchProcessing);
        Assert.Null(Reel.PrevReel);
        Assert.Equal(0.5f, g.Reel(1).transform.localScale.X, 3);
        Assert.Equal(0.5f, g.Reel(2).transform.localScale.X, 3);
        Assert.Equal(before1, g.Stack(1));
        Assert.Equal(before2, g.Stack(2));
    }

    [Fact]
    public void A_destination_without_rope_takes_any_colour()
    {
        using var g = RopeHost.Of("- - Red Red", "- - - -", "- - Blue Blue").Ready();
        g.Tap(1);
        g.Tap(2);
        g.Settle();
        Assert.Equal("- - Red Red", g.Stack(2));
        Assert.Equal("- - - -", g.Stack(1));
    }
}
