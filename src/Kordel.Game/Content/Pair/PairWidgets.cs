using System.Numerics;
using Kordel.Engine;
using Kordel.Game.GameUI;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>The game's widget look (white cards, lipped buttons, ribbons, coins) for the pair scene.</summary>
internal static class PairWidgets
{
    public const float Lip = 6f;
    public const float CardRadius = 30f;

    public static T Decor<T>(T graphic) where T : UIGraphic
    {
        graphic.raycastTarget = false;
        return graphic;
    }

    public static UIText Text(Transform parent, string name, string text, Vector2 size, Vector2 offset, float fontSize, Color color, bool bold = true)
    {
        var t = UIBuilder.CreateText(name, parent, text, size, fontSize, color, TextAnchor.MiddleCenter, bold);
        t.rectTransform.anchoredPosition = offset;
        t.raycastTarget = false;
        return t;
    }

    public static UIPanel Backdrop(Transform parent) => UIBuilder.CreatePanel("Backdrop", parent, P.Backdrop);

    public static UIRect Card(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var root = UIBuilder.CreateRect(name, parent, size, offset);
        var shadow = Decor(UIBuilder.CreateImage("Shadow", root.transform, size, P.Shadow, ImageShape.RoundedRectangle, CardRadius));
        shadow.rectTransform.anchoredPosition = new Vector2(0, -10);
        UIBuilder.CreateImage("Face", root.transform, size, P.Surface, ImageShape.RoundedRectangle, CardRadius);
        return root;
    }

    public static UIText Ribbon(UIRect card, string title, Color face, Color lip, float maxWidth = 400)
    {
        var size = new Vector2(MathF.Min(card.sizeDelta.X - 40, maxWidth), 74);
        var at = new Vector2(0, card.sizeDelta.Y * 0.5f);
        var under = Decor(UIBuilder.CreateImage("RibbonLip", card.transform, size, lip, ImageShape.RoundedRectangle, 24));
        under.rectTransform.anchoredPosition = at - new Vector2(0, Lip);
        var band = Decor(UIBuilder.CreateImage("Ribbon", card.transform, size, face, ImageShape.RoundedRectangle, 24));
        band.rectTransform.anchoredPosition = at;
        var text = Text(band.transform, "Title", title, size - new Vector2(36, 8), Vector2.Zero, 36, P.Surface);
        text.bestFit = true;
        text.effect = TextEffect.Shadow;
        text.effectColor = new Color(0, 0, 0, 0.18f);
        text.effectDistance = new Vector2(0, 2);
        return text;
    }

    /// <summary>A button with a darker lip; the object bears the name of the handler it calls.</summary>
    public static UIButton Button(Transform parent, string name, string label, Vector2 size, Vector2 offset,
        GameSceneUi.Swatch swatch, Action? onClick, float fontSize = 30f, ImageShape shape = ImageShape.RoundedRectangle)
    {
        float radius = MathF.Min(26f, size.Y * 0.5f);
        var frame = UIBuilder.CreateRect(name + "Frame", parent, size, offset);
        var lip = Decor(UIBuilder.CreateImage("Lip", frame.transform, size, swatch.Lip, shape, radius));
        lip.rectTransform.anchoredPosition = new Vector2(0, -Lip);
        var button = UIBuilder.CreateButton(name, frame.transform, label, size, swatch.Face, onClick);
        var face = button.GetComponent<UIImage>()!;
        face.shape = shape;
        face.cornerRadius = radius;
        if (button.GetComponentInChildren<UIText>(true) is { } text)
        {
            text.fontSize = fontSize;
            text.color = swatch.Label;
        }
        return button;
    }

    /// <summary>Fades a button with its lip while it is not interactable.</summary>
    public static void FadesWhenDisabled(UIButton button)
    {
        var frame = button.transform.parent!.gameObject;
        var colors = button.colors;
        colors.disabledColor = Color.white;
        button.colors = colors;
        var group = frame.AddComponent<UICanvasGroup>();
        frame.AddComponent<FadeWhenDisabled>(f =>
        {
            f.button = button;
            f.group = group;
        });
    }

    public static UIRect Coin(Transform parent, string name, float diameter, Vector2 offset)
    {
        var rim = Decor(UIBuilder.CreateImage(name, parent, new Vector2(diameter), P.GoldDark, ImageShape.Ellipse));
        rim.rectTransform.anchoredPosition = offset;
        Decor(UIBuilder.CreateImage("Face", rim.transform, new Vector2(diameter * 0.84f), P.Gold, ImageShape.Ellipse));
        var ring = Decor(UIBuilder.CreateImage("Ring", rim.transform, new Vector2(diameter * 0.6f), P.GoldDark, ImageShape.Ring));
        ring.ringThickness = MathF.Max(1.5f, diameter * 0.05f);
        var shine = Decor(UIBuilder.CreateImage("Shine", rim.transform, new Vector2(diameter * 0.2f), P.GoldLight, ImageShape.Ellipse));
        shine.rectTransform.anchoredPosition = new Vector2(-diameter * 0.2f, diameter * 0.2f);
        return rim.rectTransform;
    }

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
