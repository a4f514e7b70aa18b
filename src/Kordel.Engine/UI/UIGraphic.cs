namespace Kordel.Engine;

/// <summary>Something a canvas draws on a <see cref="UIRect"/>: an image or a text.</summary>
public abstract class UIGraphic : Behaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>Taps on this graphic are taken by the UI (and by the widget it belongs to).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplier a widget applies for its state (normal, pressed...); drawn colour = color × tint.</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour to draw before group alpha: <see cref="color"/> × <see cref="tint"/>.</summary>
    public Color drawColor => color * tint;

    private UIRect? _rect;

    /// <summary>The element's rectangle (added on first use when missing).</summary>
    public UIRect rectTransform
    {
        get
        {
            if (_rect is not null && !_rect.IsDestroyed) return _rect;
            _rect = gameObject.GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();
            return _rect;
        }
    }

    /// <summary>Sets the alpha of <see cref="color"/>.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);
}
