/*
 * Builds the hub's three tab pages and stores each in the hub's list under its SubMenuNames value.
 * The middle bar is built at once, while the shop and the collection go to LazyPanel as callbacks
 * that fill a panel. Buttons bind directly to methods of the hub, so the pages hold layout and the
 * hub holds behaviour. The collection draws its cells from CollectionItems and leaves highlighting
 * to the UnlockReels component it adds.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Promo;
using Kordel.Game.Menu;
using Kordel.Game.Promo;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

public static partial class HubScene
{
    /// <summary>The tab pages: the middle bar of the main screen, the shop and the collection.</summary>
    private static void BuildPages(MainMenuManager hub, Transform pages, AdsList[] promotedGames)
    {
        // The enum value is the index, so the list must already have a slot for each of these
        // entries. Reordering the enum moves the pages with it, as long as readers index by the
        // enum too.
        hub.subMenusList[(int)SubMenuNames.MENUMIDBAR] = BuildMidbar(hub, pages, promotedGames);
        hub.subMenusList[(int)SubMenuNames.FREE_GOLD_POPUP] = LazyPanel(pages, "FreeGoldPopup", p => BuildShop(hub, p));
        hub.subMenusList[(int)SubMenuNames.UNLOCK_REELS] = LazyPanel(pages, "UnlockReels", p => BuildCollection(hub, p));
    }

    /// <summary>
    /// Lays out the main screen's mode cards, shortcuts and promoted game. Positions are measured
    /// from the bottom edge, so the group keeps its height above that edge on taller screens.
    /// </summary>
    private static GameObject BuildMidbar(MainMenuManager hub, Transform pages, AdsList[] promotedGames)
    {
        var bar = UIBuilder.CreateStretched("MenuMidbar", pages);

        // The two other modes, as cards.
        ModeCard(bar.transform, nameof(MainMenuManager.OnClickPairMode), "PAIR MATCH", "Find the twins", HubIcons.Pair,
            Palette.Coral, Palette.CoralLip, new Vector2(-124, 580), hub.OnClickPairMode);
        // The cards are 224 wide and centred at −124 and 124, which leaves 24 between them.
        ModeCard(bar.transform, nameof(MainMenuManager.OnClickDrivingModes), "DRIVE & PARK", "Take the wheel", HubIcons.Car,
            Palette.Lavender, Palette.LavenderLip, new Vector2(124, 580), hub.OnClickDrivingModes);

        // Round shortcuts under them.
        (string handler, string label, HubIcons.Icon icon, Action click, Color face)[] shortcuts =
        [
            (nameof(MainMenuManager.OpenDailyTask), "DAILY", HubIcons.Calendar, hub.OpenDailyTask, Palette.Green),
            (nameof(MainMenuManager.OpenRatePopup), "RATE", HubIcons.Star, hub.OpenRatePopup, Palette.Gold),
            (nameof(MainMenuManager.shareText), "SHARE", HubIcons.Share, hub.shareText, Palette.Coral),
            (nameof(MainMenuManager.OpenCrossPromotion), "GAMES", HubIcons.Games, hub.OpenCrossPromotion, Palette.Lavender),
        ];
        for (int i = 0; i < shortcuts.Length; i++)
        {
            var s = shortcuts[i];
            // The holder carries both the button and the label, so the two move together. Its name
            // adds "Holder" to the handler, which keeps it distinct from the button inside.
            var holder = UIBuilder.CreateRect(s.handler + "Holder", bar.transform, new Vector2(96, 110));
            // Four holders at a pitch of 118 are centred on the screen: −177, −59, 59 and 177. A
            // fifth entry needs a new start value, or the row drifts to the right.
            UIBuilder.Place(holder, new Vector2(0.5f, 0), new Vector2(-177 + i * 118, 462));
            // The button's own text is empty because the icon covers its face and the label sits
            // below it in the holder.
            var b = Button(holder.transform, s.handler, "", new Vector2(72, 72), new Vector2(0, 12), Palette.WhiteButton, s.click, 20, ImageShape.Ellipse);
            s.icon(b.transform, 40, s.face, Palette.Surface);
            Text(holder.transform, "Label", s.label, new Vector2(96, 24), new Vector2(0, -42), 16, Palette.InkSoft, bold: true);
        }

        // The hub's promoted game: a framed icon with a "NEW" tag, next to the reels.
        var promo = UIBuilder.CreateRect("PromoHolder", bar.transform, new Vector2(96, 96));
        UIBuilder.Place(promo, new Vector2(1, 0), new Vector2(-56, 706));
        var promoButton = Button(promo.transform, nameof(MainMenuManager.PromoteGame), "", new Vector2(82, 82), Vector2.Zero, Palette.WhiteButton, hub.PromoteGame, 20);
        var frame = UIBuilder.CreateRect("promoImage", promoButton.transform, new Vector2(70, 70));
        // The frame is left without a picture here. The hub gets both the frame and, further down,
        // the list of icons to fill it from.
        hub.promoImage = frame.gameObject.AddComponent<PictureFrame>();
        var tag = Decor(UIBuilder.CreateImage("NewTag", promo.transform, new Vector2(54, 24), Palette.Coral, ImageShape.RoundedRectangle, 12));
        tag.rectTransform.anchoredPosition = new Vector2(0, 46);
        Text(tag.transform, "Label", "NEW", new Vector2(50, 22), Vector2.Zero, 15, Palette.Surface, bold: true);
        // The tag swells to 1.12 and back, 0.6 seconds each way, without end. The tween acts on
        // the tag's object, so its label scales along.
        Tween.Scale(tag.gameObject, 1.12f, 0.6f).SetEase(Ease.InOutSine).SetPingPong();
        hub.promoSpriteList = PromoGames.Icons(promotedGames);
        return bar.gameObject;
    }

    /// <summary>
    /// Draws one mode card: a large button with an icon on a disc at the left, an arrow at the
    /// right and two lines of text below. The handler's name is used for the button and, with a
    /// suffix, for its holder.
    /// </summary>
    private static void ModeCard(Transform parent, string handler, string title, string line, HubIcons.Icon icon,
        Color face, Color lip, Vector2 at, Action onClick)
    {
        var holder = UIBuilder.CreateRect(handler + "Holder", parent, new Vector2(224, 124));
        UIBuilder.Place(holder, new Vector2(0.5f, 0), at);
        var b = Button(holder.transform, handler, "", new Vector2(224, 124), Vector2.Zero, new Swatch(face, lip, Palette.Surface), onClick, 20);
        var disc = Decor(UIBuilder.CreateImage("Disc", b.transform, new Vector2(74), Palette.Surface.WithAlpha(0.25f), ImageShape.Ellipse));
        disc.rectTransform.anchoredPosition = new Vector2(-62, 14);
        var iconHolder = UIBuilder.CreateRect("Icon", b.transform, new Vector2(56));
        // Same centre as the disc, so the 56 wide icon keeps a margin of 9 inside the disc's 74.
        iconHolder.anchoredPosition = new Vector2(-62, 14);
        // The colours are swapped compared with the shortcuts: a light icon with details in the
        // card's colour, as it sits on a coloured face.
        icon(iconHolder.transform, 56, Palette.Surface, face);
        var arrow = Decor(UIBuilder.CreateImage("Go", b.transform, new Vector2(40), Palette.Surface, ImageShape.Ellipse));
        arrow.rectTransform.anchoredPosition = new Vector2(74, 22);
        var sign = Decor(UIBuilder.CreateImage("Sign", arrow.transform, new Vector2(16, 14), face, ImageShape.Triangle));
        // The triangle is turned by −90 degrees to point right. Its bulk then lies towards its
        // base on the left, so a shift of 2 makes it look centred in the disc.
        sign.rectTransform.anchoredPosition = new Vector2(2, 0);
        sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
        var t = Text(b.transform, "Title", title, new Vector2(200, 34), new Vector2(0, -24), 26, Palette.Surface, bold: true);
        // Lets a longer title shrink to the 200 wide box instead of running over.
        t.bestFit = true;
        Text(b.transform, "Line", line, new Vector2(200, 24), new Vector2(0, -47), 17, Palette.Surface.WithAlpha(0.85f), bold: true);
    }

    /// <summary>The shop page: free coins for a video, and coins into cash.</summary>
    private static void BuildShop(MainMenuManager hub, Transform panel)
    {
        Backdrop(panel);
        var card = Card(panel, "Card", new Vector2(440, 560), new Vector2(0, 30));
        Ribbon(card, "SHOP", Palette.Gold, Palette.GoldDark, maxWidth: 300);
        // The object's name joins the handler and the pop-up, here "CloseSubMenu_FREE_GOLD_POPUP",
        // so the close buttons of different pop-ups can be told apart.
        CloseButton(card, Close(SubMenuNames.FREE_GOLD_POPUP), hub.CloseSubMenu);

        // The two boxes share the card's height: this one covers −33 to 217 and the exchange −251
        // to −61, with 28 between them.
        var free = UIBuilder.CreateRect("FreeCoins", card.transform, new Vector2(390, 250), new Vector2(0, 92));
        Decor(UIBuilder.CreateImage("Face", free.transform, new Vector2(390, 250), Palette.Paper, ImageShape.RoundedRectangle, 22));
        var glow = Decor(UIBuilder.CreateImage("Glow", free.transform, new Vector2(140, 140), new Color(1f, 0.85f, 0.45f, 0.4f), ImageShape.Ellipse));
        glow.rectTransform.anchoredPosition = new Vector2(-110, 30);
        Coin(free.transform, "BigCoin", 96, new Vector2(-110, 30));
        // Read from the hub's MenuReward, so the label follows when the reward changes.
        Text(free.transform, "Amount", "+" + MainMenuManager.MenuReward, new Vector2(180, 56), new Vector2(70, 56), 46, Palette.GoldDark, bold: true);
        Text(free.transform, "Message", "FREE COINS for a short video", new Vector2(200, 60), new Vector2(70, 4), 20, Palette.InkSoft, bold: true);
        VideoButton(free.transform, nameof(MainMenuManager.ShowRewardedFreeGold), "WATCH VIDEO", new Vector2(0, -76), hub.ShowRewardedFreeGold);

        var trade = UIBuilder.CreateRect("Exchange", card.transform, new Vector2(390, 190), new Vector2(0, -156));
        Decor(UIBuilder.CreateImage("Face", trade.transform, new Vector2(390, 190), Palette.Paper, ImageShape.RoundedRectangle, 22));
        Coin(trade.transform, "Coin", 54, new Vector2(-120, 44));
        var arrow = Decor(UIBuilder.CreateImage("Arrow", trade.transform, new Vector2(26, 22), Palette.InkSoft, ImageShape.Triangle));
        arrow.rectTransform.anchoredPosition = new Vector2(-72, 44);
        arrow.transform.localRotation = MathUtil.Euler(0, 0, -90);
        var note = UIBuilder.CreateRect("Cash", trade.transform, new Vector2(60), new Vector2(-24, 44));
        HubIcons.Banknote(note.transform, 60, Palette.Green);
        // The text is made once, when the panel is filled, and does not follow later changes to
        // the amount. The factor 2 is written out here, so it has to be kept equal to the rate
        // converterGold_To_Cash pays.
        Text(trade.transform, "Rate", $"{hub.amounttoconvert} coins = {2 * hub.amounttoconvert} cash", new Vector2(180, 50), new Vector2(100, 44), 20, Palette.Ink, bold: true);
        Button(trade.transform, nameof(MainMenuManager.converterGold_To_Cash), "EXCHANGE", new Vector2(300, 72), new Vector2(0, -42), Palette.LavenderButton, hub.converterGold_To_Cash, 28);
    }

    /// <summary>The collection: reels, quilts and wallpapers in one grid; tapping one highlights it.</summary>
    private static void BuildCollection(MainMenuManager hub, Transform panel)
    {
        Backdrop(panel);
        var card = Card(panel, "Card", new Vector2(460, 540), new Vector2(0, 70));
        Ribbon(card, "COLLECTION", Palette.Coral, Palette.CoralLip);
        CloseButton(card, Close(SubMenuNames.UNLOCK_REELS), hub.CloseSubMenu);

        // Nine cells just fit: three columns take 3 × 128 + 2 × 12 = 408 of 420, and three rows
        // take 3 × 146 + 2 × 14 = 466 of 470. A tenth item would open a fourth row and overflow
        // the card.
        var gridRect = UIBuilder.CreateRect("Grid", card.transform, new Vector2(420, 470), new Vector2(0, -18));
        var grid = gridRect.gameObject.AddComponent<UIGridLayout>(g =>
        {
            g.cellSize = new Vector2(128, 146);
            g.spacing = new Vector2(12, 14);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.MiddleCenter;
        });
        var selected = Palette.GoldLight;
        var normal = Palette.Paper;
        foreach (var item in CollectionItems.All)
        {
            // Spaces are dropped from the object's name, so "Sunrise Reel" becomes
            // "ItemSunriseReel".
            var cell = UIBuilder.CreateImage("Item" + item.Name.Replace(" ", ""), gridRect.transform, new Vector2(128, 146), normal, ImageShape.RoundedRectangle, 20);
            var button = cell.gameObject.AddComponent<UIButton>(b => b.targetGraphic = cell);
            var art = UIBuilder.CreateRect("Art", cell.transform, new Vector2(110, 110), new Vector2(0, 14));
            item.Draw(art.transform);
            // The art must not catch taps meant for the cell behind it, whose image is the
            // button's target. This has to follow Draw, since it changes the graphics that exist
            // by then, inactive ones included.
            foreach (var g in art.GetComponentsInChildren<UIGraphic>(includeInactive: true)) g.raycastTarget = false;
            Text(cell.transform, "Name", item.Name, new Vector2(120, 24), new Vector2(0, -58), 16, Palette.Ink, bold: true).bestFit = true;
            _ = button;
        }
        // Added after the loop, when the cells are already under the grid. The default background
        // is the same colour the cells were created with, so a cell that loses its highlight looks
        // untouched.
        panel.gameObject.AddComponent<UnlockReels>(u =>
        {
            u.gridLayoutGroup = grid;
            u.defaultBackground = normal;
            u.selectedBackground = selected;
        });
    }

    /// <summary>The name of a pop-up's close button: the handler and the pop-up it closes.</summary>
    public static string Close(SubMenuNames popup) => nameof(MainMenuManager.CloseSubMenu) + "_" + popup;
}
