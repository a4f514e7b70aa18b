using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Where a UI element sits inside its parent element, in reference pixels.
/// </summary>
/// <remarks>
/// Conventions (the usual UI ones): anchors and pivot are fractions of the parent's rectangle
/// with (0,0) its bottom-left and (1,1) its top-right corner; <see cref="anchoredPosition"/> is
/// the pivot's offset from the anchor reference point with +y pointing UP; when both anchors
/// are equal on an axis the element's size on that axis is <see cref="sizeDelta"/>, otherwise the
/// size is the anchored span plus <see cref="sizeDelta"/>. The object's
/// <see cref="Transform.localScale"/> (x, y) and rotation about z scale and turn the element about
/// its pivot. Screen results are in pixels from the window's top-left corner, y down.
/// </remarks>
public sealed class UIRect : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Extra scale about the pivot that widgets use for feedback (a pressed button shrinks).</summary>
    public float feedbackScale { get; internal set; } = 1f;

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Fills the parent with margins (left, right, bottom, top) in reference pixels.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Offset of the bottom-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the top-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The element's rectangle in its own space: origin at the pivot, y up, reference pixels.</summary>
    public RectF rect => Resolve().localRect;

    /// <summary>Local space (reference pixels, origin at the pivot, y up) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen => Resolve().toScreen;

    /// <summary>Bounding box on screen, in pixels from the top-left (exact when nothing is rotated).</summary>
    public RectF ScreenRect => Resolve().ScreenBounds;

    public Vector2 ScreenCenter => ScreenRect.center;

    /// <summary>Where the pivot is on screen, in pixels from the top-left.</summary>
    public Vector2 ScreenPivot => Resolve().toScreen.Translation;

    /// <summary>Clockwise rotation on screen, degrees.</summary>
    public float ScreenRotation => Resolve().ScreenRotation;

    public bool ContainsScreenPoint(Vector2 pixels) => Resolve().Contains(pixels);

    /// <summary>A screen point (pixels, top-left) in the element's own space; false if it is collapsed to zero size.</summary>
    public bool ScreenToLocal(Vector2 pixels, out Vector2 local)
    {
        if (!Matrix3x2.Invert(Resolve().toScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(pixels, inv);
        return true;
    }

    /// <summary>
    /// Moves the element so that its pivot lands on a screen point (pixels from the top-left),
    /// e.g. where a camera sees a world position.
    /// </summary>
    public void SetScreenPosition(Vector2 pixels)
    {
        var parent = ResolveParent();
        if (!Matrix3x2.Invert(parent.toScreen, out var inv)) return;
        var inParent = Vector2.Transform(pixels, inv);
        anchoredPosition = inParent - AnchorReference(parent.localRect);
    }

    /// <summary>
    /// Puts the pivot where a camera sees a world point (a pointer over a 3D object). False, and
    /// nothing moved, when the point is behind the camera.
    /// </summary>
    public bool SetWorldPosition(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0) return false;
        SetScreenPosition(new Vector2(s.X, s.Y));
        return true;
    }

    public void SetAsLastSibling() => transform.SetAsLastSibling();

    public void SetAsFirstSibling() => transform.SetSiblingIndex(0);

    public void SetSiblingIndex(int index) => transform.SetSiblingIndex(index);

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    private Vector2 AnchorReference(RectF parent)
    {
        var a0 = parent.min + parent.size * anchorMin;
        var a1 = parent.min + parent.size * anchorMax;
        return a0 + (a1 - a0) * pivot;
    }

    /// <summary>Resolves this element from its parent's resolved frame.</summary>
    internal UIFrame ResolveUnder(in UIFrame parent)
    {
        var pr = parent.localRect;
        var a0 = pr.min + pr.size * anchorMin;
        var a1 = pr.min + pr.size * anchorMax;
        var size = Vector2.Max(Vector2.Zero, a1 - a0 + sizeDelta);
        var pivotPos = a0 + (a1 - a0) * pivot + anchoredPosition;
        var local = new RectF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X * feedbackScale, s.Y * feedbackScale);
        var q = t.localRotation;
        if (q.X != 0 || q.Y != 0 || q.Z != 0)
            m *= Matrix3x2.CreateRotation(MathUtil.ToEuler(q).Z * MathUtil.Deg2Rad);
        m.Translation = pivotPos;
        return new UIFrame(local, m * parent.toScreen);
    }

    /// <summary>Resolves the whole chain up to the canvas (depth of the hierarchy, no allocation).</summary>
    internal UIFrame Resolve()
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null) return UIFrame.ForCanvas(own);
        return ResolveUnder(ResolveParent());
    }

    private UIFrame ResolveParent()
    {
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var go = p.gameObject;
            var c = go.GetComponent<Canvas>();
            if (c is not null) return UIFrame.ForCanvas(c);
            var r = go.GetComponent<UIRect>();
            if (r is not null) return r.Resolve();
        }
        return UIFrame.ForScreen();
    }
}

