using System.Numerics;
using Kordel.Engine;
using Raylib_cs;
using EColor = Kordel.Engine.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using static Kordel.Engine.UIGeometry;

namespace Kordel.Raylib;

/// <summary>
/// Draws the engine's canvases over the 3D image: canvases by sorting order, elements in
/// hierarchy order. Shapes are triangle fans with a one-pixel feathered edge, so they stay
/// smooth with or without multisampling; masks clip with the scissor; texts use
/// <see cref="UiFonts"/>. Geometry goes through reused buffers, so a steady frame allocates nothing.
/// </summary>
internal static class UiRenderer
{
    private const float Feather = 1f;

    private static readonly Painter Visitor = new();

    // Outline buffers: the shape's edge, an inner edge (borders, rings) and a clipping scratch.
    private static readonly Vector2[] _outer = new Vector2[512];
    private static readonly Vector2[] _inner = new Vector2[512];
    private static readonly Vector2[] _scratch = new Vector2[512];

    private static readonly List<RectF> Clips = new(8);
    private static readonly UIImageGeometry ImageGeometry = new();

    /// <summary>Where textured images find their GPU copies (set by the host).</summary>
    public static TextureCache? Textures { get; set; }
    private static Matrix4x4 _view = Matrix4x4.Identity;

    public static void Draw(World world)
    {
        var ui = world.GetSystem<UISystem>();
        if (ui is null || ui.Canvases.Count == 0) return;
        UiFonts.EnsureLoaded();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Scissor rectangles are in target pixels: follow a zoom the caller set (screenshots draw enlarged).
        _view = Rlgl.GetMatrixModelview();
        Clips.Clear();
        ui.Walk(Visitor);
        ShapeBatch.Flush();
        if (Clips.Count > 0) RL.EndScissorMode();
        Clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Receives the graphics in draw order.</summary>
    private sealed class Painter : IUIDrawVisitor
    {
        public void BeginCanvas(Canvas canvas) { }

        public void Draw(UIGraphic graphic, in UIFrame frame, float alpha)
        {
            switch (graphic)
            {
                case UIImage image: DrawImage(image, frame, alpha); break;
                case UIText text: DrawText(text, frame, alpha); break;
            }
        }

        public void PushClip(RectF screenRect) => UiRenderer.PushClip(screenRect);

        public void PopClip() => UiRenderer.PopClip();
    }

    private static void PushClip(RectF r)
    {
        ShapeBatch.Flush();
        if (Clips.Count > 0) r = Clips[^1].Intersect(r);
        Clips.Add(r);
        Scissor(r);
    }

    private static void PopClip()
    {
        ShapeBatch.Flush();
        Clips.RemoveAt(Clips.Count - 1);
        if (Clips.Count > 0) Scissor(Clips[^1]);
        else RL.EndScissorMode();
    }

    private static void Scissor(RectF r)
    {
        // The library's matrix layout puts the translation in the fourth column.
        var m = _view;
        float x0 = m.M11 * r.xMin + m.M12 * r.yMin + m.M14, y0 = m.M21 * r.xMin + m.M22 * r.yMin + m.M24;
        float x1 = m.M11 * r.xMax + m.M12 * r.yMax + m.M14, y1 = m.M21 * r.xMax + m.M22 * r.yMax + m.M24;
        int ix = (int)MathF.Floor(MathF.Min(x0, x1)), iy = (int)MathF.Floor(MathF.Min(y0, y1));
        int w = (int)MathF.Ceiling(MathF.Max(x0, x1)) - ix, h = (int)MathF.Ceiling(MathF.Max(y0, y1)) - iy;
        RL.BeginScissorMode(ix, iy, Math.Max(0, w), Math.Max(0, h));
    }

    // ---- images ---------------------------------------------------------------------------

    private static void DrawImage(UIImage img, in UIFrame frame, float alpha)
    {
        if (img.drawsNothing) return;
        var col = img.drawColor;
        col.a *= alpha;
        var rect = frame.UnrotatedScreenRect;
        if (rect.width <= 0 || rect.height <= 0) return;
        float scale = MathF.Min(frame.ScaleX, frame.ScaleY);
        var pivot = frame.toScreen.Translation;
        float rot = frame.IsRotated ? frame.ScreenRotation : 0f;
        if (img.texture is { } tex)
        {
            if (col.a > 0.002f) DrawTextured(img, tex, rect, scale, pivot, rot, ToRaylib(col));
            return;
        }

        if (col.a > 0.002f)
        {
            var c = ToRaylib(col);
            var fill = img.fillMethod;
            float amount = fill == FillMethod.None ? 1f : img.fillAmount;
            if (amount > 0f)
            {
                if (fill == FillMethod.Radial360 && amount < 1f) DrawRadial(img, rect, scale, c, pivot, rot);
                else if ((fill == FillMethod.Horizontal || fill == FillMethod.Vertical) && amount < 1f) DrawLinearFill(img, rect, scale, c, pivot, rot);
                else DrawShape(img.shape, rect, img.cornerRadius * scale, img.ringThickness * scale, c, pivot, rot);
            }
        }

        var oc = img.outlineColor;
        oc.a *= alpha * img.tint.a;
        if (img.outlineWidth > 0 && oc.a > 0.002f)
            DrawBorder(img.shape, rect, img.cornerRadius * scale, img.outlineWidth * scale, img.ringThickness * scale, ToRaylib(oc), pivot, rot);
    }

    private static void DrawTextured(UIImage img, Kordel.Engine.Texture tex, RectF rect, float scale, Vector2 pivot, float rot, RColor c)
    {
        if (Textures is null || !Textures.TryGet(tex, out var gpu, out bool flipV)) return;
        ImageGeometry.Build(img, rect, scale, pivot, rot);
        var verts = ImageGeometry.Vertices;
        if (verts.Length == 0) return;
        ShapeBatch.Flush();
        // The batch keeps a texture only with quads (a mode change resets it): each triangle
        // goes as a quad with its last corner twice, as the library's own textured shapes do.
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            TexturedVertex(verts[i], flipV);
            TexturedVertex(verts[i + 1], flipV);
            TexturedVertex(verts[i + 2], flipV);
            TexturedVertex(verts[i + 2], flipV);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexturedVertex(in UIVertex v, bool flipV)
    {
        Rlgl.TexCoord2f(v.uv.X, flipV ? 1f - v.uv.Y : v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private static void DrawShape(ImageShape shape, RectF r, float radius, float ring, RColor c, Vector2 pivot, float rot)
    {
        if (shape == ImageShape.Ring)
        {
            var center = r.center;
            float R = MathF.Min(r.width, r.height) * 0.5f;
            int n = ArcSegments(R, 360f);
            int count = Arc(_outer, center, R, R, -90f, 270f, n);
            Arc(_inner, center, MathF.Max(0, R - ring), MathF.Max(0, R - ring), -90f, 270f, n);
            Rotate(_outer, count, pivot, rot);
            Rotate(_inner, count, pivot, rot);
            Band(count, c, closed: true, featherOuter: true, featherInner: true);
            return;
        }
        int k = Outline(_outer, shape, r, radius);
        Rotate(_outer, k, pivot, rot);
        FillConvex(_outer, k, c);
    }

    /// <summary>A border inside the shape's edge, as a band between the edge and an inset copy.</summary>
    private static void DrawBorder(ImageShape shape, RectF r, float radius, float width, float ring, RColor c, Vector2 pivot, float rot)
    {
        int count;
        if (shape == ImageShape.Ring)
        {
            // Both rims of the ring get a line.
            var center = r.center;
            float R = MathF.Min(r.width, r.height) * 0.5f, inner = MathF.Max(0, R - ring);
            int n = ArcSegments(R, 360f);
            count = Arc(_outer, center, R, R, -90f, 270f, n);
            Arc(_inner, center, MathF.Max(0, R - width), MathF.Max(0, R - width), -90f, 270f, n);
            Rotate(_outer, count, pivot, rot);
            Rotate(_inner, count, pivot, rot);
            Band(count, c, true, true, true);
            count = Arc(_outer, center, inner + width, inner + width, -90f, 270f, n);
            Arc(_inner, center, inner, inner, -90f, 270f, n);
            Rotate(_outer, count, pivot, rot);
            Rotate(_inner, count, pivot, rot);
            Band(count, c, true, true, true);
            return;
        }
        if (shape == ImageShape.Triangle) return;
        float w = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
        var inset = new RectF(r.x + w, r.y + w, r.width - 2 * w, r.height - 2 * w);
        if (shape == ImageShape.Ellipse)
        {
            int n = ArcSegments(MathF.Max(r.width, r.height) * 0.5f, 360f);
            count = Arc(_outer, r.center, r.width * 0.5f, r.height * 0.5f, 0, 360, n);
            Arc(_inner, r.center, inset.width * 0.5f, inset.height * 0.5f, 0, 360, n);
        }
        else
        {
            float rr = shape == ImageShape.RoundedRectangle ? ClampRadius(radius, r) : 0f;
            int seg = CornerSegments(rr);
            count = RoundedOutline(_outer, r, rr, seg);
            RoundedOutline(_inner, inset, MathF.Max(0, rr - w), seg);
        }
        Rotate(_outer, count, pivot, rot);
        Rotate(_inner, count, pivot, rot);
        Band(count, c, true, true, true);
    }

    private static void DrawLinearFill(UIImage img, RectF r, float scale, RColor c, Vector2 pivot, float rot)
    {
        bool horizontal = img.fillMethod == FillMethod.Horizontal;
        bool fromEnd = horizontal ? img.fillOrigin == FillOrigin.Right : img.fillOrigin == FillOrigin.Top;
        // The shown part, in screen space (y down: a fill from the bottom keeps the lower part).
        var part = LinearFillPart(r, horizontal, fromEnd, img.fillAmount);

        switch (img.shape)
        {
            case ImageShape.Rectangle:
            case ImageShape.RoundedRectangle:
                // A bar grows with its rounded ends, like a pill.
                DrawShape(img.shape, part, img.cornerRadius * scale, 0, c, pivot, rot);
                break;
            case ImageShape.Ring:
                // A band is not convex: clip it with the scissor (unrotated rings only).
                PushClip(rot == 0 ? part : RotatedBounds(r, pivot, rot));
                DrawShape(img.shape, r, 0, img.ringThickness * scale, c, pivot, rot);
                PopClip();
                break;
            default:
                int k = Outline(_outer, img.shape, r, 0);
                k = ClipToRect(_outer, k, part, _scratch);
                Rotate(_outer, k, pivot, rot);
                FillConvex(_outer, k, c);
                break;
        }
    }

    private static void DrawRadial(UIImage img, RectF r, float scale, RColor c, Vector2 pivot, float rot)
    {
        var (start, end) = img.RadialAngles();
        // Clockwise from 12 o'clock → the library's screen angles (0 = +x, clockwise with y down).
        float a0 = start - 90f, a1 = end - 90f;
        var center = r.center;
        if (img.shape == ImageShape.Ring)
        {
            float R = MathF.Min(r.width, r.height) * 0.5f, inner = MathF.Max(0, R - img.ringThickness * scale);
            int n = ArcSegments(R, a1 - a0);
            int count = Arc(_outer, center, R, R, a0, a1, n);
            Arc(_inner, center, inner, inner, a0, a1, n);
            Rotate(_outer, count, pivot, rot);
            Rotate(_inner, count, pivot, rot);
            Band(count, c, closed: false, featherOuter: true, featherInner: true);
            return;
        }
        int k;
        if (img.shape == ImageShape.Ellipse)
            k = Arc(_outer, center, r.width * 0.5f, r.height * 0.5f, a0, a1, ArcSegments(MathF.Max(r.width, r.height) * 0.5f, a1 - a0));
        else
            k = RectArc(_outer, r, img.shape == ImageShape.RoundedRectangle ? ClampRadius(img.cornerRadius * scale, r) : 0f, a0, a1);
        Rotate(_outer, k, pivot, rot);
        var cr = rot == 0 ? center : RotatePoint(center, pivot, rot);
        Pie(cr, _outer, k, c);
    }

    // ---- texts ----------------------------------------------------------------------------

    private static unsafe void DrawText(UIText t, in UIFrame frame, float alpha)
    {
        if (t.text.Length == 0) return;
        var col = t.drawColor;
        col.a *= alpha;
        if (col.a <= 0.002f) return;
        var local = frame.localRect;
        var layout = t.GetLayout(local);
        if (layout.lines.Count == 0) return;
        ShapeBatch.Flush();
        var rect = frame.UnrotatedScreenRect;
        float sx = frame.ScaleX, sy = frame.ScaleY;
        float px = layout.fontSize * sy;
        if (px < 1f) return;
        bool rotated = frame.IsRotated;
        float rot = rotated ? frame.ScreenRotation : 0f;
        var pivot = frame.toScreen.Translation;
        var face = t.bold ? UiFonts.Bold : UiFonts.Regular;
        bool fakeBold = t.bold && !UiFonts.HasRealBold;
        float spacing = face.Spacing(px);
        var main = ToRaylib(col);
        var fx = t.effectColor;
        fx.a *= alpha * t.tint.a;
        var fxc = ToRaylib(fx);
        var d = t.effectDistance * sy;

        for (int i = 0; i < layout.lines.Count; i++)
        {
            var off = layout.LineOffset(i, local.width, local.height, t.alignment);
            var pos = new Vector2(rect.x + off.X * sx, rect.y + off.Y * sy);
            if (!rotated) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var bytes = UiFonts.Bytes(layout.lines[i]);
            fixed (byte* p = bytes)
            {
                var s = (sbyte*)p;
                if (t.effect == TextEffect.Shadow && fx.a > 0.002f)
                    Glyphs(face, s, pos + d, px, spacing, fxc, fakeBold, pivot, rot);
                else if (t.effect == TextEffect.Outline && fx.a > 0.002f)
                {
                    float w = MathF.Max(1f, MathF.Abs(d.X));
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        Glyphs(face, s, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w, px, spacing, fxc, fakeBold, pivot, rot);
                    }
                }
                Glyphs(face, s, pos, px, spacing, main, fakeBold, pivot, rot);
            }
        }
    }

    private static unsafe void Glyphs(UiFonts.Face face, sbyte* text, Vector2 pos, float px, float spacing, RColor c, bool fakeBold, Vector2 pivot, float rot)
    {
        if (rot == 0f)
        {
            RL.DrawTextEx(face.font, text, pos, px, spacing, c);
            if (fakeBold) RL.DrawTextEx(face.font, text, pos + new Vector2(UiFonts.FakeBoldOffset(px), 0), px, spacing, c);
            return;
        }
        RL.DrawTextPro(face.font, text, pivot, pivot - pos, rot, px, spacing, c);
        if (fakeBold) RL.DrawTextPro(face.font, text, pivot, pivot - pos - new Vector2(UiFonts.FakeBoldOffset(px), 0), rot, px, spacing, c);
    }

    // ---- geometry -------------------------------------------------------------------------

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return new RColor(r, g, b, a);
    }

    private static RColor Clear(RColor c) => new(c.R, c.G, c.B, (byte)0);

    private static void Vertex(Vector2 p, RColor c) => ShapeBatch.Add(p, c);

    /// <summary>A convex polygon as a fan, with a feathered rim so the edge is smooth.</summary>
    private static void FillConvex(Vector2[] pts, int n, RColor c)
    {
        if (n < 3) return;
        var center = Vector2.Zero;
        for (int i = 0; i < n; i++) center += pts[i];
        center /= n;
        for (int i = 0; i < n; i++)
        {
            Vertex(center, c);
            Vertex(pts[i], c);
            Vertex(pts[(i + 1) % n], c);
        }
        var clear = Clear(c);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var oi = pts[i] + Outward(pts, n, i, center) * Feather;
            var oj = pts[j] + Outward(pts, n, j, center) * Feather;
            Quad(pts[i], pts[j], oj, oi, c, c, clear, clear);
        }
    }

    /// <summary>A sector: a fan from the centre over the arc points, feathered along the arc.</summary>
    private static void Pie(Vector2 center, Vector2[] arc, int n, RColor c)
    {
        if (n < 2) return;
        var clear = Clear(c);
        for (int i = 0; i < n - 1; i++)
        {
            Vertex(center, c);
            Vertex(arc[i], c);
            Vertex(arc[i + 1], c);
            var oi = arc[i] + Away(arc[i], center) * Feather;
            var oj = arc[i + 1] + Away(arc[i + 1], center) * Feather;
            Quad(arc[i], arc[i + 1], oj, oi, c, c, clear, clear);
        }
    }

    /// <summary>The band between <see cref="_outer"/> and <see cref="_inner"/> (same point count), feathered on both rims.</summary>
    private static void Band(int n, RColor c, bool closed, bool featherOuter, bool featherInner)
    {
        if (n < 2) return;
        var clear = Clear(c);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            Quad(_outer[i], _outer[j], _inner[j], _inner[i], c, c, c, c);
            if (featherOuter)
            {
                var di = Away(_outer[i], _inner[i]) * Feather;
                var dj = Away(_outer[j], _inner[j]) * Feather;
                Quad(_outer[i], _outer[j], _outer[j] + dj, _outer[i] + di, c, c, clear, clear);
            }
            if (featherInner)
            {
                var di = Away(_inner[i], _outer[i]) * Feather;
                var dj = Away(_inner[j], _outer[j]) * Feather;
                Quad(_inner[i], _inner[j], _inner[j] + dj, _inner[i] + di, c, c, clear, clear);
            }
        }
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(d, cd);
    }
}
