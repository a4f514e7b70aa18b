/*
 * Builds the screen for choosing a place, with the strip of levels under it, and defines the
 * behaviours that keep its display current. BuildEnvironmentSelection lays out the cards and then
 * calls BuildLevelList; taps go to EnviornmentSelectionMenu and LevelSelectionMenuManager, while
 * the lock and level controllers are handed the objects they work on. ModeLine reads the current
 * mode when it is enabled. The other behaviours look at the player record or the built objects
 * again in LateUpdate, so they need no notice when something changes.
 */
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.PlayerData;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Menu.Driving;

public static partial class DrivingMenuScreens
{
    /// <summary>
    /// The grid has room for four. A fifth card would get x -124 and y -552, the spot of card 3,
    /// and ids above 4 have no scene in DrivingFields and fall back to the farm picture.
    /// </summary>
    public const int EnvironmentCount = 4;

    private static GameObject BuildEnvironmentSelection(Transform parent, MainMenuManager hub)
    {
        var screen = Screen(parent, "EnvironmentSelection", "CHOOSE A PLACE", hub, cash: false, out _);
        // Added before the cards because each card's click handler captures it.
        var menu = screen.gameObject.AddComponent<EnviornmentSelectionMenu>(m => m.menuManger = hub);
        var modeLine = Text(screen.transform, "ModeLine", "", new Vector2(420, 30), Vector2.Zero, 20, Palette.InkSoft, bold: true);
        // Anchored to the middle of the top edge, so negative y measures downwards; the cards and
        // the level strip are placed the same way.
        UIBuilder.Place(modeLine.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -180));
        screen.gameObject.AddComponent<ModeLine>(m => m.text = modeLine);

        for (int id = 1; id <= EnvironmentCount; id++)
        {
            // Odd ids go left and even ids right, with 1 and 2 in the upper row: id 3 lands at
            // (-124, -552).
            float x = id % 2 == 1 ? -124 : 124;
            float y = id <= 2 ? -316 : -552;
            EnvironmentCard(screen.transform, id, new Vector2(x, y), menu);
        }

