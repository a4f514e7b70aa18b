/*
 * Holds the ordered list of house offers and draws a small picture for each out of plain UI
 * shapes. BgManager and HouseAdPanel each step through Offers with a counter of their own, taken
 * modulo the count, so the list must not be empty. They pass the chosen offer's Art to Draw, which
 * adds a root rect under the given parent and picks the shapes by that value, with Gem, Blob and
 * Car building the larger pieces. Draw removes nothing already under the parent, so callers clear
 * the old picture first.
 */
using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Ads;

/// <summary>
/// Serves as an offer's identity as well as its picture: BgManager compares it with the mode being
/// played to pass that offer over. A new value needs its own case in Draw, which otherwise leaves
/// an empty root.
/// </summary>
public enum HouseAdArt { Rope, Pair, Drive, Marbles, Tiles }

/// <summary>What a house ad promotes: one of this game's modes, or one of the studio's other games (with its store identifier).</summary>
public sealed record HouseAdOffer(string Title, string Tagline, HouseAdArt Art, Color Accent, Color AccentLip, string? StoreId);

/// <summary>The house network's offers, shown in turn, and the flat art of each.</summary>
public static class HouseAdCatalogue
{
    /// <summary>
    /// List order is show order. HouseAdPanel's first ad takes index 0 and its sixth takes 5 % 5 =
    /// 0 again. A null StoreId makes the panel show a note in place of the store button.
    /// </summary>
    public static readonly IReadOnlyList<HouseAdOffer> Offers =
    [
        new("PAIR MATCH", "Find the twins in the heap before the clock runs out", HouseAdArt.Pair, Palette.Lavender, Palette.LavenderLip, null),
        new("DRIVE & PARK", "Steer, reverse and park in tight spots", HouseAdArt.Drive, Palette.Green, Palette.GreenLip, null),
        new("MARBLE MILL", "Our next puzzle: route the marbles into their cups", HouseAdArt.Marbles, Palette.Coral, Palette.CoralLip, "kordel.marblemill"),
        new("ROPE SORT", "Wind every reel to a single colour", HouseAdArt.Rope, Palette.Gold, Palette.GoldDark, null),
        new("TILE TUMBLE", "Slide, stack and clear calm little boards", HouseAdArt.Tiles, Palette.Slate, Palette.SlateLip, "kordel.tiletumble"),
    ];

