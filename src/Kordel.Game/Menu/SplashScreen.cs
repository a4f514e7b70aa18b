using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.GameUI;

namespace Kordel.Game.Menu;

/// <summary>
/// The splash: a count and a bar that advance once per frame, and 5 s after it starts the
/// menu hub loading in the background (the splash stays until the hub replaces it).
/// </summary>
public class SplashScreen : Behaviour
{
    public const float WaitSeconds = 5f;

    public UIImage? loadingBar;
    public UIText? percentageText;
    public int Percentage;
    public bool StartPercentage;

    /// <summary>The hub's background load, once begun.</summary>
    public AsyncOperation? loading { get; private set; }

    protected override void Start()
    {
        StartPercentage = true;
        StartCoroutine(LoadHub());
    }

    private IEnumerator LoadHub()
    {
        yield return new WaitForSeconds(WaitSeconds);
        loading = Splash.LoadHubAsync();
    }

    protected override void Update()
    {
        if (StartPercentage && Percentage < 100)
        {
            Percentage++;
            if (percentageText != null) percentageText.text = Percentage.ToString(CultureInfo.InvariantCulture) + "%";
        }
        else if (Percentage == 100)
        {
            StartPercentage = false;
            Percentage = 0;
        }
        if (loadingBar != null) loadingBar.fillAmount += 0.01f;
    }
}

/// <summary>The simpler splash: waits 4 s, then loads the menu hub in the background.</summary>
public class Splash : Behaviour
{
    public const float WaitSeconds = 4f;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(WaitSeconds);
        LoadHubAsync();
    }

    internal static AsyncOperation? LoadHubAsync()
    {
        if (!World.Current.Scenes.IsRegistered(SceneFlow.UIScene))
        {
            Log.Error($"Scene '{SceneFlow.UIScene}' is not in this build");
            return null;
        }
        return SceneManager.LoadSceneAsync(SceneFlow.UIScene);
    }
}

/// <summary>The back key (Esc) quits at once wherever this is active; <see cref="back"/> is hidden when it is enabled.</summary>
public class OnBack : Behaviour
{
    public GameObject? back;

    protected override void OnEnable()
    {
        if (back != null) back.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
    }
}

/// <summary>
/// Esc is the hub's back step; the panels drawn over the pop-ups (the rating pop-up, the
/// promotion panel) close first, as the topmost thing on screen.
/// </summary>
public class HubBackKey : Behaviour
{
    public MainMenuManager? hub;

    protected override void Update()
    {
        if (hub == null || !Input.GetKeyDown(Key.Escape)) return;
        // A full-screen ad takes the back key itself.
        if (Ads.HouseAdPanel.instance is { blocksBackKey: true }) return;
        if (FindObjectOfType<Promo.CrossPromotion>() is { } promotion)
        {
            promotion.OnClose();
            return;
        }
        if (hub.ratePopup != null && hub.ratePopup.activeSelf && hub.ratePopup.GetComponent<RateUIMenuManager>() is { } rate)
        {
            rate.closeRateUs();
            return;
        }
        var settings = hub.subMenusList.Count > (int)SubMenuNames.SETTING_MENU ? hub.subMenusList[(int)SubMenuNames.SETTING_MENU] : null;
        if (settings != null && settings.activeSelf && hub.currentSubMenu == SubMenuNames.SETTING_MENU)
        {
            // The settings open over whatever shows: back closes them, not the screen under them.
            hub.CloseSubMenu();
            return;
        }
        bool page = MainMenuManager.IsTabPage(hub.currentSubMenu);
        if (hub.isSubMenuVisible && !page)
        {
            hub.handleBackMenu();
            return;
        }
        if (hub.OtherTabPageShown)
        {
            hub.OnClickHomeBtn();
            return;
        }
        // A tab page is part of the screen, not a pop-up to close: back steps back a screen or asks to quit.
        if (page) hub.isSubMenuVisible = false;
        hub.handleBackMenu();
    }
}
