using System.Numerics;

namespace Kordel.Engine;

/// <summary>One pointer event as a UI handler sees it; positions in screen pixels from the top-left.</summary>
public readonly record struct UIPointerEvent(Vector2 position, Vector2 delta, Vector2 pressPosition);

/// <summary>Receives the press and release of a pointer that went down on this element (or a child).</summary>
public interface IUIPointerHandler
{
    void OnPointerDown(in UIPointerEvent e) { }

    /// <summary>The press ended: released anywhere, or taken over by a drag of a parent.</summary>
    void OnPointerUp(in UIPointerEvent e) { }

    /// <summary>Released over the same element it went down on, with no drag in between.</summary>
    void OnPointerClick(in UIPointerEvent e) { }
}

/// <summary>Receives drags that start on this element or a child.</summary>
public interface IUIDragHandler
{
    /// <summary>True to start dragging at once on press instead of after a small movement.</summary>
    bool DragWithoutThreshold => false;

    void OnBeginDrag(in UIPointerEvent e) { }
    void OnDrag(in UIPointerEvent e);
    void OnEndDrag(in UIPointerEvent e) { }
}

/// <summary>Receives mouse-wheel movement while the pointer is over this element or a child.</summary>
public interface IUIScrollHandler
{
    void OnScroll(float delta);
}

/// <summary>Fades and disables a whole subtree: alpha multiplies, and taps can be let through or refused.</summary>
public sealed class UICanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>When false, widgets below do not react (they still block taps if <see cref="blocksRaycasts"/>).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, taps pass through the subtree to whatever lies behind.</summary>
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the hit testing of its children to its own rectangle.</summary>
public sealed class UIMask : Behaviour
{
    /// <summary>Also draw this element's own graphic (a mask can be an invisible clip region).</summary>
    public bool showMaskGraphic { get; set; } = true;
}