    /// <summary>Draws <paramref name="art"/> centred at <paramref name="at"/>, about 200 × 160 at scale 1.</summary>
    public static void Draw(Transform parent, HouseAdArt art, Vector2 at, float scale)
    {
        // Sizes and positions below are written for scale 1 and multiplied, so proportions hold:
        // at the banner's 0.24 the root is 52.8 by 40.8, inside its 56 by 52 tile. Outline widths
        // are not multiplied and stay the same at each scale.
        var root = UIBuilder.CreateRect("Art" + art, parent, new Vector2(220, 170) * scale, at);
        var t = root.transform;
        switch (art)
        {
            case HouseAdArt.Rope:
                ReelArt(t, new Vector2(-60, 0) * scale, 0.9f * scale, Palette.Coral);
                ReelArt(t, new Vector2(0, 0) * scale, 0.9f * scale, Palette.Lavender);
                ReelArt(t, new Vector2(60, 0) * scale, 0.9f * scale, Palette.Green);
                break;
            case HouseAdArt.Pair:
                // The two gems share size and colour and differ only in side and tilt: 45 + 12 =
                // 57 degrees against 45 - 10 = 35.
                Gem(t, new Vector2(-62, 14) * scale, 58 * scale, Palette.Coral, 12);
                Gem(t, new Vector2(62, 14) * scale, 58 * scale, Palette.Coral, -10);
                Blob(t, new Vector2(0, -38) * scale, 46 * scale, Palette.Gold);
                Blob(t, new Vector2(-20, 52) * scale, 30 * scale, Palette.Green);
                Blob(t, new Vector2(32, -62) * scale, 26 * scale, Palette.Surface);
                break;
            case HouseAdArt.Drive:
                Car(t, new Vector2(0, -8) * scale, scale);
                break;
            case HouseAdArt.Marbles:
                var track = Decor(UIBuilder.CreateImage("Track", t, new Vector2(200, 22) * scale, Palette.WhiteLip, ImageShape.RoundedRectangle, 11 * scale));
                track.rectTransform.anchoredPosition = new Vector2(0, -20) * scale;
                track.transform.localRotation = MathUtil.Euler(0, 0, -8);
                Color[] marbles = [Palette.Coral, Palette.Gold, Palette.Lavender, Palette.Green];
                // Centres run from (-72, 12) to (72, -9), falling 7 for each 48 across. That is a
                // slope of about 8 degrees, the same as the track's tilt, so change the two
                // together.
                for (int i = 0; i < marbles.Length; i++)
                    Blob(t, new Vector2(-72 + i * 48, 12 - i * 7) * scale, 40 * scale, marbles[i]);
                for (int i = 0; i < 3; i++)
                {
                    var cup = Decor(UIBuilder.CreateImage("Cup" + (i + 1), t, new Vector2(48, 34) * scale, Palette.Surface, ImageShape.RoundedRectangle, 10 * scale));
                    cup.rectTransform.anchoredPosition = new Vector2(-60 + i * 60, -62) * scale;
                }
                break;
            case HouseAdArt.Tiles:
                // Six colours serve indices up to 8 through the modulo, so index 6 starts again at
                // Gold.
                Color[] tiles = [Palette.Gold, Palette.Coral, Palette.Lavender, Palette.Green, Palette.Surface, Palette.Gold];
                for (int i = 0; i < 9; i++)
                {
                    // Index 4 is the centre cell, left open like the free cell of a sliding
                    // puzzle.
                    if (i == 4) continue;
                    var tile = Decor(UIBuilder.CreateImage("Tile" + (i + 1), t, new Vector2(48, 48) * scale, tiles[i % tiles.Length], ImageShape.RoundedRectangle, 10 * scale));
                    // The remainder gives the column and the whole-number division the row,
                    // counted from the top: index 5 lands at (56, 0) and index 7 at (0, -56).
                    // Steps of 56 leave gaps of 8 between tiles 48 wide.
                    tile.rectTransform.anchoredPosition = new Vector2((i % 3 - 1) * 56, (1 - i / 3) * 56) * scale;
                    tile.outlineColor = new Color(0, 0, 0, 0.12f);
                    tile.outlineWidth = 2;
                }
                break;
        }
    }

    /// <summary>
    /// A rounded square stood on its corner by 45 degrees, with turn added as extra tilt. The shine
    /// is a child of the gem, so it turns with it, and its size and offset are fractions of size.
    /// </summary>
    private static void Gem(Transform parent, Vector2 at, float size, Color color, float turn)
    {
        var gem = Decor(UIBuilder.CreateImage("Gem", parent, new Vector2(size), color, ImageShape.RoundedRectangle, size * 0.18f));
        gem.rectTransform.anchoredPosition = at;
        gem.transform.localRotation = MathUtil.Euler(0, 0, 45 + turn);
        gem.outlineColor = new Color(0, 0, 0, 0.14f);
        gem.outlineWidth = 3;
        var shine = Decor(UIBuilder.CreateImage("Shine", gem.transform, new Vector2(size * 0.3f), new Color(1, 1, 1, 0.55f), ImageShape.Ellipse));
        shine.rectTransform.anchoredPosition = new Vector2(-size * 0.18f, size * 0.18f);
    }

