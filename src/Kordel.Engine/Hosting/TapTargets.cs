using System.Numerics;

namespace Kordel.Engine.Hosting;

/// <summary>
/// Where a script's "tap NAME" presses: the first resolver that knows the object gives its
/// screen point (pixels from the top-left). UI elements and 3D objects are known by default;
/// a subsystem with other tappable things adds a resolver.
/// </summary>
public static class TapTargets
{
    public static List<Func<GameObject, Vector2?>> Resolvers { get; } = new();

    public static Vector2? Resolve(GameObject go)
    {
        foreach (var r in Resolvers)
            if (r(go) is { } p) return p;
        return null;
    }
}
