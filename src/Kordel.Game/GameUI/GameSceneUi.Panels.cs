/*
 * Builds the game scene's start screen, its pop-up panels and the coin flights as object trees in
 * code. Each builder hangs its tree under a given parent and binds the buttons to methods of the
 * UIManager. Most panels go through LazyPanel, which returns a hidden shell at once and leaves the
 * content to a callback; the start screen and the next-level panel are built straight away. Some
 * results reach the manager as a returned GameObject, others are written into its fields.
 * BuildCoinGain also reads the manager's goldCoins, so the overlay's coin read-out has to exist
 * before it runs. Offsets count from the parent's centre, with y upwards.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Sound;

namespace Kordel.Game.GameUI;

public static partial class GameSceneUi
{
    /// <summary>
    /// Picks the picture in BuildItemUnlock, where Reel has its own branch and anything else draws
    /// the wallpaper; a new value needs a branch there.
    /// </summary>
    internal enum ItemArt { Reel, Wallpaper }

    /// <summary>The start screen: the game's name, the level about to be played and a play button named after its handler.</summary>
    private static void BuildStartScreen(UIManager ui, Transform screens)
    {
        // Made at once and left active, unlike the pop-ups below.
        var screen = UIBuilder.CreateStretched("GameMainMenu", screens);
        Backdrop(screen.transform);
        var card = Card(screen.transform, "Card", new Vector2(440, 430), new Vector2(0, 30));
        var title = Text(card.transform, "Title", "KORDEL", new Vector2(380, 80), new Vector2(0, 130), 64, Palette.Coral, bold: true);
        title.effect = TextEffect.Shadow;
        title.effectColor = new Color(0.76f, 0.29f, 0.2f, 0.35f);
        title.effectDistance = new Vector2(0, 4);
        Text(card.transform, "Tagline", "Sort every rope by colour", new Vector2(380, 36), new Vector2(0, 72), 24, Palette.InkSoft, bold: true);
        // Three little reels as the screen's picture.
        Color[] colours = [Palette.Coral, Palette.Gold, Palette.Green];
        // The factor (i - 1) centres the row: x is -92, 0 and 92. A reel's flange is 92 * 0.62,
        // about 57 wide, which leaves some 35 units between neighbours.
        for (int i = 0; i < colours.Length; i++) ReelArt(card.transform, new Vector2((i - 1) * 92, -20), 0.62f, colours[i]);
        // Its listener is registered by the start screen when it starts.
        var play = Button(card.transform, "Init", "PLAY", new Vector2(300, 88), new Vector2(0, -145), Palette.GreenButton, null, 42);
        screen.gameObject.AddComponent<MainMenu>();
        // PLAY was created with a null handler, so the reference passed here is what links the
        // button to its action.
        ui._GameMainMenu = screen.gameObject.AddComponent<GameMainMenu>(m =>
        {
            m.btnPlay = play;
            m.uiManager = ui;
        });
    }

    /// <summary>
    /// Returns only the hidden shell; the four buttons exist after the first showing, so a lookup
    /// by name before that finds nothing.
    /// </summary>
    private static GameObject BuildPause(UIManager ui, Transform screens)
    {
        return LazyPanel(screens, "PauseMenu", panel =>
        {
            Backdrop(panel);
            var card = Card(panel, "Card", new Vector2(420, 500), new Vector2(0, 0));
            Ribbon(card, "PAUSED", Palette.Lavender, Palette.LavenderLip);
            var size = new Vector2(320, 76);
            // The four buttons are 98 apart and 76 high, which leaves gaps of 22. The last one
            // ends at -164 - 38 = -202, inside the card's lower edge at -250.
            Button(card.transform, "OnClickResume", "RESUME", size, new Vector2(0, 130), Palette.GreenButton, ui.OnClickResume);
            Button(card.transform, "OnClickReplay", "REPLAY", size, new Vector2(0, 32), Palette.CoralButton, ui.OnClickReplay);
            Button(card.transform, "OnClickOpenSettingMenu", "SETTINGS", size, new Vector2(0, -66), Palette.LavenderButton, ui.OnClickOpenSettingMenu);
            Button(card.transform, "OnClickHome", "HOME", size, new Vector2(0, -164), Palette.SlateButton, ui.OnClickHome);
        });
    }

    private static GameObject BuildSettings(UIManager ui, Transform screens)
    {
        return LazyPanel(screens, "SettingMenu", panel =>
        {
            Backdrop(panel);
            // As large as the pause card it opens over, so that one hides the other.
            var card = Card(panel, "Card", new Vector2(420, 500), new Vector2(0, 0));
            Ribbon(card, "SETTINGS", Palette.Lavender, Palette.LavenderLip);
            // The rows step down by 82 and are 72 high, so 10 units stay free between them.
            var sound = SettingRow(card.transform, "Sound", new Vector2(0, 130), Menu.HubIcons.Speaker);
            var vibration = SettingRow(card.transform, "Vibration", new Vector2(0, 48), Menu.HubIcons.Vibration);
            var symbols = SettingRow(card.transform, "Symbols", new Vector2(0, -34), Menu.HubIcons.Star);
            Button(card.transform, "OnClickCloseSettingMenu", "DONE", new Vector2(300, 80), new Vector2(0, -150), Palette.GreenButton, ui.OnClickCloseSettingMenu);
            // Added inside the build callback and after the rows, because the three toggles do not
            // exist any earlier.
            panel.gameObject.AddComponent<GameSettingsPanel>(s =>
            {
                s.toggleSound = sound;
                s.toggleVibration = vibration;
                s.toggleSymbols = symbols;
            });
        });
    }

    /// <summary>A hidden panel whose content is built the first time it is shown.</summary>
    internal static GameObject LazyPanel(Transform screens, string name, Action<Transform> build)
    {
        // The order matters: the shell is switched off before PanelContent is added, so that
        // adding the component to an active object cannot pass for the first showing and build the
        // content early.
        var panel = UIBuilder.CreateStretched(name, screens).gameObject;
        panel.SetActive(false);
        // Only stored here, not run. Whatever the callback reads from its captured variables, such
        // as the UIManager, is read when the content is built.
        panel.AddComponent<PanelContent>(p => p.build = build);
        return panel;
    }

    /// <summary>A switch row like the hub's settings: an icon, the label and the switch.</summary>
    internal static UIToggle SettingRow(Transform card, string label, Vector2 at, Menu.HubIcons.Icon icon)
    {
        // The label also names the objects: "Sound" gives "SoundRow" and "ToggleSound". The parts
        // share the row's 340 units without overlapping: the icon covers -152 to -116, the label
        // -97 to 53 and the switch 54 to 158. A wider label would run under the switch, so bestFit
        // has to make long words fit the 150 units.
        var row = UIBuilder.CreateRect(label + "Row", card, new Vector2(340, 72), at);
        Decor(UIBuilder.CreateImage("Face", row.transform, new Vector2(340, 72), Palette.Paper, ImageShape.RoundedRectangle, 20));
        var mark = UIBuilder.CreateRect("Icon", row.transform, new Vector2(36), new Vector2(-134, 0));
        icon(mark.transform, 36, Palette.Ink, Palette.Paper);
        Text(row.transform, "Label", label, new Vector2(150, 44), new Vector2(-22, 0), 28, Palette.Ink, bold: true, TextAnchor.MiddleLeft).bestFit = true;
        return Switch(row.transform, "Toggle" + label, new Vector2(106, 0));
    }

    /// <summary>The gold panel: a rewarded video for coins, and its close button.</summary>
    private static GameObject BuildGold(UIManager ui, Transform screens)
    {
        // The ribbon comes before the close button in this callback, because CloseButton looks the
        // ribbon up and has to be drawn over it.
        return LazyPanel(screens, "GoldMenu", panel =>
        {
            Backdrop(panel);
            var card = Card(panel, "Card", new Vector2(420, 470), new Vector2(0, 0));
            // The cap of 300 ends the ribbon at x = 150, short of the close button, whose left
            // edge is at 190 - 29 = 161. Without it the ribbon would be 380 wide and reach under
            // the button.
            Ribbon(card, "FREE COINS", Palette.Gold, Palette.GoldDark, maxWidth: 300);
            // Created before the coin, so it is drawn behind it and shows as a ring (170 - 112) /
            // 2 = 29 units wide.
            var glow = Decor(UIBuilder.CreateImage("Glow", card.transform, new Vector2(170, 170), new Color(1f, 0.85f, 0.45f, 0.35f), ImageShape.Ellipse));
            glow.rectTransform.anchoredPosition = new Vector2(0, 90);
            Coin(card.transform, "BigCoin", 112, new Vector2(0, 90));
            // Both texts take the figure from UIManager.RewardedCoins, so the amount and the
            // sentence below it cannot disagree.
            Text(card.transform, "Amount", "+" + UIManager.RewardedCoins, new Vector2(300, 56), new Vector2(0, -4), 46, Palette.GoldDark, bold: true);
            Text(card.transform, "Message", "Watch a short video to get " + UIManager.RewardedCoins + " coins", new Vector2(340, 64), new Vector2(0, -66), 24, Palette.InkSoft, bold: true);
            VideoButton(card.transform, "OnRewardClick", "WATCH VIDEO", new Vector2(0, -160), ui.OnRewardClick);
            CloseButton(card, "OnClick_Close_Gold_Store", ui.OnClick_Close_Gold_Store);
        });
    }

    /// <summary>A green button with a play sign before its label.</summary>
    internal static UIButton VideoButton(Transform parent, string handler, string label, Vector2 at, Action? onClick)
    {
        // A null onClick is allowed for callers that attach a listener later, as the win panel
        // does once its meter exists.
        var button = Button(parent, handler, label, new Vector2(340, 84), at, Palette.GreenButton, onClick, 32);
        var text = button.GetComponentInChildren<UIText>()!;
        // The badge is centred at -126 in a button 340 wide, so it covers 20 to 68 units from the
        // left edge; the inset of 70 starts the label just past it.
        text.rectTransform.Stretch(70, 20, 0, 0);
        var badge = Decor(UIBuilder.CreateImage("PlayBadge", button.transform, new Vector2(48, 48), Palette.Surface, ImageShape.Ellipse));
        badge.rectTransform.anchoredPosition = new Vector2(-126, 0);
        var sign = Decor(UIBuilder.CreateImage("PlaySign", badge.transform, new Vector2(20, 18), Palette.Green, ImageShape.Triangle));
        sign.rectTransform.anchoredPosition = new Vector2(2, 0);
        // The triangle points up when unturned; a negative angle turns it clockwise, so it points
        // right like a play sign.
        sign.transform.localRotation = MathUtil.Euler(0, 0, -90);
        return button;
    }

    /// <summary>A round close button on a card's top right corner.</summary>
    internal static void CloseButton(UIRect card, string handler, Action onClick)
    {
        // The centre lies 20 units in from both edges: a card of 420 by 470 gives (190, 215). With
        // a radius of 29 the button juts 9 units past the card. Call this after Ribbon, since the
        // title is found by the object names "Ribbon" and "Title"; on a card without them the
        // button is still made and the narrowing is skipped.
        var at = card.sizeDelta * 0.5f - new Vector2(20, 20);
        Button(card.transform, handler, "X", new Vector2(58, 58), at, Palette.CoralButton, onClick, 30, ImageShape.Ellipse);
        // The button sits on the ribbon's right end: its title keeps clear of it on both sides.
        if (card.transform.Find("Ribbon")?.Find("Title")?.GetComponent<UIText>() is { } title)
        {
            // Half the button's width (29) and a gap of 8 are taken off, then doubled because the
            // title is centred. With at.X = 190 that is 2 * 153 = 306: the 344-wide title of a
            // full 380 ribbon shrinks to 306, while the gold panel's 264 stays as it is.
            float clear = 2 * (at.X - 29 - 8);
            var size = title.rectTransform.sizeDelta;
            if (size.X > clear) title.rectTransform.sizeDelta = new Vector2(clear, size.Y);
        }
    }

    private static GameObject BuildReward(UIManager ui, Transform screens)
    {
        return LazyPanel(screens, "RewardPanel", panel =>
        {
            Backdrop(panel);
            var card = Card(panel, "Card", new Vector2(420, 420), new Vector2(0, 0));
            Ribbon(card, "REWARD", Palette.Gold, Palette.GoldDark);
            // The coins stand at x = -64, 0 and 64 but are 80 wide, so each overlaps the one
            // before it by up to 16 units. The middle one is raised by 14, to y = 84.
            for (int i = 0; i < 3; i++) Coin(card.transform, "Coin" + (i + 1), 80, new Vector2((i - 1) * 64, 70 + (i == 1 ? 14 : 0)));
            Text(card.transform, "Message", "You earned a reward!", new Vector2(340, 60), new Vector2(0, -30), 30, Palette.Ink, bold: true);
            Button(card.transform, "OnClick_Next_Level_Panel", "CONTINUE", new Vector2(300, 80), new Vector2(0, -130), Palette.GreenButton, ui.OnClick_Next_Level_Panel);
        });
    }

    private static GameObject BuildNextLevel(UIManager ui, Transform screens)
    {
        // Built at once instead of through LazyPanel, so that ui.scoreText2 is set when this
        // method returns and a score can be written while the panel is still hidden.
        var panel = UIBuilder.CreateStretched("NextLevelPanel", screens);
        Backdrop(panel.transform);
        var card = Card(panel.transform, "Card", new Vector2(420, 440), new Vector2(0, 0));
        Ribbon(card, "WELL DONE!", Palette.Green, Palette.GreenLip);
        Text(card.transform, "ScoreLabel", "SCORE", new Vector2(300, 40), new Vector2(0, 120), 26, Palette.InkSoft, bold: true);
        ui.scoreText2 = Text(card.transform, "scoreText2", "0", new Vector2(300, 80), new Vector2(0, 66), 64, Palette.Ink, bold: true);
        Button(card.transform, "OnClickRestart", "NEXT LEVEL", new Vector2(300, 80), new Vector2(0, -44), Palette.GreenButton, ui.OnClickRestart);
        Button(card.transform, "OnClickHomeBtn", "HOME", new Vector2(300, 72), new Vector2(0, -142), Palette.SlateButton, ui.OnClickHomeBtn);
        // Hidden by hand, as LazyPanel is not there to do it.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// One layout for different unlocks: name becomes the panel's object name, title goes on the
    /// ribbon and art selects the picture.
    /// </summary>
    private static GameObject BuildItemUnlock(UIManager ui, Transform screens, string name, string title, ItemArt art)
    {
        return LazyPanel(screens, name, panel =>
        {
            Backdrop(panel);
            var card = Card(panel, "Card", new Vector2(420, 450), new Vector2(0, 0));
            Ribbon(card, title, Palette.Coral, Palette.CoralLip);
            var halo = Decor(UIBuilder.CreateImage("Halo", card.transform, new Vector2(176, 176), Palette.Paper, ImageShape.Ellipse));
            // Halo and picture share the centre (0, 86). Both pictures are about 136 tall (the
            // reel is 148 * 0.92), so they fit the halo's 176; move all three together.
            halo.rectTransform.anchoredPosition = new Vector2(0, 86);
            if (art == ItemArt.Reel) ReelArt(card.transform, new Vector2(0, 86), 0.92f, Palette.Lavender);
            else WallpaperArt(card.transform, new Vector2(0, 86));
            Text(card.transform, "Message", "Unlocked! Find it in your collection.", new Vector2(340, 64), new Vector2(0, -52), 24, Palette.InkSoft, bold: true);
            Button(card.transform, "Close_item_Unlock_Panel", "GREAT!", new Vector2(280, 80), new Vector2(0, -152), Palette.GreenButton, ui.Close_item_Unlock_Panel);
        });
    }

    /// <summary>A reel drawn flat: two wooden flanges and four bands of rope.</summary>
    internal static void ReelArt(Transform parent, Vector2 at, float scale, Color rope)
    {
        // Sizes and positions below are given for scale 1 and multiplied by scale; only the bands'
        // outline keeps its width of 2.
        var reel = UIBuilder.CreateRect("ReelArt", parent, new Vector2(90, 150) * scale, at);
        var wood = Color.FromRgba32(0xC0, 0x7A, 0x4A);
        var core = Decor(UIBuilder.CreateImage("Core", reel.transform, new Vector2(34, 124) * scale, Color.FromRgba32(0xE8, 0xD5, 0xB0), ImageShape.RoundedRectangle, 6 * scale));
        core.rectTransform.anchoredPosition = Vector2.Zero;
        for (int i = 0; i < 4; i++)
        {
            var band = Decor(UIBuilder.CreateImage("Rope" + (i + 1), reel.transform, new Vector2(74, 24) * scale, rope, ImageShape.RoundedRectangle, 11 * scale));
            // The centres at scale 1 are -40, -13, 14 and 41. Bands 24 high at a step of 27 leave
            // 3 units of core showing between them.
            band.rectTransform.anchoredPosition = new Vector2(0, (-40 + i * 27) * scale);
            band.outlineColor = new Color(0, 0, 0, 0.12f);
            band.outlineWidth = 2;
        }
        // Drawn last to cover the core's ends: the core reaches 62 units from the middle and each
        // flange spans 58 to 74.
        foreach (float y in (float[])[-66, 66])
        {
            var flange = Decor(UIBuilder.CreateImage("Flange", reel.transform, new Vector2(92, 16) * scale, wood, ImageShape.RoundedRectangle, 8 * scale));
            flange.rectTransform.anchoredPosition = new Vector2(0, y * scale);
        }
    }

    /// <summary>A wallpaper swatch: a rounded tile with soft diagonal stripes of colour.</summary>
    internal static void WallpaperArt(Transform parent, Vector2 at)
    {
        var tile = Decor(UIBuilder.CreateImage("WallpaperArt", parent, new Vector2(116, 136), Palette.GoldLight, ImageShape.RoundedRectangle, 20));
        tile.rectTransform.anchoredPosition = at;
        // Clips the stripes to the tile's shape; without it they would stick out far above and
        // below.
        tile.gameObject.AddComponent<UIMask>();
        Color[] stripes = [Palette.Coral, Palette.Lavender, Palette.Green];
        for (int i = 0; i < 5; i++)
        {
            // Tilted by 30 degrees, a length of 260 still reaches about 113 units up and down,
            // well past the tile's half height of 68, so no stripe end shows inside the tile. The
            // colours repeat after three: the fourth stripe is coral again.
            var s = Decor(UIBuilder.CreateImage("Stripe" + (i + 1), tile.transform, new Vector2(26, 260), stripes[i % 3].WithAlpha(0.8f), ImageShape.Rectangle));
            s.rectTransform.anchoredPosition = new Vector2(-80 + i * 40, 0);
            s.transform.localRotation = MathUtil.Euler(0, 0, 30);
        }
        tile.outlineColor = Palette.WhiteLip;
        tile.outlineWidth = 4;
    }

    /// <summary>The no-video pop-up; its button closes it by its own wiring (the handler it names does nothing).</summary>
    private static GameObject BuildNoVideo(UIManager ui, Transform screens)
    {
        return LazyPanel(screens, "NoVideoPopup", panel =>
        {
            Backdrop(panel);
            var card = Card(panel, "Card", new Vector2(400, 320), new Vector2(0, 0));
            Ribbon(card, "NO VIDEO", Palette.Slate, Palette.SlateLip);
            var text = Text(card.transform, "Message", "No video is available right now. Please try again later.", new Vector2(330, 100), new Vector2(0, 30), 26, Palette.Ink, bold: true);
            text.lineSpacing = 1.05f;
            var go = panel.gameObject;
            var ok = Button(card.transform, "OnClickCloseNoVideoPopup", "OK", new Vector2(220, 76), new Vector2(0, -92), Palette.GreenButton, ui.OnClickCloseNoVideoPopup);
            // Runs in addition to the handler given to Button, and is the part that hides the
            // panel. The content stays in place while hidden, so a later showing uses the same
            // button and adds no second listener.
            ok.onClick.AddListener(() =>
            {
                ButtonFeedback.Click();
                go.SetActive(false);
            });
        });
    }

    /// <summary>The gold panel's coin animation: coins from the middle of the screen into the overlay's coin read-out.</summary>
    private static void BuildCoinGain(UIManager ui, Transform root)
    {
        var layer = UIBuilder.CreateStretched("CoinGain", root);
        var source = UIBuilder.CreateRect("Source", layer.transform, new Vector2(10, 10));
        // The read-out's text must already be stored in ui.goldCoins and have a sibling named
        // "CoinIcon". The ! operators check nothing at run time, so a missing object ends in a
        // null reference exception here or in the flight.
        var target = ui.goldCoins!.transform.parent!.Find("CoinIcon")!.GetComponent<UIRect>()!;
        // PowerMeter has a field of the same name for the win panel's own flight; this one belongs
        // to the manager and sends 10 coins without a badge.
        ui.coin2xAnimation = CoinFlight(layer, source, target, 10, null).gameObject;
    }

    /// <summary>
    /// Adds the flight to the layer and hands it back with the layer hidden, so whoever plays it
    /// must activate that object. A null badge means a flight without one.
    /// </summary>
    internal static CoinFlight CoinFlight(UIRect layer, UIRect source, UIRect target, int count, UIRect? badge)
    {
        var flight = layer.gameObject.AddComponent<CoinFlight>(f =>
        {
            f.source = source;
            f.target = target;
            f.badge = badge;
            f.count = count;
            // The flight creates its coins through this delegate, which captures nothing. Each
            // coin comes back inactive and stays unseen until it is activated.
            f.makeCoin = static parent =>
            {
                var coin = Coin(parent, "FlyingCoin", 40, Vector2.Zero);
                coin.gameObject.SetActive(false);
                return coin;
            };
        });
        layer.gameObject.SetActive(false);
        return flight;
    }
}
