using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Kordel.Engine;

/// <summary>
/// The physics of one world, on Jitter2. Created with the first collider or body. Each fixed
/// step it brings bodies in line with their transforms, steps the simulation, writes dynamic
/// poses back and then reports contacts to behaviours.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly World _world;
    private readonly JWorld _jitter = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();

    private PhysicsWorld(World world)
    {
        _world = world;
        _jitter.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
        // Two substeps keep stacks and heaps at rest on the engine's 50 Hz step, and the edge
        // filter lets wheels and bodies slide over the inner edges of terrain meshes.
        _jitter.SubstepCount = 2;
        _jitter.NarrowPhaseFilter = new Jitter2.Collision.TriangleEdgeCollisionFilter();
        // Contacts in a repeatable order: the same seed and input give the same run in every
        // process, not only within one (the default order follows per-process hashing).
        _jitter.SolveMode = Jitter2.SolveMode.Deterministic;
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    public int Order => 100;

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>
    /// Metres per second above which a kinematic body whose transform was moved jumps there
    /// instead of sweeping (and pushing) through the step. <see cref="Rigidbody.MovePosition"/>
    /// always sweeps.
    /// </summary>
    public float KinematicTeleportSpeed { get; set; } = 8f;

    /// <summary>Radians per second above which a kinematic body's turn of its transform is a jump too.</summary>
    public float KinematicTeleportTurn { get; set; } = 4f * MathF.PI;

    /// <summary>Substeps of each fixed step (at least 1).</summary>
    public int Substeps
    {
        get => _jitter.SubstepCount;
        set => _jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Enabled colliders on active objects.</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    public void FixedStep(float dt)
    {
        if (dt <= 0 || _jitter.IsDisposed) return;
        SyncColliders();
        SyncBodies(dt);
        StepWheels(dt);
        _jitter.Step(dt, multiThread: false);
        WriteBack();
        RecoverFallen();
        UpdateContacts();
    }

    public void SceneUnloaded(Scene scene)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].IsDestroyed || _colliders[i].gameObject.IsDestroyed) Remove(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].IsDestroyed || _bodies[i].gameObject.IsDestroyed) Remove(_bodies[i]);
        DropDeadPairs();
    }

    public void Dispose()
    {
        if (!_jitter.IsDisposed) _jitter.Dispose();
    }

    internal void Add(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.registryIndex = _colliders.Count;
        _colliders.Add(c);
        c.owner = c.FindOwner() is { registered: true } rb ? rb : null;
    }

    internal void Remove(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        int i = c.registryIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].registryIndex = i;
        _colliders.RemoveAt(last);
        c.registryIndex = -1;
        if (c is MeshCollider mesh) DropMesh(mesh);
        else Attach(c, null, default);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rb.registryIndex = _bodies.Count;
        _bodies.Add(rb);
        if (_jitter.IsDisposed) return;
        var t = rb.transform;
        var b = _jitter.CreateRigidBody();
        b.Tag = rb;
        rb.appliedCenterOfMass = rb.centerOfMass;
        rb.spawnPosition = t.position;
        b.Position = (t.position + Vector3.Transform(rb.appliedCenterOfMass, t.rotation)).ToJ();
        b.Orientation = t.rotation.ToJ();
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var (v, w) = rb.StoredVelocities;
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        rb.body = b;
        rb.massDirty = true;
        rb.writtenVersion = -1;
    }

    internal void Remove(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        int i = rb.registryIndex, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].registryIndex = i;
        _bodies.RemoveAt(last);
        rb.registryIndex = -1;
        if (rb.body is { } b && !_jitter.IsDisposed)
        {
            foreach (var c in _colliders)
                if (c.jitterBody == b) Forget(c);
            WakeTouching(b);
            _jitter.Remove(b);
        }
        rb.body = null;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.ClearPending();
    }

    /// <summary>Finds the collider a Jitter shape stands for.</summary>
    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    private void SyncColliders()
    {
        foreach (var c in _colliders)
        {
            if (c is MeshCollider mesh) { SyncMesh(mesh); continue; }
            var rb = c.FindOwner();
            if (rb is not null && !rb.registered) rb = null;
            c.owner = rb;
            if (c.isTrigger)
            {
                // Triggers are tested by the engine itself, so Jitter never sees them.
                if (c.jitterBody is not null) Attach(c, null, default);
                continue;
            }
            var local = c.ShapeIn(rb?.transform);
            if (rb is not null && rb.centerOfMass != Vector3.Zero) local = local with { Offset = local.Offset - rb.centerOfMass };
            JBody target;
            if (rb?.body is { } rbBody) target = rbBody;
            else if (c.ownsStaticBody) target = c.jitterBody!;
            else target = NewStaticBody(c);
            if (c.jitterBody != target) Attach(c, target, local);
            else if (!local.ApproximatelyEquals(c.jitterLocal) && !Reshape(c, local)) Attach(c, target, local);
            if (c.ownsStaticBody) FollowTransform(c);
        }
    }

    /// <summary>
    /// Resizes the box of a static collider in place; false when it needs a new shape. A static
    /// box whose scale animates (a reel that grows when picked) would otherwise make two shapes
    /// a step. Setting the body's pose again moves it in the broadphase and drops its contacts.
    /// </summary>
    private static bool Reshape(Collider c, in LocalShape local)
    {
        if (!c.ownsStaticBody || c.jitterShape is not { } shape || c.jitterBody is not { } body || local.Kind != ShapeKind.Box) return false;
        var wrapper = shape as TransformedShape;
        var box = (wrapper?.OriginalShape ?? shape) as BoxShape;
        if (box is null || (wrapper is not null) != local.NeedsTransform) return false;
        WakeTouching(body);
        box.Size = local.BoxSize;
        if (wrapper is not null)
        {
            wrapper.Translation = local.Offset.ToJ();
            wrapper.Transformation = JMatrix.CreateFromQuaternion(local.Rotation.ToJ());
        }
        body.Position = body.Position;
        c.jitterLocal = local;
        return true;
    }

    private JBody NewStaticBody(Collider c)
    {
        var b = _jitter.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        c.staticPoseVersion = -1;
        return b;
    }

    /// <summary>Puts the collider's shape on <paramref name="target"/> (or on nothing), dropping its old one.</summary>
    private void Attach(Collider c, JBody? target, in LocalShape local)
    {
        if (_jitter.IsDisposed) { Forget(c); return; }
        var staticBody = c.ownsStaticBody ? c.jitterBody : null;
        if (c.jitterBody is { } old && c.jitterShape is { } shape)
        {
            WakeTouching(old);
            old.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (old.Tag is Rigidbody orb) orb.massDirty = true;
        }
        Forget(c);
        if (target is not null)
        {
            var created = local.CreateJitterShape();
            target.AddShape(created, MassInertiaUpdateMode.Preserve);
            _byShape[created.ShapeId] = c;
            c.jitterBody = target;
            c.jitterShape = created;
            c.jitterLocal = local;
            c.ownsStaticBody = ReferenceEquals(target.Tag, c);
            if (target.Tag is Rigidbody rb) { rb.massDirty = true; target.SetActivationState(true); }
        }
        if (staticBody is not null && staticBody != target) _jitter.Remove(staticBody);
    }

    private void Forget(Collider c)
    {
        if (c.jitterShape is { } s) _byShape.Remove(s.ShapeId);
        c.jitterShape = null;
        c.jitterBody = null;
        c.ownsStaticBody = false;
    }

    private static void FollowTransform(Collider c)
    {
        var t = c.transform;
        if (t.Version == c.staticPoseVersion) return;
        c.staticPoseVersion = t.Version;
        var b = c.jitterBody!;
        var p = t.position.ToJ();
        var q = t.rotation.ToJ();
        if (!b.Position.Equals(p)) b.Position = p;
        if (!b.Orientation.Equals(q)) b.Orientation = q;
    }

    /// <summary>Bodies resting on a body that changes or leaves must not sleep on thin air.</summary>
    private static void WakeTouching(JBody b)
    {
        foreach (var a in b.Contacts)
        {
            var other = a.Body1 == b ? a.Body2 : a.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    private void SyncBodies(float dt)
    {
        foreach (var rb in _bodies)
        {
            var b = rb.body!;
            var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (b.MotionType != type)
            {
                b.MotionType = type;
                b.Velocity = default;
                b.AngularVelocity = default;
                b.SetActivationState(true);
            }
            bool ccd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
            if (b.EnableCcd != ccd) b.EnableCcd = ccd;
            if (rb.appliedCenterOfMass != rb.centerOfMass)
            {
                // The shapes were moved against the new centre already; keep the transform where it is.
                rb.appliedCenterOfMass = rb.centerOfMass;
                var t = rb.transform;
                b.Position = (t.position + Vector3.Transform(rb.appliedCenterOfMass, t.rotation)).ToJ();
                b.SetActivationState(true);
            }
            if (b.AffectedByGravity != rb.useGravity) { b.AffectedByGravity = rb.useGravity; b.SetActivationState(true); }
            var axes = AllowedMotion(rb.constraints);
            if (b.AllowedMotion != axes) b.AllowedMotion = axes;
            var damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            if (b.Damping != damping) b.Damping = damping;
            if (rb.massDirty)
            {
                b.SetMassInertia(rb.mass);
                rb.massDirty = false;
            }
            rb.velocityBeforeStep = b.Velocity.ToNumerics();
            if (type == MotionType.Kinematic) DriveKinematic(rb, b, dt);
            else PushDynamic(rb, b, dt);
        }
    }

    /// <summary>A kinematic body sweeps to its target during the step, so it pushes what it meets.</summary>
    private void DriveKinematic(Rigidbody rb, JBody b, float dt)
    {
        var t = rb.transform;
        var targetPos = rb.movePosition ?? t.position;
        var targetRot = rb.moveRotation ?? t.rotation;
        bool moved = rb.movePosition.HasValue || rb.moveRotation.HasValue;
        rb.kinematicTarget = moved ? (targetPos, targetRot) : null;
        var v = (targetPos + Vector3.Transform(rb.appliedCenterOfMass, targetRot) - b.Position.ToNumerics()) / dt;
        var w = AngularVelocityBetween(b.Orientation.ToNumerics(), targetRot, dt);
        if (!moved && (v.Length() > KinematicTeleportSpeed || w.Length() > KinematicTeleportTurn))
        {
            // A jump of the transform (an object lifted by a unit at once) is a teleport: swept
            // at the speed it implies it would throw whatever rests on it across the world.
            b.Position = (targetPos + Vector3.Transform(rb.appliedCenterOfMass, targetRot)).ToJ();
            b.Orientation = targetRot.ToJ();
            b.Velocity = default;
            b.AngularVelocity = default;
            WakeTouching(b);
            rb.ClearPending();
            return;
        }
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) b.SetActivationState(true);
        rb.ClearPending();
    }

    private static void PushDynamic(Rigidbody rb, JBody b, float dt)
    {
        var t = rb.transform;
        if (t.Version != rb.writtenVersion)
        {
            // Moved by game code since the last step: take the new pose.
            var p = t.position;
            var q = t.rotation;
            if (p != rb.writtenPosition || q != rb.writtenRotation)
            {
                b.Position = (p + Vector3.Transform(rb.appliedCenterOfMass, q)).ToJ();
                b.Orientation = q.ToJ();
                b.SetActivationState(true);
            }
        }
        if (rb.moveRotation is { } mr) { b.Orientation = mr.ToJ(); b.SetActivationState(true); }
        if (rb.movePosition is { } mp) { b.Position = (mp + Vector3.Transform(rb.appliedCenterOfMass, b.Orientation.ToNumerics())).ToJ(); b.SetActivationState(true); }
        float invMass = 1f / rb.mass;
        var dv = rb.pendingForce * (invMass * dt) + rb.pendingAcceleration * dt + rb.pendingImpulse * invMass + rb.pendingVelocityChange;
        if (dv != Vector3.Zero)
        {
            b.Velocity = (b.Velocity.ToNumerics() + dv).ToJ();
            b.SetActivationState(true);
        }
        var turn = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        var dw = rb.pendingAngularVelocityChange;
        if (turn != Vector3.Zero)
        {
            var invInertia = b.Data.InverseInertiaWorld;
            dw += JVector.Transform(turn.ToJ(), invInertia).ToNumerics();
        }
        if (dw != Vector3.Zero && Finite(dw))
        {
            b.AngularVelocity = (b.AngularVelocity.ToNumerics() + dw).ToJ();
            b.SetActivationState(true);
        }
        rb.kinematicTarget = null;
        rb.ClearPending();
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.body!;
            var t = rb.transform;
            if (b.MotionType == MotionType.Dynamic)
            {
                if (!b.IsActive && t.Version == rb.writtenVersion) continue;
                var q = b.Orientation.ToNumerics();
                t.SetPositionAndRotation(b.Position.ToNumerics() - Vector3.Transform(rb.appliedCenterOfMass, q), q);
            }
            else if (rb.kinematicTarget is { } k)
            {
                t.SetPositionAndRotation(k.position, k.rotation);
                rb.kinematicTarget = null;
            }
            else continue;
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
            rb.writtenVersion = t.Version;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2 * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
