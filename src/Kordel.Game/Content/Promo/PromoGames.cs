/*
 * Holds the catalogue of promoted games and draws their artwork from plain UI shapes. Create
 * returns entries that carry text and drawing delegates; nothing is drawn until a caller invokes a
 * delegate with a parent and a size. Defaults and Icons take that same array and depend on its
 * order to keep links and pictures matched. Each icon method calls Tile first, for the background
 * and the scale of a 100-unit drawing space centred on the parent, then adds pieces from back to
 * front through Shape. Banner reuses an icon method inside a wider layout.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu;
using Kordel.Game.Promo;

namespace Kordel.Game.Content.Promo;

/// <summary>
/// The studio's other games that Kordel promotes, all of our own invention: names, store
/// identifiers, punch lines, ratings, and square icons and wide banners drawn from shapes.
/// </summary>
public static class PromoGames
{
    private static readonly Color White = Color.FromRgba32(0xFF, 0xFF, 0xFF);

    /// <summary>
    /// Position in this array decides a game's Id, so inserting or moving an entry renumbers those
    /// after it. RectangleIcon is null for a game that has only a square icon, so code that draws
    /// banners has to check for it first.
    /// </summary>
    public static AdsList[] Create() =>
    [
        new AdsList
        {
            Name = "Knot Garden", BundleId = "com.kordelstudio.knotgarden",
            PunchLine = "Untangle the hoses, let the flowers drink!", Rating = "4.7",
            Icon = KnotGardenIcon, RectangleIcon = (t, s) => Banner(t, s, KnotGardenIcon, "Knot Garden", Color.FromRgba32(0x4F, 0xB2, 0x86)),
        },
        new AdsList
        {
            Name = "Paper Plane Post", BundleId = "com.kordelstudio.paperplanepost",
            PunchLine = "Fold, throw, deliver every letter in town.", Rating = "4.5",
            Icon = PaperPlaneIcon, RectangleIcon = (t, s) => Banner(t, s, PaperPlaneIcon, "Paper Plane Post", Color.FromRgba32(0x5C, 0x9D, 0xE8)),
        },
        new AdsList
        {
            Name = "Cupcake Tower", BundleId = "com.kordelstudio.cupcaketower",
            PunchLine = "Stack the sweetest tower without a wobble.", Rating = "4.6",
            Icon = CupcakeIcon, RectangleIcon = null,
        },
        new AdsList
        {
            Name = "Marble Maze", BundleId = "com.kordelstudio.marblemaze",
            PunchLine = "Tilt the board and roll every marble home.", Rating = "4.4",
            Icon = MarbleIcon, RectangleIcon = (t, s) => Banner(t, s, MarbleIcon, "Marble Maze", Color.FromRgba32(0x8C, 0x7B, 0xD6)),
        },
        new AdsList
        {
            Name = "Lighthouse Keeper", BundleId = "com.kordelstudio.lighthousekeeper",
            PunchLine = "Keep the light burning through the stormy nights.", Rating = "4.8",
            Icon = LighthouseIcon, RectangleIcon = null,
        },
    ];

    /// <summary>The hub's promoted-game button: one entry per game, Id from 1, each opening the game's store page.</summary>
    public static PromoData Defaults(PromoData into, AdsList[] games)
    {
        // Clearing first makes repeated calls safe from duplicates: the passed object is refilled
        // in place and returned, not copied. Entry 0 gets Id 1, so a game's icon is found at index
        // Id - 1 in the list from Icons.
        into.PromoListList.Clear();
        for (int i = 0; i < games.Length; i++)
            into.PromoListList.Add(new PromoDataScript { Id = i + 1, gameLink = MenuLinks.StorePage(games[i].BundleId) });
        return into;
    }

    /// <summary>The icons in Id order, for the promoted-game buttons.</summary>
    public static List<PromoPicture?> Icons(AdsList[] games) => [.. games.Select(g => g.Icon)];

    // ---- icons (drawn in a square of side s.X) ----

    private static UIImage Shape(Transform parent, string name, Vector2 size, Vector2 at, Color color, ImageShape shape, float radius = 0)
    {
        var i = UIBuilder.CreateImage(name, parent, size, color, shape, radius);
        i.rectTransform.anchoredPosition = at;
        // Artwork must not catch taps, so that they reach the button or panel it decorates.
        i.raycastTarget = false;
        return i;
    }

    /// <summary>
    /// Draws the rounded background and its rim, and returns the factor that turns 100-unit icon
    /// coordinates into real ones. The shorter side is used, so the icon stays square in an oblong
    /// area: for 300 by 200, u is 200 and the factor is 2, making a 64-unit hose 128 wide. Call it
    /// before any other shape, or the tile covers them.
    /// </summary>
    private static float Tile(Transform t, Vector2 s, Color back, Color rim)
    {
        float u = MathF.Min(s.X, s.Y);
        Shape(t, "Tile", new Vector2(u), Vector2.Zero, back, ImageShape.RoundedRectangle, u * 0.24f);
        // The rim is a second shape with a clear fill and only an outline. The outline is 4% of
        // the side but at least 2, so it stays visible on small icons: a side of 40 would give 1.6
        // and gets 2.
        var rimRing = Shape(t, "TileRim", new Vector2(u), Vector2.Zero, Color.clear, ImageShape.RoundedRectangle, u * 0.24f);
        rimRing.outlineColor = rim;
        rimRing.outlineWidth = MathF.Max(2, u * 0.04f);
        return u / 100f;
    }

    private static void KnotGardenIcon(Transform t, Vector2 s)
    {
        float k = Tile(t, s, Color.FromRgba32(0x9B, 0xDB, 0x8E), Color.FromRgba32(0x5E, 0xA8, 0x55));
        var hose = Shape(t, "Hose", new Vector2(64, 64) * k, new Vector2(-6, -8) * k, Color.FromRgba32(0x3B, 0x8E, 0xD8), ImageShape.Ring);
        hose.ringThickness = 10 * k;
        var inner = Shape(t, "HoseInner", new Vector2(34, 34) * k, new Vector2(-6, -8) * k, Color.FromRgba32(0x2C, 0x6F, 0xB0), ImageShape.Ring);
        inner.ringThickness = 8 * k;
        // The third value only varies the green channel slightly: 0xF2 % 16 is 2, giving 0x72, and
        // the other petals get 0x75 and 0x70. The three surround the heart drawn next at (27, 29),
        // which has to come after them to lie on top.
        foreach (var (x, y, c) in new[] { (22f, 22f, 0xF2), (32f, 30f, 0xF5), (26f, 36f, 0xF0) })
            Shape(t, "Petal", new Vector2(16, 16) * k, new Vector2(x, y) * k, Color.FromRgba32(0xFF, (byte)(0x70 + c % 16), 0x9A), ImageShape.Ellipse);
        Shape(t, "Heart", new Vector2(10, 10) * k, new Vector2(27, 29) * k, Color.FromRgba32(0xFF, 0xD8, 0x4A), ImageShape.Ellipse);
        Shape(t, "Leaf", new Vector2(18, 10) * k, new Vector2(14, 10) * k, Color.FromRgba32(0x3F, 0x9A, 0x4A), ImageShape.Ellipse)
            .transform.localRotation = MathUtil.Euler(0, 0, 30);
    }

    private static void PaperPlaneIcon(Transform t, Vector2 s)
    {
        float k = Tile(t, s, Color.FromRgba32(0xA8, 0xD4, 0xFA), Color.FromRgba32(0x5C, 0x9D, 0xE8));
        foreach (var (x, y, w) in new[] { (-26f, -26f, 30f), (18f, -34f, 24f), (-30f, 28f, 20f) })
            Shape(t, "Cloud", new Vector2(w, w * 0.55f) * k, new Vector2(x, y) * k, White.WithAlpha(0.85f), ImageShape.Ellipse);
        var wing = Shape(t, "Wing", new Vector2(56, 62) * k, new Vector2(2, 4) * k, White, ImageShape.Triangle);
        wing.transform.localRotation = MathUtil.Euler(0, 0, -55);
        var fold = Shape(t, "Fold", new Vector2(22, 48) * k, new Vector2(-6, -4) * k, Color.FromRgba32(0xD6, 0xE4, 0xF2), ImageShape.Triangle);
        // The fold takes the same -55 degree turn as the wing; change both together or the crease
        // no longer follows the plane.
        fold.transform.localRotation = MathUtil.Euler(0, 0, -55);
        Shape(t, "Letter", new Vector2(22, 15) * k, new Vector2(-28, 8) * k, Color.FromRgba32(0xF2, 0x6B, 0x4F), ImageShape.RoundedRectangle, 3 * k);
    }

    private static void CupcakeIcon(Transform t, Vector2 s)
    {
        float k = Tile(t, s, Color.FromRgba32(0xFF, 0xD6, 0xE2), Color.FromRgba32(0xE8, 0x8E, 0xAE));
        var cup = Shape(t, "Cup", new Vector2(46, 30) * k, new Vector2(0, -22) * k, Color.FromRgba32(0xF0, 0x8A, 0x7E), ImageShape.RoundedRectangle, 6 * k);
        // Pleats are children of the cup, so their offsets count from its centre and they move
        // with it. The 1.5 centres the four: x is -16.5, -5.5, 5.5 and 16.5, inside the cup's half
        // width of 23.
        for (int i = 0; i < 4; i++)
            Shape(cup.transform, "Pleat", new Vector2(4, 26) * k, new Vector2((i - 1.5f) * 11, 0) * k, Color.FromRgba32(0xD0, 0x66, 0x5C), ImageShape.RoundedRectangle, 2 * k);
        // The cup's top edge is at -7 and this ellipse reaches down to -15, so it hides the cup's
        // rim and the pleat tops. It must therefore be created after them.
        Shape(t, "Frosting", new Vector2(58, 30) * k, new Vector2(0, 0) * k, White, ImageShape.Ellipse);
        Shape(t, "Frosting2", new Vector2(42, 26) * k, new Vector2(0, 14) * k, White, ImageShape.Ellipse);
        Shape(t, "Cherry", new Vector2(16, 16) * k, new Vector2(2, 30) * k, Color.FromRgba32(0xE0, 0x3A, 0x4A), ImageShape.Ellipse);
        foreach (var (x, y) in new[] { (-14f, 2f), (10f, -2f), (-2f, 14f) })
            Shape(t, "Sprinkle", new Vector2(8, 3) * k, new Vector2(x, y) * k, Color.FromRgba32(0x8C, 0x7B, 0xD6), ImageShape.RoundedRectangle, 1.5f * k);
    }

    private static void MarbleIcon(Transform t, Vector2 s)
    {
        float k = Tile(t, s, Color.FromRgba32(0xC9, 0xBE, 0xF2), Color.FromRgba32(0x8C, 0x7B, 0xD6));
        // The board reaches 35 units from the centre on each side. Nothing here clips the pieces,
        // so walls, hole and marbles have to keep their own edges within that; the highest marble
        // ends at 26 + 7.5 = 33.5.
        Shape(t, "Board", new Vector2(70, 70) * k, Vector2.Zero, Color.FromRgba32(0xF6, 0xE3, 0xC4), ImageShape.RoundedRectangle, 10 * k);
        Shape(t, "WallA", new Vector2(44, 7) * k, new Vector2(-8, 12) * k, Color.FromRgba32(0xA0, 0x6A, 0x42), ImageShape.RoundedRectangle, 3 * k);
        Shape(t, "WallB", new Vector2(7, 34) * k, new Vector2(14, -10) * k, Color.FromRgba32(0xA0, 0x6A, 0x42), ImageShape.RoundedRectangle, 3 * k);
        Shape(t, "Hole", new Vector2(16, 16) * k, new Vector2(-20, -20) * k, Color.FromRgba32(0x3E, 0x34, 0x4A), ImageShape.Ellipse);
        foreach (var (x, y, c) in new[] { (-20f, 26f, Color.FromRgba32(0xF2, 0x6B, 0x4F)), (24f, 22f, Color.FromRgba32(0x3D, 0xB5, 0x7A)), (0f, -4f, Color.FromRgba32(0x5C, 0x9D, 0xE8)) })
        {
            var m = Shape(t, "Marble", new Vector2(15, 15) * k, new Vector2(x, y) * k, c, ImageShape.Ellipse);
            // The shine is parented to its marble, so its offset stays up and to the left wherever
            // the marble is placed.
            Shape(m.transform, "Shine", new Vector2(5, 5) * k, new Vector2(-3, 3) * k, White.WithAlpha(0.8f), ImageShape.Ellipse);
        }
    }

    private static void LighthouseIcon(Transform t, Vector2 s)
    {
        float k = Tile(t, s, Color.FromRgba32(0x35, 0x4A, 0x7A), Color.FromRgba32(0x22, 0x30, 0x55));
        var beam = Shape(t, "Beam", new Vector2(40, 90) * k, new Vector2(-30, 24) * k, Color.FromRgba32(0xFF, 0xE2, 0x7A).WithAlpha(0.45f), ImageShape.Triangle);
        beam.transform.localRotation = MathUtil.Euler(0, 0, 100);
        Shape(t, "Sea", new Vector2(84, 18) * k, new Vector2(0, -36) * k, Color.FromRgba32(0x5C, 0x9D, 0xE8), ImageShape.RoundedRectangle, 8 * k);
        Shape(t, "Tower", new Vector2(24, 56) * k, new Vector2(10, -6) * k, White, ImageShape.RoundedRectangle, 4 * k);
        // Stripes share the tower's x and its full width of 24, so moving or resizing the tower
        // means changing them too. The tower spans -34 to 22 in height, and both stripes fall
        // inside it.
        foreach (float y in (float[])[-22, -2])
            Shape(t, "Stripe", new Vector2(24, 9) * k, new Vector2(10, y) * k, Color.FromRgba32(0xF2, 0x6B, 0x4F), ImageShape.Rectangle);
        Shape(t, "Lamp", new Vector2(18, 14) * k, new Vector2(10, 28) * k, Color.FromRgba32(0xFF, 0xD8, 0x4A), ImageShape.RoundedRectangle, 4 * k);
        // The stack above the tower is fitted by hand: the lamp covers 21 to 35 and the roof 34 to
        // 48, each overlapping the piece below by one unit so no gap shows, and the roof ends just
        // under the tile's edge at 50.
        var roof = Shape(t, "Roof", new Vector2(28, 14) * k, new Vector2(10, 41) * k, Color.FromRgba32(0xF2, 0x6B, 0x4F), ImageShape.Triangle);
        roof.raycastTarget = false;
        Shape(t, "Star", new Vector2(5, 5) * k, new Vector2(-30, 34) * k, White, ImageShape.Ellipse);
    }

    /// <summary>A wide banner: the game's colour, its icon on the left and its name.</summary>
    private static void Banner(Transform t, Vector2 s, PromoPicture icon, string name, Color colour)
    {
        Shape(t, "Band", s, Vector2.Zero, colour, ImageShape.RoundedRectangle, MathF.Min(24, s.Y * 0.3f));
        for (int i = 0; i < 5; i++)
            Shape(t, "Dot", new Vector2(s.Y * 0.5f), new Vector2(s.X * (0.1f + i * 0.2f), (i % 2 == 0 ? 1 : -1) * s.Y * 0.3f), White.WithAlpha(0.10f), ImageShape.Ellipse);
        float u = s.Y * 0.8f;
        // The icon gets its own square rect, 80% of the banner's height, so its centred
        // coordinates work unchanged. In a 400 by 100 banner the side is 80 and x is -200 + 40 +
        // 10 = -150, leaving a margin of 10 on the left, above and below.
        var iconRect = UIBuilder.CreateRect("Icon", t, new Vector2(u), new Vector2(-s.X * 0.5f + u * 0.5f + s.Y * 0.1f, 0));
        icon(iconRect.transform, new Vector2(u));
        // The label takes the width left beside the icon. For 400 by 100 it is 280 wide and
        // centred at 45, so it runs from -95 to 185: 15 clear of the icon and 15 from the right
        // edge. A change to the icon's size or margin must be carried into both the width and the
        // offset.
        var label = UIBuilder.CreateText("Name", t, name, new Vector2(s.X - u - s.Y * 0.4f, s.Y * 0.6f), s.Y * 0.32f, White, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.anchoredPosition = new Vector2(u * 0.5f + s.Y * 0.05f, 0);
        // Names differ in length but share one box, so the text is allowed to adjust its size to
        // fit.
        label.bestFit = true;
    }
}
