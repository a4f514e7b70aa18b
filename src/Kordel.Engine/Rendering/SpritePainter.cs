using System.Numerics;

namespace Kordel.Engine;

/// <summary>A solid colour or a gradient, in sprite pixels.</summary>
public readonly struct Paint
{
    private readonly Color _a, _b;
    private readonly Vector2 _p0, _p1;
    private readonly byte _kind; // 0 solid, 1 linear, 2 radial

    private Paint(byte kind, Color a, Color b, Vector2 p0, Vector2 p1)
    {
        _kind = kind; _a = a; _b = b; _p0 = p0; _p1 = p1;
    }

    public static implicit operator Paint(Color c) => new(0, c, c, default, default);

    /// <summary>From <paramref name="a"/> at <paramref name="from"/> to <paramref name="b"/> at <paramref name="to"/>, clamped beyond.</summary>
    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b) => new(1, a, b, from, to);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new(2, inner, outer, center, new Vector2(radius, 0));

    /// <summary>Top to bottom across a rectangle.</summary>
    public static Paint Vertical(RectF r, Color top, Color bottom) => Linear(new(r.x, r.y), top, new(r.x, r.yMax), bottom);

    public static Paint Horizontal(RectF r, Color left, Color right) => Linear(new(r.x, r.y), left, new(r.xMax, r.y), right);

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case 1:
                var d = _p1 - _p0;
                float len2 = d.LengthSquared();
                float t = len2 < 1e-9f ? 0 : Vector2.Dot(p - _p0, d) / len2;
                return Color.Lerp(_a, _b, t);
            case 2:
                return Color.Lerp(_a, _b, _p1.X <= 0 ? 1 : Vector2.Distance(p, _p0) / _p1.X);
            default:
                return _a;
        }
    }
}

/// <summary>
/// Draws shapes into a sprite's pixels with smooth (one-pixel) edges: fills, rounded
/// rectangles, circles, rings, lines, polygons and gradients. Coordinates are sprite pixels
/// from the top-left corner; a pixel's centre is at (x + 0.5, y + 0.5). Each shape is blended
/// over what is there. Call <see cref="Sprite.Apply"/> (or dispose the painter) when done.
/// </summary>
public sealed class SpritePainter : IDisposable
{
    private readonly Sprite _sprite;

    public SpritePainter(Sprite sprite) => _sprite = sprite;

    public Sprite sprite => _sprite;

    /// <summary>Sets every pixel (no blending).</summary>
    public SpritePainter Clear(Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        var px = _sprite.pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return this;
    }

    public SpritePainter FillRect(RectF r, Paint paint) => FillRoundedRect(r, 0, paint);

    public SpritePainter FillRoundedRect(RectF r, float radius, Paint paint)
    {
        var c = r.center;
        var half = r.size * 0.5f;
        float rr = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        return Fill(Grow(r, 1), p => RoundedBox(p - c, half, rr), paint);
    }

    /// <summary>A border of <paramref name="width"/> pixels inside the rounded rectangle's edge.</summary>
    public SpritePainter StrokeRoundedRect(RectF r, float radius, float width, Paint paint)
    {
        var c = r.center;
        var half = r.size * 0.5f;
        float rr = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        float w = MathF.Max(0, width);
        return Fill(Grow(r, 1), p => MathF.Abs(RoundedBox(p - c, half, rr) + w * 0.5f) - w * 0.5f, paint);
    }

    public SpritePainter FillCircle(Vector2 center, float radius, Paint paint)
        => Fill(Around(center, radius + 1), p => Vector2.Distance(p, center) - radius, paint);

    /// <summary>A band between <paramref name="radius"/> − <paramref name="width"/> and <paramref name="radius"/>.</summary>
    public SpritePainter Ring(Vector2 center, float radius, float width, Paint paint)
        => Fill(Around(center, radius + 1), p => MathF.Abs(Vector2.Distance(p, center) - (radius - width * 0.5f)) - width * 0.5f, paint);

