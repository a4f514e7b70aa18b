using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Rope;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Ads;

/// <summary>
/// Backdrop panels behind the banner and native ad placements, on a canvas above the scenes'
/// interfaces. The house network draws its banners inside them.
/// </summary>
public class BgManager : Behaviour
{
    public const int SortingOrder = 90;
    public static readonly Vector2 BannerSize = new(400, 64);
    public static readonly Vector2 NativeSize = new(200, 120);

    private static BgManager? _instance;

    public static BgManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public UIRect? rectTransformTop, rectTransformTopRight, rectTransformBottom, rectTransformBottomLeftNative;

    public float initialAnchorPosTopX, initialAnchorPosTopRightX;

    public int widthMargin = 50, heightMargin = 20, widthMarginNative = 50, heightMarginNative = 10;

    private int _offers;

    // The offer each shown panel draws, so a scene can have its own mode swapped out.
    private readonly Dictionary<UIRect, HouseAdOffer> _drawn = new();

    /// <summary>The banner is up along the bottom edge.</summary>
    public bool bottomBannerShown => rectTransformBottom is { gameObject.activeSelf: true };

    /// <summary>The offer the shown banner promotes, if a banner is up.</summary>
    public HouseAdOffer? bannerOffer
    {
        get
        {
            foreach (var panel in (UIRect?[])[rectTransformTop, rectTransformBottom])
                if (panel is { gameObject.activeSelf: true } && _drawn.TryGetValue(panel, out var o)) return o;
            return null;
        }
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        if (rectTransformTop != null) initialAnchorPosTopX = rectTransformTop.anchoredPosition.X;
        if (rectTransformTopRight != null) initialAnchorPosTopRightX = rectTransformTopRight.anchoredPosition.X;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    public void HideBg()
    {
        SetActive(rectTransformTop, false);
        SetActive(rectTransformTopRight, false);
        SetActive(rectTransformBottom, false);
    }

    public void HideNativeBg() => SetActive(rectTransformBottomLeftNative, false);

    // A banner that went up in the menu may promote the mode the player has since entered: it
    // moves on to the next offer instead.
    protected override void Update()
    {
        if (BannerClearance.current?.playing is not { } playing) return;
        foreach (var panel in (UIRect?[])[rectTransformTop, rectTransformBottom, rectTransformBottomLeftNative])
        {
            if (panel is { gameObject.activeSelf: true } && _drawn.TryGetValue(panel, out var o) && o.Art == playing)
                Fill(panel, panel == rectTransformBottomLeftNative ? NativeSize : BannerSize,
                    panel == rectTransformBottomLeftNative ? widthMarginNative : widthMargin,
                    panel == rectTransformBottomLeftNative ? heightMarginNative : heightMargin,
                    native: panel == rectTransformBottomLeftNative);
        }
    }

    /// <summary>The banner, at the top during play and at the bottom in the menus.</summary>
    public void ShowBanner(bool gamePlay)
    {
        HideBg();
        var panel = gamePlay ? rectTransformTop : rectTransformBottom;
        if (panel == null) return;
        Fill(panel, BannerSize, widthMargin, heightMargin, native: false);
        panel.gameObject.SetActive(true);
    }

    public void HideBanner() => HideBg();

    public void ShowNative()
    {
        if (rectTransformBottomLeftNative == null) return;
        Fill(rectTransformBottomLeftNative, NativeSize, widthMarginNative, heightMarginNative, native: true);
        rectTransformBottomLeftNative.gameObject.SetActive(true);
    }

    public void HideNative() => HideNativeBg();

    // Sizes the backdrop around the ad (ad size plus margins) and draws the next offer in it.
    private void Fill(UIRect backdrop, Vector2 adSize, int wMargin, int hMargin, bool native)
    {
        backdrop.sizeDelta = adSize + new Vector2(wMargin, hMargin);
        var t = backdrop.transform;
        for (int i = t.childCount - 1; i >= 0; i--) Destroy(t.GetChild(i).gameObject);
        var offer = NextOffer();
        _drawn[backdrop] = offer;
        if (native) NativeAd(t, offer);
        else Banner(t, offer);
    }

    // The next offer in turn, passing over the mode being played.
    private HouseAdOffer NextOffer()
    {
        var offers = HouseAdCatalogue.Offers;
        var playing = BannerClearance.current?.playing;
        var offer = offers[_offers++ % offers.Count];
        for (int i = 1; i < offers.Count && offer.Art == playing; i++) offer = offers[_offers++ % offers.Count];
        return offer;
    }

    private static void Banner(Transform parent, HouseAdOffer offer)
    {
        var face = Decor(UIBuilder.CreateImage("Banner", parent, BannerSize, Palette.Surface, ImageShape.RoundedRectangle, 16));
        var tile = Decor(UIBuilder.CreateImage("Tile", face.transform, new Vector2(56, 52), offer.Accent, ImageShape.RoundedRectangle, 12));
        tile.rectTransform.anchoredPosition = new Vector2(-166, 0);
        HouseAdCatalogue.Draw(tile.transform, offer.Art, Vector2.Zero, 0.24f);
        var title = Text(face.transform, "Title", offer.Title, new Vector2(224, 26), new Vector2(-14, 15), 22, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        title.bestFit = true;
        // Room for two lines, so that a long tagline wraps at a readable size instead of shrinking.
        var line = Text(face.transform, "Tagline", offer.Tagline, new Vector2(224, 34), new Vector2(-14, -13), 14, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        line.bestFit = true;
        line.minFontSize = 12;
        line.lineSpacing = 0.9f;
        var pill = Decor(UIBuilder.CreateImage("Play", face.transform, new Vector2(78, 40), Palette.Green, ImageShape.RoundedRectangle, 20));
        pill.rectTransform.anchoredPosition = new Vector2(146, 0);
        Text(pill.transform, "Label", "PLAY", new Vector2(70, 30), Vector2.Zero, 20, Palette.Surface, bold: true);
        AdMark(face.transform, new Vector2(-BannerSize.X / 2 + 16, BannerSize.Y / 2 - 10));
    }

    private static void NativeAd(Transform parent, HouseAdOffer offer)
    {
        var face = Decor(UIBuilder.CreateImage("NativeAd", parent, NativeSize, Palette.Surface, ImageShape.RoundedRectangle, 18));
        var tile = Decor(UIBuilder.CreateImage("Tile", face.transform, new Vector2(184, 62), offer.Accent, ImageShape.RoundedRectangle, 12));
        tile.rectTransform.anchoredPosition = new Vector2(0, 22);
        HouseAdCatalogue.Draw(tile.transform, offer.Art, Vector2.Zero, 0.32f);
        var title = Text(face.transform, "Title", offer.Title, new Vector2(180, 28), new Vector2(0, -30), 20, Palette.Ink, bold: true);
        title.bestFit = true;
        AdMark(face.transform, new Vector2(-NativeSize.X / 2 + 16, NativeSize.Y / 2 - 10));
    }

    private static void AdMark(Transform parent, Vector2 at)
    {
        var mark = Decor(UIBuilder.CreateImage("AdMark", parent, new Vector2(26, 16), Palette.Gold, ImageShape.RoundedRectangle, 5));
        mark.rectTransform.anchoredPosition = at;
        Text(mark.transform, "Label", "AD", new Vector2(26, 16), Vector2.Zero, 11, Palette.Ink, bold: true);
    }

    private static void SetActive(UIRect? r, bool active)
    {
        if (r != null) r.gameObject.SetActive(active);
    }

    /// <summary>Builds the backdrop canvas with its four (hidden) panels.</summary>
    public static BgManager Build(Transform parent)
    {
        var canvas = UIBuilder.CreateCanvas("BgManager", SortingOrder);
        canvas.transform.SetParent(parent, false);
        UIRect Panel(string name, Vector2 anchor, Vector2 offset)
        {
            var p = UIBuilder.CreateImage(name, canvas.transform, BannerSize, Palette.Ink.WithAlpha(0.82f), ImageShape.RoundedRectangle, 22);
            UIBuilder.Place(p.rectTransform, anchor, offset);
            p.gameObject.SetActive(false);
            return p.rectTransform;
        }
        var top = Panel("rectTransformTop", new Vector2(0.5f, 1), new Vector2(0, -52));
        var topRight = Panel("rectTransformTopRight", new Vector2(1, 1), new Vector2(-240, -52));
        var bottom = Panel("rectTransformBottom", new Vector2(0.5f, 0), new Vector2(0, 50));
        // Above the bottom banner, so both can show at once.
        var native = Panel("rectTransformBottomLeftNative", new Vector2(0, 0), new Vector2(140, 196));
        return canvas.gameObject.AddComponent<BgManager>(b =>
        {
            b.rectTransformTop = top;
            b.rectTransformTopRight = topRight;
            b.rectTransformBottom = bottom;
            b.rectTransformBottomLeftNative = native;
        });
    }
}
