/*
 * Checks the mode selection screen from the outside: DrivingHub.Open prepares a saved record,
 * Modes or Garage taps through to a screen, and the assertions read the hub's menu stack, the
 * static CurrentGameMode, the reported events and the record. Some tests call the menu's methods
 * directly, for ids or steps they do not reach by a tap. Record is the live copy in memory while
 * Saved loads from disk, so comparing the two shows whether a step also saved. The ad tests depend
 * on elapsed time and on whether the mode screen has been opened before.
 */
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Ads;
using Kordel.Game.Content.Scenes;
using Kordel.Game.Menu;
using Kordel.Game.Menu.Driving;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>Mode selection: what each mode button does, the locks, the locked-mode info, the interstitial and the test unlock.</summary>
public class DrivingMenuFlowTests
{
    /// <summary>
    /// Button 3 is left out because it loads a scene instead of opening a menu; the ramp test
    /// covers it. Button 5 goes straight to the garage, without the environment and level screen in
    /// between.
    /// </summary>
    public static TheoryData<int, GAME_MODES, int, MenuNames> ModeRows => new()
    {
        // button, mode set, environment set, screen shown
        { 1, GAME_MODES.MODERN, 1, MenuNames.ENVIORNMENT_SELECTION },
        { 2, GAME_MODES.AMU, 2, MenuNames.ENVIORNMENT_SELECTION },
        { 4, GAME_MODES.AMUSEMENTPARKING, 4, MenuNames.ENVIORNMENT_SELECTION },
        { 5, GAME_MODES.DRAW_N_PLAY, 5, MenuNames.VEHICLE_MENU },
    };

