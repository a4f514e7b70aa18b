/*
 * Drags, wheel steps, coasting and normalized-position setters all end in MoveContent, which
 * shifts the content's anchored position, lets Clamp pull it back into range and then raises
 * onValueChanged. Distances are worked out in screen pixels and converted to the units of the
 * content's parent when applied. A drag feeds the velocity, and LateUpdate spends it once the drag
 * has ended. The part of a move that Clamp refuses is returned, so neither step keeps speed
 * against an edge.
 */
using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (with optional inertia) or the
/// mouse wheel. Normalized positions: horizontal 0 = content's left edge at the viewport's
/// left, 1 = right edge at the right; vertical 0 = bottom, 1 = top. The viewport clips.
/// </summary>
public sealed class UIScrollView : Behaviour, IUIDragHandler, IUIPointerHandler, IUIScrollHandler
{
    private UIRect? _viewport;
    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>The moving rectangle; normally a child of the viewport.</summary>
    public UIRect? content { get; set; }

    /// <summary>The visible window; this element when not set. It gets a <see cref="UIMask"/>.</summary>
    public UIRect? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; }

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Current coasting speed, screen pixels per second.</summary>
    public Vector2 velocity => _velocity;

    /// <summary>
    /// Raised after every non-zero move request, with the position after clamping, even if clamping
    /// undid the whole move.
    /// </summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// Creates the UIRect on first use if the object has none, so reading it can add a component.
    /// </summary>
    private UIRect View => _viewport ?? gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

    public float horizontalNormalizedPosition
    {
        get
        {
            // Gives 0 when there is no live content, and below also when the content fits the view
            // and has no range.
            if (!Ranges(out var v, out var c)) return 0;
            float range = c.width - v.width;
            return range <= 0 ? 0 : (v.xMin - c.xMin) / range;
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!Ranges(out var v, out var c)) return 0;
            float range = c.height - v.height;
            return range <= 0 ? 0 : (c.yMax - v.yMax) / range;
        }
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis moves separately, so listeners can be called twice, the first time with the
        // old vertical position.
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void Awake() => EnsureMask();

    /// <summary>
    /// Looks the rectangle up without creating one; an element with neither a viewport nor a UIRect
    /// gets no mask here.
    /// </summary>
    private void EnsureMask()
    {
        var v = _viewport ?? gameObject.GetComponent<UIRect>();
        if (v is not null && v.gameObject.GetComponent<UIMask>() is null) v.gameObject.AddComponent<UIMask>();
    }

    private bool Ranges(out RectF view, out RectF cont)
    {
        view = default;
        cont = default;
        if (content is null || content.IsDestroyed) return false;
        view = View.ScreenRect;
        cont = content.ScreenRect;
        return true;
    }

    private void SetNormalized(int axis, float n)
    {
        if (!Ranges(out var v, out var c)) return;
        n = MathUtil.Clamp01(n);
        if (axis == 0)
        {
            float range = MathF.Max(0, c.width - v.width);
            // With a 100 px view at x = 0 and 300 px content, n = 0.5 puts the content's left edge
            // at -100.
            float target = v.xMin - n * range;
            MoveContent(new Vector2(target - c.xMin, 0));
        }
        else
        {
            float range = MathF.Max(0, c.height - v.height);
            // Screen y grows downwards, so yMax is the bottom edge: n = 0 lines the bottoms up,
            // and n = 1 pushes the content down until the tops meet.
            float targetBottom = v.yMax + n * range;
            MoveContent(new Vector2(0, targetBottom - c.yMax));
        }
    }

    /// <summary>Moves the content by screen pixels, then keeps it within its range; returns the part not applied.</summary>
    private Vector2 MoveContent(Vector2 pixels)
    {
        if (content is null || content.IsDestroyed || pixels == Vector2.Zero) return Vector2.Zero;
        var parentToScreen = ParentToScreen(content);
        // The length of each matrix row is the number of screen pixels per parent unit; a parent
        // collapsed to zero scale would otherwise cause a division by zero.
        float ux = new Vector2(parentToScreen.M11, parentToScreen.M12).Length();
        float uy = new Vector2(parentToScreen.M21, parentToScreen.M22).Length();
        if (ux <= 0 || uy <= 0) return Vector2.Zero;
        var before = content.anchoredPosition;
        // Screen y points down, anchored positions up.
        content.anchoredPosition = before + new Vector2(pixels.X / ux, -pixels.Y / uy);
        var refused = Clamp();
        onValueChanged.Invoke(normalizedPosition);
        return refused;
    }

    /// <summary>
    /// Reads the rectangles after the move and corrects any overshoot. Content no larger than the
    /// view is pinned to its left or top edge. If the left edge ends 20 px inside the view, dx is
    /// -20 and the refused part returned is +20. It divides by the parent's scale unchecked,
    /// relying on MoveContent having rejected zero.
    /// </summary>
    private Vector2 Clamp()
    {
        if (!Ranges(out var v, out var c)) return Vector2.Zero;
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (c.height <= v.height) dy = v.yMin - c.yMin;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        if (dx == 0 && dy == 0) return Vector2.Zero;
        var m = ParentToScreen(content!);
        float ux = new Vector2(m.M11, m.M12).Length(), uy = new Vector2(m.M21, m.M22).Length();
        content!.anchoredPosition += new Vector2(dx / ux, -dy / uy);
        return new Vector2(-dx, -dy);
    }

    private static Matrix3x2 ParentToScreen(UIRect r)
    {
        var p = r.transform.parent?.gameObject.GetComponent<UIRect>();
        if (p is not null) return p.LocalToScreen;
        var c = r.canvas;
        return c is not null ? c.CanvasToScreen : Matrix3x2.Identity;
    }

    private Vector2 Axes(Vector2 d) => new(horizontal ? d.X : 0, vertical ? d.Y : 0);

    void IUIPointerHandler.OnPointerDown(in UIPointerEvent e) => _velocity = Vector2.Zero;

    void IUIDragHandler.OnBeginDrag(in UIPointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    void IUIDragHandler.OnDrag(in UIPointerEvent e)
    {
        var d = Axes(e.delta);
        var refused = MoveContent(d);
        float dt = World.Current.Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            // Only the distance really moved counts, and averaging smooths jitter: from rest,
            // steady 600 px/s samples give 300, 450, then 525.
            var v = (d - refused) / dt;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
    }

    void IUIDragHandler.OnEndDrag(in UIPointerEvent e)
    {
        _dragging = false;
        // With inertia the velocity is left in place for LateUpdate to coast on.
        if (!inertia) _velocity = Vector2.Zero;
    }

    void IUIScrollHandler.OnScroll(float delta)
    {
        var c = View.canvas;
        // The canvas scale turns reference pixels into screen pixels: one notch of 60 at scale 2
        // moves 120 px.
        float px = scrollSensitivity * delta * (c?.scaleFactor ?? 1f);
        // Wheel up (positive) shows what lies above, or to the left in a horizontal-only view.
        MoveContent(vertical ? new Vector2(0, px) : new Vector2(px, 0));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = World.Current.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var refused = MoveContent(_velocity * dt);
        // Hitting an edge stops that axis while the other keeps coasting.
        if (refused.X != 0) _velocity.X = 0;
        if (refused.Y != 0) _velocity.Y = 0;
        // Raising the rate to dt makes the decay independent of frame rate: two half-second steps
        // keep 0.135 of the speed, as one full second does. Below 1 px/s coasting ends.
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }
}
