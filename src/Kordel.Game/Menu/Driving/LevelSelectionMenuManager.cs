using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// The level list of the current driving mode: scrolls to the level in play, opens the garage
/// for an unlocked level, and unlocks the next one by a rewarded video.
/// </summary>
public class LevelSelectionMenuManager : Behaviour, ILevelUnlockReward
{
    private static LevelSelectionMenuManager? _instance;

    public static LevelSelectionMenuManager? Instance
    {
        get => Rope.WorldBound.Live(_instance);
        set => _instance = value;
    }

    public PlayerDataSerializeable? playerData;
    public MainMenuManager? menuManger;
    public UIScrollView? ScroolViewContant;
    public List<LevelUIController> levelsList = [];

    private MainMenuManager? Hub => menuManger != null ? menuManger : MainMenuManager.Instance;

    protected override void Awake()
    {
        Rope.WorldBound.Bind(this);
        Instance = this;
    }

    protected override void OnEnable()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData != null && DrivingModes.HasLevels(CurrentGameMode))
            CurrentLevelNumber = DrivingModes.CurrentSelected(playerData, CurrentGameMode);
        Log.Info("MConstants.CurrentLevelNumber " + CurrentLevelNumber.ToString(CultureInfo.InvariantCulture));
        Scroll();
        // The list lays itself out after it is enabled; scroll again once it has.
        _scrollAgain = true;
    }

    private bool _scrollAgain;

    protected override void LateUpdate()
    {
        if (!_scrollAgain) return;
        _scrollAgain = false;
        Scroll();
    }

    private void Scroll()
    {
        if (ScroolViewContant == null) return;
        ScroolViewContant.content?.GetComponent<UIGridLayout>()?.SetLayoutNow();
        ScroolViewContant.StopMovement();
        ScroolViewContant.horizontalNormalizedPosition = ScrollPosition(CurrentLevelNumber);
    }

    /// <summary>Where the list scrolls for <paramref name="level"/>: level / MAX_LEVELS − 0.1.</summary>
    public static float ScrollPosition(int level) => level / (float)MAX_LEVELS - 0.1f;

    /// <summary>A level button: an unlocked level is chosen and the garage opens; the next locked one asks for a video.</summary>
    public void onLevelClick(LevelUIController LUIControllr)
    {
        var record = PlayerDataController.Instance?.playerData;
        var mode = CurrentGameMode;
        if (record == null || !DrivingModes.HasLevels(mode)) return;
        int last = DrivingModes.LastUnlocked(record, mode);
        int id = LUIControllr.levelID;
        if (id <= last)
        {
            DrivingModes.SetCurrentSelected(record, mode, id);
            CurrentLevelNumber = id;
            Hub?.showMenu(MenuNames.VEHICLE_MENU);
        }
        else if (id == last + 1) UnlockLevelButtonClik();
    }

    public void UnlockLevelButtonClik()
    {
        AdsManager.isUnLockLevel = true;
        AdsManager.instance?.ShowRewardedAdd();
    }

    /// <summary>The reward of a level video: the next level of the current mode opens and becomes the one selected.</summary>
    public void UnlockLevel()
    {
        var store = PlayerDataController.Instance;
        var mode = CurrentGameMode;
        if (store != null && DrivingModes.HasLevels(mode))
        {
            var r = store.playerData;
            // A video never opens levels the mode does not have.
            int last = DrivingModes.LastUnlocked(r, mode);
            if (last < MAX_LEVELS)
            {
                DrivingModes.SetLastUnlocked(r, mode, last + 1);
                DrivingModes.SetCurrentSelected(r, mode, DrivingModes.CurrentSelected(r, mode) + 1);
                store.Save();
            }
            CurrentLevelNumber = DrivingModes.CurrentSelected(r, mode);
        }
        foreach (var button in levelsList)
            if (button != null) button.RefreshState();
    }

    public void SelectEnviornMent() => Hub?.showMenu(MenuNames.VEHICLE_MENU);

    public void LoadLevel()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record != null && record.CurrentEnvironment is >= 1 and <= 4) Hub?.showMenu(MenuNames.VEHICLE_MENU);
    }

    public void showAd()
    {
        AdsManager.instance?.showChartBoostInterstial();
        Hub?.CloseSubMenu();
    }
}

/// <summary>One level button: its number, and the marks for the current, the free-by-video and the locked level.</summary>
public class LevelUIController : Behaviour
{
    private static LevelUIController? _instance;

    /// <summary>The button enabled last.</summary>
    public static LevelUIController? instance
    {
        get => Rope.WorldBound.Live(_instance);
        set => _instance = value;
    }

    public int levelID = 1;
    public UIText? levelNoText;
    public GameObject? currentImage;
    public GameObject? freeLockedImage;
    public GameObject? lockImage;
    public GameObject? levelButton;
    public PlayerDataSerializeable? playerData;

    protected override void OnEnable()
    {
        Rope.WorldBound.Bind(this);
        instance = this;
        if (levelNoText != null) levelNoText.text = levelID.ToString(CultureInfo.InvariantCulture);
        RefreshState();
    }

    public void RefreshState()
    {
        playerData = PlayerDataController.Instance?.playerData;
        var mode = CurrentGameMode;
        if (playerData == null || !DrivingModes.HasLevels(mode)) return;
        int last = DrivingModes.LastUnlocked(playerData, mode);
        if (levelID > last)
        {
            Set(currentImage, false);
            bool free = levelID == last + 1 && AdsManager.instance is { } ads && ads.isAdReady();
            Set(freeLockedImage, free);
            Set(lockImage, !free);
            Set(levelButton, free);
            return;
        }
        Set(freeLockedImage, false);
        Set(lockImage, false);
        bool current = levelID == DrivingModes.CurrentSelected(playerData, mode);
        Set(currentImage, current);
        Set(levelButton, !current);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
