using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Levels;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>
/// The player's vehicle: a body held up by four ray-cast springs, driven along its heading by
/// the engine push of its figures, steered like a bicycle (turn rate from speed and wheel lock),
/// its tyres bleeding off sideways slip. The body's pitch and roll follow the ground under the
/// wheels, so it climbs ramps nose up and leans on slopes; contacts and gravity stay physical.
/// </summary>
public sealed class CarController : Behaviour
{
    public const string RootTag = "PlayerMain";
    public const string BodyTag = "PlayerCollider";

    /// <summary>Layer of what the wheels stand on: ground, roads, ramps.</summary>
    public const int DrivableLayer = 10;

    public const float Mass = 1200f;
    public const float Sag = 0.1f;
    private const float BrakeDecel = 16f;
    private const float RollingDrag = 2.2f;

    private static CarController? _player;

    /// <summary>The player's vehicle in the running world.</summary>
    public static CarController? Player => Rope.WorldBound.Live(_player);

    public int vehicleNumber = 1;
    public VehicleFigures figures = VehicleFigures.From(90, 18, 40, 30);
    public VehicleModel? model;
    public VehicleWheel[] wheels = [];

    /// <summary>Steering sensitivity (the HUD's slider).</summary>
    public static float Sensitivity = 1f;

    /// <summary>Multiplies the top speed (the amusement mode's speed setting).</summary>
    public float speedFactor = 1f;

    private Rigidbody? _body;
    private readonly float[] _lastCompression = new float[4];
    private readonly Vector3[] _mounts = new Vector3[4];
    private float _steer;
    private float _pitch, _roll;
    private float _spin;
    private float _nitroLeft;
    private LotPose _start;

    /// <summary>Heading in degrees on the lot (0 faces +z, 90 faces +x).</summary>
    public float heading { get; private set; }

    /// <summary>Signed speed along the heading, metres per second.</summary>
    public float forwardSpeed { get; private set; }

    public float speedKmh => MathF.Abs(forwardSpeed) * 3.6f;

    public int groundedWheels { get; private set; }

    /// <summary>Nitro left, 0 to 1 of a full bottle.</summary>
    public float nitro => figures.NitroSeconds > 0 ? _nitroLeft / figures.NitroSeconds : 0f;

    /// <summary>The controls of the last step.</summary>
    public DriveCommand lastCommand { get; private set; }

    public Rigidbody? body => _body;

