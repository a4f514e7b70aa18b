using System.Collections;
using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Game.Settings;

namespace Kordel.Game.Ads;

/// <summary>
/// The ad network adapter behind the façade: placement slots, availability answers, showing,
/// and the reward routines that turn a watched or closed ad into one outcome for the façade.
/// With the authored "ads" setting "house" our own network answers (full-screen panels and
/// banners built into the game, needing no connection); with "none" every answer is false and
/// every show does nothing.
/// </summary>
public class AdmobAdListener : Behaviour
{
    public const string NetworkHouse = "house";
    public const string NetworkNone = "none";

    private static AdmobAdListener? _instance;

    public static AdmobAdListener? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    // Active placement values, filled from the platform values when the adapter wakes.
    public string admobAppId = "", admobBanner = "", admobStatic = "", admobInterstitial = "", admobRewarded = "", admobNativeBanner = "", admobRewardedInterstitial = "";

    // Values for each platform; this build uses the first set, like the phone build it mirrors.
    public string gp_admobAppId = "", gp_admobBanner = "", gp_admobStatic = "", gp_admobInterstitial = "", gp_admobRewarded = "", gb_admobNativeBanner = "", gb_admobRewardedInterstitial = "";
    public string ios_admobAppId = "", ios_admobBanner = "", ios_admobStatic = "", ios_admobInterstitial = "", ios_admobRewarded = "", ios_admobNativeBanner = "";

    /// <summary>A rewarded ad is loaded and may be shown.</summary>
    public bool isAdmobRewardedAdLoaded;

    /// <summary>Cleared by <see cref="SetFalse"/> after every rewarded outcome.</summary>
    public bool adViewed;

    /// <summary>Whether the loader also asks for a rewarded ad.</summary>
    public bool loadRewardedAd = true;

    /// <summary>"house" or "none", from the authored settings.</summary>
    public string network = NetworkHouse;

    /// <summary>A still-image interstitial is loaded.</summary>
    public bool isStaticAdLoaded;

    /// <summary>A video interstitial is loaded.</summary>
    public bool isVideoAdLoaded;

    private bool _bannerShown;
    private bool _nativeShown;
    private bool _gamePlayPosition;

    public bool IsHouse => network == NetworkHouse;

    /// <summary>Whether our banner is up (and where: gameplay at the top, menu at the bottom).</summary>
    public bool isBannerShown => _bannerShown;

