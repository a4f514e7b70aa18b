/*
 * Runs one full-screen ad at a time, from Show through a countdown to the close callback. Build
 * makes the hidden interface and wires its two buttons. Show picks the next offer, fills in its
 * texts and art and activates content; Update then takes real time off remaining and calls Refresh
 * until the countdown ends. The close button and Escape both go through OnClickCloseHouseAd, which
 * hides content and hands the finished flag to the callback. isShowing gates the countdown and
 * both click handlers.
 */
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Game.Settings;
using Kordel.Game.Sound;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Ads;

/// <summary>
/// Only Rewarded is treated apart here, in the badge, the status text and CanClose. Video and
/// Static take the same paths.
/// </summary>
public enum HouseAdKind { Rewarded, Video, Static }

/// <summary>
/// The house network's full-screen ad: one of our offers with a countdown on real time, so it
/// runs while the game is paused. An interstitial can be closed once its countdown ends; a
/// rewarded ad can be closed at any time but counts as watched only after its countdown.
/// </summary>
public class HouseAdPanel : Behaviour
{
    /// <summary>
    /// Higher than BgManager's 90, so the ad covers the banner and native panels.
    /// </summary>
    public const int SortingOrder = 200;

    private static HouseAdPanel? _instance;

    public static HouseAdPanel? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>
    /// The part that is shown and hidden, a child of the object carrying this component. Show does
    /// nothing while it is null; the other interface fields are checked one by one and simply
    /// skipped when null.
    /// </summary>
    public GameObject? content;
    public UIText? title, tagline, status, timerText, badge;
    public UIImage? header, timerFill, progressFill;
    public GameObject? timer, closeButton, offerButton, offerNote;
    public Transform? artSlot;

    public bool isShowing { get; private set; }
    public HouseAdKind kind { get; private set; }

    /// <summary>Seconds of real time left on the countdown.</summary>
    public float remaining { get; private set; }

    /// <summary>The countdown has run out (a rewarded ad was watched to the end).</summary>
    public bool finished { get; private set; }

    /// <summary>Ads shown so far; each shows the next offer.</summary>
    public int shown { get; private set; }

    /// <summary>
    /// Keeps the last offer after closing, so a non-null value does not mean an ad is up; isShowing
    /// tells that.
    /// </summary>
    public HouseAdOffer? offer { get; private set; }

    /// <summary>
    /// The countdown's full length, at least 0.5 once Show has run, which the fill amounts are
    /// divided by.
    /// </summary>
    private float _total;
    private Action<bool>? _closed;
    /// <summary>
    /// Starts at -1 so that it matches no frame before the first close.
    /// </summary>
    private int _closedFrame = -1;

