using Kordel.Engine;
using Kordel.Game.Menu;
using Kordel.Game.Menu.Driving;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

public class DrivingMenuFlowTests
{
    [Fact]
    public void Smoke()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.OnClickDrivingModes));
        h.Frames(2);
        h.Host.World.Time.ToString();
        var w = h.World;
        try
        {
            h.Tap("SelectMode_1");
            h.Frames(2);
            h.Host.RunFrames(30);
            h.Tap("onLevelClick_1");
            h.Host.RunFrames(90);
            h.Tap("loadNextCar");
            h.Host.RunFrames(120);
        }
        catch (System.Exception e) { throw new System.Exception(e.ToString()); }
    }
}
