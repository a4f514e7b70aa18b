/*
 * Checks how the game scene is entered: by the start screen, by its play button, or straight
 * through when the skip flag was stored before boot. The load count includes the boot itself, so 1
 * means that the first scene stayed and 2 that exactly one change followed.
 */
using Kordel.Game.GameUI;
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class StartScreenTests
{
    [Fact]
    public void The_first_entry_shows_the_start_screen_and_the_board_waits()
    {
        using var g = new GameUiHost(SceneFlow.GameScene);
        g.Seconds(3f);
        Assert.Equal("GameScene", g.Scene);
        Assert.Equal(1, g.Loads);
        Assert.True(g.UI._GameMainMenu!.gameObject.activeInHierarchy);
        Assert.Equal(GameManager.GameState.Start, g.Game.state);
    }

    [Fact]
    public void Play_opens_the_level_straight_in_play_once()
    {
        using var g = new GameUiHost(SceneFlow.GameScene);
        g.Frames(5);
        g.Tap("Init");
        g.Seconds(2f);
        Assert.Equal("Gameplay", g.Scene);
        Assert.Equal(2, g.Loads);
        Assert.Null(g.UI._GameMainMenu);
        Assert.Equal(GameManager.GameState.Gameplay, g.Game.state);
    }

    [Fact]
    public void A_pending_skip_flag_is_consumed_and_passes_straight_into_play_without_a_loop()
    {
        using var g = new GameUiHost(SceneFlow.GameScene, skipMainMenu: 1);
        // Three seconds leave time for a repeated load to show. If the flag were not reset to 0 on
        // use, it could send the player past the start screen again later.
        g.Seconds(3f);
        Assert.Equal(0, UIManager.SkipMainMenu);
        Assert.Equal("Gameplay", g.Scene);
        Assert.Equal(2, g.Loads);
        Assert.Equal(GameManager.GameState.Gameplay, g.Game.state);
    }
}
