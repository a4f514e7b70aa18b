using System.Numerics;

namespace Kordel.Engine;

/// <summary>How a canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>scale = min(screenW / refW, screenH / refH): the whole reference area always fits.</summary>
    Expand,
    /// <summary>Blends the width and height ratios logarithmically by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen-space UI tree. Every element below it carries a <see cref="UIRect"/>
/// laid out in reference pixels; the canvas maps them onto the window so the layout keeps
/// its proportions when the window is resized.
/// </summary>
/// <remarks>
/// Canvas space: origin at the bottom-left of the window, y up, in reference pixels; its size
/// is the screen size divided by <see cref="scaleFactor"/>, so one axis equals the reference
/// resolution and the other is at least as large. Canvases with a higher
/// <see cref="sortingOrder"/> are drawn later and take taps first.
/// </remarks>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    public Vector2 referenceResolution { get; set; } = new(540, 960);

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>0 follows the width, 1 the height (only for <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UISystem.Find()?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Registration order, to keep the draw order of equal sorting orders stable.</summary>
    internal long registration;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float scaleFactor
    {
        get
        {
            var w = World.Current;
            return ScaleFor(w.ScreenWidth, w.ScreenHeight);
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var r = referenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / r.X, sy = screenHeight / r.Y;
        if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
        float t = MathUtil.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), t));
    }

    /// <summary>The canvas's size in reference pixels (the screen divided by the scale).</summary>
    public Vector2 size
    {
        get
        {
            var w = World.Current;
            float s = scaleFactor;
            return new Vector2(w.ScreenWidth / s, w.ScreenHeight / s);
        }
    }

    /// <summary>Canvas space (reference pixels, y up) to screen pixels (top-left origin).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            float s = scaleFactor;
            return new Matrix3x2(s, 0, 0, -s, 0, World.Current.ScreenHeight);
        }
    }

    protected internal override void OnEnable() => UISystem.Ensure().Register(this);

    protected internal override void OnDisable() => UISystem.Find()?.Unregister(this);
}
