using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>
/// One tab of the hub's bottom bar: a button with a normal and a pressed image (each a drawn
/// look with its natural size). The bar moves the button up and down by its anchored height.
/// </summary>
public class TabButton : Behaviour
{
    public UIButton? button;
    public GameObject? upImage;
    public GameObject? pressedImage;
    public Vector2 upSize = new(84, 84);
    public Vector2 pressedSize = new(104, 104);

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

    /// <summary>Moves the button to <paramref name="y"/>, keeping its horizontal position.</summary>
    public void MoveTo(float y) => Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, y);
}
