using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Menu;
using Kordel.Game.Menu.Driving;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>Steps through the hub's driving screens by taps, as a player would.</summary>
internal static class DrivingHub
{
    /// <summary>A fresh hub on its main screen, with <paramref name="setup"/> applied to the record first.</summary>
    public static HubHost Open(Action<PlayerDataSerializeable>? setup = null, string ads = "house")
    {
        var h = new HubHost(ads: ads);
        setup?.Invoke(h.Record);
        // As if the player came back with that record on disk.
        PlayerDataController.Instance!.Save();
        h.Frames(2);
        return h;
    }

    public static void Modes(this HubHost h)
    {
        h.Tap(nameof(MainMenuManager.OnClickDrivingModes));
        h.Frames(1);
        Assert.Equal(MenuNames.MODE_SELCT_MENU, h.Hub.currentMenuName);
    }

    /// <summary>Mode selection, then mode <paramref name="mode"/> (1, 2 or 4) to the environment and level screen.</summary>
    public static void Levels(this HubHost h, int mode = 1)
    {
        h.Modes();
        h.Tap(TapName.Of(nameof(ModeSelectionMenu.SelectMode), mode));
        h.Frames(1);
        Assert.Equal(MenuNames.ENVIORNMENT_SELECTION, h.Hub.currentMenuName);
    }

    public static void Garage(this HubHost h, int level = 1, int mode = 1)
    {
        h.Levels(mode);
        h.Tap(TapName.Of(nameof(LevelSelectionMenuManager.onLevelClick), level));
        h.Frames(1);
        Assert.Equal(MenuNames.VEHICLE_MENU, h.Hub.currentMenuName);
    }

    /// <summary>Drags the level list until level <paramref name="level"/> is near its middle, as a player scrolls.</summary>
    public static void ShowLevel(this HubHost h, int level)
    {
        var view = Find<LevelSelectionMenuManager>().ScroolViewContant!;
        var cell = Find<LevelSelectionMenuManager>().levelsList[level - 1].GetComponent<UIRect>()!;
        var viewRect = view.GetComponent<UIRect>()!;
        for (int i = 0; i < 20; i++)
        {
            float gap = cell.ScreenRect.center.X - viewRect.ScreenRect.center.X;
            if (MathF.Abs(gap) < 60) return;
            float y = viewRect.ScreenRect.center.Y;
            float x = viewRect.ScreenRect.center.X;
            float by = Math.Clamp(gap, -160, 160);
            Assert.Equal(Kordel.Engine.Hosting.ScriptResult.Success, h.Run(FormattableString.Invariant($"drag {x + by / 2} {y} {x - by / 2} {y} 0.5")));
            // The finger comes to rest before it lifts: no fling.
            view.StopMovement();
            h.Frames(2);
        }
        throw new InvalidOperationException($"level {level} never came into view: cell {cell.ScreenRect}, view {viewRect.ScreenRect}, at {view.horizontalNormalizedPosition}");
    }

    public static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static PlayerDataSerializeable Saved(this HubHost h) => new PlayerDataStore(h.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();

    /// <summary>Watches the house rewarded video now showing to its end and closes it.</summary>
    public static void WatchVideo(this HubHost h)
    {
        var panel = HouseAdPanel.instance!;
        Assert.True(panel.isShowing);
        h.Seconds(panel.remaining + 0.1f);
        Assert.True(panel.finished);
        h.Tap(nameof(HouseAdPanel.OnClickCloseHouseAd));
        h.Frames(2);
    }

    public static IEnumerable<(string name, IReadOnlyDictionary<string, object> parameters)> Events(this HubHost h, string name)
        => MenuEvents.Recent.Where(e => e.name == name);
}
