using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.Menu;

/// <summary>
/// The menu hub: a stack of full screens, at most one pop-up at a time (the settings excepted),
/// the bottom bar of five tabs, and the hub's buttons. Each button object bears the name of the
/// handler it calls. Other code reaches the hub through <see cref="Instance"/>.
/// </summary>
public partial class MainMenuManager : Behaviour, IMenuCoinReward
{
    /// <summary>The scene the pair-matching entry opens.</summary>
    public const string PairSceneName = Content.Pair.PairGameScene.Name;

    public UIText? PlayerGoldText;
    public MenuNames currentMenuName = MenuNames.MAIN_MENU;

    /// <summary>Inactive fallback copies of the player data store and the ad façade.</summary>
    public GameObject? PlayerData;
    public GameObject? adsManager;

    public SubMenuNames currentSubMenu = SubMenuNames.SETTING_MENU;

    /// <summary>Screen objects indexed by <see cref="MenuNames"/>; a missing screen is null.</summary>
    public List<GameObject?> menusList = [];

    /// <summary>Pop-up objects indexed by <see cref="SubMenuNames"/>; unused indices are null.</summary>
    public List<GameObject?> subMenusList = [];

    /// <summary>Screens opened since the hub was enabled; the last entry is the top.</summary>
    public List<MenuNames> menusStack = [];

    public bool isSubMenuVisible;

    /// <summary>The bottom bar, indexed by <see cref="RopeSortButtonNames"/>.</summary>
    public List<TabButton?> MenuButtons = [];

    /// <summary>The level read-out on the play button ("LEVEL n").</summary>
    public UIText? levelText;

    /// <summary>The scene <see cref="LoadLevelScene"/> loads; nothing sets it by default.</summary>
    public string env = "";

    /// <summary>The pair-matching mode's scene.</summary>
    public string pairScene = PairSceneName;

    public string subject = MenuLinks.StudioName;
    public string body = "Free Download Kordel Car Parking Game from Google Play Store. " + MConstants.RATE_US;

    /// <summary>Height of a raised tab and of a resting one, screen units above the bottom edge.</summary>
    public const float RaisedTabHeight = 120f;
    public const float RestingTabHeight = 72f;

    public static bool isRankUp, isGoToGrage, isGoToMountain, isGoToCampaign, isGoToFree, isModeScreen;

    private static MainMenuManager? _instance;

    /// <summary>The hub that woke last in the running world, or null.</summary>
    public static MainMenuManager? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    protected override void Awake()
    {
        PlayerDataController.ActivateStandby(PlayerData);
        if (AdsManager.instance == null && adsManager != null) adsManager.SetActive(true);
        WorldBound.Bind(this);
        Instance = this;
    }

    protected override void OnEnable()
    {
        RefreshData();
        menusStack = [];
        showMenu(MenuNames.MAIN_MENU);
        if (PlayerDataController.Instance is { } store) ToggleSound(store.playerData.isSoundOn);
        if (isGoToGrage)
        {
            isGoToGrage = isGoToMountain = isGoToCampaign = isGoToFree = false;
            showMenu(MenuNames.ENVIORNMENT_SELECTION);
        }
        if (isModeScreen)
        {
            isModeScreen = false;
            showMenu(MenuNames.MODE_SELCT_MENU);
        }
        if (isRankUp)
        {
            isRankUp = false;
            showSubMenu(SubMenuNames.LEVEL_UP);
        }
    }

    protected override void Start()
    {
        RequestMenuBanner();
        refreshPromoData();
    }

    protected override void OnDisable() => CreditUnfinishedPayouts();

    // ---- screens and pop-ups ----

    /// <summary>Hides the current screen, shows <paramref name="menuName"/> and pushes it (repeats are not checked).</summary>
    public void showMenu(MenuNames menuName)
    {
        var next = At(menusList, (int)menuName);
        if (next == null)
        {
            Log.Error($"Screen {menuName} is not in this build");
            return;
        }
        SetActive(At(menusList, (int)currentMenuName), false);
        next.SetActive(true);
        menusStack.Add(menuName);
        currentMenuName = menuName;
    }

    /// <summary>
    /// Hides every other pop-up and shows <paramref name="menuName"/>. A tab page (the home
    /// tab's middle bar, the shop, the collection) replaces the page on show; a pop-up opens
    /// over it and leaves it where it is, so closing the pop-up shows the page again.
    /// </summary>
    public void showSubMenu(SubMenuNames menuName)
    {
        bool page = IsTabPage(menuName);
        for (int i = 0; i < subMenusList.Count; i++)
            if (page || !IsTabPage((SubMenuNames)i)) SetActive(subMenusList[i], false);
        isSubMenuVisible = true;
        currentSubMenu = menuName;
        SetActive(At(subMenusList, (int)menuName), true);
    }

    /// <summary>The home tab's middle bar, the shop and the collection: pages of the main screen, not pop-ups over it.</summary>
    public static bool IsTabPage(SubMenuNames name) => name is SubMenuNames.MENUMIDBAR or SubMenuNames.FREE_GOLD_POPUP or SubMenuNames.UNLOCK_REELS;

