/*
 * Builds the garage screen: a 3D stage shown through a texture, the car's name plate, four stat
 * bars and the row of buttons. BuildGarage creates the stage and the VehicleMenuManager first,
 * then makes the controls, binding their taps to the manager's methods and storing in its fields
 * the objects it works on. BuildStats and BuildGarageButtons continue that wiring, so they need
 * the manager to exist already. ShowWhileEnabled links the stage, which is not built under the
 * screen, to the screen being open.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Menu.Driving.Garage;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Menu.Driving;

public static partial class DrivingMenuScreens
{
    /// <summary>
    /// The frame is sized from this and the "+100" button is placed from its width; the vertical
    /// offsets and the arrows' positions are fixed numbers and have to be adjusted by hand if it
    /// changes.
    /// </summary>
    public static readonly Vector2 GarageViewSize = new(540, 340);

    private static GameObject BuildGarage(Transform parent, MainMenuManager hub)
    {
        var screen = Screen(parent, "Garage", "GARAGE", hub, cash: true, out var title);
        title.rectTransform.anchoredPosition = new Vector2(0, -136);
        var stage = GarageStage.Build(out var cars, out var orbit, out var exit, out var texture);
        // Switched off before ShowWhileEnabled is added below; done afterwards, it could undo that
        // behaviour's OnEnable and leave an open garage without its stage.
        stage.SetActive(false);

        // The stage as the garage camera draws it; drags over it turn the camera.
        var viewFrame = Decor(UIBuilder.CreateImage("GarageViewFrame", screen.transform, GarageViewSize + new Vector2(0, 8), Palette.WhiteLip, ImageShape.Rectangle));
        // Frame and view share a centre and the frame is 8 taller, so a 4 unit strip shows above
        // and below the view but none at the sides.
        UIBuilder.Place(viewFrame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -346));
        var view = UIBuilder.CreateImage("GarageView", screen.transform, GarageViewSize, Color.white, ImageShape.Rectangle);
        UIBuilder.Place(view.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -346));
        view.texture = texture;
        view.gameObject.AddComponent<GarageViewDrag>(d => d.orbit = orbit);

        // Added with only its cars, exit and hub. The lock, texts, bars and buttons are assigned
        // as they are built, the last of them at the end of BuildGarageButtons.
        var manager = screen.gameObject.AddComponent<VehicleMenuManager>(m =>
        {
            m.GarageCars = cars;
            m.target = exit;
            m.menuManger = hub;
        });
        screen.gameObject.AddComponent<ShowWhileEnabled>(s => s.target = stage);

        var carLock = UIBuilder.CreateRect("carLock", view.transform, new Vector2(200, 120), new Vector2(0, 104));
        Badge(carLock.transform, "Lock", HubIcons.Padlock, Palette.Coral, 78, new Vector2(0, 14));
        var lockTag = Decor(UIBuilder.CreateImage("Tag", carLock.transform, new Vector2(120, 30), Palette.Slate.WithAlpha(0.85f), ImageShape.RoundedRectangle, 15));
        lockTag.rectTransform.anchoredPosition = new Vector2(0, -48);
        Text(lockTag.transform, "Label", "LOCKED", new Vector2(116, 28), Vector2.Zero, 18, Palette.Surface, bold: true);
        // The manager gets the parent of both badge and tag, so one switch shows or hides the
        // whole lock.
        manager.carLock = carLock.gameObject;

        // One row per arrow: the method whose name the button takes, its x, the turn of its
        // triangle and the click. Turning the upright triangle by 90 points it left, by -90 right.
        foreach (var (handler, x, turn, click) in new (string, float, float, Action)[]
        {
            (nameof(VehicleMenuManager.loadPreviousCar), -222, 90, manager.loadPreviousCar),
            (nameof(VehicleMenuManager.loadNextCar), 222, -90, manager.loadNextCar),
        })
        {
            var arrow = Button(view.transform, handler, "", new Vector2(72, 72), new Vector2(x, -10), Palette.WhiteButton, click, 20, ImageShape.Ellipse);
            var sign = Decor(UIBuilder.CreateImage("Sign", arrow.transform, new Vector2(28, 24), Palette.Ink, ImageShape.Triangle));
            // Nudges the triangle 2 units towards its tip, left or right by the sign of x.
            sign.rectTransform.anchoredPosition = new Vector2(x < 0 ? -2 : 2, 0);
            sign.transform.localRotation = MathUtil.Euler(0, 0, turn);
        }

        // Created at zero and then placed through its parent, the object to move for a control
        // returned by Button. Its x comes to 540 / 2 - 96 = 174 right of the middle.
        var video = Button(screen.transform, nameof(VehicleMenuManager.ShowRewardedAdd), "+100", new Vector2(150, 48), Vector2.Zero, Palette.GreenButton, manager.ShowRewardedAdd, 22);
        // Held to the view's top right corner, which stays in the middle on a wide screen.
        UIBuilder.Place(video.transform.parent!.GetComponent<UIRect>()!, new Vector2(0.5f, 1), new Vector2(GarageViewSize.X / 2 - 96, -214));
        // Insets the text 44 from the left to clear the play icon: in a button 150 wide the text
        // starts at -31, and the icon ends at -34.
        video.GetComponentInChildren<UIText>()!.rectTransform.Stretch(44, 10, 0, 0);
        var play = UIBuilder.CreateRect("PlayIcon", video.transform, new Vector2(24), new Vector2(-46, 0));
        HubIcons.Play(play.transform, 24, Palette.Surface, Palette.Green);

        // Name plate under the view.
        var plate = UIBuilder.CreateRect("NamePlate", screen.transform, new Vector2(360, 50));
        UIBuilder.Place(plate, new Vector2(0.5f, 1), new Vector2(0, -548));
        manager.carName = Text(plate.transform, "carName", "", new Vector2(240, 46), new Vector2(-40, 0), 32, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        var numberPill = Decor(UIBuilder.CreateImage("NumberPill", plate.transform, new Vector2(96, 36), Palette.Lavender, ImageShape.RoundedRectangle, 18));
        numberPill.rectTransform.anchoredPosition = new Vector2(128, 0);
        manager.carNumber = Text(numberPill.transform, "carNumber", "1 / 5", new Vector2(90, 32), Vector2.Zero, 20, Palette.Surface, bold: true);

        BuildStats(screen.transform, manager);
        BuildGarageButtons(screen.transform, manager);
        return screen.gameObject;
    }

    /// <summary>
    /// Fills the manager's four bar arrays. The order of the rows is a contract with the
    /// assignments at the end, which go by index: reorder one and the other must follow.
    /// </summary>
    private static void BuildStats(Transform screen, VehicleMenuManager manager)
    {
        var card = Card(screen, "Stats", new Vector2(480, 156), Vector2.Zero);
        UIBuilder.Place(card, new Vector2(0.5f, 1), new Vector2(0, -656));
        (string label, Color colour)[] rows =
        [
            ("SPEED", Palette.Coral),
            ("ACCELERATION", Palette.Gold),
            ("CONTROL", Palette.Green),
            ("NITRO", Palette.Lavender),
        ];
        var arrays = new UIImage?[rows.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            // Spaces the rows 34 apart around the card's centre: 51, 17, -17 and -51.
            float y = 51 - i * 34;
            Text(card.transform, rows[i].label + "Label", rows[i].label, new Vector2(170, 30), new Vector2(-136, y), 18, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
            var track = Decor(UIBuilder.CreateImage(rows[i].label + "Track", card.transform, new Vector2(260, 18), Palette.Paper, ImageShape.RoundedRectangle, 9));
            track.rectTransform.anchoredPosition = new Vector2(84, y);
            // Index 0: what one more upgrade gives, pale; index 1: the stat now, over it.
            var next = Decor(UIBuilder.CreateImage("Next", track.transform, new Vector2(260, 18), rows[i].colour.WithAlpha(0.35f), ImageShape.RoundedRectangle, 9));
            // Both bars span the full 260 of the track and fill horizontally, so equal fills end
            // at the same point, and the pale bar shows only where it reaches beyond the solid
            // one.
            next.fillMethod = FillMethod.Horizontal;
            var now = Decor(UIBuilder.CreateImage("Now", track.transform, new Vector2(260, 18), rows[i].colour, ImageShape.RoundedRectangle, 9));
            now.fillMethod = FillMethod.Horizontal;
            arrays[i] = [next, now];
        }
        manager.SpeedBars = arrays[0];
        manager.AccBars = arrays[1];
        manager.CtrlBars = arrays[2];
        manager.N2oBars = arrays[3];
    }

    /// <summary>
    /// BUY, UPGRADE and the fully upgraded sign occupy the same slot at x -126, and each is handed
    /// to the manager as its own object so they can be switched separately. DRIVE has the
    /// right-hand slot. Two widths of 228 with a gap of 24 fill the row's 480.
    /// </summary>
    private static void BuildGarageButtons(Transform screen, VehicleMenuManager manager)
    {
        var row = UIBuilder.CreateRect("GarageButtons", screen, new Vector2(480, 90));
        // Anchored to the bottom edge, unlike the view and stats, so on a taller screen the row
        // moves away from them.
        UIBuilder.Place(row, new Vector2(0.5f, 0), new Vector2(0, 148));

        var buy = Button(row.transform, nameof(VehicleMenuManager.Unlock), "BUY", new Vector2(228, 84), new Vector2(-126, 0), GoldButton, manager.Unlock, 30);
        // Lifts the label by 14 to leave the lower part of the button for the coin and price at y
        // -20.
        buy.GetComponentInChildren<UIText>()!.rectTransform.Let(r => { r.Stretch(10, 10, 0, 0); r.anchoredPosition = new Vector2(0, 14); });
        Coin(buy.transform, "Coin", 24, new Vector2(-46, -20));
        manager.BuyPrice = Text(buy.transform, "BuyPrice", "0", new Vector2(120, 26), new Vector2(18, -20), 20, Palette.Surface, bold: true);
        // The manager receives the parent, not the clickable control inside it, so hiding it takes
        // away the whole button.
        manager.BuyButton = buy.transform.parent!.gameObject;

        var up = Button(row.transform, nameof(VehicleMenuManager.upgrade), "UPGRADE", new Vector2(228, 84), new Vector2(-126, 0), Palette.LavenderButton, manager.upgrade, 28);
        up.GetComponentInChildren<UIText>()!.rectTransform.Let(r => { r.Stretch(10, 10, 0, 0); r.anchoredPosition = new Vector2(0, 14); });
        var note = UIBuilder.CreateRect("CashIcon", up.transform, new Vector2(26), new Vector2(-46, -20));
        HubIcons.Banknote(note.transform, 26, Palette.Surface, Palette.Lavender);
        manager.UpgradePrice = Text(up.transform, "UpgradePrice", "0", new Vector2(120, 26), new Vector2(18, -20), 20, Palette.Surface, bold: true);
        manager.UpgradeButton = up.transform.parent!.gameObject;

        // Only a sign: it has no click handler, and as there is no wrapper from Button the manager
        // is given this object itself.
        var full = UIBuilder.CreateRect("FullyUpgradedButton", row.transform, new Vector2(228, 84), new Vector2(-126, 0));
        Decor(UIBuilder.CreateImage("Face", full.transform, new Vector2(228, 84), Palette.Surface, ImageShape.RoundedRectangle, 26)).outlineWidth = 0;
        var ring = Decor(UIBuilder.CreateImage("Ring", full.transform, new Vector2(228, 84), Palette.Gold, ImageShape.RoundedRectangle, 26));
        // A quarter-opaque gold plate of the same size as the face, which tints the white beneath
        // it rather than hiding it.
        ring.color = Palette.Gold.WithAlpha(0.25f);
        var star = UIBuilder.CreateRect("Star", full.transform, new Vector2(34), new Vector2(-78, 0));
        HubIcons.Star(star.transform, 34, Palette.Gold, Palette.Surface);
        Text(full.transform, "Label", "FULLY\nUPGRADED", new Vector2(140, 66), new Vector2(22, 0), 20, Palette.GoldDark, bold: true);
        manager.FullyUpgradedButton = full.gameObject;

        var drive = Button(row.transform, nameof(VehicleMenuManager.OnClickDrive), "DRIVE", new Vector2(228, 84), new Vector2(126, 0), Palette.GreenButton, manager.OnClickDrive, 32);
        drive.GetComponentInChildren<UIText>()!.rectTransform.Stretch(60, 10, 0, 0);
        var badge = Decor(UIBuilder.CreateImage("PlayBadge", drive.transform, new Vector2(46, 46), Palette.Surface, ImageShape.Ellipse));
        badge.rectTransform.anchoredPosition = new Vector2(-72, 0);
        var sign = Decor(UIBuilder.CreateImage("PlaySign", badge.transform, new Vector2(20, 18), Palette.Green, ImageShape.Triangle));
        sign.rectTransform.anchoredPosition = new Vector2(2, 0);
        sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
        // Here the manager gets the button itself, not its parent as with BUY and UPGRADE.
        manager.driveButton = drive;
    }
}

/// <summary>Keeps an object (the garage's stage and camera) active exactly while this screen is.</summary>
public class ShowWhileEnabled : Behaviour
{
    /// <summary>
    /// May live outside this object's hierarchy, as the garage stage does, so it does not follow
    /// the screen's active state by itself.
    /// </summary>
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable()
    {
        // Being outside the hierarchy, the target can be destroyed before this behaviour is
        // disabled, for example when a scene is torn down; a null check alone would not cover a
        // reference to a destroyed object, hence the Alive test.
        if (target != null && EngineObject.Alive(target)) target.SetActive(false);
    }
}

