/*
 * Builds the driving scene's UI tree in code and wires it to its controllers. Build makes a canvas
 * and an inactive HUD object, fills the fields of HudMenuManager and HudStatus as it creates
 * widgets, then hangs the pause, result, chooser and loading screens beside the HUD and activates
 * the HUD last. Positions are offsets from an anchor given as a fraction of the parent, with y
 * pointing up. Siblings made later draw over earlier ones, so call order is also stacking order.
 * The two steering groups go into the static DrivingControls, where a later build replaces them.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Behaviours;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using static Kordel.Game.GameUI.GameSceneUi;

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
    /// <summary>
    /// Pill's tint, but see-through; it is used for the two thin hint strips, where there is little
    /// area to blend.
    /// </summary>
    private static readonly Color HintBack = new(0.12f, 0.14f, 0.2f, 0.62f);
    private static readonly Color Gold = Color.FromRgba32(0xFF, 0xC8, 0x32);
    private static readonly Color Green = Color.FromRgba32(0x3C, 0xC8, 0x5A);
    private static readonly Color Red = Color.FromRgba32(0xE8, 0x4A, 0x4A);
    private static readonly Color Blue = Color.FromRgba32(0x3A, 0x8C, 0xF2);

    /// <summary>
    /// Makes a new canvas on each call and returns the HUD's manager, already awake. raceTrack
    /// decides just one thing here, whether the position pill starts visible; the rest of the tree
    /// is the same either way.
    /// </summary>
    public static HudMenuManager Build(bool raceTrack = false)
    {
        var canvas = UIBuilder.CreateCanvas("DrivingCanvas", 10);
        var root = canvas.transform;
        // Built inactive so that the HUD wakes with every field already in place.
        var hudObject = new GameObject("HUD", root);
        // Children added from here on wait with it until the SetActive(true) near the end, so a
        // component placed under the HUD may still be given its fields after it is added.
        hudObject.SetActive(false);
        hudObject.AddComponent<UIRect>().Stretch();
        var hud = hudObject.AddComponent<HudMenuManager>();
        // The manager holds panels and button handlers, while this second component gets the
        // gauges and the parking display; both must be filled before the HUD is activated.
        var status = hudObject.AddComponent<HudStatus>();
        var t = hudObject.transform;

        // Top bar.
        var levelPill = UIBuilder.CreateImage("LevelPill", t, new Vector2(172, 58), Pill, ImageShape.RoundedRectangle, 29);
        UIBuilder.Place(levelPill.Rect(), new Vector2(0, 1), new Vector2(100, -50));
        hud.levelNumber = Label("LevelNumber", levelPill.transform, "Level 1", 28, Color.white, bold: true);
        // An unseen button the size of the pill, laid over the level number: pressing the number
        // calls OnTestFpsEnable. The label beneath does not catch presses.
        UIBuilder.CreateButton("OnTestFpsEnable", levelPill.transform, "", new Vector2(172, 58), Color.clear, hud.OnTestFpsEnable);

        var timer = UIBuilder.CreateImage("Timer", t, new Vector2(96, 50), Pill, ImageShape.RoundedRectangle, 25);
        // Set 17 left of centre to fit between its neighbours: on a 540 wide window it spans 205
        // to 301, the level pill ends at 186 and the hits pill starts at 308.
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
        // Turns the button's square 76×76 face into a circle. The face must be a UIImage; with any
        // other graphic this throws and leaves the HUD half built.
        pause.targetGraphic!.GetComponent<UIImage>()!.shape = ImageShape.Ellipse;
        // Runs for i = -1 and 1 and so draws the pause sign: two bars 10 wide centred at -9 and 9,
        // with a gap of 8 between them. They ignore presses so that the button beneath gets them.
        for (int i = -1; i <= 1; i += 2)
        {
            var bar = UIBuilder.CreateImage("Bar", pause.transform, new Vector2(10, 30), Color.white, ImageShape.RoundedRectangle, 4);
            bar.Rect().anchoredPosition = new Vector2(i * 9, 0);
            bar.raycastTarget = false;
        }

        // The hints sit on small dark pills so that they read over a bright sky or snow.
        var infoBack = UIBuilder.CreateImage("LevelInfo", t, new Vector2(470, 40), HintBack, ImageShape.RoundedRectangle, 20);
        UIBuilder.Place(infoBack.Rect(), new Vector2(0.5f, 1), new Vector2(0, -110));
        infoBack.raycastTarget = false;
        Label("Text", infoBack.transform, "Drive into the yellow spot and hold it", 24, Color.white, bold: true, size: new Vector2(460, 40));
        // The manager and the status component hold this same object, so when either one shows or
        // hides it, the other is affected too.
        hud.levelInfo = infoBack.gameObject;
        status.hint = infoBack.gameObject;

        var tutorialBack = UIBuilder.CreateImage("CameraTutorial", t, new Vector2(430, 34), HintBack, ImageShape.RoundedRectangle, 17);
        // Stacks just under the level hint: that strip ends 130 below the top edge and this one,
        // 34 high and centred at 152, begins at 135.
        UIBuilder.Place(tutorialBack.Rect(), new Vector2(0.5f, 1), new Vector2(0, -152));
        tutorialBack.raycastTarget = false;
        Label("Text", tutorialBack.transform, "Arrows or WASD to drive, Space to brake", 21, Color.white.WithAlpha(0.9f), size: new Vector2(420, 34));
        hud.CameraTutorial = tutorialBack.gameObject;

        // The bottom controls share one area, lifted above the bottom banner while it shows.
        var bottom = UIBuilder.CreateStretched("BottomControls", t);
        // A new control near the lower edge must be parented to bottom rather than to t, or it
        // stays behind when this area is lifted.
        bottom.gameObject.AddComponent<BannerClearance>(c =>
        {
            c.target = bottom;
            c.playing = HouseAdArt.Drive;
        });

        // Speed and nitro.
        var speed = UIBuilder.CreateImage("Speedo", bottom.transform, new Vector2(112, 112), Pill, ImageShape.Ellipse);
        // Sits close above the steering wheel without touching it: the centres (76, 300) and (140,
        // 140) are about 172 apart, and the radii 56 and 110 add up to 166.
        UIBuilder.Place(speed.Rect(), new Vector2(0, 0), new Vector2(76, 300));
        speed.raycastTarget = false;
        var nitroRing = UIBuilder.CreateImage("NitroRing", speed.transform, new Vector2(112, 112), Blue, ImageShape.Ring);
        nitroRing.ringThickness = 8;
        // The ring is drawn as an arc of fillAmount turns, so 1 is the closed ring it starts with
        // and 0.25 would be a quarter. It is as large as the disc, which puts it on the disc's
        // edge.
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
        // Shares the countdown's spot but is not inside its panel, so it can show while the panel
        // is hidden. Unlike the panel, it is left active.
        var parkHint = Label("ParkHint", t, "", 34, Gold, bold: true, size: new Vector2(400, 50));
        UIBuilder.Place(parkHint.Rect(), new Vector2(0.5f, 0.62f), Vector2.Zero);
        parkHint.effect = TextEffect.Outline;
        status.parkHint = parkHint;
        parking.gameObject.SetActive(false);

        // These go in before the notices, so a notice that overlaps a control is drawn on top of
        // it.
        BuildControls(bottom.transform, hud);
        BuildAmusement(t, hud);
        BuildNotices(t, hud, raceTrack);

        var fps = Label("FpsText", t, "60 FPS", 20, Gold, bold: true, size: new Vector2(120, 30));
        UIBuilder.Place(fps.Rect(), new Vector2(0, 1), new Vector2(70, -96));
        // Starts hidden; the manager gets the whole object, not the text, so that it can switch it
        // on.
        fps.gameObject.SetActive(false);
        hud.fpsText = fps.gameObject;

        // The four screens are siblings of the HUD, not children: they draw over it, and switching
        // the HUD off does not take them along. They are assigned before the HUD wakes, so its
        // manager finds them in place.
        hud.PauseMenu = BuildPause(root);
        hud.gameOverMenu = BuildGameOver(root);
        hud.ChooseControls = BuildChooser(root, hud);
        hud.loading = BuildLoading(root);
        // Wakes the HUD and its active children. ModeOnly makes its decision at this moment, so
        // MConstants.CurrentGameMode must be set before Build is called.
        hudObject.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Makes text that lets presses through, so it can lie on a button or hold control without
    /// blocking it. The size is nullable because a Vector2 value such as 170×50 cannot be a default
    /// argument; null selects that size.
    /// </summary>
    private static UIText Label(string name, Transform parent, string text, float fontSize, Color color, bool bold = false, Vector2? size = null)
    {
        var l = UIBuilder.CreateText(name, parent, text, size ?? new Vector2(170, 50), fontSize, color, bold: bold);
        l.raycastTarget = false;
        return l;
    }

    /// <summary>
    /// Builds both ways of steering and lets DrivingControls choose between them; the pedals and
    /// nitro belong to neither group and so stay whichever is chosen.
    /// </summary>
    private static void BuildControls(Transform t, HudMenuManager hud)
    {
        var buttons = UIBuilder.CreateStretched("SteerButtons", t).gameObject;
        // With y up, a turn of +90 degrees about z points an upward shape to the left, and -90 to
        // the right. The two faces span 18 to 134 and 144 to 260, so a gap of 10 separates them.
        HoldControl("SteerLeft", buttons.transform, new Vector2(0, 0), new Vector2(76, 104), new Vector2(116, 116), Pill, HoldRole.Left, arrow: 90f);
        HoldControl("SteerRight", buttons.transform, new Vector2(0, 0), new Vector2(202, 104), new Vector2(116, 116), Pill, HoldRole.Right, arrow: -90f);

        var wheel = UIBuilder.CreateStretched("SteerWheel", t).gameObject;
        var rim = UIBuilder.CreateImage("Wheel", wheel.transform, new Vector2(220, 220), Pill, ImageShape.Ring);
        rim.ringThickness = 26;
        // Covers 30 to 250 both ways, the same corner as the steer buttons, so the two groups
        // would overlap if both were active.
        UIBuilder.Place(rim.Rect(), new Vector2(0, 0), new Vector2(140, 140));
        var spoke = UIBuilder.CreateImage("Spoke", rim.transform, new Vector2(190, 22), Pill, ImageShape.RoundedRectangle, 11);
        spoke.raycastTarget = false;
        var mark = UIBuilder.CreateImage("Mark", rim.transform, new Vector2(18, 26), Gold, ImageShape.RoundedRectangle, 6);
        // Centres the mark in the rim's band: the outer radius is 110 and the band 26 thick, so
        // its middle lies at 110 - 13 = 97, and the mark's height of 26 fills it.
        mark.Rect().anchoredPosition = new Vector2(0, 97);
        mark.raycastTarget = false;
        // The spoke and mark are children of the rim, so turning the knob rect carries them round.
        // They ignore presses, which leaves the rim as the part to grab.
        rim.gameObject.AddComponent<SteeringWheel>(w => w.knob = rim.Rect());

        DrivingControls.Buttons = buttons;
        DrivingControls.Wheel = wheel;
        // Needs Buttons and Wheel to be stored first, since it chooses between them. With no
        // PlayerDataController instance it falls back to 2, the value the chooser passes for
        // buttons; 1 stands for the wheel.
        DrivingControls.Apply(PlayerDataController.Instance?.playerData.SelectedControl ?? 2);

        // Gas and brake differ in height but share a lower edge at 42: 134 - 184/2 and 100 -
        // 116/2. Nitro starts at 244, clear of the gas pedal's top at 226.
        HoldControl("Accelerate", t, new Vector2(1, 0), new Vector2(-72, 134), new Vector2(104, 184), Green, HoldRole.Gas, label: "GAS");
        HoldControl("Brake", t, new Vector2(1, 0), new Vector2(-190, 100), new Vector2(104, 116), Red, HoldRole.Brake, label: "BRAKE");
        HoldControl("Nitro", t, new Vector2(1, 0), new Vector2(-72, 288), new Vector2(88, 88), Blue, HoldRole.Nitro, label: "N2O", round: true);
    }

    /// <summary>
    /// Makes one held control: a face that takes the touches, with an optional arrow and label on
    /// top that ignore them. A control with an arrow is elliptical even when round is not set; the
    /// others get rounded corners.
    /// </summary>
    private static void HoldControl(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, HoldRole role, string label = "", float? arrow = null, bool round = false)
    {
        // Opaque and without outlines: the controls cover a lot of screen, and blending it costs frames under software drawing.
        var face = UIBuilder.CreateImage(name, parent, size, color.WithAlpha(1f), round || arrow.HasValue ? ImageShape.Ellipse : ImageShape.RoundedRectangle, 22);
        UIBuilder.Place(face.Rect(), anchor, offset);
        // Tests for a value being present, not for a non-zero one, so an arrow of 0 degrees would
        // still be drawn, unturned.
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

    /// <summary>
    /// Adds the two reset buttons and the speed button; the resets start hidden, and the manager
    /// holds each in a field of its own.
    /// </summary>
    private static void BuildAmusement(Transform t, HudMenuManager hud)
    {
        var reset = UIBuilder.CreateButton("ResetVehicle", t, "RESET", new Vector2(110, 54), Pill, hud.ResetVehicle);
        UIBuilder.Place(reset.Rect(), new Vector2(0, 1), new Vector2(70, -206));
        reset.gameObject.SetActive(false);
        hud.resetCar = reset.gameObject;
        // Takes the same spot and handler as the plain reset button. It is slightly larger and
        // made later, so it covers the plain one if both are shown.
        var glow = UIBuilder.CreateButton("ResetVehicleNow", t, "RESET!", new Vector2(120, 58), Gold, hud.ResetVehicle);
        UIBuilder.Place(glow.Rect(), new Vector2(0, 1), new Vector2(70, -206));
        glow.gameObject.SetActive(false);
        hud.animResetbtn = glow.gameObject;

        var speedButton = UIBuilder.CreateButton("SpeedMultiplier", t, "", new Vector2(130, 54), Pill, hud.SpeedMultiplier);
        UIBuilder.Place(speedButton.Rect(), new Vector2(0, 1), new Vector2(200, -206));
        string[] names = ["SLOW", "NORMAL", "FAST"];
        Color[] colors = [Color.FromRgba32(0x8F, 0xD3, 0xFF), Color.white, Gold];
        // Stacks three hidden labels in one place. The position in currentSpeed is the only link
        // to the speed, 0 slow, 1 normal and 2 fast, so names and colors must keep that order.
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
        // On a dark pill in the hits' place (a race counts no hits), so that it reads over the sky.
        var posPill = UIBuilder.CreateImage("PositionPill", t, new Vector2(132, 58), Pill, ImageShape.RoundedRectangle, 29);
        UIBuilder.Place(posPill.Rect(), new Vector2(1, 1), new Vector2(-166, -50));
        posPill.raycastTarget = false;
        // Outside a race the pill is hidden rather than left out, so posText below still gets a
        // real label.
        posPill.gameObject.SetActive(raceTrack);
        var pos = Label("Position", posPill.transform, "1/6 Pos", 26, Color.white, bold: true, size: new Vector2(120, 50));
        pos.bestFit = true;
        hud.posText = [pos];
    }

    // The pause, result and notice cards share the rope and pair screens' cards, ribbons and buttons.
    private static readonly Swatch GoldButton = new(Palette.Gold, Palette.GoldDark, Palette.Surface);

    /// <summary>
    /// Climbs one level from what Button returns, so callers get the enclosing object; the skip
    /// offer is hidden through it. The handler string becomes the name while click is what runs, so
    /// the two have to be kept in step by hand.
    /// </summary>
    private static UIRect KitButton(Transform parent, string handler, string label, Vector2 size, Vector2 at, Swatch swatch, Action click, float fontSize = 30)
        => Button(parent, handler, label, size, at, swatch, click, fontSize).transform.parent!.GetComponent<UIRect>()!;

    private static GameObject BuildPause(Transform root)
    {
        var panel = Backdrop(root, "PauseMenu");
        // Hidden before the components go on, so that they wake when the panel is first shown,
        // with the slider and manager already assigned.
        panel.gameObject.SetActive(false);
        var manager = panel.gameObject.AddComponent<PauseMenuManager>();
        var card = Card(panel.transform, "PauseCard", new Vector2(420, 500), Vector2.Zero);
        Ribbon(card, "PAUSED", Palette.Lavender, Palette.LavenderLip);
        Text(card.transform, "SteeringLabel", "Steering", new Vector2(340, 34), new Vector2(0, 148), 24, Palette.InkSoft, bold: true);
        var slider = UIBuilder.CreateSlider("Sensitivity", card.transform, new Vector2(320, 44), SenstivityController.Lowest, SenstivityController.Highest, 1f);
        slider.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, 104);
        // The recolouring is cosmetic, so a slider without a fill image just keeps its own
        // colours.
        if (slider.fillRect?.GetComponent<UIImage>() is { } fill) fill.color = Palette.Lavender;
        panel.gameObject.AddComponent<SenstivityController>(s => { s.slr = slider; s.pauseMenuManager = manager; });
        var size = new Vector2(320, 76);
        // The three buttons stand 98 apart, at 12, -86 and -184, which leaves 22 between them; the
        // last ends at -222, inside the card's lower edge at -250.
        KitButton(card.transform, "Resume", "RESUME", size, new Vector2(0, 12), Palette.GreenButton, manager.Resume);
        KitButton(card.transform, "Retry", "RETRY", size, new Vector2(0, -86), Palette.CoralButton, manager.Retry);
        KitButton(card.transform, "Continue", "MENU", size, new Vector2(0, -184), Palette.SlateButton, manager.Continue);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds one card for both outcomes. The parts that differ, the ribbon groups and the round
    /// images, share the same places and are all left active under the hidden screen; the manager
    /// gets each in its own field to choose between.
    /// </summary>
    private static GameObject BuildGameOver(Transform root)
    {
        var screen = Backdrop(root, "GameOverScreen");
        screen.gameObject.SetActive(false);
        var m = screen.gameObject.AddComponent<GameOverMenuManager>();
        var cardSize = new Vector2(460, 620);
        var card = Card(screen.transform, "GameOverMenu", cardSize, new Vector2(0, 10));
        m.GameOverMenu = card.gameObject;

        // As large as the card and centred on it, so offsets inside this group, and inside FailUI,
        // mean the same as offsets on the card itself.
        var complete = UIBuilder.CreateRect("CompleteUI", card.transform, cardSize);
        Ribbon(complete, "PARKED!", Palette.Green, Palette.GreenLip, 340);
        KitButton(complete.transform, "NextLevel", "NEXT LEVEL", new Vector2(340, 80), new Vector2(0, -126), Palette.GreenButton, m.NextLevel, 32);
        m.CompleteUI = complete.gameObject;
        var fail = UIBuilder.CreateRect("FailUI", card.transform, cardSize);
        Ribbon(fail, "LEVEL FAILED", Palette.Coral, Palette.CoralLip, 340);
        // Fills the place the won card gives NEXT LEVEL; the skip offer, drawn later, covers it when it shows.
        var again = Text(fail.transform, "TryAgain", "Don't give up, try it again!", new Vector2(360, 50), new Vector2(0, -126), 24, Palette.InkSoft, bold: true);
        again.raycastTarget = false;
        m.FailUI = fail.gameObject;

        var win = Decor(UIBuilder.CreateImage("WinImage", card.transform, new Vector2(130, 130), Palette.Gold, ImageShape.Ellipse));
        win.rectTransform.anchoredPosition = new Vector2(0, 182);
        var rim = Decor(UIBuilder.CreateImage("Rim", win.transform, new Vector2(110, 110), Palette.GoldDark, ImageShape.Ring));
        rim.ringThickness = 5;
        var p = Text(win.transform, "P", "P", new Vector2(100, 90), new Vector2(0, -2), 66, Palette.Surface, bold: true);
        p.effect = TextEffect.Shadow;
        p.effectColor = new Color(0, 0, 0, 0.2f);
        p.effectDistance = new Vector2(0, 3);
        m.winImage = win.gameObject;
        var lose = Decor(UIBuilder.CreateImage("LoseImage", card.transform, new Vector2(130, 130), Palette.Coral, ImageShape.Ellipse));
        lose.rectTransform.anchoredPosition = new Vector2(0, 182);
        var loseRim = Decor(UIBuilder.CreateImage("Rim", lose.transform, new Vector2(110, 110), Palette.CoralLip, ImageShape.Ring));
        loseRim.ringThickness = 5;
        Text(lose.transform, "X", "X", new Vector2(100, 100), new Vector2(0, -2), 66, Palette.Surface, bold: true);
        m.loseImage = lose.gameObject;

        // Rewards: coins, cash and experience, each with its own mark.
        string[] what = ["COINS", "CASH", "XP"];
        // Rows land at 76, 16 and -44, each 50 high with a gap of 10. The index also picks the
        // icon and the manager's text field, so reordering the names means reordering both chains
        // of ifs.
        for (int i = 0; i < 3; i++)
        {
            var row = Decor(UIBuilder.CreateImage("Reward" + what[i], card.transform, new Vector2(360, 50), Palette.Paper, ImageShape.RoundedRectangle, 22));
            row.rectTransform.anchoredPosition = new Vector2(0, 76 - i * 60);
            var mark = UIBuilder.CreateRect("Icon", row.transform, new Vector2(34), new Vector2(-146, 0));
            if (i == 0) Coin(mark.transform, "Coin", 34, Vector2.Zero);
            else if (i == 1) HubIcons.Banknote(mark.transform, 34, Palette.Green, Palette.Paper);
            else HubIcons.Star(mark.transform, 32, Palette.Lavender, Palette.Paper);
            Text(row.transform, "Name", what[i], new Vector2(150, 40), new Vector2(-36, 0), 22, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
            var value = Text(row.transform, "Value", "0", new Vector2(150, 40), new Vector2(90, 0), 28, Palette.Ink, bold: true, TextAnchor.MiddleRight);
            if (i == 0) m.goldReward = value;
            else if (i == 1) m.cashText = value;
            else m.xpText = value;
        }
        KitButton(card.transform, "Retry", "RETRY", new Vector2(164, 70), new Vector2(-90, -228), Palette.CoralButton, m.Retry, 28);
        KitButton(card.transform, "Continue", "MENU", new Vector2(164, 70), new Vector2(90, -228), Palette.SlateButton, m.Continue, 28);
        // The 3000 here and in the SkipUI question are plain text, not read from a price, so both
        // must be edited if the cost changes.
        var skip = KitButton(card.transform, "skipButtonClick", "SKIP LEVEL  3000", new Vector2(340, 66), new Vector2(0, -126), Palette.LavenderButton, m.skipButtonClick, 26);
        skip.gameObject.SetActive(false);
        m.skipButton = skip.gameObject;

        // The notices are children of the screen, added after the card: they cover it when shown
        // and vanish with the screen. This one has neither badge nor buttons, so it shows the
        // spinner and nothing on it can be pressed.
        m.ViewAdvertisment = Notice(screen.transform, "ViewAdvertisment", "VIDEO", Palette.Slate, Palette.SlateLip, null, "An ad is about to play…", []);
        m.SkipUI = Notice(screen.transform, "SkipUI", "SKIP LEVEL?", Palette.Lavender, Palette.LavenderLip, (b, s) => Coin(b, "Coin", s, Vector2.Zero), "Skip this level for 3000 coins?",
            [("skipLevelYesClick", "SKIP", Palette.GreenButton, m.skipLevelYesClick), ("skipLevelNoClick", "NO", Palette.CoralButton, m.skipLevelNoClick)]);
        m.RateUsUI = Notice(screen.transform, "RateUsUI", "RATE US", Palette.Gold, Palette.GoldDark, (b, s) => HubIcons.Star(b, s, Palette.Gold, Palette.Paper), "Enjoying the drive? Rate us!",
            [("RateUSURL", "RATE", Palette.GreenButton, m.RateUSURL), ("NeverShoRateUS", "NEVER", Palette.CoralButton, m.NeverShoRateUS), ("closeRateUs", "LATER", Palette.SlateButton, m.closeRateUs)]);
        // The button's name is not its handler's: it runs Continue, as the card's MENU button
        // does.
        m.ModeCompleteUI = Notice(screen.transform, "ModeCompleteUI", "ALL DONE!", Palette.Green, Palette.GreenLip, (b, s) => HubIcons.Trophy(b, s, Palette.Gold, Palette.Paper), "Every level of this mode is done!",
            [("ModeCompleteMenu", "MENU", Palette.SlateButton, m.Continue)]);
        return screen.gameObject;
    }

    // A notice card in the hub pop-ups' style: a titled ribbon, a round badge (a spinner while
    // nothing can be pressed), the message and a row of buttons.
    private static GameObject Notice(Transform parent, string name, string title, Color face, Color lip, Action<Transform, float>? badge, string text,
        (string name, string label, Swatch swatch, Action click)[] buttons)
    {
        var panel = Backdrop(parent, name);
        var card = Card(panel.transform, "Card", new Vector2(440, 380), Vector2.Zero);
        Ribbon(card, title, face, lip, 340);
        var halo = Decor(UIBuilder.CreateImage("Badge", card.transform, new Vector2(110), Palette.Paper, ImageShape.Ellipse));
        halo.rectTransform.anchoredPosition = new Vector2(0, 70);
        if (badge is not null) badge(halo.transform, 62);
        else
        {
            var spin = UIBuilder.CreateRect("Spinner", halo.transform, new Vector2(64), Vector2.Zero);
            HubIcons.Spinner(spin.transform, 64, Palette.Coral, Palette.Paper);
            spin.gameObject.AddComponent<RotateGO>(r => r.speed = -240f);
        }
        // With buttons the message is raised to -36, so its box ends at -71, above the button tops
        // at -89. Without them it drops to -60 to use the free space.
        var message = Text(card.transform, "Text", text, new Vector2(390, 70), new Vector2(0, buttons.Length > 0 ? -36 : -60), 25, Palette.Ink, bold: true);
        message.bestFit = true;
        // Three buttons at 170 would need 534 with their gaps, more than the card's 440; at 122
        // they need 390. Four would need 524, so a row holds at most three.
        float w = buttons.Length > 2 ? 122 : 170;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Centres the row for any count: three buttons land at -134, 0 and 134, two at -91 and
            // 91, and one at 0.
            float x = (i - (buttons.Length - 1) / 2f) * (w + 12);
            KitButton(card.transform, b.name, b.label, new Vector2(w, 70), new Vector2(x, -124), b.swatch, b.click, w < 130 ? 24 : 28);
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Has no manager of its own; its buttons call back into the HUD's. The values 2 for buttons
    /// and 1 for the wheel must match what SelectedControl stores, because BuildControls applies
    /// that value on the next build.
    /// </summary>
    private static GameObject BuildChooser(Transform root, HudMenuManager hud)
    {
        var panel = Backdrop(root, "ChooseControls");
        var card = Card(panel.transform, "Card", new Vector2(440, 320), Vector2.Zero);
        Ribbon(card, "CONTROLS", Palette.Lavender, Palette.LavenderLip, 300);
        Text(card.transform, "Text", "How do you want to steer?", new Vector2(400, 90), new Vector2(0, 40), 30, Palette.Ink, bold: true);
        KitButton(card.transform, "ChooseControlButtons", "BUTTONS", new Vector2(180, 80), new Vector2(-100, -76), Palette.LavenderButton, () => hud.ChooseControl(2), 28);
        KitButton(card.transform, "ChooseControlWheel", "WHEEL", new Vector2(180, 80), new Vector2(100, -76), Palette.GreenButton, () => hud.ChooseControl(1), 28);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// The last screen to be built, so it covers the HUD and the other screens. It has no buttons;
    /// hud.loading is the handle for showing it.
    /// </summary>
    private static GameObject BuildLoading(Transform root)
    {
        // Opaque: it stands in for the scene while the next one loads, and costs no blending.
        var panel = UIBuilder.CreatePanel("Loading", root, Palette.Paper);
        var card = Card(panel.transform, "Card", new Vector2(320, 240), Vector2.Zero);
        var spin = UIBuilder.CreateRect("Spinner", card.transform, new Vector2(80), new Vector2(0, 30));
        HubIcons.Spinner(spin.transform, 80, Palette.Coral, Palette.Surface);
        spin.gameObject.AddComponent<RotateGO>(r => r.speed = -240f);
        var l = Text(card.transform, "Text", "LOADING…", new Vector2(260, 40), new Vector2(0, -60), 28, Palette.Ink, bold: true);
        l.gameObject.AddComponent<BlinkText>(bt => bt.flashingText = l);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

internal static class UIRectOf
{
    /// <summary>
    /// Shorthand for components known to sit on a UI object. The ! only quiets the compiler: on an
    /// object without a UIRect the result is null and the caller fails on first use.
    /// </summary>
    public static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;
}

/// <summary>Hides its object outside one driving mode.</summary>
public sealed class ModeOnly : Behaviour
{
    /// <summary>
    /// Has to be set before the object wakes; the builder does so while the HUD is still inactive.
    /// </summary>
    public MConstants.GAME_MODES mode;

    /// <summary>
    /// Decides once, on waking, and can only hide: a later change of CurrentGameMode neither hides
    /// the object nor brings it back.
    /// </summary>
    protected override void Awake()
    {
        if (MConstants.CurrentGameMode != mode) gameObject.SetActive(false);
    }
}
