using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.GameUI;

/// <summary>
/// The game scene's interface: owns every screen of the scene and answers their buttons (each
/// button object bears the name of the handler it calls). Other code reaches it through
/// <see cref="Instance"/>.
/// </summary>
public class UIManager : Behaviour
{
    public UIText? scoreText;
    public UIText? scoreText2;
    public GameObject? pauseMenu;
    public GameObject? goldMenu;
    public GameObject? nextLevelPanel;
    public GameObject? rewardPanel;
    public GameObject? itemUnlockPanel;
    public GameObject? itemUnlockPanel2;
    public GameObject? noVideoPopup;
    public UIText? goldCoins;
    public GameObject? settingMenu;
    public GameManager? gameManagerScript;
    public GameObject? coin2xAnimation;
    public GameObject? winConfeti;
    public NumberAnimatorScript? animatorScript;
    public GameManager? _GameManager;
    public GameWin? _GameWin;
    public GameMainMenu? _GameMainMenu;
    public GamePlay? _Gameplay;
    public GameObject? Loading;
    public UIText? txtLoading;
    public UIImage? IMG_Loading;

    /// <summary>The gold panel's rewarded video pays this.</summary>
    public const int RewardedCoins = 100;

    private static UIManager? _instance;

    public static UIManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>1 = the next start of the game scene's start screen passes straight into play.</summary>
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

    protected override void Start() => RefreshData();

    protected override void Update()
    {
        if (scoreText != null) scoreText.text = Score();
    }

    /// <summary>"LEVEL " and the one-based number of the zero-based <paramref name="level"/>.</summary>
    public void SetLevel(int level)
    {
        if (_Gameplay != null && _Gameplay.txtLevel != null)
            _Gameplay.txtLevel.text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ActivateLoading(bool _Active)
    {
        if (Loading != null) Loading.SetActive(_Active);
    }

    /// <summary>The message, a space and the percentage (shortest form, "42.5") with "%"; the bar at percentage / 100.</summary>
    public void UpdateLoading(float percentage, string _message)
    {
        if (txtLoading != null) txtLoading.text = _message + " " + percentage.ToString(CultureInfo.InvariantCulture) + "%";
        if (IMG_Loading != null) IMG_Loading.fillAmount = percentage / 100f;
    }

    /// <summary>Writes the coin balance (when the record exists) and the score (when shown).</summary>
    public void RefreshData()
    {
        if (PlayerDataController.Instance is { } store && goldCoins != null)
            goldCoins.text = store.playerData.PlayerGold.ToString(CultureInfo.InvariantCulture);
        if (scoreText != null) scoreText.text = Score();
    }

    /// <summary>One heavy pulse when the record has vibration on.</summary>
    public void Vibrate() => GameHaptics.Vibrate();

    public void OnClickPause()
    {
        ButtonFeedback.Click();
        SetActive(pauseMenu, true);
        Time.timeScale = 0f;
        Controller()?.Pause();
    }

    public void OnClickResume()
    {
        ButtonFeedback.Click();
        SetActive(pauseMenu, false);
        Time.timeScale = 1f;
        Controller()?.Resume();
    }

    public void OnClickReplay()
    {
        ButtonFeedback.Click();
        SetActive(pauseMenu, false);
        Time.timeScale = 1f;
        SceneFlow.Load(SceneFlow.GameScene);
    }

    public void OnClickHome()
    {
        ButtonFeedback.Click();
        SetActive(pauseMenu, false);
        Time.timeScale = 1f;
        SceneFlow.Load(SceneFlow.UIScene);
    }

    public void OnClickGold_Store()
    {
        ButtonFeedback.Click();
        SetActive(goldMenu, true);
        Time.timeScale = 0f;
    }

    public void OnClick_Close_Gold_Store()
    {
        ButtonFeedback.Click();
        SetActive(goldMenu, false);
        Time.timeScale = 1f;
    }

    public void OnClick_Next_Level_Panel()
    {
        ButtonFeedback.PlaySound(SoundNames.LevelComplete_Sound);
        SetActive(rewardPanel, false);
        Vibrate();
        if (scoreText2 != null) scoreText2.text = Score();
        SetActive(nextLevelPanel, true);
        Time.timeScale = 1f;
    }

    public void Close_item_Unlock_Panel()
    {
        ButtonFeedback.PlaySound(SoundNames.Main_Clicks_Sound);
        SetActive(itemUnlockPanel, false);
        SetActive(itemUnlockPanel2, false);
        Vibrate();
        Time.timeScale = 1f;
    }

    public void OnClickOpenSettingMenu()
    {
        ButtonFeedback.Click();
        SetActive(settingMenu, true);
    }

    public void OnClickCloseSettingMenu()
    {
        ButtonFeedback.Click();
        SetActive(settingMenu, false);
    }

    public void OnClickHomeBtn() => SceneFlow.Load(SceneFlow.UIScene);

    /// <summary>Reloads the scene that holds this component.</summary>
    public void OnClickRestart() => SceneFlow.Reload(this);

    /// <summary>Asks for a rewarded video that pays <see cref="RewardedCoins"/> when watched.</summary>
    public void OnRewardClick()
    {
        ButtonFeedback.Click();
        var ads = AdsManager.instance;
        if (ads == null)
        {
            Log.Info("No ad service; no video to show");
            return;
        }
        ads.ShowRewardBasedVideo(OnRewardSucces);
    }

    public void OnRewardSucces(bool isSuccess)
    {
        if (isSuccess) StartCoroutine(CoinAnim(RewardedCoins));
    }

    /// <summary>Closing the no-video pop-up is its button's own wiring.</summary>
    public void OnClickCloseNoVideoPopup() { }

    /// <summary>Pays <paramref name="addGold"/> through the shared payout sequence.</summary>
    public IEnumerator CoinAnim(int addGold) => CoinPayout.Sequence(addGold, coin2xAnimation, animatorScript);

    private GameManager? Controller() => gameManagerScript != null ? gameManagerScript : _GameManager;

    private string Score()
    {
        var gm = Controller();
        return (gm != null ? gm.score : 0).ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
