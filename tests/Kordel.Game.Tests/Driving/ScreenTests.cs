/*
 * Takes parking levels to a pause, a win or a loss and checks what the screens then do to time,
 * sound, scene loads and the player record. A test usually prepares the record when it opens a
 * DrivingHost, reaches the ending through Park or Crash, taps buttons by name and lets time run.
 * The static flags isGameOver, isPlayerWin and CurrentLevelNumber are shared with the game code,
 * so they must be right before the screen reads them and must be reset by a reload. The waits
 * follow the game's delays: about one second to the result card, two to a reload and three to the
 * hub.
 */
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Driving;

/// <summary>The HUD, pause and result screens, through taps on their buttons.</summary>
public sealed class ScreenTests
{
    /// <summary>
    /// Wins by putting the car on the level's spot and waiting for the game itself to notice; no
    /// flag is set here, so the parking check is part of what is tested. It returns with the result
    /// card open and any ad dismissed, ready for taps.
    /// </summary>
    private static void Park(DrivingHost d)
    {
        var s = d.Level.Spot;
        d.PlaceCar(new LotPose(s.X, s.Z, s.Heading));
        Assert.True(d.Host.RunUntil(() => isGameOver, 6f), "the parked car did not win");
        // The result screen waits a second for a possible ad before its card shows.
        d.Seconds(1.2f);
        d.DismissAd();
    }

    /// <summary>
    /// Loses without a collision: the win flag is cleared first, because GameOver decides between
    /// the two results from it. The wait is the same as in Park.
    /// </summary>
    private static void Crash(DrivingHost d)
    {
        isPlayerWin = false;
        d.Hud.GameOver();
        d.Seconds(1.2f);
        d.DismissAd();
    }