    /// <summary>
    /// Closes the pop-up last opened (also when none is open). When that leaves the main
    /// screen without a tab page, the home tab comes back, so the screen is never left empty.
    /// </summary>
    public void CloseSubMenu()
    {
        Vibrate();
        isSubMenuVisible = false;
        Click();
        SetActive(At(subMenusList, (int)currentSubMenu), false);
        if (currentMenuName == MenuNames.MAIN_MENU && !AnyTabPageShown()) ShowHomeTab();
    }

    private bool AnyTabPageShown()
    {
        foreach (var page in (SubMenuNames[])[SubMenuNames.MENUMIDBAR, SubMenuNames.FREE_GOLD_POPUP, SubMenuNames.UNLOCK_REELS])
            if (At(subMenusList, (int)page) is { activeSelf: true }) return true;
        return false;
    }

    // The home tab without its sounds: the middle bar shown, the home tab raised, the others reset.
    private void ShowHomeTab()
    {
        SetActive(At(subMenusList, (int)SubMenuNames.MENUMIDBAR), true);
        Raise(RopeSortButtonNames.HOME_BTN);
        HighlightImage(RopeSortButtonNames.HOME_BTN);
    }

    /// <summary>A shop or collection page is on show on the main screen (the back key takes it home).</summary>
    public bool OtherTabPageShown
        => currentMenuName == MenuNames.MAIN_MENU
           && (At(subMenusList, (int)SubMenuNames.FREE_GOLD_POPUP) is { activeSelf: true } || At(subMenusList, (int)SubMenuNames.UNLOCK_REELS) is { activeSelf: true });

    /// <summary>The back step: closes the pop-up, goes back a screen, or asks whether to quit.</summary>
    public void handleBackMenu()
    {
        if (isSubMenuVisible)
        {
            CloseSubMenu();
            return;
        }
        if (menusStack.Count <= 1)
        {
            showSubMenu(SubMenuNames.EXIT);
            return;
        }
        var top = menusStack[^1];
        var under = menusStack[^2];
        menusStack.RemoveAt(menusStack.Count - 1);
        currentMenuName = under;
        SetActive(At(menusList, (int)top), false);
        SetActive(At(menusList, (int)under), true);
    }

