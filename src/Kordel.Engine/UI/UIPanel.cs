namespace Kordel.Engine;

/// <summary>A backdrop image; by default it takes the taps that land on it so nothing behind reacts.</summary>
public sealed class UIPanel : UIImage
{
    public UIPanel()
    {
        color = new Color(0f, 0f, 0f, 0.6f);
    }

    /// <summary>Same as <see cref="UIGraphic.raycastTarget"/>.</summary>
    public bool blocksTaps
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }
}
