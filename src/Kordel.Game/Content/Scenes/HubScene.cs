/*
 * Builds the hub entirely in code: Register hands Build to the world's scene registry, and Build
 * creates the camera and sound, then one canvas whose MainMenuManager is the hub that the rest is
 * wired to. The builder methods share no fields; each takes the hub and a parent transform,
 * creates its objects there, and stores what the hub needs in the hub's own members. The hub and
 * its empty menu slots must therefore exist before any screen is built. After that, clicks go
 * straight from the buttons to hub methods, while HubBars watches the hub's current menu and shows
 * or hides the bars to match.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// The menu hub scene "UIScene", wired as a scene editor would: the main screen (backdrop, name,
/// reels, play), the registered driving screens, the tab pages (middle bar, shop, collection),
/// the top and bottom bars, the pop-ups over them, the coin animation and a notice line.
/// Each button object bears the name of the handler it calls. Laid out for 540×960 portrait.
/// </summary>
public static partial class HubScene
{
    /// <summary>
    /// Shares SceneFlow's constant, so the name registered here and the one SceneFlow gives to
    /// callers cannot drift apart.
    /// </summary>
    public const string Name = SceneFlow.UIScene;
    public const int BuildIndex = 1;
    public const string CanvasName = "HubCanvas";

    /// <summary>The band along the bottom kept clear for the menu's banner.</summary>
    public const float BannerBand = 96f;

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    /// <summary>
    /// The order matters: the hub comes first, then its list slots, then the screens that fill
    /// them. The layers are created from back to front as siblings under the canvas, so moving a
    /// call also moves its layer.
    /// </summary>
    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.backgroundColor = Palette.Paper);
        SoundRig.Add();
        // Kept in a local because BuildPages needs it further down.
        var promotedGames = PersistentServices.EnsurePromo();

        // Stand-by copies for a hub opened on its own (the splash normally made the live ones).
        var playerData = PlayerDataTemplate.Create(active: false);
        var ads = AdServices.Create(active: false);

        var canvas = UIBuilder.CreateCanvas(CanvasName, 10);
        var root = canvas.transform;
        var hub = canvas.gameObject.AddComponent<MainMenuManager>(h =>
        {
            h.PlayerData = playerData;
            h.adsManager = ads;
        });
        canvas.gameObject.AddComponent<HubBackKey>(b => b.hub = hub);

        // Adds VEHICLE_MENU + 1 empty slots so that screens can be stored by enum value in
        // whatever order they are built. A screen whose id lies above VEHICLE_MENU would index
        // past the end and throw, so this bound must rise with the enum.
        for (int i = 0; i <= (int)MenuNames.VEHICLE_MENU; i++) hub.menusList.Add(null);
        // The same for the sub-menus, with MENUMIDBAR as the highest index. The slots must exist
        // before the hub is passed to the page and pop-up builders.
        for (int i = 0; i <= (int)SubMenuNames.MENUMIDBAR; i++) hub.subMenusList.Add(null);

        var screens = UIBuilder.CreateStretched("Screens", root).transform;
        // The main screen is stored without being switched off, unlike the screens in the loop
        // below, so it is the one on display when the hub opens.
        hub.menusList[(int)MenuNames.MAIN_MENU] = BuildMainScreen(hub, screens);
        foreach (var (id, build) in HubScreens.All())
        {
            // The main screen's slot is already filled. Building it again would put a second copy
            // in the list and leave the first one visible with no slot pointing to it.
            if (id == MenuNames.MAIN_MENU) continue;
            var screen = build(screens, hub);
            screen.SetActive(false);
            hub.menusList[(int)id] = screen;
        }

        // Comes after the screens and before the bars and pop-ups, so the pages cover the screens
        // but stay beneath the other two.
        var pages = UIBuilder.CreateStretched("Pages", root).transform;
        BuildPages(hub, pages, promotedGames);
        // The tab pages belong to the main screen: the driving screens show without them.
        canvas.gameObject.AddComponent<Menu.Driving.ShowOnMainScreen>(s => { s.hub = hub; s.target = pages.gameObject; });
        BuildBars(hub, root);
        var popups = UIBuilder.CreateStretched("Popups", root).transform;
        BuildPopups(hub, popups);
        BuildExtras(hub, root);
    }

    // ---- the main screen ----

    private static GameObject BuildMainScreen(MainMenuManager hub, Transform screens)
    {
        var screen = UIBuilder.CreateStretched("MainMenu", screens);
        Decor(UIBuilder.CreateImage("Background", screen.transform, Vector2.Zero, Palette.Paper, ImageShape.Rectangle)).rectTransform.Stretch();
        // Soft rounds of the game's colours behind everything, so the paper is never flat.
        foreach (var (x, y, d, c) in new[]
        {
            (0.02f, 0.80f, 360f, Palette.Lavender.WithAlpha(0.10f)),
            (1.00f, 0.50f, 420f, Palette.Gold.WithAlpha(0.12f)),
            (0.10f, 0.22f, 300f, Palette.Green.WithAlpha(0.09f)),
            (0.85f, 0.95f, 220f, Palette.Coral.WithAlpha(0.10f)),
        })
        {
            var blob = Decor(UIBuilder.CreateImage("Round", screen.transform, new Vector2(d), c, ImageShape.Ellipse));
            // The tuple's x and y are anchor fractions of the screen, not pixels, so the rounds
            // keep their relative places at other window sizes. The gold one, at 1.00 and 0.50,
            // sits on the right edge at half height.
            UIBuilder.Place(blob.rectTransform, new Vector2(x, y), Vector2.Zero);
        }

        var logo = Text(screen.transform, "Logo", "KORDEL", new Vector2(420, 84), Vector2.Zero, 70, Palette.Coral, bold: true);
        UIBuilder.Place(logo.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -146));
        logo.effect = TextEffect.Shadow;
        logo.effectColor = new Color(0.76f, 0.29f, 0.2f, 0.35f);
        logo.effectDistance = new Vector2(0, 5);
        var tagline = Text(screen.transform, "Tagline", "ROPE SORT PUZZLE", new Vector2(360, 28), Vector2.Zero, 20, Palette.InkSoft, bold: true);
        UIBuilder.Place(tagline.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -194));

        // The hero: four reels on a shelf.
        var shelf = UIBuilder.CreateRect("Shelf", screen.transform, new Vector2(300, 110));
        UIBuilder.Place(shelf, new Vector2(0.5f, 0), new Vector2(-20, 706));
        var plank = Decor(UIBuilder.CreateImage("Plank", shelf.transform, new Vector2(290, 14), Color.FromRgba32(0xC8, 0xA0, 0x7A), ImageShape.RoundedRectangle, 7));
        plank.rectTransform.anchoredPosition = new Vector2(0, -50);
        Color[] ropes = [Palette.Coral, Palette.Gold, Palette.Green, Palette.Lavender];
        // Four reels 70 apart starting at -105 land on -105, -35, 35 and 105, which is centred on
        // the shelf. Another colour in the array would need a new starting offset.
        for (int i = 0; i < ropes.Length; i++) ReelArt(shelf.transform, new Vector2(-105 + i * 70, 0), 0.62f, ropes[i]);

        // Play, with the level about to be played above it.
        var levelPill = UIBuilder.CreateRect("LevelPill", screen.transform, new Vector2(190, 46));
        UIBuilder.Place(levelPill, new Vector2(0.5f, 0), new Vector2(0, 378));
        Decor(UIBuilder.CreateImage("Face", levelPill.transform, new Vector2(190, 46), Palette.Surface, ImageShape.RoundedRectangle, 23)).outlineWidth = 0;
        hub.levelText = Text(levelPill.transform, "levelText", "LEVEL 1", new Vector2(170, 40), Vector2.Zero, 26, Palette.Ink, bold: true);

        var play = Button(screen.transform, nameof(MainMenuManager.StartMenuDrive), "PLAY", new Vector2(300, 92), Vector2.Zero, Palette.GreenButton, hub.StartMenuDrive, 46);
        // Button returns an object inside a holder, and the holder carries the position. The
        // parent is placed here, as with the icon buttons in BuildBars; moving the returned button
        // would only shift it within its holder.
        UIBuilder.Place(play.transform.parent!.GetComponent<UIRect>()!, new Vector2(0.5f, 0), new Vector2(0, 296));
        var label = play.GetComponentInChildren<UIText>()!;
        label.effect = TextEffect.Shadow;
        label.effectColor = new Color(0, 0, 0, 0.18f);
        label.effectDistance = new Vector2(0, 3);
        // Scales the holder rather than the button, so everything in it pulses together, growing
        // to 1.04 and shrinking back for as long as the tween runs.
        Tween.Scale(play.transform.parent!.gameObject, 1.04f, 0.8f).SetEase(Ease.InOutSine).SetPingPong();

        return screen.gameObject;
    }

    // ---- the top and bottom bars ----

    private static void BuildBars(MainMenuManager hub, Transform root)
    {
        var bars = UIBuilder.CreateStretched("Bars", root);
        // Sits on the parent of the bars and switches only its children, so it stays active itself
        // and can bring them back. Anything parented to Bars is hidden along with them when
        // another menu is open.
        bars.gameObject.AddComponent<HubBars>(b => b.hub = hub);

        var profile = IconButton(bars.transform, nameof(MainMenuManager.OpenProfile_Panel), 76, Palette.WhiteButton, hub.OpenProfile_Panel);
        UIBuilder.Place(profile.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(56, -60));
        Decor(UIBuilder.CreateImage("Avatar", profile.transform, new Vector2(60, 60), Palette.Lavender, ImageShape.Ellipse));
        HubIcons.Person(profile.transform, 40, Palette.Surface);

        var pill = CoinPill(bars.transform, "Coins", out var goldText, out var coinIcon);
        UIBuilder.Place(pill, new Vector2(1, 1), new Vector2(-186, -60));
        Button(pill.transform, nameof(MainMenuManager.AdGold), "+", new Vector2(42, 42), new Vector2(57, 2), Palette.GreenButton, hub.AdGold, 34, ImageShape.Ellipse);
        hub.PlayerGoldText = goldText;
        // The animator lives on the label's own object and points at the same text as
        // PlayerGoldText, so both references must change together if the coin label is replaced.
        hub.animatorScript = goldText.gameObject.AddComponent<NumberAnimatorScript>(n =>
        {
            n.goldTextGui = goldText;
            n.CoinSound = CoinSound(goldText.gameObject);
        });

        var gear = IconButton(bars.transform, nameof(MainMenuManager.openSettings), 76, Palette.WhiteButton, hub.openSettings);
        UIBuilder.Place(gear.transform.parent!.GetComponent<UIRect>()!, new Vector2(1, 1), new Vector2(-56, -60));
        HubIcons.Gear(gear.transform, 46, Palette.Ink, Palette.Surface);

        // The bottom bar, above the banner's band: a white plate with five tabs; the raised tab stands above it.
        // As wide as the portrait layout and centred, so that a wide window keeps its tabs together.
        var area = UIBuilder.CreateRect("TabBarArea", bars.transform, Vector2.Zero);
        // Both anchors meet at the bottom centre, so sizeDelta below is the real size, 540 by 112.
        // With the pivot on the bottom edge, the area starts at BannerBand and spans heights 96 to
        // 208.
        area.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        area.pivot = new Vector2(0.5f, 0);
        area.sizeDelta = new Vector2(540, 112);
        area.anchoredPosition = new Vector2(0, BannerBand);
        var plate = UIBuilder.CreateRect("TabBar", area.transform, Vector2.Zero);
        plate.Stretch();
        var shade = Decor(UIBuilder.CreateImage("Shade", plate.transform, Vector2.Zero, Palette.Shadow.WithAlpha(0.16f), ImageShape.RoundedRectangle, 34));
        shade.rectTransform.Stretch(8, 8, -6, -6);
        var face = Decor(UIBuilder.CreateImage("Face", plate.transform, Vector2.Zero, Palette.Surface, ImageShape.RoundedRectangle, 34));
        face.rectTransform.Stretch(8, 8, 0, 0);

        (RopeSortButtonNames id, string handler, string label, HubIcons.Icon icon, Action click, Swatch colour)[] tabs =
        [
            (RopeSortButtonNames.HOME_BTN, nameof(MainMenuManager.OnClickHomeBtn), "HOME", HubIcons.Home, hub.OnClickHomeBtn, Palette.CoralButton),
            (RopeSortButtonNames.SHOP_BTN, nameof(MainMenuManager.OnClickShopBtn), "SHOP", HubIcons.Shop, hub.OnClickShopBtn, Palette.GreenButton),
            (RopeSortButtonNames.UNLOCKREEL_BTN, nameof(MainMenuManager.OnClickUnlockReelBtn), "REELS", HubIcons.Spool, hub.OnClickUnlockReelBtn, Palette.LavenderButton),
            (RopeSortButtonNames.QUIL_BTN, nameof(MainMenuManager.OnClickQuilBtn), "QUILTS", HubIcons.Quilt, hub.OnClickQuilBtn, Palette.CoralButton),
            (RopeSortButtonNames.WALLPAPERS_BTN, nameof(MainMenuManager.OnClickWallpaperBtn), "WALLPAPER", HubIcons.Wallpaper, hub.OnClickWallpaperBtn, new Swatch(Palette.Gold, Palette.GoldDark, Palette.Surface)),
        ];
        // Five cells of 108 fill the 540 width, and 54 is half a cell: id 0 is centred at 54 and
        // id 4 at 486. The position comes from the id but the place in MenuButtons from the array
        // order, so keep the array in enum order.
        foreach (var t in tabs)
            hub.MenuButtons.Add(Tab(area.transform, t.handler, t.label, t.icon, t.click, t.colour, 54 + (int)t.id * 108));
        // The hub opens on its home tab.
        hub.MenuButtons[0]!.SetImage(true, naturalSize: true);
        // Tab leaves each button at its resting height with the pressed look hidden, so the
        // opening tab needs both its look changed and this lift.
        hub.MenuButtons[0]!.MoveTo(MainMenuManager.RaisedTabHeight);
    }

    /// <summary>
    /// Makes one fixed click area holding two complete looks, resting and pressed, and gives both
    /// to a TabButton to switch between. The root object takes the handler's name, while the click
    /// itself goes through onClick.
    /// </summary>
    private static TabButton Tab(Transform parent, string handler, string label, HubIcons.Icon icon, Action onClick, Swatch colour, float x)
    {
        var up = new Vector2(96, 96);
        var pressed = new Vector2(104, 104);
        var rect = UIBuilder.CreateRect(handler, parent, up);
        UIBuilder.Place(rect, Vector2.Zero, new Vector2(x, MainMenuManager.RestingTabHeight));
        // Invisible, but it gives the button a target covering the full 96 by 96, whichever look
        // is showing.
        var hit = rect.gameObject.AddComponent<UIImage>(i => i.color = Color.clear);
        var button = rect.gameObject.AddComponent<UIButton>(b => b.targetGraphic = hit);
        button.onClick.AddListener(onClick);

        var upLook = UIBuilder.CreateRect("UpImage", rect.transform, up);
        var upIcon = UIBuilder.CreateRect("Icon", upLook.transform, new Vector2(46));
        upIcon.anchoredPosition = new Vector2(0, 14);
        icon(upIcon.transform, 46, Palette.InkSoft, Palette.Surface);
        Text(upLook.transform, "Label", label, new Vector2(96, 24), new Vector2(0, -36), 15, Palette.InkSoft, bold: true).bestFit = true;

        // The pressed look: the icon in white on a round plate of the tab's colour, its name in the
        // colour's darker lip, which reads on the white bar (the gold face alone does not).
        var pressedLook = UIBuilder.CreateRect("PressedImage", rect.transform, pressed);
        // Raised by 14 like the resting icon, so the icon keeps its place within the tab when the
        // looks swap.
        var disc = UIBuilder.CreateRect("Disc", pressedLook.transform, new Vector2(92), new Vector2(0, 14));
        var lip = Decor(UIBuilder.CreateImage("Lip", disc.transform, new Vector2(80), colour.Lip, ImageShape.Ellipse));
        lip.rectTransform.anchoredPosition = new Vector2(0, -5);
        Decor(UIBuilder.CreateImage("Plate", disc.transform, new Vector2(80), colour.Face, ImageShape.Ellipse));
        var ring = Decor(UIBuilder.CreateImage("Halo", disc.transform, new Vector2(92), Palette.Surface, ImageShape.Ring));
        // The ring is 92 across and the plate 80, which leaves 6 on each side, the same as this
        // thickness. Change the three numbers together.
        ring.ringThickness = 6;
        // The same drawing delegate as in the resting look, called again with other colours, so
        // one icon function serves both states.
        icon(disc.transform, 44, Palette.Surface, colour.Face);
        var caption = Text(pressedLook.transform, "Label", label, new Vector2(110, 24), new Vector2(0, -38), 16, colour.Lip, bold: true);
        caption.bestFit = true;
        // Starts hidden so that a new tab shows only its resting look.
        pressedLook.gameObject.SetActive(false);

        return rect.gameObject.AddComponent<TabButton>(t =>
        {
            t.button = button;
            t.upImage = upLook.gameObject;
            t.pressedImage = pressedLook.gameObject;
            t.upSize = up;
            t.pressedSize = pressed;
        });
    }
}

/// <summary>Shows the hub's top and bottom bars only while the main screen is on display.</summary>
public class HubBars : Behaviour
{
    /// <summary>
    /// Set by BuildBars. While it is null, LateUpdate returns early and the bars stay as they are.
    /// </summary>
    public MainMenuManager? hub;

    /// <summary>
    /// Polls the hub's current menu instead of being told of changes, so code that switches menus
    /// need not know about the bars.
    /// </summary>
    protected override void LateUpdate()
    {
        if (hub == null) return;
        bool main = hub.currentMenuName == MenuNames.MAIN_MENU;
        // Calls SetActive only on a mismatch, so nothing is toggled while the menu stays the same.
        // A direct child that other code hides on the main screen is shown again at the next pass;
        // to keep something hidden there, hide an object further down.
        foreach (var child in transform.Children)
            if (child.gameObject.activeSelf != main) child.gameObject.SetActive(main);
    }
}
