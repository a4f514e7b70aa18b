using System.Numerics;

namespace Kordel.Engine;

/// <summary>Where a wheel touches the ground, as of the last physics step.</summary>
public struct WheelHit
{
    /// <summary>What the wheel stands on.</summary>
    public Collider collider { get; internal set; }

    /// <summary>Where the tyre meets the ground.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>The ground's normal there.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>The rolling direction along the ground (steering included).</summary>
    public Vector3 forwardDir { get; internal set; }

    /// <summary>Across the rolling direction, to the wheel's right.</summary>
    public Vector3 sidewaysDir { get; internal set; }

    /// <summary>Newtons the suspension pushed with.</summary>
    public float force { get; internal set; }

    /// <summary>Metres per second the tyre spins faster than it rolls (negative: locked by the brake).</summary>
    public float forwardSlip { get; internal set; }

    /// <summary>Metres per second the patch slides sideways.</summary>
    public float sidewaysSlip { get; internal set; }
}

/// <summary>
/// A wheel cast as a ray down the object's own -Y from <see cref="center"/>: a spring and damper
/// hold the body up over <see cref="suspensionDistance"/> of travel, the tyre drives with
/// <see cref="motorTorque"/>, brakes with <see cref="brakeTorque"/> and grips along and across
/// its rolling direction, which <see cref="steerAngle"/> turns. Put it on a child of the body
/// (or on the body's object); it pushes the nearest <see cref="Rigidbody"/> above it. It has no
/// shape of its own, so the body needs a collider for what the wheels do not hold.
/// </summary>
public sealed class WheelCollider : Component
{
    private bool _enabled = true;
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 20f;
    private float _motor, _brake, _steer;
    private float _damping = 0.25f;

    // Bookkeeping of the physics world.
    internal bool registered;
    internal int registryIndex = -1;
    internal Rigidbody? body;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingPoint;
    internal bool hasPending;
    internal float lastBrake;

    // State after the last step.
    internal WheelHit hit;
    internal float extension;
    internal float spin;          // radians turned so far, for drawing
    internal float angularSpeed;  // radians per second

    /// <summary>A disabled wheel casts nothing and pushes nothing.</summary>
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

    /// <summary>Where the suspension is mounted, in the object's local space.</summary>
    public Vector3 center { get; set; }

    public float radius { get => _radius; set => _radius = Clean(value, 0.01f, _radius); }

    /// <summary>Metres of suspension travel; may be changed while driving (a car lowered or raised).</summary>
    public float suspensionDistance { get => _suspensionDistance; set => _suspensionDistance = Clean(value, 0f, _suspensionDistance); }

    /// <summary>Kilograms of the wheel itself: how quickly it spins up in the air.</summary>
    public float mass { get => _mass; set => _mass = Clean(value, 0.01f, _mass); }

    /// <summary>How quickly a free wheel stops spinning (and, on the ground, rolling resistance).</summary>
    public float wheelDampingRate { get => _damping; set => _damping = Clean(value, 0f, _damping); }

    public JointSpring suspensionSpring { get; set; } = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };

    public WheelFrictionCurve forwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve sidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Newton-metres driving the wheel (negative: backwards). Only a grounded wheel pushes.</summary>
    public float motorTorque { get => _motor; set => _motor = float.IsFinite(value) ? value : 0f; }

    /// <summary>Newton-metres of brake, at least 0.</summary>
    public float brakeTorque { get => _brake; set => _brake = float.IsFinite(value) && value > 0 ? value : 0f; }

    /// <summary>Degrees the wheel turns about the object's up axis; positive steers right.</summary>
    public float steerAngle { get => _steer; set => _steer = float.IsFinite(value) ? Math.Clamp(value, -89f, 89f) : 0f; }

    /// <summary>Layers the wheel stands on.</summary>
    public int layerMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Whether the wheel touched the ground in the last step.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>Revolutions per minute, positive rolling forwards.</summary>
    public float rpm => angularSpeed * 60f / (2f * MathF.PI);

    /// <summary>The body the wheel pushes, or null.</summary>
    public Rigidbody? attachedRigidbody => registered ? body : FindBody();

    /// <summary>The ground contact of the last step; false (and an empty hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = isGrounded ? hit : default;
        return isGrounded;
    }

    /// <summary>Where to draw the wheel: its centre down the suspension, steered and turned as it rolls.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var q = t.rotation;
        position = t.TransformPoint(center) - Vector3.Transform(Vector3.UnitY, q) * extension;
        rotation = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_steer * (MathF.PI / 180f))
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin);
    }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private static float Clean(float value, float min, float fallback) => float.IsFinite(value) ? MathF.Max(value, min) : fallback;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && _enabled && !IsDestroyed) PhysicsWorld.Of(World.Current).Add(this);
        else World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
    }

    internal override void OnRemoved() => World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
}
