using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Tests.Menu;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

/// <summary>
/// A quick double click on a button acts once: its second click falls neither on what the first
/// opened or uncovered at that spot, nor on the same button of the scene the first reloaded.
/// </summary>
public class DoubleTapTests
{
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // scene, taps before, button clicked twice, scene after, object on show after
        { "Gameplay", "OnClickPause OnClickOpenSettingMenu", "OnClickCloseSettingMenu", "Gameplay", "OnClickResume" },
        { "PairGameScene", "", "getdimondonad", "PairGameScene", "OnClickCloseHouseAd" },
        { "Gameplay", "", "OnClickRestart", "Gameplay", "OnClickPause" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_quick_double_click_acts_once(string scene, string before, string button, string after, string shown)
    {
        using var h = new HubHost(scene);
        h.Seconds(3f);
        foreach (var name in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            h.Tap(name);
            h.Seconds(1f);
        }
        var point = TapTargets.Resolve(GameObject.Find(button)!)!.Value;
        int loads = h.World.Scenes.LoadCount;

        for (int i = 0; i < 2; i++)
        {
            h.World.Input.SetPointer(point, true);
            h.Frames(1);
            h.World.Input.SetPointer(point, false);
            h.Frames(1);
        }
        h.Seconds(2f);

        Assert.Equal(after, h.Scene);
        Assert.True(h.IsShown(shown), $"{shown} is not on show");
        Assert.True(h.World.Scenes.LoadCount - loads <= 1, "the second click loaded the scene again");
        Assert.Equal(0, h.World.ExceptionCount);
    }
}
