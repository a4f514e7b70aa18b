using Kordel.Game.Ads;
using Kordel.Game.Driving;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// The driving menus' named analytics events: raised through the driving analytics (the relay
/// and its observers), and kept for this run with their parameters, newest last.
/// </summary>
public static class MenuEvents
{
    public const int Kept = 64;

    private sealed class Run
    {
        public readonly List<(string name, IReadOnlyDictionary<string, object> parameters)> events = [];
    }

    /// <summary>The last <see cref="Kept"/> events of this run.</summary>
    public static IReadOnlyList<(string name, IReadOnlyDictionary<string, object> parameters)> Recent => PerRun<Run>.Current.events;

    public static void Raise(string eventName, string key, object value)
    {
        var parameters = new Dictionary<string, object> { [key] = value };
        DrivingAnalytics.Named(eventName, parameters);
        var list = PerRun<Run>.Current.events;
        if (list.Count == Kept) list.RemoveAt(0);
        list.Add((eventName, parameters));
    }
}
