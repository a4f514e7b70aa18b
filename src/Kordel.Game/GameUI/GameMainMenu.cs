using Kordel.Engine;
using Kordel.Game.Sound;

namespace Kordel.Game.GameUI;

/// <summary>
/// The game scene's start screen over the level. Play opens the scene "Gameplay" (the same level,
/// straight in play); a pending skip flag is consumed and passes straight on.
/// </summary>
public class GameMainMenu : Behaviour
{
    public UIButton? btnPlay;
    public UIManager? uiManager;

    protected override void Start()
    {
        btnPlay?.onClick.AddListener(OnPlayPressed);
        if (UIManager.SkipMainMenu == 1)
        {
            UIManager.SkipMainMenu = 0;
            Init();
        }
    }

    public void Init() => SceneFlow.Load(SceneFlow.Gameplay);

    private void OnPlayPressed()
    {
        ButtonFeedback.Click();
        Init();
    }
}
