using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Behaviours;
using Kordel.Game.Driving.Hud;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Content.Driving;

/// <summary>
/// The driving HUD, pause and result screens for the 540×960 portrait window. Buttons are
/// named after the handler they call; the held controls are "SteerLeft", "SteerRight",
/// "Accelerate", "Brake" and "Nitro".
/// </summary>
public static class DrivingHudBuilder
{
    private static readonly Color Ink = Color.FromRgba32(0x1E, 0x23, 0x30);
    // Opaque: blending large HUD areas costs frames under software drawing.
    private static readonly Color Pill = new(0.12f, 0.14f, 0.2f, 1f);
    private static readonly Color Gold = Color.FromRgba32(0xFF, 0xC8, 0x32);
    private static readonly Color Green = Color.FromRgba32(0x3C, 0xC8, 0x5A);
    private static readonly Color Red = Color.FromRgba32(0xE8, 0x4A, 0x4A);
    private static readonly Color Blue = Color.FromRgba32(0x3A, 0x8C, 0xF2);
    private static readonly Color Card = Color.FromRgba32(0xFB, 0xF7, 0xF0);

    public static HudMenuManager Build(bool raceTrack = false)
    {
        var canvas = UIBuilder.CreateCanvas("DrivingCanvas", 10);
        var root = canvas.transform;
        // Built inactive so that the HUD wakes with every field already in place.
        var hudObject = new GameObject("HUD", root);
        hudObject.SetActive(false);
        hudObject.AddComponent<UIRect>().Stretch();
        var hud = hudObject.AddComponent<HudMenuManager>();
        var status = hudObject.AddComponent<HudStatus>();
        var t = hudObject.transform;

        // Top bar.
        var levelPill = UIBuilder.CreateImage("LevelPill", t, new Vector2(172, 58), Pill, ImageShape.RoundedRectangle, 29);
        UIBuilder.Place(levelPill.Rect(), new Vector2(0, 1), new Vector2(100, -50));
        hud.levelNumber = Label("LevelNumber", levelPill.transform, "Level 1", 28, Color.white, bold: true);
        UIBuilder.CreateButton("OnTestFpsEnable", levelPill.transform, "", new Vector2(172, 58), Color.clear, hud.OnTestFpsEnable);

        var timer = UIBuilder.CreateImage("Timer", t, new Vector2(96, 50), Pill, ImageShape.RoundedRectangle, 25);
        UIBuilder.Place(timer.Rect(), new Vector2(0.5f, 1), new Vector2(-17, -50));
        hud.timer = timer.gameObject;
        hud.timerText = Label("TimerText", timer.transform, "0:00", 26, Color.white, bold: true);

        var hits = UIBuilder.CreateImage("Hits", t, new Vector2(132, 58), Pill, ImageShape.RoundedRectangle, 29);
        UIBuilder.Place(hits.Rect(), new Vector2(1, 1), new Vector2(-166, -50));
        var hitsLabel = UIBuilder.CreateText("HitsLabel", hits.transform, "HITS", new Vector2(70, 50), 18, Color.white.WithAlpha(0.8f), bold: true);
        UIBuilder.Place(hitsLabel.Rect(), new Vector2(0, 0.5f), new Vector2(44, 0));
        hud.collisionCountText = UIBuilder.CreateText("CollisionCount", hits.transform, "3", new Vector2(50, 50), 32, Gold, bold: true);
        UIBuilder.Place(hud.collisionCountText.Rect(), new Vector2(1, 0.5f), new Vector2(-34, 0));

        var pause = UIBuilder.CreateButton("PauseGame", t, "", new Vector2(76, 76), Pill, hud.PauseGame);
        UIBuilder.Place(pause.Rect(), new Vector2(1, 1), new Vector2(-52, -50));
        pause.targetGraphic!.GetComponent<UIImage>()!.shape = ImageShape.Ellipse;
        for (int i = -1; i <= 1; i += 2)
        {
            var bar = UIBuilder.CreateImage("Bar", pause.transform, new Vector2(10, 30), Color.white, ImageShape.RoundedRectangle, 4);
            bar.Rect().anchoredPosition = new Vector2(i * 9, 0);
            bar.raycastTarget = false;
        }

        var info = Label("LevelInfo", t, "Drive into the yellow spot and hold it", 24, Color.white, bold: true, size: new Vector2(500, 44));
        UIBuilder.Place(info.Rect(), new Vector2(0.5f, 1), new Vector2(0, -112));
        info.effect = TextEffect.Shadow;
        hud.levelInfo = info.gameObject;
        status.hint = info.gameObject;

        var tutorial = Label("CameraTutorial", t, "Arrows or WASD to drive, Space to brake", 22, Color.white, size: new Vector2(500, 40));
        UIBuilder.Place(tutorial.Rect(), new Vector2(0.5f, 1), new Vector2(0, -146));
        tutorial.effect = TextEffect.Shadow;
        hud.CameraTutorial = tutorial.gameObject;

        // The bottom controls share one area, lifted above the bottom banner while it shows.
        var bottom = UIBuilder.CreateStretched("BottomControls", t);
        bottom.gameObject.AddComponent<BannerClearance>(c =>
        {
            c.target = bottom;
            c.playing = HouseAdArt.Drive;
        });

        // Speed and nitro.
        var speed = UIBuilder.CreateImage("Speedo", bottom.transform, new Vector2(112, 112), Pill, ImageShape.Ellipse);
        UIBuilder.Place(speed.Rect(), new Vector2(0.5f, 0), new Vector2(-40, 262));
        speed.raycastTarget = false;
        var nitroRing = UIBuilder.CreateImage("NitroRing", speed.transform, new Vector2(112, 112), Blue, ImageShape.Ring);
        nitroRing.ringThickness = 8;
        nitroRing.fillMethod = FillMethod.Radial360;
        nitroRing.fillAmount = 1f;
        nitroRing.raycastTarget = false;
        status.nitroFill = nitroRing;
        status.speedText = Label("Speed", speed.transform, "0", 42, Color.white, bold: true, size: new Vector2(110, 50));
        status.speedText.Rect().anchoredPosition = new Vector2(0, 8);
        var kmh = Label("Kmh", speed.transform, "km/h", 18, Color.white.WithAlpha(0.75f), size: new Vector2(100, 24));
        kmh.Rect().anchoredPosition = new Vector2(0, -28);

        // Parking countdown.
        var parking = UIBuilder.CreateRect("Parking", t, new Vector2(200, 200));
        UIBuilder.Place(parking, new Vector2(0.5f, 0.62f), Vector2.Zero);
        var disc = UIBuilder.CreateImage("Disc", parking.transform, new Vector2(170, 170), Pill, ImageShape.Ellipse);
        disc.raycastTarget = false;
        var ring = UIBuilder.CreateImage("Ring", parking.transform, new Vector2(170, 170), Green, ImageShape.Ring);
        ring.ringThickness = 14;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        status.parkingRing = ring;
        status.parkingText = Label("Countdown", parking.transform, "4", 64, Color.white, bold: true, size: new Vector2(120, 80));
        status.parkingText.Rect().anchoredPosition = new Vector2(0, 10);
        var holdLabel = Label("HoldLabel", parking.transform, "HOLD IT", 20, Green, bold: true, size: new Vector2(140, 30));
        holdLabel.Rect().anchoredPosition = new Vector2(0, -38);
        status.parkingPanel = parking.gameObject;
        var parkHint = Label("ParkHint", t, "", 34, Gold, bold: true, size: new Vector2(400, 50));
        UIBuilder.Place(parkHint.Rect(), new Vector2(0.5f, 0.62f), Vector2.Zero);
        parkHint.effect = TextEffect.Outline;
        status.parkHint = parkHint;
        parking.gameObject.SetActive(false);

        BuildControls(bottom.transform, hud);
        BuildAmusement(t, hud);
        BuildNotices(t, hud, raceTrack);

        var fps = Label("FpsText", t, "60 FPS", 20, Gold, bold: true, size: new Vector2(120, 30));
        UIBuilder.Place(fps.Rect(), new Vector2(0, 1), new Vector2(70, -96));
        fps.gameObject.SetActive(false);
        hud.fpsText = fps.gameObject;

        hud.PauseMenu = BuildPause(root);
        hud.gameOverMenu = BuildGameOver(root);
        hud.ChooseControls = BuildChooser(root, hud);
        hud.loading = BuildLoading(root);
        hudObject.SetActive(true);
        return hud;
    }

