/*
 * Drives the win panel's power meter through the frame loop and button taps, and checks what it
 * shows and what it pays. Each test boots its own GameUiHost, and ShowWin puts the panel up
 * directly, so no level has to be won; tests that claim call Ready first so that the board's
 * opening show is over. Payouts are measured from outside, by the gold in the record, the number
 * of frames that changed the save file and the scene load count. Those figures are taken before
 * the tap, because a payout ends by loading a new scene.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class PowerMeterTests
{
    /// <summary>
    /// The amount is the base times three minus the needle's distance from the centre, cut to a
    /// whole number. At 0.5 with 25 coins that is 2.5 × 25 = 62.5, shown as 62; at -0.3 it is 2.7 ×
    /// 25 = 67.5, shown as 67. Rounding to nearest would fail the -0.3 case.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, "300")]
    [InlineData(1f, 100, "200")]
    [InlineData(-1f, 100, "200")]
    [InlineData(0.5f, 25, "62")]
    [InlineData(-0.3f, 25, "67")]
    public void The_read_out_shows_three_to_two_times_the_base_reward_truncated(float needle, int earned, string shown)
    {
        using var g = new GameUiHost();
        var meter = g.ShowWin().Meter;
        meter.earnedCoins = earned;
        meter.ShowNeedle(needle);
        Assert.Equal(shown, meter.powerText!.text);
        float turned = MathUtil.ToEuler(meter.needle!.localRotation).Z;
        // Wraps the turn into the range from -180 up to 180 before comparing, since a negative
        // turn may be read back as its positive equivalent: 350 becomes 890 % 360 - 180 = -10.
        Assert.Equal(needle * meter._Angle, (turned + 540f) % 360f - 180f, 3);
    }

    [Fact]
    public void The_needle_swings_with_game_time_while_the_panel_is_shown()
    {
        using var g = new GameUiHost();
        var meter = g.ShowWin().Meter;
        var seen = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            g.Frames(1);
            Assert.Equal(MathF.Sin(Time.time * meter.speedTime), meter.meterValue, 5);
            seen.Add(meter.powerText!.text);
        }
        // These bounds show that the read-out really sweeps its range from 200 to 300 within the
        // 90 frames, which the sine check alone would not prove about the text.
        Assert.True(seen.Count > 20);
        Assert.Contains(seen, s => int.Parse(s) >= 290);
        Assert.Contains(seen, s => int.Parse(s) <= 210);
    }

    /// <summary>
    /// With the needle at any position these two buttons pay fixed amounts, 200 and 100. The checks
    /// at 2.9 and 3.1 seconds bracket the three-second delay: nothing is saved, paid or loaded
    /// before it, and all of it has happened after it.
    /// </summary>
    [Theory]
    [InlineData("OnClaim", 200)]
    [InlineData("OnNoThanks", 100)]
    public void A_claim_pays_its_amount_after_3_s_then_the_next_level_loads(string button, int paid)
    {
        using var g = new GameUiHost();
        g.Ready();
        var meter = g.ShowWin().Meter;
        int gold = g.Record.PlayerGold;
        int loads = g.Loads;
        g.Tap(button);

        Assert.Equal(0, g.RunCountingSaves(2.9f));
        Assert.Equal(gold, g.Record.PlayerGold);
        Assert.Equal(loads, g.Loads);

        g.RunCountingSaves(0.2f);
        Assert.Equal(gold + paid, PlayerDataController.Instance!.playerData.PlayerGold);
        Assert.Equal(loads + 1, g.Loads);
        Assert.Equal(1, GamePrefs.GameLevelNo);
        Assert.Equal(1, UIManager.SkipMainMenu);
        Assert.Equal("Gameplay", g.Scene);
        Assert.Equal(1, g.Game._LevelManager!.CurrentLevelNo);
        Assert.Equal("LEVEL 2", g.UI._Gameplay!.txtLevel!.text);
        // The load builds a new panel with its own meter, so the variable taken before the tap
        // must not be used for the new level.
        Assert.NotSame(meter, g.Meter);
    }

    [Fact]
    public void A_second_claim_while_a_payout_runs_does_nothing()
    {
        using var g = new GameUiHost();
        g.Ready();
        var meter = g.ShowWin().Meter;
        int gold = g.Record.PlayerGold;
        int loads = g.Loads;
        g.Tap("OnClaim");
        g.Tap("OnClaim");
        g.Tap("OnNoThanks");
        // The direct calls go round the disabled buttons, so the meter itself has to refuse a
        // second payout; blocking the taps is not enough.
        meter.OnClaim();
        meter.OnRewardSucces(true);
        Assert.All(meter.payoutButtons, b => Assert.False(b.interactable));

        int saves = g.RunCountingSaves(4f);
        Assert.Equal(gold + 200, PlayerDataController.Instance!.playerData.PlayerGold);
        // Four seconds is longer than one payout, so a second one started alongside the first
        // would show up here as extra gold, another save or another load.
        Assert.Equal(1, saves);
        Assert.Equal(loads + 1, g.Loads);
        Assert.Equal(1, GamePrefs.GameLevelNo);
    }

    /// <summary>
    /// With no ad network the meter finds no ready video, so no "Show Ad" line is logged and the
    /// needle is not stopped. The four seconds after closing the pop-up outlast a payout, which
    /// shows that none was started, and the buttons stay usable.
    /// </summary>
    [Fact]
    public void Without_a_ready_video_the_video_button_shows_the_pop_up_and_the_needle_goes_on()
    {
        using var g = new GameUiHost(ads: "none");
        g.Ready();
        var meter = g.ShowWin().Meter;
        int gold = g.Record.PlayerGold;
        g.Tap("WatchVideoButtonClicked");
        Assert.True(g.UI.noVideoPopup!.activeSelf);
        Assert.False(meter.stopMeter);
        Assert.Equal(0, g.Host.LogCapture.Count("Show Ad"));

        g.Tap("OnClickCloseNoVideoPopup");
        Assert.False(g.UI.noVideoPopup.activeSelf);
        Assert.Equal(0, g.RunCountingSaves(4f));
        Assert.Equal(gold, g.Record.PlayerGold);
        Assert.True(g.UI._GameWin!.Content!.activeSelf);
        Assert.All(meter.payoutButtons, b => Assert.True(b.interactable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_house_video_freezes_the_needle_and_pays_the_frozen_value_once_only_when_watched_to_the_end(bool watched)
    {
        using var g = new GameUiHost();
        g.Ready();
        Assert.True(AdsManager.instance!.isAdReady());
        var meter = g.ShowWin().Meter;
        // Lets the needle swing away from its starting position, so the frozen amount comes from a
        // moving meter.
        g.Frames(17);
        int gold = g.Record.PlayerGold;
        int loads = g.Loads;

        g.Tap("WatchVideoButtonClicked");
        // The cut to int matches the read-out, and it is this whole number that is later added to
        // the gold.
        int frozen = (int)meter.coinValue;
        var ad = HouseAdPanel.instance!;
        Assert.True(ad.isShowing);
        Assert.Equal(HouseAdKind.Rewarded, ad.kind);
        Assert.True(meter.stopMeter);
        Assert.Equal(frozen.ToString(), meter.powerText!.text);

        // The watched case runs just past the video's full length and the other stops at half of
        // it; only the first sets finished, which decides whether closing pays.
        if (watched) g.Seconds(GameSettings.HouseRewardedSeconds.Value + 0.2f);
        else g.Seconds(GameSettings.HouseRewardedSeconds.Value / 2);
        Assert.Equal(watched, ad.finished);
        Assert.Equal(frozen, (int)meter.coinValue);
        Assert.Equal(gold, g.Record.PlayerGold);
        g.Tap("OnClickCloseHouseAd");
        Assert.False(ad.isShowing);

        int saves = g.RunCountingSaves(3.3f);
        // This line is logged in both cases, so it shows that the close was handled once, not that
        // the video was watched.
        Assert.Equal(1, g.Host.LogCapture.Count("Close Rewarded Ad True"));
        if (watched)
        {
            Assert.Equal(gold + frozen, PlayerDataController.Instance!.playerData.PlayerGold);
            Assert.Equal(1, saves);
            Assert.Equal(loads + 1, g.Loads);
        }
        else
        {
            Assert.Equal(0, saves);
            Assert.Equal(gold, g.Record.PlayerGold);
            Assert.Equal(loads, g.Loads);
            Assert.True(g.UI._GameWin!.Content!.activeSelf);
            Assert.All(meter.payoutButtons, b => Assert.True(b.interactable));
        }
        Assert.Equal(0, g.World.ExceptionCount);
    }

    [Fact]
    public void The_rewarded_payout_shows_the_double_coin_animation()
    {
        using var g = new GameUiHost();
        g.Ready();
        var meter = g.ShowWin().Meter;
        meter.OnRewardSucces(true);
        g.Seconds(0.2f);
        Assert.True(meter.coin2xAnimation!.activeSelf);
        Assert.False(meter.coin1xAnimation!.activeSelf);
    }

    /// <summary>
    /// Reading the power has a side effect: it stops the needle. The text is read first, and it
    /// must still be the same 20 frames later.
    /// </summary>
    [Fact]
    public void getPower_freezes_the_needle_on_the_shown_value()
    {
        using var g = new GameUiHost();
        var meter = g.ShowWin().Meter;
        g.Frames(10);
        int shown = int.Parse(meter.powerText!.text);
        Assert.Equal(shown, meter.getPower());
        g.Frames(20);
        Assert.Equal(shown.ToString(), meter.powerText.text);
    }
}
