using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Scenes;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The hub's screen stack, pop-ups, back step and bottom bar, through taps and the back key.</summary>
public sealed class MenuNavigationTests : IDisposable
{
    /// <summary>
    /// Doubles as the button's object name, which is what Tap looks for, so the builder call and
    /// the tests must share it.
    /// </summary>
    private const string TestScreenBack = "BackToStartMenu";

    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so this registration runs
    /// before every case and Dispose after it.
    /// </summary>
    public MenuNavigationTests()
    {
        // A driving screen stands in for the helper that builds them: one button back to the main screen.
        HubScreens.Register(MenuNames.ENVIORNMENT_SELECTION, (parent, hub) =>
        {
            // The name given to the root is the one IsShown is asked about when a test checks
            // which screen is up.
            var screen = UIBuilder.CreateStretched("TestEnvironmentScreen", parent);
            UIBuilder.CreateButton(TestScreenBack, screen.transform, "BACK", new Vector2(200, 80), onClick: hub.BackToStartMenu);
            // Named after its handler like the main screen's own settings button, so the same
            // Tap(nameof(openSettings)) works on both screens.
            var settings = UIBuilder.CreateButton(nameof(MainMenuManager.openSettings), screen.transform, "SETTINGS", new Vector2(200, 80), onClick: hub.openSettings);
            // Puts this 80 high button at a y of 200, apart from the back button, which keeps the
            // position the builder gave it.
            settings.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 200);
            return screen.gameObject;
        });
    }

    public void Dispose()
    {
        HubScreens.Unregister(MenuNames.ENVIORNMENT_SELECTION);
        HubScreens.Unregister(MenuNames.MODE_SELCT_MENU);
    }

    /// <summary>
    /// Sets all six flags together to show their order and that they combine: the four isGoTo flags
    /// lead to one environment screen, the mode flag puts its screen on top, and the rank flag
    /// opens a pop-up that is not part of the stack.
    /// </summary>
    [Fact]
    public void The_one_shot_flags_left_for_the_hub_are_consumed_on_its_next_enable_garage_then_mode_then_rank()
    {
        HubScreens.Register(MenuNames.MODE_SELCT_MENU, (parent, _) => UIBuilder.CreateStretched("TestModeScreen", parent).gameObject);
        using var h = new HubHost();
        // Set only once the host has its first hub open, so that the scene run below, and not the
        // host's own start, is what consumes them.
        MainMenuManager.isGoToGrage = MainMenuManager.isGoToMountain = MainMenuManager.isGoToCampaign = MainMenuManager.isGoToFree = true;
        MainMenuManager.isModeScreen = MainMenuManager.isRankUp = true;
        Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success, h.Run("scene UIScene"));

        // Four destination flags were set, yet ENVIORNMENT_SELECTION is on the stack once; a push
        // per flag would give four.
        Assert.Equal([MenuNames.MAIN_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.MODE_SELCT_MENU], h.Hub.menusStack);
        Assert.Equal(MenuNames.MODE_SELCT_MENU, h.Hub.currentMenuName);
        Assert.Equal([SubMenuNames.LEVEL_UP], h.OpenPopups());
        // One negated OR over the six flags: a single flag left true fails the test.
        Assert.False(MainMenuManager.isGoToGrage || MainMenuManager.isGoToMountain || MainMenuManager.isGoToCampaign
            || MainMenuManager.isGoToFree || MainMenuManager.isModeScreen || MainMenuManager.isRankUp);

        // Consumed: the next visit starts plain.
        Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success, h.Run("scene UIScene"));
        // A flag that survived the first load would show here as a second screen on the stack.
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
    }

    /// <summary>
    /// Follows the quit question through both answers: closing the pop-up leaves the hub as it was,
    /// and only QuitGame sets QuitRequested.
    /// </summary>
    [Fact]
    public void The_hub_opens_on_its_main_screen_and_the_back_key_asks_before_quitting()
    {
        using var h = new HubHost();
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
        Assert.Empty(h.OpenPopups());
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());

        h.Key("esc");
        Assert.Equal([SubMenuNames.EXIT], h.OpenPopups());
        Assert.False(h.Platform.QuitRequested);
        h.Tap(HubScene.Close(SubMenuNames.EXIT));
        Assert.Empty(h.OpenPopups());
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
        Assert.False(h.Platform.QuitRequested);

        // The key has to raise the question a second time after it was dismissed; the QuitGame
        // button tapped next belongs to that pop-up.
        h.Key("esc");
        h.Tap(nameof(MainMenuManager.QuitGame));
        Assert.True(h.Platform.QuitRequested);
    }

    /// <summary>
    /// Traces the stack down to its last entry: [main, environment, main], then [main,
    /// environment], then [main], where a further press opens the EXIT pop-up and pops nothing.
    /// </summary>
    [Fact]
    public void Back_steps_pop_one_screen_each_then_ask_to_quit()
    {
        using var h = new HubHost();
        h.Hub.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        // showMenu was called on the hub and not through a tap, so a frame is run before the test
        // looks at what is shown.
        h.Frames(1);
        // StartMenuDrive is a button of the main screen, so its absence shows that the new screen
        // replaced the main one.
        Assert.False(h.IsShown(nameof(MainMenuManager.StartMenuDrive)));
        h.Tap(TestScreenBack);
        // BackToStartMenu pushes the main screen again instead of unwinding, which is why the back
        // key can still return to the environment screen from here.
        Assert.Equal([MenuNames.MAIN_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.MAIN_MENU], h.Hub.menusStack);

        h.Key("esc");
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        Assert.True(h.IsShown("TestEnvironmentScreen"));
        Assert.False(h.IsShown("MainMenu"));
        h.Key("esc");
        Assert.Equal(MenuNames.MAIN_MENU, h.Hub.currentMenuName);
        Assert.True(h.IsShown("MainMenu"));
        Assert.False(h.IsShown("TestEnvironmentScreen"));
        Assert.DoesNotContain(SubMenuNames.EXIT, h.OpenPopups());
        h.Key("esc");
        Assert.Contains(SubMenuNames.EXIT, h.OpenPopups());
        // The stack keeps its last entry while the question is up, so dismissing it would still
        // leave a current screen.
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
    }

    // Openers; the pop-up or tab page they open; its close button; the page under it, and the page after closing it.
    public static TheoryData<string[], SubMenuNames, string, SubMenuNames?, SubMenuNames> Popups => new()
    {
        { [nameof(MainMenuManager.OpenProfile_Panel)], SubMenuNames.PROFILE_POPUP, HubScene.Close(SubMenuNames.PROFILE_POPUP), SubMenuNames.MENUMIDBAR, SubMenuNames.MENUMIDBAR },
        { [nameof(MainMenuManager.OpenDailyTask)], SubMenuNames.DAILY_TASK, HubScene.Close(SubMenuNames.DAILY_TASK), SubMenuNames.MENUMIDBAR, SubMenuNames.MENUMIDBAR },
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.openAboutus)], SubMenuNames.ABOUT_US, HubScene.Close(SubMenuNames.ABOUT_US), SubMenuNames.MENUMIDBAR, SubMenuNames.MENUMIDBAR },
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.OpenExitPanel)], SubMenuNames.EXIT_PANEL, HubScene.Close(SubMenuNames.EXIT_PANEL) + "_Stay", SubMenuNames.MENUMIDBAR, SubMenuNames.MENUMIDBAR },
        { [nameof(MainMenuManager.AdGold)], SubMenuNames.FREE_GOLD_POPUP, HubScene.Close(SubMenuNames.FREE_GOLD_POPUP), null, SubMenuNames.MENUMIDBAR },
        { [nameof(MainMenuManager.AdGold), nameof(MainMenuManager.converterGold_To_Cash)], SubMenuNames.GOLD_TO_CASH, HubScene.Close(SubMenuNames.GOLD_TO_CASH), SubMenuNames.FREE_GOLD_POPUP, SubMenuNames.FREE_GOLD_POPUP },
        { [nameof(MainMenuManager.OnClickUnlockReelBtn)], SubMenuNames.UNLOCK_REELS, HubScene.Close(SubMenuNames.UNLOCK_REELS), null, SubMenuNames.MENUMIDBAR },
    };

    /// <summary>
    /// Takes each row of Popups through opening and closing. For GOLD_TO_CASH, AdGold first turns
    /// the page to FREE_GOLD_POPUP, the converter then opens over it, and closing must uncover
    /// FREE_GOLD_POPUP and not the home page. Rows with a null page under them are tab pages, and
    /// closing those must land on MENUMIDBAR.
    /// </summary>
    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_popup_opens_alone_and_its_close_button_or_the_back_key_closes_it_with_haptic_and_click(string[] openers, SubMenuNames popup, string close, SubMenuNames? under, SubMenuNames after)
    {
        // The close button and the back key must have the same effect, so the row runs once for
        // each, on a new host that is disposed at the end of its pass.
        foreach (bool byKey in (bool[])[false, true])
        {
            using var h = new HubHost();
            foreach (var opener in openers) h.Tap(opener);
            // A pop-up shows alone over the page it was opened from; a tab page replaces the page.
            if (under is { } page)
            {
                // A list of exactly one also proves that the pop-up on the way is gone: ABOUT_US
                // is reached through the settings, which must no longer be listed.
                Assert.Equal([popup], h.OpenPopups());
                Assert.Equal([page], h.Pages());
            }
            else
            {
                Assert.Empty(h.OpenPopups());
                Assert.Equal([popup], h.Pages());
            }
            Assert.True(h.Hub.isSubMenuVisible);
            // Counted after the openers, whose own taps can add feedback, so that the differences
            // below belong to the closing step.
            int haptics = h.Platform.Haptics.Count;
            int sounds = h.Audio.Played.Count;

            if (byKey) h.Key("esc");
            else h.Tap(close);

            // Never an empty main screen: the page under the pop-up, or the home tab.
            Assert.Empty(h.OpenPopups());
            Assert.Equal([after], h.Pages());
            // Checked for pop-ups only, since a tab page closes by giving way to another page and
            // leaves nothing to uncover.
            if (under is not null) Assert.False(h.Hub.isSubMenuVisible);
            Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
            Assert.Equal(haptics + 1, h.Platform.Haptics.Count);
            // Looks for the click among the sounds added since the count, so other sounds starting
            // at the same moment do no harm; haptics are held to exactly one.
            Assert.Contains(h.Audio.Played.Skip(sounds), p => p.Clip == Kordel.Game.Sound.SoundSynth.Click.name);
            Assert.Equal(0, h.World.ExceptionCount);
        }
    }

    /// <summary>
    /// Walks the enum itself, less the values IsTabPage accepts, so a pop-up added to SubMenuNames
    /// is covered without a change here. One host serves the whole loop, so each pop-up must leave
    /// the hub as it found it or the next pass fails.
    /// </summary>
    [Fact]
    public void Every_popup_of_the_list_shows_alone_and_the_back_key_closes_it_leaving_the_screen()
    {
        using var h = new HubHost();
        foreach (var popup in Enum.GetValues<SubMenuNames>().Where(p => !MainMenuManager.IsTabPage(p)))
        {
            h.Hub.showSubMenu(popup);
            h.Frames(1);
            Assert.Equal([popup], h.OpenPopups());
            h.Key("esc");
            Assert.Empty(h.OpenPopups());
            Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
            Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
        }
        Assert.Equal(0, h.World.ExceptionCount);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Peels off one layer per key press: settings over the shop page, then the shop page, then the
    /// home page with the EXIT question.
    /// </summary>
    [Fact]
    public void Settings_open_over_a_tab_page_and_the_back_key_then_closes_the_settings_only()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.openSettings));
        Assert.Equal([SubMenuNames.SETTING_MENU], h.OpenPopups());
        Assert.Equal([SubMenuNames.FREE_GOLD_POPUP], h.Pages());
        Assert.Equal(SubMenuNames.SETTING_MENU, h.Hub.currentSubMenu);
        h.Key("esc");
        Assert.Empty(h.OpenPopups());
        Assert.Equal([SubMenuNames.FREE_GOLD_POPUP], h.Pages());
        // Back again on the shop page goes to the home tab, and then asks to quit.
        h.Key("esc");
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
        // Index 0 is the home tab, so the tab bar has to follow the page when the back key changes
        // it.
        Assert.True(h.Hub.MenuButtons[0]!.isPressed);
        h.Key("esc");
        Assert.Equal([SubMenuNames.EXIT], h.OpenPopups());
    }

    // The settings open over a screen without marking a pop-up open; back still closes them
    // first rather than stepping back behind them or asking to quit.
    [Fact]
    public void With_only_the_settings_open_the_back_key_closes_them_and_leaves_the_screen()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.openSettings));
        h.Key("esc");
        Assert.Empty(h.OpenPopups());
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());

        h.Hub.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        h.Frames(1);
        h.Tap(nameof(MainMenuManager.openSettings));
        // The flag stays false although the settings are up, so the back step cannot depend on it
        // alone to find something to close.
        Assert.False(h.Hub.isSubMenuVisible);
        h.Key("esc");
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
        Assert.Empty(h.OpenPopups());
        h.Key("esc");
        Assert.Equal(MenuNames.MAIN_MENU, h.Hub.currentMenuName);
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
    }

    // The home tab marks its middle bar as the pop-up last opened; back on a screen opened
    // from there steps back the screen instead of hiding the bar under it.
    [Fact]
    public void After_the_home_tab_the_back_key_still_steps_back_a_screen()
    {
        using var h = new HubHost();
        // Leaving the home tab and returning runs its click handler, which sets up the state
        // described above; a freshly opened hub would not have gone through it.
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.OnClickHomeBtn));
        h.Hub.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        h.Frames(1);
        h.Key("esc");
        Assert.Equal(MenuNames.MAIN_MENU, h.Hub.currentMenuName);
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
        h.Key("esc");
        Assert.Equal([SubMenuNames.EXIT], h.OpenPopups());
    }

    /// <summary>
    /// The first key press must close only the panel and the second must ask to quit. Both rows run
    /// both closing checks, so the check for the panel that was not opened holds trivially.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenuManager.OpenRatePopup))]
    [InlineData(nameof(MainMenuManager.OpenCrossPromotion))]
    public void The_back_key_closes_a_panel_over_the_hub_before_stepping_back(string opener)
    {
        using var h = new HubHost();
        h.Tap(opener);
        h.Key("esc");
        h.Frames(1);
        // The rating pop-up stays in the hub and is switched off, while the promotion panel must
        // be gone as an object.
        Assert.False(h.Hub.ratePopup!.activeSelf);
        Assert.Null(EngineObject.FindObjectOfType<Kordel.Game.Promo.CrossPromotion>());
        Assert.DoesNotContain(SubMenuNames.EXIT, h.OpenPopups());
        h.Key("esc");
        Assert.Contains(SubMenuNames.EXIT, h.OpenPopups());
    }

    /// <summary>
    /// Privacy is reached from the shop page, yet closing it goes to the home tab, unlike the other
    /// pop-ups, which uncover the page they were opened over.
    /// </summary>
    [Fact]
    public void Privacy_closes_to_the_home_tab_with_the_middle_bar()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(nameof(MainMenuManager.openSettings));
        h.Tap(nameof(MainMenuManager.openPrivacy));
        Assert.Equal([SubMenuNames.PRIVACY_POLICY], h.OpenPopups());
        h.Tap(nameof(MainMenuManager.OnClickClosePrivacyPolicy));
        Assert.Empty(h.OpenPopups());
        Assert.Equal([SubMenuNames.MENUMIDBAR], h.Pages());
        Assert.True(h.Hub.MenuButtons[0]!.isPressed);
        Assert.Equal(MainMenuManager.RaisedTabHeight, h.Hub.MenuButtons[0]!.height);
        Assert.Equal(MainMenuManager.RestingTabHeight, h.Hub.MenuButtons[1]!.height);
    }

    // Tab tapped; tabs shown pressed; heights of tabs 0..2; the page it opens.
    public static TheoryData<string, int[], float[], SubMenuNames> Tabs => new()
    {
        { nameof(MainMenuManager.OnClickHomeBtn), [0], [120, 72, 72], SubMenuNames.MENUMIDBAR },
        { nameof(MainMenuManager.OnClickShopBtn), [1], [72, 120, 72], SubMenuNames.FREE_GOLD_POPUP },
        { nameof(MainMenuManager.OnClickUnlockReelBtn), [2, 3], [72, 72, 120], SubMenuNames.UNLOCK_REELS },
        { nameof(MainMenuManager.OnClickQuilBtn), [2, 3], [72, 72, 120], SubMenuNames.UNLOCK_REELS },
        { nameof(MainMenuManager.OnClickWallpaperBtn), [2, 4], [72, 72, 120], SubMenuNames.UNLOCK_REELS },
    };

    /// <summary>
    /// Reads the five tab buttons after one tap. OnClickWallpaperBtn, for example, presses 2 and 4
    /// but raises only 2 to 120: tabs 0 and 1 rest at 72, and sub-tab 4 keeps its resting height
    /// although pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tabs))]
    public void Each_tab_raises_itself_lowers_the_others_and_opens_its_page(string tab, int[] pressed, float[] heights, SubMenuNames page)
    {
        using var h = new HubHost();
        // From another tab first, so every change is seen.
        h.Tap(tab == nameof(MainMenuManager.OnClickShopBtn) ? nameof(MainMenuManager.OnClickWallpaperBtn) : nameof(MainMenuManager.OnClickShopBtn));
        h.Tap(tab);
        var tabs = h.Hub.MenuButtons;
        Assert.Equal(pressed, Enumerable.Range(0, 5).Where(i => tabs[i]!.isPressed));
        Assert.Equal(heights, Enumerable.Range(0, 3).Select(i => tabs[i]!.height));
        // The sub-tabs of the collection never move.
        Assert.All(tabs.Skip(3), t => Assert.Equal(MainMenuManager.RestingTabHeight, t!.height));
        Assert.Equal([page], h.Pages());
        Assert.Empty(h.OpenPopups());
        // The first index of each row is the main tab, and its rectangle must really have taken
        // the pressed size, not only the flag.
        Assert.Equal(tabs[pressed[0]]!.pressedSize, tabs[pressed[0]]!.GetComponent<UIRect>()!.sizeDelta);
    }

    /// <summary>
    /// Stores -250, saves it and loads the scene again, so the clamp is seen in the text that a
    /// newly opened hub builds from the record.
    /// </summary>
    [Fact]
    public void A_negative_balance_is_shown_as_zero()
    {
        using var h = new HubHost();
        h.Record.PlayerGold = -250;
        PlayerDataController.Instance!.Save();
        Assert.Equal(ScriptResultOk, h.Run("scene UIScene"));
        Assert.Equal("0", h.Hub.PlayerGoldText!.text);
    }

    private static readonly Kordel.Engine.Hosting.ScriptResult ScriptResultOk = Kordel.Engine.Hosting.ScriptResult.Success;
}
