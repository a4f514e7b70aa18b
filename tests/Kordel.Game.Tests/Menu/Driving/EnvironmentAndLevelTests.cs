/*
 * Exercises the screen that joins environment cards and the level list, each test starting from a
 * record prepared through DrivingHub.Open. The environment half follows a tap to the purchase
 * popup, the coin shortage popup or the scene load, and compares gold, lock and saved file before
 * and after. The level half checks how a mode's two fields, last unlocked and selected, become
 * marks, scroll position and taps, and how a rewarded video moves them. Ids and levels count from
 * 1 but the lists from 0, hence the "id - 1" and cells[2] for level 3. Static state such as
 * CurrentGameMode, OffCityEnv and AdsManager.isUnLockLevel takes part as well.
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

/// <summary>Environments bought with coins and loaded, and the level list: its marks, scroll, picks and video unlocks.</summary>
public class EnvironmentAndLevelTests
{
    /// <summary>
    /// Builds the name under which an environment card is tapped; the same id finds its entry at
    /// envioronmentList[id - 1].
    /// </summary>
    private static string Env(int id) => TapName.Of(nameof(EnviornmentSelectionMenu.SelectEnviornMent), id);

    private static string Level(int id) => TapName.Of(nameof(LevelSelectionMenuManager.onLevelClick), id);

    /// <summary>
    /// Call it straight after the step that starts the load: the notice is checked before any
    /// further frame runs, and only then is the scene awaited.
    /// </summary>
    private static void AssertLoads(HubHost h, string scene)
    {
        Assert.Equal(SubMenuNames.LOADING, h.Hub.currentSubMenu);
        Assert.True(h.Host.RunUntil(() => h.Scene == scene, 5));
    }

    /// <summary>
    /// Gold equal to the price must be enough: 3000 - 3000 and 10000 - 10000 both leave 0, while
    /// 7500 - 6000 leaves 1500.
    /// </summary>
    [Theory]
    // coins held, environment (price 3000 / 6000 / 10000)
    [InlineData(3000, 2)]
    [InlineData(7500, 3)]
    [InlineData(10000, 4)]
    public void Buying_an_environment_spends_its_price_once_saves_and_loads_it(int gold, int id)
    {
        using var h = DrivingHub.Open(r => r.PlayerGold = gold);
        h.Levels();
        // Read from the record rather than written into the rows, so the sums below follow the
        // price the game really charges.
        int price = h.Record.envioronmentList[id - 1].UnlockPrice;
        h.Tap(Env(id));
        Assert.Equal(SubMenuNames.ENV_UNLOCK_POPUP, h.Hub.currentSubMenu);
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), GameObject.Find("requiredCoins")!.GetComponent<UIText>()!.text);
        // The tap alone already makes the environment current in memory. The gold is touched only
        // by the confirm that follows.
        Assert.Equal(id, h.Record.CurrentEnvironment);
        Assert.Equal(gold, h.Record.PlayerGold);

        h.Tap(nameof(EnviornmentSelectionMenu.UnlockEnviornment));
        var saved = h.Saved();
        Assert.Equal(gold - price, saved.PlayerGold);
        Assert.False(saved.envioronmentList[id - 1].isLocked);
        // Buying also selects, so one confirm gives two reports with the same id, and Single makes
        // sure neither is sent twice.
        Assert.Equal(id.ToString(), Assert.Single(h.Events("UnlockEnviroment")).parameters["Enviroment"]);
        Assert.Equal(id.ToString(), Assert.Single(h.Events("SelectEnviroment")).parameters["Enviroment"]);
        // A second confirm (a double tap) pays nothing more.
        DrivingHub.Find<EnviornmentSelectionMenu>().UnlockEnviornment();
        Assert.Equal(gold - price, h.Record.PlayerGold);
        // Left to the end because the second confirm above needs the menu, which must still be
        // there before the new scene comes in.
        AssertLoads(h, DrivingModes.EnvironmentScene(id)!);
    }

    /// <summary>
    /// The last number is the shortfall the popup must show: 3000 - 2999 = 1, and 10000 - 0 =
    /// 10000.
    /// </summary>
    [Theory]
    [InlineData(2999, 2, 1)]
    [InlineData(0, 4, 10000)]
    public void Below_its_price_a_locked_environment_opens_the_not_enough_coins_popup_and_changes_nothing_else(int gold, int id, int missing)
    {
        using var h = DrivingHub.Open(r => r.PlayerGold = gold);
        h.Levels();
        // The whole file is compared byte for byte later. CurrentEnvironment does change in memory
        // on this path, so only the file can show that the refused tap saved nothing.
        var before = File.ReadAllBytes(h.RecordPath);
        h.Tap(Env(id));
        Assert.Equal(SubMenuNames.OUT_OF_CASH, h.Hub.currentSubMenu);
        Assert.False(OutOfCashMenu.isCarBuy);
        // Gives the popup a frame to fill in its text before it is read. The amount appears as
        // plain digits here, without the thousands separator of the purchase popup.
        h.Frames(1);
        Assert.Equal(missing.ToString(), GameObject.Find("requiredCoins")!.GetComponent<UIText>()!.text);
        Assert.Equal(gold, h.Record.PlayerGold);
        Assert.True(h.Record.envioronmentList[id - 1].isLocked);
        Assert.Equal(id, h.Record.CurrentEnvironment);
        Assert.Equal(before, File.ReadAllBytes(h.RecordPath));
        // Even a confirm reached some other way refuses.
        DrivingHub.Find<EnviornmentSelectionMenu>().UnlockEnviornment();
        Assert.Equal(gold, h.Record.PlayerGold);
    }

    [Fact]
    public void The_cards_show_prices_and_hide_the_lock_of_owned_places()
    {
        // Index 2 is environment 3. Together with environment 1, open in a fresh record, that
        // gives the alternating pattern expected below.
        using var h = DrivingHub.Open(r => r.envioronmentList[2].isLocked = false);
        h.Levels();
        // Sorted by id so that the positions match environments 1 to 4 whatever order the search
        // returns.
        var locks = EngineObject.FindObjectsOfType<EnvironmentLockController>().OrderBy(c => c.EnvironmentId).ToArray();
        Assert.Equal([false, true, false, true], locks.Select(c => c.lockOverLay!.activeSelf));
        // Owning a place removes only its lock; card 3 keeps its price text.
        Assert.Equal(["0", "3,000", "6,000", "10,000"], locks.Select(c => c.priceText!.text));
    }

    [Fact]
    public void An_open_environment_without_a_scene_still_shows_the_notice_and_reports_but_loads_nothing()
    {
        using var h = DrivingHub.Open();
        h.Levels();
        int loads = h.World.Scenes.LoadCount;
        // There are four cards, so id 5 can only be passed in directly. It selects and reports
        // like the others but has no scene to go to.
        DrivingHub.Find<EnviornmentSelectionMenu>().SelectEnviornMent(5);
        Assert.Equal(SubMenuNames.LOADING, h.Hub.currentSubMenu);
        Assert.True(h.Hub.isSubMenuVisible);
        Assert.Equal("5", Assert.Single(h.Events("SelectEnviroment")).parameters["Enviroment"]);
        // The notice does not stick with nothing behind it.
        h.Seconds(EnviornmentSelectionMenu.StaleLoadingSeconds + 0.1f);
        Assert.False(h.Hub.isSubMenuVisible);
        Assert.Equal(loads, h.World.Scenes.LoadCount);
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
    }

    [Fact]
    public void An_open_environment_whose_scene_is_missing_from_the_build_stays_in_the_menu_with_one_line()
    {
        // OffCityEnv is static and other tests compare against it, so the old name is put back in
        // the finally block even when an assertion throws. The host is declared inside the try and
        // is therefore disposed before that happens.
        string kept = OffCityEnv;
        try
        {
            OffCityEnv = "No Such Yard";
            using var h = DrivingHub.Open();
            h.Levels();
            int loads = h.World.Scenes.LoadCount;
            h.Tap(Env(1));
            // The count must be exactly 1, so the message may not repeat while the notice waits to
            // be taken down.
            Assert.Equal(1, h.Log.Count("Scene 'No Such Yard' is not in this build; staying in the menu"));
            h.Seconds(EnviornmentSelectionMenu.StaleLoadingSeconds + 0.1f);
            Assert.False(h.Hub.isSubMenuVisible);
            Assert.Equal(loads, h.World.Scenes.LoadCount);
            Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        }
        finally
        {
            OffCityEnv = kept;
        }
    }

    /// <summary>
    /// The rows fit (level - 5) / 50: level 5 gives 0, level 30 gives 25 / 50 = 0.5 and level 50
    /// gives 45 / 50 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(5, 0.0f)]
    [InlineData(30, 0.5f)]
    [InlineData(50, 0.9f)]
    public void The_list_scrolls_to_the_selected_level(int level, float position)
    {
        // The bare calculation is held to four decimals. The view's own position, read after
        // layout, gets two.
        Assert.Equal(position, LevelSelectionMenuManager.ScrollPosition(level), 4);
        using var h = DrivingHub.Open(r =>
        {
            r.LastUnlockedFarmLevel = 50;
            r.currentSelectFarmLevel = level;
        });
        h.Levels();
        Assert.Equal(level, CurrentLevelNumber);
        Assert.True(h.Log.Contains("MConstants.CurrentLevelNumber " + level));
        Assert.Equal(position, DrivingHub.Find<LevelSelectionMenuManager>().ScroolViewContant!.horizontalNormalizedPosition, 2);
    }

    /// <summary>
    /// The columns are the mode, the button that leads to its list, a setter for last unlocked and
    /// selected level, and a getter for the selected one. A button of 0 makes OpenList set the mode
    /// itself and show the screen directly.
    /// </summary>
    public static TheoryData<GAME_MODES, int, Action<PlayerDataSerializeable, int, int>, Func<PlayerDataSerializeable, int>> ModeFields => new()
    {
        // The stored mapping: farm fields for the first mode, the "modern" ones for the second.
        { GAME_MODES.MODERN, 1, (r, last, sel) => { r.LastUnlockedFarmLevel = last; r.currentSelectFarmLevel = sel; }, r => r.currentSelectFarmLevel },
        { GAME_MODES.AMU, 2, (r, last, sel) => { r.LastUnlockedModernLevel = last; r.currentSelectModernLevel = sel; }, r => r.currentSelectModernLevel },
        { GAME_MODES.CLIMBING, 0, (r, last, sel) => { r.LastUnlockedClimbingLevel = last; r.currentSelectedClimbingLevel = sel; }, r => r.currentSelectedClimbingLevel },
        { GAME_MODES.AMUSEMENTPARKING, 0, (r, last, sel) => { r.lastUnlockedAmusementparkingLevel = last; r.currentSelectedAmusementparkingLevel = sel; }, r => r.currentSelectedAmusementparkingLevel },
    };

    private static void OpenList(HubHost h, GAME_MODES mode, int button)
    {
        if (button > 0)
        {
            h.Levels(button);
            return;
        }
        // The ramp mode has no list of its own on the way in; a list opened while it is current follows its fields.
        CurrentGameMode = mode;
        h.Hub.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        h.Frames(1);
    }

    [Theory]
    [MemberData(nameof(ModeFields))]
    public void Each_mode_marks_and_picks_levels_through_its_own_fields(GAME_MODES mode, int button, Action<PlayerDataSerializeable, int, int> set, Func<PlayerDataSerializeable, int> selected)
    {
        // Six levels open and level 3 selected, written only to this mode's fields, so a list
        // reading another mode's fields would show other marks. Without ads, level 7 stays plainly
        // locked instead of being offered for a video.
        using var h = DrivingHub.Open(r => set(r, 6, 3), ads: "none");
        OpenList(h, mode, button);
        var cells = DrivingHub.Find<LevelSelectionMenuManager>().levelsList;
        Assert.True(cells[2].currentImage!.activeSelf);
        // Level 3 has no button because the current mark stands in its place, and level 7 has none
        // because it is locked. The lock row below is therefore not simply the inverse of this
        // one.
        Assert.Equal([true, true, false, true, true, true, false], cells.Take(7).Select(c => c.levelButton!.activeSelf));
        Assert.Equal([false, false, false, false, false, false, true], cells.Take(7).Select(c => c.lockImage!.activeSelf));

        // Beyond the next level: ignored.
        h.ShowLevel(9);
        h.Tap(Level(9));
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);

        // The cell has to be scrolled near the middle of the view before a tap can land on it.
        h.ShowLevel(5);
        h.Tap(Level(5));
        Assert.Equal(5, selected(h.Record));
        Assert.Equal(5, CurrentLevelNumber);
        Assert.Equal(MenuNames.VEHICLE_MENU, h.Hub.currentMenuName);
        // Choosing saves nothing by itself.
        Assert.Equal(3, selected(h.Saved()));
    }

    [Fact]
    public void The_next_locked_level_is_marked_free_only_while_a_video_is_ready()
    {
        using var h = DrivingHub.Open(r => r.LastUnlockedFarmLevel = 4);
        h.Levels();
        var cells = DrivingHub.Find<LevelSelectionMenuManager>().levelsList;
        // With four levels open, cells[4] is level 5, the next one. It trades its lock for the
        // free mark and stays tappable, while level 6 behind it gets no such offer.
        Assert.True(cells[4].freeLockedImage!.activeSelf);
        Assert.False(cells[4].lockImage!.activeSelf);
        Assert.True(cells[4].levelButton!.activeSelf);
        Assert.False(cells[5].freeLockedImage!.activeSelf);

        // The same progress with no video to play: level 5 falls back to the plain lock and loses
        // its button.
        using var offline = DrivingHub.Open(r => r.LastUnlockedFarmLevel = 4, ads: "none");
        offline.Levels();
        var noVideo = DrivingHub.Find<LevelSelectionMenuManager>().levelsList;
        Assert.False(noVideo[4].freeLockedImage!.activeSelf);
        Assert.True(noVideo[4].lockImage!.activeSelf);
        Assert.False(noVideo[4].levelButton!.activeSelf);
    }

    [Fact]
    public void A_watched_video_opens_the_next_level_once_and_selects_it()
    {
        using var h = DrivingHub.Open(r =>
        {
            // Unlocked and selected are kept apart, 7 and 3, so that the test can tell which of
            // them each later value comes from.
            r.LastUnlockedFarmLevel = 7;
            r.currentSelectFarmLevel = 3;
        });
        h.Levels();
        var cells = DrivingHub.Find<LevelSelectionMenuManager>().levelsList;
        h.ShowLevel(8);
        h.Tap(Level(8));
        // The flag marks the coming reward as a level unlock. It must be down again afterwards, or
        // the next reward would open a level instead of paying coins.
        Assert.True(AdsManager.isUnLockLevel);
        h.WatchVideo();

        var saved = h.Saved();
        // Each field moves one step from its own value: unlocked from 7 to 8, selected from 3 to
        // 4. The selection thus follows the earlier choice and does not jump to the level just
        // opened.
        Assert.Equal((8, 4), (saved.LastUnlockedFarmLevel, saved.currentSelectFarmLevel));
        Assert.Equal(4, CurrentLevelNumber);
        Assert.False(AdsManager.isUnLockLevel);
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        Assert.True(cells[3].currentImage!.activeSelf);
        Assert.True(cells[7].levelButton!.activeSelf);
        Assert.False(cells[7].lockImage!.activeSelf);

        // The next unasked reward pays the menu's coins; it opens no level.
        int gold = h.Record.PlayerGold;
        // Raises the reward callback directly, with no level request pending, then lets time pass
        // so that the reward can be handled.
        AdsManager.instance!.admobRewardedAdCallBack(true);
        h.Seconds(3f);
        Assert.Equal(8, h.Record.LastUnlockedFarmLevel);
        Assert.Equal(gold + AdsManager.UnaskedRewardCoins, h.Record.PlayerGold);
    }

    [Fact]
    public void A_video_closed_early_opens_nothing()
    {
        using var h = DrivingHub.Open(r => r.LastUnlockedFarmLevel = 2);
        h.Levels();
        h.Tap(Level(3));
        Assert.True(HouseAdPanel.instance!.isShowing);
        // Closed before the countdown has run, which is the difference from WatchVideo. Disk and
        // memory are both checked, so a level opened without saving would be caught too.
        h.Tap(nameof(HouseAdPanel.OnClickCloseHouseAd));
        h.Frames(3);
        Assert.Equal(2, h.Saved().LastUnlockedFarmLevel);
        Assert.Equal(2, h.Record.LastUnlockedFarmLevel);
    }

    /// <summary>
    /// 1 and 4 are the ends of the accepted range, 0 and 5 the nearest values outside it.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    public void The_lists_garage_step_opens_the_garage_for_the_four_places_only(int environment, bool garage)
    {
        using var h = DrivingHub.Open();
        h.Levels();
        h.Record.CurrentEnvironment = environment;
        var list = DrivingHub.Find<LevelSelectionMenuManager>();
        list.LoadLevel();
        Assert.Equal(garage ? MenuNames.VEHICLE_MENU : MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        // Steps back so that the next call starts outside the garage in either case.
        // SelectEnviornMent without an argument then opens the garage for all four rows, 0 and 5
        // included, unlike LoadLevel.
        h.Hub.handleBackMenu();
        list.SelectEnviornMent();
        Assert.Equal(MenuNames.VEHICLE_MENU, h.Hub.currentMenuName);
    }

    [Fact]
    public void A_video_at_the_last_level_opens_nothing_past_it()
    {
        using var h = DrivingHub.Open(r =>
        {
            r.LastUnlockedFarmLevel = MAX_LEVELS;
            r.currentSelectFarmLevel = MAX_LEVELS;
        });
        h.Levels();
        // At the top there is no next cell to tap, so the unlock is called directly. Below the
        // limit it raises both fields by one; here both must stay at MAX_LEVELS.
        DrivingHub.Find<LevelSelectionMenuManager>().UnlockLevel();
        Assert.Equal(MAX_LEVELS, h.Record.LastUnlockedFarmLevel);
        Assert.Equal(MAX_LEVELS, h.Record.currentSelectFarmLevel);
    }
}
