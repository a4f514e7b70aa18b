/*
 * Builds the car that the vehicle tests drive and turns held keys into wheel settings. Build makes
 * a body with a hull on a child object and four wheels, and sorts the wheels into the driver's
 * front and rear lists. From then on the driver writes steering, torque and brake to those wheels
 * in each fixed step.
 */
using System.Numerics;

namespace Kordel.Engine.Tests.PhysicsTests;

/// <summary>Turns held keys into throttle, brake and steering, as a driving game does.</summary>
internal sealed class KeyDriver : Behaviour
{
    public readonly List<WheelCollider> Front = new();
    public readonly List<WheelCollider> Rear = new();
    public float Torque = 1200f;
    public float Brake = 4000f;
    public float MaxSteer = 30f;

    /// <summary>
    /// Overwrites steering, motor and brake values each step, so a test that sets them by hand has
    /// to disable this component first. Opposite keys cancel out (W and S give 1 - 1 = 0), and two
    /// keys for the same direction still count as 1.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        float throttle = (Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : 0f);
        float steer = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
        bool brake = Input.GetKey(Key.Space);
        foreach (var w in Front) w.steerAngle = steer * MaxSteer;
        foreach (var w in Rear)
        {
            w.motorTorque = throttle * Torque;
            w.brakeTorque = brake ? Brake : 0f;
        }
        foreach (var w in Front) w.brakeTorque = brake ? Brake : 0f;
    }
}

/// <summary>A 1,000 kg box car, 4 m long, on four wheels; it faces -Z.</summary>
internal static class TestCar
{
    public static (GameObject car, Rigidbody body, KeyDriver driver, WheelCollider[] wheels) Build(Vector3 position, float yawDegrees = 0f)
    {
        var car = new GameObject("car");
        car.transform.position = position;
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        car.tag = "PlayerMain";
        var hull = new GameObject("hull", car.transform) { tag = "PlayerCollider" };
        hull.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 0.6f, 4f); b.center = new Vector3(0, 0.1f, 0); });
        // The centre of mass lies 0.1 below the hull's underside, which is at 0.1 - 0.3 = -0.2.
        var body = car.AddComponent<Rigidbody>(r => { r.mass = 1000f; r.centerOfMass = new Vector3(0, -0.3f, 0); r.angularDrag = 0.5f; });
        var driver = car.AddComponent<KeyDriver>();
        var wheels = new WheelCollider[4];
        int i = 0;
        // The order fixes the indices tests use: 0 front left, 1 front right, 2 rear left, 3 rear
        // right. Front wheels have negative z.
        foreach (var (x, z) in new[] { (-0.8f, -1.3f), (0.8f, -1.3f), (-0.8f, 1.3f), (0.8f, 1.3f) })
        {
            var go = new GameObject(z < 0 ? (x < 0 ? "FL" : "FR") : (x < 0 ? "RL" : "RR"), car.transform);
            go.transform.localPosition = new Vector3(x, -0.1f, z);
            var w = go.AddComponent<WheelCollider>(wc => { wc.radius = 0.35f; wc.suspensionDistance = 0.25f; });
            (z < 0 ? driver.Front : driver.Rear).Add(w);
            wheels[i++] = w;
        }
        return (car, body, driver, wheels);
    }
}
