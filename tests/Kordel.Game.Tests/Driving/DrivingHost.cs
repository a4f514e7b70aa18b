using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Driving;

/// <summary>
/// A driving environment on the headless host, from a fresh data folder, with the whole game
/// registered; driven by the real frame loop, held keys and taps on the HUD's names.
/// </summary>
internal sealed class DrivingHost : IDisposable
{
    private readonly string _dir;

    public DrivingHost(string scene, MConstants.GAME_MODES mode = MConstants.GAME_MODES.MODERN, int level = 1, Action<PlayerDataSerializeable>? record = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "kordel-drive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 1 });
        Kordel.Game.Autoplay.AutoPlayer.Register();
        MConstants.CurrentGameMode = mode;
        MConstants.CurrentLevelNumber = level;
        Time.timeScale = 1f;
        Host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
        Host.RunFrames(2);
        if (record is not null)
        {
            record(Record);
            PlayerDataController.Instance!.Save();
        }
        Run("scene " + scene);
        Host.RunSeconds(0.3f);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData;
    public CarController Car => CarController.Player ?? throw new InvalidOperationException("no car");
    public HudMenuManager Hud => HudMenuManager.instance ?? throw new InvalidOperationException("no HUD");
    public ParkingManager Spot => ParkingManager.Current ?? throw new InvalidOperationException("no spot");
    public DrivingLevel Level => DrivingLevelScene.CurrentLevel!;
    public GameOverMenuManager GameOver => EngineObject.FindObjectOfType<GameOverMenuManager>(true)!;
    public string Scene => World.Scenes.ActiveScene.name;
    public int Loads => World.Scenes.LoadCount;
    public string SavePath => _dir + PlayerDataStore.DefaultFileName;
    public string Dir => _dir;

    public void Run(string script) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, script));

    public void Tap(string name) => Run("tap " + name);

    /// <summary>Closes the house ad a result screen may put up, as a player does once its countdown ends.</summary>
    public void DismissAd()
    {
        var ad = Kordel.Game.Ads.HouseAdPanel.instance;
        if (ad is null || !ad.isShowing) return;
        Assert.True(Host.RunUntil(() => ad.closeButton is { activeInHierarchy: true }, 15f), "the ad never offered its close button");
        Tap("OnClickCloseHouseAd");
        Host.RunFrames(2);
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Holds keys for <paramref name="seconds"/>, then lets them go.</summary>
    public void Hold(float seconds, params Key[] keys)
    {
        foreach (var k in keys) World.Input.PressKey(k);
        Host.RunSeconds(seconds);
        foreach (var k in keys) World.Input.ReleaseKey(k);
        Host.RunFrames(1);
    }

    /// <summary>Keeps the pointer down on the named HUD control for <paramref name="seconds"/>.</summary>
    public void Press(string control, float seconds)
    {
        var go = GameObject.Find(control) ?? throw new InvalidOperationException("no " + control);
        var at = TapTargets.Resolve(go)!.Value;
        World.Input.PointerMove(at);
        World.Input.PointerPress(at);
        Host.RunSeconds(seconds);
        World.Input.PointerRelease(at);
        Host.RunFrames(2);
    }

    /// <summary>Puts the car at rest on a pose and lets it settle on its springs.</summary>
    public void PlaceCar(LotPose pose)
    {
        Car.Place(pose);
        Host.RunSeconds(0.6f);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
