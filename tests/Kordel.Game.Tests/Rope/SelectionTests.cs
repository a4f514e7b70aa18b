/*
 * Covers how taps become a selection, and when they are ignored. Reel.PrevReel holds the reel
 * chosen by the first tap, and a second tap on another reel starts a move from it. The tests read
 * that static field together with the log, the sounds and the reel's scale. Taps must have no
 * effect on a complete reel, during a move or before the show has finished.
 */
using Kordel.Game.Rope;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class SelectionTests
{
    private static int SelectSounds(RopeHost g) => g.Sound.Played.Count(s => s == SoundNames.Object_Select_Sound);

    [Fact]
    public void A_tap_selects_and_a_second_tap_on_the_same_reel_deselects()
    {
        using var g = RopeHost.Of("Blue Red Red Red", "- - - -", "- - - -").Ready();

        g.Tap(1);
        g.Seconds(0.3f);
        Assert.True(g.Reel(1).IsSelected);
        Assert.Same(g.Reel(1), Reel.PrevReel);
        // A selected reel is enlarged by 15 percent: 0.5 * 1.15 = 0.575.
        Assert.Equal(0.575f, g.Reel(1).transform.localScale.X, 3);
        Assert.Equal(1, SelectSounds(g));
        Assert.Contains(g.Log.Entries, e => e.Text == "Click On Reel1");

        g.Tap(1);
        g.Seconds(0.3f);
        Assert.False(g.Reel(1).IsSelected);
        Assert.Null(Reel.PrevReel);
        Assert.Equal(0.5f, g.Reel(1).transform.localScale.X, 3);
        // The count is still 1 because deselecting plays no select sound.
        Assert.Equal(1, SelectSounds(g));
        Assert.Equal(1, g.Count("You Select The Same Reel again"));
        Assert.False(g.Board.SwitchProcessing);
    }

    [Fact]
    public void A_complete_reel_ignores_taps_as_first_and_as_second_tap()
    {
        using var g = RopeHost.Of("Red Red Red Red", "- - - Blue", "- - - -").Ready();

        g.Tap(1);
        Assert.Equal(0, g.Count("Click On Reel1"));
        Assert.Null(Reel.PrevReel);
        Assert.Equal(0, SelectSounds(g));

        // With reel 2 already selected, the tap on complete reel 1 neither starts a move nor
        // clears that selection.
        g.Tap(2);
        g.Tap(1);
        g.Seconds(0.3f);
        Assert.Equal(0, g.Count("Click On Reel1"));
        Assert.Same(g.Reel(2), Reel.PrevReel);
        Assert.True(g.Reel(2).IsSelected);
    }

    [Fact]
    public void Taps_during_a_move_are_ignored()
    {
        using var g = RopeHost.Of("- Red Red Red", "- - - -", "- - - Blue").Ready();
        g.Tap(1);
        g.Tap(2);
        Assert.True(g.Board.SwitchProcessing);

        g.Tap(3);
        g.Tap(1);
        Assert.Equal(0, g.Count("Click On Reel3"));
        // The one line comes from the tap that selected the source; the tap during the move adds
        // none.
        Assert.Equal(1, g.Count("Click On Reel1"));

        g.Settle();
        Assert.Null(Reel.PrevReel);
        Assert.Equal("- Red Red Red", g.Stack(2));
        Assert.Equal("- - - Blue", g.Stack(3));
    }

    [Fact]
    public void Taps_wait_for_the_reels_to_be_shown()
    {
        using var g = RopeHost.Of("- Red Red Red", "- - - -", "- - - Blue");
        g.Frames(3);
        Assert.False(g.Board.ShowFinished);
        g.Tap(1);
        g.Tap(2);
        Assert.Equal(0, g.Count("Click On Reel1"));

        // The early taps are dropped, not stored: once the show is over the reds are still on reel
        // 1.
        g.Ready();
        Assert.Equal("- Red Red Red", g.Stack(1));
    }
}
