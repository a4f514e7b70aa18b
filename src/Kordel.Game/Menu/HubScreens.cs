using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>Builds one full screen of the hub under <c>parent</c>; returns the screen's root object.</summary>
public delegate GameObject HubScreenBuilder(Transform parent, MainMenuManager hub);

/// <summary>
/// The hub's full screens beyond its main screen, registered by their <see cref="MenuNames"/>
/// value. The hub builds every registered screen (hidden) when it is built; a screen that is not
/// registered is missing from the hub's list, and asking for it is logged, not shown.
/// </summary>
public static class HubScreens
{
    private static readonly Dictionary<MenuNames, HubScreenBuilder> Builders = new();

    /// <summary>Adds or replaces the builder of <paramref name="screen"/>.</summary>
    public static void Register(MenuNames screen, HubScreenBuilder build)
    {
        lock (Builders) Builders[screen] = build;
    }

    public static bool Unregister(MenuNames screen)
    {
        lock (Builders) return Builders.Remove(screen);
    }

    public static bool IsRegistered(MenuNames screen)
    {
        lock (Builders) return Builders.ContainsKey(screen);
    }

    internal static IReadOnlyList<KeyValuePair<MenuNames, HubScreenBuilder>> All()
    {
        lock (Builders) return [.. Builders.OrderBy(b => b.Key)];
    }
}
