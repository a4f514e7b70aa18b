/*
 * Builds the win panel with its reward dial and connects it to the components that run it.
 * BuildWin first makes the widgets, then gives them to a PowerMeter, and only then attaches the
 * meter's methods to the buttons. One list of ranges feeds both the drawing and the meter. The
 * outer object carries GameWin and stays active, while its Content child holds all the visible
 * parts and starts hidden. Angles on the dial are degrees clockwise from straight up, the opposite
 * sense to the engine's rotations, which is why they are negated when applied.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

public static partial class GameSceneUi
{
    /// <summary>Swing of the needle to each side, degrees.</summary>
    public const float DialAngle = 70f;

    /// <summary>
    /// Given to the meter as earnedCoins. Taken with the multipliers in DialRanges, it stands for
    /// 200 at the ends and 300 in the middle.
    /// </summary>
    public const int BaseReward = 100;

    /// <summary>
    /// The dial's parts are sized from this, but the hub, the tip and the label inset are fixed
    /// numbers and need a look if it changes.
    /// </summary>
    private const float DialRadius = 150f;

    /// <summary>The dial's painted sectors, left to right: twice the base at the ends, three times in the middle.</summary>
    public static List<RangeData> DialRanges() =>
    [
        new RangeData { anglePercentMin = 0f, anglePercentMax = 1f / 3f, color = Palette.Coral, textColor = Palette.Surface, multiplier = 2 },
        new RangeData { anglePercentMin = 1f / 3f, anglePercentMax = 2f / 3f, color = Palette.Green, textColor = Palette.Surface, multiplier = 3 },
        new RangeData { anglePercentMin = 2f / 3f, anglePercentMax = 1f, color = Palette.Coral, textColor = Palette.Surface, multiplier = 2 },
    ];

    /// <summary>
    /// The win panel: a card with the reward meter's dial and read-out, the video, claim and
    /// no-thanks buttons, a coin read-out over the dimmed overlay and the two coin animations.
    /// </summary>
    private static void BuildWin(UIManager ui, Transform screens)
    {
        var win = UIBuilder.CreateStretched("GameWin", screens);
        var content = UIBuilder.CreateStretched("Content", win.transform);
        var backdrop = Backdrop(content.transform);
        var card = Card(content.transform, "Card", new Vector2(460, 640), new Vector2(0, -40));
        Ribbon(card, "LEVEL COMPLETE!", Palette.Coral, Palette.CoralLip, maxWidth: 340);
        Text(card.transform, "Subtitle", "Stop the needle for a bonus", new Vector2(400, 34), new Vector2(0, 250), 24, Palette.InkSoft, bold: true);

        // DialRanges makes a new list on each call. This one goes to both the dial and the meter,
        // so the painted sectors are the ones the meter works with.
        var ranges = DialRanges();
        BuildDial(card.transform, new Vector2(0, 50), ranges, out var needle);

        var readout = UIBuilder.CreateRect("Readout", card.transform, new Vector2(200, 64), new Vector2(0, -20));
        Decor(UIBuilder.CreateImage("Face", readout.transform, new Vector2(200, 64), Palette.Paper, ImageShape.RoundedRectangle, 32));
        var readoutCoin = Coin(readout.transform, "CoinIcon", 44, new Vector2(-62, 0));
        var power = Text(readout.transform, "powerText", "0", new Vector2(120, 56), new Vector2(22, 0), 44, Palette.Ink, bold: true);
        power.bestFit = true;

        // This button and the next two get no click action yet, because the meter that handles
        // them is created further down.
        var video = VideoButton(card.transform, "WatchVideoButtonClicked", "WATCH VIDEO", new Vector2(0, -112), null);
        var claim = Button(card.transform, "OnClaim", "CLAIM " + PowerMeter.ClaimCoins, new Vector2(340, 74), new Vector2(0, -206), Palette.CoralButton, null, 30);
        // Made without Button, so it has a clear face, no lip and no frame around it; position,
        // font size and text colour are therefore set by hand.
        var noThanks = UIBuilder.CreateButton("OnNoThanks", card.transform, "No thanks", new Vector2(220, 44), Color.clear);
        noThanks.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -283);
        var noThanksText = noThanks.GetComponentInChildren<UIText>()!;
        noThanksText.color = Palette.InkSoft;
        noThanksText.fontSize = 24;

        // The read-out the meter counts, at the same place as the overlay's, above the dimmed screen.
        CoinPill(content.transform, "Coins", out var goldText, out var pillCoin);
        // Sits on the read-out's own text object and is handed to the meter below as
        // animatorScript.
        var counter = goldText.gameObject.AddComponent<NumberAnimatorScript>(n =>
        {
            n.goldTextGui = goldText;
            n.CoinSound = CoinSound(goldText.gameObject);
        });

        // Both flights run from the coin in the card's read-out to the coin in the pill: 8 coins
        // here, 16 and a badge in the doubled one. Their layers come after the card, so the coins
        // pass over it.
        var coin1x = CoinFlight(UIBuilder.CreateStretched("Coin1xAnimation", content.transform), readoutCoin, pillCoin, 8, null);
        var layer2x = UIBuilder.CreateStretched("Coin2xAnimation", content.transform);
        // A child of the flight's layer, so it is hidden and shown together with it.
        var badge = Decor(UIBuilder.CreateImage("Badge2x", layer2x.transform, new Vector2(120, 120), Palette.Green, ImageShape.Ellipse));
        badge.outlineColor = Palette.Surface;
        badge.outlineWidth = 6;
        badge.rectTransform.anchoredPosition = new Vector2(0, 10);
        Text(badge.transform, "Label", "2X", new Vector2(100, 70), Vector2.Zero, 50, Palette.Surface, bold: true);
        var coin2x = CoinFlight(layer2x, readoutCoin, pillCoin, 16, badge.rectTransform);

        // Comes after all the widgets because the callback hands them over. It sits on Content,
        // which is switched off at the end of this method.
        var meter = content.gameObject.AddComponent<PowerMeter>(m =>
        {
            m.powerText = power;
            m._Angle = DialAngle;
            m.needle = needle;
            m.earnedCoins = BaseReward;
            m.coin1xAnimation = coin1x.gameObject;
            m.coin2xAnimation = coin2x.gameObject;
            m.animatorScript = counter;
            m.uiManagerScript = ui;
            m.ranges = ranges;
            // All three payout buttons go in, although only the first two get the fade below.
            m.payoutButtons.AddRange([video, claim, noThanks]);
        });
        // Only these two were made by Button and have the frame this needs; "No thanks" sits
        // directly on the card, which would fade with it.
        FadesWhenDisabled(video);
        FadesWhenDisabled(claim);
        video.onClick.AddListener(meter.WatchVideoButtonClicked);
        claim.onClick.AddListener(meter.OnClaim);
        noThanks.onClick.AddListener(meter.OnNoThanks);
        goldText.gameObject.AddComponent<CoinReadout>(c => c.text = goldText);

        // Placed on the outer object, which stays active, so that the component is still live
        // while Content is hidden and can refer to it.
        var gameWin = win.gameObject.AddComponent<GameWin>(g =>
        {
            g.Background = backdrop.gameObject;
            g.Content = content.gameObject;
            g.btnNext = claim;
        });
        // Hides the content only; the outer object must stay on for GameWin.
        content.gameObject.SetActive(false);
        ui._GameWin = gameWin;
    }

    /// <summary>
    /// The dial: a rim, its painted sectors (radial fills turned to their start), tick marks and
    /// multiplier labels, and the needle about the hub.
    /// </summary>
    private static void BuildDial(Transform parent, Vector2 at, List<RangeData> ranges, out Transform needle)
    {
        var dial = UIBuilder.CreateRect("Dial", parent, new Vector2(DialRadius * 2, DialRadius * 2), at);
        const float rimExtra = 5f;
        // Drawn first as the dark edge: 8 units larger in radius than the sectors and 5 degrees
        // longer at each end, from -75 to 75.
        Sector(dial.transform, "Rim", DialRadius + 8, -DialAngle - rimExtra, DialAngle + rimExtra, Palette.Ink);
        foreach (var r in ranges)
        {
            // Maps the range's 0 to 1 onto the swing of 140 degrees: the first third runs from -70
            // to about -23.3, the second on to 23.3 and the last to 70.
            float a0 = -DialAngle + r.anglePercentMin * 2 * DialAngle;
            float a1 = -DialAngle + r.anglePercentMax * 2 * DialAngle;
            Sector(dial.transform, "Sector", DialRadius, a0, a1, r.color);
            // With angles taken from straight up, x is the sine and y the cosine. The first
            // sector's middle is about -46.7 degrees, which at radius 150 - 34 = 116 puts its
            // label near (-84, 80).
            float mid = (a0 + a1) * 0.5f * MathUtil.Deg2Rad;
            var label = Text(dial.transform, "Multiplier", "x" + r.multiplier, new Vector2(64, 34),
                new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * (DialRadius - 34), 26, r.textColor, bold: true);
            // Tilts the label to follow the dial; at -46.7 the minus sign gives a
            // counter-clockwise turn of 46.7.
            label.transform.localRotation = MathUtil.Euler(0, 0, -(a0 + a1) * 0.5f);
        }
        // Thin white seams between the sectors.
        for (int i = 1; i < ranges.Count; i++)
        {
            // The loop starts at 1, so only inner borders get a seam: three ranges give two, at
            // about -23.3 and 23.3.
            float a = -DialAngle + ranges[i].anglePercentMin * 2 * DialAngle;
            var seam = Decor(UIBuilder.CreateImage("Seam", dial.transform, new Vector2(4, DialRadius), Palette.Surface, ImageShape.Rectangle));
            // With the pivot at the bottom middle the strip turns about the dial's centre and runs
            // from there to the outer edge.
            seam.rectTransform.pivot = new Vector2(0.5f, 0f);
            seam.transform.localRotation = MathUtil.Euler(0, 0, -a);
        }
        // The inner face, covering the sectors' middle so they read as a band.
        var inner = Decor(UIBuilder.CreateImage("Inner", dial.transform, new Vector2(DialRadius * 1.1f, DialRadius * 1.1f), Palette.Surface, ImageShape.Ellipse));
        inner.rectTransform.anchoredPosition = Vector2.Zero;

        var pointer = UIBuilder.CreateRect("Needle", dial.transform, new Vector2(14, DialRadius - 6));
        // The pivot must stay at the lower end, on the dial's centre, or turning the needle would
        // swing it about its own middle.
        pointer.pivot = new Vector2(0.5f, 0f);
        Decor(UIBuilder.CreateImage("Shaft", pointer.transform, new Vector2(12, DialRadius - 14), Palette.Ink, ImageShape.RoundedRectangle, 6))
            .rectTransform.anchoredPosition = new Vector2(0, -4);
        var tip = Decor(UIBuilder.CreateImage("Tip", pointer.transform, new Vector2(26, 26), Palette.Ink, ImageShape.Triangle));
        // The tip's centre lands 72 + 68 = 140 units from the pivot. Being 26 high it ends at 153,
        // just beyond the sectors but within the rim at 158.
        tip.rectTransform.anchoredPosition = new Vector2(0, (DialRadius - 6) * 0.5f - 4);
        // Created after the needle so that it covers the needle's lower end.
        var hub = Decor(UIBuilder.CreateImage("Hub", dial.transform, new Vector2(40, 40), Palette.Ink, ImageShape.Ellipse));
        Decor(UIBuilder.CreateImage("Cap", hub.transform, new Vector2(16, 16), Palette.Gold, ImageShape.Ellipse));
        needle = pointer.transform;
    }

    /// <summary>A pie slice from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (clockwise from straight up).</summary>
    private static void Sector(Transform parent, string name, float radius, float fromDeg, float toDeg, Color color)
    {
        var slice = Decor(UIBuilder.CreateImage(name, parent, new Vector2(radius * 2, radius * 2), color, ImageShape.Ellipse));
        slice.fillMethod = FillMethod.Radial360;
        slice.fillOrigin = FillOrigin.Top;
        slice.fillClockwise = true;
        // The share of a full circle, so toDeg must not be smaller than fromDeg. The rim's 150
        // degrees give about 0.42 and a sector's 46.7 about 0.13.
        slice.fillAmount = (toDeg - fromDeg) / 360f;
        // A positive turn is counter-clockwise on screen: turn back by the start angle.
        slice.transform.localRotation = MathUtil.Euler(0, 0, -fromDeg);
    }
}
