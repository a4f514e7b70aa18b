/*
 * Checks the polygon routines of UIGeometry: outlines, clipping, rotation and arcs along a
 * rectangle's edge. The routines write points into a caller's buffer and return how many are
 * valid, so tests slice to that count before measuring with Area.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class UIGeometryTests
{
    /// <summary>
    /// Shoelace formula: sums the cross products of neighbouring points, with the modulo closing
    /// the loop. The absolute value makes the winding direction irrelevant.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i]; var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    public static TheoryData<ImageShape, float, float> Shapes => new()
    {
        // shape, corner radius, expected area of a 100×60 rectangle's outline
        { ImageShape.Rectangle, 0f, 6000f },
        { ImageShape.RoundedRectangle, 20f, 6000f - (4f - MathF.PI) * 400f },
        { ImageShape.RoundedRectangle, 500f, 6000f - (4f - MathF.PI) * 900f },
        { ImageShape.Ellipse, 0f, MathF.PI * 50f * 30f },
        { ImageShape.Triangle, 0f, 3000f },
    };

    /// <summary>
    /// Rounding the corners removes (4 - π) * r² from the rectangle. A radius of 500 is limited to
    /// half the shorter side, 30, hence the 900. Curves are approximated by straight edges, so the
    /// area may be off by one percent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Outlines_enclose_the_area_of_their_shape(ImageShape shape, float radius, float area)
    {
        var buf = new Vector2[512];
        var r = new RectF(10, 20, 100, 60);
        int n = UIGeometry.Outline(buf, shape, r, radius);
        var pts = buf.AsSpan(0, n);
        Assert.Equal(area, Area(pts), area * 0.01f);
        foreach (var p in pts)
        {
            Assert.InRange(p.X, r.xMin - 1e-3f, r.xMax + 1e-3f);
            Assert.InRange(p.Y, r.yMin - 1e-3f, r.yMax + 1e-3f);
        }
    }

    [Fact]
    public void Clipping_keeps_the_part_inside_and_turning_keeps_the_size()
    {
        var buf = new Vector2[512];
        var scratch = new Vector2[512];
        var r = new RectF(0, 0, 100, 100);
        int n = UIGeometry.Outline(buf, ImageShape.Ellipse, r, 0);
        // The result replaces the points in buf, with scratch as working space. Just the clip's
        // left edge at x = 50 cuts the circle, leaving half of it.
        n = UIGeometry.ClipToRect(buf, n, new RectF(50, 0, 100, 100), scratch);
        Assert.Equal(MathF.PI * 2500f / 2f, Area(buf.AsSpan(0, n)), 20f);
        Assert.All(buf.Take(n), p => Assert.True(p.X >= 50f - 1e-3f));
        // A clip rectangle that misses the shape altogether leaves no points.
        Assert.Equal(0, UIGeometry.ClipToRect(buf, n, new RectF(200, 200, 10, 10), scratch));

        int k = UIGeometry.Outline(buf, ImageShape.Rectangle, r, 0);
        UIGeometry.Rotate(buf, k, new Vector2(50, 50), 45f);
        Assert.Equal(10000f, Area(buf.AsSpan(0, k)), 1f);
        var turned = UIGeometry.RotatedBounds(r, new Vector2(50, 50), 45f);
        // A square turned by 45 degrees is as wide as its diagonal, 100 * √2.
        Assert.Equal(100f * MathF.Sqrt(2f), turned.width, 2);
        Assert.Equal(new Vector2(50, 50), turned.center);
    }

    [Theory]
    [InlineData(0f, 90f, 2500f)]     // a quarter from 3 o'clock to 6 o'clock
    [InlineData(-90f, 90f, 5000f)]   // the right half, passing both right corners
    [InlineData(0f, 360f, 10000f)]
    public void A_radial_edge_runs_along_the_rectangle_through_its_corners(float from, float to, float area)
    {
        var buf = new Vector2[512];
        var r = new RectF(0, 0, 100, 100);
        int n = UIGeometry.RectArc(buf, r, 0f, from, to);
        // Adding the centre closes the arc into a fan. From 0 to 90 degrees this is a 50×50
        // square; an arc that skipped the corner would enclose less.
        var poly = new List<Vector2> { r.center };
        poly.AddRange(buf.Take(n));
        Assert.Equal(area, Area(poly.ToArray()), 1f);
        // At least one coordinate must lie 50 from the centre, which puts the point on the
        // rectangle's edge and not on a circle.
        Assert.All(buf.Take(n), p => Assert.True(MathF.Abs(p.X - 50) > 49.99f || MathF.Abs(p.Y - 50) > 49.99f));
    }
}
