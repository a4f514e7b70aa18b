using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Game.GameUI;

/// <summary>
/// The game scene's interface as the rope board needs it: the level label, the loading overlay,
/// the confetti and the win panel. The full set of screens replaces this later.
/// </summary>
public class UIManager : Behaviour
{
    private static UIManager? _instance;

    public static UIManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public GameManager? _GameManager;
    public GameObject? winConfeti;
    public GameWin? _GameWin;
    public GamePlay? _Gameplay;
    public GameObject? Loading;
    public UIText? txtLoading;
    public UIImage? IMG_Loading;

    /// <summary>1 = the game scene passes straight into play the next time it starts.</summary>
    public static int SkipMainMenu
    {
        get => GamePrefs.SkipMainMenu;
        set => GamePrefs.SkipMainMenu = value;
    }

    public static UIManager? Instance()
    {
        if (instance == null) instance = FindObjectOfType<UIManager>();
        return instance;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }

    /// <summary>Shows the zero-based level as "LEVEL n+1".</summary>
    public void SetLevel(int level)
    {
        if (_Gameplay != null && _Gameplay.txtLevel != null) _Gameplay.txtLevel.text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ActivateLoading(bool _Active)
    {
        if (Loading != null) Loading.SetActive(_Active);
    }

    public void UpdateLoading(float percentage, string _message)
    {
        if (txtLoading != null) txtLoading.text = _message + " " + percentage.ToString(CultureInfo.InvariantCulture) + "%";
        if (IMG_Loading != null) IMG_Loading.fillAmount = percentage / 100f;
    }

    /// <summary>Reloads the scene that holds this component.</summary>
    public void OnClickRestart() => SceneManager.LoadScene(gameObject.Scene?.buildIndex ?? SceneManager.GetActiveScene().buildIndex);
}