/// <summary>A resolved element: its local rectangle and the map from local space to screen pixels.</summary>
internal readonly struct UIFrame
{
    public readonly RectF localRect;
    public readonly Matrix3x2 toScreen;

    public UIFrame(RectF localRect, Matrix3x2 toScreen)
    {
        this.localRect = localRect;
        this.toScreen = toScreen;
    }

    public static UIFrame ForCanvas(Canvas c)
    {
        var w = World.Current;
        float s = c.ScaleFor(w.ScreenWidth, w.ScreenHeight);
        return new UIFrame(new RectF(0, 0, w.ScreenWidth / s, w.ScreenHeight / s), new Matrix3x2(s, 0, 0, -s, 0, w.ScreenHeight));
    }

    /// <summary>An element outside any canvas: one reference pixel per screen pixel.</summary>
    public static UIFrame ForScreen()
    {
        var w = World.Current;
        return new UIFrame(new RectF(0, 0, w.ScreenWidth, w.ScreenHeight), new Matrix3x2(1, 0, 0, -1, 0, w.ScreenHeight));
    }

    /// <summary>Screen pixels per local unit along the local y axis (text size follows it).</summary>
    public float ScaleY => new Vector2(toScreen.M21, toScreen.M22).Length();

    public float ScaleX => new Vector2(toScreen.M11, toScreen.M12).Length();

    // A half turn leaves no off-diagonal terms, only the x axis reversed.
    public bool IsRotated => MathF.Abs(toScreen.M12) > 1e-5f || MathF.Abs(toScreen.M21) > 1e-5f || toScreen.M11 < 0f;

    public float ScreenRotation => MathF.Atan2(toScreen.M12, toScreen.M11) * MathUtil.Rad2Deg;

    public RectF ScreenBounds
    {
        get
        {
            var r = localRect;
            var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMin), toScreen);
            var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), toScreen);
            var p2 = Vector2.Transform(new Vector2(r.xMin, r.yMax), toScreen);
            var p3 = Vector2.Transform(new Vector2(r.xMax, r.yMax), toScreen);
            var mn = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var mx = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return RectF.FromMinMax(mn, mx);
        }
    }

    /// <summary>
    /// The rectangle on screen before rotation about the pivot, for drawing a rotated element:
    /// turn by <see cref="ScreenRotation"/> about <c>toScreen.Translation</c>.
    /// </summary>
    public RectF UnrotatedScreenRect
    {
        get
        {
            if (!IsRotated) return ScreenBounds;
            var pv = toScreen.Translation;
            float sx = ScaleX, sy = ScaleY;
            var r = localRect;
            // Local y is up and screen y is down, unless a negative scale flipped it back.
            bool flip = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21 < 0;
            float top = flip ? pv.Y - r.yMax * sy : pv.Y + r.yMin * sy;
            return new RectF(pv.X + r.xMin * sx, top, r.width * sx, r.height * sy);
        }
    }

    public bool Contains(Vector2 pixels)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        var p = Vector2.Transform(pixels, inv);
        var r = localRect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }
}
