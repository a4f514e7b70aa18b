using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kordel.Engine;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by gravity, forces and contacts and
/// writes its pose to the transform after each step; a kinematic one follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies out of its way. Colliders on this
/// object and on its children without a body of their own make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Bookkeeping of the physics world.
    internal bool registered;
    internal int registryIndex = -1;
    internal JBody? body;
    internal bool massDirty = true;
    internal int writtenVersion = -1;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation = Quaternion.Identity;
    internal Vector3 velocityBeforeStep;

    // Pushes gathered until the next step.
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3 appliedCenterOfMass;
    internal Vector3 spawnPosition;
    internal int wheelCount;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal (Vector3 position, Quaternion rotation)? kinematicTarget;

    public float mass
    {
        get => _mass;
        set
        {
            float m = value > 1e-7f && float.IsFinite(value) ? value : 1e-7f;
            if (m == _mass) return;
            _mass = m;
            massDirty = true;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get; set; } = 0.05f;

    public bool useGravity { get; set; } = true;

    /// <summary>Driven by its transform instead of by forces.</summary>
    public bool isKinematic { get; set; }

    public RigidbodyConstraints constraints { get; set; }

    /// <summary>Continuous detection keeps small fast bodies from passing through thin walls.</summary>
    public CollisionDetectionMode collisionDetectionMode { get; set; }

    /// <summary>
    /// Where the body balances, in metres from its position along its own axes (scale not
    /// applied). Forces at a point and the wheels turn the body about it; a car with its
    /// centre low stays on its wheels.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _centerOfMass = value;
        }
    }
    private Vector3 _centerOfMass;

    /// <summary>Keeps the body from turning (contacts and forces still move it).</summary>
    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => body is { } b ? (b.IsActive || b.MotionType != Jitter2.Dynamics.MotionType.Dynamic ? b.Velocity.ToNumerics() : Vector3.Zero) : _velocity;
        set
        {
            _velocity = value;
            if (body is { } b) { b.Velocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => body is { } b ? (b.IsActive || b.MotionType != Jitter2.Dynamics.MotionType.Dynamic ? b.AngularVelocity.ToNumerics() : Vector3.Zero) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is { } b) { b.AngularVelocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>Where the body is in the simulation (the transform after the last step).</summary>
    public Vector3 position
    {
        get => body is { } b && !isKinematic ? b.Position.ToNumerics() - Vector3.Transform(appliedCenterOfMass, b.Orientation.ToNumerics()) : transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => body is { } b && !isKinematic ? b.Orientation.ToNumerics() : transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>The balance point in the world.</summary>
    public Vector3 worldCenterOfMass => body is { } b && !isKinematic
        ? b.Position.ToNumerics()
        : transform.position + Vector3.Transform(_centerOfMass, transform.rotation);

    /// <summary>Velocity of the body's material at a world point (linear plus turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>
    /// A force applied at a world point: it pushes the body and turns it about its centre of
    /// mass. VelocityChange and Acceleration are scaled by the mass, as if the body were a point.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) return;
        if (mode is ForceMode.VelocityChange) { mode = ForceMode.Impulse; force *= _mass; }
        else if (mode is ForceMode.Acceleration) { mode = ForceMode.Force; force *= _mass; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Turns the body: N·m over the next step (Force), N·m·s at once (Impulse), rad/s at once
    /// (VelocityChange) or rad/s² over the next step (Acceleration).
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * Time.fixedDeltaTime; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength falls off
    /// linearly from <paramref name="explosionForce"/> at the centre to nothing at
    /// <paramref name="explosionRadius"/> (measured to the nearest point of the body's colliders;
    /// a radius of 0 reaches everywhere at full strength). The direction is taken from a centre
    /// lowered by <paramref name="upwardsModifier"/>, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = position;
        float distance = DistanceToBody(explosionPosition, centre);
        float strength = explosionForce;
        if (explosionRadius > 0)
        {
            if (distance > explosionRadius) return;
            strength *= 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = centre - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * strength, mode);
    }

    /// <summary>Moves the body to <paramref name="target"/> on the next step (a kinematic one sweeps there, pushing).</summary>
    public void MovePosition(Vector3 target) => movePosition = target;

    public void MoveRotation(Quaternion target) => moveRotation = Quaternion.Normalize(target);

    public bool IsSleeping() => body is { } b && !b.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    private float DistanceToBody(Vector3 point, Vector3 fallback)
    {
        float best = float.PositiveInfinity;
        foreach (var c in gameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.enabled || c.attachedRigidbody != this) continue;
            var b = c.bounds;
            var closest = Vector3.Clamp(point, b.min, b.max);
            best = MathF.Min(best, Vector3.Distance(point, closest));
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, fallback) : best;
    }

    /// <summary>Velocities set before the body joined the simulation.</summary>
    internal (Vector3 linear, Vector3 angular) StoredVelocities => (_velocity, _angularVelocity);

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && !IsDestroyed) PhysicsWorld.Of(World.Current).Add(this);
        else World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
    }

    internal override void OnRemoved() => World.Current.GetSystem<PhysicsWorld>()?.Remove(this);
}
