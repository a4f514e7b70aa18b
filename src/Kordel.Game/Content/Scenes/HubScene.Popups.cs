/*
 * Builds the hub's pop-up panels in code and puts each one in `hub.subMenusList` under its
 * `SubMenuNames` value. A builder runs when its panel is first needed: it receives the panel's
 * transform, lays out a card under it and wires the buttons to `MainMenuManager` methods. Where a
 * panel has texts, bars or switches that can change, the builder creates them first and then adds
 * a component to the panel, filling its fields with those widgets. The builders hold no state of
 * their own, so everything shared passes through `hub` or through these components. Some widgets
 * are later looked up by object name, so names and creation order matter.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

public static partial class HubScene
{
    private static readonly Swatch GoldButton = new(Palette.Gold, Palette.GoldDark, Palette.Surface);

    /// <summary>The pop-ups over the bars, each built the first time it opens; the settings come last so they draw over the rest.</summary>
    private static void BuildPopups(MainMenuManager hub, Transform popups)
    {
        // The enum's number is the list index, so `subMenusList` must already have a slot for
        // every id used below. Reordering the calls therefore changes how the panels are layered,
        // but not which slot an id leads to.
        void Add(SubMenuNames id, string name, Action<Transform> build) => hub.subMenusList[(int)id] = LazyPanel(popups, name, build);

        Add(SubMenuNames.ABOUT_US, "AboutUs", p => BuildAbout(hub, p));
        Add(SubMenuNames.PROFILE_POPUP, "ProfilePopup", p => BuildProfile(hub, p));
        Add(SubMenuNames.OUT_OF_CASH, "OutOfCash", p => BuildOutOfCash(hub, p));
        Add(SubMenuNames.ENV_UNLOCK_POPUP, "EnvUnlockPopup", p => Menu.Driving.DrivingMenuScreens.BuildEnvironmentUnlock(hub, p));
        Add(SubMenuNames.LOADING, "LoadingPopup", p => BuildLoading(p));
        Add(SubMenuNames.CONGRATS_POPUP, "CongratsPopup", p => BuildCongrats(hub, p));
        Add(SubMenuNames.LEVEL_UP, "LevelUp", p => BuildLevelUp(hub, p));
        // The id appears twice: the first picks the slot, while the one passed to `Notice` only
        // goes into the button names. Keep the two the same when copying such an entry.
        Add(SubMenuNames.LEVEL_UNLOCK_POPUP, "LevelUnlockPopup", p => Notice(hub, p, SubMenuNames.LEVEL_UNLOCK_POPUP, "LEVEL UNLOCKED", Palette.Green, Palette.GreenLip,
            HubIcons.Padlock, "A new level is open. Good luck out there!"));
        Add(SubMenuNames.DAILY_TASK, "DailyTask", p => BuildDailyTask(hub, p));
        Add(SubMenuNames.VIEWING_AD, "ViewingAd", p => Notice(hub, p, SubMenuNames.VIEWING_AD, "VIDEO", Palette.Slate, Palette.SlateLip,
            HubIcons.Play, "Your video starts in a moment. Thanks for watching!"));
        Add(SubMenuNames.EXIT, "Exit", p => BuildExit(hub, p));
        Add(SubMenuNames.PRIVACY_POLICY, "PrivacyPolicy", p => BuildPrivacy(hub, p));
        Add(SubMenuNames.GOLD_TO_CASH, "GoldToCash", p => BuildGoldToCash(hub, p));
        Add(SubMenuNames.EXIT_PANEL, "ExitPanel", p => BuildExitPanel(hub, p));
        Add(SubMenuNames.SETTING_MENU, "SettingMenu", p => BuildSettings(hub, p));
    }

    /// <summary>
    /// Makes the shared frame: backdrop first, then the card over it, then the title ribbon on the
    /// card. It returns the card so that callers can parent their content to it. It adds no way to
    /// close the pop-up, so each caller has to supply its own button for that.
    /// </summary>
    private static UIRect Popup(Transform panel, string title, Color face, Color lip, Vector2 size, float ribbonWidth = 400)
    {
        Backdrop(panel);
        var card = Card(panel, "Card", size, new Vector2(0, 10));
        Ribbon(card, title, face, lip, ribbonWidth);
        return card;
    }

    /// <summary>
    /// Draws the icon at 55% of the halo's size, so the default 120 gives a 66 unit icon and leaves
    /// a rim of halo around it. The icon's second colour is the halo's own `Paper`, which lets its
    /// inner details blend into the disc.
    /// </summary>
    private static UIRect IconBadge(Transform parent, HubIcons.Icon icon, Color face, Vector2 at, float size = 120)
    {
        var halo = Decor(UIBuilder.CreateImage("Halo", parent, new Vector2(size), Palette.Paper, ImageShape.Ellipse));
        halo.rectTransform.anchoredPosition = at;
        icon(halo.transform, size * 0.55f, face, Palette.Paper);
        return halo.rectTransform;
    }

    /// <summary>
    /// Serves pop-ups whose text is fixed, which is why it adds no component to the panel. The
    /// corner button and OK both call `hub.CloseSubMenu`; the `_OK` suffix keeps the second name
    /// apart from the plain `Close(id)`.
    /// </summary>
    private static void Notice(MainMenuManager hub, Transform panel, SubMenuNames id, string title, Color face, Color lip, HubIcons.Icon icon, string message)
    {
        var card = Popup(panel, title, face, lip, new Vector2(410, 400));
        CloseButton(card, Close(id), hub.CloseSubMenu);
        IconBadge(card.transform, icon, face, new Vector2(0, 70));
        Text(card.transform, "Message", message, new Vector2(340, 70), new Vector2(0, -40), 22, Palette.InkSoft, bold: true);
        Button(card.transform, Close(id) + "_OK", "OK", new Vector2(220, 74), new Vector2(0, -130), Palette.GreenButton, hub.CloseSubMenu);
    }

    /// <summary>
    /// Lays out two switches, three round links and the quit button, then passes the switches to
    /// `SettingMenuManger`. No saved setting is read here, so the state of the switches has to come
    /// from outside this method.
    /// </summary>
    private static void BuildSettings(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "SETTINGS", Palette.Lavender, Palette.LavenderLip, new Vector2(430, 560));
        CloseButton(card, Close(SubMenuNames.SETTING_MENU), hub.CloseSubMenu);
        var sound = SettingsRow(card.transform, "Sound", HubIcons.Speaker, new Vector2(0, 160), out var soundOff);
        var vibration = SettingsRow(card.transform, "Vibration", HubIcons.Vibration, new Vector2(0, 70), out var vibrationOff);

        (string handler, string label, HubIcons.Icon icon, Action click, Color face)[] links =
        [
            (nameof(MainMenuManager.openPrivacy), "PRIVACY", HubIcons.Shield, hub.openPrivacy, Palette.Slate),
            (nameof(MainMenuManager.openAboutus), "ABOUT", HubIcons.Info, hub.openAboutus, Palette.Lavender),
            (nameof(MainMenuManager.RateUs), "RATE US", HubIcons.Star, hub.RateUs, Palette.Gold),
        ];
        // The link centres fall at x = -120, 0 and 120. A fourth entry would land at 240, beyond
        // the card's half width of 215, so adding one means changing the spacing too.
        for (int i = 0; i < links.Length; i++)
        {
            var l = links[i];
            var holder = UIBuilder.CreateRect(l.handler + "Holder", card.transform, new Vector2(110, 110), new Vector2(-120 + i * 120, -60));
            // The button gets an empty caption because its face carries an icon; the readable
            // label is a separate text lower in the holder.
            var b = Button(holder.transform, l.handler, "", new Vector2(76, 76), new Vector2(0, 12), Palette.WhiteButton, l.click, 20, ImageShape.Ellipse);
            // `Button` returns the inner button, whose parent also holds a child named "Lip".
            // Recolouring it relies on that name and on its `UIImage`: if either is missing, the
            // null-forgiving operators hide the problem from the compiler and building the panel
            // throws.
            b.transform.parent!.Find("Lip")!.GetComponent<UIImage>()!.color = Palette.WhiteLip;
            var ring = Decor(UIBuilder.CreateImage("Ring", b.transform, new Vector2(76), Palette.WhiteLip, ImageShape.Ring));
            ring.ringThickness = 3;
            l.icon(b.transform, 40, l.face, Palette.Surface);
            Text(holder.transform, "Label", l.label, new Vector2(110, 24), new Vector2(0, -44), 16, Palette.InkSoft, bold: true);
        }
        // This click only calls `hub.OpenExitPanel`. Among the pop-ups built here, `hub.QuitGame`
        // is wired in `BuildExit` and `BuildExitPanel`.
        var quit = Button(card.transform, nameof(MainMenuManager.OpenExitPanel), "QUIT GAME", new Vector2(300, 72), new Vector2(0, -196), Palette.SlateButton, hub.OpenExitPanel, 28);
        var power = UIBuilder.CreateRect("PowerIcon", quit.transform, new Vector2(30), new Vector2(-108, 0));
        HubIcons.Power(power.transform, 30, Palette.Surface);

        // Each switch must be handed over with the slash from its own row: `sound` with
        // `soundOff`, `vibration` with `vibrationOff`. Both pairs have the same types, so the
        // compiler won't notice a swap.
        panel.gameObject.AddComponent<SettingMenuManger>(s =>
        {
            s.toggleSound = sound;
            s.toggleVibration = vibration;
            s.SoundToggleImg = soundOff;
            s.vibrateToggleImg = vibrationOff;
        });
    }

    /// <summary>
    /// Returns the switch and passes the slash out through `offMark`, since the settings component
    /// needs both. The label also builds the object names: "Sound" gives "SoundRow" and
    /// "ToggleSound". Rewording a label therefore renames objects as well.
    /// </summary>
    private static UIToggle SettingsRow(Transform card, string label, HubIcons.Icon icon, Vector2 at, out GameObject offMark)
    {
        var row = UIBuilder.CreateRect(label + "Row", card, new Vector2(360, 76), at);
        Decor(UIBuilder.CreateImage("Face", row.transform, new Vector2(360, 76), Palette.Paper, ImageShape.RoundedRectangle, 22));
        var iconRect = UIBuilder.CreateRect("Icon", row.transform, new Vector2(40), new Vector2(-140, 0));
        icon(iconRect.transform, 40, Palette.Ink, Palette.Paper);
        // A slash over the icon while the switch is off.
        var slash = Decor(UIBuilder.CreateImage("OffSlash", iconRect.transform, new Vector2(54, 7), Palette.Coral, ImageShape.RoundedRectangle, 3));
        // At 45 degrees the 54 unit bar spans about 38 units each way (54 / 1.41), so it crosses
        // the 40 unit icon almost from corner to corner.
        slash.transform.localRotation = MathUtil.Euler(0, 0, 45);
        offMark = slash.gameObject;
        // The slash starts hidden, so the row looks switched on until something activates the
        // mark.
        offMark.SetActive(false);
        Text(row.transform, "Label", label, new Vector2(160, 44), new Vector2(-26, 0), 28, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        return Switch(row.transform, "Toggle" + label, new Vector2(112, 0));
    }

    /// <summary>
    /// Everything shown here is fixed once built, so no component is added. The three wide buttons
    /// are created first and decorated afterwards by `LeadIcon`.
    /// </summary>
    private static void BuildAbout(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "ABOUT", Palette.Lavender, Palette.LavenderLip, new Vector2(430, 600));
        CloseButton(card, Close(SubMenuNames.ABOUT_US), hub.CloseSubMenu);
        var badge = Decor(UIBuilder.CreateImage("Badge", card.transform, new Vector2(120), Palette.Paper, ImageShape.Ellipse));
        badge.rectTransform.anchoredPosition = new Vector2(0, 180);
        ReelArt(badge.transform, Vector2.Zero, 0.62f, Palette.Coral);
        Text(card.transform, "Studio", MenuLinks.StudioName, new Vector2(360, 40), new Vector2(0, 96), 30, Palette.Ink, bold: true);
        Text(card.transform, "Version", "Version " + Application.version, new Vector2(360, 28), new Vector2(0, 62), 20, Palette.InkSoft, bold: true);
        Text(card.transform, "Story", "Kordel is made by a small team who love ropes, knots and tidy colours. Thank you for playing!",
            new Vector2(360, 90), new Vector2(0, 4), 20, Palette.InkSoft);
        Button(card.transform, nameof(MainMenuManager.FB), "COMMUNITY", new Vector2(320, 66), new Vector2(0, -86), Palette.LavenderButton, hub.FB, 26);
        Button(card.transform, nameof(MainMenuManager.YoutubeSub), "VIDEOS", new Vector2(320, 66), new Vector2(0, -166), Palette.CoralButton, hub.YoutubeSub, 26);
        Button(card.transform, nameof(MainMenuManager.MoreGames), "MORE GAMES", new Vector2(320, 66), new Vector2(0, -246), Palette.GreenButton, hub.MoreGames, 26);
        // These calls find the buttons by handler name, so they must follow the matching `Button`
        // calls and use the same `nameof`.
        LeadIcon(card, nameof(MainMenuManager.FB), HubIcons.People);
        LeadIcon(card, nameof(MainMenuManager.YoutubeSub), HubIcons.Play);
        LeadIcon(card, nameof(MainMenuManager.MoreGames), HubIcons.Games);
    }

    // An icon at the left end of a wide button, its label nudged right to make room.
    private static void LeadIcon(UIRect card, string handler, HubIcons.Icon icon)
    {
        // A button named after its handler sits inside a frame with the same name plus "Frame",
        // for example "FBFrame" and then "FB". A name without a matching button ends in an
        // exception here, not in a missing icon.
        var button = card.transform.Find(handler + "Frame")!.Find(handler)!;
        var label = button.GetComponentInChildren<UIText>()!;
        // The left inset of 60 matches the icon placed below. On a 320 wide button, an icon 34
        // wide centred at -116 covers roughly 27 to 61 units from the left edge. Moving or
        // enlarging the icon means adjusting this inset.
        label.rectTransform.Stretch(60, 20, 0, 0);
        var holder = UIBuilder.CreateRect("LeadIcon", button, new Vector2(34), new Vector2(-116, 0));
        // The icon's second colour is read back from the button's own image, so it follows
        // whichever swatch the button was made with.
        icon(holder.transform, 34, Palette.Surface, button.GetComponent<UIImage>()!.color);
    }

    /// <summary>
    /// "RANK 1" and the zeros in the rows are only starting texts. `ProfilePanel` receives the four
    /// text objects, so anything that shows real values has to go through those references.
    /// </summary>
    private static void BuildProfile(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "PROFILE", Palette.Coral, Palette.CoralLip, new Vector2(430, 560));
        CloseButton(card, Close(SubMenuNames.PROFILE_POPUP), hub.CloseSubMenu);
        var avatar = Decor(UIBuilder.CreateImage("Avatar", card.transform, new Vector2(124), Palette.Lavender, ImageShape.Ellipse));
        avatar.rectTransform.anchoredPosition = new Vector2(0, 168);
        HubIcons.Person(avatar.transform, 78, Palette.Surface);
        Text(card.transform, "Name", "PLAYER", new Vector2(300, 40), new Vector2(0, 80), 32, Palette.Ink, bold: true);
        // The corner radius of 19 is half the height of 38, which makes the ends fully round.
        // Change the two together to keep the pill shape.
        var rankPill = Decor(UIBuilder.CreateImage("RankPill", card.transform, new Vector2(150, 38), Palette.Gold, ImageShape.RoundedRectangle, 19));
        rankPill.rectTransform.anchoredPosition = new Vector2(0, 40);
        var rank = Text(rankPill.transform, "rank", "RANK 1", new Vector2(140, 34), Vector2.Zero, 20, Palette.Surface, bold: true);
        var levels = StatRow(card.transform, "Levels solved", HubIcons.Spool, Palette.Coral, new Vector2(0, -24));
        var coins = StatRow(card.transform, "Coins", null, Palette.Gold, new Vector2(0, -94));
        var cash = StatRow(card.transform, "Cash", HubIcons.Banknote, Palette.Green, new Vector2(0, -164));
        var leaders = Button(card.transform, nameof(MainMenuManager.ShowLeaderBoard), "", new Vector2(64, 64), new Vector2(160, 168), Palette.WhiteButton, hub.ShowLeaderBoard, 20, ImageShape.Ellipse);
        HubIcons.Trophy(leaders.transform, 36, Palette.Gold, Palette.Surface);
        panel.gameObject.AddComponent<ProfilePanel>(p =>
        {
            p.rank = rank;
            p.levels = levels;
            p.coins = coins;
            p.cash = cash;
        });
    }

    /// <summary>
    /// Returns only the value text, the one part of the row a caller needs to change later. Spaces
    /// are removed from the label for the object name, so "Levels solved" becomes
    /// "LevelssolvedRow".
    /// </summary>
    private static UIText StatRow(Transform card, string label, HubIcons.Icon? icon, Color tint, Vector2 at)
    {
        var row = UIBuilder.CreateRect(label.Replace(" ", "") + "Row", card, new Vector2(360, 60), at);
        Decor(UIBuilder.CreateImage("Face", row.transform, new Vector2(360, 60), Palette.Paper, ImageShape.RoundedRectangle, 18));
        // A null icon means the row shows the coin drawing, which isn't a `HubIcons.Icon`. In that
        // case `tint` has no effect.
        if (icon is null) Coin(row.transform, "Coin", 36, new Vector2(-146, 0));
        else
        {
            var holder = UIBuilder.CreateRect("Icon", row.transform, new Vector2(36), new Vector2(-146, 0));
            icon(holder.transform, 36, tint, Palette.Paper);
        }
        Text(row.transform, "Label", label, new Vector2(180, 36), new Vector2(-30, 0), 22, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        return Text(row.transform, "Value", "0", new Vector2(120, 36), new Vector2(110, 0), 24, Palette.Ink, bold: true, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Both amounts start at "0" and are handed to `OutOfCashMenu`; nothing here works out what the
    /// player is short of.
    /// </summary>
    private static void BuildOutOfCash(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "NOT ENOUGH COINS", Palette.Coral, Palette.CoralLip, new Vector2(430, 470));
        CloseButton(card, Close(SubMenuNames.OUT_OF_CASH), hub.CloseSubMenu);
        var coin = Coin(card.transform, "Coin", 100, new Vector2(0, 110));
        // The minus badge is a child of the coin, so its offset is measured from the coin and it
        // follows if the coin is moved.
        var minus = Decor(UIBuilder.CreateImage("Minus", coin.transform, new Vector2(40), Palette.Coral, ImageShape.Ellipse));
        minus.rectTransform.anchoredPosition = new Vector2(38, -34);
        Decor(UIBuilder.CreateImage("Bar", minus.transform, new Vector2(20, 6), Palette.Surface, ImageShape.RoundedRectangle, 3));
        Text(card.transform, "NeedLabel", "You still need", new Vector2(300, 30), new Vector2(0, 30), 22, Palette.InkSoft, bold: true);
        var required = Text(card.transform, "requiredCoins", "0", new Vector2(300, 54), new Vector2(0, -8), 44, Palette.Coral, bold: true);
        var haveRow = UIBuilder.CreateRect("HaveRow", card.transform, new Vector2(300, 34), new Vector2(0, -56));
        // The label is right-aligned and the number left-aligned so that they meet. The label box
        // ends at x = 35 (-50 + 85) and the number box starts at 42 (102 - 60), so the gap stays
        // at 7 units however many digits are shown.
        Text(haveRow.transform, "HaveLabel", "Your coins:", new Vector2(170, 34), new Vector2(-50, 0), 22, Palette.InkSoft, bold: true, TextAnchor.MiddleRight);
        var total = Text(haveRow.transform, "totalCoins", "0", new Vector2(120, 34), new Vector2(102, 0), 24, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        VideoButton(card.transform, nameof(MainMenuManager.AdGold) + "_OutOfCash", "FREE COINS", new Vector2(0, -150), hub.AdGold);
        panel.gameObject.AddComponent<OutOfCashMenu>(o =>
        {
            o.requiredCoins = required;
            o.totalCoins = total;
        });
    }

    /// <summary>
    /// This panel has no button and doesn't receive `hub`, so the player can't dismiss it from
    /// here. Whatever opens it must also close it.
    /// </summary>
    private static void BuildLoading(Transform panel)
    {
        Backdrop(panel);
        var card = Card(panel, "Card", new Vector2(320, 240), Vector2.Zero);
        var spinner = UIBuilder.CreateRect("Spinner", card.transform, new Vector2(80), new Vector2(0, 30));
        HubIcons.Spinner(spinner.transform, 80, Palette.Coral);
        // The rotation sits on the "Spinner" child alone, so the card and the message stay still.
        spinner.gameObject.AddComponent<RotateGO>(r => r.speed = -240f);
        Text(card.transform, "Message", "LOADING…", new Vector2(260, 40), new Vector2(0, -60), 28, Palette.Ink, bold: true);
    }

    /// <summary>
    /// There is no corner close button: the only control on the card pays the reward and then
    /// closes, so a player can't dismiss the pop-up here without collecting.
    /// </summary>
    private static void BuildCongrats(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "CONGRATULATIONS!", Palette.Green, Palette.GreenLip, new Vector2(430, 450));
        // The coins land at (-66, 100), (0, 116) and (66, 100), forming a low arch. Being 84 wide
        // and 66 apart, neighbours overlap by 18 units.
        for (int i = 0; i < 3; i++) Coin(card.transform, "Coin" + (i + 1), 84, new Vector2((i - 1) * 66, 100 + (i == 1 ? 16 : 0)));
        Text(card.transform, "Message", "You earned", new Vector2(300, 30), new Vector2(0, 20), 22, Palette.InkSoft, bold: true);
        var amount = Text(card.transform, "requiredCoins", "0", new Vector2(300, 60), new Vector2(0, -24), 50, Palette.GoldDark, bold: true);
        // The component is kept in a local because the button's click handler below calls it, so
        // it has to be created before the button.
        var popup = panel.gameObject.AddComponent<CongratsPopup>(c => c.requiredCoins = amount);
        Button(card.transform, nameof(CongratsPopup.giveReward), "GREAT!", new Vector2(280, 80), new Vector2(0, -130), Palette.GreenButton, () =>
        {
            // The reward comes before closing. If `giveReward` throws, `CloseSubMenu` isn't
            // reached.
            popup.giveReward();
            hub.CloseSubMenu();
        });
    }

    /// <summary>
    /// Works like the congratulations pop-up, with "CLAIM" as the only way out. The "2" and "50"
    /// are starting texts; `LevelUpMenuManager` is given both text objects and also supplies the
    /// `giveReward` that the button calls.
    /// </summary>
    private static void BuildLevelUp(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "RANK UP!", Palette.Lavender, Palette.LavenderLip, new Vector2(430, 470));
        var badge = Decor(UIBuilder.CreateImage("Badge", card.transform, new Vector2(130), Palette.Gold, ImageShape.Ellipse));
        badge.rectTransform.anchoredPosition = new Vector2(0, 96);
        var ring = Decor(UIBuilder.CreateImage("Ring", badge.transform, new Vector2(112), Palette.GoldDark, ImageShape.Ring));
        ring.ringThickness = 5;
        var rank = Text(badge.transform, "rankText", "2", new Vector2(100, 70), new Vector2(0, -2), 58, Palette.Surface, bold: true);
        rank.effect = TextEffect.Shadow;
        rank.effectColor = new Color(0, 0, 0, 0.2f);
        rank.effectDistance = new Vector2(0, 3);
        Text(card.transform, "Message", "You reached a new rank!", new Vector2(340, 34), new Vector2(0, -4), 24, Palette.InkSoft, bold: true);
        var rewardRow = UIBuilder.CreateRect("RewardRow", card.transform, new Vector2(200, 50), new Vector2(0, -58));
        Coin(rewardRow.transform, "Coin", 44, new Vector2(-40, 0));
        var amount = Text(rewardRow.transform, "requiredCoins", "50", new Vector2(110, 50), new Vector2(47, 0), 38, Palette.GoldDark, bold: true, TextAnchor.MiddleLeft);
        var manager = panel.gameObject.AddComponent<LevelUpMenuManager>(l =>
        {
            l.requiredCoins = amount;
            l.rankText = rank;
        });
        Button(card.transform, nameof(LevelUpMenuManager.giveReward), "CLAIM", new Vector2(280, 80), new Vector2(0, -150), Palette.GreenButton, () =>
        {
            manager.giveReward();
            hub.CloseSubMenu();
        });
    }

    /// <summary>
    /// The table fixes the wording, icon and displayed reward of each task. `DailyTaskPanel` gets
    /// only the bars and counts, matched by index, and is told neither the wording nor the reward.
    /// When reordering or editing the table, check that the component's idea of each index still
    /// agrees.
    /// </summary>
    private static void BuildDailyTask(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "DAILY TASKS", Palette.Green, Palette.GreenLip, new Vector2(440, 540));
        CloseButton(card, Close(SubMenuNames.DAILY_TASK), hub.CloseSubMenu);
        (string text, HubIcons.Icon? icon, Color tint, int reward)[] tasks =
        [
            ("Solve 3 levels", HubIcons.Spool, Palette.Coral, 150),
            ("Hold 2,000 coins", null, Palette.Gold, 200),
            ("Reach rank 5", HubIcons.Trophy, Palette.Lavender, 300),
        ];
        // Both arrays take their length from the table and the loop fills every slot, so index `i`
        // means the same task in `tasks`, `bars` and `counts`.
        var bars = new UIImage?[tasks.Length];
        var counts = new UIText?[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            var t = tasks[i];
            // Rows are centred at y = 150, 32 and -86; at 104 high that leaves gaps of 14. A
            // fourth would sit at -204 and cover the note at -218, so the card would need a new
            // layout.
            var row = UIBuilder.CreateRect("Task" + (i + 1), card.transform, new Vector2(380, 104), new Vector2(0, 150 - i * 118));
            Decor(UIBuilder.CreateImage("Face", row.transform, new Vector2(380, 104), Palette.Paper, ImageShape.RoundedRectangle, 22));
            var disc = Decor(UIBuilder.CreateImage("Disc", row.transform, new Vector2(64), Palette.Surface, ImageShape.Ellipse));
            disc.rectTransform.anchoredPosition = new Vector2(-148, 0);
            if (t.icon is null) Coin(disc.transform, "Coin", 40, Vector2.Zero);
            else t.icon(disc.transform, 38, t.tint, Palette.Surface);
            Text(row.transform, "Task", t.text, new Vector2(200, 30), new Vector2(-12, 22), 21, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            var track = Decor(UIBuilder.CreateImage("Track", row.transform, new Vector2(200, 16), Palette.WhiteLip, ImageShape.RoundedRectangle, 8));
            track.rectTransform.anchoredPosition = new Vector2(-12, -12);
            var fill = Decor(UIBuilder.CreateImage("Fill", track.transform, new Vector2(200, 16), t.tint, ImageShape.RoundedRectangle, 8));
            // The bar is built at the full 200 units and revealed by `fillAmount`, not resized. A
            // value of 0.5 shows 100 units, and 0 leaves only the track visible.
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            bars[i] = fill;
            counts[i] = Text(row.transform, "Count", "0/0", new Vector2(200, 22), new Vector2(-12, -34), 16, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
            var reward = UIBuilder.CreateRect("Reward", row.transform, new Vector2(80, 40), new Vector2(136, 0));
            Coin(reward.transform, "Coin", 30, new Vector2(-26, 0));
            // The number is written without thousands separators, so a reward of 1500 would read
            // "1500", unlike the hand-written "2,000" in the task text.
            Text(reward.transform, "Amount", t.reward.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(60, 30), new Vector2(30, 0), 20, Palette.GoldDark, bold: true, TextAnchor.MiddleLeft);
        }
        Text(card.transform, "Note", "New tasks every day", new Vector2(360, 30), new Vector2(0, -218), 18, Palette.InkSoft, bold: true);
        panel.gameObject.AddComponent<DailyTaskPanel>(d =>
        {
            d.bars = bars;
            d.counts = counts;
        });
    }

    /// <summary>
    /// "NO" takes the place of a corner close button, so it carries the plain
    /// `Close(SubMenuNames.EXIT)` name. "YES" calls `hub.QuitGame` directly, with no further
    /// question from this pop-up.
    /// </summary>
    private static void BuildExit(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "QUIT GAME?", Palette.Coral, Palette.CoralLip, new Vector2(410, 400));
        IconBadge(card.transform, HubIcons.Power, Palette.Coral, new Vector2(0, 74), 110);
        Text(card.transform, "Message", "Are you sure you want to leave?", new Vector2(340, 60), new Vector2(0, -24), 24, Palette.InkSoft, bold: true);
        Button(card.transform, nameof(MainMenuManager.QuitGame), "YES", new Vector2(160, 74), new Vector2(-92, -124), Palette.CoralButton, hub.QuitGame);
        Button(card.transform, Close(SubMenuNames.EXIT), "NO", new Vector2(160, 74), new Vector2(92, -124), Palette.GreenButton, hub.CloseSubMenu);
    }

    private static void BuildPrivacy(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "PRIVACY", Palette.Slate, Palette.SlateLip, new Vector2(440, 600));
        // Closing goes through `OnClickClosePrivacyPolicy`, not the `CloseSubMenu` used by the
        // other corner buttons. Keep that difference when tidying up.
        CloseButton(card, nameof(MainMenuManager.OnClickClosePrivacyPolicy), hub.OnClickClosePrivacyPolicy);
        IconBadge(card.transform, HubIcons.Shield, Palette.Slate, new Vector2(0, 196), 96);
        // The text is a statement to the player about what the game stores and sends, so it has to
        // be revised whenever that behaviour changes. Its box ends at y = -128, and the button
        // below begins at -143, which leaves little room to extend it.
        var text = Text(card.transform, "Policy",
            "Kordel keeps your progress, coins and settings on this computer only. The game collects no personal data " +
            "and shares nothing with anyone. Links open in your browser, and only when you tap them. " +
            "You can delete your progress at any time by removing the game's data folder.",
            new Vector2(370, 260), new Vector2(0, 2), 21, Palette.Ink, alignment: TextAnchor.UpperLeft);
        text.lineSpacing = 1.1f;
        text.bestFit = true;
        Button(card.transform, nameof(MainMenuManager.OpenPrivacyPage), "READ ONLINE", new Vector2(300, 70), new Vector2(0, -178), Palette.SlateButton, hub.OpenPrivacyPage, 26);
    }

    private static void BuildGoldToCash(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "EXCHANGE", Palette.Gold, Palette.GoldDark, new Vector2(430, 480), 320);
        CloseButton(card, Close(SubMenuNames.GOLD_TO_CASH), hub.CloseSubMenu);
        Coin(card.transform, "Coin", 92, new Vector2(-100, 120));
        var arrow = Decor(UIBuilder.CreateImage("Arrow", card.transform, new Vector2(34, 28), Palette.InkSoft, ImageShape.Triangle));
        arrow.rectTransform.anchoredPosition = new Vector2(0, 120);
        // The quarter turn makes the triangle an arrow pointing along the row, from the coin on
        // the left to the banknote on the right.
        arrow.transform.localRotation = MathUtil.Euler(0, 0, -90);
        var note = UIBuilder.CreateRect("Cash", card.transform, new Vector2(100), new Vector2(100, 120));
        HubIcons.Banknote(note.transform, 100, Palette.Green);
        // The text is made once, when the panel is built: an `amounttoconvert` of 100 gives "Trade
        // 100 coins for 200 cash". A later change to that field doesn't alter it. The factor 2 is
        // written out here, so it has to agree with what `hub.GoldtoCash` pays.
        Text(card.transform, "Rate", $"Trade {hub.amounttoconvert} coins for {2 * hub.amounttoconvert} cash", new Vector2(360, 40), new Vector2(0, 36), 24, Palette.Ink, bold: true);
        var coins = StatRow(card.transform, "Coins", null, Palette.Gold, new Vector2(0, -26));
        var cash = StatRow(card.transform, "Cash", HubIcons.Banknote, Palette.Green, new Vector2(0, -92));
        Button(card.transform, nameof(MainMenuManager.GoldtoCash), "CONVERT", new Vector2(300, 78), new Vector2(0, -178), Palette.GreenButton, hub.GoldtoCash);
        // `CashReadout` receives the two balances only, not the rate line. The convert button
        // doesn't close the pop-up itself, so the balances can still be in view after a trade.
        panel.gameObject.AddComponent<CashReadout>(c =>
        {
            c.coins = coins;
            c.cash = cash;
        });
    }

    /// <summary>
    /// Offers a promo tile above the choice to quit or stay. The tile is assembled by hand instead
    /// of with `Button`, because its face is a picture frame.
    /// </summary>
    private static void BuildExitPanel(MainMenuManager hub, Transform panel)
    {
        var card = Popup(panel, "LEAVING SO SOON?", Palette.Slate, Palette.SlateLip, new Vector2(440, 480));
        CloseButton(card, Close(SubMenuNames.EXIT_PANEL), hub.CloseSubMenu);
        Text(card.transform, "Message", "Before you go, try another game of ours:", new Vector2(360, 56), new Vector2(0, 150), 21, Palette.InkSoft, bold: true);
        var promo = UIBuilder.CreateRect("PromoButton", card.transform, new Vector2(370, 130), new Vector2(0, 54));
        // This image is both the tile's background and the button's `targetGraphic`, so it must
        // exist before the button is added.
        var hit = promo.gameObject.AddComponent<UIImage>(i =>
        {
            i.color = Palette.Paper;
            i.shape = ImageShape.RoundedRectangle;
            i.cornerRadius = 22;
        });
        // At 350 by 110 inside a 370 by 130 tile, the banner leaves an even margin of 10 units.
        var frame = UIBuilder.CreateRect("Banner", promo.transform, new Vector2(350, 110)).gameObject.AddComponent<PictureFrame>();
        var button = promo.gameObject.AddComponent<UIButton>(b => b.targetGraphic = hit);
        // No click action is attached here. `PromoButton` is given the button and the frame, so it
        // comes last, once both exist.
        promo.gameObject.AddComponent<PromoButton>(p =>
        {
            p.button = button;
            p.myIconImage = frame;
            p.RectangleIcon = true;
        });
        // The suffixes on these two names set them apart from the quit button in `BuildExit` and
        // from this card's own corner close button, which use the same base names.
        Button(card.transform, nameof(MainMenuManager.QuitGame) + "_ExitPanel", "QUIT", new Vector2(300, 74), new Vector2(0, -68), Palette.CoralButton, hub.QuitGame);
        Button(card.transform, Close(SubMenuNames.EXIT_PANEL) + "_Stay", "KEEP PLAYING", new Vector2(300, 74), new Vector2(0, -162), Palette.GreenButton, hub.CloseSubMenu);
    }
}
