/*
 * Boots the game on UIScene and checks that no exception was counted and the menu stack holds just
 * the main menu.
 */
using Kordel.Engine;
using Kordel.Game.Menu;
using Xunit;

namespace Kordel.Game.Tests.Menu;

public class HubSceneTests
{
    [Fact]
    public void The_hub_builds_without_errors_on_its_main_screen()
    {
        using var h = new HubHost();
        Assert.True(h.World.ExceptionCount == 0, h.World.LastException?.ToString());
        Assert.Equal("UIScene", h.Scene);
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);
    }
}