    /// <summary>A line with round ends.</summary>
    public SpritePainter Line(Vector2 a, Vector2 b, float width, Paint paint)
    {
        float h = width * 0.5f;
        var box = RectF.FromMinMax(Vector2.Min(a, b) - new Vector2(h + 1), Vector2.Max(a, b) + new Vector2(h + 1));
        return Fill(box, p => SegmentDistance(p, a, b) - h, paint);
    }

    /// <summary>Connected lines with round joints.</summary>
    public SpritePainter Polyline(ReadOnlySpan<Vector2> points, float width, Paint paint)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], width, paint);
        return this;
    }

    /// <summary>A closed polygon (any simple outline, even-odd inside).</summary>
    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        var lo = pts[0]; var hi = pts[0];
        foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        return Fill(RectF.FromMinMax(lo - Vector2.One, hi + Vector2.One), p => PolygonDistance(p, pts), paint);
    }

    /// <summary>Fills with any signed distance (negative inside, pixels) over a box.</summary>
    public SpritePainter Fill(RectF box, Func<Vector2, float> signedDistance, Paint paint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(box.x)), y0 = Math.Max(0, (int)MathF.Floor(box.y));
        int x1 = Math.Min(_sprite.width, (int)MathF.Ceiling(box.xMax)), y1 = Math.Min(_sprite.height, (int)MathF.Ceiling(box.yMax));
        var px = _sprite.pixels;
        int w = _sprite.width;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - signedDistance(p), 0f, 1f);
                if (cover <= 0f) continue;
                var c = paint.At(p);
                Blend(px, (y * w + x) * 4, c, c.a * cover);
            }
        return this;
    }

    private static void Blend(byte[] px, int i, Color c, float alpha)
    {
        if (alpha <= 0) return;
        float da = px[i + 3] / 255f;
        float oa = alpha + da * (1 - alpha);
        if (oa <= 0) return;
        float Mix(float src, byte dst) => (src * alpha + dst / 255f * da * (1 - alpha)) / oa;
        px[i] = To8(Mix(c.r, px[i]));
        px[i + 1] = To8(Mix(c.g, px[i + 1]));
        px[i + 2] = To8(Mix(c.b, px[i + 2]));
        px[i + 3] = To8(oa);
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RectF Grow(RectF r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    private static RectF Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    }

    public void Dispose() => _sprite.Apply();
}

/// <summary>Outlines of glyph-like shapes for icons (no text): stars, hearts, arrows, ticks.</summary>
public static class IconShapes
{
    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] Star(Vector2 center, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A regular polygon, the first corner pointing up.</summary>
    public static Vector2[] RegularPolygon(Vector2 center, float radius, int sides)
    {
        var pts = new Vector2[Math.Max(3, sides)];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / pts.Length;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>A heart filling a square of side 2 × <paramref name="size"/> around the centre.</summary>
    public static Vector2[] Heart(Vector2 center, float size, int steps = 48)
    {
        var pts = new Vector2[steps];
        for (int i = 0; i < steps; i++)
        {
            float t = i * 2 * MathF.PI / steps;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = center + new Vector2(x, -y - 2.5f) * (size / 17f);
        }
        return pts;
    }

    /// <summary>An arrow pointing right inside the rectangle (turn the image for other ways).</summary>
    public static Vector2[] ArrowRight(RectF r, float shaft = 0.4f, float head = 0.45f)
    {
        float hy = r.height * shaft * 0.5f, cy = r.center.Y, hx = r.xMax - r.width * head;
        return
        [
            new(r.x, cy - hy), new(hx, cy - hy), new(hx, r.y), new(r.xMax, cy),
            new(hx, r.yMax), new(hx, cy + hy), new(r.x, cy + hy),
        ];
    }

    /// <summary>The three points of a tick mark inside the rectangle (draw as a polyline).</summary>
    public static Vector2[] Tick(RectF r) =>
        [new(r.x + r.width * 0.12f, r.y + r.height * 0.55f), new(r.x + r.width * 0.4f, r.y + r.height * 0.82f), new(r.x + r.width * 0.9f, r.y + r.height * 0.2f)];
}
