using System.Runtime.CompilerServices;
using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>
/// Remembers which world a global instance woke in, so an instance left over from an earlier
/// host (tests run many in one process) never passes for the current one.
/// </summary>
internal static class WorldBound
{
    private static readonly ConditionalWeakTable<EngineObject, World> Owners = new();

    public static void Bind(EngineObject o) => Owners.AddOrUpdate(o, World.Current);

    /// <summary>True when <paramref name="o"/> is alive and belongs to the running world.</summary>
    public static bool IsLive<T>(T? o) where T : EngineObject
        => EngineObject.Alive(o) && World.HasCurrent && (!Owners.TryGetValue(o!, out var w) || ReferenceEquals(w, World.Current));

    public static T? Live<T>(T? o) where T : EngineObject => IsLive(o) ? o : null;
}