    public bool isNativeBannerShown => _nativeShown;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        network = GameSettings.Ads.Value;
        FillSlotsFromSettings();
        admobAppId = gp_admobAppId;
        admobBanner = gp_admobBanner;
        admobStatic = gp_admobStatic;
        admobInterstitial = gp_admobInterstitial;
        admobRewarded = gp_admobRewarded;
        admobNativeBanner = gb_admobNativeBanner;
        admobRewardedInterstitial = gb_admobRewardedInterstitial;
    }

    // The placement names are authored settings; both platform sets get them.
    private void FillSlotsFromSettings()
    {
        gp_admobAppId = ios_admobAppId = GameSettings.AdUnitApp.Value;
        gp_admobBanner = ios_admobBanner = GameSettings.AdUnitBanner.Value;
        gp_admobStatic = ios_admobStatic = GameSettings.AdUnitStatic.Value;
        gp_admobInterstitial = ios_admobInterstitial = GameSettings.AdUnitInterstitial.Value;
        gp_admobRewarded = ios_admobRewarded = GameSettings.AdUnitRewarded.Value;
        gb_admobNativeBanner = ios_admobNativeBanner = GameSettings.AdUnitNativeBanner.Value;
        gb_admobRewardedInterstitial = GameSettings.AdUnitRewardedInterstitial.Value;
    }

    protected override void Start()
    {
        // Our own network is part of the game: it starts at once, online or not.
        if (!IsHouse) return;
        var mediation = MediationInitialization.Instance;
        if (mediation != null) mediation.isMediationInitialized = true;
        loadAds();
    }

    // --- availability ---

    private static bool PanelBusy => HouseAdPanel.instance is { isShowing: true };

    public bool isRewardedVideoAvailable() => IsHouse && isAdmobRewardedAdLoaded && !PanelBusy;

    public bool IsVideoAdAvailAble() => IsHouse && isVideoAdLoaded && !PanelBusy;

    public bool IsStaticAdAvailAble() => IsHouse && isStaticAdLoaded && !PanelBusy;

    // --- showing ---

    public void ShowRewardedAd()
    {
        if (!IsHouse || !isAdmobRewardedAdLoaded || HouseAdPanel.instance is not { } panel || panel.isShowing) return;
        isAdmobRewardedAdLoaded = false;
        AdConstants.isRewardedAd = true;
        adViewed = true;
        panel.Show(HouseAdKind.Rewarded, GameSettings.HouseRewardedSeconds.Value, OnRewardedClosed);
    }

    private void OnRewardedClosed(bool watchedToEnd)
    {
        if (!gameObject.activeInHierarchy) return;
        if (watchedToEnd) StartCoroutine(GaveReward());
        StartCoroutine(ClosedReward());
        if (loadRewardedAd) StartCoroutine(RequestAdmobRewardedAd());
    }

    public void ShowVideoAd() => ShowInterstitial(HouseAdKind.Video, () => isVideoAdLoaded, v => isVideoAdLoaded = v);

    public void ShowStaticAd() => ShowInterstitial(HouseAdKind.Static, () => isStaticAdLoaded, v => isStaticAdLoaded = v);

    public void ShowRewardedInterstitialAd() => ShowInterstitial(HouseAdKind.Video, () => isVideoAdLoaded, v => isVideoAdLoaded = v);

    private void ShowInterstitial(HouseAdKind kind, Func<bool> loaded, Action<bool> setLoaded)
    {
        if (!IsHouse || !loaded() || HouseAdPanel.instance is not { } panel || panel.isShowing) return;
        setLoaded(false);
        panel.Show(kind, GameSettings.HouseAdSeconds.Value, _ =>
        {
            if (gameObject.activeInHierarchy) RequestIntertialVideoAd();
        });
    }

    // --- banners ---

    public void ShowBannerAd()
    {
        if (!IsHouse) return;
        _bannerShown = true;
        BgManager.instance?.ShowBanner(_gamePlayPosition);
    }

    public void HideBannerAd()
    {
        _bannerShown = false;
        BgManager.instance?.HideBanner();
    }

    public void ShowNativeBannerAd()
    {
        if (!IsHouse) return;
        _nativeShown = true;
        BgManager.instance?.ShowNative();
    }

    public void HideNativeBannerAd()
    {
        _nativeShown = false;
        BgManager.instance?.HideNative();
    }

    /// <summary>Our banners are part of the game and need no separate request.</summary>
    public void RequestBannerAd() { }

    public void RequestNativeBannerAd() { }

    /// <summary>Menu (false: bottom) or gameplay (true: top) banner position.</summary>
    public void setPosition(bool isGamePlay)
    {
        _gamePlayPosition = isGamePlay;
        if (_bannerShown) BgManager.instance?.ShowBanner(isGamePlay);
    }

    // --- loading ---

    /// <summary>The network's start-up load: test placements when asked, then the load step on the frame thread.</summary>
    public void loadAds()
    {
        if (AdsManager.instance is { testMode: true })
        {
            admobBanner = "house-test-banner";
            admobStatic = admobInterstitial = "house-test-interstitial";
            admobRewarded = "house-test-rewarded";
        }
        World.Current.Services.Dispatcher.Enqueue(LoadAdsNow);
    }

    private void LoadAdsNow()
    {
        if (!EngineObject.Alive(this) || !gameObject.activeInHierarchy) return;
        // A network out there needs the connection; ours is built in.
        bool online = InternetCheck.Instance is { isInternetAvailable: true };
        if (!online && !IsHouse) return;
        if (!(AdsManager.instance is { removeAds: true })) StartCoroutine(RequestStaticAd());
        if (!AdConstants.limitAds)
        {
            StartCoroutine(RequestVideoAd());
            if (loadRewardedAd) StartCoroutine(RequestAdmobRewardedAd());
        }
    }

    public IEnumerator RequestStaticAd()
    {
        yield return null;
        if (IsHouse) isStaticAdLoaded = true;
    }

    public IEnumerator RequestVideoAd()
    {
        yield return null;
        if (IsHouse && !AdConstants.limitAds) isVideoAdLoaded = true;
    }

    public IEnumerator RequestAdmobRewardedAd()
    {
        yield return null;
        if (IsHouse && !AdConstants.limitAds) isAdmobRewardedAdLoaded = true;
    }

    /// <summary>Reloads interstitials after one was shown, or probes the connection again when the network has not started.</summary>
    public void RequestIntertialVideoAd()
    {
        if (MediationInitialization.Instance is { isMediationInitialized: true })
        {
            StartCoroutine(RequestVideoAd());
            if (!(AdsManager.instance is { removeAds: true })) StartCoroutine(RequestStaticAd());
        }
        else
        {
            var probe = InternetCheck.Instance;
            if (probe != null) probe.StartCoroutine(probe.CheckForInternetAvailability());
        }
    }

    // --- reward routines ---

    public IEnumerator GaveReward()
    {
        AdConstants.isRewardedAd = false;
        AdConstants.sawRewardedAd = true;
        AdConstants.sawCompleteRewardedAd = true;
        AdsManager.instance?.admobRewardedAdCallBack(true);
        Invoke(nameof(SetFalse), 0.5f);
        yield return null;
    }

    public IEnumerator ClosedReward()
    {
        if (!AdConstants.sawCompleteRewardedAd) AdsManager.instance?.admobRewardedAdCallBack(false);
        AdConstants.sawCompleteRewardedAd = false;
        Invoke(nameof(SetFalse), 0.5f);
        Log.Info("Close Rewarded Ad " + (adViewed ? "True" : "False"));
        yield return null;
    }

    public void SetFalse() => adViewed = false;

    public void LogMessage() => Log.Info("Time value" + Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