    /// <summary>True while the ad is up, and in the frame it was closed: the scene's back key leaves it alone.</summary>
    public bool blocksBackKey => isShowing || _closedFrame == Time.frameCount;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }

    /// <summary>Puts the ad up for <paramref name="seconds"/>; <paramref name="closed"/> learns whether the countdown had run out.</summary>
    public void Show(HouseAdKind adKind, float seconds, Action<bool> closed)
    {
        // A call while an ad is up, or without content, changes nothing and does not invoke
        // closed, so the caller gets no answer from it.
        if (isShowing || content == null) return;
        kind = adKind;
        offer = HouseAdCatalogue.Offers[shown % HouseAdCatalogue.Offers.Count];
        shown++;
        // The floor keeps the total above zero for the divisions in Refresh: a request for 0
        // seconds counts down from 0.5.
        _total = remaining = MathF.Max(0.5f, seconds);
        finished = false;
        _closed = closed;
        isShowing = true;
        // Needs kind to be set already, since the badge text depends on it.
        Fill(offer);
        content.SetActive(true);
        // Draws the full countdown at once, so the new ad does not open with the previous one's
        // figures.
        Refresh();
    }

    protected override void Update()
    {
        if (!isShowing) return;
        // Before an interstitial may be closed, Escape does nothing here, and the countdown below
        // goes on. After a close the method returns at once, as the callback may already have
        // started another ad.
        if (Input.GetKeyDown(Key.Escape) && CanClose)
        {
            OnClickCloseHouseAd();
            return;
        }
        if (finished) return;
        // Unscaled time keeps the countdown moving at a time scale of zero. The clamp keeps the
        // fill amounts within 0 to 1.
        remaining = MathF.Max(0f, remaining - Time.unscaledDeltaTime);
        // Set before Refresh, so the same frame hides the timer and shows the close button; no
        // later frame refreshes them.
        if (remaining <= 0f) finished = true;
        Refresh();
    }

    private bool CanClose => kind == HouseAdKind.Rewarded || finished;

    public void OnClickCloseHouseAd()
    {
        // Checked again here because the button calls this directly, without the test in Update. A
        // second click after closing ends here too, so the callback runs once per ad.
        if (!isShowing || !CanClose) return;
        ButtonFeedback.Click();
        isShowing = false;
        // Keeps blocksBackKey true for the rest of this frame, so one Escape press does not also
        // act on the scene beneath.
        _closedFrame = Time.frameCount;
        if (content != null) content.SetActive(false);
        // The callback runs last, with the state settled and the field cleared, so it may call
        // Show itself. Clearing the field afterwards would wipe the callback of that new ad.
        var closed = _closed;
        _closed = null;
        closed?.Invoke(finished);
    }

    /// <summary>Opens the promoted game's store page.</summary>
    public void OnClickHouseAdOffer()
    {
        // Returns for an offer without a store identifier as well. Opening the page does not close
        // the ad or stop its countdown.
        if (!isShowing || offer?.StoreId is not { } id) return;
        ButtonFeedback.Click();
        Application.OpenURL(GameSettings.StoreAddress.Value + id);
    }

    private void Refresh()
    {
        // Rounds up, so 4.2 left reads as 5, and 0 appears only when the time is really out.
        int seconds = (int)MathF.Ceiling(remaining);
        if (timerText != null) timerText.text = seconds.ToString(CultureInfo.InvariantCulture);
        // The arc empties while the bar below fills: with 4 of 10 seconds left they stand at 0.4
        // and 0.6.
        if (timerFill != null) timerFill.fillAmount = _total > 0 ? remaining / _total : 0;
        if (progressFill != null) progressFill.fillAmount = _total > 0 ? 1f - remaining / _total : 1;
        if (timer != null) timer.SetActive(!finished);
        if (closeButton != null) closeButton.SetActive(CanClose);
        if (status != null)
        {
            // Order matters: each finished case must stand before the general one for the same
            // kind, and both Rewarded cases before the discards.
            status.text = kind switch
            {
                HouseAdKind.Rewarded when finished => "Reward earned! Close to collect it",
                HouseAdKind.Rewarded => "Watch to the end for your reward: " + seconds + " s",
                _ when finished => "Thanks for watching",
                _ => "You can close this ad in " + seconds + " s",
            };
        }
    }

    private void Fill(HouseAdOffer o)
    {
        if (title != null) title.text = o.Title;
        if (tagline != null) tagline.text = o.Tagline;
        if (header != null) header.color = o.Accent;
        if (badge != null)
        {
            badge.text = kind == HouseAdKind.Rewarded ? "REWARDED AD" : "AD";
            // The pill hugs its word, its left edge kept in the corner.
            if (badge.transform.parent?.GetComponent<UIRect>() is { } pill)
            {
                // The word gets 44 units of padding, up to 196 in all. As the pill is placed by
                // its centre, half the width is added to the 24 margin: a word 26 wide gives width
                // 70 and centre 59, so the left edge is at 59 - 35 = 24.
                float width = MathF.Min(196, badge.preferredWidth + 44);
                pill.sizeDelta = new Vector2(width, pill.sizeDelta.Y);
                pill.anchoredPosition = new Vector2(24 + width / 2, pill.anchoredPosition.Y);
            }
        }
        // Button and note occupy the same place on the card, so exactly one of them is switched
        // on.
        if (offerButton != null) offerButton.SetActive(o.StoreId != null);
        if (offerNote != null) offerNote.SetActive(o.StoreId == null);
        if (artSlot != null)
        {
            // Counting down keeps the remaining indices right even if a child leaves the list as
            // soon as it is destroyed.
            for (int i = artSlot.childCount - 1; i >= 0; i--) Destroy(artSlot.GetChild(i).gameObject);
            // At 1.45 the art's root is 319 by 246.5, just inside the 320 by 250 slot; a larger
            // scale would overflow it.
            HouseAdCatalogue.Draw(artSlot, o.Art, Vector2.Zero, 1.45f);
        }
    }

    /// <summary>Builds the panel (hidden) on its own canvas above every scene's interface.</summary>
    public static HouseAdPanel Build(Transform parent)
    {
        var canvas = UIBuilder.CreateCanvas("HouseAdCanvas", SortingOrder);
        canvas.transform.SetParent(parent, false);
        var root = UIBuilder.CreatePanel("HouseAd", canvas.transform, Palette.Paper);
        root.rectTransform.Stretch();

        var header = Decor(UIBuilder.CreateImage("Header", root.transform, Vector2.Zero, Palette.Lavender));
        // Stretched over the upper half of the screen, so its own size is zero. The offsets count
        // from these anchors: the lower edge sits 40 units above the middle, the upper one flush
        // with the top.
        header.rectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1));
        header.rectTransform.offsetMin = new Vector2(0, 40);
        header.rectTransform.offsetMax = Vector2.Zero;
        // Soft rings of light behind the art.
        foreach (var (size, alpha, at) in new[] { (520f, 0.10f, new Vector2(-150, 60)), (380f, 0.12f, new Vector2(190, -40)), (250f, 0.16f, new Vector2(0, 0)) })
        {
            var glow = Decor(UIBuilder.CreateImage("Glow", header.transform, new Vector2(size), new Color(1, 1, 1, alpha), ImageShape.Ellipse));
            glow.rectTransform.anchoredPosition = at;
        }
        var art = UIBuilder.CreateRect("ArtSlot", header.transform, new Vector2(320, 250), new Vector2(0, -10));

        var badgePill = Decor(UIBuilder.CreateImage("Badge", root.transform, new Vector2(196, 44), new Color(1, 1, 1, 0.92f), ImageShape.RoundedRectangle, 22));
        UIBuilder.Place(badgePill.rectTransform, new Vector2(0, 1), new Vector2(122, -50));
        var badge = Text(badgePill.transform, "BadgeText", "AD", new Vector2(180, 36), Vector2.Zero, 20, Palette.Ink, bold: true);
        badge.wrap = false;
        badge.bestFit = true;

        // The countdown: a gold arc that empties around the seconds left.
        var timer = UIBuilder.CreateRect("Countdown", root.transform, new Vector2(72, 72));
        // Stands left of the close button because a rewarded ad shows both at once: the timer
        // spans -156 to -84 from the right edge, and the 62-wide button starts at -77.
        UIBuilder.Place(timer, new Vector2(1, 1), new Vector2(-120, -50));
        Decor(UIBuilder.CreateImage("Face", timer.transform, new Vector2(72, 72), Palette.Surface, ImageShape.Ellipse));
        var fill = Decor(UIBuilder.CreateImage("Arc", timer.transform, new Vector2(64, 64), Palette.Gold, ImageShape.Ring));
        fill.ringThickness = 8;
        fill.fillMethod = FillMethod.Radial360;
        var timerText = Text(timer.transform, "Seconds", "5", new Vector2(60, 44), Vector2.Zero, 28, Palette.Ink, bold: true);

        var close = Button(root.transform, "OnClickCloseHouseAd", "X", new Vector2(62, 62), Vector2.Zero, Palette.SlateButton, null, 30, ImageShape.Ellipse);
        // Button returns an object inside a frame of its own. The frame is what gets placed here
        // and later shown or hidden, so the whole control moves and vanishes together.
        var closeFrame = close.transform.parent!.GetComponent<UIRect>()!;
        UIBuilder.Place(closeFrame, new Vector2(1, 1), new Vector2(-46, -50));

        var card = Card(root.transform, "Card", new Vector2(460, 320), Vector2.Zero);
        UIBuilder.Place(card, new Vector2(0.5f, 0.5f), new Vector2(0, -150));
        var title = Text(card.transform, "Title", "", new Vector2(400, 60), new Vector2(0, 104), 44, Palette.Ink, bold: true);
        title.bestFit = true;
        var tagline = Text(card.transform, "Tagline", "", new Vector2(380, 70), new Vector2(0, 38), 24, Palette.InkSoft, bold: true);
        var offer = Button(card.transform, "OnClickHouseAdOffer", "GET IT FREE", new Vector2(300, 80), new Vector2(0, -80), Palette.GreenButton, null, 32);
        var note = Decor(UIBuilder.CreateImage("InThisGame", card.transform, new Vector2(320, 64), Palette.Paper, ImageShape.RoundedRectangle, 32));
        note.rectTransform.anchoredPosition = new Vector2(0, -80);
        Text(note.transform, "Label", "PLAY IT FROM THE MENU", new Vector2(300, 44), Vector2.Zero, 24, Palette.Ink, bold: true);

        var bar = Decor(UIBuilder.CreateImage("Progress", root.transform, new Vector2(420, 16), Palette.WhiteLip, ImageShape.RoundedRectangle, 8));
        UIBuilder.Place(bar.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 88));
        var barFill = Decor(UIBuilder.CreateImage("Fill", bar.transform, new Vector2(420, 16), Palette.Gold, ImageShape.RoundedRectangle, 8));
        barFill.fillMethod = FillMethod.Horizontal;
        var status = Text(root.transform, "Status", "", new Vector2(460, 40), Vector2.Zero, 24, Palette.Ink, bold: true);
        UIBuilder.Place(status.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 130));

        root.gameObject.SetActive(false);
        // Added to the canvas object rather than to root, so switching content off does not switch
        // this component off with it.
        var panel = canvas.gameObject.AddComponent<HouseAdPanel>(p =>
        {
            p.content = root.gameObject;
            p.header = header;
            p.artSlot = art.transform;
            p.badge = badge;
            p.timer = timer.gameObject;
            p.timerFill = fill;
            p.timerText = timerText;
            p.closeButton = closeFrame.gameObject;
            p.title = title;
            p.tagline = tagline;
            p.offerButton = offer.transform.parent!.gameObject;
            p.offerNote = note.gameObject;
            p.progressFill = barFill;
            p.status = status;
        });
        // Wired last, because the listeners are methods of the panel that has just been created.
        close.onClick.AddListener(panel.OnClickCloseHouseAd);
        offer.onClick.AddListener(panel.OnClickHouseAdOffer);
        return panel;
    }
}
