using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kordel.Engine;

/// <summary>
/// Base of the physics shapes. A collider under a <see cref="Rigidbody"/> (on its object or a
/// parent) moves with that body; one without is static and follows its transform when moved.
/// The shape takes the transform's scale. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _enabled = true;

    internal readonly int id = Interlocked.Increment(ref _nextId);

    // Bookkeeping of the physics world.
    internal bool registered;
    internal int registryIndex = -1;
    internal Rigidbody? owner;
    internal JBody? jitterBody;
    internal RigidBodyShape? jitterShape;
    internal LocalShape jitterLocal;
    internal bool ownsStaticBody;
    internal int staticPoseVersion = -1;

    /// <summary>Reports overlaps through OnTrigger calls instead of colliding.</summary>
    public bool isTrigger { get; set; }

    /// <summary>A disabled collider takes no part in physics or queries.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) OnHierarchyActiveChanged(gameObject.activeInHierarchy);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? owner : FindOwner();

    /// <summary>The world-space box around the collider as its transform is now.</summary>
    public Bounds bounds => this is MeshCollider m ? m.WorldBounds() : GetWorldShape().Bounds;

    /// <summary>The shape in the given frame: a rigidbody's transform, or null for the collider's own.</summary>
    internal LocalShape ShapeIn(Transform? frame)
    {
        var t = transform;
        if (frame is null || frame == t)
        {
            var s = t.lossyScale;
            return BuildShape(Matrix4x4.CreateScale(s), Quaternion.Identity);
        }
        // Compose local transforms up to the frame, so the result is free of world-pose noise.
        var rel = Matrix4x4.Identity;
        var rot = Quaternion.Identity;
        for (var p = t; p is not null && p != frame; p = p.parent)
        {
            rel *= Matrix4x4.CreateScale(p.localScale) * Matrix4x4.CreateFromQuaternion(p.localRotation) * Matrix4x4.CreateTranslation(p.localPosition);
            rot = p.localRotation * rot;
        }
        rel *= Matrix4x4.CreateScale(frame.lossyScale);
        return BuildShape(rel, rot);
    }

    /// <summary>The shape placed at the collider's current world pose.</summary>
    internal WorldShape GetWorldShape()
    {
        var t = transform;
        return ShapeIn(null).Place(t.position, t.rotation);
    }

    /// <summary>
    /// The shape for a collider whose local space maps into the frame by <paramref name="rel"/>
    /// (scale included) with rotation <paramref name="rotation"/>.
    /// </summary>
    private protected abstract LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation);

    /// <summary>Length of each local axis once mapped by <paramref name="rel"/>.</summary>
    private protected static Vector3 AxisScale(in Matrix4x4 rel) => new(
        new Vector3(rel.M11, rel.M12, rel.M13).Length(),
        new Vector3(rel.M21, rel.M22, rel.M23).Length(),
        new Vector3(rel.M31, rel.M32, rel.M33).Length());

    internal Rigidbody? FindOwner()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && _enabled && !IsDestroyed) PhysicsWorld.Of(World.Current).Add(this);
        else World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
    }

    internal override void OnRemoved() => World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
}
