using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Settings;

namespace Kordel.Game.Ads;

/// <summary>
/// The ad façade: every screen asks for interstitials, banners and rewarded videos here, and
/// the façade decides what is asked of the network adapter (<see cref="AdmobAdListener"/>) and
/// what a reward pays. Screens reach it through <see cref="instance"/>.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>The rewarded placement name for networks that need one.</summary>
    public const string Zone_ID = "rewardedVideo";

    /// <summary>What a rewarded video pays when it arrives with no request pending.</summary>
    public const int UnaskedRewardCoins = 100;

    private sealed class RunState
    {
        public int count = 2;
        public bool isUnLockLevel;
    }

    private static AdsManager? _instance;

    public static AdsManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    /// <summary>The pending rewarded request; a newer request replaces it.</summary>
    public Action<bool>? rewardCallBack;

    /// <summary>Ask the network for its test placements instead of the real ones.</summary>
    public bool testMode;

    /// <summary>Set by <see cref="RemoveBanner"/> for the rest of the run: no gameplay ads, no native ad, no static loads.</summary>
    public bool removeAds;

    /// <summary>Jam-parking interstitials asked for; its parity picks the next kind.</summary>
    public static int count { get => PerRun<RunState>.Current.count; set => PerRun<RunState>.Current.count = value; }

    /// <summary>Set by the level list before it asks for a video: an unasked reward then unlocks the next level.</summary>
    public static bool isUnLockLevel { get => PerRun<RunState>.Current.isUnLockLevel; set => PerRun<RunState>.Current.isUnLockLevel = value; }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        testMode = GameSettings.AdTestMode.Value;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    private static AdmobAdListener? Adapter => AdmobAdListener.instance;

    private static bool VideoAvailable => Adapter is { } a && a.IsVideoAdAvailAble();

    private static bool StaticAvailable => Adapter is { } a && a.IsStaticAdAvailAble();

    // --- rewarded ---

    /// <summary>Whether a rewarded video could be shown now.</summary>
    public bool isAdReady() => Adapter is { } a && a.isRewardedVideoAvailable();

    /// <summary>
    /// Asks for a rewarded video; <paramref name="callback"/> learns once whether it was watched
    /// to the end. With none available it is answered false before this returns.
    /// </summary>
    public void ShowRewardBasedVideo(Action<bool>? callback)
    {
        Log.Info("Show Ad");
        bool ready = isAdReady();
        rewardCallBack = callback;
        if (ready)
        {
            ShowRewardedAdd();
            return;
        }
        // Answered now, so it is no longer pending: kept, a later reward would call a screen
        // that may be gone by then.
        rewardCallBack = null;
        callback?.Invoke(false);
    }

    /// <summary>Shows the loaded rewarded video; without one nothing happens and nothing is reported.</summary>
    public void ShowRewardedAdd()
    {
        var adapter = Adapter;
        if (adapter != null && adapter.isAdmobRewardedAdLoaded)
        {
            adapter.ShowRewardedAd();
            return;
        }
        // No video, so no unlock is on its way: a later unasked reward must not unlock a level.
        isUnLockLevel = false;
    }

    /// <summary>Delivers a rewarded outcome: to the pending request, else as an unlock or the menu's coins.</summary>
    public void admobRewardedAdCallBack(bool isSucces)
    {
        var callback = rewardCallBack;
        rewardCallBack = null;
        if (callback != null && IsGone(callback))
        {
            Log.Info("Rewarded outcome for a screen that has closed; not delivered");
            return;
        }
        if (callback != null)
        {
            callback(isSucces);
            return;
        }
        if (!isSucces)
        {
            isUnLockLevel = false;
            return;
        }
        if (isUnLockLevel)
        {
            isUnLockLevel = false;
            FindObjectOfType<ILevelUnlockReward>()?.UnlockLevel();
            return;
        }
        FindObjectOfType<IMenuCoinReward>()?.StartCoinAnim(UnaskedRewardCoins);
    }

    // A callback bound to a component of a scene that has since unloaded.
    private static bool IsGone(Action<bool> callback)
        => callback.Target is EngineObject o && !EngineObject.Alive(o);

    // --- interstitials ---

    /// <summary>First-run gate (answers false once and saves), then video availability.</summary>
    public bool isMenuAdReadyToShow()
    {
        if (FirstRunGate()) return false;
        return VideoAvailable;
    }

    /// <summary>The same first-run gate, then a video interstitial when one is available.</summary>
    public void showChartBoostInterstial()
    {
        if (FirstRunGate()) return;
        if (VideoAvailable) Adapter!.ShowVideoAd();
    }

    // True (after setting and saving the flag) the first time on a new record.
    private static bool FirstRunGate()
    {
        var store = PlayerDataController.Instance;
        if (store == null || store.playerData.isNotFirstTime) return false;
        store.playerData.isNotFirstTime = true;
        store.Save();
        return true;
    }

    /// <summary>False once banners were removed; otherwise video, else static availability.</summary>
    public bool isGamePlayAdReadyToShow()
    {
        if (removeAds) return false;
        return VideoAvailable || StaticAvailable;
    }

    /// <summary>A video interstitial if available, else the static one; then the banner goes.</summary>
    public void ShowPlacementAd()
    {
        if (VideoAvailable) Adapter!.ShowVideoAd();
        else Adapter?.ShowStaticAd();
        RemoveBanner();
    }

    /// <summary>Shows <see cref="ShowPlacementAd"/> when a static ad is available; answers whether it was.</summary>
    public bool ShowPlacementAdForReset()
    {
        bool available = StaticAvailable;
        if (available) ShowPlacementAd();
        return available;
    }

    /// <summary>Alternates video and static interstitials by <see cref="count"/>'s parity.</summary>
    public void ShowPlacementAdJamParking()
    {
        if (!VideoAvailable || count % 2 == 1) Adapter?.ShowStaticAd();
        else Adapter!.ShowVideoAd();
        count += 1;
    }

    public void ShowPauseOrloAd()
    {
        Adapter?.ShowStaticAd();
        RemoveBanner();
    }

    public void showAdmob()
    {
        if (VideoAvailable) Adapter!.ShowVideoAd();
    }

    // --- banners ---

    public void RequestBanner() => Adapter?.ShowBannerAd();

    /// <summary>Hides the banner and, for the rest of the run, gameplay ads and the native ad.</summary>
    public void RemoveBanner()
    {
        Adapter?.HideBannerAd();
        removeAds = true;
    }

    public void ShowHideNativeAd(bool isShow)
    {
        if (isShow && !removeAds) Adapter?.ShowNativeBannerAd();
        else Adapter?.HideNativeBannerAd();
    }

    /// <summary>Menu (false) or gameplay (true) banner position.</summary>
    public void setPosition(bool isGamePlay) => Adapter?.setPosition(isGamePlay);

    public void RequestInterstitial() { }

    public void SetPortraitBanner() { }

    public void NoRewardedAdAvailable() { }
}
