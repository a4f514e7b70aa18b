using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Art;
using Kordel.Game.Driving.Levels;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>
/// The player's vehicle: a free rigid body on four ray-cast wheels. The figures set the motor
/// (pull up to the top speed), the brakes, the steering lock and the tyres' sideways grip; the
/// wheels do the rest, so the body pitches up ramps, leans on slopes and lands on its springs.
/// </summary>
public sealed class CarController : Behaviour
{
    public const string RootTag = "PlayerMain";
    public const string BodyTag = "PlayerCollider";

    /// <summary>Layer of what the wheels stand on: ground, roads, ramps.</summary>
    public const int DrivableLayer = 10;

    public const float Mass = 1200f;
    /// <summary>Suspension travel of each wheel, metres.</summary>
    public const float Travel = 0.3f;
    /// <summary>Where in its travel a wheel holds the car at rest (0 fully out, 1 fully in).</summary>
    public const float RestPoint = 0.5f;
    /// <summary>Spring length at rest: the mount sits this far above the wheel centre.</summary>
    public const float RestExtension = Travel * (1f - RestPoint);
    private const float BrakeDecel = 16f;
    private const float RollingDrag = 2.2f;
    private const float ForwardGrip = 1.8f;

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

    /// <summary>Set for a car driven by the game (a race opponent): its controls come from here, not from the player.</summary>
    public Func<DriveCommand>? driver;

    /// <summary>Holds the car on its brakes whatever the controls say (a race's start grid and finish).</summary>
    public bool held;

