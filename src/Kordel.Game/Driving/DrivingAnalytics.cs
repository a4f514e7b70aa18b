using Kordel.Engine;

namespace Kordel.Game.Driving;

/// <summary>
/// The driving screens' analytics: level events are written to the log as "Event NAMEn" (name
/// and level joined); named events carry their parameters to whoever listens (the relay drops
/// them, tests observe them).
/// </summary>
public static class DrivingAnalytics
{
    /// <summary>Every named event raised, for observers.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? Raised;

    public static void LevelEvent(string eventName, int level) =>
        Log.Info("Event " + eventName + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void Named(string eventName, IReadOnlyDictionary<string, object>? parameters = null) =>
        Raised?.Invoke(eventName, parameters ?? new Dictionary<string, object>());
}
