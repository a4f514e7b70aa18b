using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Game.Settings;

namespace Kordel.Game.Analytics;

/// <summary>
/// The analytics dispatcher: by <see cref="analyticsType"/> an event goes to the analytics
/// service (the engine's sink), is dropped, or is only logged.
/// </summary>
public class QorvAnalysisManager : Behaviour
{
    public const string NoAnalyticsSent = "No analytics sent";

    public enum AnalyticsType { ORLO = 0, FIREBASE = 1, FACEBOOK = 2, NONE = 3 }

    private static QorvAnalysisManager? _instance;

    public static QorvAnalysisManager? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public AnalyticsType analyticsType;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        Instance = this;
        ConfigureSink();
    }

    protected override void OnEnable() => analyticsType = AnalyticsType.ORLO;

    protected override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Points the engine's sink at the data folder and, when authored, the endpoint.</summary>
    public static void ConfigureSink()
    {
        var services = World.Current.Services;
        string endpoint = GameSettings.AnalyticsEndpoint.Value;
        services.ConfigureAnalytics(AnalyticsOptions.ForDataFolder(services.DataFolder) with
        {
            MaxFileBytes = GameSettings.AnalyticsFileKilobytes.Value * 1024L,
            Endpoint = endpoint.Length > 0 ? endpoint : null,
            BatchSize = GameSettings.AnalyticsBatchSize.Value,
            PostInterval = TimeSpan.FromSeconds(GameSettings.AnalyticsPostSeconds.Value),
            QueueLimit = GameSettings.AnalyticsQueueLimit.Value,
        });
    }

    public void CustomeAdAnalysis(string adType) => AdEvent(adType);

    public void AdAnalysis(string adType) => AdEvent(adType);

    private void AdEvent(string adType)
    {
        switch (analyticsType)
        {
            case AnalyticsType.NONE: Log.Info(NoAnalyticsSent); break;
            case AnalyticsType.ORLO:
                Engine.Analytics.CustomEvent("Ads_Analysis", new Dictionary<string, object> { [Application.version] = adType });
                break;
        }
    }

    public void miniEvents(string eventType)
    {
        switch (analyticsType)
        {
            case AnalyticsType.NONE: Log.Info(NoAnalyticsSent); break;
            case AnalyticsType.ORLO:
                Engine.Analytics.CustomEvent("Mini_Events", new Dictionary<string, object> { ["Events"] = eventType });
                break;
        }
    }

    /// <summary>Level events are logged by the relay and sent nowhere.</summary>
    public void LogLevelEvent(string adType)
    {
        if (analyticsType == AnalyticsType.NONE) Log.Info(NoAnalyticsSent);
    }

    /// <summary>Pauses the game while something covers it, and resumes it after.</summary>
    public void OnHideOrlo(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    public void firebaseAnalysis() { }

    public void facebookAnalysis() { }

    public void InitCallback() { }

    public void GameVersion() { }
}
