using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>The win panel: a plain message and a button that goes on to the next level.</summary>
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

    /// <summary>Claims the level: next level number, then the scene again.</summary>
    public void OnClaim()
    {
        var gm = UIManager.Instance()?._GameManager;
        if (gm == null || gm._LevelManager == null) return;
        gm._LevelManager.ApplyNextLevel();
        SceneManager.LoadScene(gameObject.Scene?.buildIndex ?? SceneManager.GetActiveScene().buildIndex);
    }
}
