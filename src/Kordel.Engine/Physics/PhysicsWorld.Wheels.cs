using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kordel.Engine;

public sealed partial class PhysicsWorld
{
    private const float RollingResistance = 0.015f;
    private readonly List<WheelCollider> _wheels = new();

    internal IReadOnlyList<WheelCollider> Wheels => _wheels;

    internal void Add(WheelCollider w)
    {
        if (w.registered) return;
        w.registered = true;
        w.registryIndex = _wheels.Count;
        _wheels.Add(w);
    }

    internal void Remove(WheelCollider w)
    {
        if (!w.registered) return;
        w.registered = false;
        int i = w.registryIndex, last = _wheels.Count - 1;
        _wheels[i] = _wheels[last];
        _wheels[i].registryIndex = i;
        _wheels.RemoveAt(last);
        w.registryIndex = -1;
        w.body = null;
        w.isGrounded = false;
        w.hasPending = false;
    }

    /// <summary>
    /// Casts every wheel and works out its push from the velocities as they stood before any
    /// wheel pushed, then applies them all, so four wheels share a load evenly whatever their order.
    /// </summary>
    private void StepWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        foreach (var rb in _bodies) rb.wheelCount = 0;
        foreach (var w in _wheels)
        {
            var rb = w.FindBody();
            w.body = rb is { registered: true, body: not null } ? rb : null;
            if (w.body is not null) w.body.wheelCount++;
        }
        float g = Gravity.Length();
        foreach (var w in _wheels) StepWheel(w, dt, g);
        foreach (var w in _wheels)
        {
            if (!w.hasPending) continue;
            w.hasPending = false;
            if (w.body?.body is not { } b) continue;
            var j = w.pendingImpulse;
            var p = w.pendingPoint;
            // Straight into the velocities: a push through the body's own calls restarts its
            // sleep countdown, and a parked car would never come to rest.
            if (!b.IsActive) continue;
            ref var data = ref b.Data;
            var r = p - data.Position.ToNumerics();
            data.Velocity += (j * (1f / b.Mass)).ToJ();
            data.AngularVelocity += JVector.Transform(Vector3.Cross(r, j).ToJ(), data.InverseInertiaWorld);
        }
    }

    private void StepWheel(WheelCollider w, float dt, float gravity)
    {
        var rb = w.body;
        var t = w.transform;
        var up = t.up;
        var mount = t.TransformPoint(w.center);
        float travel = w.suspensionDistance;
        float reach = travel + w.radius;
        w.hasPending = false;

        if (rb?.body is not { } b)
        {
            Airborne(w, dt, travel);
            return;
        }
        bool dynamic = b.MotionType == MotionType.Dynamic;
        // A parked car left alone may sleep on its wheels; throttle or a change of brake wakes it.
        bool brakeChanged = w.brakeTorque != w.lastBrake;
        w.lastBrake = w.brakeTorque;
        if (dynamic && !b.IsActive)
        {
            if (w.motorTorque == 0f && !brakeChanged && w.isGrounded)
            {
                // What the last push left in it must not jolt it when it wakes.
                ref var rest = ref b.Data;
                rest.Velocity = JVector.Zero;
                rest.AngularVelocity = JVector.Zero;
                return;
            }
            b.SetActivationState(true);
        }

        if (!Physics.Nearest(_colliders, mount, -up, reach, w.layerMask, rb, false, out var ground) || !(ground.distance >= 0))
        {
            Airborne(w, dt, travel);
            return;
        }

        float ext = Math.Clamp(ground.distance - w.radius, 0f, travel);
        float compression = travel - ext;
        var centre = mount - up * ext;
        var com = b.Position.ToNumerics();
        var v = b.Velocity.ToNumerics() + Vector3.Cross(b.AngularVelocity.ToNumerics(), ground.point - com);
        if (ground.rigidbody is { } other && !ReferenceEquals(other, rb)) v -= other.GetPointVelocity(ground.point);

        var n = ground.normal;
        var steer = Quaternion.CreateFromAxisAngle(up, -w.steerAngle * (MathF.PI / 180f));
        var fwd = Vector3.Transform(t.forward, steer);
        fwd -= n * Vector3.Dot(fwd, n);
        bool canGrip = fwd.LengthSquared() > 1e-6f;
        fwd = canGrip ? Vector3.Normalize(fwd) : Vector3.Zero;
        var side = canGrip ? Vector3.Normalize(Vector3.Cross(fwd, n)) : Vector3.Zero;
        float vF = Vector3.Dot(v, fwd);
        float vS = Vector3.Dot(v, side);
        // Gravity adds to the slide during the step; grip and brake hold against that as well.
        var fall = Gravity * dt;
        float holdF = vF + Vector3.Dot(fall, fwd);
        float holdS = vS + Vector3.Dot(fall, side);

        // Load: the wheel's share of the weight held at the target point of the travel, plus the
        // spring and damper about it.
        int count = Math.Max(1, rb.wheelCount);
        float share = rb.mass / count;
        var spring = w.suspensionSpring;
        float target = Math.Clamp(float.IsFinite(spring.targetPosition) ? spring.targetPosition : 0.5f, 0f, 1f);
        float k = float.IsFinite(spring.spring) ? MathF.Max(0f, spring.spring) : 0f;
        float c = float.IsFinite(spring.damper) ? MathF.Max(0f, spring.damper) : 0f;
        float closing = -Vector3.Dot(v, up);
        // The damper never pushes harder than it takes to stop the closing motion this step.
        float damping = Math.Clamp(c * closing, -share * MathF.Abs(closing) / dt, share * MathF.Abs(closing) / dt);
        float load = share * gravity + k * (compression - target * travel) + damping;
        if (!float.IsFinite(load) || load < 0f) load = 0f;
        float jUp = load * dt;

        float jLong = 0f, jSide = 0f, forwardSlip = 0f;
        if (canGrip && dynamic && load > 0f)
        {
            float budget = load * dt;
            // Across: hold the patch still while the peak grip allows, slide on the curve beyond it.
            var sideways = w.sidewaysFriction;
            float need = -holdS * share;
            float hold = sideways.Peak * budget;
            jSide = MathF.Abs(need) <= hold ? need
                : -MathF.Sign(vS) * (MathF.Abs(vS) <= sideways.extremumSlip ? sideways.Peak : sideways.Evaluate(vS)) * budget;

            // Along: the motor pushes, brake and rolling resistance stop the patch within their torque.
            var forward = w.forwardFriction;
            float drive = w.motorTorque / w.radius * dt;
            float stop = w.brakeTorque / w.radius * dt + (RollingResistance + w.wheelDampingRate * 0.01f) * budget;
            float brake = Math.Clamp(-(holdF * share + drive), -stop, stop);
            float wanted = drive + brake;
            float traction = forward.Peak * budget;
            jLong = Math.Clamp(wanted, -traction, traction);
            if (MathF.Abs(wanted) > traction)
            {
                // Asking for more than the tyre holds: it spins (or would lock) and reports the slip.
                forwardSlip = MathF.Sign(wanted) * (MathF.Abs(wanted) - traction) / MathF.Max(share, 1e-6f);
            }

            // One grip shared by both directions.
            float limit = MathF.Max(forward.Peak, sideways.Peak) * budget;
            float total = MathF.Sqrt(jLong * jLong + jSide * jSide);
            if (total > limit && total > 0f)
            {
                jLong *= limit / total;
                jSide *= limit / total;
            }
        }

        if (dynamic)
        {
            var impulse = up * jUp + fwd * jLong + side * jSide;
            if (float.IsFinite(impulse.X) && float.IsFinite(impulse.Y) && float.IsFinite(impulse.Z))
            {
                w.pendingImpulse = impulse;
                w.pendingPoint = centre;
                w.hasPending = true;
            }
        }

        w.isGrounded = true;
        w.extension = ext;
        w.hit = new WheelHit
        {
            collider = ground.collider,
            point = ground.point,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = side,
            force = load,
            forwardSlip = forwardSlip,
            sidewaysSlip = vS,
        };
        // A wheel held by its brake stops turning; one driven past its grip spins faster than it rolls.
        float roll = (MathF.Sign(forwardSlip) != MathF.Sign(vF) && MathF.Abs(forwardSlip) >= MathF.Abs(vF) ? 0f : vF + forwardSlip) / w.radius;
        w.angularSpeed = float.IsFinite(roll) ? roll : 0f;
        w.spin = Wrap(w.spin + w.angularSpeed * dt);
    }

    /// <summary>A wheel in the air hangs at full travel and spins up under the motor, down under brake and damping.</summary>
    private static void Airborne(WheelCollider w, float dt, float travel)
    {
        w.isGrounded = false;
        w.hit = default;
        w.extension = travel;
        float inertia = 0.5f * w.mass * w.radius * w.radius;
        float omega = w.angularSpeed + w.motorTorque / inertia * dt;
        float slow = (w.brakeTorque / inertia + w.wheelDampingRate) * dt;
        omega = MathF.Abs(omega) <= slow ? 0f : omega - MathF.Sign(omega) * slow;
        w.angularSpeed = float.IsFinite(omega) ? Math.Clamp(omega, -500f, 500f) : 0f;
        w.spin = Wrap(w.spin + w.angularSpeed * dt);
    }

    private static float Wrap(float angle)
    {
        const float turn = 2f * MathF.PI;
        if (!float.IsFinite(angle)) return 0f;
        angle %= turn;
        return angle;
    }
}
