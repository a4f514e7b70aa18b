/*
 * Turns a press or drag along a track into a number in a range and shows it by moving anchors.
 * Pointer input becomes a 0..1 fraction of the track, goes through normalizedValue, and ends in
 * Set, as do value writes and changes of range or rounding. Set alone stores the value; it
 * refreshes the fill and handle before it notifies listeners.
 */
using System.Numerics;

namespace Kordel.Engine;

public enum SliderDirection { LeftToRight, RightToLeft }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or
/// dragging along the track; the fill's right edge and the handle follow the value.
/// </summary>
public sealed class UISlider : UISelectable, IUIDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private UIRect? _fill, _handle;

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>Stretched from the track's left edge to the value (its anchors are driven).</summary>
    public UIRect? fillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    /// <summary>Centred on the value (its x anchors are driven).</summary>
    public UIRect? handleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound re-clamps the value and can raise onValueChanged. From 0..1 at value 0,
    /// setting min to 5 gives 1, then setting max to 10 gives 5: two events.
    /// </summary>
    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float normalizedValue
    {
        get => MathUtil.InverseLerp(_min, _max, _value);
        set => Set(MathUtil.LerpUnclamped(_min, _max, MathUtil.Clamp01(value)), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// The drag starts with the press itself, so small movements already move the value.
    /// </summary>
    bool IUIDragHandler.DragWithoutThreshold => true;

    protected override void OnPress(in UIPointerEvent e) => SetFromPointer(e.position);

    void IUIDragHandler.OnDrag(in UIPointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    protected internal override void Awake() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        // The bounds may be reversed, even briefly while both are being set; Math.Clamp throws
        // when its minimum exceeds its maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN would pass through the clamp and never equal the stored value.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, but its position may have moved with the range, so
        // the visuals still refresh.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>The rectangle the value maps onto: the handle's (or fill's) parent, else the slider itself.</summary>
    private UIRect Track
    {
        get
        {
            // The handle takes precedence: if its parent has no UIRect, the slider's own is used,
            // not the fill's parent.
            var area = (handleRect ?? fillRect)?.transform.parent?.gameObject.GetComponent<UIRect>();
            return area ?? gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.rect;
        if (r.width <= 0) return;
        // With xMin -100 and width 200, a local X of 50 gives 0.75. RightToLeft stores 0.25, and
        // UpdateVisuals mirrors it back to 0.75, under the pointer.
        float t = MathUtil.Clamp01((local.X - r.xMin) / r.width);
        if (direction == SliderDirection.RightToLeft) t = 1f - t;
        normalizedValue = t;
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (direction == SliderDirection.RightToLeft) t = 1f - t;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            if (direction == SliderDirection.LeftToRight)
            {
                fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
                fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
            }
            else
            {
                fillRect.anchorMin = new Vector2(t, fillRect.anchorMin.Y);
                fillRect.anchorMax = new Vector2(1, fillRect.anchorMax.Y);
            }
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
