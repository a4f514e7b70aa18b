using System.Numerics;

namespace Kordel.Engine.Hosting;

/// <summary>
/// Where a script's "tap NAME" presses: the first resolver that knows the object gives its
/// screen point (pixels from the top-left). UI elements and 3D objects with a collider are
/// known by default; a subsystem with other tappable things adds a resolver.
/// </summary>
public static class TapTargets
{
    public static List<Func<GameObject, Vector2?>> Resolvers { get; } = [UiElementCentre, ColliderCentre];

    public static Vector2? Resolve(GameObject go)
    {
        foreach (var r in Resolvers)
            if (r(go) is { } p) return p;
        return null;
    }

    /// <summary>The visible centre of a UI element.</summary>
    public static Vector2? UiElementCentre(GameObject go) => UISystem.TryGetScreenCenter(go, out var c) ? c : null;

    /// <summary>Where the main camera sees the centre of the object's collider, when it is in view.</summary>
    public static Vector2? ColliderCentre(GameObject go)
    {
        var collider = go.GetComponent<Collider>();
        var camera = Camera.main;
        if (collider is null || !collider.enabled || camera is null) return null;
        var p = camera.WorldToScreenPoint(collider.bounds.center);
        bool inView = p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= camera.pixelWidth && p.Y <= camera.pixelHeight;
        return inView ? new Vector2(p.X, p.Y) : null;
    }
}
