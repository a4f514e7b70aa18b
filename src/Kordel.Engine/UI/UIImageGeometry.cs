using System.Numerics;

namespace Kordel.Engine;

/// <summary>One corner of a textured triangle: screen pixels and texture coordinates (0..1 from the top-left).</summary>
public readonly record struct UIVertex(Vector2 position, Vector2 uv);

/// <summary>
/// Triangles that draw a textured image: simple (optionally keeping its proportions), sliced
/// into nine parts whose borders keep their size, and filled horizontally, vertically or
/// radially over either. The host only maps the texture and draws the triangles.
/// </summary>
public sealed class UIImageGeometry
{
    private UIVertex[] _vertices = new UIVertex[256];
    private readonly Vector2[] _arc = new Vector2[512];

    /// <summary>Vertices of the last build, three per triangle.</summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, Count);

    public int Count { get; private set; }

    public int TriangleCount => Count / 3;

    /// <summary>
    /// Builds the triangles of <paramref name="img"/> showing its texture in <paramref name="rect"/>
    /// (screen, before rotation), <paramref name="scale"/> screen pixels per reference pixel,
    /// turned by <paramref name="rotation"/> degrees about <paramref name="pivot"/>.
    /// </summary>
    public void Build(UIImage img, RectF rect, float scale, Vector2 pivot = default, float rotation = 0f)
    {
        Count = 0;
        var tex = img.texture;
        if (tex is null || rect.width <= 0 || rect.height <= 0) return;
        var fill = img.fillMethod;
        float amount = fill == FillMethod.None ? 1f : img.fillAmount;
        if (amount <= 0f) return;
        var sprite = tex as Sprite;
        bool sliced = img.imageType == ImageType.Sliced && sprite is not null && !sprite.border.IsZero;
        if (!sliced && img.preserveAspect) rect = UIGeometry.FitPreservingAspect(rect, tex.width, tex.height);

        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            Radial(img, rect);
        }
        else
        {
            var part = rect;
            if ((fill == FillMethod.Horizontal || fill == FillMethod.Vertical) && amount < 1f)
            {
                bool horizontal = fill == FillMethod.Horizontal;
                bool fromEnd = horizontal ? img.fillOrigin == FillOrigin.Right : img.fillOrigin == FillOrigin.Top;
                part = UIGeometry.LinearFillPart(rect, horizontal, fromEnd, amount);
            }
            if (sliced) Sliced(sprite!, img.fillCenter, rect, scale, part);
            else Cell(rect, new RectF(0, 0, 1, 1), part);
        }
        if (rotation != 0f)
            for (int i = 0; i < Count; i++)
                _vertices[i] = _vertices[i] with { position = UIGeometry.RotatePoint(_vertices[i].position, pivot, rotation) };
    }

    /// <summary>Edge positions and texture coordinates of the nine parts along each axis.</summary>
    public static (float p0, float p1, float p2, float p3, float t1, float t2) SliceAxis(float start, float length, float borderA, float borderB, float texSize, float scale)
    {
        // Borders shrink together when the rectangle is too small for both.
        float a = borderA * scale, b = borderB * scale;
        if (a + b > length && a + b > 0) { float k = length / (a + b); a *= k; b *= k; }
        return (start, start + a, start + length - b, start + length, borderA / texSize, 1f - borderB / texSize);
    }

    private void Sliced(Sprite s, bool center, RectF r, float scale, RectF part)
    {
        float k = scale / MathF.Max(1e-3f, s.pixelsPerUnit);
        var bd = s.border;
        var (x0, x1, x2, x3, u1, u2) = SliceAxis(r.x, r.width, bd.left, bd.right, s.width, k);
        var (y0, y1, y2, y3, v1, v2) = SliceAxis(r.y, r.height, bd.top, bd.bottom, s.height, k);
        Span<float> xs = [x0, x1, x2, x3];
        Span<float> us = [0, u1, u2, 1];
        Span<float> ys = [y0, y1, y2, y3];
        Span<float> vs = [0, v1, v2, 1];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !center) continue;
                var cell = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.width <= 0 || cell.height <= 0) continue;
                Cell(cell, new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), part);
            }
    }

    /// <summary>A quad over <paramref name="cell"/> mapping <paramref name="uv"/>, cut to <paramref name="clip"/>.</summary>
    private void Cell(RectF cell, RectF uv, RectF clip)
    {
        var c = cell.Intersect(clip);
        if (c.width <= 0 || c.height <= 0) return;
        Vector2 Uv(Vector2 p) => new(uv.x + (p.X - cell.x) / cell.width * uv.width, uv.y + (p.Y - cell.y) / cell.height * uv.height);
        var a = c.min; var b = new Vector2(c.xMax, c.y); var d = c.max; var e = new Vector2(c.x, c.yMax);
        Add(a, Uv(a)); Add(b, Uv(b)); Add(d, Uv(d));
        Add(a, Uv(a)); Add(d, Uv(d)); Add(e, Uv(e));
    }

    private void Radial(UIImage img, RectF r)
    {
        var (start, end) = img.RadialAngles();
        int n = UIGeometry.RectArc(_arc, r, 0f, start - 90f, end - 90f);
        var center = r.center;
        Vector2 Uv(Vector2 p) => new((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        var cuv = Uv(center);
        for (int i = 0; i + 1 < n; i++)
        {
            Add(center, cuv);
            Add(_arc[i], Uv(_arc[i]));
            Add(_arc[i + 1], Uv(_arc[i + 1]));
        }
    }

    private void Add(Vector2 p, Vector2 uv)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, Count * 2);
        _vertices[Count++] = new UIVertex(p, uv);
    }

    /// <summary>Sum of the triangles' areas (screen pixels²): what the image covers.</summary>
    public float CoveredArea()
    {
        float sum = 0;
        for (int i = 0; i + 2 < Count; i += 3)
        {
            var a = _vertices[i].position; var b = _vertices[i + 1].position; var c = _vertices[i + 2].position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
