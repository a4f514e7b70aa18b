/*
 * Builds a one-button notice entirely in code and tears it down as a unit. Show creates a separate
 * canvas, lays out the card, and attaches the component to the canvas root last; Start then writes
 * descriptionText into the label, and OK destroys the root with everything under it.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.GameUI;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Ads;

/// <summary>A stand-alone dialog telling the player that no video is available; OK removes it whole.</summary>
public class NoVideoAlertDialogManager : Behaviour
{
    public const string DefaultText = "No video is available right now.\nPlease try again in a little while.";

    public string descriptionText = DefaultText;
    public UIText? description;

    protected override void Start()
    {
        if (description != null) description.text = descriptionText;
    }

    /// <summary>
    /// Climbs to the topmost parent, so if the dialog were placed under another object, that object
    /// would be destroyed too.
    /// </summary>
    public void okButtonClicked() => Destroy(transform.root.gameObject);

    /// <summary>Puts the dialog up over everything on screen.</summary>
    public static NoVideoAlertDialogManager Show(string? text = null)
    {
        var root = UIBuilder.CreateCanvas("NoVideoAlertDialog", sortingOrder: 150).gameObject;
        Backdrop(root.transform);
        var card = Card(root.transform, "Card", new Vector2(420, 380), Vector2.Zero);
        Ribbon(card, "NO VIDEO", Palette.Coral, Palette.CoralLip, maxWidth: 300);
        var halo = Decor(UIBuilder.CreateImage("Halo", card.transform, new Vector2(110, 110), Palette.Paper, ImageShape.Ellipse));
        halo.rectTransform.anchoredPosition = new Vector2(0, 64);
        var sign = Decor(UIBuilder.CreateImage("PlaySign", halo.transform, new Vector2(44, 40), Palette.InkSoft, ImageShape.Triangle));
        sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
        var body = Text(card.transform, "Description", text ?? DefaultText, new Vector2(360, 80), new Vector2(0, -38), 24, Palette.InkSoft, bold: true);
        // Declared ahead of the button because the click handler captures the variable, not its
        // value; it is filled in below, before Show returns.
        NoVideoAlertDialogManager? dialog = null;
        Button(card.transform, "okButtonClicked", "OK", new Vector2(240, 76), new Vector2(0, -128), Palette.GreenButton, () => dialog!.okButtonClicked());
        dialog = root.AddComponent<NoVideoAlertDialogManager>(d =>
        {
            d.description = body;
            // Start overwrites the label from this field, so without this copy a custom text would
            // revert to the default.
            if (text != null) d.descriptionText = text;
        });
        return dialog;
    }
}
