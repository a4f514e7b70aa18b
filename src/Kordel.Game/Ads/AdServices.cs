using Kordel.Engine;
using Kordel.Game.Analytics;

namespace Kordel.Game.Ads;

/// <summary>
/// The ad and analytics services of a run as one object tree that survives scene loads: the
/// façade with its adapter, the start-up hook with the connectivity probe, the analytics
/// dispatcher, relay and device check, the banner backdrops and the house ad panel.
/// </summary>
public static class AdServices
{
    public const string RootName = "AdServices";

    /// <summary>Builds the services; an inactive copy is a scene's stand-by, woken when no façade exists.</summary>
    public static GameObject Create(bool active = true)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        // The device check and the dispatcher first: the loader reads what they set.
        var analytics = new GameObject("Analytics", root.transform);
        analytics.AddComponent<QorvDeviceSettings>();
        analytics.AddComponent<QorvAnalysisManager>();
        analytics.AddComponent<OrloAnalyticsScript>();
        BgManager.Build(root.transform);
        HouseAdPanel.Build(root.transform);
        var ads = new GameObject("AdsManager", root.transform);
        ads.AddComponent<AdsManager>();
        ads.AddComponent<AdmobAdListener>();
        var mediation = new GameObject("MediationInitialization", root.transform);
        mediation.AddComponent<MediationInitialization>();
        mediation.AddComponent<InternetCheck>();
        if (active) root.SetActive(true);
        return root;
    }
}
