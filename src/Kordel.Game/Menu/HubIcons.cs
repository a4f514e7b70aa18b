/*
 * Draws each icon as a small group of UI images. An icon method makes a square root with Box,
 * takes k = size / 100, and adds its pieces through S or Ring, which turn design units into real
 * ones with k. Positions count from the centre, so x and y run from about -50 to 50, with y
 * upwards. Call order is drawing order: a later piece covers an earlier one, which is why cut-outs
 * in the hole colour follow the ink beneath them. No state is kept, so calling a method twice
 * under one parent gives two icons.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>
/// The hub's icons, drawn from the UI's shapes on a 100-unit square scaled to the asked size.
/// Every piece is drawing only: taps go to the button that holds the icon.
/// </summary>
public static class HubIcons
{
    /// <summary>
    /// The icon methods match this signature, so code that builds buttons can take an icon as a
    /// value. A null hole becomes white; pass the button's own colour where cut-outs should look
    /// see-through.
    /// </summary>
    public delegate void Icon(Transform parent, float size, Color ink, Color? hole = null);

    /// <summary>
    /// Sizes, positions and radius are in design units and are multiplied by k here; rotation is in
    /// degrees and is not. At size 50, k is 0.5, so the 86 by 40 roof at y 22 becomes 43 by 20 at y
    /// 11.
    /// </summary>
    private static UIImage S(Transform p, string name, float w, float h, float x, float y, float k, Color c,
        ImageShape shape = ImageShape.RoundedRectangle, float radius = 0, float rotation = 0)
    {
        var i = UIBuilder.CreateImage(name, p, new Vector2(w, h) * k, c, shape, radius * k);
        i.rectTransform.anchoredPosition = new Vector2(x, y) * k;
        if (rotation != 0) i.transform.localRotation = MathUtil.Euler(0, 0, rotation);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>
    /// Uses d for both width and height. The image is returned so that callers can cut the ring
    /// down to an arc with the fill settings.
    /// </summary>
    private static UIImage Ring(Transform p, string name, float d, float x, float y, float k, Color c, float thickness)
    {
        var r = S(p, name, d, d, x, y, k, c, ImageShape.Ring);
        // S knows nothing of thickness, so it is scaled here; unscaled, a small icon's ring would
        // be far too heavy.
        r.ringThickness = thickness * k;
        return r;
    }

    /// <summary>
    /// Takes the real size, not k. The pieces hang from this root, so moving or hiding it carries
    /// the whole icon along.
    /// </summary>
    private static Transform Box(Transform parent, string name, float size)
    {
        var r = UIBuilder.CreateRect(name, parent, new Vector2(size));
        return r.transform;
    }

    public static void Home(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconHome", size); float k = size / 100f;
        S(t, "Roof", 86, 40, 0, 22, k, ink, ImageShape.Triangle);
        // The body reaches up to y 4 and the roof down to y 2, so the 2-unit overlap leaves no
        // seam. The door's lower edge lies on the body's, at -40.
        S(t, "Body", 62, 44, 0, -18, k, ink, ImageShape.RoundedRectangle, 6);
        S(t, "Door", 18, 26, 0, -27, k, h, ImageShape.RoundedRectangle, 4);
        S(t, "Chimney", 10, 20, 24, 30, k, ink, ImageShape.Rectangle);
    }

    public static void Shop(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconShop", size); float k = size / 100f;
        // A stack of coins and one standing coin.
        for (int i = 0; i < 3; i++)
        {
            // Coins 16 high at steps of 18 sit at y -30, -12 and 6, with 2 units of space between
            // them.
            S(t, "Stack", 50, 16, -16, -30 + i * 18, k, ink, ImageShape.RoundedRectangle, 8);
            S(t, "Edge", 38, 4, -16, -30 + i * 18, k, h.WithAlpha(0.55f), ImageShape.RoundedRectangle, 2);
        }
        // Spans x -3 to 47 while the stack ends at 9, so it must come after the stack to stand in
        // front.
        S(t, "Coin", 50, 50, 22, 10, k, ink, ImageShape.Ellipse);
        Ring(t, "Rim", 34, 22, 10, k, h, 4);
        S(t, "Mark", 6, 16, 22, 10, k, h, ImageShape.RoundedRectangle, 3);
    }

    public static void Spool(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconSpool", size); float k = size / 100f;
        S(t, "Core", 26, 64, 0, 0, k, ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 4);
        // Turns 15 high at steps of 18 leave 3-unit gaps, through which the paler core shows.
        for (int i = 0; i < 3; i++) S(t, "Rope", 52, 15, 0, -18 + i * 18, k, ink, ImageShape.RoundedRectangle, 7);
        S(t, "Top", 70, 11, 0, 36, k, ink, ImageShape.RoundedRectangle, 5);
        S(t, "Bottom", 70, 11, 0, -36, k, ink, ImageShape.RoundedRectangle, 5);
    }

    public static void Quilt(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconQuilt", size); float k = size / 100f;
        // Row 0 is the top row. Patches 34 wide with centres 38 apart leave a 4-unit seam; an even
        // r + c gives full ink, so top left and bottom right are the dark pair.
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 2; c++)
                S(t, "Patch", 34, 34, -19 + c * 38, 19 - r * 38, k, (r + c) % 2 == 0 ? ink : ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 7);
        S(t, "Stitch", 6, 6, 0, 0, k, ink, ImageShape.Ellipse);
    }

    public static void Wallpaper(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconWallpaper", size); float k = size / 100f;
        // The clear fill leaves just the outline visible, and the background shows through the
        // picture. The outline is set outside S, so its width needs its own k.
        var frame = S(t, "Frame", 78, 64, 0, 0, k, Color.clear, ImageShape.RoundedRectangle, 10);
        frame.outlineColor = ink;
        frame.outlineWidth = 8 * k;
        S(t, "Hill", 46, 26, -8, -10, k, ink, ImageShape.Triangle);
        // Both hills stand on y -23; changing a height means moving its centre to keep that shared
        // ground line.
        S(t, "Hill2", 34, 18, 14, -14, k, ink.WithAlpha(0.6f), ImageShape.Triangle);
        S(t, "Sun", 14, 14, 18, 12, k, ink, ImageShape.Ellipse);
    }

    public static void Gear(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconGear", size); float k = size / 100f;
        // Four bars through the centre, 45 degrees apart, make eight teeth. The wheel then hides
        // the crossing and leaves (84 - 62) / 2 = 11 units of each tooth.
        for (int i = 0; i < 4; i++) S(t, "Tooth", 16, 84, 0, 0, k, ink, ImageShape.RoundedRectangle, 4, i * 45);
        S(t, "Wheel", 62, 62, 0, 0, k, ink, ImageShape.Ellipse);
        S(t, "Hub", 26, 26, 0, 0, k, h, ImageShape.Ellipse);
    }

    public static void Person(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPerson", size); float k = size / 100f;
        S(t, "Head", 36, 36, 0, 18, k, ink, ImageShape.Ellipse);
        // A radius of 22 is half the height, so the ends are fully round. The top edge at -6
        // leaves a 6-unit neck gap below the head.
        S(t, "Shoulders", 70, 44, 0, -28, k, ink, ImageShape.RoundedRectangle, 22);
    }

    public static void Calendar(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconCalendar", size); float k = size / 100f;
        // Faint ink keeps the page visible while the tick, in full ink, still stands out on it.
        S(t, "Page", 72, 66, 0, -6, k, ink.WithAlpha(0.22f), ImageShape.RoundedRectangle, 10);
        S(t, "Band", 72, 20, 0, 18, k, ink, ImageShape.RoundedRectangle, 8);
        foreach (float x in (float[])[-18, 18]) S(t, "Ring", 8, 18, x, 32, k, ink, ImageShape.RoundedRectangle, 4);
        // The long bar leans right and the short one left, so their lower ends meet near (-12,
        // -23); move or turn them together.
        S(t, "Tick", 10, 26, -4, -14, k, ink, ImageShape.RoundedRectangle, 4, -40);
        S(t, "Tick2", 10, 14, -16, -18, k, ink, ImageShape.RoundedRectangle, 4, 45);
    }

    public static void Star(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconStar", size); float k = size / 100f;
        for (int i = 0; i < 5; i++)
        {
            // Sine for x and cosine for y measure the angle clockwise from the top. Point 1, at 72
            // degrees, lands near (22.8, 7.4), and the turn of -72 makes it face outwards.
            float a = i * 72f * MathF.PI / 180f;
            S(t, "Point", 34, 44, MathF.Sin(a) * 24, MathF.Cos(a) * 24, k, ink, ImageShape.Triangle, 0, -i * 72f);
        }
        S(t, "Middle", 44, 44, 0, 0, k, ink, ImageShape.Ellipse);
    }

    public static void Share(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconShare", size); float k = size / 100f;
        // A 54-unit bar at 30 degrees runs from about (-25, -2) to (21, 26), close to the centres
        // of the Left and Top dots, which are drawn later and cover its ends.
        S(t, "LinkUp", 54, 8, -2, 12, k, ink, ImageShape.RoundedRectangle, 4, 30);
        S(t, "LinkDown", 54, 8, -2, -12, k, ink, ImageShape.RoundedRectangle, 4, -30);
        S(t, "Left", 26, 26, -24, 0, k, ink, ImageShape.Ellipse);
        S(t, "Top", 26, 26, 22, 26, k, ink, ImageShape.Ellipse);
        S(t, "Bottom", 26, 26, 22, -26, k, ink, ImageShape.Ellipse);
    }

    public static void Games(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconGames", size); float k = size / 100f;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 2; c++)
                S(t, "Tile", 32, 32, -19 + c * 38, 19 - r * 38, k, ink, ImageShape.RoundedRectangle, 9);
        // Two crossed bars form a plus on the bottom right tile, whose centre is (19, -19).
        S(t, "Plus", 14, 4, 19, -19, k, h, ImageShape.Rectangle);
        S(t, "Plus2", 4, 14, 19, -19, k, h, ImageShape.Rectangle);
    }

    public static void Shield(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconShield", size); float k = size / 100f;
        // A shield: a broad top narrowing to a point, with a tick on it.
        S(t, "Top", 66, 50, 0, 18, k, ink, ImageShape.RoundedRectangle, 10);
        // Turned upside down, the triangle has its wide edge at y 9, hidden within the top block,
        // which ends at -7.
        S(t, "Point", 66, 54, 0, -18, k, ink, ImageShape.Triangle, 0, 180);
        S(t, "Tick", 10, 30, 8, 6, k, h, ImageShape.RoundedRectangle, 5, -40);
        S(t, "Tick2", 10, 16, -10, 2, k, h, ImageShape.RoundedRectangle, 5, 45);
    }

    public static void Info(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconInfo", size); float k = size / 100f;
        Ring(t, "Ring", 80, 0, 0, k, ink, 9);
        // Dot and stem together span -26 to 26, centred in the ring, with 8 units between them.
        S(t, "Dot", 12, 12, 0, 20, k, ink, ImageShape.Ellipse);
        S(t, "Stem", 11, 32, 0, -10, k, ink, ImageShape.RoundedRectangle, 5);
    }

    public static void Power(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPower", size); float k = size / 100f;
        var arc = Ring(t, "Arc", 74, 0, -4, k, ink, 10);
        arc.fillMethod = FillMethod.Radial360;
        arc.fillOrigin = FillOrigin.Top;
        // The missing 18 percent is a gap of about 65 degrees. Turning by -32, roughly half of
        // that, centres the gap at the top, where the bar stands; change both numbers together.
        arc.fillAmount = 0.82f;
        arc.transform.localRotation = MathUtil.Euler(0, 0, -32);
        S(t, "Bar", 11, 40, 0, 16, k, ink, ImageShape.RoundedRectangle, 5);
    }

    public static void Speaker(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconSpeaker", size); float k = size / 100f;
        S(t, "Box", 22, 30, -24, 0, k, ink, ImageShape.RoundedRectangle, 4);
        // The quarter turn points the triangle left into the box, with its wide side facing the
        // waves.
        S(t, "Cone", 56, 34, -10, 0, k, ink, ImageShape.Triangle, 0, 90);
        foreach (var (d, a) in new[] { (44f, 0.25f), (72f, 0.25f) })
        {
            var w = Ring(t, "Wave", d, 6, 0, k, ink, 7);
            w.fillMethod = FillMethod.Radial360;
            w.fillOrigin = FillOrigin.Right;
            w.fillAmount = a;
            // A quarter ring covers 90 degrees, so a 45-degree turn centres each wave on the
            // right.
            w.transform.localRotation = MathUtil.Euler(0, 0, 45);
        }
    }

    public static void Vibration(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconVibration", size); float k = size / 100f;
        S(t, "Phone", 38, 64, 0, 0, k, ink, ImageShape.RoundedRectangle, 8);
        S(t, "Screen", 28, 44, 0, 2, k, h, ImageShape.RoundedRectangle, 3);
        foreach (float x in (float[])[-32, 32])
        {
            S(t, "Buzz", 6, 26, x, 0, k, ink, ImageShape.RoundedRectangle, 3);
            // Multiplying keeps the sign, so the outer bar lands at -43.2 or 43.2, beyond the
            // inner one on either side.
            S(t, "Buzz2", 5, 14, x * 1.35f, 0, k, ink, ImageShape.RoundedRectangle, 2.5f);
        }
    }

    public static void Trophy(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconTrophy", size); float k = size / 100f;
        // Ring centres lie on the cup's side edges at -26 and 26, so the cup, drawn afterwards,
        // hides the inner half of each handle.
        foreach (float x in (float[])[-26, 26]) Ring(t, "Handle", 30, x, 16, k, ink, 7);
        S(t, "Cup", 52, 50, 0, 14, k, ink, ImageShape.RoundedRectangle, 18);
        S(t, "Stem", 12, 20, 0, -18, k, ink, ImageShape.Rectangle);
        S(t, "Base", 46, 14, 0, -32, k, ink, ImageShape.RoundedRectangle, 5);
    }

    public static void Car(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconCar", size); float k = size / 100f;
        S(t, "Cabin", 52, 34, -2, 14, k, ink, ImageShape.RoundedRectangle, 12);
        S(t, "Window", 36, 18, -2, 16, k, h.WithAlpha(0.9f), ImageShape.RoundedRectangle, 6);
        // Drawn after the window, so the body trims the window's lowest 2 units. Wheels and lamp
        // below keep fixed colours whatever the ink.
        S(t, "Body", 88, 30, 0, -6, k, ink, ImageShape.RoundedRectangle, 12);
        foreach (float x in (float[])[-26, 26])
        {
            S(t, "Wheel", 26, 26, x, -22, k, Color.FromRgba32(0x3E, 0x34, 0x4A), ImageShape.Ellipse);
            S(t, "Cap", 10, 10, x, -22, k, h, ImageShape.Ellipse);
        }
        S(t, "Lamp", 10, 8, 38, -2, k, Color.FromRgba32(0xFF, 0xD9, 0x7A), ImageShape.RoundedRectangle, 3);
    }

    public static void Pair(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPair", size); float k = size / 100f;
        foreach (float x in (float[])[-22, 22])
        {
            S(t, "Fruit", 40, 40, x, -6, k, ink, ImageShape.Ellipse);
            S(t, "Shine", 10, 10, x - 9, 3, k, h.WithAlpha(0.7f), ImageShape.Ellipse);
            // Shine and leaf offsets are added to x, not mirrored, so both fruits look the same.
            // The leaf stays green for any ink.
            S(t, "Leaf", 16, 9, x + 7, 20, k, Color.FromRgba32(0x3D, 0xB5, 0x7A), ImageShape.Ellipse, 0, 25);
        }
        S(t, "Spark", 8, 8, 0, 32, k, Color.FromRgba32(0xFF, 0xD9, 0x7A), ImageShape.Ellipse);
    }

    public static void Play(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPlay", size); float k = size / 100f;
        // Turned to point right. A triangle's weight lies near its wide side, so the 4-unit shift
        // helps it look centred.
        S(t, "Triangle", 56, 50, 4, 0, k, ink, ImageShape.Triangle, 0, -90);
    }

    public static void People(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPeople", size); float k = size / 100f;
        // The paler side figures come first so that the middle one covers them. The scale s
        // applies to sizes, heights and radius but not to x.
        foreach (var (x, s, a) in new[] { (-22f, 0.8f, 0.6f), (22f, 0.8f, 0.6f), (0f, 1f, 1f) })
        {
            S(t, "Head", 26 * s, 26 * s, x, 14 * s, k, ink.WithAlpha(a), ImageShape.Ellipse);
            S(t, "Body", 46 * s, 32 * s, x, -18 * s, k, ink.WithAlpha(a), ImageShape.RoundedRectangle, 14 * s);
        }
    }

    public static void Pin(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPin", size); float k = size / 100f;
        S(t, "Point", 40, 36, 0, -22, k, ink, ImageShape.Triangle, 0, 180);
        // Overlaps the inverted triangle by 12 units, so head and point read as one shape; the
        // hole shares this centre.
        S(t, "Head", 56, 56, 0, 12, k, ink, ImageShape.Ellipse);
        S(t, "Hole", 20, 20, 0, 12, k, h, ImageShape.Ellipse);
    }

    public static void Padlock(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconPadlock", size); float k = size / 100f;
        var shackle = Ring(t, "Shackle", 44, 12, 18, k, ink, 9);
        shackle.fillMethod = FillMethod.Radial360;
        shackle.fillOrigin = FillOrigin.Left;
        // Half a fill keeps 180 degrees of the ring. Its centre is 12 units right of the body's
        // and 9 above the body's top edge.
        shackle.fillAmount = 0.5f;
        S(t, "Body", 62, 46, 0, -14, k, ink, ImageShape.RoundedRectangle, 10);
        S(t, "Key", 10, 16, 0, -14, k, h, ImageShape.RoundedRectangle, 5);
    }

    public static void Banknote(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconBanknote", size); float k = size / 100f;
        S(t, "Back", 80, 46, 6, 6, k, ink.WithAlpha(0.55f), ImageShape.RoundedRectangle, 8);
        // The same note shifted by 10 units each way, in full ink over the paler one; the mark
        // shares its centre.
        S(t, "Note", 80, 46, -4, -4, k, ink, ImageShape.RoundedRectangle, 8);
        Ring(t, "Mark", 24, -4, -4, k, h, 5);
    }

    public static void Spinner(Transform parent, float size, Color ink, Color? hole = null)
    {
        var h = hole ?? Color.white;
        var t = Box(parent, "IconSpinner", size); float k = size / 100f;
        Ring(t, "Track", 80, 0, 0, k, ink.WithAlpha(0.2f), 12);
        // Same diameter and thickness as the track, so the arc lies exactly on it; 0.3 is 108
        // degrees.
        var arc = Ring(t, "Arc", 80, 0, 0, k, ink, 12);
        arc.fillMethod = FillMethod.Radial360;
        arc.fillAmount = 0.3f;
    }
}