    private static UIText Label(string name, Transform parent, string text, float fontSize, Color color, bool bold = false, Vector2? size = null)
    {
        var l = UIBuilder.CreateText(name, parent, text, size ?? new Vector2(170, 50), fontSize, color, bold: bold);
        l.raycastTarget = false;
        return l;
    }

    private static void BuildControls(Transform t, HudMenuManager hud)
    {
        var buttons = UIBuilder.CreateStretched("SteerButtons", t).gameObject;
        HoldControl("SteerLeft", buttons.transform, new Vector2(0, 0), new Vector2(76, 104), new Vector2(116, 116), Pill, HoldRole.Left, arrow: 90f);
        HoldControl("SteerRight", buttons.transform, new Vector2(0, 0), new Vector2(202, 104), new Vector2(116, 116), Pill, HoldRole.Right, arrow: -90f);

        var wheel = UIBuilder.CreateStretched("SteerWheel", t).gameObject;
        var rim = UIBuilder.CreateImage("Wheel", wheel.transform, new Vector2(220, 220), Pill, ImageShape.Ring);
        rim.ringThickness = 26;
        UIBuilder.Place(rim.Rect(), new Vector2(0, 0), new Vector2(140, 140));
        var spoke = UIBuilder.CreateImage("Spoke", rim.transform, new Vector2(190, 22), Pill, ImageShape.RoundedRectangle, 11);
        spoke.raycastTarget = false;
        var mark = UIBuilder.CreateImage("Mark", rim.transform, new Vector2(18, 26), Gold, ImageShape.RoundedRectangle, 6);
        mark.Rect().anchoredPosition = new Vector2(0, 97);
        mark.raycastTarget = false;
        rim.gameObject.AddComponent<SteeringWheel>(w => w.knob = rim.Rect());

        DrivingControls.Buttons = buttons;
        DrivingControls.Wheel = wheel;
        DrivingControls.Apply(PlayerDataController.Instance?.playerData.SelectedControl ?? 2);

        HoldControl("Accelerate", t, new Vector2(1, 0), new Vector2(-72, 134), new Vector2(104, 184), Green, HoldRole.Gas, label: "GAS");
        HoldControl("Brake", t, new Vector2(1, 0), new Vector2(-190, 100), new Vector2(104, 116), Red, HoldRole.Brake, label: "BRAKE");
        HoldControl("Nitro", t, new Vector2(1, 0), new Vector2(-72, 288), new Vector2(88, 88), Blue, HoldRole.Nitro, label: "N2O", round: true);
    }

