using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.GameUI;

public static partial class GameSceneUi
{
    /// <summary>
    /// The player's helpers on the interface: undo, hint and show-me along the bottom of the play
    /// overlay, the move counter under the level, the hint's ring and arrow over the board with
    /// its message, the reels' key labels, and moves, par, best and stars on the win panel.
    /// </summary>
    public static void BuildAssist(UIManager ui, PlayAssist assist)
    {
        var overlay = ui._Gameplay != null && ui._Gameplay.Content != null ? ui._Gameplay.Content.transform : null;
        if (overlay == null) return;

        var layer = UIBuilder.CreateStretched("AssistLayer", overlay).transform;
        layer.SetSiblingIndex(0);

        var ring = Decor(UIBuilder.CreateImage("HintFrom", layer, new Vector2(130, 130), Palette.Green, ImageShape.Ring));
        ring.ringThickness = 10f;
        Tween.Scale(ring.gameObject, 1.15f, 0.5f).SetEase(Ease.InOutSine).SetPingPong();
        var arrow = UIBuilder.CreateRect("HintTo", layer, new Vector2(64, 64));
        var arrowHead = Decor(UIBuilder.CreateImage("Head", arrow.transform, new Vector2(48, 40), Palette.Green, ImageShape.Triangle));
        arrowHead.outlineColor = Palette.Surface;
        arrowHead.outlineWidth = 4f;
        arrowHead.transform.localRotation = MathUtil.Euler(0, 0, 180);
        Tween.Scale(arrow.gameObject, 1.2f, 0.5f).SetEase(Ease.InOutSine).SetPingPong();

        for (int i = 0; i < PlayAssist.ReelKeys.Length; i++)
        {
            var pill = UIBuilder.CreateRect("KeyLabel" + (i + 1), layer, new Vector2(38, 38));
            var face = Decor(UIBuilder.CreateImage("Face", pill.transform, new Vector2(38, 38), Palette.Ink, ImageShape.RoundedRectangle, 10));
            face.outlineColor = Palette.Surface;
            face.outlineWidth = 3f;
            var t = Text(pill.transform, "Key", PlayAssist.ReelKeyLabels[i], new Vector2(34, 34), Vector2.Zero, 24, Palette.Surface, bold: true);
            t.raycastTarget = false;
            pill.gameObject.SetActive(false);
            assist.keyLabels.Add(pill);
        }

        var moves = Text(overlay, "txtMoves", "MOVES 0", new Vector2(260, 30), Vector2.Zero, 22, Palette.InkSoft, bold: true);
        UIBuilder.Place(moves.rectTransform, new Vector2(0.5f, 1), new Vector2(-22, -104));
        moves.raycastTarget = false;

        // Beside the restart button, above the board, so no board size runs under them.
        var bar = UIBuilder.CreateRect("AssistBar", overlay, new Vector2(392, 60));
        UIBuilder.Place(bar, new Vector2(0.5f, 1), new Vector2(52, -152));
        var undo = Button(bar.transform, "OnClickUndo", "UNDO", new Vector2(118, 58), new Vector2(-136, 0), Palette.WhiteButton, assist.OnClickUndo, 24);
        var hint = Button(bar.transform, "OnClickHint", "HINT", new Vector2(118, 58), new Vector2(-8, 0), Palette.GreenButton, assist.OnClickHint, 24);
        var showMe = Button(bar.transform, "OnClickShowMe", "SHOW ME", new Vector2(132, 58), new Vector2(130, 0), Palette.LavenderButton, assist.OnClickShowMe, 24);
        FadesWhenDisabled(undo);
        FadesWhenDisabled(hint);
        FadesWhenDisabled(showMe);

        // The hint's line sits between the top bar and the board; a dead end's two ways out cover the
        // helpers' row above it (no helper applies there), so no board's top row runs under them.
        var banner = UIBuilder.CreateRect("HintBanner", overlay, new Vector2(500, 44));
        UIBuilder.Place(banner, new Vector2(0.5f, 1), new Vector2(0, -216));
        Decor(UIBuilder.CreateImage("Face", banner.transform, new Vector2(500, 44), new Color(1f, 1f, 1f, 0.92f), ImageShape.RoundedRectangle, 22));
        var message = Text(banner.transform, "txtHint", "", new Vector2(476, 36), Vector2.Zero, 20, Palette.Ink, bold: true);
        message.bestFit = true;
        message.raycastTarget = false;
        var deadEnd = UIBuilder.CreateRect("DeadEndButtons", banner.transform, new Vector2(404, 76), new Vector2(52, 64));
        var deadShadow = Decor(UIBuilder.CreateImage("Shadow", deadEnd.transform, new Vector2(404, 76), Palette.Shadow, ImageShape.RoundedRectangle, 22));
        deadShadow.rectTransform.anchoredPosition = new Vector2(0, -5);
        // Opaque and taking taps, so the helpers under it can be neither seen nor pressed.
        UIBuilder.CreateImage("Face", deadEnd.transform, new Vector2(404, 76), Palette.Surface, ImageShape.RoundedRectangle, 22);
        Button(deadEnd.transform, "OnDeadEndUndo", "UNDO", new Vector2(180, 54), new Vector2(-96, 2), Palette.WhiteButton, assist.OnDeadEndUndo, 24);
        Button(deadEnd.transform, "OnDeadEndRestart", "RESTART", new Vector2(180, 54), new Vector2(96, 2), Palette.CoralButton, assist.OnDeadEndRestart, 24);

        assist.ui = ui;
        assist.undoButton = undo;
        assist.hintButton = hint;
        assist.showMeButton = showMe;
        assist.movesText = moves;
        assist.hintFrom = ring.rectTransform;
        assist.hintTo = arrow;
        assist.hintBanner = banner.gameObject;
        assist.hintText = message;
        assist.deadEndButtons = deadEnd.gameObject;
        ring.gameObject.SetActive(false);
        arrow.gameObject.SetActive(false);
        banner.gameObject.SetActive(false);

        BuildWinStats(ui, assist);
    }

    // Under the win card: three stars, then the moves, the par and the best.
    private static void BuildWinStats(UIManager ui, PlayAssist assist)
    {
        var content = ui._GameWin != null && ui._GameWin.Content != null ? ui._GameWin.Content.transform : null;
        if (content == null) return;
        var stats = UIBuilder.CreateRect("WinStats", content, new Vector2(470, 58), new Vector2(0, -400));
        Decor(UIBuilder.CreateImage("Face", stats.transform, new Vector2(470, 58), Palette.Surface, ImageShape.RoundedRectangle, 29));
        assist.winStats = Text(stats.transform, "txtWinStats", "", new Vector2(290, 44), new Vector2(78, 0), 22, Palette.Ink, bold: true);
        assist.winStats.bestFit = true;
        for (int i = 0; i < 3; i++)
        {
            // A six-pointed star: two triangles, one turned over.
            var star = UIBuilder.CreateRect("Star" + (i + 1), stats.transform, new Vector2(40, 40), new Vector2(-196 + i * 44, 0));
            var up = Decor(UIBuilder.CreateImage("Up", star.transform, new Vector2(38, 33), Palette.WhiteLip, ImageShape.Triangle));
            up.rectTransform.anchoredPosition = new Vector2(0, 4);
            var down = Decor(UIBuilder.CreateImage("Down", star.transform, new Vector2(38, 33), Palette.WhiteLip, ImageShape.Triangle));
            down.rectTransform.anchoredPosition = new Vector2(0, -4);
            down.transform.localRotation = MathUtil.Euler(0, 0, 180);
            assist.winStars.Add(up);
            assist.winStars.Add(down);
        }
    }
}