        BuildLevelList(screen, hub);
        return screen.gameObject;
    }

    /// <summary>
    /// Children are created from back to front: ring, button with picture, name and DRIVE pill,
    /// then the lock overlay on top.
    /// </summary>
    private static void EnvironmentCard(Transform screen, int id, Vector2 at, EnviornmentSelectionMenu menu)
    {
        var holder = UIBuilder.CreateRect("Environment" + id, screen, new Vector2(236, 220));
        UIBuilder.Place(holder, new Vector2(0.5f, 1), at);
        // The ring of the place the current mode drives in.
        var mark = Decor(UIBuilder.CreateImage("CurrentMark", holder.transform, new Vector2(252, 236), Palette.Gold, ImageShape.RoundedRectangle, 30));
        // The ring is 16 larger than the card both ways, so 8 would show on each side; moved down
        // by 2, it shows 6 above and 10 below.
        mark.rectTransform.anchoredPosition = new Vector2(0, -2);
        int env = id;
        var button = Button(holder.transform, TapName.Of(nameof(EnviornmentSelectionMenu.SelectEnviornMent), id), "", new Vector2(236, 220), Vector2.Zero,
            Palette.WhiteButton, () => menu.SelectEnviornMent(env));
        // The colour passed last is the one the bake uses as its background, so the slot and its
        // picture match.
        Picture(button.transform, "Picture", () => DrivingMenuArt.EnvironmentPicture(env), new Vector2(212, 132), new Vector2(0, 30), DrivingMenuArt.Sky(id));
        Text(button.transform, "EnvironmentName", EnvironmentName(id), new Vector2(200, 34), new Vector2(0, -60), 26, Palette.Ink, bold: true);
        var play = Decor(UIBuilder.CreateImage("Open", button.transform, new Vector2(104, 32), Palette.Green, ImageShape.RoundedRectangle, 16));
        play.rectTransform.anchoredPosition = new Vector2(0, -90);
        Text(play.transform, "Label", "DRIVE", new Vector2(100, 28), Vector2.Zero, 18, Palette.Surface, bold: true);

        // The padlock, veil and price hang under this one object, so a single switch shows or
        // hides them. The price pill sits at y -90 like the DRIVE pill and is larger, so it covers
        // that label while the overlay is on.
        var overlay = UIBuilder.CreateRect("lockOverLay", button.transform, new Vector2(236, 220));
        var veil = Decor(UIBuilder.CreateImage("Veil", overlay.transform, new Vector2(220, 140), Palette.Slate.WithAlpha(0.55f), ImageShape.RoundedRectangle, 12));
        veil.rectTransform.anchoredPosition = new Vector2(0, 30);
        Badge(overlay.transform, "Lock", HubIcons.Padlock, Palette.Coral, 62, new Vector2(0, 36));
        var price = Decor(UIBuilder.CreateImage("PricePill", overlay.transform, new Vector2(150, 36), Palette.Gold, ImageShape.RoundedRectangle, 18));
        price.rectTransform.anchoredPosition = new Vector2(0, -90);
        Coin(price.transform, "Coin", 26, new Vector2(-54, 0));
        var priceText = Text(price.transform, "priceText", "0", new Vector2(100, 30), new Vector2(12, 0), 20, Palette.Surface, bold: true);

        holder.gameObject.AddComponent<EnvironmentLockController>(c =>
        {
            c.EnvironmentId = id;
            c.lockOverLay = overlay.gameObject;
            c.priceText = priceText;
        });
        // Sits on the holder rather than on the mark, so switching the mark off does not switch
        // off the behaviour that has to bring it back.
        holder.gameObject.AddComponent<CurrentEnvironmentMark>(m =>
        {
            m.environmentId = id;
            m.mark = mark.gameObject;
        });
    }

    private static void BuildLevelList(UIRect screen, MainMenuManager hub)
    {
        var header = UIBuilder.CreateRect("LevelsHeader", screen.transform, new Vector2(480, 40));
        UIBuilder.Place(header, new Vector2(0.5f, 1), new Vector2(0, -694));
        Text(header.transform, "Label", "LEVELS", new Vector2(200, 40), new Vector2(-140, 0), 28, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        var open = Text(header.transform, "OpenCount", "", new Vector2(220, 32), new Vector2(130, 0), 19, Palette.InkSoft, bold: true, TextAnchor.MiddleRight);

        var shelf = Decor(UIBuilder.CreateImage("Shelf", screen.transform, new Vector2(510, 134), Palette.Surface.WithAlpha(0.7f), ImageShape.RoundedRectangle, 26));
        // The shelf and the scroll view share this position; the shelf is created first so that
        // the cells are drawn over it.
        UIBuilder.Place(shelf.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -784));
        var view = UIBuilder.CreateHorizontalScrollView("LevelScroll", screen.transform, new Vector2(500, 126), new Vector2(92, 106), 12, out var content);
        UIBuilder.Place(view.GetComponent<UIRect>()!, new Vector2(0.5f, 1), new Vector2(0, -784));

        // Must exist before the cells, whose clicks call it.
        var list = screen.gameObject.AddComponent<LevelSelectionMenuManager>(l =>
        {
            l.menuManger = hub;
            l.ScroolViewContant = view;
        });
        // Cells are added in level order, so level n is at index n - 1 of levelsList.
        for (int level = 1; level <= MConstants.MAX_LEVELS; level++)
            list.levelsList.Add(LevelCell(content.transform, level, list));
        screen.gameObject.AddComponent<OpenLevelsLine>(o => o.text = open);
    }

    /// <summary>
    /// Stacks four alternative faces in the same spot with the number on top. All four go to
    /// LevelUIController, and LevelNumberInk reads which of them are active to colour the number.
    /// </summary>
    private static LevelUIController LevelCell(Transform content, int level, LevelSelectionMenuManager list)
    {
        var size = new Vector2(92, 106);
        // The cell's own image is clear: it is the button's target graphic, and it stays in place
        // when the visible part under "Look" is switched off.
        var cell = UIBuilder.CreateImage(TapName.Of(nameof(LevelSelectionMenuManager.onLevelClick), level), content, size, Color.clear);
        var button = cell.gameObject.AddComponent<UIButton>(b => b.targetGraphic = cell);
        // Everything drawn hangs under one object, switched off while the cell is scrolled out of view.
        var look = UIBuilder.CreateRect("Look", cell.transform, size);

        // Builds one face from two plates of equal size: the lip 4 down and the face 2 up, which
        // leaves a 6 unit edge of lip showing at the bottom.
        GameObject Face(string name, Color face, Color lip)
        {
            var root = UIBuilder.CreateRect(name, look.transform, size);
            var under = Decor(UIBuilder.CreateImage("Lip", root.transform, new Vector2(84, 92), lip, ImageShape.RoundedRectangle, 22));
            under.rectTransform.anchoredPosition = new Vector2(0, -4);
            var top = Decor(UIBuilder.CreateImage("Face", root.transform, new Vector2(84, 92), face, ImageShape.RoundedRectangle, 22));
            top.rectTransform.anchoredPosition = new Vector2(0, 2);
            return root.gameObject;
        }

        var open = Face("levelButton", Palette.Surface, Palette.WhiteLip);
        var current = Face("currentImage", Palette.Gold, Palette.GoldDark);
        var star = UIBuilder.CreateRect("Star", current.transform, new Vector2(26), new Vector2(0, -30));
        HubIcons.Star(star.transform, 26, Palette.Surface, Palette.Gold);
        var free = Face("freeLockedImage", Palette.Green, Palette.GreenLip);
        var play = UIBuilder.CreateRect("Video", free.transform, new Vector2(28), new Vector2(0, -30));
        HubIcons.Play(play.transform, 28, Palette.Surface, Palette.Green);
        var locked = Face("lockImage", Color.FromRgba32(0xDD, 0xD5, 0xCB), Color.FromRgba32(0xC2, 0xB8, 0xAC));
        var pad = UIBuilder.CreateRect("Padlock", locked.transform, new Vector2(26), new Vector2(0, -30));
        HubIcons.Padlock(pad.transform, 26, Palette.InkSoft, Color.FromRgba32(0xDD, 0xD5, 0xCB));

        var number = Text(look.transform, "levelNoText", level.ToString(CultureInfo.InvariantCulture), new Vector2(80, 44), new Vector2(0, 12), 34, Palette.Ink, bold: true);
        var ui = cell.gameObject.AddComponent<LevelUIController>(c =>
        {
            c.levelID = level;
            c.levelNoText = number;
            c.currentImage = current;
            c.freeLockedImage = free;
            c.lockImage = locked;
            c.levelButton = open;
        });
        cell.gameObject.AddComponent<LevelNumberInk>(n =>
        {
            n.controller = ui;
            n.text = number;
        });
        // Bound only now because the handler passes the cell's controller, not its level number,
        // and the controller has just been created.
        button.onClick.AddListener(() => list.onLevelClick(ui));
        cell.gameObject.AddComponent<DrawnWhileInView>(d =>
        {
            d.look = look.gameObject;
            // Takes the content's parent as the visible window, so the content must sit directly
            // under the rectangle that bounds the scrolled area.
            d.viewport = content.transform.parent!.GetComponent<UIRect>();
        });
        return ui;
    }
}