    /// <summary>
    /// A ball with a highlight up and to the left. The caller passes at and size already scaled;
    /// the highlight follows from size, so a ball of 40 gets one 11.2 wide.
    /// </summary>
    private static void Blob(Transform parent, Vector2 at, float size, Color color)
    {
        var b = Decor(UIBuilder.CreateImage("Ball", parent, new Vector2(size), color, ImageShape.Ellipse));
        b.rectTransform.anchoredPosition = at;
        b.outlineColor = new Color(0, 0, 0, 0.12f);
        b.outlineWidth = 2;
        var shine = Decor(UIBuilder.CreateImage("Shine", b.transform, new Vector2(size * 0.28f), new Color(1, 1, 1, 0.6f), ImageShape.Ellipse));
        shine.rectTransform.anchoredPosition = new Vector2(-size * 0.17f, size * 0.17f);
    }

    /// <summary>
    /// Shapes are added from back to front, and s scales both sizes and offsets. Unlike s, at
    /// arrives already scaled, so it must not be multiplied again.
    /// </summary>
    private static void Car(Transform parent, Vector2 at, float s)
    {
        var car = UIBuilder.CreateRect("Car", parent, new Vector2(200, 120) * s, at);
        var road = Decor(UIBuilder.CreateImage("Road", car.transform, new Vector2(210, 10) * s, Palette.Ink.WithAlpha(0.25f), ImageShape.RoundedRectangle, 5 * s));
        road.rectTransform.anchoredPosition = new Vector2(0, -50) * s;
        var cabin = Decor(UIBuilder.CreateImage("Cabin", car.transform, new Vector2(104, 54) * s, Palette.Coral, ImageShape.RoundedRectangle, 20 * s));
        cabin.rectTransform.anchoredPosition = new Vector2(-6, 22) * s;
        var window = Decor(UIBuilder.CreateImage("Window", cabin.transform, new Vector2(80, 30) * s, Palette.Paper, ImageShape.RoundedRectangle, 12 * s));
        window.rectTransform.anchoredPosition = new Vector2(0, 4) * s;
        // Added after the cabin so that it covers the cabin's lower part: at scale 1 the cabin
        // spans -5 to 49 in height and the body -34 to 18.
        var body = Decor(UIBuilder.CreateImage("Body", car.transform, new Vector2(180, 52) * s, Palette.Coral, ImageShape.RoundedRectangle, 22 * s));
        body.rectTransform.anchoredPosition = new Vector2(0, -8) * s;
        body.outlineColor = Palette.CoralLip;
        body.outlineWidth = 3;
        var lamp = Decor(UIBuilder.CreateImage("Lamp", body.transform, new Vector2(16, 12) * s, Palette.GoldLight, ImageShape.Ellipse));
        lamp.rectTransform.anchoredPosition = new Vector2(78, 4) * s;
        foreach (float x in (float[])[-54, 54])
        {
            var tyre = Decor(UIBuilder.CreateImage("Wheel", car.transform, new Vector2(46, 46) * s, Palette.Ink, ImageShape.Ellipse));
            // At scale 1 a wheel reaches down to -32 - 23 = -55, level with the lower edge of the
            // road strip (-50 - 5).
            tyre.rectTransform.anchoredPosition = new Vector2(x, -32) * s;
            Decor(UIBuilder.CreateImage("Hub", tyre.transform, new Vector2(18, 18) * s, Palette.WhiteLip, ImageShape.Ellipse));
        }
        var sign = Decor(UIBuilder.CreateImage("ParkSign", parent, new Vector2(40, 40) * s, Palette.Lavender, ImageShape.RoundedRectangle, 8 * s));
        // The sign hangs on parent, not on the car's rect, so the car's offset is added by hand.
        // From (0, -8) it lands at (90, 50) at scale 1, its right edge on the root's edge at 110.
        sign.rectTransform.anchoredPosition = at + new Vector2(90, 58) * s;
        var p = UIBuilder.CreateText("P", sign.transform, "P", new Vector2(40, 40) * s, 28 * s, Palette.Surface, TextAnchor.MiddleCenter, true);
        p.raycastTarget = false;
    }
}