    [Theory]
    [MemberData(nameof(ModeRows))]
    public void A_mode_button_sets_the_mode_and_environment_and_opens_its_screen_then_reports_it(int button, GAME_MODES mode, int environment, MenuNames screen)
    {
        // Both locks open, so every mode button takes the tap.
        using var h = DrivingHub.Open(r => r.LastUnlockedModernLevel = 21);
        h.Modes();
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.SelectMode), button));
        h.Frames(1);
        Assert.Equal(mode, CurrentGameMode);
        Assert.Equal(environment, h.Record.CurrentEnvironment);
        Assert.Equal(screen, h.Hub.currentMenuName);
        // The stack runs from the hub outwards with the current screen last, so a screen pushed
        // twice or skipped would fail here even if the current name were right.
        Assert.Equal([MenuNames.MAIN_MENU, MenuNames.MODE_SELCT_MENU, screen], h.Hub.menusStack);
        // Single fails on two events as well as on none, so one tap must give one report.
        var e = Assert.Single(h.Events("SelectMode"));
        Assert.Equal(button.ToString(), e.parameters["GameMode"]);
    }

    [Fact]
    public void The_ramp_mode_keeps_the_environment_and_loads_the_loading_scene_behind_the_loading_notice()
    {
        using var h = DrivingHub.Open(r => r.CurrentEnvironment = 3);
        h.Modes();
        // Counted after the hub itself has come up, so only a load caused by the tap below can
        // raise it.
        int loads = h.World.Scenes.LoadCount;
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.SelectMode), 3));
        Assert.Equal(GAME_MODES.CLIMBING, CurrentGameMode);
        Assert.Equal(3, h.Record.CurrentEnvironment);
        Assert.Equal(SubMenuNames.LOADING, h.Hub.currentSubMenu);
        Assert.True(h.Host.RunUntil(() => h.Scene == Kordel.Game.Content.Driving.DrivingScenes.LoadingPortrait, 5));
        Assert.True(h.World.Scenes.LoadCount > loads);
    }

    [Fact]
    public void Other_ids_change_nothing()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        // Set to a known mode first, so that a reset would show. The ids 6 and 0 then lie just
        // outside the 1 to 5 that the buttons use.
        CurrentGameMode = GAME_MODES.AMU;
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        menu.LoadLevel(6);
        menu.LoadLevel(0);
        Assert.Equal(GAME_MODES.AMU, CurrentGameMode);
        Assert.Equal(MenuNames.MODE_SELCT_MENU, h.Hub.currentMenuName);
        Assert.False(h.Hub.isSubMenuVisible);
    }

    /// <summary>
    /// The rows sit on both sides of two steps. At 10 both locks are shut, at 11 in either field
    /// the draw-and-play lock opens, and at 21 in either field the second one opens too.
    /// </summary>
    [Theory]
    // farm-named hill field, holiday field → draw-and-play lock, holiday lock
    [InlineData(10, 1, true, true)]
    [InlineData(11, 1, false, true)]
    [InlineData(1, 11, false, true)]
    [InlineData(21, 1, false, false)]
    [InlineData(1, 21, false, false)]
    public void The_locks_open_with_the_hill_or_holiday_progress(int modern, int amusement, bool drawPlayLocked, bool modernLocked)
    {
        using var h = DrivingHub.Open(r =>
        {
            r.LastUnlockedModernLevel = modern;
            r.lastUnlockedAmusementparkingLevel = amusement;
            // Farm progress is high in each row, yet the row 10, 1 still expects both locks shut,
            // which shows that this field opens neither.
            r.LastUnlockedFarmLevel = 30;
        });
        h.Modes();
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        // These objects are the lock overlays, so active means locked.
        Assert.Equal(drawPlayLocked, menu.drawPlay!.activeSelf);
        Assert.Equal(modernLocked, menu.modernLock!.activeSelf);
    }

    [Fact]
    public void A_locked_mode_takes_the_tap_and_explains_itself_until_ok()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.SelectMode), 5));
        // A tap on a locked mode reports nothing and opens no screen, but it does change the
        // current mode, as the next assertion shows.
        Assert.Empty(h.Events("SelectMode"));
        Assert.Equal(GAME_MODES.DRAW_N_PLAY, CurrentGameMode);
        Assert.True(menu.endlessModeInfo!.activeSelf);
        Assert.Equal(menu.drawAndPlayInfo, menu.modeUnlockInfo!.text);
        h.Tap(nameof(ModeSelectionMenu.hideEndlessLockInfo));
        Assert.False(menu.endlessModeInfo.activeSelf);
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.showModeLockInfo), 4));
        Assert.Equal(GAME_MODES.AMU, CurrentGameMode);
        Assert.Equal(menu.modernParkingInfo, menu.modeUnlockInfo.text);
        Assert.Equal(MenuNames.MODE_SELCT_MENU, h.Hub.currentMenuName);
    }

    /// <summary>
    /// These ids do not follow the numbering of the mode buttons: 4 gives AMU here, while
    /// SelectMode 4 gives AMUSEMENTPARKING. Ids 1 and 2 differ as well; 3 and 5 agree.
    /// </summary>
    [Theory]
    [InlineData(1, GAME_MODES.AMUSEMENTPARKING, false)]
    [InlineData(2, GAME_MODES.MODERN, false)]
    [InlineData(3, GAME_MODES.CLIMBING, true)]
    [InlineData(4, GAME_MODES.AMU, true)]
    [InlineData(5, GAME_MODES.DRAW_N_PLAY, true)]
    public void The_lock_info_sets_its_mode_and_text(int modeId, GAME_MODES mode, bool changesText)
    {
        using var h = DrivingHub.Open();
        h.Modes();
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        // A marker text reveals whether the call wrote anything. Ids 1 and 2 leave it standing
        // although the info panel still opens.
        menu.modeUnlockInfo!.text = "before";
        menu.showModeLockInfo(modeId);
        Assert.Equal(mode, CurrentGameMode);
        Assert.Equal(changesText, menu.modeUnlockInfo.text != "before");
        Assert.True(menu.endlessModeInfo!.activeSelf);
    }

    [Fact]
    public void Opening_again_with_a_video_ready_shows_the_notice_then_the_interstitial_half_a_second_later()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        // A new player sees no ad the first time; the flag is saved.
        Assert.DoesNotContain(SubMenuNames.VIEWING_AD, h.OpenPopups());
        Assert.True(h.Saved().isNotFirstTime);
        // Leaves for the hub so that the next Modes call is the second opening, the one that may
        // show an ad.
        h.Key("esc");
        h.Frames(1);
        h.Modes();
        Assert.Equal(SubMenuNames.VIEWING_AD, h.Hub.currentSubMenu);
        Assert.Contains(SubMenuNames.VIEWING_AD, h.OpenPopups());
        Assert.False(HouseAdPanel.instance!.isShowing);
        // Brackets the delay: 0.1 s before its end the panel must still be closed, and 0.15 s
        // later, just past the end, it must be up and the notice gone.
        h.Seconds(ModeSelectionMenu.AdDelay - 0.1f);
        Assert.False(HouseAdPanel.instance!.isShowing);
        h.Seconds(0.15f);
        Assert.True(HouseAdPanel.instance!.isShowing);
        Assert.DoesNotContain(SubMenuNames.VIEWING_AD, h.OpenPopups());
    }

    [Fact]
    public void The_fiftieth_test_tap_changes_nothing_and_the_fifty_first_unlocks_everything()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        // Stops exactly at the threshold, where the log reads 50. The saved farm level is still 1,
        // the gold still 1000 and the lock still on; the single tap after this block tips it over.
        for (int i = 0; i < ModeSelectionMenu.TestTapsBeforeUnlock; i++) h.Tap(nameof(ModeSelectionMenu.OnTestBuildUnlockClick));
        Assert.True(h.Log.Contains(" Click 50"));
        Assert.Equal(1, h.Saved().LastUnlockedFarmLevel);
        Assert.Equal(1000, h.Record.PlayerGold);
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        Assert.True(menu.drawPlay!.activeSelf);

        h.Tap(nameof(ModeSelectionMenu.OnTestBuildUnlockClick));
        // Loaded from disk, so the unlock has to save by itself. The arrays below pair up by
        // position: four level fields, then gold, then cash.
        var saved = h.Saved();
        Assert.Equal(
            [MAX_LEVELS, MAX_LEVELS, MAX_LEVELS, MAX_LEVELS, ModeSelectionMenu.TestBalance, ModeSelectionMenu.TestBalance],
            new[] { saved.LastUnlockedFarmLevel, saved.LastUnlockedModernLevel, saved.LastUnlockedClimbingLevel, saved.lastUnlockedAmusementparkingLevel, saved.PlayerGold, saved.PlayerCash });
        // Both overlays go while the menu stays open, so the unlock must refresh them itself
        // rather than wait for the next opening.
        Assert.False(menu.drawPlay.activeSelf);
        Assert.False(menu.modernLock!.activeSelf);
    }

    [Fact]
    public void Unlock_all_opens_every_level_and_vehicle_fills_both_balances_and_lifts_the_holiday_lock()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        var menu = DrivingHub.Find<ModeSelectionMenu>();
        Assert.True(menu.modernLock!.activeSelf);
        // Called directly, which skips the tap count that guards it on the screen.
        menu.TestUnlockAll();
        var saved = h.Saved();
        Assert.All(saved.CarsList, c => Assert.False(c.isLocked));
        Assert.Equal((MAX_LEVELS, ModeSelectionMenu.TestBalance, ModeSelectionMenu.TestBalance), (saved.lastUnlockedAmusementparkingLevel, saved.PlayerGold, saved.PlayerCash));
        // Every level is open by then, so the lock goes whatever the record held.
        Assert.False(menu.modernLock.activeSelf);
    }

    [Fact]
    public void The_back_step_returns_through_the_stack_to_the_hub_then_asks_to_quit()
    {
        // No network: coming back to mode selection shows no interstitial to close first.
        using var h = DrivingHub.Open(ads: "none");
        h.Garage();
        Assert.Equal([MenuNames.MAIN_MENU, MenuNames.MODE_SELCT_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.VEHICLE_MENU], h.Hub.menusStack);
        // The on-screen back button and the esc key are mixed on purpose: each must take one step
        // off the same stack, from garage to levels to modes to hub.
        h.Tap(nameof(MainMenuManager.handleBackMenu));
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        h.Key("esc");
        Assert.Equal(MenuNames.MODE_SELCT_MENU, h.Hub.currentMenuName);
        h.Tap(nameof(MainMenuManager.handleBackMenu));
        h.Frames(1);
        Assert.Equal(MenuNames.MAIN_MENU, h.Hub.currentMenuName);
        Assert.True(h.IsShown(nameof(MainMenuManager.StartMenuDrive)));
        Assert.True(h.IsShown(nameof(MainMenuManager.OnClickDrivingModes)));
        // On the hub no screen is left to return to, so the same key now raises the quit question.
        h.Key("esc");
        Assert.Contains(SubMenuNames.EXIT, h.OpenPopups());
    }
}