    private static void HoldControl(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, HoldRole role, string label = "", float? arrow = null, bool round = false)
    {
        // Opaque and without outlines: the controls cover a lot of screen, and blending it costs frames under software drawing.
        var face = UIBuilder.CreateImage(name, parent, size, color.WithAlpha(1f), round || arrow.HasValue ? ImageShape.Ellipse : ImageShape.RoundedRectangle, 22);
        UIBuilder.Place(face.Rect(), anchor, offset);
        if (arrow is { } a)
        {
            var tri = UIBuilder.CreateImage("Arrow", face.transform, size * 0.42f, Color.white, ImageShape.Triangle);
            tri.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
            tri.raycastTarget = false;
        }
        if (label.Length > 0)
        {
            Label("Label", face.transform, label, 24, Color.white, bold: true, size: new Vector2(size.X, 40));
        }
        face.gameObject.AddComponent<HoldButton>(h => { h.role = role; h.face = face; });
    }

    private static void BuildAmusement(Transform t, HudMenuManager hud)
    {
        var reset = UIBuilder.CreateButton("ResetVehicle", t, "RESET", new Vector2(110, 54), Pill, hud.ResetVehicle);
        UIBuilder.Place(reset.Rect(), new Vector2(0, 1), new Vector2(70, -170));
        reset.gameObject.SetActive(false);
        hud.resetCar = reset.gameObject;
        var glow = UIBuilder.CreateButton("ResetVehicleNow", t, "RESET!", new Vector2(120, 58), Gold, hud.ResetVehicle);
        UIBuilder.Place(glow.Rect(), new Vector2(0, 1), new Vector2(70, -170));
        glow.gameObject.SetActive(false);
        hud.animResetbtn = glow.gameObject;

        var speedButton = UIBuilder.CreateButton("SpeedMultiplier", t, "", new Vector2(130, 54), Pill, hud.SpeedMultiplier);
        UIBuilder.Place(speedButton.Rect(), new Vector2(0, 1), new Vector2(200, -170));
        string[] names = ["SLOW", "NORMAL", "FAST"];
        Color[] colors = [Color.FromRgba32(0x8F, 0xD3, 0xFF), Color.white, Gold];
        for (int i = 0; i < 3; i++)
        {
            var l = Label("Speed" + i, speedButton.transform, names[i], 22, colors[i], bold: true, size: new Vector2(120, 40));
            l.gameObject.SetActive(false);
            hud.currentSpeed.Add(l.gameObject);
        }
        // The speed button belongs to the amusement mode only.
        speedButton.gameObject.AddComponent<ModeOnly>(m => m.mode = MConstants.GAME_MODES.AMUSEMENTPARKING);
    }

