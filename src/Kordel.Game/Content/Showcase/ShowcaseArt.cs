/*
 * Draws the showcase's interface sprites from vector shapes and files them in a sprite library
 * under constant names. Register is the way in and hands the library one factory delegate per
 * name. The panel, coin and bar have drawing methods of their own, while the other sprites go
 * through Badge, which paints a common disc and then calls back for the symbol on top. Drawing
 * coordinates are pixels of the sprite being made.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>Interface art drawn by code: a sliced panel, badges and icons.</summary>
public static class ShowcaseArt
{
    public const string Panel = "ShowcasePanel", Coin = "ShowcaseCoin", Star = "ShowcaseStar", Heart = "ShowcaseHeart",
        Lock = "ShowcaseLock", Tick = "ShowcaseTick", Arrow = "ShowcaseArrow", Bar = "ShowcaseBar";

    private static readonly Color Ink = Color.FromRgba32(0x4A, 0x3F, 0x55);

    /// <summary>Registers every sprite of the showcase in the world's sprite library (once: later calls keep the sprites made).</summary>
    public static void Register(SpriteLibrary lib)
    {
        // Panel stands for the whole set: once that name is present, none of the others is looked
        // at or added.
        if (lib.Contains(Panel)) return;
        lib.Register(Panel, MakePanel);
        lib.Register(Coin, MakeCoin);
        lib.Register(Star, () => Badge(Color.FromRgba32(0x8F, 0xB6, 0xE8), p => p.FillPolygon(IconShapes.Star(new Vector2(32, 33), 21, 9), Color.FromRgba32(0xFF, 0xE0, 0x6A))));
        lib.Register(Heart, () => Badge(Color.FromRgba32(0xF6, 0xD5, 0xDF), p => p.FillPolygon(IconShapes.Heart(new Vector2(32, 33), 19), Paint.Vertical(new RectF(12, 14, 40, 38), Color.FromRgba32(0xFF, 0x7A, 0x8A), Color.FromRgba32(0xD9, 0x3A, 0x5A)))));
        lib.Register(Lock, () => Badge(Color.FromRgba32(0xE4, 0xDD, 0xF0), p =>
        {
            p.Ring(new Vector2(32, 26), 11, 5, Ink);
            // The body starts at the ring's centre height, 26, and is painted over it, so half of
            // the ring is left as the shackle.
            p.FillRoundedRect(new RectF(17, 26, 30, 22), 5, Ink);
            // The keyhole is no real gap but a dot in the badge's ground colour; change the two
            // together.
            p.FillCircle(new Vector2(32, 36), 3.5f, Color.FromRgba32(0xE4, 0xDD, 0xF0));
        }));
        lib.Register(Tick, () => Badge(Color.FromRgba32(0x7C, 0xC9, 0xB0), p => p.Polyline(IconShapes.Tick(new RectF(16, 18, 32, 28)), 6, Color.white)));
        lib.Register(Arrow, () => Badge(Color.FromRgba32(0xF5, 0xC8, 0x6A), p => p.FillPolygon(IconShapes.ArrowRight(new RectF(15, 19, 34, 26)), Ink)));
        lib.Register(Bar, MakeBar);
    }

    /// <summary>A 48-pixel rounded card with a rim: sliced, its 16-pixel corners stay round at any size.</summary>
    private static Sprite MakePanel()
    {
        // The card's curve ends 15 pixels in (1 inset plus 14 radius), inside the 16-pixel border,
        // so stretching the middle leaves it alone.
        var s = new Sprite(48, 48) { border = SpriteBorder.All(16) };
        using var p = new SpritePainter(s);
        var r = new RectF(1, 1, 46, 46);
        p.FillRoundedRect(r, 14, Paint.Vertical(r, Color.FromRgba32(0xFF, 0xFB, 0xF5), Color.FromRgba32(0xF1, 0xE6, 0xD8)));
        p.StrokeRoundedRect(r, 14, 2.5f, Color.FromRgba32(0xC8, 0xA0, 0x7A));
        return s;
    }

    private static Sprite MakeCoin()
    {
        var s = new Sprite(64, 64);
        using var p = new SpritePainter(s);
        var c = new Vector2(32, 32);
        // The gradient's centre lies 10 pixels off the coin's own (6 across, 8 down), which makes
        // the light look one-sided.
        p.FillCircle(c, 29, Paint.Radial(new Vector2(26, 24), 34, Color.FromRgba32(0xFF, 0xE8, 0x8A), Color.FromRgba32(0xE0, 0x9A, 0x20)));
        p.Ring(c, 29, 3, Color.FromRgba32(0xB8, 0x76, 0x10));
        p.Ring(c, 22, 2, Color.FromRgba32(0xF8, 0xD0, 0x60));
        p.FillPolygon(IconShapes.Star(c, 13, 6), Color.FromRgba32(0xFF, 0xF6, 0xD0));
        return s;
    }

    /// <summary>A rounded gradient bar (sliced so its ends stay round) for fill amounts.</summary>
    private static Sprite MakeBar()
    {
        // The borders of 12 and 12 use up the full height of 24, so only the 40 columns between
        // the ends are left to stretch.
        var s = new Sprite(64, 24) { border = new SpriteBorder(12, 12, 12, 12) };
        using var p = new SpritePainter(s);
        var r = new RectF(0, 0, 64, 24);
        p.FillRoundedRect(r, 12, Paint.Horizontal(r, Color.FromRgba32(0x7C, 0xC9, 0xB0), Color.FromRgba32(0x8F, 0xB6, 0xE8)));
        p.FillRoundedRect(new RectF(6, 3, 52, 7), 3.5f, Color.white.WithAlpha(0.35f));
        return s;
    }

    /// <summary>
    /// Later shapes cover earlier ones, so the order is shadow, disc, rim, glyph. The glyph must
    /// finish drawing within its call, since the painter is disposed when this method returns.
    /// </summary>
    private static Sprite Badge(Color ground, Action<SpritePainter> glyph)
    {
        var s = new Sprite(64, 64);
        using var p = new SpritePainter(s);
        p.FillCircle(new Vector2(32, 33.5f), 29, Color.black.WithAlpha(0.18f));
        p.FillCircle(new Vector2(32, 32), 29, ground);
        p.Ring(new Vector2(32, 32), 29, 2, Color.white.WithAlpha(0.7f));
        glyph(p);
        return s;
    }
}
