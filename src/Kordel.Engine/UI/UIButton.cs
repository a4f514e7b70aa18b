namespace Kordel.Engine;

/// <summary>Calls its listeners when a press that began on it is released over it.</summary>
public sealed class UIButton : UISelectable
{
    public UIEvent onClick { get; } = new();

    protected override void OnClick(in UIPointerEvent e) => onClick.Invoke();
}
