using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Analytics;

/// <summary>The relay screens call: level events with a number, and named events with parameters.</summary>
public class OrloAnalyticsScript : Behaviour
{
    private static OrloAnalyticsScript? _instance;

    public static OrloAnalyticsScript? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>A level event: logged as "Event " + name + number, then handed to the dispatcher.</summary>
    public void AddFirebaseEvent(string EventName, int LevelNum)
    {
        string joined = EventName + LevelNum.ToString(CultureInfo.InvariantCulture);
        Log.Info("Event " + joined);
        QorvAnalysisManager.Instance?.LogLevelEvent(joined);
    }

    /// <summary>A named event: neither sent nor logged.</summary>
    public void AddOrloEvent(string EventName, IDictionary<string, object> dictionary) { }
}
