using System.Runtime.CompilerServices;
using Kordel.Engine;

namespace Kordel.Game.Ads;

/// <summary>
/// State that the ad code keeps in static fields and that lasts for one run of the game: one
/// copy per world, so every run (and every test host) starts from the values at start.
/// </summary>
internal static class PerRun<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<World, T> Table = new();
    private static T? _detached;

    public static T Current => World.HasCurrent ? Table.GetValue(World.Current, _ => new T()) : _detached ??= new T();
}