    private Rigidbody? _body;
    private float _steer;
    private float _upsideDown;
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
        if (driver is null) _player = this;
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_player, this)) return;
        _player = null;
        VehicleInput.ReleaseTouch();
    }

    protected override void Start() => _nitroLeft = figures.NitroSeconds;

    /// <summary>Sets up a ray-cast wheel of the player's vehicle for the figures given.</summary>
    public static void Setup(WheelCollider w, float radius, VehicleFigures figures)
    {
        w.radius = radius;
        w.suspensionDistance = Travel;
        w.mass = 20f;
        w.layerMask = 1 << DrivableLayer;
        float share = Mass / 4f;
        // About 1.6 Hz on its springs, a little under critically damped.
        float k = share * 100f;
        w.suspensionSpring = new JointSpring { spring = k, damper = 2f * MathF.Sqrt(k * share) * 0.6f, targetPosition = RestPoint };
        w.forwardFriction = WheelFrictionCurve.DefaultForward with { stiffness = ForwardGrip };
        w.sidewaysFriction = WheelFrictionCurve.DefaultSideways with { stiffness = SideGrip(figures) };
    }

    /// <summary>Sideways grip of the tyres (share of the load) from the control figure.</summary>
    public static float SideGrip(VehicleFigures figures) => Math.Clamp(figures.Grip / 7f, 0.9f, 2.6f);

    /// <summary>Puts the vehicle at rest on a pose of the lot.</summary>
    public void Place(LotPose pose, float groundY = 0f)
    {
        _start = pose;
        heading = pose.Heading;
        _steer = 0f;
        _upsideDown = 0f;
        forwardSpeed = 0f;
        transform.SetPositionAndRotation(pose.Position(groundY + 0.02f), Yaw(heading));
        if (_body is { } b)
        {
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }

    public static Quaternion Yaw(float headingDegrees) => MathUtil.LookRotation(LotMath.Forward(headingDegrees), Vector3.UnitY);

    private static float HeadingOf(Vector3 forward) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? float.NaN : MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    protected override void FixedUpdate()
    {
        if (_body is not { } rb || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var cmd = MConstants.isGameOver || held ? new DriveCommand(0, 0, true, false) : driver?.Invoke() ?? VehicleInput.Read();
        lastCommand = cmd;

        float h = HeadingOf(transform.forward);
        if (float.IsFinite(h)) heading = h;
        var flat = LotMath.Forward(heading);
        float vf = Vector3.Dot(rb.velocity, flat);
        forwardSpeed = vf;

        int count = Math.Min(4, wheels.Length);
        groundedWheels = 0;
        for (int i = 0; i < count; i++)
            if (wheels[i].isGrounded) groundedWheels++;
        bool grounded = groundedWheels >= 2;

        bool usingNitro = cmd.Nitro && _nitroLeft > 0f && cmd.Throttle > 0f && grounded;
        if (usingNitro) _nitroLeft = MathF.Max(0f, _nitroLeft - dt);
        else if (!cmd.Nitro) _nitroLeft = MathF.Min(figures.NitroSeconds, _nitroLeft + dt * 0.15f);
        float top = figures.TopSpeed * speedFactor * (usingNitro ? figures.NitroBoost : 1f);
        float accel = figures.Acceleration * (usingNitro ? 1.6f : 1f);

        // Pull and stopping asked of the whole car, in m/s²; the wheels share it.
        float pull = 0f, stop = 0f;
        if (cmd.Brake) stop = BrakeDecel;
        else if (cmd.Throttle > 0.01f)
        {
            if (vf < -0.3f) stop = BrakeDecel;
            else pull = accel * cmd.Throttle * Fade(vf, top * cmd.Throttle);
        }
        else if (cmd.Throttle < -0.01f)
        {
            if (vf > 0.3f) stop = BrakeDecel;
            else pull = -accel * 0.7f * -cmd.Throttle * Fade(-vf, top * 0.4f * -cmd.Throttle);
        }
        else stop = RollingDrag;

        // Steering: the wheel turns at a rate the sensitivity sets; less lock at speed.
        float rateOfTurn = 3.5f * Math.Clamp(Sensitivity, 0.3f, 3f);
        _steer = Toward(_steer, cmd.Steer, rateOfTurn * dt);
        float speedRatio = Math.Clamp(MathF.Abs(vf) / MathF.Max(1f, figures.TopSpeed), 0f, 1f);
        float lockDeg = figures.SteerLock * (1f - 0.45f * speedRatio) * _steer;

        float side = SideGrip(figures);
        for (int i = 0; i < count; i++)
        {
            var vw = wheels[i];
            if (vw.wheel is not { IsDestroyed: false } w) continue;
            if (w.suspensionDistance != vw.suspensionDistance) w.suspensionDistance = vw.suspensionDistance;
            if (w.sidewaysFriction.stiffness != side) w.sidewaysFriction = w.sidewaysFriction with { stiffness = side };
            float r = w.radius;
            w.motorTorque = pull * Mass / 4f * r;
            w.brakeTorque = stop * Mass / 4f * r;
            w.steerAngle = vw.steers ? lockDeg : 0f;
        }

        // Over on its roof or side and stuck: put it back on its wheels where it lies.
        if (transform.up.Y < 0.3f && groundedWheels == 0 && rb.velocity.LengthSquared() < 1f) _upsideDown += dt;
        else _upsideDown = 0f;
        if (_upsideDown > 1.5f)
        {
            var p = transform.position;
            var back = _start;
            Place(new LotPose(p.X, p.Z, heading));
            transform.position = p + Vector3.UnitY * 0.8f;
            _start = back;
        }

        // Fell off the world: back to the start.
        if (transform.position.Y < -20f) Place(_start);
    }

    /// <summary>How much of the motor's pull is left at this speed: all of it well below the top, none at it.</summary>
    private static float Fade(float speed, float top)
    {
        float band = 0.12f * top + 0.4f;
        return Math.Clamp((top - speed) / band, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (model is null) return;
        for (int i = 0; i < 4 && i < model.WheelPivots.Length && i < wheels.Length; i++)
        {
            var pivot = model.WheelPivots[i];
            if (wheels[i].wheel is not { IsDestroyed: false } w) continue;
            w.GetWorldPose(out var p, out var q);
            // The pivot takes the pose's place and steering; the spinner inside it the roll.
            pivot.position = p;
            pivot.localRotation = wheels[i].steers ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.steerAngle * MathF.PI / 180f) : Quaternion.Identity;
            var spinner = model.WheelSpinners[i];
            var parentRot = spinner.parent?.rotation ?? Quaternion.Identity;
            spinner.localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * q);
        }
    }

    private static float Toward(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);

}
