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
        Prepare(world);
        Paint();
    }

    // One walk per frame, recorded: the opaque parts are known before the 3D image is drawn and
    // the same steps are then painted over it.
    private enum StepKind : byte { Graphic, PushClip, PopClip }

    private struct Step
    {
        public StepKind kind;
        public UIGraphic? graphic;
        public UIFrame frame;
        public float alpha;
        public RectF clip;
        // Everything the graphic may paint.
        public RectF reach;
        // An opaque fill with nothing drawn before it beneath: painted first, without blending.
        public bool first;
        // Its fill was painted so; its rim follows in order.
        public bool filled;
    }

    private static Step[] _steps = new Step[256];
    private static int _stepCount;
    private static readonly Recorder Record = new();
    private static readonly List<RectF> RecordClips = new(8);
    private static readonly List<RectF> Drawn = new(64);
    private static readonly List<Vector2> Opaque = new(256);

    /// <summary>
    /// Screen triangles (pixels from the top-left, three points each) that the last prepared
    /// interface covers with fully opaque colour, kept a little inside its shapes' edges: what
    /// the 3D image has there is painted over in every sample.
    /// </summary>
    public static IReadOnlyList<Vector2> OpaqueTriangles => Opaque;

    /// <summary>Walks the world's interface and keeps its steps and opaque parts for <see cref="Paint"/>.</summary>
    public static void Prepare(World world)
    {
        _stepCount = 0;
        Opaque.Clear();
        RecordClips.Clear();
        Drawn.Clear();
        var ui = world.GetSystem<UISystem>();
        if (ui is null || ui.Canvases.Count == 0) return;
        ui.Walk(Record);
    }

    /// <summary>
    /// Draws what <see cref="Prepare"/> kept, over what the target holds. On the window's own
    /// screen (<paramref name="screen"/>) outlined texts are drawn from pictures kept of them.
    /// </summary>
    public static void Paint(bool screen = false)
    {
        _paintFrame++;
        ShapeBatch.Draws = ShapeBatch.Triangles = 0;
        _cacheTexts = screen && CacheOutlinedTexts;
        SweepOutlined();
        if (_stepCount == 0) return;
        _quads = ShapesAsQuads && ShapeBatch.QuadsReady;
        UiFonts.EnsureLoaded();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Scissor rectangles are in target pixels: follow a zoom the caller set (screenshots draw enlarged).
        _view = Rlgl.GetMatrixModelview();
        Clips.Clear();
        // Opaque fills that nothing drawn earlier lies under go first, in one draw without
        // blending: full alpha lands the same colour either way, and a software rasteriser then
        // need not read what lies beneath. Their feathered rims follow in order. A shape drawn
        // as a quad is shaded once where it stands instead: splitting it costs a second pass over
        // its pixels and a draw of its own, more than the blending saves.
        bool anyFirst = false;
        for (int i = 0; i < _stepCount; i++)
        {
            ref var s = ref _steps[i];
            s.filled = s.first && !(_quads && s.graphic is UIImage img && AsQuad(img.shape, s.frame.UnrotatedScreenRect));
            if (!s.filled) continue;
            DrawImage((UIImage)s.graphic!, s.frame, s.alpha, FillPart.Fan);
            anyFirst = true;
        }
        if (anyFirst)
        {
            Rlgl.DisableColorBlend();
            ShapeBatch.Flush();
            Rlgl.EnableColorBlend();
        }
        // Plain shapes go into one batch ahead of the texts and pictures between them, unless
        // something held back lies under them: nothing that overlaps changes order, so the
        // picture is the same with far fewer draws.
        Held.Clear();
        HeldReach.Clear();
        for (int i = 0; i < _stepCount; i++)
        {
            ref var s = ref _steps[i];
            if (s.kind != StepKind.Graphic)
            {
                DrawHeld();
                if (s.kind == StepKind.PushClip) PushClip(s.clip);
                else PopClip();
                continue;
            }
            if (GroupShapes && Batched(s) && !Overlaps(HeldReach, s.reach)) DrawStep(ref s);
            else
            {
                Held.Add(i);
                HeldReach.Add(s.reach);
            }
        }
        DrawHeld();
        for (int i = 0; i < _stepCount; i++) _steps[i].graphic = null;
        _stepCount = 0;
        ShapeBatch.Flush();
        if (Clips.Count > 0) RL.EndScissorMode();
        Clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static readonly List<int> Held = new(64);
    private static readonly List<RectF> HeldReach = new(64);

    private static void DrawHeld()
    {
        if (Held.Count == 0) return;
        ShapeBatch.Flush();
        foreach (int i in Held) DrawStep(ref _steps[i]);
        Held.Clear();
        HeldReach.Clear();
    }

    private static void DrawStep(ref Step s)
    {
        if (s.graphic is UIImage image) DrawImage(image, s.frame, s.alpha, s.filled ? FillPart.Rim : FillPart.Whole);
        else if (s.graphic is UIText text) DrawText(text, s.frame, s.alpha);
    }

    // Drawn into the shape batch alone: no texture, no text, no scissor of its own.
    private static bool Batched(in Step s)
        => s.graphic is UIImage { texture: null } img
           && !(img.shape == ImageShape.Ring && (img.fillMethod == FillMethod.Horizontal || img.fillMethod == FillMethod.Vertical) && img.fillAmount < 1f);

    private static bool Overlaps(List<RectF> reach, RectF r)
    {
        foreach (var d in reach)
            if (d.xMin < r.xMax && r.xMin < d.xMax && d.yMin < r.yMax && r.yMin < d.yMax) return true;
        return false;
    }

    private static ref Step Next()
    {
        if (_stepCount == _steps.Length) Array.Resize(ref _steps, _steps.Length * 2);
        return ref _steps[_stepCount++];
    }

    /// <summary>Receives the graphics in draw order.</summary>
    private sealed class Recorder : IUIDrawVisitor
    {
        public void BeginCanvas(Canvas canvas) { }

        public void Draw(UIGraphic graphic, in UIFrame frame, float alpha)
        {
            if (graphic is not (UIImage or UIText)) return;
            ref var s = ref Next();
            s.kind = StepKind.Graphic;
            s.graphic = graphic;
            s.frame = frame;
            s.alpha = alpha;
            s.first = false;
            var bounds = frame.ScreenBounds;
            if (graphic is UIImage image && NoteOpaque(image, frame, alpha))
            {
                s.first = RecordClips.Count == 0 && !OverDrawn(bounds);
            }
            // What may be painted: a text's glyphs can pass its box; rims and outlines a pixel or two.
            float grow = graphic is UIText t ? MathF.Max(24f, 2f * t.fontSize * frame.ScaleY) : 3f;
            s.reach = new RectF(bounds.x - grow, bounds.y - grow, bounds.width + 2 * grow, bounds.height + 2 * grow);
            Drawn.Add(s.reach);
            if (graphic is UIText text && !frame.IsRotated) s.reach = GlyphReach(text, frame, s.reach);
        }

        // Where a text's lines lie by its layout, with room for the window font's own widths,
        // descenders, a shadow or outline and a fake bold: far tighter than the box grown by
        // twice the size, so the shapes around a label can still be batched ahead of it.
        private static RectF GlyphReach(UIText t, in UIFrame frame, RectF fallback)
        {
            var local = frame.localRect;
            var layout = t.GetLayout(local);
            if (layout.lines.Count == 0) return new RectF(frame.ScreenBounds.center.X, frame.ScreenBounds.center.Y, 0, 0);
            var rect = frame.UnrotatedScreenRect;
            float sx = frame.ScaleX, sy = frame.ScaleY;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < layout.lines.Count; i++)
            {
                var off = layout.LineOffset(i, local.width, local.height, t.alignment);
                x0 = MathF.Min(x0, rect.x + off.X * sx);
                x1 = MathF.Max(x1, rect.x + (off.X + layout.widths[i]) * sx);
                y0 = MathF.Min(y0, rect.y + off.Y * sy);
                y1 = MathF.Max(y1, rect.y + (off.Y + layout.fontSize) * sy);
            }
            float px = layout.fontSize * sy;
            float m = 0.35f * px + MathF.Max(MathF.Abs(t.effectDistance.X), MathF.Abs(t.effectDistance.Y)) * sy + 4f;
            var r = new RectF(x0 - m, y0 - m, x1 - x0 + 2 * m, y1 - y0 + 2 * m);
            return float.IsFinite(r.width) && float.IsFinite(r.height) ? r : fallback;
        }

        private static bool OverDrawn(RectF r)
        {
            foreach (var d in Drawn)
                if (d.xMin < r.xMax && r.xMin < d.xMax && d.yMin < r.yMax && r.yMin < d.yMax) return true;
            return false;
        }

        public void PushClip(RectF screenRect)
        {
            ref var s = ref Next();
            s.kind = StepKind.PushClip;
            s.clip = screenRect;
            RecordClips.Add(RecordClips.Count > 0 ? RecordClips[^1].Intersect(screenRect) : screenRect);
        }

        public void PopClip()
        {
            ref var s = ref Next();
            s.kind = StepKind.PopClip;
            RecordClips.RemoveAt(RecordClips.Count - 1);
        }
    }

    // Kept this far inside a shape's edge: the feather and the edge's anti-aliasing blend there.
    private const float OpaqueInset = 1.5f;
    private const float OpaqueMinSide = 12f;

    // The part of a plain shape its fill paints with full alpha: untextured, filled whole,
    // unrotated. True when the shape is such a fill.
    private static bool NoteOpaque(UIImage img, in UIFrame frame, float alpha)
    {
        if (img.drawsNothing || img.texture is not null || frame.IsRotated) return false;
        if (img.fillMethod != FillMethod.None && img.fillAmount < 1f) return false;
        if (img.shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle or ImageShape.Ellipse)) return false;
        var col = img.drawColor;
        col.a *= alpha;
        if (ToRaylib(col).A != 255) return false;
        var r = frame.UnrotatedScreenRect;
        float scale = MathF.Min(frame.ScaleX, frame.ScaleY);
        switch (img.shape)
        {
            case ImageShape.Rectangle:
            case ImageShape.RoundedRectangle:
                float rr = img.shape == ImageShape.Rectangle ? 0f : ClampRadius(img.cornerRadius * scale, r);
                var inset = new RectF(r.x + OpaqueInset, r.y + OpaqueInset, r.width - 2 * OpaqueInset, r.height - 2 * OpaqueInset);
                if (inset.width < OpaqueMinSide || inset.height < OpaqueMinSide) return true;
                // The edge moved inwards, its corners by a few chords.
                OpaquePolygon(_scratch, RoundedOutline(_scratch, inset, MathF.Max(0f, rr - OpaqueInset), rr > OpaqueInset ? 3 : 0));
                break;
            case ImageShape.Ellipse:
                float rx = r.width * 0.5f - OpaqueInset, ry = r.height * 0.5f - OpaqueInset;
                if (rx * 2 < OpaqueMinSide || ry * 2 < OpaqueMinSide) return true;
                // Sixteen points on an ellipse inside the drawn one: well within its many-sided fan.
                OpaquePolygon(_scratch, Arc(_scratch, r.center, rx, ry, 0, 360, 16) - 1);
                break;
        }
        return true;
    }

    private static void OpaquePolygon(Vector2[] pts, int n)
    {
        // A mask clips what is painted: only what is inside it is covered.
        if (RecordClips.Count > 0) n = ClipToRect(pts, n, RecordClips[^1], _inner);
        for (int i = 1; i + 1 < n; i++)
        {
            Opaque.Add(pts[0]);
            Opaque.Add(pts[i]);
            Opaque.Add(pts[i + 1]);
        }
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

    private enum FillPart : byte { Whole, Fan, Rim }

    private static void DrawImage(UIImage img, in UIFrame frame, float alpha, FillPart part = FillPart.Whole)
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
                else DrawShape(img.shape, rect, img.cornerRadius * scale, img.ringThickness * scale, c, pivot, rot, part);
            }
        }
        if (part == FillPart.Fan) return;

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

    private static void DrawShape(ImageShape shape, RectF r, float radius, float ring, RColor c, Vector2 pivot, float rot, FillPart part = FillPart.Whole)
    {
        // Only a fan splits into its fill and its rim: a quad is drawn whole.
        if (_quads && part == FillPart.Whole && AsQuad(shape, r))
        {
            if (shape == ImageShape.Ring)
            {
                float R = MathF.Min(r.width, r.height) * 0.5f;
                Round(r.center, new Vector2(R, R), -1f, MathF.Max(ring, 0.001f), c, pivot, rot);
            }
            else
            {
                float rr = shape switch { ImageShape.Ellipse => -1f, ImageShape.RoundedRectangle => ClampRadius(radius, r), _ => 0f };
                Round(r.center, new Vector2(r.width, r.height) * 0.5f, rr, 0f, c, pivot, rot);
            }
            return;
        }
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
        FillConvex(_outer, k, c, part);
    }

    /// <summary>A border inside the shape's edge, as a band between the edge and an inset copy.</summary>
    private static void DrawBorder(ImageShape shape, RectF r, float radius, float width, float ring, RColor c, Vector2 pivot, float rot)
    {
        if (_quads && AsQuad(shape, r))
        {
            if (shape == ImageShape.Ring)
            {
                float R = MathF.Min(r.width, r.height) * 0.5f, inner = MathF.Max(0, R - ring);
                Round(r.center, new Vector2(R, R), -1f, MathF.Max(MathF.Min(width, R), 0.001f), c, pivot, rot);
                Round(r.center, new Vector2(inner + width, inner + width), -1f, MathF.Max(width, 0.001f), c, pivot, rot);
            }
            else
            {
                float bw = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
                float rr = shape switch { ImageShape.Ellipse => -1f, ImageShape.RoundedRectangle => ClampRadius(radius, r), _ => 0f };
                Round(r.center, new Vector2(r.width, r.height) * 0.5f, rr, MathF.Max(bw, 0.001f), c, pivot, rot);
            }
            return;
        }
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

    // How far a shape's quad reaches past its edge: the feather, and the pixel centres beside it.
    private const float QuadReach = Feather + 0.5f;

    // Rectangles, rounded or not, circles and rings go as quads; an ellipse that is not a circle
    // keeps its triangles, so the pixel shader needs only the rounded box's distance.
    private static bool AsQuad(ImageShape shape, RectF r)
        => shape switch
        {
            ImageShape.Rectangle or ImageShape.RoundedRectangle or ImageShape.Ring => true,
            ImageShape.Ellipse => MathF.Abs(r.width - r.height) < 0.01f,
            _ => false,
        };

    /// <summary>
    /// A round shape (or band) drawn by its measures: a rounded box of <paramref name="half"/>
    /// size and corner <paramref name="radius"/>, or a circle (radius below 0), on one quad whose
    /// pixels work out their own edge.
    /// </summary>
    private static void Round(Vector2 center, Vector2 half, float radius, float band, RColor c, Vector2 pivot, float rot)
    {
        if (half.X <= 0 || half.Y <= 0) return;
        var e = half + new Vector2(QuadReach, QuadReach);
        bool circle = radius < 0;
        // A circle is the rounded box whose corners meet.
        if (circle) radius = MathF.Min(half.X, half.Y);
        Span<Vector2> locals = [new(-e.X, -e.Y), new(e.X, -e.Y), new(e.X, e.Y), new(-e.X, e.Y)];
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++) corners[i] = Place(center + locals[i], pivot, rot);
        ShapeBatch.ShapeQuad(corners, locals, half, radius, band, c);
    }

    private static Vector2 Place(Vector2 p, Vector2 pivot, float rot) => rot == 0 ? p : RotatePoint(p, pivot, rot);

    /// <summary>Whether round shapes are drawn as quads that find their own edge (benchmarks compare both).</summary>
    internal static bool ShapesAsQuads { get; set; } = true;

    private static bool _quads;

    /// <summary>Whether plain shapes are drawn ahead of the texts they do not touch (benchmarks compare both).</summary>
    internal static bool GroupShapes { get; set; } = true;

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
                else if (t.effect == TextEffect.Outline && fx.a > 0.002f && !rotated && _cacheTexts && Clips.Count == 0
                    && DrawOutlined(layout.lines[i], t.bold, face, s, pos, px, spacing, main, fxc, MathF.Max(1f, MathF.Abs(d.X)), fakeBold))
                    continue;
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

    // ---- outlined texts ---------------------------------------------------------------------

    /// <summary>Whether the window draws outlined texts from kept pictures (benchmarks compare both).</summary>
    internal static bool CacheOutlinedTexts { get; set; } = true;

    private static bool _cacheTexts;
    private static int _paintFrame;

    private readonly record struct OutlinedKey(string Text, bool Bold, float Px, RColor Main, RColor Edge, float Width);

    private sealed class Outlined
    {
        public RenderTexture2D target;
        public int margin, lastUsed;
    }

    private static readonly Dictionary<OutlinedKey, Outlined> OutlinedTexts = new();
    private static readonly List<OutlinedKey> OutlinedGone = new();
    private const int MaxOutlined = 16, OutlinedKeptFrames = 120;

    // An outlined line is its text drawn nine times over; kept as one picture (colours
    // premultiplied by alpha, so laying it on gives what the nine blends give) it is drawn once.
    private static unsafe bool DrawOutlined(string line, bool bold, UiFonts.Face face, sbyte* text, Vector2 pos, float px, float spacing, RColor main, RColor edge, float w, bool fakeBold)
    {
        var key = new OutlinedKey(line, bold, px, main, edge, w);
        if (!OutlinedTexts.TryGetValue(key, out var kept))
        {
            if (OutlinedTexts.Count >= MaxOutlined) return false;
            var size = RL.MeasureTextEx(face.font, text, px, spacing);
            int margin = (int)MathF.Ceiling(w + px * 0.25f) + 2;
            int width = (int)MathF.Ceiling(size.X + (fakeBold ? UiFonts.FakeBoldOffset(px) : 0f)) + 2 * margin;
            int height = (int)MathF.Ceiling(MathF.Max(size.Y, px)) + 2 * margin;
            var target = RL.LoadRenderTexture(width, height);
            if (target.Id == 0) return false;
            kept = new Outlined { target = target, margin = margin };
            OutlinedTexts[key] = kept;
            ShapeBatch.Flush();
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(target);
            RL.ClearBackground(new RColor(0, 0, 0, 0));
            // Colour over colour as the screen blends it, alpha added up: premultiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            var at = new Vector2(margin, margin);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                Glyphs(face, text, at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w, px, spacing, edge, fakeBold, default, 0f);
            }
            Glyphs(face, text, at, px, spacing, main, fakeBold, default, 0f);
            RL.EndBlendMode();
            RL.EndTextureMode();
            // Back on the screen, as drawing it set up.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }
        kept.lastUsed = _paintFrame;
        var tex = kept.target.Texture;
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render targets hold their rows bottom up.
        RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), pos - new Vector2(kept.margin, kept.margin), RColor.White);
        RL.EndBlendMode();
        return true;
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private static void SweepOutlined()
    {
        if (OutlinedTexts.Count == 0) return;
        foreach (var (key, kept) in OutlinedTexts)
            if (_paintFrame - kept.lastUsed > OutlinedKeptFrames) OutlinedGone.Add(key);
        foreach (var key in OutlinedGone)
        {
            RL.UnloadRenderTexture(OutlinedTexts[key].target);
            OutlinedTexts.Remove(key);
        }
        OutlinedGone.Clear();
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

    private static int Vertex(Vector2 p, RColor c) => ShapeBatch.Vertex(p, c);

    // Vertex indices of the points in the outline buffers (rim, inner rim and their feathers).
    private static readonly int[] _rim = new int[512], _rimOut = new int[512], _band = new int[512], _bandOut = new int[512];

    /// <summary>
    /// A convex polygon as a fan, with a feathered rim so the edge is smooth; or one of the two
    /// (the same triangles either way).
    /// </summary>
    private static void FillConvex(Vector2[] pts, int n, RColor c, FillPart part = FillPart.Whole)
    {
        if (n < 3) return;
        var center = Vector2.Zero;
        for (int i = 0; i < n; i++) center += pts[i];
        center /= n;
        ShapeBatch.Reserve(2 * n + 1, 9 * n);
        int mid = part == FillPart.Rim ? 0 : Vertex(center, c);
        for (int i = 0; i < n; i++) _rim[i] = Vertex(pts[i], c);
        if (part != FillPart.Rim)
            for (int i = 0; i < n; i++) ShapeBatch.Triangle(mid, _rim[i], _rim[(i + 1) % n]);
        if (part == FillPart.Fan) return;
        var clear = Clear(c);
        for (int i = 0; i < n; i++) _rimOut[i] = Vertex(pts[i] + Outward(pts, n, i, center) * Feather, clear);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(_rim[i], _rim[j], _rimOut[j], _rimOut[i]);
        }
    }

    /// <summary>A sector: a fan from the centre over the arc points, feathered along the arc.</summary>
    private static void Pie(Vector2 center, Vector2[] arc, int n, RColor c)
    {
        if (n < 2) return;
        var clear = Clear(c);
        ShapeBatch.Reserve(2 * n + 1, 9 * n);
        int mid = Vertex(center, c);
        for (int i = 0; i < n; i++)
        {
            _rim[i] = Vertex(arc[i], c);
            _rimOut[i] = Vertex(arc[i] + Away(arc[i], center) * Feather, clear);
        }
        for (int i = 0; i < n - 1; i++)
        {
            ShapeBatch.Triangle(mid, _rim[i], _rim[i + 1]);
            Quad(_rim[i], _rim[i + 1], _rimOut[i + 1], _rimOut[i]);
        }
    }

    /// <summary>The band between <see cref="_outer"/> and <see cref="_inner"/> (same point count), feathered on both rims.</summary>
    private static void Band(int n, RColor c, bool closed, bool featherOuter, bool featherInner)
    {
        if (n < 2) return;
        var clear = Clear(c);
        ShapeBatch.Reserve(4 * n, 18 * n);
        for (int i = 0; i < n; i++)
        {
            _rim[i] = Vertex(_outer[i], c);
            _band[i] = Vertex(_inner[i], c);
            if (featherOuter) _rimOut[i] = Vertex(_outer[i] + Away(_outer[i], _inner[i]) * Feather, clear);
            if (featherInner) _bandOut[i] = Vertex(_inner[i] + Away(_inner[i], _outer[i]) * Feather, clear);
        }
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            Quad(_rim[i], _rim[j], _band[j], _band[i]);
            if (featherOuter) Quad(_rim[i], _rim[j], _rimOut[j], _rimOut[i]);
            if (featherInner) Quad(_band[i], _band[j], _bandOut[j], _bandOut[i]);
        }
    }

    // Two triangles a-b-c and a-c-d, as the shapes always drew their quads.
    private static void Quad(int a, int b, int c, int d)
    {
        ShapeBatch.Triangle(a, b, c);
        ShapeBatch.Triangle(a, c, d);
    }
}