/// <summary>Names the mode being played over the environment screen.</summary>
public class ModeLine : Behaviour
{
    public UIText? text;

    /// <summary>
    /// Runs only on enabling, so a change of mode while the screen is up appears the next time it
    /// is shown.
    /// </summary>
    protected override void OnEnable()
    {
        if (text == null) return;
        // Modes count from 0 and the menu's ids from 1, so MODERN, 0, asks for the text of id 1.
        int id = (int)MConstants.CurrentGameMode + 1;
        text.text = DrivingMenuScreens.ModeText(id).title + "  ·  pick a place or a level";
    }
}

/// <summary>The count of open levels of the current mode, kept up to date while shown.</summary>
public class OpenLevelsLine : Behaviour
{
    public UIText? text;

    protected override void LateUpdate()
    {
        // Without a record the last text stays as it was.
        var record = PlayerDataController.Instance?.playerData;
        if (text == null || record == null) return;
        var mode = MConstants.CurrentGameMode;
        // The stored number is capped at MAX_LEVELS, so one beyond the last level reads as all
        // open. A mode without a level list shows an empty line.
        text.text = DrivingModes.HasLevels(mode)
            ? Math.Min(DrivingModes.LastUnlocked(record, mode), MConstants.MAX_LEVELS).ToString(CultureInfo.InvariantCulture) + " / " + MConstants.MAX_LEVELS.ToString(CultureInfo.InvariantCulture) + " OPEN"
            : "";
    }
}

/// <summary>A level number reads white on the coloured faces and soft on the locked one.</summary>
public class LevelNumberInk : Behaviour
{
    public LevelUIController? controller;
    public UIText? text;

    protected override void LateUpdate()
    {
        if (controller == null || text == null) return;
        // The pattern is also false for a missing face, so unset references need no check of their
        // own.
        bool onColour = controller.currentImage is { activeSelf: true } || controller.freeLockedImage is { activeSelf: true };
        bool locked = controller.lockImage is { activeSelf: true };
        // A coloured face wins over the locked one if both are active; with none of the three
        // active the number takes the dark ink.
        text.color = onColour ? GameUI.GameSceneUi.Palette.Surface : locked ? GameUI.GameSceneUi.Palette.InkSoft : GameUI.GameSceneUi.Palette.Ink;
    }
}

/// <summary>Rings the environment the record has as current.</summary>
public class CurrentEnvironmentMark : Behaviour
{
    public int environmentId;
    public GameObject? mark;

    protected override void LateUpdate()
    {
        var record = PlayerDataController.Instance?.playerData;
        // With no record loaded no card is ringed.
        bool on = record != null && record.CurrentEnvironment == environmentId;
        // SetActive is called only when the state differs, not on each frame.
        if (mark != null && mark.activeSelf != on) mark.SetActive(on);
    }
}

/// <summary>Draws a scrolled item only while it overlaps its viewport: fifty level cells cost what five do.</summary>
public class DrawnWhileInView : Behaviour
{
    /// <summary>
    /// Must be a child and not the object carrying this behaviour, which has to keep running to
    /// switch the look on again.
    /// </summary>
    public GameObject? look;
    public UIRect? viewport;

    protected override void LateUpdate()
    {
        // Needs a UIRect on its own object; without one, or with a field unset, the look is left
        // as it is.
        if (look == null || viewport == null || GetComponent<UIRect>() is not { } self) return;
        var a = self.ScreenRect;
        var v = viewport.ScreenRect;
        // Two rectangles overlap when each starts before the other ends, on both axes. The
        // comparisons are strict, so touching edges count as out of view: a cell starting at x 500
        // is hidden in a viewport ending at 500.
        bool visible = a.xMax > v.xMin && a.xMin < v.xMax && a.yMax > v.yMin && a.yMin < v.yMax;
        if (look.activeSelf != visible) look.SetActive(visible);
    }
}
