/*
 * Builds what lies over the hub's pages and hands each piece to the hub: the rating pop-up, a
 * promotion panel factory, the coin flight and the toast. BuildExtras is the entry point, and it
 * needs the hub's gold text to be in place already. The rating and promotion builders follow one
 * pattern: lay out cards, add the component that owns the behaviour, bind buttons to its methods
 * and give it the objects it controls.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Menu;
using Kordel.Game.Promo;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

public static partial class HubScene
{
    /// <summary>The rating pop-up, the promotion panel's factory, the payout's flying coins and the notice line.</summary>
    private static void BuildExtras(MainMenuManager hub, Transform root)
    {
        var top = UIBuilder.CreateStretched("Overlays", root).transform;
        hub.ratePopup = LazyPanel(top, "RatePopup", p => BuildRate(p));
        // The hub stores a factory, not a panel: each call builds a new promotion panel under the
        // overlays, and nothing here keeps or reuses the last one.
        hub.crossPromotionPanel = () => BuildCrossPromotion(top);

        var layer = UIBuilder.CreateStretched("CoinGain", root);
        var source = UIBuilder.CreateRect("Source", layer.transform, new Vector2(10, 10));
        // Coins fly to the icon beside the gold counter. The lookup goes through the text's parent
        // and a child named "CoinIcon", so the counter must be built first; renaming or moving
        // that icon makes this line throw.
        var target = hub.PlayerGoldText!.transform.parent!.Find("CoinIcon")!.GetComponent<UIRect>()!;
        // Ten coins go from the source to the counter's icon; the hub keeps just the flight's game
        // object.
        hub.coin2xAnimation = CoinFlight(layer, source, target, 10, null).gameObject;

        var toast = UIBuilder.CreateRect("Toast", root, new Vector2(440, 64));
        UIBuilder.Place(toast, new Vector2(0.5f, 1), new Vector2(0, -150));
        Decor(UIBuilder.CreateImage("Face", toast.transform, new Vector2(440, 64), Palette.Ink.WithAlpha(0.92f), ImageShape.RoundedRectangle, 32));
        var message = Text(toast.transform, "Message", "", new Vector2(410, 50), Vector2.Zero, 20, Palette.Surface, bold: true);
        // Hidden until there is a message. The HubToast component goes on the root instead, so
        // hiding the panel does not deactivate the component that shows it.
        toast.gameObject.SetActive(false);
        hub.toast = root.gameObject.AddComponent<HubToast>(t =>
        {
            t.panel = toast.gameObject;
            t.message = message;
        });
    }

    /// <summary>
    /// Fills the rating pop-up with two cards in the same place: a question first, then the request
    /// for a rating.
    /// </summary>
    private static void BuildRate(Transform panel)
    {
        Backdrop(panel);
        // Added before the cards because the buttons bind to its methods as they are created.
        var rate = panel.gameObject.AddComponent<RateUIMenuManager>();

        var ask = Card(panel, "UI1", new Vector2(420, 420), new Vector2(0, 10));
        Ribbon(ask, "ENJOYING KORDEL?", Palette.Gold, Palette.GoldDark);
        var heart = UIBuilder.CreateRect("Stars", ask.transform, new Vector2(300, 70), new Vector2(0, 90));
        for (int i = 0; i < 5; i++)
        {
            // Five stars 52 wide at a pitch of 56 are centred at −112, −56, 0, 56 and 112, with
            // gaps of 4.
            var star = UIBuilder.CreateRect("Star" + (i + 1), heart.transform, new Vector2(52), new Vector2(-112 + i * 56, 0));
            HubIcons.Star(star.transform, 52, Palette.Gold);
        }
        Text(ask.transform, "Question", "Do you like sorting ropes with us?", new Vector2(340, 60), new Vector2(0, 0), 24, Palette.InkSoft, bold: true);
        // Button objects take their handler's name through nameof, so renaming a handler renames
        // its button too.
        Button(ask.transform, nameof(RateUIMenuManager.enjoyingGame), "YES, I LOVE IT!", new Vector2(320, 74), new Vector2(0, -86), Palette.GreenButton, rate.enjoyingGame, 28);
        Button(ask.transform, nameof(RateUIMenuManager.closeRateUs), "NOT REALLY", new Vector2(320, 60), new Vector2(0, -166), Palette.SlateButton, rate.closeRateUs, 24);

        var please = Card(panel, "UI2", new Vector2(420, 440), new Vector2(0, 10));
        Ribbon(please, "RATE US", Palette.Gold, Palette.GoldDark);
        var big = UIBuilder.CreateRect("BigStar", please.transform, new Vector2(110), new Vector2(0, 100));
        HubIcons.Star(big.transform, 110, Palette.Gold);
        Text(please.transform, "Request", "A quick rating helps us make more levels!", new Vector2(340, 60), new Vector2(0, 12), 24, Palette.InkSoft, bold: true);
        Button(please.transform, nameof(RateUIMenuManager.RateUSURL), "RATE NOW", new Vector2(320, 74), new Vector2(0, -74), Palette.GreenButton, rate.RateUSURL, 30);
        // The suffix tells this button apart from the first card's, which has the same handler.
        Button(please.transform, nameof(RateUIMenuManager.closeRateUs) + "_Later", "LATER", new Vector2(150, 58), new Vector2(-84, -156), Palette.SlateButton, rate.closeRateUs, 22);
        Button(please.transform, nameof(RateUIMenuManager.NeverShoRateUS), "NEVER", new Vector2(150, 58), new Vector2(84, -156), Palette.CoralButton, rate.NeverShoRateUS, 22);

        rate.UI1 = ask.gameObject;
        rate.UI2 = please.gameObject;
        // The question starts visible and the request hidden. Both cards were passed to the
        // component above, which is how it can swap them.
        ask.gameObject.SetActive(true);
        please.gameObject.SetActive(false);
    }

    /// <summary>The promotion panel: a banner, the game's icon, name, punch line and rating, install and close.</summary>
    internal static GameObject BuildCrossPromotion(Transform parent)
    {
        var panel = UIBuilder.CreateStretched("CrossPromotion", parent);
        // The panel stays inactive while it is filled and is switched on at the end, so
        // CrossPromotion has its references and buttons before it becomes active.
        panel.gameObject.SetActive(false);
        Backdrop(panel.transform);
        var card = Card(panel.transform, "Card", new Vector2(440, 600), new Vector2(0, 10));
        Ribbon(card, "MORE FUN", Palette.Lavender, Palette.LavenderLip, 300);
        // One picture on top: the wide image (which carries the game's icon and name), or the icon.
        var banner = UIBuilder.CreateRect("rectangleImage", card.transform, new Vector2(390, 190), new Vector2(0, 150)).gameObject.AddComponent<PictureFrame>();
        var icon = UIBuilder.CreateRect("myIconImage", card.transform, new Vector2(150), new Vector2(0, 172)).gameObject.AddComponent<PictureFrame>();
        // The shadow is 6 larger than the icon and 7 lower, so it shows 3 at the sides and 10
        // below. As the icon's child it is hidden along with it.
        var iconBack = Decor(UIBuilder.CreateImage("IconShadow", icon.transform, new Vector2(156), Palette.Shadow, ImageShape.RoundedRectangle, 36));
        iconBack.rectTransform.anchoredPosition = new Vector2(0, -7);
        var name = Text(card.transform, "gameName", "", new Vector2(370, 44), new Vector2(0, 56), 30, Palette.Ink, bold: true);
        // The texts start empty and are filled later, so the name shrinks to fit whatever length
        // arrives.
        name.bestFit = true;
        var ratingRow = UIBuilder.CreateRect("RatingRow", card.transform, new Vector2(230, 34), new Vector2(0, 14));
        var star = UIBuilder.CreateRect("Star", ratingRow.transform, new Vector2(28), new Vector2(-24, 0));
        HubIcons.Star(star.transform, 28, Palette.Gold);
        // Left aligned from x = −6, so the number starts 4 to the right of the star however long
        // it is.
        var rating = Text(ratingRow.transform, "rating", "", new Vector2(100, 34), new Vector2(44, 0), 24, Palette.GoldDark, bold: true, TextAnchor.MiddleLeft);
        var line = Text(card.transform, "punchLine", "", new Vector2(370, 70), new Vector2(0, -80), 22, Palette.InkSoft, bold: true);
        line.lineSpacing = 1.05f;
        var promo = panel.gameObject.AddComponent<CrossPromotion>(c =>
        {
            c.myIconImage = icon;
            c.rectangleImage = banner;
            c.gameName = name;
            c.punchLine = line;
            c.rating = rating;
        });
        Button(card.transform, nameof(CrossPromotion.OnInstallClick), "GET IT FREE", new Vector2(320, 80), new Vector2(0, -176), Palette.GreenButton, promo.OnInstallClick, 30);
        CloseButton(card, nameof(CrossPromotion.OnClose), promo.OnClose);
        panel.gameObject.SetActive(true);
        return panel.gameObject;
    }
}
