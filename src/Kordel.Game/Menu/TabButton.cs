using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>
/// One tab of the hub's bottom bar: a button with a normal and a pressed image (each a drawn
/// look with its natural size). The bar moves the button up and down by its anchored height;
/// the looks glide after it, so a raised tab rises instead of jumping.
/// </summary>
public class TabButton : Behaviour
{
    public UIButton? button;
    public GameObject? upImage;
    public GameObject? pressedImage;
    public Vector2 upSize = new(84, 84);
    public Vector2 pressedSize = new(104, 104);

    /// <summary>Seconds the looks take to close most of the way to a new height.</summary>
    public const float GlideSeconds = 0.12f;

    // How far the looks still trail the button, screen units.
    private float _lag;

    /// <summary>True while the pressed image shows.</summary>
    public bool isPressed => pressedImage != null && pressedImage.activeSelf;

    /// <summary>The button's anchored height above the bottom edge, screen units.</summary>
    public float height => Rect.anchoredPosition.Y;

    private UIRect Rect => GetComponent<UIRect>()!;

    /// <summary>Shows the pressed or the normal image; with <paramref name="naturalSize"/> the button takes that image's size.</summary>
    public void SetImage(bool pressed, bool naturalSize)
    {
        if (upImage != null) upImage.SetActive(!pressed);
        if (pressedImage != null) pressedImage.SetActive(pressed);
        if (naturalSize) Rect.sizeDelta = pressed ? pressedSize : upSize;
    }

    /// <summary>Moves the button to <paramref name="y"/>, keeping its horizontal position; its looks follow smoothly.</summary>
    public void MoveTo(float y)
    {
        _lag += Rect.anchoredPosition.Y - y;
        Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, y);
        Follow();
    }

    protected override void Update()
    {
        if (_lag == 0f) return;
        // On real time: the hub runs under pop-ups that may hold game time.
        _lag *= MathF.Exp(-Time.unscaledDeltaTime * 3f / GlideSeconds);
        if (MathF.Abs(_lag) < 0.5f) _lag = 0f;
        Follow();
    }

    private void Follow()
    {
        Offset(upImage);
        Offset(pressedImage);
    }

    private void Offset(GameObject? look)
    {
        if (look?.GetComponent<UIRect>() is { } r) r.anchoredPosition = new Vector2(r.anchoredPosition.X, _lag);
    }
}
