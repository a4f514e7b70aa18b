using Kordel.Game.Analytics;

namespace Kordel.Game.Driving;

/// <summary>
/// The driving screens' analytics, through the relay when it is present: level events (logged
/// by the relay as "Event NAMEn") and named events, which also reach local observers.
/// </summary>
public static class DrivingAnalytics
{
    /// <summary>Every named event raised, for observers.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? Raised;

    public static void LevelEvent(string eventName, int level) => OrloAnalyticsScript.instance?.AddFirebaseEvent(eventName, level);

    public static void Named(string eventName, Dictionary<string, object>? parameters = null)
    {
        var p = parameters ?? new Dictionary<string, object>();
        OrloAnalyticsScript.instance?.AddOrloEvent(eventName, p);
        Raised?.Invoke(eventName, p);
    }
}
