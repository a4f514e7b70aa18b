/*
 * Supplies the colours and the building blocks from which the scene's panels are put together,
 * such as cards, ribbons, buttons, coins and switches. The helpers create objects under the given
 * parent and keep no state of their own. Order of creation is order of drawing, so shadows and
 * lips are made before the faces that cover them. Some helpers depend on the tree another one
 * makes: FadesWhenDisabled expects the frame that Button puts around its button, and the close
 * button finds a title through the object names Ribbon gives.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

public static partial class GameSceneUi
{
    /// <summary>A button colour: its face, the darker lip under it and its label.</summary>
    internal readonly record struct Swatch(Color Face, Color Lip, Color Label);

    /// <summary>
    /// A colour and its Lip partner belong together: the partner is the darker edge below the face.
    /// WhiteLip is the partner of Surface.
    /// </summary>
    internal static class Palette
    {
        public static readonly Color Ink = Color.FromRgba32(0x3E, 0x34, 0x4A);
        public static readonly Color InkSoft = Color.FromRgba32(0x7A, 0x6F, 0x86);
        public static readonly Color Paper = Color.FromRgba32(0xF4, 0xEE, 0xE4);
        public static readonly Color Surface = Color.FromRgba32(0xFF, 0xFF, 0xFF);
        public static readonly Color Shadow = new(0.12f, 0.06f, 0.16f, 0.28f);
        /// <summary>
        /// An alpha of 0.64 leaves about a third of the scene behind visible.
        /// </summary>
        public static readonly Color Backdrop = new(0.14f, 0.10f, 0.18f, 0.64f);
        public static readonly Color Coral = Color.FromRgba32(0xF2, 0x6B, 0x4F);
        public static readonly Color CoralLip = Color.FromRgba32(0xC4, 0x4B, 0x33);
        public static readonly Color Green = Color.FromRgba32(0x3D, 0xB5, 0x7A);
        public static readonly Color GreenLip = Color.FromRgba32(0x28, 0x86, 0x58);
        public static readonly Color Gold = Color.FromRgba32(0xF6, 0xB9, 0x3B);
        public static readonly Color GoldDark = Color.FromRgba32(0xD0, 0x87, 0x10);
        public static readonly Color GoldLight = Color.FromRgba32(0xFF, 0xD9, 0x7A);
        public static readonly Color Lavender = Color.FromRgba32(0x8C, 0x7B, 0xD6);
        public static readonly Color LavenderLip = Color.FromRgba32(0x68, 0x58, 0xB0);
        public static readonly Color Slate = Color.FromRgba32(0x5A, 0x50, 0x68);
        public static readonly Color SlateLip = Color.FromRgba32(0x3A, 0x31, 0x46);
        public static readonly Color WhiteLip = Color.FromRgba32(0xD8, 0xCD, 0xC0);

        /// <summary>
        /// The swatches must stay below the colours: static fields are initialised in the order
        /// they are written, so a swatch placed above would copy colours that are not set yet.
        /// </summary>
        public static readonly Swatch GreenButton = new(Green, GreenLip, Surface);
        public static readonly Swatch CoralButton = new(Coral, CoralLip, Surface);
        public static readonly Swatch LavenderButton = new(Lavender, LavenderLip, Surface);
        public static readonly Swatch SlateButton = new(Slate, SlateLip, Surface);
        public static readonly Swatch WhiteButton = new(Surface, WhiteLip, Ink);
    }

    /// <summary>
    /// How far the darker edge shows below the face, for buttons and ribbons alike.
    /// </summary>
    private const float Lip = 6f;
    /// <summary>
    /// Shared by a card's face and its shadow, so that their outlines match.
    /// </summary>
    private const float CardRadius = 30f;

    /// <summary>A dimming backdrop that takes every tap behind a panel.</summary>
    internal static UIPanel Backdrop(Transform parent, string name = "Backdrop")
    {
        // Create it before the panel's other content: later children are drawn over it, and a
        // backdrop added last would cover the buttons and take their taps.
        var panel = UIBuilder.CreatePanel(name, parent, Palette.Backdrop);
        panel.gameObject.AddComponent<BackdropFade>();
        return panel;
    }

    /// <summary>A white rounded card with a soft shadow; children added later draw over it.</summary>
    internal static UIRect Card(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var root = UIBuilder.CreateRect(name, parent, size, offset);
        var shadow = UIBuilder.CreateImage("Shadow", root.transform, size, Palette.Shadow, ImageShape.RoundedRectangle, CardRadius);
        // Ten units lower than the face, which has the same size, so only a strip along the bottom
        // shows.
        shadow.rectTransform.anchoredPosition = new Vector2(0, -10);
        shadow.raycastTarget = false;
        UIBuilder.CreateImage("Face", root.transform, size, Palette.Surface, ImageShape.RoundedRectangle, CardRadius);
        return root;
    }

    /// <summary>A coloured banner across the top edge of a card, with the panel's title.</summary>
    internal static UIText Ribbon(UIRect card, string title, Color face, Color lip, float maxWidth = 400)
    {
        // The ribbon stays 20 units inside the card on each side unless maxWidth is smaller: a 420
        // card gives 380, while the 460 win card with a limit of 340 gives 340.
        var size = new Vector2(MathF.Min(card.sizeDelta.X - 40, maxWidth), 74);
        // Centres the band on the card's top edge, so half of its 74 units stands above the card.
        var at = new Vector2(0, card.sizeDelta.Y * 0.5f);
        var under = Decor(UIBuilder.CreateImage("RibbonLip", card.transform, size, lip, ImageShape.RoundedRectangle, 24));
        under.rectTransform.anchoredPosition = at - new Vector2(0, Lip);
        // CloseButton searches for this object and its child "Title" by name; renaming either
        // would silently stop it from narrowing the title.
        var band = Decor(UIBuilder.CreateImage("Ribbon", card.transform, size, face, ImageShape.RoundedRectangle, 24));
        band.rectTransform.anchoredPosition = at;
        // A titled card is a pop-up: it springs in whenever it is shown.
        if (card.GetComponent<PopIn>() == null) card.gameObject.AddComponent<PopIn>();
        // The box is 18 units shorter than the band at each end, and bestFit makes a long title
        // fit it.
        var text = Text(band.transform, "Title", title, size - new Vector2(36, 8), Vector2.Zero, 36, Palette.Surface, bold: true);
        text.bestFit = true;
        text.effect = TextEffect.Shadow;
        text.effectColor = new Color(0, 0, 0, 0.18f);
        text.effectDistance = new Vector2(0, 2);
        return text;
    }

    internal static UIText Text(Transform parent, string name, string text, Vector2 size, Vector2 offset,
        float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UIBuilder.CreateText(name, parent, text, size, fontSize, color, alignment, bold);
        t.rectTransform.anchoredPosition = offset;
        return t;
    }

    /// <summary>
    /// A button with a darker lip under its face; the object bears the name of the handler it
    /// calls. The lip stays put while the face sinks a little when pressed.
    /// </summary>
    internal static UIButton Button(Transform parent, string handler, string label, Vector2 size, Vector2 offset,
        Swatch swatch, Action? onClick, float fontSize = 30f, ImageShape shape = ImageShape.RoundedRectangle)
    {
        // Lip and button are siblings inside the frame. Were the lip a child of the button, it
        // would sink along with the face. To move or fade the whole button, use the frame, which
        // is the button's parent.
        var frame = UIBuilder.CreateRect(handler + "Frame", parent, size, offset);
        var lip = Decor(UIBuilder.CreateImage("Lip", frame.transform, size, swatch.Lip, shape, Radius(size)));
        lip.rectTransform.anchoredPosition = new Vector2(0, -Lip);
        var button = UIBuilder.CreateButton(handler, frame.transform, label, size, swatch.Face, onClick);
        // CreateButton takes no shape, so the face gets the same shape and radius as the lip here;
        // otherwise the two outlines would differ.
        var face = button.GetComponent<UIImage>()!;
        face.shape = shape;
        face.cornerRadius = Radius(size);
        var text = button.GetComponentInChildren<UIText>();
        if (text != null)
        {
            text.fontSize = fontSize;
            text.color = swatch.Label;
        }
        return button;
    }

    /// <summary>Makes a button fade as a whole, lip and label too, while it is not interactable.</summary>
    internal static void FadesWhenDisabled(UIButton button)
    {
        // Takes the parent for the frame, so pass only buttons made by Button. One made directly
        // with UIBuilder.CreateButton has no frame, and whatever holds it, such as the whole card,
        // would fade instead.
        var frame = button.transform.parent!.gameObject;
        var colors = button.colors;
        // White keeps the button's own disabled tint out of the way, so that the group's fade is
        // the only change and acts evenly on lip, face and label.
        colors.disabledColor = Color.white;
        button.colors = colors;
        var group = frame.AddComponent<UICanvasGroup>();
        frame.AddComponent<FadeWhenDisabled>(f =>
        {
            f.button = button;
            f.group = group;
        });
    }

    /// <summary>A round-cornered square button without a label, for icons.</summary>
    internal static UIButton IconButton(Transform parent, string handler, float size, Swatch swatch, Action onClick)
        => Button(parent, handler, "", new Vector2(size, size), Vector2.Zero, swatch, onClick);

    /// <summary>
    /// Half the height gives fully round ends, capped at 26: a height of 44 gives 22, while 52 and
    /// more give 26.
    /// </summary>
    internal static float Radius(Vector2 size) => MathF.Min(26f, size.Y * 0.5f);

    /// <summary>A gold coin: a darker rim, a lighter face and a small shine.</summary>
    internal static UIRect Coin(Transform parent, string name, float diameter, Vector2 offset)
    {
        // The rim is the coin's root and the other parts are its children, so moving the returned
        // rect moves the whole coin. The parts scale with the diameter: at 112 the face is about
        // 94 wide and the ring 67.
        var rim = Decor(UIBuilder.CreateImage(name, parent, new Vector2(diameter), Palette.GoldDark, ImageShape.Ellipse));
        rim.rectTransform.anchoredPosition = offset;
        Decor(UIBuilder.CreateImage("Face", rim.transform, new Vector2(diameter * 0.84f), Palette.Gold, ImageShape.Ellipse));
        var ring = Decor(UIBuilder.CreateImage("Ring", rim.transform, new Vector2(diameter * 0.6f), Palette.GoldDark, ImageShape.Ring));
        // Five percent of the diameter, but at least 1.5 so that the ring stays visible; the
        // minimum takes over below a diameter of 30.
        ring.ringThickness = MathF.Max(1.5f, diameter * 0.05f);
        var shine = Decor(UIBuilder.CreateImage("Shine", rim.transform, new Vector2(diameter * 0.2f), Palette.GoldLight, ImageShape.Ellipse));
        shine.rectTransform.anchoredPosition = new Vector2(-diameter * 0.2f, diameter * 0.2f);
        return rim.rectTransform;
    }

    /// <summary>An on/off switch in the scene's green.</summary>
    internal static UIToggle Switch(Transform parent, string name, Vector2 offset)
    {
        // Starts switched on; the setting it stands for has to be applied by its owner.
        var toggle = UIBuilder.CreateToggle(name, parent, true, new Vector2(104, 56));
        toggle.GetComponent<UIRect>()!.anchoredPosition = offset;
        // Recoloured only if the graphic is an image; any other kind keeps its colour.
        if (toggle.graphic is UIImage on) on.color = Palette.Green;
        return toggle;
    }

    /// <summary>Drawing only: taps go to whatever holds it.</summary>
    internal static T Decor<T>(T graphic) where T : UIGraphic
    {
        // Hands back the same graphic with its own type, so a call can wrap the creation and the
        // result still offers members such as outlineColor.
        graphic.raycastTarget = false;
        return graphic;
    }
}