    /// <summary>Writes the coin balance (0 when negative) and the level about to be played.</summary>
    public void RefreshData()
    {
        if (PlayerDataController.Instance is { } store && PlayerGoldText != null)
            PlayerGoldText.text = Math.Max(0, store.playerData.PlayerGold).ToString(CultureInfo.InvariantCulture);
        if (levelText != null)
            levelText.text = "LEVEL " + (GamePrefs.GameLevelNo + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One heavy pulse when the record exists and has vibration on.</summary>
    public void Vibrate() => GameHaptics.Vibrate();

    /// <summary>The listener's master volume: 1 when on, else 0.</summary>
    public void ToggleSound(bool isOn) => AudioListener.volume = isOn ? 1f : 0f;

    // ---- buttons ----

    /// <summary>Play: into the rope puzzle.</summary>
    public void StartMenuDrive()
    {
        Vibrate();
        ButtonFeedback.PlaySound(SoundNames.Gameplay_Sound);
        SceneFlow.Load(SceneFlow.GameScene);
    }

    /// <summary>Loads the scene named by <see cref="env"/> in the background; an empty or unknown name is logged.</summary>
    public void LoadLevelScene()
    {
        if (env.Length == 0 || !World.Current.Scenes.IsRegistered(env))
        {
            Log.Error($"Scene '{env}' is not in this build");
            return;
        }
        SceneManager.LoadSceneAsync(env);
    }

    /// <summary>The pair-matching mode: its own scene, or one line when this build has none.</summary>
    public void OnClickPairMode()
    {
        Vibrate();
        ButtonFeedback.PlaySound(SoundNames.Gameplay_Sound);
        SceneFlow.Load(pairScene);
    }

    /// <summary>The driving modes: their mode selection screen, or one line when this build has none.</summary>
    public void OnClickDrivingModes()
    {
        Vibrate();
        Click();
        showMenu(MenuNames.MODE_SELCT_MENU);
    }

    public void BackToStartMenu()
    {
        Vibrate();
        Click();
        showMenu(MenuNames.MAIN_MENU);
    }

    public void QuitGame()
    {
        Vibrate();
        Click();
        Application.Quit();
    }

    /// <summary>Settings open over whatever shows: nothing is hidden and the pop-up flag is left alone.</summary>
    public void openSettings()
    {
        Vibrate();
        Click();
        var settings = At(subMenusList, (int)SubMenuNames.SETTING_MENU);
        if (settings != null)
        {
            settings.SetActive(true);
            settings.GetComponent<UIRect>()?.SetAsLastSibling();
        }
        currentSubMenu = SubMenuNames.SETTING_MENU;
    }

    public void openAboutus() => Open(SubMenuNames.ABOUT_US);
    public void OpenProfile_Panel() => Open(SubMenuNames.PROFILE_POPUP);
    public void OpenDailyTask() => Open(SubMenuNames.DAILY_TASK);
    public void openPrivacy() => Open(SubMenuNames.PRIVACY_POLICY);
    public void OpenExitPanel() => Open(SubMenuNames.EXIT_PANEL);

    public void RateUs()
    {
        Application.OpenURL(MConstants.RATE_US);
        Click();
        Engine.Analytics.CustomEvent("Rate Us");
    }

    public void MoreGames()
    {
        Application.OpenURL(MenuLinks.DeveloperPage);
        Click();
        Engine.Analytics.CustomEvent("More Games");
    }

    public void FB()
    {
        Application.OpenURL(MenuLinks.SocialPage);
        Click();
        Engine.Analytics.CustomEvent("FB");
    }

    public void YoutubeSub()
    {
        Application.OpenURL(MenuLinks.VideoChannel);
        Click();
        Engine.Analytics.CustomEvent("Youtube");
    }

    public void ShowLeaderBoard() => Engine.Analytics.CustomEvent("Leaderboard");

    /// <summary>Hands the share message to the system's share service (the desktop copies it to the clipboard).</summary>
    public void shareText()
    {
        World.Current.Services.Platform.Share(subject, body);
        ShowToast("Copied to the clipboard: paste it to share");
    }

    /// <summary>A short notice over the hub, when the hub has one.</summary>
    public HubToast? toast;

    private void ShowToast(string message)
    {
        if (toast != null) toast.Show(message);
    }

    // ---- bottom bar ----

    public void OnClickHomeBtn()
    {
        CloseSubMenu();
        showSubMenu(SubMenuNames.MENUMIDBAR);
        Raise(RopeSortButtonNames.HOME_BTN);
        HighlightImage(RopeSortButtonNames.HOME_BTN);
    }

    public void OnClickShopBtn()
    {
        CloseSubMenu();
        Raise(RopeSortButtonNames.SHOP_BTN);
        AdGold();
        HighlightImage(RopeSortButtonNames.SHOP_BTN);
    }

    public void OnClickUnlockReelBtn()
    {
        CloseSubMenu();
        Raise(RopeSortButtonNames.UNLOCKREEL_BTN);
        OnClickUnlockReels();
        HighlightImage(RopeSortButtonNames.UNLOCKREEL_BTN);
        Tab(RopeSortButtonNames.QUIL_BTN)?.SetImage(true, naturalSize: false);
    }

    public void OnClickQuilBtn()
    {
        CloseSubMenu();
        Tab(RopeSortButtonNames.QUIL_BTN)?.SetImage(true, naturalSize: true);
        OnClickUnlockReels();
        HighlightImage(RopeSortButtonNames.QUIL_BTN);
        Raise(RopeSortButtonNames.UNLOCKREEL_BTN);
    }

    public void OnClickWallpaperBtn()
    {
        CloseSubMenu();
        Tab(RopeSortButtonNames.WALLPAPERS_BTN)?.SetImage(true, naturalSize: true);
        OnClickUnlockReels();
        HighlightImage(RopeSortButtonNames.WALLPAPERS_BTN);
        Raise(RopeSortButtonNames.UNLOCKREEL_BTN);
    }

    public void OnClickClosePrivacyPolicy()
    {
        CloseSubMenu();
        HighlightImage(RopeSortButtonNames.HOME_BTN);
        Raise(RopeSortButtonNames.HOME_BTN);
        showSubMenu(SubMenuNames.MENUMIDBAR);
    }

    public void OnClickShowMidbarMainMenu() => showSubMenu(SubMenuNames.MENUMIDBAR);

    /// <summary>Resets every tab but <paramref name="ButtonName"/>: tabs 0 to 2 drop to the resting height; all take their normal image.</summary>
    public void HighlightImage(RopeSortButtonNames ButtonName)
    {
        for (int i = 0; i < 5; i++)
        {
            if (i == (int)ButtonName) continue;
            var tab = Tab((RopeSortButtonNames)i);
            if (tab == null) continue;
            if (i <= 2) tab.MoveTo(RestingTabHeight);
            tab.SetImage(false, naturalSize: true);
        }
    }

    private void Raise(RopeSortButtonNames name)
    {
        var tab = Tab(name);
        if (tab == null) return;
        tab.SetImage(true, naturalSize: true);
        tab.MoveTo(RaisedTabHeight);
    }

    private TabButton? Tab(RopeSortButtonNames name) => At(MenuButtons, (int)name);

    // ---- helpers ----

    private void Open(SubMenuNames popup)
    {
        Vibrate();
        Click();
        showSubMenu(popup);
    }

    private static void Click() => ButtonFeedback.PlaySound(SoundNames.Main_Clicks_Sound);

    private static T? At<T>(List<T?> list, int index) where T : EngineObject
        => (uint)index < (uint)list.Count && EngineObject.Alive(list[index]) ? list[index] : null;

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
