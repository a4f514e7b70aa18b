/*
 * Follows the ways out of the hub: web links, sharing, the pair-matching and driving entries, the
 * pending level scene and the plain splash that leads in. Each test boots its own HubHost, taps
 * buttons by method name and reads what reached the recording platform, the analytics list, the
 * log or the menu stack. Missing scenes and screens are tested too: they must leave one log line
 * and the hub where it was. Scene changes take frames to complete, so the tests run some before
 * reading the scene name.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The hub's links, sharing, and its entries to the pair-matching and driving modes.</summary>
public class LinksAndModesTests
{
    /// <summary>
    /// Each row holds the taps that lead to the link, the event to expect and the address to open.
    /// An empty address means that nothing is opened, as for the leaderboard, while the event is
    /// still reported.
    /// </summary>
    public static TheoryData<string[], string, string> Links => new()
    {
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.RateUs)], "Rate Us", MConstants.RATE_US },
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.openAboutus), nameof(MainMenuManager.MoreGames)], "More Games", GameSettings.StudioPage.Default },
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.openAboutus), nameof(MainMenuManager.FB)], "FB", GameSettings.SocialPage.Default },
        { [nameof(MainMenuManager.openSettings), nameof(MainMenuManager.openAboutus), nameof(MainMenuManager.YoutubeSub)], "Youtube", GameSettings.VideoPage.Default },
        { [nameof(MainMenuManager.OpenProfile_Panel), nameof(MainMenuManager.ShowLeaderBoard)], "Leaderboard", "" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_hands_its_address_to_the_system_and_reports_its_event(string[] taps, string analyticsEvent, string address)
    {
        using var h = new HubHost();
        foreach (var t in taps) h.Tap(t);
        Assert.Equal(address.Length == 0 ? [] : [address], h.Platform.OpenedUrls);
        Assert.Single(h.Events, e => e == analyticsEvent);
        // Single also fails if the event was reported twice; the link events carry no parameters.
        Assert.Empty(h.World.Services.RecentAnalytics.ToList().Single(e => e.Name == analyticsEvent).Parameters);
    }

    /// <summary>
    /// The toast must be up directly after the tap and gone three seconds later.
    /// </summary>
    [Fact]
    public void Share_hands_the_subject_and_message_to_the_system_and_says_so()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.shareText));
        var (subject, text) = Assert.Single(h.Platform.Shares);
        Assert.Equal(GameSettings.StudioName.Default, subject);
        Assert.Equal("Free Download Kordel Car Parking Game from Google Play Store. " + MConstants.RATE_US, text);
        Assert.True(h.Hub.toast!.panel!.activeSelf);
        Assert.Contains("clipboard", h.Hub.toast.message!.text);
        h.Seconds(3f);
        Assert.False(h.Hub.toast.panel.activeSelf);
    }

    /// <summary>
    /// The scene name is swapped for one that is not registered, so the entry must log the problem
    /// and not load.
    /// </summary>
    [Fact]
    public void Without_the_pair_scene_its_entry_logs_one_line_and_the_hub_stays()
    {
        using var h = new HubHost();
        h.Hub.pairScene = "NoPairSceneHere";
        h.Tap(nameof(MainMenuManager.OnClickPairMode));
        h.Frames(2);
        Assert.Equal("UIScene", h.Scene);
        Assert.Single(h.Log.Entries, e => e.Text == "Scene 'NoPairSceneHere' is not in this build");
    }

    [Fact]
    public void The_pair_entry_opens_the_pair_scene_with_its_level_in_play()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickPairMode));
        h.Frames(2);
        Assert.Equal(MainMenuManager.PairSceneName, h.Scene);
        // The hub keeps its own copy of the scene's name; this ties it to the name the scene is
        // registered under.
        Assert.Equal(Kordel.Game.Content.Pair.PairGameScene.Name, h.Scene);
        Assert.True(Kordel.Game.PairMatch.Levelgenerator.Instance is { LevelInPlay: true });
    }

    /// <summary>
    /// Emptying the slot in menusList makes the screen missing. The entry must check the slot
    /// before it pushes, or the stack would hold a screen that cannot be shown.
    /// </summary>
    [Fact]
    public void Without_the_driving_screens_their_entry_logs_one_line_and_the_main_screen_stays()
    {
        using var h = new HubHost();
        // A build without the driving screens: the hub's list holds none there.
        h.Hub.menusList[(int)MenuNames.MODE_SELCT_MENU] = null;
        h.Tap(nameof(MainMenuManager.OnClickDrivingModes));
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
        Assert.True(h.IsShown(nameof(MainMenuManager.StartMenuDrive)));
        Assert.Single(h.Log.Entries, e => e.Text == "Screen MODE_SELCT_MENU is not in this build");
    }

    /// <summary>
    /// The registration comes before the host is built, because the hub creates its screens from
    /// the registered builders as it starts. Opening the screen pushes it on the stack above the
    /// main menu, and the back key pops it.
    /// </summary>
    [Fact]
    public void A_registered_mode_screen_is_shown_by_its_entry_and_the_back_key_returns()
    {
        HubScreens.Register(MenuNames.MODE_SELCT_MENU, (parent, hub) =>
        {
            var screen = UIBuilder.CreateStretched("TestModeScreen", parent);
            UIBuilder.CreateButton("TestModeButton", screen.transform, "MODE", new Vector2(200, 80));
            return screen.gameObject;
        });
        try
        {
            using var h = new HubHost();
            h.Tap(nameof(MainMenuManager.OnClickDrivingModes));
            Assert.Equal([MenuNames.MAIN_MENU, MenuNames.MODE_SELCT_MENU], h.Hub.menusStack);
            h.Frames(1);
            Assert.True(h.IsShown("TestModeButton"));
            Assert.False(h.IsShown(nameof(MainMenuManager.StartMenuDrive)));
            // The bars belong to the main screen.
            Assert.False(h.IsShown(nameof(MainMenuManager.OnClickHomeBtn)));
            h.Key("esc");
            h.Frames(1);
            Assert.True(h.IsShown(nameof(MainMenuManager.OnClickHomeBtn)));
            Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
        }
        finally
        {
            // The registry is static and outlives the host, so a screen left in it would turn up
            // in other tests.
            HubScreens.Unregister(MenuNames.MODE_SELCT_MENU);
        }
    }

    /// <summary>
    /// LoadLevelScene loads the scene named in env. That is empty at first, which gives a log line
    /// and no load.
    /// </summary>
    [Fact]
    public void The_pending_scene_loads_in_the_background_and_an_empty_name_is_one_line()
    {
        using var h = new HubHost();
        h.Hub.LoadLevelScene();
        h.Frames(15);
        Assert.Equal("UIScene", h.Scene);
        Assert.Single(h.Log.Entries, e => e.Text == "Scene '' is not in this build");

        h.Hub.env = "GameScene";
        h.Hub.LoadLevelScene();
        h.Frames(1);
        // One frame later the hub is still active, which shows that the load runs in the
        // background instead of blocking.
        Assert.Equal("UIScene", h.Scene);
        Assert.True(h.Host.RunUntil(() => h.Scene == "GameScene", 2f));
    }

    /// <summary>
    /// The splash is registered just for this test and opened by script. It must still be there
    /// after 3.9 seconds, and the hub must follow between 4.0 and 4.6; the margin leaves room for
    /// the load itself.
    /// </summary>
    [Fact]
    public void The_simpler_splash_loads_the_hub_after_four_seconds()
    {
        using var h = new HubHost();
        h.World.Scenes.Register("PlainSplash", 41, _ => new GameObject("Splash").AddComponent<Splash>());
        Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success, h.Run("scene PlainSplash"));
        double start = h.World.Time.GameTime;
        h.Seconds(3.9f);
        Assert.Equal("PlainSplash", h.Scene);
        Assert.True(h.Host.RunUntil(() => h.Scene == "UIScene", 2f));
        Assert.InRange(h.World.Time.GameTime - start, 4.0, 4.6);
    }

    /// <summary>
    /// The menu's banner belongs at the bottom, so the top one must stay hidden.
    /// </summary>
    [Fact]
    public void The_hub_asks_for_the_menu_banner_when_it_starts()
    {
        using var h = new HubHost();
        h.Frames(3);
        Assert.True(Kordel.Game.Ads.BgManager.instance!.rectTransformBottom!.gameObject.activeSelf);
        Assert.False(Kordel.Game.Ads.BgManager.instance.rectTransformTop!.gameObject.activeSelf);
    }
}
