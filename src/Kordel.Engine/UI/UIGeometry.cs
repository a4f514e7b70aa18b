using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// The 2D shape geometry of the interface, backend-neutral: outlines of rectangles, rounded
/// rectangles, ellipses and triangles, arcs, the edge points of a radial fill, clipping to a
/// rectangle, rotation about a pivot and the part a linear fill shows. Screen pixels, y down;
/// angles in degrees with 0 along +x, turning clockwise on screen. Callers pass the buffers,
/// so a frame allocates nothing.
/// </summary>
public static class UIGeometry
{
    public static float ClampRadius(float radius, RectF r) => MathF.Max(0, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));

    /// <summary>Points per rounded corner for a smooth edge at this radius (0 for a sharp one).</summary>
    public static int CornerSegments(float radius) => radius <= 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(radius * 0.35f), 3, 24);

    public static int ArcSegments(float radius, float degrees)
        => Math.Clamp((int)MathF.Ceiling(MathF.Abs(degrees) / 360f * MathF.Max(24f, radius * 1.2f)), 2, 200);

    /// <summary>The edge of a shape as a closed convex polygon, clockwise on screen.</summary>
    public static int Outline(Span<Vector2> buf, ImageShape shape, RectF r, float radius)
    {
        switch (shape)
        {
            case ImageShape.Ellipse:
            case ImageShape.Ring:
                return Arc(buf, r.center, r.width * 0.5f, r.height * 0.5f, 0, 360, ArcSegments(MathF.Max(r.width, r.height) * 0.5f, 360f)) - 1;
            case ImageShape.Triangle:
                buf[0] = new Vector2(r.x + r.width * 0.5f, r.y);
                buf[1] = new Vector2(r.xMax, r.yMax);
                buf[2] = new Vector2(r.x, r.yMax);
                return 3;
            case ImageShape.RoundedRectangle:
                float rr = ClampRadius(radius, r);
                return RoundedOutline(buf, r, rr, CornerSegments(rr));
            default:
                return RoundedOutline(buf, r, 0, 0);
        }
    }

    /// <summary>Corners top-left, top-right, bottom-right, bottom-left; the same count for any radius with the same segments.</summary>
    public static int RoundedOutline(Span<Vector2> buf, RectF r, float radius, int seg)
    {
        int n = 0;
        Corner(buf, ref n, new Vector2(r.x + radius, r.y + radius), radius, 180f, seg);
        Corner(buf, ref n, new Vector2(r.xMax - radius, r.y + radius), radius, 270f, seg);
        Corner(buf, ref n, new Vector2(r.xMax - radius, r.yMax - radius), radius, 0f, seg);
        Corner(buf, ref n, new Vector2(r.x + radius, r.yMax - radius), radius, 90f, seg);
        return n;
    }

    private static void Corner(Span<Vector2> buf, ref int n, Vector2 c, float radius, float from, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (from + 90f * (seg == 0 ? 0.5f : i / (float)seg)) * MathUtil.Deg2Rad;
            buf[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>Points of an elliptic arc from <paramref name="a0"/> to <paramref name="a1"/> degrees (both ends included).</summary>
    public static int Arc(Span<Vector2> buf, Vector2 c, float rx, float ry, float a0, float a1, int seg)
    {
        seg = Math.Max(1, Math.Min(seg, buf.Length - 1));
        for (int i = 0; i <= seg; i++)
        {
            float a = (a0 + (a1 - a0) * i / seg) * MathUtil.Deg2Rad;
            buf[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return seg + 1;
    }

    /// <summary>Where rays from the centre meet the rectangle's edge, from a0 to a1 degrees, corners included.</summary>
    public static int RectArc(Span<Vector2> buf, RectF r, float radius, float a0, float a1)
    {
        var c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float phi = MathF.Atan2(hh, hw) * MathUtil.Rad2Deg;
        int steps = Math.Clamp((int)MathF.Ceiling((a1 - a0) / 3f), 1, 120);
        int n = 0;
        buf[n++] = RectRay(c, hw, hh, radius, a0);
        float prev = a0;
        for (int i = 1; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            // Corners lie at ±phi and 180 ± phi (every 360); insert those passed, so edges stay straight.
            for (float turn = MathF.Floor(prev / 360f) * 360f - 360f; turn <= a; turn += 360f)
            {
                TryCorner(buf, ref n, c, hw, hh, radius, turn + phi, prev, a);
                TryCorner(buf, ref n, c, hw, hh, radius, turn + 180f - phi, prev, a);
                TryCorner(buf, ref n, c, hw, hh, radius, turn + 180f + phi, prev, a);
                TryCorner(buf, ref n, c, hw, hh, radius, turn + 360f - phi, prev, a);
            }
            if (n < buf.Length) buf[n++] = RectRay(c, hw, hh, radius, a);
            prev = a;
        }
        return n;
    }

    private static void TryCorner(Span<Vector2> buf, ref int n, Vector2 c, float hw, float hh, float radius, float deg, float after, float before)
    {
        if (deg > after && deg < before && n < buf.Length - 2) buf[n++] = RectRay(c, hw, hh, radius, deg);
    }

    /// <summary>Where a ray from the centre at <paramref name="deg"/> leaves a (rounded) rectangle.</summary>
    public static Vector2 RectRay(Vector2 c, float hw, float hh, float radius, float deg)
    {
        float a = deg * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y));
        var p = d * t;
        if (radius > 0 && MathF.Abs(p.X) > hw - radius && MathF.Abs(p.Y) > hh - radius)
        {
            // In a corner: leave through the corner's circle instead (far root of |d·t − k| = r).
            var k = new Vector2(MathF.Sign(d.X) * (hw - radius), MathF.Sign(d.Y) * (hh - radius));
            float b = Vector2.Dot(d, k);
            float disc = b * b - (k.LengthSquared() - radius * radius);
            if (disc >= 0) p = d * (b + MathF.Sqrt(disc));
        }
        return c + p;
    }

    /// <summary>Keeps the part of a convex polygon inside a rectangle (one pass per side); <paramref name="scratch"/> as long as <paramref name="buf"/>.</summary>
    public static int ClipToRect(Span<Vector2> buf, int n, RectF r, Span<Vector2> scratch)
    {
        n = ClipSide(buf, n, 0, r.xMin, true, scratch);
        n = ClipSide(buf, n, 0, r.xMax, false, scratch);
        n = ClipSide(buf, n, 1, r.yMin, true, scratch);
        n = ClipSide(buf, n, 1, r.yMax, false, scratch);
        return n;
    }

    private static int ClipSide(Span<Vector2> buf, int n, int axis, float edge, bool keepAbove, Span<Vector2> scratch)
    {
        if (n == 0) return 0;
        int m = 0;
        for (int i = 0; i < n && m < scratch.Length - 2; i++)
        {
            var a = buf[i];
            var b = buf[(i + 1) % n];
            float va = axis == 0 ? a.X : a.Y, vb = axis == 0 ? b.X : b.Y;
            bool ia = keepAbove ? va >= edge : va <= edge;
            bool ib = keepAbove ? vb >= edge : vb <= edge;
            if (ia) scratch[m++] = a;
            if (ia != ib) scratch[m++] = a + (b - a) * ((edge - va) / (vb - va));
        }
        scratch[..m].CopyTo(buf);
        return m;
    }

    public static RectF RotatedBounds(RectF r, Vector2 pivot, float deg)
    {
        var a = RotatePoint(r.min, pivot, deg);
        var b = RotatePoint(new Vector2(r.xMax, r.y), pivot, deg);
        var c = RotatePoint(r.max, pivot, deg);
        var d = RotatePoint(new Vector2(r.x, r.yMax), pivot, deg);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public static Vector2 RotatePoint(Vector2 p, Vector2 pivot, float deg)
    {
        if (deg == 0f) return p;
        float a = deg * MathUtil.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    public static void Rotate(Span<Vector2> buf, int n, Vector2 pivot, float deg)
    {
        if (deg == 0f) return;
        for (int i = 0; i < n; i++) buf[i] = RotatePoint(buf[i], pivot, deg);
    }

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="p"/> (zero when they meet).</summary>
    public static Vector2 Away(Vector2 p, Vector2 from)
    {
        var d = p - from;
        float l = d.Length();
        return l < 1e-5f ? Vector2.Zero : d / l;
    }

    /// <summary>Unit normal at a vertex, pointing out of the polygon (average of its two edges' normals).</summary>
    public static Vector2 Outward(ReadOnlySpan<Vector2> pts, int n, int i, Vector2 center)
    {
        var prev = pts[(i - 1 + n) % n];
        var next = pts[(i + 1) % n];
        var e = next - prev;
        var normal = new Vector2(e.Y, -e.X);
        float l = normal.Length();
        if (l < 1e-5f) return Away(pts[i], center);
        normal /= l;
        return Vector2.Dot(normal, pts[i] - center) < 0 ? -normal : normal;
    }

    /// <summary>
    /// The part of <paramref name="r"/> (screen, y down) a horizontal or vertical fill shows:
    /// from the left or right edge, or from the bottom or top edge.
    /// </summary>
    public static RectF LinearFillPart(RectF r, bool horizontal, bool fromEnd, float amount)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (horizontal)
            return fromEnd ? new RectF(r.xMax - r.width * a, r.y, r.width * a, r.height) : new RectF(r.x, r.y, r.width * a, r.height);
        return fromEnd ? new RectF(r.x, r.y, r.width, r.height * a) : new RectF(r.x, r.yMax - r.height * a, r.width, r.height * a);
    }

    /// <summary>The largest rectangle of the given proportions centred in <paramref name="r"/>.</summary>
    public static RectF FitPreservingAspect(RectF r, float contentWidth, float contentHeight)
    {
        if (contentWidth <= 0 || contentHeight <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = contentWidth / contentHeight;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new RectF(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new RectF(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