    private static void BuildNotices(Transform t, HudMenuManager hud, bool raceTrack)
    {
        var wrong = Label("WrongWay", t, "WRONG WAY", 48, Red, bold: true, size: new Vector2(480, 70));
        UIBuilder.Place(wrong.Rect(), new Vector2(0.5f, 0.7f), Vector2.Zero);
        wrong.effect = TextEffect.Outline;
        wrong.gameObject.SetActive(false);
        hud.wrongWay = wrong.gameObject;
        var lap = Label("LapComplete", t, "LAP COMPLETE", 46, Gold, bold: true, size: new Vector2(480, 70));
        UIBuilder.Place(lap.Rect(), new Vector2(0.5f, 0.75f), Vector2.Zero);
        lap.effect = TextEffect.Outline;
        lap.gameObject.SetActive(false);
        hud.LapCompleteGo = lap.gameObject;
        var pos = Label("Position", t, "1/6 Pos", 26, Color.white, bold: true, size: new Vector2(160, 40));
        UIBuilder.Place(pos.Rect(), new Vector2(1, 1), new Vector2(-166, -50));
        pos.effect = TextEffect.Shadow;
        pos.gameObject.SetActive(raceTrack);
        hud.posText = [pos];
    }

    private static UIImage CardIn(Transform parent, string name, Vector2 size)
    {
        var card = UIBuilder.CreateImage(name, parent, size, Card, ImageShape.RoundedRectangle, 30);
        card.outlineColor = new Color(0, 0, 0, 0.15f);
        card.outlineWidth = 2;
        return card;
    }

    private static GameObject BuildPause(Transform root)
    {
        var panel = UIBuilder.CreatePanel("PauseMenu", root);
        panel.gameObject.SetActive(false);
        var manager = panel.gameObject.AddComponent<PauseMenuManager>();
        var card = CardIn(panel.transform, "PauseCard", new Vector2(420, 520));
        var title = Label("Title", card.transform, "PAUSED", 52, Ink, bold: true, size: new Vector2(380, 70));
        UIBuilder.Place(title.Rect(), new Vector2(0.5f, 1), new Vector2(0, -62));
        var steer = Label("SteeringLabel", card.transform, "Steering", 24, Ink.WithAlpha(0.7f), size: new Vector2(340, 34));
        UIBuilder.Place(steer.Rect(), new Vector2(0.5f, 1), new Vector2(0, -130));
        var slider = UIBuilder.CreateSlider("Sensitivity", card.transform, new Vector2(320, 44), SenstivityController.Lowest, 2f, 1f);
        UIBuilder.Place(slider.Rect(), new Vector2(0.5f, 1), new Vector2(0, -170));
        panel.gameObject.AddComponent<SenstivityController>(s => { s.slr = slider; s.pauseMenuManager = manager; });
        var resume = UIBuilder.CreateButton("Resume", card.transform, "RESUME", new Vector2(300, 76), Green, manager.Resume);
        UIBuilder.Place(resume.Rect(), new Vector2(0.5f, 1), new Vector2(0, -260));
        var retry = UIBuilder.CreateButton("Retry", card.transform, "RETRY", new Vector2(300, 76), Gold, manager.Retry);
        UIBuilder.Place(retry.Rect(), new Vector2(0.5f, 1), new Vector2(0, -352));
        var menu = UIBuilder.CreateButton("Continue", card.transform, "MENU", new Vector2(300, 76), Blue, manager.Continue);
        UIBuilder.Place(menu.Rect(), new Vector2(0.5f, 1), new Vector2(0, -444));
        return panel.gameObject;
    }

