/*
 * Checks that coin rewards reach the player's gold once, after a delay in game time, and that the
 * on-screen counter ends on the exact figure. Payout tests count saves over a stretch of time and
 * compare gold with the amount read beforehand, so an early, repeated or unsaved payment shows up.
 */
using Kordel.Engine;
using Kordel.Game.GameUI;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class CoinPayoutTests
{
    [Fact]
    public void CoinAnim_pays_once_after_2_1_s_of_game_time_and_saves_once()
    {
        using var g = new GameUiHost();
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.UI.StartCoroutine(g.UI.CoinAnim(100));

        // At 2.05 seconds the payment is still pending, with the animation showing. The next 3
        // seconds take in the 2.1 second mark and must hold the only save.
        Assert.Equal(0, g.RunCountingSaves(2.05f));
        Assert.Equal(gold, g.Record.PlayerGold);
        Assert.True(g.UI.coin2xAnimation!.activeSelf);

        Assert.Equal(1, g.RunCountingSaves(3f));
        Assert.Equal(gold + 100, g.Record.PlayerGold);
        Assert.Equal((gold + 100).ToString(), g.UI.goldCoins!.text);
        Assert.False(g.UI.coin2xAnimation.activeSelf);
    }

    [Fact]
    public void A_payout_started_while_the_gold_panel_holds_the_clock_waits_until_it_runs()
    {
        using var g = new GameUiHost();
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.Tap("OnClickGold_Store");
        g.UI.OnRewardSucces(true);

        // Five seconds is well past the usual delay, so no save here shows that the payout follows
        // the halted game clock. Once the panel closes, 2.2 seconds is enough, and the last check
        // rules out a second payment.
        Assert.Equal(0, g.RunCountingSaves(5f));
        Assert.Equal(gold, g.Record.PlayerGold);
        Assert.False(g.UI.coin2xAnimation!.activeSelf);

        g.Tap("OnClick_Close_Gold_Store");
        Assert.Equal(1, g.RunCountingSaves(2.2f));
        Assert.Equal(gold + 100, g.Record.PlayerGold);
        Assert.Equal(0, g.RunCountingSaves(2f));
    }

    [Fact]
    public void An_unwatched_video_pays_nothing()
    {
        using var g = new GameUiHost();
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.UI.OnRewardSucces(false);
        Assert.Equal(0, g.RunCountingSaves(3f));
        Assert.Equal(gold, g.Record.PlayerGold);
    }

    [Theory]
    [InlineData(250, 1000)]
    [InlineData(-300, 1000)]
    [InlineData(7, 0)]
    public void The_counter_counts_in_half_a_second_and_finishes_on_the_exact_value(int amount, int from)
    {
        using var g = new GameUiHost();
        g.Ready();
        var counter = g.UI.animatorScript!;
        var text = counter.goldTextGui!;
        counter.AddRemoveGold(amount, from);
        Assert.True(counter.CoinSound!.isPlaying);

        g.Seconds(0.25f);
        int mid = int.Parse(text.text);
        Assert.InRange(mid, Math.Min(from, from + amount), Math.Max(from, from + amount));
        // Halfway through, the count must still be short of its target. Adding 250 to 1000 may
        // show 1000 to 1249 at this point, and 1250 only after the half second is up.
        Assert.NotEqual(from + amount, mid);
        Assert.True(counter._startAddingCoins);

        g.Seconds(0.3f);
        Assert.Equal((from + amount).ToString(), text.text);
        Assert.False(counter._startAddingCoins);
        Assert.False(counter.CoinSound.isPlaying);

        // Idle, it leaves the text to others.
        text.text = "x";
        g.Frames(3);
        Assert.Equal("x", text.text);
    }

    [Fact]
    public void A_count_of_nothing_ends_at_once_and_its_sound_stops()
    {
        using var g = new GameUiHost();
        g.Ready();
        var counter = g.UI.animatorScript!;
        // Start and target are both 500, so there is nothing to step through. The counter must
        // still write the text and clear its flag and sound within two frames.
        counter.AddRemoveGold(0, 500);
        g.Frames(2);
        Assert.False(counter._startAddingCoins);
        Assert.False(counter.CoinSound!.isPlaying);
        Assert.Equal("500", counter.goldTextGui!.text);
    }
}
