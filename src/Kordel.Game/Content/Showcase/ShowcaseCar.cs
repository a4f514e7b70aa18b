/*
 * Builds a drivable car and supplies the behaviours that run it. ShowcaseCar.Build makes the
 * rigidbody, the hull and four wheel colliders, and sorts the colliders into the lists of a
 * HeldKeyDriver. In each fixed step the driver turns input into steering, motor and brake values
 * on those colliders. WheelPose works the other way, copying a collider's world pose to a separate
 * drawn wheel in LateUpdate. The driver's lists are the link between building and driving: a wheel
 * in none of them gets no commands.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>
/// Throttle and steering from the held keys (arrows or WASD, a gamepad's stick), Space for the
/// brake. With no throttle a light brake holds the car, so it stays parked on a slope.
/// </summary>
public sealed class HeldKeyDriver : Behaviour
{
    public readonly List<WheelCollider> steered = new();
    public readonly List<WheelCollider> driven = new();
    /// <summary>
    /// The brakes are written through this list alone, so steered and driven wheels must be entered
    /// here as well.
    /// </summary>
    public readonly List<WheelCollider> all = new();
    public float motorTorque = 900f;
    public float brakeTorque = 3500f;
    public float holdTorque = 700f;
    public float maxSteer = 32f;

    /// <summary>Metres per second at which the motor stops pulling.</summary>
    public float topSpeed = 18f;

    protected override void FixedUpdate()
    {
        float throttle = Input.GetAxis("Vertical");
        float steer = Input.GetAxis("Horizontal");
        bool brake = Input.GetKey(Key.Space);
        // The pull fades out towards the top speed, forwards and backwards alike.
        var body = GetComponent<Rigidbody>();
        // Signed speed along the car's nose: negative when rolling backwards, with sideways
        // sliding left out. Without a Rigidbody on this object it is 0 and the pull never fades.
        float speed = body is null ? 0f : Vector3.Dot(body.velocity, transform.forward);
        // The fade applies only when throttle and motion agree. With topSpeed 18, full throttle at
        // 9 m/s forward gives a pull of 0.5, and from 18 m/s on it is 0. Reverse throttle at the
        // same 9 m/s makes the product negative and keeps the full pull, so the motor can still
        // slow the car.
        float pull = MathF.Sign(throttle) * speed > 0f ? Math.Clamp(1f - MathF.Abs(speed) / topSpeed, 0f, 1f) : 1f;
        throttle *= pull;
        foreach (var w in steered) w.steerAngle = steer * maxSteer;
        // Braking cuts the motor, so the two torques do not work against each other.
        foreach (var w in driven) w.motorTorque = brake ? 0f : throttle * motorTorque;
        // This tests the throttle after the fade, so at full throttle the hold also comes on above
        // 99% of topSpeed (17.82 of 18 m/s).
        float hold = MathF.Abs(throttle) < 0.01f ? holdTorque : 0f;
        // Written in every step, zero included, so a brake from the step before is released. The
        // full brake replaces the hold and is not added to it.
        foreach (var w in all) w.brakeTorque = brake ? brakeTorque : hold;
    }
}

/// <summary>Puts a wheel's drawing where its collider says the wheel is.</summary>
public sealed class WheelPose : Behaviour
{
    public WheelCollider? wheel;

    protected override void LateUpdate()
    {
        // The drawn wheel is not a child of the car, so it can outlast its collider; it then stays
        // at its last pose.
        if (wheel is null || wheel.IsDestroyed) return;
        wheel.GetWorldPose(out var p, out var q);
        transform.SetPositionAndRotation(p, q);
    }
}

/// <summary>A small low-poly car on four ray-cast wheels: 900 kg, 3.6 m long, facing -Z, rear-wheel drive.</summary>
public static class ShowcaseCar
{
    public const string Name = "ShowcaseCar";
    /// <summary>
    /// Sets both the collider's radius and the drawn tyre's diameter, which keeps the tyre's edge
    /// at the contact point.
    /// </summary>
    public const float WheelRadius = 0.34f;

    private static readonly Color Paint = Color.FromRgba32(0xE8, 0x5D, 0x4F);
    private static readonly Color Glass = Color.FromRgba32(0x9F, 0xC9, 0xE6);
    private static readonly Color Tyre = Color.FromRgba32(0x33, 0x30, 0x38);
    private static readonly Color Hub = Color.FromRgba32(0xDD, 0xDD, 0xE4);
    private static readonly Color Lamp = Color.FromRgba32(0xFF, 0xE9, 0x9A);

    /// <summary>
    /// The position is that of the root's origin, which lies inside the hull and not at the tyres'
    /// foot, so give a point above the ground.
    /// </summary>
    public static (GameObject car, Rigidbody body, HeldKeyDriver driver) Build(Vector3 position, float yawDegrees = 0f, Transform? parent = null)
    {
        var car = new GameObject(Name, parent) { tag = "PlayerMain" };
        car.transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var body = car.AddComponent<Rigidbody>(r =>
        {
            r.mass = 900f;
            // Lies below the hull's underside (0.15 - 0.275 = -0.125), which helps against rolling
            // over, and slightly towards the rear, as +Z is the back.
            r.centerOfMass = new Vector3(0f, -0.25f, 0.1f);
            r.angularDrag = 0.6f;
            r.drag = 0.02f;
        });

        var hull = new GameObject("PlayerCollider", car.transform) { tag = "PlayerCollider" };
        // Same centre as the drawn Body below; move both together.
        hull.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        hull.AddComponent<BoxCollider>(b => b.size = new Vector3(1.7f, 0.55f, 3.6f));

        Part(car, "Body", PrimitiveKind.Cube, Paint, new Vector3(0f, 0.15f, 0f), new Vector3(1.7f, 0.5f, 3.6f));
        Part(car, "Cabin", PrimitiveKind.Cube, Paint, new Vector3(0f, 0.62f, 0.25f), new Vector3(1.45f, 0.45f, 1.8f));
        // The cabin's front face is at 0.25 - 0.9 = -0.65 and this pane reaches -0.68, so it
        // stands 0.03 proud instead of flickering in the same plane. The rear window and the lamps
        // are set out likewise.
        Part(car, "Windscreen", PrimitiveKind.Cube, Glass, new Vector3(0f, 0.62f, -0.66f), new Vector3(1.35f, 0.38f, 0.04f));
        Part(car, "Rear window", PrimitiveKind.Cube, Glass, new Vector3(0f, 0.62f, 1.16f), new Vector3(1.35f, 0.38f, 0.04f));
        Part(car, "Lamp L", PrimitiveKind.Cube, Lamp, new Vector3(-0.55f, 0.22f, -1.81f), new Vector3(0.35f, 0.14f, 0.04f));
        Part(car, "Lamp R", PrimitiveKind.Cube, Lamp, new Vector3(0.55f, 0.22f, -1.81f), new Vector3(0.35f, 0.14f, 0.04f));

        var driver = car.AddComponent<HeldKeyDriver>();
        foreach (var (name, x, z) in new[] { ("WheelFL", -0.78f, -1.15f), ("WheelFR", 0.78f, -1.15f), ("WheelRL", -0.78f, 1.15f), ("WheelRR", 0.78f, 1.15f) })
        {
            var mount = new GameObject(name, car.transform);
            mount.transform.localPosition = new Vector3(x, -0.05f, z);
            var wheel = mount.AddComponent<WheelCollider>(w =>
            {
                w.radius = WheelRadius;
                w.suspensionDistance = 0.22f;
                w.mass = 18f;
            });
            // Negative z is the front, as the car faces -Z: front wheels steer, rear wheels drive.
            driver.all.Add(wheel);
            (z < 0 ? driver.steered : driver.driven).Add(wheel);

            // Hangs under the caller's parent, not the car, because WheelPose sets its world pose.
            // Removing the car's object tree therefore leaves the drawn wheels behind.
            var drawn = new GameObject(name + " drawn", parent);
            drawn.AddComponent<WheelPose>().wheel = wheel;
            var tyre = Part(drawn, "Tyre", PrimitiveKind.Cylinder, Tyre, Vector3.Zero, new Vector3(2 * WheelRadius, 0.13f, 2 * WheelRadius));
            // Lays the cylinder's upright axis along X, the axle. The turn belongs on the tyre,
            // since WheelPose overwrites the rotation of its parent.
            tyre.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            // A bar across the hub shows the wheel turning.
            Part(drawn, "Hub", PrimitiveKind.Cube, Hub, new Vector3(x < 0 ? -0.14f : 0.14f, 0f, 0f), new Vector3(0.03f, 0.42f, 0.1f));
            // Places the wheel at once, so it is not seen at its starting spot before the first
            // LateUpdate.
            wheel.GetWorldPose(out var p, out var q);
            drawn.transform.SetPositionAndRotation(p, q);
        }
        return (car, body, driver);
    }

    /// <summary>
    /// Position and scale are local to the parent. A cylinder asked to be 0.13 high gets a Y scale
    /// of 0.065; other kinds take the scale as given.
    /// </summary>
    internal static GameObject Part(GameObject parent, string name, PrimitiveKind kind, Color color, Vector3 at, Vector3 scale)
    {
        var go = GameObjectFactory.CreatePrimitive(kind, name, parent.transform, color);
        go.transform.localPosition = at;
        // The shared cylinder is 2 units tall and the cube 1: scale so the sizes given are the sizes drawn.
        go.transform.localScale = kind == PrimitiveKind.Cylinder ? new Vector3(scale.X, scale.Y / 2f, scale.Z) : scale;
        return go;
    }
}
