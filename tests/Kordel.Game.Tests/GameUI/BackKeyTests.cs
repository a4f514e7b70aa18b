/*
 * Sends Esc through the script runner and checks what it closes, pauses or loads, depending on the
 * screen. In play, panel state and Time.timeScale are read together, because pausing stops the
 * clock and resuming must restart it.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.GameUI;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public sealed class BackKeyTests
{
    private static void Esc(GameUiHost g) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(g.Host, "key esc"));

    [Fact]
    public void Esc_pauses_play_closes_the_topmost_panel_then_resumes()
    {
        using var g = new GameUiHost();
        g.Ready();

        Esc(g);
        Assert.True(g.UI.pauseMenu!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        g.Tap("OnClickOpenSettingMenu");
        Esc(g);
        Assert.False(g.UI.settingMenu!.activeSelf);
        Assert.True(g.UI.pauseMenu.activeSelf);

        Esc(g);
        Assert.False(g.UI.pauseMenu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Esc_on_the_win_panel_does_nothing()
    {
        using var g = new GameUiHost();
        g.Ready();
        // The state is set before the panel is shown, so Esc meets a finished game. It must
        // neither open the pause menu nor stop the clock.
        g.Game.state = Kordel.Game.Rope.GameManager.GameState.Finished;
        g.ShowWin();
        Esc(g);
        Assert.False(g.UI.pauseMenu!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Esc_on_the_start_screen_goes_back_to_the_hub_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kordel-back-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir });
            new KordelGame().Register(host.World, host.Options);
            host.World.Scenes.LoadNow(SceneFlow.GameScene);
            // The count is taken after the first load, so loads + 1 at the end means that one key
            // press caused exactly one scene change.
            int loads = host.World.Scenes.LoadCount;
            Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "wait 1\nkey esc\nwait 1"));
            Assert.Equal(SceneFlow.UIScene, host.World.Scenes.ActiveScene.name);
            Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
            Assert.Equal(0, host.World.ExceptionCount);
        }
        finally
        {
            // The host is scoped to the try block and is disposed before this runs. A failed
            // delete is ignored so that it can't hide the test's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