    private static GameObject BuildGameOver(Transform root)
    {
        var screen = UIBuilder.CreatePanel("GameOverScreen", root, new Color(0.04f, 0.06f, 0.1f, 0.55f));
        screen.gameObject.SetActive(false);
        var m = screen.gameObject.AddComponent<GameOverMenuManager>();
        var card = CardIn(screen.transform, "GameOverMenu", new Vector2(460, 640));
        m.GameOverMenu = card.gameObject;

        var win = UIBuilder.CreateImage("WinImage", card.transform, new Vector2(150, 150), Gold, ImageShape.Ellipse);
        UIBuilder.Place(win.Rect(), new Vector2(0.5f, 1), new Vector2(0, -20));
        var rim = UIBuilder.CreateImage("Rim", win.transform, new Vector2(124, 124), Color.white, ImageShape.Ring);
        rim.ringThickness = 8;
        rim.raycastTarget = false;
        Label("P", win.transform, "P", 76, Color.white, bold: true, size: new Vector2(100, 90));
        m.winImage = win.gameObject;
        var lose = UIBuilder.CreateImage("LoseImage", card.transform, new Vector2(150, 150), Red, ImageShape.Ellipse);
        UIBuilder.Place(lose.Rect(), new Vector2(0.5f, 1), new Vector2(0, -20));
        Label("X", lose.transform, "X", 80, Color.white, bold: true, size: new Vector2(100, 100));
        m.loseImage = lose.gameObject;

        var complete = UIBuilder.CreateStretched("CompleteUI", card.transform).gameObject;
        var ct = Label("Title", complete.transform, "PARKED!", 54, Green, bold: true, size: new Vector2(420, 70));
        UIBuilder.Place(ct.Rect(), new Vector2(0.5f, 1), new Vector2(0, -150));
        var next = UIBuilder.CreateButton("NextLevel", complete.transform, "NEXT LEVEL", new Vector2(340, 84), Green, m.NextLevel);
        UIBuilder.Place(next.Rect(), new Vector2(0.5f, 0), new Vector2(0, 196));
        m.CompleteUI = complete;
        var fail = UIBuilder.CreateStretched("FailUI", card.transform).gameObject;
        var ft = Label("Title", fail.transform, "LEVEL FAILED", 48, Red, bold: true, size: new Vector2(420, 70));
        UIBuilder.Place(ft.Rect(), new Vector2(0.5f, 1), new Vector2(0, -150));
        m.FailUI = fail;

        // Rewards: coins, cash and experience.
        string[] what = ["COINS", "CASH", "XP"];
        Color[] tint = [Gold, Green, Blue];
        for (int i = 0; i < 3; i++)
        {
            var row = UIBuilder.CreateImage("Reward" + what[i], card.transform, new Vector2(360, 50), tint[i].WithAlpha(0.16f), ImageShape.RoundedRectangle, 25);
            UIBuilder.Place(row.Rect(), new Vector2(0.5f, 1), new Vector2(0, -232 - i * 60));
            var dot = UIBuilder.CreateImage("Icon", row.transform, new Vector2(34, 34), tint[i], ImageShape.Ellipse);
            UIBuilder.Place(dot.Rect(), new Vector2(0, 0.5f), new Vector2(30, 0));
            var name = UIBuilder.CreateText("Name", row.transform, what[i], new Vector2(120, 40), 22, Ink.WithAlpha(0.75f), TextAnchor.MiddleLeft, bold: true);
            UIBuilder.Place(name.Rect(), new Vector2(0, 0.5f), new Vector2(120, 0));
            var value = UIBuilder.CreateText("Value", row.transform, "0", new Vector2(150, 40), 28, Ink, TextAnchor.MiddleRight, bold: true);
            UIBuilder.Place(value.Rect(), new Vector2(1, 0.5f), new Vector2(-90, 0));
            if (i == 0) m.goldReward = value;
            else if (i == 1) m.cashText = value;
            else m.xpText = value;
        }
        var retry = UIBuilder.CreateButton("Retry", card.transform, "RETRY", new Vector2(160, 70), Gold, m.Retry);
        UIBuilder.Place(retry.Rect(), new Vector2(0.5f, 0), new Vector2(-90, 100));
        var menu = UIBuilder.CreateButton("Continue", card.transform, "MENU", new Vector2(160, 70), Blue, m.Continue);
        UIBuilder.Place(menu.Rect(), new Vector2(0.5f, 0), new Vector2(90, 100));
        var skip = UIBuilder.CreateButton("skipButtonClick", card.transform, "SKIP LEVEL  3000", new Vector2(340, 60), Color.FromRgba32(0x8E, 0x4F, 0xE0), m.skipButtonClick);
        UIBuilder.Place(skip.Rect(), new Vector2(0.5f, 0), new Vector2(0, 196));
        skip.gameObject.SetActive(false);
        m.skipButton = skip.gameObject;

        m.ViewAdvertisment = Notice(screen.transform, "ViewAdvertisment", "An ad is about to play…", []);
        m.SkipUI = Notice(screen.transform, "SkipUI", "Skip this level for 3000 coins?",
            [("skipLevelYesClick", "SKIP", Green, m.skipLevelYesClick), ("skipLevelNoClick", "NO", Red, m.skipLevelNoClick)]);
        m.RateUsUI = Notice(screen.transform, "RateUsUI", "Enjoying the drive? Rate us!",
            [("RateUSURL", "RATE", Green, m.RateUSURL), ("NeverShoRateUS", "NEVER", Red, m.NeverShoRateUS), ("closeRateUs", "LATER", Blue, m.closeRateUs)]);
        m.ModeCompleteUI = Notice(screen.transform, "ModeCompleteUI", "Every level of this mode is done!",
            [("ModeCompleteMenu", "MENU", Blue, m.Continue)]);
        return screen.gameObject;
    }