    protected override void Awake()
    {
        Rope.WorldBound.Bind(this);
        _player = this;
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_player, this)) _player = null;
        VehicleInput.ReleaseTouch();
    }

    protected override void Start()
    {
        _nitroLeft = figures.NitroSeconds;
        for (int i = 0; i < wheels.Length && i < 4; i++)
        {
            var w = wheels[i];
            var p = w.transform.localPosition;
            _mounts[i] = new Vector3(p.X, w.radius + w.suspensionDistance - Sag, p.Z);
        }
    }

    /// <summary>Puts the vehicle at rest on a pose of the lot.</summary>
    public void Place(LotPose pose, float groundY = 0f)
    {
        _start = pose;
        heading = pose.Heading;
        _pitch = _roll = 0f;
        _steer = 0f;
        forwardSpeed = 0f;
        transform.SetPositionAndRotation(pose.Position(groundY + 0.02f), Yaw(heading));
        if (_body is { } b)
        {
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }

    public static Quaternion Yaw(float headingDegrees) => MathUtil.LookRotation(LotMath.Forward(headingDegrees), Vector3.UnitY);

    protected override void FixedUpdate()
    {
        if (_body is not { } rb || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var cmd = MConstants.isGameOver ? new DriveCommand(0, 0, true, false) : VehicleInput.Read();
        lastCommand = cmd;

        var up = transform.up;
        var down = -up;
        int mask = 1 << DrivableLayer;
        float support = 0f;
        groundedWheels = 0;
        Span<float> groundY = stackalloc float[4];
        Span<bool> hit = stackalloc bool[4];
        for (int i = 0; i < wheels.Length && i < 4; i++)
        {
            var w = wheels[i];
            var origin = transform.TransformPoint(_mounts[i]);
            float reach = w.suspensionDistance + w.radius;
            if (Physics.Raycast(origin, down, out var h, reach, mask))
            {
                float length = Math.Clamp(h.distance - w.radius, 0f, w.suspensionDistance);
                float compression = w.suspensionDistance - length;
                float k = Mass * 9.81f / 4f / Sag;
                float c = 2f * MathF.Sqrt(k * Mass / 4f) * 0.55f;
                float rate = (compression - _lastCompression[i]) / dt;
                support += MathF.Max(0f, k * compression + c * rate);
                _lastCompression[i] = compression;
                w.isGrounded = true;
                w.compressionLength = length;
                groundY[i] = h.point.Y;
                hit[i] = true;
                groundedWheels++;
            }
            else
            {
                _lastCompression[i] = 0f;
                w.isGrounded = false;
                w.compressionLength = w.suspensionDistance;
            }
        }
        if (support > 0f) rb.AddForce(up * MathF.Min(support, Mass * 40f));

        var v = rb.velocity;
        var fwd = transform.forward;
        var right = transform.right;
        float vf = Vector3.Dot(v, fwd);
        float vr = Vector3.Dot(v, right);
        float wheelbase = 2.6f;
        if (model is not null) wheelbase = MathF.Max(1.5f, model.Shape.RearAxle - model.Shape.FrontAxle);

        bool grounded = groundedWheels >= 2;
        bool usingNitro = cmd.Nitro && _nitroLeft > 0f && cmd.Throttle > 0f && grounded;
        if (usingNitro) _nitroLeft = MathF.Max(0f, _nitroLeft - dt);
        else if (!cmd.Nitro) _nitroLeft = MathF.Min(figures.NitroSeconds, _nitroLeft + dt * 0.15f);
        float top = figures.TopSpeed * speedFactor * (usingNitro ? figures.NitroBoost : 1f);
        float accel = figures.Acceleration * (usingNitro ? 1.6f : 1f);
        if (grounded)
        {
            float target = vf;
            if (cmd.Brake) target = Toward(vf, 0f, BrakeDecel * dt);
            else if (cmd.Throttle > 0.01f)
                target = vf < -0.3f ? Toward(vf, 0f, BrakeDecel * dt) : MathF.Min(MathF.Max(vf, vf + accel * cmd.Throttle * dt), MathF.Max(vf - RollingDrag * dt, top * cmd.Throttle));
            else if (cmd.Throttle < -0.01f)
                target = vf > 0.3f ? Toward(vf, 0f, BrakeDecel * dt) : MathF.Max(MathF.Min(vf, vf + accel * 0.7f * cmd.Throttle * dt), MathF.Min(vf + RollingDrag * dt, top * 0.4f * cmd.Throttle));
            else target = Toward(vf, 0f, RollingDrag * dt);
            float vr2 = vr * MathF.Exp(-figures.Grip * dt);
            rb.AddForce(fwd * (target - vf) + right * (vr2 - vr), ForceMode.VelocityChange);
            vf = target;
        }
        forwardSpeed = vf;

        // Steering: the wheel turns at a rate the sensitivity sets; less lock at speed.
        float rateOfTurn = 3.5f * Math.Clamp(Sensitivity, 0.3f, 3f);
        _steer = Toward(_steer, cmd.Steer, rateOfTurn * dt);
        float speedRatio = Math.Clamp(MathF.Abs(vf) / MathF.Max(1f, figures.TopSpeed), 0f, 1f);
        float lockDeg = figures.SteerLock * (1f - 0.45f * speedRatio) * _steer;
        if (grounded)
        {
            float yawRate = vf / wheelbase * MathF.Tan(lockDeg * MathF.PI / 180f);
            heading -= yawRate * dt * 180f / MathF.PI;
            heading = Wrap(heading);
        }

        // Lean with the ground under the wheels.
        if (groundedWheels == 4)
        {
            float track = MathF.Max(0.5f, (model?.Shape.Track ?? 0.8f) * 2f);
            float front = (groundY[0] + groundY[1]) * 0.5f, rear = (groundY[2] + groundY[3]) * 0.5f;
            float left = (groundY[0] + groundY[2]) * 0.5f, rightY = (groundY[1] + groundY[3]) * 0.5f;
            float pitchTarget = MathF.Atan2(front - rear, wheelbase);
            float rollTarget = MathF.Atan2(rightY - left, track);
            float blend = 1f - MathF.Exp(-12f * dt);
            _pitch += (pitchTarget - _pitch) * blend;
            _roll += (rollTarget - _roll) * blend;
        }
        else if (groundedWheels == 0)
        {
            float blend = 1f - MathF.Exp(-1.5f * dt);
            _pitch += (-0.08f - _pitch) * blend;
            _roll += (0f - _roll) * blend;
        }
        rb.MoveRotation(Yaw(heading) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll));

        // Fell off the world: back to the start.
        if (transform.position.Y < -20f) Place(_start);
    }

    protected override void LateUpdate()
    {
        if (model is null) return;
        _spin -= forwardSpeed / MathF.Max(0.2f, model.Shape.WheelRadius) * Time.deltaTime;
        if (_spin > MathF.Tau * 100 || _spin < -MathF.Tau * 100) _spin %= MathF.Tau;
        float lockDeg = figures.SteerLock * _steer;
        for (int i = 0; i < 4 && i < model.WheelPivots.Length; i++)
        {
            var pivot = model.WheelPivots[i];
            var w = i < wheels.Length ? wheels[i] : null;
            if (w is not null)
            {
                var p = pivot.localPosition;
                pivot.localPosition = new Vector3(p.X, _mounts[i].Y - w.compressionLength, p.Z);
            }
            pivot.localRotation = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -lockDeg * MathF.PI / 180f) : Quaternion.Identity;
            model.WheelSpinners[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        }
    }

    private static float Toward(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }
}