    [Fact]
    public void Pause_freezes_play_and_mutes_and_resume_brings_both_back()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var events = new List<string>();
        void Seen(string e, IReadOnlyDictionary<string, object> _) => events.Add(e);
        // The event is static and outlives the host, so the handler is taken off in the finally
        // block; otherwise it would go on listening during later tests.
        DrivingAnalytics.Raised += Seen;
        try
        {
            // The car is already rolling when the pause comes, so the check shows that its motion
            // stops and not just that the keys are ignored.
            d.Hold(0.8f, Key.Up);
            d.Tap("PauseGame");
            Assert.Equal(PauseMenuManager.PausedTimeScale, Time.timeScale);
            Assert.Equal(0f, AudioListener.volume);
            var at = d.Car.transform.position;
            float timer = d.Hud.timerText!.text.Length;
            d.Hold(2f, Key.Up);
            // Compared with a small tolerance, since the paused time scale is a constant of its
            // own and is not taken to be zero.
            Assert.True(System.Numerics.Vector3.Distance(at, d.Car.transform.position) < 0.05f, "the car moved while paused");
            d.Tap("Resume");
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(1f, AudioListener.volume);
            Assert.False(d.Hud.PauseMenu!.activeSelf);
            d.Hold(0.6f, Key.Up);
            Assert.True(System.Numerics.Vector3.Distance(at, d.Car.transform.position) > 1f);
            // Pausing and resuming together raise a single event.
            Assert.Equal(["PauseResume"], events);
            _ = timer;
        }
        finally { DrivingAnalytics.Raised -= Seen; }
    }

    [Fact]
    public void Esc_pauses_and_resumes_a_level()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        d.Run("key esc");
        Assert.True(d.Hud.PauseMenu!.activeSelf);
        d.Run("key esc");
        Assert.False(d.Hud.PauseMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The chooser is open from the start and takes the first Esc for itself, so the pause menu
    /// stays shut; only the second Esc reaches the pause. The steering stays at 1, as the record
    /// had it.
    /// </summary>
    [Fact]
    public void Esc_on_the_steering_chooser_closes_it_keeping_the_steering_and_never_pauses_beneath_it()
    {
        using var d = new DrivingHost(OffCityEnv, GAME_MODES.AMU, level: 1, record: r => r.SelectedControl = 1);
        Assert.True(d.Hud.ChooseControls!.activeSelf);
        d.Run("key esc");
        Assert.False(d.Hud.ChooseControls.activeSelf);
        Assert.False(d.Hud.PauseMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        d.Run("key esc");
        Assert.True(d.Hud.PauseMenu.activeSelf);
        Assert.Equal(1, d.Record.SelectedControl);
    }

    /// <summary>
    /// Once Retry or Continue is tapped, the choice is final. Esc is sent twice, 0.2 s apart, while
    /// the load is still waiting, and the count must rise by exactly one: zero would mean the pause
    /// had stopped it, two that it had run twice.
    /// </summary>
    [Theory]
    [InlineData("Retry", "Farm_Car_Parking")]
    [InlineData("Continue", "UIScene")]
    public void Esc_pressed_while_the_pause_screens_choice_loads_never_stops_the_load(string button, string next)
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        int loads = d.Loads;
        d.Tap("PauseGame");
        d.Tap(button);
        for (int i = 0; i < 2; i++)
        {
            d.Run("key esc");
            d.Seconds(0.2f);
        }
        // Long enough for the slower of the two choices, the hub, which takes about three seconds.
        d.Seconds(4f);
        Assert.Equal(loads + 1, d.Loads);
        Assert.Equal(next, d.Scene);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_steering_chosen_is_saved_at_once()
    {
        using var d = new DrivingHost(OffCityEnv, GAME_MODES.AMU, level: 1);
        d.Tap("ChooseControlWheel");
        // Reads the save file directly with no store in between, so the load status shows that the
        // tap wrote a whole, readable record.
        var saved = new RecordFile<PlayerDataSerializeable>(d.SavePath, PlayerDataFormat.Record, _ => { });
        Assert.Equal(RecordLoadStatus.Loaded, saved.TryLoad(out var record));
        Assert.Equal(1, record!.SelectedControl);
    }

    /// <summary>
    /// The first four rows win at the frontier, which moves up by one in each of the four modes.
    /// The fifth wins level 2 with the frontier at 7, so nothing moves and no rating is asked for.
    /// The last loses at the frontier, which must not move either.
    /// </summary>
    public static TheoryData<GAME_MODES, int, int, bool, int, bool> Results => new()
    {
        // mode, level, frontier (last unlocked = selected), won, expected new frontier, rate prompt
        { GAME_MODES.MODERN, 2, 2, true, 3, true },
        { GAME_MODES.AMU, 3, 3, true, 4, false },
        { GAME_MODES.CLIMBING, 5, 5, true, 6, true },
        { GAME_MODES.AMUSEMENTPARKING, 8, 8, true, 9, true },
        { GAME_MODES.MODERN, 2, 7, true, 7, false },
        { GAME_MODES.MODERN, 7, 7, false, 7, false },
    };

    /// <summary>
    /// Follows one result from the payment to the disk. The totals are noted before the ending, and
    /// the amounts the screen reports must be exactly the difference afterwards, so a payment that
    /// is missing, doubled or different from the one shown fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_screen_pays_its_amounts_once_and_moves_the_frontier_after_a_win_there(GAME_MODES mode, int level, int frontier, bool win, int newFrontier, bool rate)
    {
        using var d = new DrivingHost(EnvOf(mode), mode, level, r =>
        {
            // Last unlocked and selected are given the same value, because a win at the frontier
            // has to move both of them.
            DrivingModes.SetLastUnlocked(r, mode, frontier);
            DrivingModes.SetCurrentSelected(r, mode, frontier);
        });
        var before = (d.Record.PlayerGold, d.Record.PlayerCash, d.Record.xpoints);
        if (win) Park(d); else Crash(d);
        var g = d.GameOver;
        var (low, high) = GameOverMenuManager.CoinRange(level);
        // A loss pays no coins but still gives cash and experience. On a win the top of the range
        // is exclusive, hence high - 1.
        if (win) Assert.InRange(g.coinReward, low, high - 1); else Assert.Equal(0, g.coinReward);
        Assert.InRange(g.cashReward, 500, 999);
        Assert.InRange(g.xpReward, 200, 299);
        Assert.Equal(g.coinReward.ToString(), g.goldReward!.text);
        // Time runs on before the totals are read, so that a second payment would show up.
        d.Seconds(2f);
        var r = d.Record;
        Assert.Equal(before.PlayerGold + g.coinReward, r.PlayerGold);
        Assert.Equal(before.PlayerCash + g.cashReward, r.PlayerCash);
        Assert.Equal(before.xpoints + g.xpReward, r.xpoints);
        Assert.Equal(newFrontier, DrivingModes.LastUnlocked(r, mode));
        // Winning level 2 at frontier 2 selects 3; winning level 2 at frontier 7 leaves 7
        // selected.
        Assert.Equal(win && frontier == level ? frontier + 1 : frontier, DrivingModes.CurrentSelected(r, mode));
        Assert.Equal(rate, g.RateUsUI!.activeSelf);
        Assert.Equal(win, g.CompleteUI!.activeSelf);
        Assert.Equal(!win, g.FailUI!.activeSelf);
        // What was paid is on disk as it is in memory.
        var stored = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(r.PlayerGold, stored.PlayerGold);
        Assert.Equal(DrivingModes.LastUnlocked(r, mode), DrivingModes.LastUnlocked(stored, mode));
    }

    /// <summary>
    /// Turns a mode into the number EnvironmentScene expects. The last arm serves MODERN and would
    /// also take any mode not named above it.
    /// </summary>
    private static string EnvOf(GAME_MODES mode) => DrivingModes.EnvironmentScene(mode switch
    {
        GAME_MODES.AMU => 2,
        GAME_MODES.CLIMBING => 3,
        GAME_MODES.AMUSEMENTPARKING => 4,
        _ => 1,
    })!;

    /// <summary>
    /// The checks at 0.9 s and 1.2 s bracket the one-second delay. After it the body is kinematic,
    /// so the position is compared exactly, without the tolerance the pause test needs.
    /// </summary>
    [Fact]
    public void A_second_after_game_over_the_music_stops_and_the_vehicle_freezes()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        Assert.True(d.Hud.BgSound!.isPlaying);
        isPlayerWin = false;
        d.Hud.GameOver();
        d.Seconds(0.9f);
        Assert.False(d.Car.body!.isKinematic);
        d.Seconds(0.3f);
        Assert.True(d.Car.body!.isKinematic);
        Assert.False(d.Hud.BgSound.isPlaying);
        var at = d.Car.transform.position;
        d.Hold(1f, Key.Up);
        Assert.Equal(at, d.Car.transform.position);
    }

    [Fact]
    public void The_result_screen_puts_up_its_ad_a_second_later_takes_the_banner_away_and_menu_leaves_for_the_hub()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var ads = Kordel.Game.Ads.AdsManager.instance!;
        // Ads take time to become ready. Without a visible banner and a loaded interstitial there
        // would be nothing to take away or put up, so the test stops here with a clear message.
        Assert.True(d.Host.RunUntil(() => Kordel.Game.Ads.AdmobAdListener.instance is { isBannerShown: true } && ads.isGamePlayAdReadyToShow(), 10f), "no banner or interstitial in the level");
        var events = new List<string>();
        void Seen(string e, IReadOnlyDictionary<string, object> _) => events.Add(e);
        DrivingAnalytics.Raised += Seen;
        try
        {
            isPlayerWin = false;
            d.Hud.GameOver();
            // One frame after the end only the ad notice is up: the result card is still hidden
            // and the banner already gone. The interstitial and the card come together a second
            // later.
            d.Host.RunFrames(1);
            var g = d.GameOver;
            Assert.True(g.ViewAdvertisment!.activeSelf);
            Assert.False(g.GameOverMenu!.activeSelf);
            Assert.False(Kordel.Game.Ads.AdmobAdListener.instance!.isBannerShown);
            d.Seconds(1.1f);
            Assert.True(Kordel.Game.Ads.HouseAdPanel.instance is { isShowing: true }, "no interstitial a second after the result");
            Assert.False(g.ViewAdvertisment.activeSelf);
            Assert.True(g.GameOverMenu.activeSelf);
            d.DismissAd();
            d.Tap("Continue");
            Assert.True(d.Hud.loading!.activeSelf);
            d.Seconds(3.3f);
            Assert.Equal(Kordel.Game.GameUI.SceneFlow.UIScene, d.Scene);
            // The handler was attached before the game ended, yet it holds only the exit event.
            // The level_fail event is found in the log instead, so the two kinds are reported by
            // different ways.
            Assert.Equal(["GameOverExit"], events);
            Assert.Contains(d.Host.LogCapture.Entries, e => e.Text == "Event level_fail_modern1");
        }
        finally { DrivingAnalytics.Raised -= Seen; }
    }

    /// <summary>
    /// Winning level 2 at frontier 2 in this mode normally asks for a rating, as the first row of
    /// Results shows, so the flag in the record is the only thing holding the panel back.
    /// </summary>
    [Fact]
    public void A_rated_player_is_not_asked_again()
    {
        using var d = new DrivingHost(OffCityEnv, level: 2, record: r => { r.LastUnlockedFarmLevel = 2; r.currentSelectFarmLevel = 2; r.isRateUSDone = true; });
        Park(d);
        Assert.False(d.GameOver.RateUsUI!.activeSelf);
    }

    [Fact]
    public void Retry_reloads_the_same_level_and_next_level_the_one_after()
    {
        using var d = new DrivingHost(OffCityEnv, level: 2, record: r => { r.LastUnlockedFarmLevel = 2; r.currentSelectFarmLevel = 2; });
        Crash(d);
        int loads = d.Loads;
        d.Tap("Retry");
        Assert.True(d.Hud.loading!.activeSelf);
        d.Seconds(1.8f);
        // Nothing has loaded at 1.8 s and one load has happened by 2.3 s, so the loading panel is
        // shown for about two seconds first.
        Assert.Equal(loads, d.Loads);
        d.Seconds(0.5f);
        Assert.Equal(loads + 1, d.Loads);
        d.Seconds(0.3f);
        Assert.Equal(OffCityEnv, d.Scene);
        Assert.Equal(2, d.Level.Number);
        // The flag is static and would survive the scene change, so the reload has to clear it or
        // the new level would start already over.
        Assert.False(isGameOver);

        Park(d);
        // Winning level 2 at the frontier brings up the rating panel, which is closed before the
        // next button is tapped.
        d.Tap("closeRateUs");
        d.Tap("NextLevel");
        d.Seconds(2.5f);
        Assert.Equal(loads + 2, d.Loads);
        Assert.Equal(3, CurrentLevelNumber);
        Assert.Equal(3, d.Level.Number);
    }

    [Fact]
    public void The_pause_screens_retry_reloads_the_level_and_menu_leaves_for_the_hub()
    {
        using var d = new DrivingHost(OffCityEnv, level: 5);
        int loads = d.Loads;
        d.Tap("PauseGame");
        d.Tap("Retry");
        // Time is back at normal speed as soon as Retry is tapped, before the load and not because
        // of it.
        Assert.Equal(1f, Time.timeScale);
        d.Seconds(2.3f);
        Assert.Equal(loads + 1, d.Loads);
        Assert.Equal(5, d.Level.Number);
        var events = new List<string>();
        void Seen(string e, IReadOnlyDictionary<string, object> _) => events.Add(e);
        // Attached only after the retry has loaded, so the list holds the events of the second
        // pause alone.
        DrivingAnalytics.Raised += Seen;
        try
        {
            d.Seconds(0.3f);
            d.Tap("PauseGame");
            d.Tap("Continue");
            d.Seconds(3.3f);
            Assert.Equal(Kordel.Game.GameUI.SceneFlow.UIScene, d.Scene);
            Assert.Equal(["PauseExit"], events);
        }
        finally { DrivingAnalytics.Raised -= Seen; }
    }

    /// <summary>
    /// Declining first and then accepting shows that only the yes costs anything: 5000 - 3000
    /// leaves 2000. The skip moves the unlocked level, the selected level and the current number
    /// from 6 to 7 together, and then loads level 7.
    /// </summary>
    [Fact]
    public void A_lost_frontier_level_can_be_skipped_for_3000_coins()
    {
        using var d = new DrivingHost(OffCityEnv, level: 6, record: r => { r.PlayerGold = 5000; r.LastUnlockedFarmLevel = 6; r.currentSelectFarmLevel = 6; });
        Crash(d);
        Assert.True(d.GameOver.skipButton!.activeSelf);
        int loads = d.Loads;
        d.Tap("skipButtonClick");
        d.Tap("skipLevelNoClick");
        Assert.False(d.GameOver.SkipUI!.activeSelf);
        d.Tap("skipButtonClick");
        d.Tap("skipLevelYesClick");
        Assert.Equal(2000, d.Record.PlayerGold);
        Assert.Equal(7, d.Record.LastUnlockedFarmLevel);
        Assert.Equal(7, d.Record.currentSelectFarmLevel);
        Assert.Equal(7, CurrentLevelNumber);
        d.Seconds(2.4f);
        Assert.Equal(loads + 1, d.Loads);
        Assert.Equal(7, d.Level.Number);
    }

    /// <summary>
    /// Coins and frontier both meet the conditions for an offer, so its absence comes from level 50
    /// being the last, with nothing after it to unlock.
    /// </summary>
    [Fact]
    public void The_last_level_offers_no_skip_to_pay_for()
    {
        using var d = new DrivingHost(OffCityEnv, level: 50, record: r => { r.PlayerGold = 50000; r.LastUnlockedFarmLevel = 50; r.currentSelectFarmLevel = 50; });
        Crash(d);
        Assert.False(d.GameOver.skipButton!.activeSelf);
        Assert.Equal(50000, d.Record.PlayerGold);
        Assert.Equal(50, d.Record.LastUnlockedFarmLevel);
    }

    /// <summary>
    /// Each total starts 50 below int.MaxValue. A win gives at least 500 cash and 200 experience,
    /// so plain addition would overflow to a negative number; the totals have to stop at
    /// int.MaxValue and be saved that way.
    /// </summary>
    [Fact]
    public void A_win_pays_coins_cash_and_experience_up_to_the_limit_without_wrapping_round()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1, record: r => r.PlayerGold = r.PlayerCash = r.xpoints = int.MaxValue - 50);
        Park(d);
        var saved = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (saved.PlayerGold, saved.PlayerCash, saved.xpoints));
    }

    /// <summary>
    /// The rows mark the edges of the rule with the frontier at 6: exactly 3000 coins is not
    /// enough, and level 4 is refused because it was already passed.
    /// </summary>
    public static TheoryData<int, int, bool> SkipOffers => new()
    {
        { 5000, 6, true },
        { 3000, 6, false },
        { 5000, 4, false },
    };

    [Theory]
    [MemberData(nameof(SkipOffers))]
    public void The_skip_is_offered_only_with_more_than_3000_coins_on_a_frontier_level(int gold, int level, bool offered)
    {
        using var d = new DrivingHost(OffCityEnv, level: level, record: r => { r.PlayerGold = gold; r.LastUnlockedFarmLevel = 6; r.currentSelectFarmLevel = 6; });
        Crash(d);
        Assert.Equal(offered, d.GameOver.skipButton!.activeSelf);
    }

    [Fact]
    public void Next_level_after_the_last_shows_the_mode_complete_panel_and_loads_nothing()
    {
        using var d = new DrivingHost(OffCityEnv, level: 50, record: r => { r.LastUnlockedFarmLevel = 50; r.currentSelectFarmLevel = 50; });
        Park(d);
        int loads = d.Loads;
        // The test hides the rating panel itself in case it came up, so that it cannot cover the
        // next button.
        d.GameOver.RateUsUI!.SetActive(false);
        d.Tap("NextLevel");
        // Three seconds is longer than the two a next-level load takes, so an unwanted load would
        // have been counted by now.
        d.Seconds(3f);
        Assert.True(d.GameOver.ModeCompleteUI!.activeSelf);
        Assert.Equal(loads, d.Loads);
        Assert.Equal(50, CurrentLevelNumber);
    }

    [Fact]
    public void The_hud_shows_the_level_and_the_collisions_left_and_raises_the_start_event()
    {
        using var d = new DrivingHost(ClimbingModeEnv, GAME_MODES.AMU, 12);
        Assert.Equal("Level 12", d.Hud.levelNumber!.text);
        Assert.Equal("3", d.Hud.collisionCountText!.text);
        Assert.False(d.Hud.CameraTutorial!.activeSelf);
        // The start event is raised while the host is still coming up, so it is looked for in the
        // captured log afterwards.
        Assert.Contains(d.Host.LogCapture.Entries, e => e.Text == "Event level_start_amu12");
    }

    /// <summary>
    /// The setting starts at 1 and each tap moves it one on, with 0 following 2, so three taps show
    /// 2, 0 and 1. Back at setting 1, the car's speed factor is 1 again.
    /// </summary>
    [Fact]
    public void The_speed_button_steps_the_amusement_speed_through_its_three_settings()
    {
        using var d = new DrivingHost(HolidayModeEnv, GAME_MODES.AMUSEMENTPARKING, 3);
        Assert.Equal(1, SpeedMultipliyer);
        Assert.True(d.Hud.resetCar!.activeSelf);
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            d.Tap("SpeedMultiplier");
            // FindIndex gives the first active label, or -1 if none is lit, which would fail the
            // comparison below.
            shown.Add(d.Hud.currentSpeed.FindIndex(s => s.activeSelf));
        }
        Assert.Equal([2, 0, 1], shown);
        Assert.Equal(1f, d.Car.speedFactor);
    }

    /// <summary>
    /// Checks both sides of the limit: after 20 taps the counter is off on screen and in the
    /// record, and one more tap turns it on and writes it to disk.
    /// </summary>
    [Fact]
    public void The_twenty_first_tap_on_the_level_label_turns_the_frame_counter_on_and_saves()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        for (int i = 0; i < 20; i++) d.Tap("OnTestFpsEnable");
        Assert.False(d.Hud.fpsText!.activeSelf);
        Assert.False(d.Record.isFpsOn);
        d.Tap("OnTestFpsEnable");
        Assert.True(d.Hud.fpsText!.activeSelf);
        var stored = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.True(stored.isFpsOn);
    }

    /// <summary>
    /// The format chooses which parts are written, and a format not in the list gives the word
    /// error instead of an exception. A colon separates seconds from the fraction where the format
    /// has no minutes, so 5.5 in 00.0 becomes 05:5. Such formats also drop whole minutes: 65.25 in
    /// 00.00 becomes 05:25. With minutes the fraction follows a point, so 125.37 becomes 2:05.37.
    /// </summary>
    [Theory]
    [InlineData(125.37f, "#0:00.00", "2:05.37")]
    [InlineData(5.5f, "00.0", "05:5")]
    [InlineData(5.5f, "#0.0", "5:5")]
    [InlineData(65.25f, "00.00", "05:25")]
    [InlineData(7.125f, "00.000", "07:125")]
    [InlineData(7.125f, "#00.000", "07:125")]
    [InlineData(125f, "#0:00", "2:05")]
    [InlineData(125f, "#00:00", "02:05")]
    [InlineData(61.5f, "0:00.0", "1:01.5")]
    [InlineData(61.5f, "#0:00.0", "1:01.5")]
    [InlineData(61.25f, "0:00.00", "1:01.25")]
    [InlineData(61.125f, "0:00.000", "1:01.125")]
    [InlineData(61.125f, "#0:00.000", "1:01.125")]
    [InlineData(5f, "mm:ss", "error")]
    public void Time_is_written_in_each_listed_format(float seconds, string format, string expected)
        => Assert.Equal(expected, GameOverMenuManager.FloatToTime(seconds, format));
}
