using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Driving;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu.Driving;

/// <summary>The environment buttons and the unlock pop-up's confirm button.</summary>
public class EnviornmentSelectionMenu : Behaviour
{
    public MainMenuManager? menuManger;

    private MainMenuManager? Hub => menuManger != null ? menuManger : MainMenuManager.Instance;

    /// <summary>The entry of environment <paramref name="id"/> (at index id − 1, with that id), or null.</summary>
    public static PlayerEnvironment? Entry(PlayerDataSerializeable record, int id)
    {
        int at = id - 1;
        if ((uint)at >= (uint)record.envioronmentList.Count) return null;
        var entry = record.envioronmentList[at];
        return entry != null && entry.ID == id ? entry : null;
    }

    /// <summary>
    /// An environment button: a locked one offers itself for coins (or says how many are
    /// missing); an open one starts loading its scene behind the loading notice.
    /// </summary>
    public void SelectEnviornMent(int id)
    {
        var store = PlayerDataController.Instance;
        if (store == null) return;
        var record = store.playerData;
        record.CurrentEnvironment = id;
        var hub = Hub;
        if (Entry(record, id) is { isLocked: true } entry)
        {
            if (record.PlayerGold < entry.UnlockPrice)
            {
                OutOfCashMenu.isCarBuy = false;
                hub?.showSubMenu(SubMenuNames.OUT_OF_CASH);
            }
            else hub?.showSubMenu(SubMenuNames.ENV_UNLOCK_POPUP);
            return;
        }
        hub?.showSubMenu(SubMenuNames.LOADING);
        var scene = DrivingModes.EnvironmentScene(id);
        if (scene == null)
        {
            Log.Info($"Environment {id.ToString(CultureInfo.InvariantCulture)} has no scene; nothing to load");
            Invoke(nameof(CloseStaleLoading), StaleLoadingSeconds);
        }
        else if (!SceneLoads.LoadInBackground(scene)) Invoke(nameof(CloseStaleLoading), StaleLoadingSeconds);
        MenuEvents.Raise("SelectEnviroment", "Enviroment", id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How long the loading notice stays up when nothing is loading behind it.</summary>
    public const float StaleLoadingSeconds = 1f;

    /// <summary>Closes a loading notice that has no load behind it, so the menu never sticks.</summary>
    public void CloseStaleLoading()
    {
        var hub = Hub;
        if (hub != null && hub.isSubMenuVisible && hub.currentSubMenu == SubMenuNames.LOADING) hub.CloseSubMenu();
    }

    /// <summary>The unlock pop-up's confirm: pays for the current environment once, saves, and loads it.</summary>
    public void UnlockEnviornment()
    {
        var store = PlayerDataController.Instance;
        if (store == null) return;
        var record = store.playerData;
        int id = record.CurrentEnvironment;
        var entry = Entry(record, id);
        if (entry == null)
        {
            Log.Error($"No environment {id.ToString(CultureInfo.InvariantCulture)} in the record; nothing to unlock");
            return;
        }
        if (!entry.isLocked)
        {
            // A second confirm (a double tap) must not pay again.
            SelectEnviornMent(id);
            return;
        }
        if (record.PlayerGold < entry.UnlockPrice)
        {
            Log.Info($"Environment {id.ToString(CultureInfo.InvariantCulture)} costs {entry.UnlockPrice.ToString(CultureInfo.InvariantCulture)} coins; only {record.PlayerGold.ToString(CultureInfo.InvariantCulture)} held");
            OutOfCashMenu.isCarBuy = false;
            Hub?.showSubMenu(SubMenuNames.OUT_OF_CASH);
            return;
        }
        if (!Balance.TrySpend(ref record.PlayerGold, entry.UnlockPrice)) return;
        entry.isLocked = false;
        store.Save();
        Hub?.RefreshData();
        SelectEnviornMent(record.CurrentEnvironment);
        MenuEvents.Raise("UnlockEnviroment", "Enviroment", record.CurrentEnvironment.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One environment button: its price, and its lock overlay hidden once the environment is owned.</summary>
public class EnvironmentLockController : Behaviour
{
    public int EnvironmentId;
    public GameObject? lockOverLay;
    public UIText? priceText;

    protected override void OnEnable()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record == null) return;
        var entry = record.envioronmentList.Find(e => e != null && e.ID == EnvironmentId);
        if (entry == null) return;
        if (priceText != null) priceText.text = entry.UnlockPrice.ToString("N0", CultureInfo.InvariantCulture);
        if (!entry.isLocked) lockOverLay?.SetActive(false);
    }
}

/// <summary>The environment unlock pop-up: the current environment's price.</summary>
public class EnvironmentPopupManager : Behaviour
{
    public UIText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    /// <summary>The place on offer: its picture and name.</summary>
    public UIImage? picture;
    public UIText? environmentName;

    protected override void OnEnable()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData == null) return;
        int id = playerData.CurrentEnvironment;
        var entry = EnviornmentSelectionMenu.Entry(playerData, id);
        if (requiredCoins != null) requiredCoins.text = entry == null ? "-" : entry.UnlockPrice.ToString("N0", CultureInfo.InvariantCulture);
        if (environmentName != null) environmentName.text = DrivingMenuScreens.EnvironmentName(id);
        if (picture != null && DrivingMenuArt.EnvironmentPicture(id) is { } sprite)
        {
            picture.sprite = sprite;
            picture.color = Color.white;
        }
    }
}
