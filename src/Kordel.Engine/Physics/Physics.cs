using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Scene queries and settings of the current world's physics. Casts test the colliders' shapes
/// where their transforms are at the moment of the call, so an object moved or scaled this
/// frame is found where it now is. Inactive objects and disabled colliders are never hit.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>What casts hit when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Whether casts report triggers (true unless the game turns it off).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static Vector3 gravity
    {
        get => PhysicsWorld.Of(World.Current).Gravity;
        set => PhysicsWorld.Of(World.Current).Gravity = value;
    }

    /// <summary>Height below which a dynamic body is put back and reported (see <see cref="PhysicsWorld.FallLimit"/>).</summary>
    public static float fallLimit
    {
        get => PhysicsWorld.Of(World.Current).FallLimit;
        set => PhysicsWorld.Of(World.Current).FallLimit = value;
    }

    /// <summary>Names a layer for <see cref="LayerMask.NameToLayer"/> and <see cref="LayerMask.GetMask"/>.</summary>
    public static void SetLayerName(int layer, string name) => LayerMask.SetLayerName(layer, name);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!Prepare(ref direction, maxDistance, out var colliders)) return false;
        return Nearest(colliders, origin, direction, maxDistance, layerMask, null, queriesHitTriggers, out hitInfo);
    }

    /// <summary>The nearest hit along a unit ray, skipping the colliders of <paramref name="ignore"/>.</summary>
    internal static bool Nearest(IReadOnlyList<Collider> colliders, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, bool hitTriggers, out RaycastHit hitInfo)
    {
        hitInfo = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0 || (!hitTriggers && c.isTrigger)) continue;
            if (ignore is not null && ReferenceEquals(c.owner, ignore)) continue;
            if (!CastOne(c, origin, direction, best, out float t, out var n) || t > best) continue;
            if (found && t == best) continue;
            best = t;
            found = true;
            hitInfo = new RaycastHit { collider = c, distance = t, point = origin + direction * t, normal = n };
        }
        return found;
    }

    private static bool CastOne(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 n)
        => c is MeshCollider m
            ? m.Raycast(origin, direction, maxDistance, out t, out n)
            : c.GetWorldShape().Raycast(origin, direction, out t, out n);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!Prepare(ref direction, maxDistance, out var colliders)) return [];
        var hits = new List<RaycastHit>();
        foreach (var c in colliders)
        {
            if (!Eligible(c, layerMask)) continue;
            if (!CastOne(c, origin, direction, maxDistance, out float t, out var n) || t > maxDistance) continue;
            hits.Add(new RaycastHit { collider = c, distance = t, point = origin + direction * t, normal = n });
        }
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    /// <summary>Every collider that overlaps the sphere, as transforms are now (mesh colliders are not tested).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        if (World.Current.GetSystem<PhysicsWorld>() is not { } pw || !(radius >= 0)) return [];
        var probe = new WorldShape(ShapeKind.Sphere, position, Quaternion.Identity, new Vector3(radius));
        var box = probe.Bounds;
        var found = new List<Collider>();
        foreach (var c in pw.Colliders)
        {
            if (!Eligible(c, layerMask) || c is MeshCollider) continue;
            var shape = c.GetWorldShape();
            if (PhysicsWorld.Touch(box, shape.Bounds) && WorldShape.Overlap(probe, shape)) found.Add(c);
        }
        return found.ToArray();
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers)
        => OverlapSphere(position, radius, layerMask).Length > 0;

    private static bool Prepare(ref Vector3 direction, float maxDistance, out IReadOnlyList<Collider> colliders)
    {
        colliders = [];
        float len = direction.Length();
        if (!(len > 0) || !float.IsFinite(len) || maxDistance < 0 || float.IsNaN(maxDistance)) return false;
        if (World.Current.GetSystem<PhysicsWorld>() is not { } pw) return false;
        direction /= len;
        colliders = pw.Colliders;
        return true;
    }

    private static bool Eligible(Collider c, int layerMask)
        => (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);
}
