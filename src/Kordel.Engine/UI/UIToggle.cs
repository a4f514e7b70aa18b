namespace Kordel.Engine;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn = true;
    private UIGraphic? _graphic, _offGraphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on (a checkmark, a lit knob...). On a child object, that object is shown and hidden.</summary>
    public UIGraphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ApplyGraphic();
        }
    }

    /// <summary>Shown while off; optional.</summary>
    public UIGraphic? offGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            ApplyGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ApplyGraphic();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state without calling the listeners (to show a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyGraphic();
    }

    protected override void OnClick(in UIPointerEvent e) => isOn = !isOn;

    protected internal override void Awake() => ApplyGraphic();

    private void ApplyGraphic()
    {
        Show(_graphic, _isOn);
        Show(_offGraphic, !_isOn);
    }

    // A graphic on its own child object takes its children along (a knob on a track).
    private void Show(UIGraphic? g, bool visible)
    {
        if (g is null || g.IsDestroyed) return;
        if (ReferenceEquals(g.gameObject, gameObject)) g.enabled = visible;
        else g.gameObject.SetActive(visible);
    }
}
