using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Paths;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Content.Driving;

/// <summary>
/// The driving scenes: the four environments (each plays the level of the current mode and
/// level number), the two race tracks and the loading screen.
/// </summary>
public static class DrivingScenes
{
    public const string LoadingPortrait = "LoadingPortrait";
    public const string RaceTrackCar = "Race_Track_01";
    public const string RaceTrackBike = "Race_Track_02-2";
    public const int FirstBuildIndex = 30;

    public static readonly (string scene, Place place)[] EnvironmentScenes =
    [
        (MConstants.OffCityEnv, Place.Farm),
        (MConstants.ClimbingModeEnv, Place.Hills),
        (MConstants.FreeModeEnv, Place.City),
        (MConstants.HolidayModeEnv, Place.Holiday),
    ];

    /// <summary>True for the environments, the race tracks and the loading screen.</summary>
    public static bool IsDrivingScene(string scene) =>
        scene is LoadingPortrait or RaceTrackCar or RaceTrackBike || DrivingModes.EnvironmentOf(scene) != 0;

    public static void Register(World world)
    {
        int index = FirstBuildIndex;
        foreach (var (scene, place) in EnvironmentScenes)
        {
            var p = place;
            world.Scenes.Register(scene, index++, _ => BuildEnvironment(p));
        }
        world.Scenes.Register(RaceTrackCar, index++, _ => RaceScene.Build(RaceTrackCar, twist: false));
        world.Scenes.Register(RaceTrackBike, index++, _ => RaceScene.Build(RaceTrackBike, twist: true));
        world.Scenes.Register(LoadingPortrait, index, _ => LoadingScreen.Build());
        Kordel.Game.Driving.Autoplay.DriveScriptCommand.Register();
        Kordel.Game.Driving.Autoplay.DrivingAutoPlayer.RegisterCommand();
    }

    /// <summary>An environment with the current mode's level <see cref="MConstants.CurrentLevelNumber"/>.</summary>
    public static void BuildEnvironment(Place place)
    {
        EnsureRecord();
        Time.timeScale = 1f;
        int number = Math.Clamp(MConstants.CurrentLevelNumber, 1, MConstants.MAX_LEVELS);
        var level = DrivingLevelFile.Level(MConstants.CurrentGameMode, number);
        DrivingLevelScene.CurrentLevel = level;
        var look = Environments.Look(place);
        var camera = Stage(look);
        var world = new GameObject("Environment");
        Environments.Build(place, world.transform);
        var levelRoot = new GameObject("Level");
        LevelObjects.Build(level, levelRoot.transform);
        var car = SpawnPlayer(level.Start);
        LevelObjects.LoadCargo(car, level.Crates);
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.AMUSEMENTPARKING) ResetZone(levelRoot.transform, level);
        camera.AddComponent<FollowCamera>(f => f.target = car);
        Weather(look, camera);
        var hud = DrivingHudBuilder.Build();
        AddSound(hud);
        new GameObject("LevelDirector").AddComponent<LevelDirector>();
        new GameObject("DrivingBackKey").AddComponent<DrivingBackKey>();
    }

    /// <summary>The effect player, the spot's win jingle, and an engine hum as the level's background sound.</summary>
    internal static void AddSound(HudMenuManager hud)
    {
        Kordel.Game.Sound.SoundRig.Add();
        if (ParkingManager.Current is { } spot) spot.clipSucces = Kordel.Game.Sound.SoundSynth.LevelComplete;
        var hum = new GameObject("EngineHum").AddComponent<AudioSource>(a =>
        {
            a.clip = Kordel.Game.Sound.SoundSynth.RopeWhirr;
            a.loop = true;
            a.volume = 0.25f;
            a.outputAudioMixerGroup = Kordel.Game.Sound.GameAudio.SoundGroup;
        });
        hum.Play();
        hud.BgSound = hum;
    }

    internal static void EnsureRecord()
    {
        if (PlayerDataController.Instance == null) PlayerDataTemplate.Create();
    }

    internal static GameObject Stage(PlaceLook look)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 6, -36);
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.nearClipPlane = 0.3f;
            c.farClipPlane = 320f;
            c.backgroundColor = look.Sky;
        });
        camera.AddComponent<LayerCullingScript>();
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-52f, -30f, 0f);
        light.AddComponent<Light>(l => { l.color = look.Sun; l.intensity = look.SunIntensity; });
        RenderSettings.fog = true;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
        RenderSettings.ambientLight = look.Ambient;
        return camera;
    }

    internal static CarController SpawnPlayer(LotPose start, int? vehicle = null)
    {
        var (selected, figures) = VehicleFigures.Selected();
        int n = vehicle ?? selected;
        if (vehicle is { } v && PlayerDataController.Instance?.playerData is { } r && v <= r.CarsList.Count) figures = VehicleFigures.From(r.CarsList[v - 1]);
        var car = PlayerVehicle.Create(n, figures, start);
        foreach (var w in car.wheels) w.gameObject.AddComponent<OverrideSuspension>(o => { o.suspensionDistance = 0.42f; o.overrideAfter = 0.5f; });
        return car;
    }

    private static void ResetZone(Transform root, DrivingLevel level)
    {
        // Beyond the lot's far end: a car that gets there may reset to the start.
        var zone = new GameObject("ResetZone", root);
        zone.transform.position = new Vector3(0, 1, DrivingLevelFile.LotHalf - 2);
        zone.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(DrivingLevelFile.LotHalf * 2, 2, 3); });
        zone.AddComponent<ResetbuttonOntriger>();
        _ = level;
    }

    private static void Weather(PlaceLook look, GameObject camera)
    {
        if (look.Weather == Content.Driving.Weather.Clear) return;
        var effect = new GameObject(look.Weather == Content.Driving.Weather.Snow ? "Snowfall" : "Rainfall");
        effect.AddComponent<Precipitation>(p => p.snow = look.Weather == Content.Driving.Weather.Snow);
        new GameObject("Weather").AddComponent<SnowController>(s =>
        {
            s.Camera = camera.GetComponent<Camera>();
            s.RainFallParticleSystem = effect;
        });
    }
}

/// <summary>
/// Esc in a driving level: closes the steering chooser keeping the steering in use, or opens
/// the pause screen, or closes it when open; nothing while the next scene loads.
/// </summary>
public sealed class DrivingBackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var hud = HudMenuManager.instance;
        // Once a retry or the menu is on its way, a pause would stop the clock its load waits on.
        if (hud is null || MConstants.isGameOver || hud.loading is { activeSelf: true }) return;
        // The chooser covers the pause screen: Esc must not toggle it unseen underneath.
        if (hud.ChooseControls is { activeSelf: true }) hud.ChooseControl(PlayerDataController.Instance?.playerData.SelectedControl ?? 2);
        else if (hud.PauseMenu is { activeSelf: true } pause) pause.GetComponent<PauseMenuManager>()?.Resume();
        else hud.PauseGame();
    }
}
