/*
 * Two end-to-end tests drive a HubHost opened with no scene: one runs the script printed in
 * README.md, the other an inline script that picks level 1 and wins it by autoplay. ReadmeScript
 * reads the README from the folder RepoRoot finds, so the commands under test are the documented
 * ones. The second test goes on through the result screen to UIScene, calls SitOutAd where an
 * interstitial may be up, and checks that the win moved the saved progress, the level list and the
 * current level to 2. Both end by asserting that the world counted no exceptions.
 */
using System.Text.RegularExpressions;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.Menu;
using Kordel.Game.Menu.Driving;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>From a fresh start through the hub and the driving menus into a level, won by autoplay, and back.</summary>
public class DrivingEndToEndTests
{
    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a directory holds the solution file, so
        // neither the working directory nor the depth of the build output matters.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kordel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Kordel.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The script the README shows under its driving menus, as the shell's printf writes it.</summary>
    private static string ReadmeScript()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Cutting at the heading keeps an earlier printf block from matching. If the heading is
        // gone, IndexOf gives -1 and the slice throws before the assertion below can report
        // anything.
        var section = readme[readme.IndexOf("## Driving menus", StringComparison.Ordinal)..];
        var printf = Regex.Match(section, @"printf '([^']*)' > drive\.txt");
        Assert.True(printf.Success, "the README's driving script is missing");
        // The README holds a backslash and an n as two characters. printf would turn them into a
        // line break, so the same is done here to give Run one command per line.
        return printf.Groups[1].Value.Replace("\\n", "\n");
    }

    private static void SitOutAd(HubHost h)
    {
        // With no panel showing this returns at once, so a caller need not know whether an ad
        // really came up.
        if (HouseAdPanel.instance is not { isShowing: true } panel) return;
        h.Seconds(panel.remaining + 0.1f);
        h.Tap(nameof(HouseAdPanel.OnClickCloseHouseAd));
        h.Frames(2);
    }

    [Fact]
    public void The_readme_script_runs_from_a_fresh_start_into_the_farms_first_level()
    {
        using var h = new HubHost(scene: null);
        var script = ReadmeScript();
        Assert.Contains("tap SelectMode_1", script);
        Assert.Equal(ScriptResult.Success, h.Run(script));
        Assert.Equal(MConstants.OffCityEnv, h.Scene);
        Assert.Equal(MConstants.GAME_MODES.MODERN, MConstants.CurrentGameMode);
        Assert.Equal(1, MConstants.CurrentLevelNumber);
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void A_level_chosen_in_the_menus_won_by_autoplay_opens_the_next_one_back_in_the_hub()
    {
        using var h = new HubHost(scene: null);
        Assert.Equal(ScriptResult.Success, h.Run("""
            wait 7
            tap OnClickDrivingModes
            tap SelectMode_1
            tap onLevelClick_1
            tap OnClickDrive
            wait 3
            autoplay 1
            """));
        Assert.Equal(MConstants.OffCityEnv, h.Scene);
        Assert.True(h.Log.Contains("Autoplay won level 1"));
        var saved = h.Saved();
        Assert.Equal((2, 2), (saved.LastUnlockedFarmLevel, saved.currentSelectFarmLevel));

        // The result screen plays its interstitial a second after it opens: watch it out, then leave for the menu.
        h.Seconds(1.2f);
        SitOutAd(h);
        Assert.True(h.Host.RunUntil(() => GameObject.Find("Continue") != null, 10));
        h.Tap("Continue");
        Assert.True(h.Host.RunUntil(() => h.Scene == "UIScene", 10));
        h.Frames(2);
        h.Tap(nameof(MainMenuManager.OnClickDrivingModes));
        // The second opening plays the menu interstitial.
        h.Seconds(ModeSelectionMenu.AdDelay + 0.1f);
        SitOutAd(h);
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.SelectMode), 1));
        // The list counts from 0 and levels from 1, so cells[1] is level 2, now current and open,
        // and cells[0] is the level just won.
        var cells = DrivingHub.Find<LevelSelectionMenuManager>().levelsList;
        Assert.True(cells[1].currentImage!.activeSelf);
        Assert.False(cells[1].lockImage!.activeSelf);
        Assert.True(cells[0].levelButton!.activeSelf);
        Assert.Equal(2, MConstants.CurrentLevelNumber);
        h.Tap(TapName.Of(nameof(LevelSelectionMenuManager.onLevelClick), 2));
        Assert.Equal(MenuNames.VEHICLE_MENU, h.Hub.currentMenuName);
        Assert.Equal(0, h.World.ExceptionCount);
    }
}
