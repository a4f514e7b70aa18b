/*
 * Checks the in-game interface: level label, loading bar, pause menu, gold panel, pop-ups and the
 * scene changes its buttons start. Each test boots a fresh GameUiHost and taps buttons by object
 * name, then reads the time scale, sounds, haptics, load count and record. Panels that hold the
 * game clock matter most here, because Seconds keeps running frames while game time stands still,
 * and a coin payout waits for game time.
 */
using Kordel.Engine.Hosting;
using Kordel.Game.Settings;
using Kordel.Game.Ads;
using Kordel.Engine;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class UIManagerTests
{
    /// <summary>
    /// Levels are stored from zero and shown from one, so stored level 9 reads "LEVEL 10".
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(9, "LEVEL 10")]
    public void SetLevel_shows_the_one_based_number(int level, string shown)
    {
        using var g = new GameUiHost();
        g.UI.SetLevel(level);
        Assert.Equal(shown, g.UI._Gameplay!.txtLevel!.text);
    }

    /// <summary>
    /// The percentage runs from 0 to 100 and the bar from 0 to 1, so 42.5 fills 0.425. Whole values
    /// are written without decimals.
    /// </summary>
    [Theory]
    [InlineData(42.5f, "Showing reels 42.5%", 0.425f)]
    [InlineData(100f, "Showing reels 100%", 1f)]
    [InlineData(0f, "Showing reels 0%", 0f)]
    public void UpdateLoading_writes_message_and_percentage_and_fills_the_bar(float percentage, string text, float fill)
    {
        using var g = new GameUiHost();
        g.UI.UpdateLoading(percentage, "Showing reels");
        Assert.Equal(text, g.UI.txtLoading!.text);
        Assert.Equal(fill, g.UI.IMG_Loading!.fillAmount, 5);
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_restarts_it_each_with_a_click_and_a_heavy_pulse()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Tap("OnClickPause");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(g.UI.pauseMenu!.activeSelf);
        double frozen = g.World.Time.GameTime;
        // Frames go on for a second here, yet game time must not move at all, hence the exact
        // comparison.
        g.Seconds(1f);
        Assert.Equal(frozen, g.World.Time.GameTime);

        g.Tap("OnClickResume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(g.UI.pauseMenu.activeSelf);
        // Both lists are compared whole, from boot on, so the board's opening show must add no
        // sound or pulse of its own.
        Assert.Equal([SoundNames.Main_Clicks_Sound, SoundNames.Main_Clicks_Sound], g.Sound.Played);
        Assert.Equal([HapticPulse.Heavy, HapticPulse.Heavy], g.Haptics);
    }

    [Fact]
    public void Without_vibration_a_button_clicks_but_does_not_pulse()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Record.isVibrationOn = false;
        g.Tap("OnClickPause");
        Assert.Equal([SoundNames.Main_Clicks_Sound], g.Sound.Played);
        Assert.Empty(g.Haptics);
    }

    /// <summary>
    /// The time scale must be back at 1 when the new scene opens, or that scene would start with
    /// its clock stopped. Replay goes to "GameScene", the one with the start screen, while restart
    /// reloads the scene it is in.
    /// </summary>
    [Fact]
    public void Replay_from_the_pause_menu_restarts_the_clock_and_opens_the_game_scene()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Tap("OnClickPause");
        int loads = g.Loads;
        g.Tap("OnClickReplay");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(loads + 1, g.Loads);
        Assert.Equal("GameScene", g.Scene);
    }

    /// <summary>
    /// Restart loads the current scene once and, unlike pause and resume, plays no click.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_scene_that_holds_the_interface()
    {
        using var g = new GameUiHost();
        g.Ready();
        int loads = g.Loads;
        g.Tap("OnClickRestart");
        Assert.Equal(loads + 1, g.Loads);
        Assert.Equal("Gameplay", g.Scene);
        Assert.Empty(g.Sound.Played);
    }

    /// <summary>
    /// The host registers only the game's own scenes, so the hub cannot be loaded. The clock must
    /// run again all the same, and the failed load must end in a log line, not an exception, with
    /// the scene still open.
    /// </summary>
    [Fact]
    public void Home_without_a_menu_hub_in_the_build_logs_and_stays()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Tap("OnClickPause");
        g.Tap("OnClickHome");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(g.Host.LogCapture.Contains("Scene 'UIScene' is not in this build"));
        Assert.Equal("Gameplay", g.Scene);
        Assert.Equal(0, g.World.ExceptionCount);
    }

    /// <summary>
    /// This button logs "Show Ad" even when there is no network, whereas the power meter asks for
    /// readiness first and logs nothing. The three seconds are counted after the panel has closed,
    /// since a payout could not advance while the clock was held.
    /// </summary>
    [Fact]
    public void The_gold_panel_holds_the_clock_and_its_video_pays_nothing_without_an_ad_network()
    {
        using var g = new GameUiHost(ads: "none");
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.Tap("OnClickGold_Store");
        Assert.Equal(0f, Time.timeScale);
        g.Tap("OnRewardClick");
        g.Tap("OnClick_Close_Gold_Store");
        Assert.Equal(1f, Time.timeScale);
        int saves = g.RunCountingSaves(3f);

        Assert.Equal(1, g.Host.LogCapture.Count("Show Ad"));
        Assert.Equal(gold, g.Record.PlayerGold);
        Assert.Equal(0, saves);
    }

    [Fact]
    public void The_gold_panel_video_watched_to_the_end_pays_100_once_after_the_panel_closes()
    {
        using var g = new GameUiHost();
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.Tap("OnClickGold_Store");
        g.Tap("OnRewardClick");
        var ad = HouseAdPanel.instance!;
        Assert.True(ad.isShowing);
        // The countdown runs on real time while the gold panel holds the game clock.
        g.Seconds(GameSettings.HouseRewardedSeconds.Value + 0.2f);
        Assert.True(ad.finished);
        g.Tap("OnClickCloseHouseAd");
        // The payout needs game time, which the open gold panel holds, so 3.5 seconds of frames
        // bring neither coins nor a save.
        Assert.Equal(0, g.RunCountingSaves(3.5f));
        Assert.Equal(gold, g.Record.PlayerGold);

        g.Tap("OnClick_Close_Gold_Store");
        // Closing the panel lets the clock run, and the waiting payout then finishes with a single
        // save.
        Assert.Equal(1, g.RunCountingSaves(3.5f));
        Assert.Equal(gold + Kordel.Game.GameUI.UIManager.RewardedCoins, g.Record.PlayerGold);
        Assert.Equal(0, g.World.ExceptionCount);
    }

    /// <summary>
    /// One key press must close only the topmost layer. The video ends after one second, so it
    /// counts as unwatched, and nothing may be paid even once the gold panel is closed and the
    /// clock runs again.
    /// </summary>
    [Fact]
    public void Esc_during_a_video_closes_the_video_unwatched_and_leaves_the_gold_panel_open()
    {
        using var g = new GameUiHost();
        g.Ready();
        int gold = g.Record.PlayerGold;
        g.Tap("OnClickGold_Store");
        g.Tap("OnRewardClick");
        g.Seconds(1f);
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(g.Host, "key escape"));
        Assert.False(HouseAdPanel.instance!.isShowing);
        Assert.True(g.UI.goldMenu!.activeSelf);
        g.Tap("OnClick_Close_Gold_Store");
        Assert.Equal(0, g.RunCountingSaves(3.5f));
        Assert.Equal(gold, g.Record.PlayerGold);
    }

    [Fact]
    public void The_no_video_pop_up_closes_by_its_own_button()
    {
        using var g = new GameUiHost();
        g.Ready();
        // The pop-up is switched on directly, because the house ads of this host would give the
        // buttons a video to show instead.
        g.UI.noVideoPopup!.SetActive(true);
        g.Tap("OnClickCloseNoVideoPopup");
        Assert.False(g.UI.noVideoPopup.activeSelf);
    }

    [Fact]
    public void The_next_level_panel_plays_the_level_complete_sound_and_shows_the_score()
    {
        using var g = new GameUiHost();
        g.Ready();
        // The score and the reward panel are set by hand to reach this step without playing a
        // level; the tap then swaps the panels and copies the score into the text.
        g.Game.score = 37;
        g.UI.rewardPanel!.SetActive(true);
        g.Tap("OnClick_Next_Level_Panel");
        Assert.False(g.UI.rewardPanel.activeSelf);
        Assert.True(g.UI.nextLevelPanel!.activeSelf);
        Assert.Equal("37", g.UI.scoreText2!.text);
        // Only the level-complete sound is expected, without the usual button click beside it.
        Assert.Equal([SoundNames.LevelComplete_Sound], g.Sound.Played);
        Assert.Equal(1f, Time.timeScale);
    }
}
