using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Driving;
using Kordel.Game.PlayerData;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Driving;

/// <summary>
/// The portrait loading screen: a road with a car rolling along a filling bar while the
/// environment of the current mode loads behind it.
/// </summary>
public static class LoadingScreen
{
    public static void Build()
    {
        if (PlayerDataController.Instance == null) PlayerDataTemplate.Create();
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0, 3.8f, 9.8f);
        camera.transform.LookAt(new Vector3(0, 0.9f, 0));
        camera.AddComponent<Camera>(c => { c.fieldOfView = 50; c.backgroundColor = Palette.Paper; });
        new GameObject("Light").AddComponent<Light>().transform.rotation = MathUtil.Euler(-45, -30, 0);
        var (vehicle, _) = Kordel.Game.Driving.Vehicle.VehicleFigures.Selected();
        var model = Kordel.Game.Driving.Art.VehicleModels.Build(vehicle);
        model.Root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        model.Root.AddComponent<RotateGO>(r => r.speed = 30f);
        var pad = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cylinder, "Turntable", null, Palette.WhiteLip);
        pad.transform.localScale = new Vector3(6, 0.05f, 6);

        var canvas = UIBuilder.CreateCanvas("LoadingCanvas");
        // The menus' cream and ink, and the splash's loading card, so the way into a level looks like the rest.
        var title = UIBuilder.CreateText("Title", canvas.transform, "GET READY", new Vector2(480, 80), 56, Palette.Ink, bold: true);
        UIBuilder.Place(title.Rect(), new Vector2(0.5f, 1), new Vector2(0, -140));
        title.effect = TextEffect.Shadow;
        title.effectColor = new Color(0, 0, 0, 0.10f);
        title.effectDistance = new Vector2(0, 3);
        var tip = UIBuilder.CreateText("Tip", canvas.transform, "Stop inside the spot and hold still for four seconds.", new Vector2(440, 90), 24, Palette.InkSoft, bold: true);
        UIBuilder.Place(tip.Rect(), new Vector2(0.5f, 1), new Vector2(0, -222));
        var card = Card(canvas.transform, "LoadingCard", new Vector2(400, 64), Vector2.Zero);
        UIBuilder.Place(card, new Vector2(0.5f, 0), new Vector2(0, 190));
        var track = Decor(UIBuilder.CreateImage("Bar", card.transform, new Vector2(350, 22), Palette.Paper, ImageShape.RoundedRectangle, 11));
        var fill = Decor(UIBuilder.CreateImage("Fill", track.transform, new Vector2(350, 22), Palette.Green, ImageShape.RoundedRectangle, 11));
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        new GameObject("Loader").AddComponent<LoadingPortraitLoader>(l => l.fill = fill);
    }
}

/// <summary>Fills the bar for a moment, then loads the environment of the current mode.</summary>
public sealed class LoadingPortraitLoader : Behaviour
{
    public const float Seconds = 1.5f;
    public UIImage? fill;
    private float _t;
    private bool _started;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (fill is not null) fill.fillAmount = Math.Clamp(_t / Seconds, 0, 1);
        if (_started || _t < Seconds) return;
        _started = true;
        // The ramp card comes here straight from the mode screen, past the level list: the
        // mode's selected level is the one to play, not whatever number the run last held.
        if (DrivingModes.HasLevels(MConstants.CurrentGameMode) && PlayerDataController.Instance?.playerData is { } record)
            MConstants.CurrentLevelNumber = Math.Clamp(DrivingModes.CurrentSelected(record, MConstants.CurrentGameMode), 1, MConstants.MAX_LEVELS);
        int env = MConstants.CurrentGameMode switch
        {
            MConstants.GAME_MODES.AMU => 2,
            MConstants.GAME_MODES.CLIMBING => 3,
            MConstants.GAME_MODES.AMUSEMENTPARKING => 4,
            _ => PlayerDataController.Instance?.playerData.CurrentEnvironment is int e and >= 1 and <= 4 && MConstants.CurrentGameMode != MConstants.GAME_MODES.MODERN ? e : 1,
        };
        SceneManager.LoadScene(DrivingModes.EnvironmentScene(env)!);
    }
}

/// <summary>The race tracks' menu: one button per track, and Esc quits.</summary>
public sealed class MenuManager : Behaviour
{
    public void playCarScene() => SceneManager.LoadScene(DrivingScenes.RaceTrackCar);

    public void playBikeScene() => SceneManager.LoadScene(DrivingScenes.RaceTrackBike);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
    }

    /// <summary>The two track buttons on their own canvas; returns the canvas.</summary>
    public static GameObject BuildButtons()
    {
        var go = new GameObject("RaceMenu");
        var m = go.AddComponent<MenuManager>();
        var canvas = UIBuilder.CreateCanvas("RaceMenuCanvas", 11);
        // The other screens' lipped buttons, on one line each.
        var car = Button(canvas.transform, "playCarScene", "CAR TRACK", new Vector2(176, 56), Vector2.Zero,
            new Swatch(Color.FromRgba32(0x3A, 0x8C, 0xF2), Color.FromRgba32(0x25, 0x66, 0xB8), Palette.Surface), m.playCarScene, 22);
        UIBuilder.Place(car.transform.parent!.GetComponent<UIRect>()!, new Vector2(0.5f, 1), new Vector2(-94, -118));
        var bike = Button(canvas.transform, "playBikeScene", "TWIST TRACK", new Vector2(176, 56), Vector2.Zero,
            new Swatch(Color.FromRgba32(0x8E, 0x4F, 0xE0), Color.FromRgba32(0x69, 0x36, 0xAE), Palette.Surface), m.playBikeScene, 22);
        UIBuilder.Place(bike.transform.parent!.GetComponent<UIRect>()!, new Vector2(0.5f, 1), new Vector2(94, -118));
        foreach (var b in new[] { car, bike }) b.GetComponentInChildren<UIText>()!.bestFit = true;
        return canvas.gameObject;
    }
}
