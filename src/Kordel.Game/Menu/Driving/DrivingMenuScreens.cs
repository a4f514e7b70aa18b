/*
 * Builds the hub's driving UI in code. Register hands HubScreens one builder per screen, and each
 * builder receives a parent transform and the hub and returns the finished screen object. Mode
 * selection starts from the shared frame that Screen lays down, then adds five cards, puts lock
 * veils over two of them and gives the veils and the lock pop-up to ModeSelectionMenu. The
 * environment pop-up is built with blank contents, which EnvironmentPopupManager fills whenever it
 * is enabled. Two small behaviours handle timing: BakedPicture delays making a sprite until its
 * image is enabled, and ShowOnMainScreen follows the hub's current menu.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu.Driving.Garage;
using Kordel.Game.PlayerData;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// The hub's driving screens, wired as a scene editor would: mode selection, environment and
/// level selection, and the garage (its 3D stage drawn by its own camera into the screen).
/// Every button object bears the name of the handler it calls, with its argument when several
/// share one (<c>SelectMode_1</c>, <c>SelectEnviornMent_2</c>, <c>onLevelClick_7</c>).
/// Laid out for 540×960 portrait.
/// </summary>
public static partial class DrivingMenuScreens
{
    private static readonly Swatch GoldButton = new(Palette.Gold, Palette.GoldDark, Palette.Surface);

    /// <summary>Adds the three screens to every hub built from now on (a screen already registered by someone else is left alone).</summary>
    public static void Register()
    {
        // Only the method is handed over here; nothing is built until the hub calls it with a
        // parent.
        Add(MenuNames.MODE_SELCT_MENU, BuildModeSelection);
        Add(MenuNames.ENVIORNMENT_SELECTION, BuildEnvironmentSelection);
        Add(MenuNames.VEHICLE_MENU, BuildGarage);
    }

    /// <summary>
    /// The first registration wins, so a replacement screen has to be registered before Register
    /// runs.
    /// </summary>
    private static void Add(MenuNames screen, HubScreenBuilder build)
    {
        if (!HubScreens.IsRegistered(screen)) HubScreens.Register(screen, build);
    }

    /// <summary>What each mode button is called on screen, with its one-line pitch.</summary>
    public static (string title, string line) ModeText(int id) => id switch
    {
        1 => ("FARM PARKING", "Park among the barns and bales"),
        2 => ("HILL PARKING", "Tight spots in the rainy hills"),
        3 => ("RAMP CLIMB", "Up the ramps, into the bay"),
        4 => ("HOLIDAY PARK", "Snowy squares and frozen lakes"),
        _ => ("DRAW & PLAY", "Pick a car and drive free"),
    };

    /// <summary>
    /// Ids outside 1 to 4, zero and negatives included, still give a label: 7 becomes "PLACE 7".
    /// The unlock pop-up relies on this, because it passes CurrentEnvironment without checking it.
    /// </summary>
    public static string EnvironmentName(int id) => id switch
    {
        1 => "FARM",
        2 => "HILLS",
        3 => "CITY",
        4 => "HOLIDAY",
        _ => "PLACE " + id,
    };

    // ---- shared pieces ----

    /// <summary>The screen's paper, its back button, its title and the balance pills.</summary>
    private static UIRect Screen(Transform parent, string name, string title, MainMenuManager hub, bool cash, out UIText titleText)
    {
        var screen = UIBuilder.CreateStretched(name, parent);
        Decor(UIBuilder.CreateImage("Background", screen.transform, Vector2.Zero, Palette.Paper, ImageShape.Rectangle)).rectTransform.Stretch();
        // x and y are anchor fractions of the screen and d is a diameter. The first circle is
        // centred on the left edge at 92% of the height, so half of it falls outside the screen.
        foreach (var (x, y, d, c) in new[]
        {
            (0.0f, 0.92f, 300f, Palette.Lavender.WithAlpha(0.10f)),
            (1.0f, 0.40f, 360f, Palette.Gold.WithAlpha(0.10f)),
            (0.15f, 0.08f, 260f, Palette.Green.WithAlpha(0.08f)),
        })
        {
            var blob = Decor(UIBuilder.CreateImage("Round", screen.transform, new Vector2(d), c, ImageShape.Ellipse));
            UIBuilder.Place(blob.rectTransform, new Vector2(x, y), Vector2.Zero);
        }

        var back = IconButton(screen.transform, nameof(MainMenuManager.handleBackMenu), 76, Palette.WhiteButton, hub.handleBackMenu);
        // The face that IconButton returns sits inside a holder, and the holder is what must be
        // moved. The same step is needed for the races pill. A face without a parent rect would
        // throw here.
        UIBuilder.Place(back.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(56, -60));
        BackArrow(back.transform, Palette.Ink);

        // Added before the pills exist, so its text fields are assigned afterwards; cash stays
        // unset on screens built with cash: false.
        var readout = screen.gameObject.AddComponent<CashReadout>();
        var coins = CoinPill(screen.transform, "Coins", out var coinText, out _);
        UIBuilder.Place(coins, new Vector2(1, 1), new Vector2(-100, -60));
        // These pills have no + button: the figure takes the room beside the coin.
        coinText.rectTransform.sizeDelta = new Vector2(100, 44);
        coinText.rectTransform.anchoredPosition = new Vector2(16, 0);
        readout.coins = coinText;
        if (cash)
        {
            // Reuses the coin pill for cash: its coin icon is switched off and a banknote is drawn
            // in its place. The offset of -280 sets it 180 units left of the coin pill.
            var cashPill = CoinPill(screen.transform, "Cash", out var cashText, out var icon);
            UIBuilder.Place(cashPill, new Vector2(1, 1), new Vector2(-280, -60));
            icon.gameObject.SetActive(false);
            var note = UIBuilder.CreateRect("CashIcon", cashPill.transform, new Vector2(40), new Vector2(-57, 0));
            HubIcons.Banknote(note.transform, 40, Palette.Green, Palette.Surface);
            cashText.rectTransform.sizeDelta = new Vector2(100, 44);
            cashText.rectTransform.anchoredPosition = new Vector2(16, 0);
            readout.cash = cashText;
        }

        // Returned through titleText so a builder can attach things to it, as mode selection does.
        // At 420 wide it leaves 60 units free on each side of the 540 layout, and bestFit makes a
        // longer title fit that width.
        titleText = Text(screen.transform, "Title", title, new Vector2(420, 56), Vector2.Zero, 40, Palette.Ink, bold: true);
        UIBuilder.Place(titleText.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -140));
        titleText.bestFit = true;
        titleText.effect = TextEffect.Shadow;
        titleText.effectColor = new Color(0, 0, 0, 0.10f);
        titleText.effectDistance = new Vector2(0, 3);
        return screen;
    }

    /// <summary>
    /// The quarter turn makes the triangle's 22 height its width, so the head spans x -20 to 2 and
    /// the shaft -4 to 18. The overlap of 6 units joins them without a gap; moving either piece
    /// alone can open one.
    /// </summary>
    private static void BackArrow(Transform parent, Color ink)
    {
        var head = Decor(UIBuilder.CreateImage("Arrow", parent, new Vector2(24, 22), ink, ImageShape.Triangle));
        head.rectTransform.anchoredPosition = new Vector2(-9, 0);
        head.transform.localRotation = MathUtil.Euler(0, 0, 90);
        var shaft = Decor(UIBuilder.CreateImage("Shaft", parent, new Vector2(22, 8), ink, ImageShape.RoundedRectangle, 4));
        shaft.rectTransform.anchoredPosition = new Vector2(7, 0);
    }

    /// <summary>A framed picture, baked the first time it is shown.</summary>
    private static UIImage Picture(Transform parent, string name, Func<Sprite?>? bake, Vector2 size, Vector2 at, Color fallback)
    {
        // The frame is 8 units larger than the picture, which shows as a border of 4 on every
        // side.
        var frame = Decor(UIBuilder.CreateImage(name + "Frame", parent, size + new Vector2(8), Palette.WhiteLip, ImageShape.RoundedRectangle, 16));
        frame.rectTransform.anchoredPosition = at;
        var picture = Decor(UIBuilder.CreateImage(name, frame.transform, size, fallback, ImageShape.Rectangle));
        // With no bake function the image keeps its fallback colour until someone else sets a
        // sprite, as the environment pop-up does. The function is set in the callback because
        // OnEnable does nothing while it is null.
        if (bake != null) picture.gameObject.AddComponent<BakedPicture>(b => b.bake = bake);
        return picture;
    }

    /// <summary>
    /// Icon and ring scale with the disc: at size 64 the icon gets 35.2 and the ring 3.84. Below
    /// size 50 the ring stays at 3, so it does not become too thin to see.
    /// </summary>
    private static UIRect Badge(Transform parent, string name, HubIcons.Icon icon, Color face, float size, Vector2 at)
    {
        var disc = Decor(UIBuilder.CreateImage(name, parent, new Vector2(size), face, ImageShape.Ellipse));
        disc.rectTransform.anchoredPosition = at;
        var ring = Decor(UIBuilder.CreateImage("Ring", disc.transform, new Vector2(size), Palette.Surface, ImageShape.Ring));
        ring.ringThickness = MathF.Max(3, size * 0.06f);
        icon(disc.transform, size * 0.55f, Palette.Surface, face);
        return disc.rectTransform;
    }

    // ---- mode selection ----

    private static GameObject BuildModeSelection(Transform parent, MainMenuManager hub)
    {
        var screen = Screen(parent, "ModeSelection", "DRIVE & PARK", hub, cash: false, out var title);
        var menu = screen.gameObject.AddComponent<ModeSelectionMenu>(m => m.menuManger = hub);
        Text(screen.transform, "Subtitle", "Choose how you want to drive", new Vector2(420, 30), Vector2.Zero, 20, Palette.InkSoft, bold: true)
            .rectTransform.Let(r => UIBuilder.Place(r, new Vector2(0.5f, 1), new Vector2(0, -180)));

        // The hidden test target lies over the title.
        var secret = UIBuilder.CreateImage(nameof(ModeSelectionMenu.OnTestBuildUnlockClick), title.transform, new Vector2(420, 56), Color.clear);
        // The clear image only gives the button an area to receive taps. It has the title's own
        // 420×56 size and hangs under it, so it moves along if the title is placed elsewhere.
        secret.gameObject.AddComponent<UIButton>(b =>
        {
            b.targetGraphic = secret;
            b.pressScale = 1f;
            b.onClick.AddListener(menu.OnTestBuildUnlockClick);
        });

        // The race tracks have no mode card: a pill in the top bar takes the player to their menu.
        var races = Button(screen.transform, nameof(ModeSelectionMenu.OpenRaceTracks), "RACES", new Vector2(150, 52), Vector2.Zero, Palette.CoralButton, menu.OpenRaceTracks, 24);
        // The pill spans x 125 to 275, clear of the back button, which ends at 94.
        UIBuilder.Place(races.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(200, -60));

        // Indexed by id - 1, so it needs one colour for each pass of the loop below.
        Color[] faces = [Palette.Green, Palette.Lavender, Palette.Coral, Color.FromRgba32(0x4F, 0x9C, 0xD8), Palette.Gold];
        for (int id = 1; id <= 5; id++)
        {
            var (t, line) = ModeText(id);
            // The lambdas below run long after the loop, and a for variable is shared by all
            // passes. Capturing id itself would make every card select mode 6, the value that ends
            // the loop.
            int mode = id;
            var holder = UIBuilder.CreateRect("Mode" + id, screen.transform, new Vector2(480, 116));
            // Cards are 116 high at steps of 128, leaving gaps of 12. Centres run from -262 for
            // mode 1 to -774 for mode 5, whose lower edge at -832 still fits the 960 layout.
            UIBuilder.Place(holder, new Vector2(0.5f, 1), new Vector2(0, -262 - (id - 1) * 128));
            // The label is empty because the card carries its own two lines of text. The button
            // sits in a holder so that a lock veil can be its sibling rather than part of it.
            var button = Button(holder.transform, TapName.Of(nameof(ModeSelectionMenu.SelectMode), id), "", new Vector2(480, 116), Vector2.Zero,
                Palette.WhiteButton, () => menu.SelectMode(mode));
            var stripe = Decor(UIBuilder.CreateImage("Stripe", button.transform, new Vector2(12, 86), faces[id - 1], ImageShape.RoundedRectangle, 6));
            stripe.rectTransform.anchoredPosition = new Vector2(-228, 0);
            Picture(button.transform, "Picture", () => DrivingMenuArt.ModePicture(mode), new Vector2(140, 92), new Vector2(-140, 0), faces[id - 1]);
            // Both text lines span x -53 to 159, between the picture frame ending at -66 and the
            // round sign starting at 177. Widening them makes them run into one or the other.
            var name = Text(button.transform, "ModeName", t, new Vector2(212, 36), new Vector2(53, 18), 27, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            name.bestFit = true;
            Text(button.transform, "Line", line, new Vector2(212, 26), new Vector2(53, -18), 16, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft).bestFit = true;
            var go = Decor(UIBuilder.CreateImage("Go", button.transform, new Vector2(46), faces[id - 1], ImageShape.Ellipse));
            go.rectTransform.anchoredPosition = new Vector2(200, 0);
            var sign = Decor(UIBuilder.CreateImage("Sign", go.transform, new Vector2(18, 16), Palette.Surface, ImageShape.Triangle));
            sign.rectTransform.anchoredPosition = new Vector2(2, 0);
            sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
            // The menu receives each veil so it can show or hide it. The number of wins in the
            // hint is plain text that nothing here compares with the record, so it must be kept in
            // step with the unlock rule by hand.
            if (id == 4) menu.modernLock = LockOverlay(holder.transform, 4, t, "Win 20 hill levels to open", menu);
            if (id == 5) menu.drawPlay = LockOverlay(holder.transform, 5, t, "Win 10 hill levels to open", menu);
        }

        menu.endlessModeInfo = LockInfo(screen.transform, menu, out var info);
        menu.modeUnlockInfo = info;
        return screen.gameObject;
    }

    /// <summary>A veil over a locked mode's card; tapping it explains the lock.</summary>
    private static GameObject LockOverlay(Transform card, int mode, string title, string hint, ModeSelectionMenu menu)
    {
        // Has the card's exact size and corner position in the holder, so a tap on a locked card
        // meets the veil and explains the lock instead of selecting the mode.
        var veil = UIBuilder.CreateImage(TapName.Of(nameof(ModeSelectionMenu.showModeLockInfo), mode), card, new Vector2(480, 116),
            Color.FromRgba32(0x6A, 0x60, 0x78), ImageShape.RoundedRectangle, 26);
        veil.gameObject.AddComponent<UIButton>(b =>
        {
            b.targetGraphic = veil;
            // Here mode is a parameter, so each veil captures its own value and needs no extra
            // copy.
            b.onClick.AddListener(() => menu.showModeLockInfo(mode));
        });
        Badge(veil.transform, "Lock", HubIcons.Padlock, Palette.Coral, 64, new Vector2(-140, 0));
        Text(veil.transform, "ModeName", title, new Vector2(230, 36), new Vector2(62, 18), 27, Palette.Surface, bold: true, TextAnchor.MiddleLeft).bestFit = true;
        Text(veil.transform, "Hint", hint, new Vector2(230, 26), new Vector2(62, -18), 18, Palette.Surface.WithAlpha(0.85f), bold: true, TextAnchor.MiddleLeft);
        return veil.gameObject;
    }

    /// <summary>
    /// Builds the pop-up that both veils share. Its text is returned separately because the message
    /// depends on which mode was tapped; the sentence set here is only the starting value.
    /// </summary>
    private static GameObject LockInfo(Transform screen, ModeSelectionMenu menu, out UIText info)
    {
        var panel = UIBuilder.CreateStretched("EndlessModeInfo", screen);
        Backdrop(panel.transform);
        var card = Card(panel.transform, "Card", new Vector2(420, 400), new Vector2(0, 10));
        Ribbon(card, "LOCKED MODE", Palette.Coral, Palette.CoralLip, 340);
        Badge(card.transform, "Lock", HubIcons.Padlock, Palette.Coral, 110, new Vector2(0, 76));
        info = Text(card.transform, nameof(ModeSelectionMenu.modeUnlockInfo), "Keep playing to open this mode.", new Vector2(350, 90), new Vector2(0, -42), 23, Palette.InkSoft, bold: true);
        Button(card.transform, nameof(ModeSelectionMenu.hideEndlessLockInfo), "OK", new Vector2(220, 74), new Vector2(0, -136), Palette.GreenButton, menu.hideEndlessLockInfo);
        // Starts hidden; the menu keeps the returned panel in endlessModeInfo.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

internal static class LetExtension
{
    /// <summary>
    /// Runs the action at once and returns nothing, so it can only end a chain. It lets a freshly
    /// made rect be placed without naming a local.
    /// </summary>
    public static void Let<T>(this T value, Action<T> action) => action(value);
}

public static partial class DrivingMenuScreens
{
    /// <summary>The environment unlock pop-up: the place's picture, its price and the buy button.</summary>
    public static void BuildEnvironmentUnlock(MainMenuManager hub, Transform panel)
    {
        Backdrop(panel);
        var card = Card(panel, "Card", new Vector2(430, 500), new Vector2(0, 10));
        Ribbon(card, "NEW PLACE", Palette.Lavender, Palette.LavenderLip, 340);
        // The suffix tells this close button apart from those of other pop-ups that call the same
        // handler.
        CloseButton(card, nameof(MainMenuManager.CloseSubMenu) + "_" + SubMenuNames.ENV_UNLOCK_POPUP, hub.CloseSubMenu);
        // No bake function is passed because the place on offer changes between openings, while a
        // baked picture is made only once.
        var picture = Picture(card.transform, "Picture", null, new Vector2(258, 170), new Vector2(0, 104), Palette.Paper);
        var name = Text(card.transform, "EnvironmentName", "", new Vector2(340, 40), new Vector2(0, -10), 30, Palette.Ink, bold: true);
        Text(card.transform, "Message", "Open this place for good", new Vector2(340, 30), new Vector2(0, -46), 21, Palette.InkSoft, bold: true);
        var pricePill = Decor(UIBuilder.CreateImage("PricePill", card.transform, new Vector2(200, 50), Palette.Paper, ImageShape.RoundedRectangle, 25));
        pricePill.rectTransform.anchoredPosition = new Vector2(0, -94);
        Coin(pricePill.transform, "Coin", 36, new Vector2(-66, 0));
        // Overwritten each time the pop-up is enabled: the price with thousands separators, or "-"
        // when the record has no such environment.
        var required = Text(pricePill.transform, "requiredCoins", "0", new Vector2(130, 44), new Vector2(18, 0), 30, Palette.GoldDark, bold: true);
        // The menu is looked up at the moment of the tap, inactive objects included, because this
        // builder has no reference to it and its screen may be hidden. If none exists the tap does
        // nothing. UnlockEnviornment checks lock and balance again before paying.
        Button(card.transform, nameof(EnviornmentSelectionMenu.UnlockEnviornment), "UNLOCK", new Vector2(260, 80), new Vector2(0, -176), GoldButton,
            () => EngineObject.FindObjectOfType<EnviornmentSelectionMenu>(includeInactive: true)?.UnlockEnviornment(), 32);
        panel.gameObject.AddComponent<EnvironmentPopupManager>(p =>
        {
            p.requiredCoins = required;
            p.picture = picture;
            p.environmentName = name;
        });
    }
}

/// <summary>Keeps an object of the hub (its tab pages) shown only while the main screen is on display.</summary>
public class ShowOnMainScreen : Behaviour
{
    public MainMenuManager? hub;
    public GameObject? target;

    /// <summary>
    /// Polls the hub instead of listening for changes, so any code may switch menus without
    /// notifying this object. It does nothing until both fields are set.
    /// </summary>
    protected override void LateUpdate()
    {
        if (hub == null || target == null) return;
        bool main = hub.currentMenuName == MenuNames.MAIN_MENU;
        // SetActive is called only when the state differs, so the target is not switched again on
        // every frame.
        if (target.activeSelf != main) target.SetActive(main);
    }
}

/// <summary>Puts a baked picture on its image when first shown, so hubs that never open the driving screens bake nothing.</summary>
public class BakedPicture : Behaviour
{
    /// <summary>
    /// Works once: OnEnable clears it after the call, and later openings return early.
    /// </summary>
    public Func<Sprite?>? bake;

    protected override void OnEnable()
    {
        // Without an image the function is kept, so a later enable can still try.
        if (bake == null || GetComponent<UIImage>() is not { } image) return;
        var sprite = bake();
        // Cleared before the result is checked, so a bake that returns null is not repeated and
        // the fallback colour stays.
        bake = null;
        if (sprite == null) return;
        image.sprite = sprite;
        // The image still holds its fallback colour, which would tint the sprite; white shows it
        // unchanged.
        image.color = Color.white;
    }
}
