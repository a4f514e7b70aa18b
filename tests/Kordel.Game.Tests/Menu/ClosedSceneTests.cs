using System.Runtime.CompilerServices;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>
/// Scene changes a player makes from the hub, by taps (and `drive`, which does what the level
/// menus do): nothing of a closed scene is drawn
/// afterwards, and what the game still points at of it (a manager's static, the last button
/// clicked) is that lone object, not the closed scene's hierarchy with it.
/// </summary>
public class ClosedSceneTests
{
    public static TheoryData<string, string, string> Journeys => new()
    {
        {
            "hub, farm, hub, hills", "Climb_Parking_Env",
            "tap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap OnClickDrive\nwait 3\n" +
            "tap PauseGame\ntap Continue\nwait 3\ndrive 2 1 5\nwait 3"
        },
        {
            "rope, pair, driving", "Farm_Car_Parking",
            "tap StartMenuDrive\ntap Init\nwait 2\ntap OnClickPause\ntap OnClickHome\nwait 2\n" +
            "tap OnClickPairMode\nwait 3\nkey Escape\nwait 2\n" +
            "tap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap OnClickDrive\nwait 3"
        },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void A_closed_scene_is_not_drawn_and_what_still_points_at_it_holds_no_more_of_it(string journey, string last, string script)
    {
        using var h = new HubHost();
        var seen = new List<(string scene, WeakReference<GameObject> obj)>();
        h.World.Scenes.sceneLoaded += scene => Track(h.World, scene, seen);
        Track(h.World, h.World.Scenes.ActiveScene, seen);

        Assert.Equal(ScriptResult.Success, h.Run(script));
        h.Frames(2);
        var open = h.World.Scenes.ActiveScene;
        Assert.Equal(last, open.name);
        Assert.True(h.World.Scenes.LoadCount >= 4, journey);

        bool Open(GameObject go) => !go.IsDestroyed && (go.Scene == open || go.Scene?.name == "DontDestroyOnLoad");
        var registry = RenderRegistry.For(h.World);
        Assert.All(registry.Renderers, r => Assert.True(Open(r.gameObject), r.name));
        Assert.All(registry.Cameras, c => Assert.True(Open(c.gameObject), c.name));
        Assert.All(registry.Lights, l => Assert.True(Open(l.gameObject), l.name));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var tied = new List<string>();
        foreach (var (scene, weak) in seen)
            if (weak.TryGetTarget(out var go) && go.IsDestroyed && (go.transform.parent is not null || go.transform.childCount > 0))
                tied.Add($"{scene}: {go.name}");
        Assert.True(tied.Count == 0, $"{journey}: {tied.Count} objects of closed scenes still tied to their scene, e.g. {string.Join(", ", tied.Take(8))}");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(World world, Scene scene, List<(string, WeakReference<GameObject>)> into)
    {
        foreach (var go in world.AllObjects())
            if (go.Scene == scene) into.Add((scene.name, new WeakReference<GameObject>(go)));
    }
}
