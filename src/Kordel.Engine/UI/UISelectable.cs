namespace Kordel.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint multipliers a widget applies to its target graphic in each state.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor, float fadeDuration)
{
    public static ColorBlock Default => new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.08f);

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// Base of the widgets a pointer acts on (buttons, toggles, sliders): the interactable flag,
/// the state look (tint of the target graphic, press scale) and focus.
/// </summary>
public abstract class UISelectable : Behaviour, IUIPointerHandler
{
    private UIGraphic? _targetGraphic;
    private bool _targetSet;

    /// <summary>A non-interactable widget still takes the taps that land on it, but does nothing.</summary>
    public bool interactable { get; set; } = true;

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the widget while pressed (1 = no change).</summary>
    public float pressScale { get; set; } = 0.95f;

    /// <summary>The graphic tinted by state; defaults to the first graphic on this object.</summary>
    public UIGraphic? targetGraphic
    {
        get
        {
            if (!_targetSet && (_targetGraphic is null || _targetGraphic.IsDestroyed)) _targetGraphic = gameObject.GetComponent<UIGraphic>();
            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            _targetSet = value is not null;
        }
    }

    /// <summary>The pointer went down on this widget and is still held.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Interactable, and no parent group forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<UICanvasGroup>();
            if (g is not null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            var sys = UISystem.Find();
            if (sys is null) return SelectionState.Normal;
            bool over = ReferenceEquals(sys.HoverHandler, this);
            if (isPressed) return over ? SelectionState.Pressed : SelectionState.Normal;
            return over && !sys.PointerHeld ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Gives this widget the input focus.</summary>
    public void Select()
    {
        var sys = UISystem.Find();
        if (sys is not null) sys.selected = this;
    }

    public bool isSelected => ReferenceEquals(UISystem.Find()?.selected, this);

    void IUIPointerHandler.OnPointerDown(in UIPointerEvent e)
    {
        isPressed = true;
        if (IsInteractable()) OnPress(e);
    }

    void IUIPointerHandler.OnPointerUp(in UIPointerEvent e) => isPressed = false;

    void IUIPointerHandler.OnPointerClick(in UIPointerEvent e)
    {
        if (IsInteractable()) OnClick(e);
    }

    protected virtual void OnPress(in UIPointerEvent e) { }

    protected virtual void OnClick(in UIPointerEvent e) { }

    protected internal override void OnEnable() => UISystem.Ensure().Register(this);

    protected internal override void OnDisable()
    {
        isPressed = false;
        UISystem.Find()?.Unregister(this);
        var g = targetGraphic;
        if (g is not null) g.tint = Color.white;
        var r = gameObject.GetComponent<UIRect>();
        if (r is not null) r.feedbackScale = 1f;
    }

    /// <summary>Moves the look toward the current state (unscaled time, so it works while paused).</summary>
    internal void UpdateLook(float unscaledDt)
    {
        var state = currentState;
        var c = colors;
        var g = targetGraphic;
        if (g is not null)
        {
            var target = c.For(state);
            float k = c.fadeDuration <= 0 ? 1f : MathUtil.Clamp01(unscaledDt / c.fadeDuration);
            g.tint = Color.Lerp(g.tint, target, k);
        }
        var r = gameObject.GetComponent<UIRect>();
        if (r is not null)
        {
            float want = state == SelectionState.Pressed ? pressScale : 1f;
            r.feedbackScale = MathUtil.MoveTowards(r.feedbackScale, want, unscaledDt * 2.5f);
        }
    }
}