    private static GameObject Notice(Transform parent, string name, string text, (string name, string label, Color color, Action click)[] buttons)
    {
        var panel = UIBuilder.CreatePanel(name, parent, new Color(0.04f, 0.06f, 0.1f, 0.6f));
        var card = CardIn(panel.transform, "Card", new Vector2(440, 300));
        var l = Label("Text", card.transform, text, 32, Ink, bold: true, size: new Vector2(380, 120));
        UIBuilder.Place(l.Rect(), new Vector2(0.5f, 1), new Vector2(0, -90));
        float w = buttons.Length > 2 ? 124 : 170;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = UIBuilder.CreateButton(b.name, card.transform, b.label, new Vector2(w, 70), b.color, b.click);
            float x = (i - (buttons.Length - 1) / 2f) * (w + 12);
            UIBuilder.Place(button.Rect(), new Vector2(0.5f, 0), new Vector2(x, 70));
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject BuildChooser(Transform root, HudMenuManager hud)
    {
        var panel = UIBuilder.CreatePanel("ChooseControls", root);
        var card = CardIn(panel.transform, "Card", new Vector2(440, 320));
        var l = Label("Text", card.transform, "How do you want to steer?", 32, Ink, bold: true, size: new Vector2(400, 90));
        UIBuilder.Place(l.Rect(), new Vector2(0.5f, 1), new Vector2(0, -70));
        var b = UIBuilder.CreateButton("ChooseControlButtons", card.transform, "BUTTONS", new Vector2(180, 80), Blue, () => hud.ChooseControl(2));
        UIBuilder.Place(b.Rect(), new Vector2(0.5f, 0), new Vector2(-100, 80));
        var w = UIBuilder.CreateButton("ChooseControlWheel", card.transform, "WHEEL", new Vector2(180, 80), Green, () => hud.ChooseControl(1));
        UIBuilder.Place(w.Rect(), new Vector2(0.5f, 0), new Vector2(100, 80));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject BuildLoading(Transform root)
    {
        var panel = UIBuilder.CreatePanel("Loading", root, Color.FromRgba32(0x14, 0x1A, 0x28));
        var l = Label("Text", panel.transform, "LOADING…", 44, Color.white, bold: true, size: new Vector2(400, 70));
        l.gameObject.AddComponent<BlinkText>(bt => bt.flashingText = l);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

internal static class UIRectOf
{
    public static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;
}

/// <summary>Hides its object outside one driving mode.</summary>
public sealed class ModeOnly : Behaviour
{
    public MConstants.GAME_MODES mode;

    protected override void Awake()
    {
        if (MConstants.CurrentGameMode != mode) gameObject.SetActive(false);
    }
}
