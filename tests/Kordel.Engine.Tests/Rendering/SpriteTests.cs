/*
 * Checks the 2D painter by reading single pixels back from small sprites, along with the content
 * checksum and the size limits of textures. Painted makes the sprite, lets the test draw and
 * closes the painter before the caller sees the result. The coverage theory uses solid shapes and
 * a half-alpha threshold, while the gradient test looks at blended values.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class SpriteTests
{
    private static Sprite Painted(Action<SpritePainter> paint, int size = 32)
    {
        var s = new Sprite(size, size);
        using var p = new SpritePainter(s);
        paint(p);
        return s;
    }

    /// <summary>
    /// Points sit just either side of an edge. The circle of radius 14 around (16, 16) has its rim
    /// at y = 2, so row 3 is covered and row 1 is not. For the rounded box, (4, 16) lies on a
    /// straight side, but (4, 4) is cut away by the corner radius of 8.
    /// </summary>
    public static TheoryData<string, int, int, bool> Coverage => new()
    {
        // shape, pixel x, y, covered
        { "circle", 16, 16, true }, { "circle", 1, 1, false }, { "circle", 16, 3, true }, { "circle", 16, 1, false },
        { "rounded", 16, 16, true }, { "rounded", 4, 16, true }, { "rounded", 4, 4, false },
        { "ring", 16, 16, false }, { "ring", 16, 4, true },
        { "line", 16, 16, true }, { "line", 16, 2, false },
        { "star", 16, 17, true }, { "star", 16, 4, true }, { "star", 6, 6, false },
    };

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Shapes_cover_their_inside_and_leave_the_rest(string shape, int x, int y, bool covered)
    {
        var s = Painted(p =>
        {
            var c = new Vector2(16, 16);
            switch (shape)
            {
                case "circle": p.FillCircle(c, 14, Color.red); break;
                case "rounded": p.FillRoundedRect(new RectF(4, 4, 24, 24), 8, Color.red); break;
                case "ring": p.Ring(c, 14, 4, Color.red); break;
                case "line": p.Line(new Vector2(4, 16), new Vector2(28, 16), 4, Color.red); break;
                case "star": p.FillPolygon(IconShapes.Star(c, 14, 6), Color.red); break;
            }
        });
        Assert.Equal(covered, s.GetPixel(x, y).a > 0.5f);
    }

    [Fact]
    public void Edges_are_smoothed_and_gradients_run_between_their_colours()
    {
        var s = Painted(p => p.FillRect(new RectF(0, 0, 32, 32), Paint.Vertical(new RectF(0, 0, 32, 32), Color.white, Color.black))
                              .FillCircle(new Vector2(16, 16), 10.5f, Color.red));
        Assert.True(s.GetPixel(16, 0).r > 0.95f);
        Assert.True(s.GetPixel(0, 31).r < 0.05f);
        var mid = s.GetPixel(0, 16).r;
        Assert.InRange(mid, 0.4f, 0.6f);
        // A pixel the circle's rim crosses is a blend, neither the circle nor the ground.
        var rim = s.GetPixel(26, 16);
        // The rim lies at x = 16 + 10.5 = 26.5, halfway across pixel 26. The ground there is about
        // 0.48 grey, so half covering it with red leaves green near 0.24.
        Assert.InRange(rim.g, 0.05f, 0.5f);
    }

    [Fact]
    public void The_checksum_follows_the_pixels()
    {
        Sprite Badge(Color c) => Painted(p => p.FillRoundedRect(new RectF(2, 2, 28, 28), 6, c).FillPolygon(IconShapes.Heart(new Vector2(16, 16), 10), Color.white));
        var a = Badge(Color.red);
        var b = Badge(Color.red);
        var c = Badge(Color.blue);
        Assert.Equal(a.ContentHash(), b.ContentHash());
        Assert.NotEqual(a.ContentHash(), c.ContentHash());
        // Two fills through one painter leave the version at 1, so it does not count single
        // shapes.
        Assert.Equal(1, a.Version);
        // This pixel lies outside the badge, which starts at 2, so the checksum must cover the
        // whole sprite and not just the painted area.
        a.SetPixel(0, 0, Color.green);
        Assert.NotEqual(b.ContentHash(), a.ContentHash());
    }

    [Fact]
    public void A_texture_needs_a_positive_size()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(8, -1));
    }
}
