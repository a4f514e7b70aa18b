/*
 * Builds the pair scene's canvas and keeps the widgets that the game components need. Build
 * creates every bar and panel first, while Bind only notes which handler belongs to which button,
 * because the generator and the booster controller do not exist yet. The scene then reads the
 * public fields to set up those components and finally calls Wire, which attaches the noted
 * handlers. Small components placed on the widgets, such as CaptionBacking, keep parts of the
 * display up to date afterwards.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PairMatch;
using static Kordel.Game.Content.Pair.PairWidgets;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>
/// The pair scene's interface on one canvas: the bar at the top (retry, level, coins, countdown,
/// combo bar with its multiplier, score), the tutorial caption and the two boosters at the
/// bottom, and the complete, failed, unlock and no-video panels. Laid out for 540×960 portrait.
/// </summary>
internal sealed class PairHud
{
    public const string CanvasName = "PairCanvas";

    /// <summary>
    /// These fields are empty until Build has run its steps; the null! only quiets the compiler.
    /// Get an instance from Build, not from the constructor, or they stay null.
    /// </summary>
    public UISlider ComboBar = null!;
    public UIText Multiplier = null!;
    public UIText Caption = null!;
    public UIText LevelLabel = null!;
    public UIText Timer = null!;
    public UIText Score = null!;
    public UIText AutoMatchPrice = null!;
    public UIText StopTimerPrice = null!;
    public UIButton AutoMatchButton = null!;
    public UIButton StopTimerButton = null!;
    /// <summary>
    /// Points in the world, not on the canvas, that stand for a place in the interface; see Anchor.
    /// </summary>
    public Transform MultiplierAnchor = null!;
    public Transform ScoreAnchor = null!;
    public GameObject Boosters = null!;
    public GameObject LevelComplete = null!;
    public GameObject LevelFailed = null!;
    public GameObject ItemUnlock = null!;
    public GameObject RewardMain = null!;
    public GameObject NoAd = null!;
    public UIText CompleteScore = null!;
    /// <summary>
    /// One picture for each entry of PairItems.Rewards, in that order.
    /// </summary>
    public List<GameObject> RewardPictures = new();

    /// <summary>
    /// Buttons waiting for Wire, each with the call it should make.
    /// </summary>
    private readonly List<(UIButton button, Action<Levelgenerator, DimondController> handler)> _wiring = new();

    /// <summary>
    /// Creates the whole interface. Every step that uses Bind must run in here, before Wire, since
    /// Wire goes through the list only once.
    /// </summary>
    public static PairHud Build()
    {
        var hud = new PairHud();
        var canvas = UIBuilder.CreateCanvas(CanvasName, 10);
        var root = canvas.transform;
        hud.BuildTopBar(root);
        hud.BuildBottom(root);
        // Added after the bar and the bottom area, so the panels follow them in the canvas.
        var screens = UIBuilder.CreateStretched("Screens", root).transform;
        hud.BuildComplete(screens);
        hud.BuildFailed(screens);
        hud.BuildUnlock(screens);
        hud.BuildNoAd(screens);
        return hud;
    }

    /// <summary>Binds the buttons to the generator and the booster panel once both exist.</summary>
    public void Wire(Levelgenerator generator, DimondController boosters)
    {
        // Each turn of the loop has its own handler variable, so every listener keeps the handler
        // of its own button.
        foreach (var (button, handler) in _wiring) button.onClick.AddListener(() => handler(generator, boosters));
        // Emptied so that a later call cannot attach the same handlers twice.
        _wiring.Clear();
        new GameObject("PairBackKey").AddComponent<PairBackKey>(k =>
        {
            k.generator = generator;
            // Reads the panel fields, so Build must have filled them by now.
            k.panels = [NoAd, ItemUnlock, LevelComplete, LevelFailed];
        });
    }

    /// <summary>
    /// Returns the button it was given, so that a caller can create, bind and store it in one
    /// expression. Handlers take both targets and ignore the one they do not need.
    /// </summary>
    private UIButton Bind(UIButton button, Action<Levelgenerator, DimondController> handler)
    {
        _wiring.Add((button, handler));
        return button;
    }

    private void BuildTopBar(Transform root)
    {
        var bar = UIBuilder.CreateStretched("Hud", root).transform;
        var retry = Bind(Button(bar, "OnClick_Reload_level", "", new Vector2(76, 76), Vector2.Zero, P.WhiteButton, null), (g, _) => g.OnClick_Reload_level());
        // The button sits inside an outer rect, and that parent is what has to be placed; moving
        // the button alone would shift it within its own frame. BoosterButton does the same.
        UIBuilder.Place(retry.transform.parent!.GetComponent<UIRect>()!, new Vector2(0, 1), new Vector2(56, -58));
        RetryIcon(retry.transform);

        LevelLabel = Text(bar, "LevelText", "Level: 1", new Vector2(220, 50), Vector2.Zero, 36, P.Ink);
        // Anchored to the top centre but 14 to the left, as the coin pill on the right is wider
        // than the retry button on the left.
        UIBuilder.Place(LevelLabel.rectTransform, new Vector2(0.5f, 1), new Vector2(-14, -52));
        LevelLabel.bestFit = true;

        var coins = Pill(bar, "Coins", new Vector2(150, 54), new Vector2(1, 1), new Vector2(-92, -58));
        Coin(coins.transform, "CoinIcon", 40, new Vector2(-50, 0));
        // Between the coin and the + button, clear of both.
        var gold = Text(coins.transform, "txtCoins", "0", new Vector2(64, 40), new Vector2(5, 0), 24, P.Ink);
        gold.bestFit = true;
        coins.gameObject.AddComponent<GoldReadout>(r => r.text = gold);
        // Reaches from 42 to 82 in a pill that ends at 75, so it overhangs by 7. With the pill
        // centred 92 from the canvas edge, 10 units remain beside it.
        Bind(Button(coins.transform, "getdimondonad", "+", new Vector2(40, 40), new Vector2(62, 2), P.GreenButton, null, 32, ImageShape.Ellipse),
            (g, d) => PairAdFlow.CoinsForVideo(g, d));

        var timer = Pill(bar, "TimerPill", new Vector2(184, 56), new Vector2(0.5f, 1), new Vector2(0, -120));
        ClockIcon(timer.transform, new Vector2(-60, 0), 34);
        // The line begins at -42, just clear of the clock, which ends at -43. A larger clock or a
        // wider text needs the other moved.
        Timer = Text(timer.transform, "TimerText", "00 : 00", new Vector2(120, 44), new Vector2(18, 0), 30, P.Ink);

        // One row, measured from its centre: the badge from -213 to -147, the bar from -135 to 95,
        // the star around 140 and the score up to 238, inside a half width of 250.
        var combo = UIBuilder.CreateRect("Combo", bar, new Vector2(500, 70));
        UIBuilder.Place(combo, new Vector2(0.5f, 1), new Vector2(0, -190));
        var badgeLip = Decor(UIBuilder.CreateImage("BadgeLip", combo.transform, new Vector2(66, 66), P.LavenderLip, ImageShape.Ellipse));
        // The same disc 4 units lower leaves a thin rim of the lip colour showing under the badge.
        badgeLip.rectTransform.anchoredPosition = new Vector2(-180, -4);
        var badge = Decor(UIBuilder.CreateImage("MultiplierBadge", combo.transform, new Vector2(66, 66), P.Lavender, ImageShape.Ellipse));
        badge.rectTransform.anchoredPosition = new Vector2(-180, 0);
        Multiplier = Text(badge.transform, "MultiplierText", PairTexts.Multiplier(1), new Vector2(56, 40), Vector2.Zero, 26, P.Surface);
        Multiplier.bestFit = true;
        MultiplierAnchor = Anchor("MultiplierLocation", badge.rectTransform, 6f);

        // Runs from 0 to 1 and starts empty; the streak meter receives it as mySlider.
        ComboBar = UIBuilder.CreateSlider("ComboBar", combo.transform, new Vector2(230, 30), 0f, 1f, 0f);
        ComboBar.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-20, 0);
        // The bar only displays. Besides making it not interactable, the next lines take its
        // graphics out of ray casts, so that it does not catch presses itself.
        ComboBar.interactable = false;
        foreach (var g in ComboBar.GetComponentsInChildren<UIGraphic>(true)) g.raycastTarget = false;
        if (ComboBar.GetComponent<UIGraphic>() is { } hit) hit.raycastTarget = false;
        // The fill, handle and track are each styled only if the slider has them, so a slider
        // built without one is still accepted.
        if (ComboBar.fillRect?.GetComponent<UIImage>() is { } fill) fill.color = P.Coral;
        if (ComboBar.handleRect != null) ComboBar.handleRect.gameObject.SetActive(false);
        if (ComboBar.transform.Find("Background")?.GetComponent<UIImage>() is { } track) track.color = P.WhiteLip;

        var starSpot = UIBuilder.CreateRect("ScoreStar", combo.transform, new Vector2(44, 44), new Vector2(140, 0));
        ScoreAnchor = Anchor("StarIndicator", starSpot, 6f);
        // The score's star is the same mesh as the flying ones, and it hangs on the world anchor
        // instead of the canvas. The matcher gets that anchor as starIndicator.
        var icon = PairArt.BuildStar();
        icon.name = "ScoreIcon";
        // Keeps the star's local pose, so it lands on the anchor wherever the anchor happens to be
        // at this moment.
        icon.transform.SetParent(ScoreAnchor, worldPositionStays: false);
        icon.transform.localScale = new Vector3(0.85f);
        Score = Text(combo.transform, "ScoreText", "0", new Vector2(80, 44), new Vector2(198, 0), 32, P.Ink);
        Score.bestFit = true;
        Score.effect = TextEffect.Outline;
        Score.effectColor = new Color(1, 1, 1, 0.9f);
        combo.gameObject.AddComponent<ScoreReadout>(r =>
        {
            r.text = Score;
            // The readout is given the star itself and not the anchor, whose transform belongs to
            // ScreenAnchor.
            r.pop = icon.transform;
        });
    }

    /// <summary>
    /// Makes a separate object outside the canvas and gives its ScreenAnchor the rect to follow and
    /// a depth. World objects, such as the stars, can then use its transform as a place in the
    /// interface.
    /// </summary>
    private static Transform Anchor(string name, UIRect target, float depth)
    {
        var go = new GameObject(name);
        go.AddComponent<ScreenAnchor>(a =>
        {
            a.target = target;
            a.depth = depth;
        });
        return go.transform;
    }

    private void BuildBottom(Transform root)
    {
        var area = UIBuilder.CreateStretched("Bottom", root);
        area.gameObject.AddComponent<Ads.BannerClearance>(c =>
        {
            // The target is the whole bottom area, so the caption and the boosters, both its
            // children, move along with any change to it.
            c.target = area;
            c.playing = Ads.HouseAdArt.Pair;
        });
        var bottom = area.transform;
        var captionPill = UIBuilder.CreateRect("CaptionPill", bottom, new Vector2(440, 64));
        UIBuilder.Place(captionPill, new Vector2(0.5f, 0), new Vector2(0, 196));
        // A soft pill behind the line, so that it reads the same over the tray's floor or its rim.
        var captionBack = Decor(UIBuilder.CreateImage("Back", captionPill.transform, new Vector2(440, 56), P.Surface.WithAlpha(0.9f), ImageShape.RoundedRectangle, 28));
        Caption = Text(captionPill.transform, "TutorialText", PairTexts.SelectTheObject, new Vector2(420, 52), Vector2.Zero, 28, P.Ink);
        Caption.bestFit = true;
        // Sits on the pill's root and not on the text or the back, since those two are switched on
        // and off while this component has to remain to bring the back on again.
        captionPill.gameObject.AddComponent<CaptionBacking>(b =>
        {
            b.text = Caption;
            b.back = captionBack;
        });

        var boosters = UIBuilder.CreateStretched("Boosters", bottom);
        // The scene adds the DimondController to this object later.
        Boosters = boosters.gameObject;
        // The two boosters are 200 wide and centred 118 to either side, which leaves a gap of 36
        // between them.
        StopTimerButton = Bind(BoosterButton(boosters.transform, "Usedimondstostoptimer", "FREEZE", new Vector2(-118, 84), P.LavenderButton, out StopTimerPrice, true),
            (_, d) => d.Usedimondstostoptimer());
        AutoMatchButton = Bind(BoosterButton(boosters.transform, "automatchdimonduse", "MATCH", new Vector2(118, 84), P.GreenButton, out AutoMatchPrice, false),
            (_, d) => d.automatchdimonduse());
    }

    /// <summary>
    /// Builds a booster with its icon, label and price, and returns the price text through the out
    /// parameter. It does not bind a handler; the name passed in only names the object, and the
    /// caller does the binding.
    /// </summary>
    private static UIButton BoosterButton(Transform parent, string handler, string label, Vector2 at, GameUI.GameSceneUi.Swatch swatch, out UIText price, bool clock)
    {
        // The button's own label stays empty because the text is added separately, moved right to
        // make room for the icon: the disc ends at -27 and the label starts at -25.
        var button = Button(parent, handler, "", new Vector2(200, 104), Vector2.Zero, swatch, null);
        UIBuilder.Place(button.transform.parent!.GetComponent<UIRect>()!, new Vector2(0.5f, 0), at);
        FadesWhenDisabled(button);
        var disc = Decor(UIBuilder.CreateImage("IconDisc", button.transform, new Vector2(62, 62), new Color(1, 1, 1, 0.25f), ImageShape.Ellipse));
        disc.rectTransform.anchoredPosition = new Vector2(-58, 8);
        if (clock) ClockIcon(disc.transform, Vector2.Zero, 40, P.Surface);
        else PairIcon(disc.transform);
        Text(button.transform, "Label", label, new Vector2(110, 36), new Vector2(30, 20), 28, P.Surface);
        var tag = Decor(UIBuilder.CreateImage("PriceTag", button.transform, new Vector2(96, 34), new Color(0, 0, 0, 0.18f), ImageShape.RoundedRectangle, 17));
        tag.rectTransform.anchoredPosition = new Vector2(30, -22);
        Coin(tag.transform, "PriceCoin", 26, new Vector2(-30, 0));
        // Shows 0 until it is set from outside; the DimondController gets both price texts.
        price = Text(tag.transform, "Price", "0", new Vector2(56, 30), new Vector2(12, 0), 24, P.Surface);
        return button;
    }

    private void BuildComplete(Transform screens)
    {
        var panel = Screen(screens, "LevelCompletePanel");
        var card = Card(panel.transform, "Card", new Vector2(430, 430), Vector2.Zero);
        Ribbon(card, "LEVEL COMPLETE!", P.Green, P.GreenLip);
        for (int i = 0; i < 3; i++)
        {
            // The three medals sit at -112, 0 and 112. The middle one is larger and 16 higher, and
            // its glow ends at 60 while its neighbours' glows start at 66, so they do not touch.
            var glow = Decor(UIBuilder.CreateImage("Glow" + i, card.transform, new Vector2(i == 1 ? 120 : 92), new Color(1f, 0.85f, 0.45f, 0.35f), ImageShape.Ellipse));
            glow.rectTransform.anchoredPosition = new Vector2((i - 1) * 112, i == 1 ? 86 : 70);
            Coinless(glow.transform, i == 1 ? 84 : 64);
        }
        Text(card.transform, "Message", "All pairs found!", new Vector2(360, 48), new Vector2(0, -18), 32, P.Ink);
        CompleteScore = Text(card.transform, "CompleteScore", "", new Vector2(360, 40), new Vector2(0, -64), 26, P.InkSoft);
        // On the panel itself, with the score text handed to it; the text is empty until then.
        panel.gameObject.AddComponent<CompleteScoreText>(c => c.text = CompleteScore);
        Bind(Button(card.transform, "OnClick_nextlevel", "NEXT LEVEL", new Vector2(300, 84), new Vector2(0, -150), P.GreenButton, null, 34), (g, _) => g.OnClick_nextlevel());
        // Shared by two components: the generator has it as RewardPanel and the matcher as
        // levelCompletePanel.
        LevelComplete = panel.gameObject;
    }

    /// <summary>A gold medallion with a white tick, the complete panel's picture.</summary>
    private static void Coinless(Transform parent, float size)
    {
        // All parts are fractions of size, so the medal keeps its shape at 64 and at 84. The tick
        // hangs on the rim and is added after the face, so it follows the face among the rim's
        // children.
        var rim = Decor(UIBuilder.CreateImage("Medal", parent, new Vector2(size), P.GoldDark, ImageShape.Ellipse));
        Decor(UIBuilder.CreateImage("Face", rim.transform, new Vector2(size * 0.84f), P.Gold, ImageShape.Ellipse));
        var a = Decor(UIBuilder.CreateImage("TickShort", rim.transform, new Vector2(size * 0.14f, size * 0.34f), P.Surface, ImageShape.RoundedRectangle, 4));
        a.rectTransform.anchoredPosition = new Vector2(-size * 0.12f, -size * 0.04f);
        // The short stroke leans left and the long one right by 38 degrees, and their offsets
        // bring the lower ends together into a tick.
        a.transform.localRotation = MathUtil.Euler(0, 0, 45);
        var b = Decor(UIBuilder.CreateImage("TickLong", rim.transform, new Vector2(size * 0.14f, size * 0.56f), P.Surface, ImageShape.RoundedRectangle, 4));
        b.rectTransform.anchoredPosition = new Vector2(size * 0.08f, size * 0.04f);
        b.transform.localRotation = MathUtil.Euler(0, 0, -38);
    }

    private void BuildFailed(Transform screens)
    {
        var panel = Screen(screens, "LevelFailedPanel");
        var card = Card(panel.transform, "Card", new Vector2(430, 480), Vector2.Zero);
        Ribbon(card, "TIME'S UP!", P.Coral, P.CoralLip);
        var glow = Decor(UIBuilder.CreateImage("Glow", card.transform, new Vector2(130), new Color(0.95f, 0.42f, 0.31f, 0.18f), ImageShape.Ellipse));
        glow.rectTransform.anchoredPosition = new Vector2(0, 106);
        ClockIcon(card.transform, new Vector2(0, 106), 96, P.Coral);
        // The 60 here and on the button below is plain text; nothing ties it to what OnRevive
        // does, so change them together.
        Text(card.transform, "Message", "Watch a video for 60 more seconds", new Vector2(360, 70), new Vector2(0, 12), 26, P.InkSoft);
        var revive = Bind(Button(card.transform, "OnRevive", "REVIVE +60s", new Vector2(340, 84), new Vector2(0, -78), P.GreenButton, null, 32), (g, _) => g.OnRevive());
        var label = revive.GetComponentInChildren<UIText>(true)!;
        // An inset of 70 in a button 340 wide starts the label at -100, just clear of the play
        // badge, which ends at -102.
        label.rectTransform.Stretch(70, 20, 0, 0);
        var playBadge = Decor(UIBuilder.CreateImage("PlayBadge", revive.transform, new Vector2(48, 48), P.Surface, ImageShape.Ellipse));
        playBadge.rectTransform.anchoredPosition = new Vector2(-126, 0);
        var sign = Decor(UIBuilder.CreateImage("PlaySign", playBadge.transform, new Vector2(20, 18), P.Green, ImageShape.Triangle));
        sign.rectTransform.anchoredPosition = new Vector2(2, 0);
        // A quarter turn clockwise makes the triangle point right as a play sign; the shift of 2
        // balances it in the disc.
        sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
        // Makes the same call as the retry button in the top bar; the longer object name keeps the
        // two apart.
        Bind(Button(card.transform, "OnClick_Reload_level_Failed", "RETRY", new Vector2(340, 78), new Vector2(0, -180), P.CoralButton, null, 32), (g, _) => g.OnClick_Reload_level());
        LevelFailed = panel.gameObject;
    }

    private void BuildUnlock(Transform screens)
    {
        var panel = Screen(screens, "ItemUnlockPanel");
        var card = Card(panel.transform, "Card", new Vector2(430, 500), Vector2.Zero);
        Ribbon(card, "NEW ITEM!", P.Lavender, P.LavenderLip);
        // Holds the glow, the ring and the pictures, so they can be shown or hidden as one through
        // RewardMain. The message and the button stay on the card.
        var main = UIBuilder.CreateRect("RewardMain", card.transform, new Vector2(400, 300), new Vector2(0, 46));
        var glow = Decor(UIBuilder.CreateImage("Glow", main.transform, new Vector2(206), new Color(0.55f, 0.48f, 0.84f, 0.2f), ImageShape.Ellipse));
        glow.rectTransform.anchoredPosition = new Vector2(0, 24);
        var ring = Decor(UIBuilder.CreateImage("Rays", main.transform, new Vector2(220), new Color(1f, 0.85f, 0.45f, 0.6f), ImageShape.Ring));
        ring.ringThickness = 6;
        ring.rectTransform.anchoredPosition = new Vector2(0, 24);
        // Lets the ring swell by 8 percent and shrink back, easing at both ends.
        Tween.Scale(ring.gameObject, 1.08f, 0.7f).SetEase(Ease.InOutSine).SetPingPong();
        foreach (var def in PairItems.Rewards)
        {
            var picture = RewardPicture.Build(main.transform, def, new Vector2(0, 30), 170);
            // Every picture starts hidden, as they all share one spot; the generator receives the
            // list as rewardUIItems.
            picture.SetActive(false);
            RewardPictures.Add(picture);
        }
        Text(card.transform, "Message", "It now turns up in your levels", new Vector2(360, 44), new Vector2(0, -112), 24, P.InkSoft);
        Bind(Button(card.transform, "OnClick_CloseItemUnlock", "GREAT!", new Vector2(300, 80), new Vector2(0, -186), P.GreenButton, null, 34), (g, _) => g.OnClick_CloseItemUnlock());
        RewardMain = main.gameObject;
        ItemUnlock = panel.gameObject;
    }

    private void BuildNoAd(Transform screens)
    {
        var panel = Screen(screens, "NoAdPanel");
        var card = Card(panel.transform, "Card", new Vector2(400, 330), Vector2.Zero);
        // This card is narrower than the others, so the ribbon is given its own width of 300.
        Ribbon(card, "NO VIDEO", P.Slate, P.SlateLip, 300);
        Text(card.transform, "Message", "No video is available right now. Please try again later.", new Vector2(330, 110), new Vector2(0, 30), 26, P.InkSoft);
        Bind(Button(card.transform, "OnClick_CloseNoAd", "OK", new Vector2(240, 78), new Vector2(0, -100), P.GreenButton, null, 34), (g, _) => g.OnClick_CloseNoAd());
        NoAd = panel.gameObject;
    }

    private static void RetryIcon(Transform parent)
    {
        var arc = Decor(UIBuilder.CreateImage("Arc", parent, new Vector2(36, 36), P.Ink, ImageShape.Ring));
        arc.ringThickness = 6;
        arc.fillMethod = FillMethod.Radial360;
        // About 281 of 360 degrees, leaving a gap at the top, where the arrow head is placed on
        // the ring.
        arc.fillAmount = 0.78f;
        arc.fillOrigin = FillOrigin.Top;
        var head = Decor(UIBuilder.CreateImage("Arrow", parent, new Vector2(16, 14), P.Ink, ImageShape.Triangle));
        head.rectTransform.anchoredPosition = new Vector2(1, 17);
        head.transform.localRotation = MathUtil.Euler(0, 0, -90);
    }

    private static void ClockIcon(Transform parent, Vector2 at, float size, Color? colour = null)
    {
        // Without a colour the clock is coral; the freeze booster passes a light one to stand out
        // on its disc.
        var ink = colour ?? P.Coral;
        var face = Decor(UIBuilder.CreateImage("Clock", parent, new Vector2(size), ink, ImageShape.Ring));
        // The ring is 12 percent of the size but never thinner than 3, a floor that matters below
        // a size of 25. At 34 it is about 4.1.
        face.ringThickness = MathF.Max(3, size * 0.12f);
        face.rectTransform.anchoredPosition = at;
        var minute = Decor(UIBuilder.CreateImage("Minute", face.transform, new Vector2(size * 0.1f, size * 0.34f), ink, ImageShape.RoundedRectangle, 2));
        // The minute hand is 0.34 of the size long and raised by 0.14, so it starts 0.03 below the
        // centre. The hour hand does the same sideways, and the two cross at the hub, showing
        // three o'clock.
        minute.rectTransform.anchoredPosition = new Vector2(0, size * 0.14f);
        var hour = Decor(UIBuilder.CreateImage("Hour", face.transform, new Vector2(size * 0.26f, size * 0.1f), ink, ImageShape.RoundedRectangle, 2));
        hour.rectTransform.anchoredPosition = new Vector2(size * 0.1f, 0);
        var top = Decor(UIBuilder.CreateImage("Crown", face.transform, new Vector2(size * 0.22f, size * 0.12f), ink, ImageShape.RoundedRectangle, 2));
        // The crown spans 0.50 to 0.62 of the size above the centre, so it rests on the ring's
        // outer edge.
        top.rectTransform.anchoredPosition = new Vector2(0, size * 0.56f);
    }

    /// <summary>Two overlapping discs with a spark: two things that belong together.</summary>
    private static void PairIcon(Transform parent)
    {
        // Sizes and offsets are fixed to suit the 62-unit disc of the booster button and do not
        // scale as ClockIcon does.
        var a = Decor(UIBuilder.CreateImage("Left", parent, new Vector2(28), P.Surface, ImageShape.Ellipse));
        a.rectTransform.anchoredPosition = new Vector2(-8, -4);
        var b = Decor(UIBuilder.CreateImage("Right", parent, new Vector2(28), P.Gold, ImageShape.Ellipse));
        b.rectTransform.anchoredPosition = new Vector2(9, 5);
        var spark = Decor(UIBuilder.CreateImage("Spark", parent, new Vector2(12, 12), P.Surface, ImageShape.Triangle));
        spark.rectTransform.anchoredPosition = new Vector2(14, 20);
    }
}

/// <summary>Keeps the caption's pill as wide as its line, and away while the line is.</summary>
internal sealed class CaptionBacking : Behaviour
{
    public UIText? text;
    public UIImage? back;

    /// <summary>
    /// Runs after the ordinary updates of the frame, so a caption changed there gets its pill in
    /// that same frame. It does nothing until both references are set.
    /// </summary>
    protected override void LateUpdate()
    {
        if (text == null || back == null) return;
        // An empty line counts as hidden, so no bare pill is left when the text is cleared but its
        // object stays on.
        bool shown = text.gameObject.activeSelf && text.text.Length > 0;
        if (back.gameObject.activeSelf != shown) back.gameObject.SetActive(shown);
        if (!shown) return;
        // Adds 24 of space at each end and stops at 460: a line of 300 gives 348, while one of 430
        // would give 478 and is held at 460.
        float width = MathF.Min(text.preferredWidth + 48, 460);
        var rect = back.rectTransform;
        // Changes of half a unit or less are ignored, which avoids setting the size again each
        // frame. The height is left as built.
        if (MathF.Abs(rect.sizeDelta.X - width) > 0.5f) rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
    }
}
