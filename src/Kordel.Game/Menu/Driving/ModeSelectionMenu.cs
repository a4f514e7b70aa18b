using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// The driving mode selection screen: five mode buttons, lock overlays over two of them, the
/// info panel of a locked mode, a menu interstitial when it opens, and a hidden test unlock.
/// </summary>
public class ModeSelectionMenu : Behaviour
{
    /// <summary>Taps of the hidden target that change nothing; the next one unlocks everything.</summary>
    public const int TestTapsBeforeUnlock = 50;

    public const int TestBalance = 50000;

    /// <summary>Seconds between the viewing-ad notice and the interstitial.</summary>
    public const float AdDelay = 0.5f;

    public GameObject? endlessModeInfo;
    public GameObject? modernLock;
    public GameObject? drawPlay;
    public string rampParkingInfo = "Ramp parking opens as you clear the hill levels.";
    public string modernParkingInfo = "Win 20 levels of hill or holiday parking to open the holiday park.";
    public string drawAndPlayInfo = "Win 10 levels of hill or holiday parking to open draw and play.";
    public UIText? modeUnlockInfo;
    public int clickCount;
    public MainMenuManager? menuManger;

    private MainMenuManager? Hub => menuManger != null ? menuManger : MainMenuManager.Instance;

    protected override void OnEnable()
    {
        if (PlayerDataController.Instance is { } store)
        {
            var r = store.playerData;
            // Only ever hidden here: a lock once opened stays open for the screen's life.
            if (r.LastUnlockedModernLevel > 10 || r.lastUnlockedAmusementparkingLevel > 10) drawPlay?.SetActive(false);
            if (r.LastUnlockedModernLevel > 20 || r.lastUnlockedAmusementparkingLevel > 20) modernLock?.SetActive(false);
        }
        if (AdsManager.instance is { } ads && ads.isMenuAdReadyToShow())
        {
            Hub?.showSubMenu(SubMenuNames.VIEWING_AD);
            Invoke(nameof(showAd), AdDelay);
        }
    }

    /// <summary>The menu interstitial, then the notice closes.</summary>
    public void showAd()
    {
        AdsManager.instance?.showChartBoostInterstial();
        Hub?.CloseSubMenu();
    }

    /// <summary>A mode button: enters the mode, then reports the choice.</summary>
    public void SelectMode(int id)
    {
        LoadLevel(id);
        MenuEvents.Raise("SelectMode", "GameMode", id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The races pill: the first race track, whose own menu offers the other, behind the loading notice.</summary>
    public void OpenRaceTracks()
    {
        var hub = Hub;
        hub?.showSubMenu(SubMenuNames.LOADING);
        if (!SceneLoads.LoadInBackground(Content.Driving.DrivingScenes.RaceTrackCar)) hub?.CloseSubMenu();
    }

    public void LoadLevel(int id)
    {
        var record = PlayerDataController.Instance?.playerData;
        var hub = Hub;
        switch (id)
        {
            case 1:
                CurrentGameMode = GAME_MODES.MODERN;
                SetEnvironment(record, 1);
                hub?.showMenu(MenuNames.ENVIORNMENT_SELECTION);
                break;
            case 2:
                CurrentGameMode = GAME_MODES.AMU;
                SetEnvironment(record, 2);
                hub?.showMenu(MenuNames.ENVIORNMENT_SELECTION);
                break;
            case 3:
                CurrentGameMode = GAME_MODES.CLIMBING;
                hub?.showSubMenu(SubMenuNames.LOADING);
                if (!SceneLoads.LoadInBackground(Content.Driving.DrivingScenes.LoadingPortrait)) hub?.CloseSubMenu();
                break;
            case 4:
                CurrentGameMode = GAME_MODES.AMUSEMENTPARKING;
                SetEnvironment(record, 4);
                hub?.showMenu(MenuNames.ENVIORNMENT_SELECTION);
                break;
            case 5:
                CurrentGameMode = GAME_MODES.DRAW_N_PLAY;
                SetEnvironment(record, 5);
                hub?.showMenu(MenuNames.VEHICLE_MENU);
                break;
        }
    }

    private static void SetEnvironment(PlayerDataSerializeable? record, int id)
    {
        if (record != null) record.CurrentEnvironment = id;
    }

    /// <summary>A tap on a locked mode: sets the mode and the info text, then shows the info panel.</summary>
    public void showModeLockInfo(int modeId)
    {
        switch (modeId)
        {
            case 1: CurrentGameMode = GAME_MODES.AMUSEMENTPARKING; break;
            case 2: CurrentGameMode = GAME_MODES.MODERN; break;
            case 3: CurrentGameMode = GAME_MODES.CLIMBING; Info(rampParkingInfo); break;
            case 4: CurrentGameMode = GAME_MODES.AMU; Info(modernParkingInfo); break;
            case 5: CurrentGameMode = GAME_MODES.DRAW_N_PLAY; Info(drawAndPlayInfo); break;
        }
        endlessModeInfo?.SetActive(true);
    }

    private void Info(string text)
    {
        if (modeUnlockInfo != null) modeUnlockInfo.text = text;
    }

    public void hideEndlessLockInfo() => endlessModeInfo?.SetActive(false);

    /// <summary>The hidden test target: from its 51st tap on, every tap opens every level and fills both balances.</summary>
    public void OnTestBuildUnlockClick()
    {
        clickCount++;
        Log.Info(" Click " + clickCount.ToString(CultureInfo.InvariantCulture));
        if (clickCount <= TestTapsBeforeUnlock) return;
        var store = PlayerDataController.Instance;
        if (store == null) return;
        var r = store.playerData;
        r.LastUnlockedFarmLevel = r.LastUnlockedModernLevel = r.LastUnlockedClimbingLevel = r.lastUnlockedAmusementparkingLevel = MAX_LEVELS;
        drawPlay?.SetActive(false);
        modernLock?.SetActive(false);
        r.PlayerGold = r.PlayerCash = TestBalance;
        store.Save();
        Hub?.RefreshData();
    }

    public void TestUnlockAll()
    {
        var store = PlayerDataController.Instance;
        if (store == null) return;
        var r = store.playerData;
        r.LastUnlockedFarmLevel = r.LastUnlockedModernLevel = r.LastUnlockedClimbingLevel = r.lastUnlockedAmusementparkingLevel = MAX_LEVELS;
        r.PlayerGold = r.PlayerCash = TestBalance;
        foreach (var car in r.CarsList) car.isLocked = false;
        store.Save();
        Hub?.RefreshData();
        if (r.LastUnlockedModernLevel > 5 || r.LastUnlockedClimbingLevel > 5) modernLock?.SetActive(false);
    }
}
