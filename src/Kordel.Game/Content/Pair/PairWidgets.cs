using System.Numerics;
using Kordel.Engine;
using Kordel.Game.GameUI;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>The game's widget look (white cards, lipped buttons, ribbons, coins) for the pair scene.</summary>
internal static class PairWidgets
{
    public static T Decor<T>(T graphic) where T : UIGraphic => GameSceneUi.Decor(graphic);

    /// <summary>Bold and taps-through by default: pair texts only label.</summary>
    public static UIText Text(Transform parent, string name, string text, Vector2 size, Vector2 offset, float fontSize, Color color, bool bold = true)
        => Decor(GameSceneUi.Text(parent, name, text, size, offset, fontSize, color, bold));

    public static UIPanel Backdrop(Transform parent) => GameSceneUi.Backdrop(parent);

    public static UIRect Card(Transform parent, string name, Vector2 size, Vector2 offset) => GameSceneUi.Card(parent, name, size, offset);

    public static UIText Ribbon(UIRect card, string title, Color face, Color lip, float maxWidth = 400)
        => Decor(GameSceneUi.Ribbon(card, title, face, lip, maxWidth));

    /// <summary>A button with a darker lip; the object bears the name of the handler it calls.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 size, Vector2 offset,
        GameSceneUi.Swatch swatch, Action? onClick, float fontSize = 30f, ImageShape shape = ImageShape.RoundedRectangle)
        => GameSceneUi.Button(parent, name, label, size, offset, swatch, onClick, fontSize, shape);

    /// <summary>Fades a button with its lip while it is not interactable.</summary>
    public static void FadesWhenDisabled(UIButton button) => GameSceneUi.FadesWhenDisabled(button);

    public static UIRect Coin(Transform parent, string name, float diameter, Vector2 offset) => GameSceneUi.Coin(parent, name, diameter, offset);

    /// <summary>A white pill with a soft lip, the frame of every read-out on the bar.</summary>
    public static UIRect Pill(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 offset)
    {
        var pill = UIBuilder.CreateRect(name, parent, size);
        UIBuilder.Place(pill, anchor, offset);
        var lip = Decor(UIBuilder.CreateImage("Lip", pill.transform, size, P.WhiteLip, ImageShape.RoundedRectangle, size.Y * 0.5f));
        lip.rectTransform.anchoredPosition = new Vector2(0, -4);
        Decor(UIBuilder.CreateImage("Face", pill.transform, size, P.Surface, ImageShape.RoundedRectangle, size.Y * 0.5f));
        return pill;
    }

    /// <summary>A hidden full-screen panel with a dimming backdrop.</summary>
    public static UIRect Screen(Transform parent, string name)
    {
        var panel = UIBuilder.CreateStretched(name, parent);
        Backdrop(panel.transform);
        panel.gameObject.SetActive(false);
        return panel;
    }
}
