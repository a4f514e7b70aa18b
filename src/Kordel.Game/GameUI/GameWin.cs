using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>The win panel; its content holds the reward meter, which pays and moves on.</summary>
public class GameWin : Behaviour
{
    public GameObject? Background;
    public GameObject? Content;
    public UIButton? btnNext;

    protected override void Start()
    {
        UIManager.Instance();
        btnNext?.onClick.AddListener(static () => { });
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
