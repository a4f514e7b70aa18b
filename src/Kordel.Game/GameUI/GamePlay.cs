using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.GameUI;

/// <summary>The in-play overlay (level label, pause, restart, coins); starting it opens the board for taps.</summary>
public class GamePlay : Behaviour
{
    public GameObject? Content;
    public UIText? txtLevel;
    public UIButton? btnRestart;

    protected override void Start()
    {
        var gm = GameManager.Instance();
        if (gm != null) gm.state = GameManager.GameState.Gameplay;
        Show();
    }

    public void Show()
    {
        if (Content != null) Content.SetActive(true);
    }

    public void Hide()
    {
        if (Content != null) Content.SetActive(false);
    }
}
