/*
 * Drives the four-wheeled test car through whole scenes and checks the outcome: speed, steering,
 * slopes, parking, bad settings and trigger volumes. A test opens a host, adds ground or a ramp if
 * it needs them, builds the car and usually lets it settle on its springs before pressing keys.
 * Keys stay down until released, and the car's driver component reads them in each fixed step. The
 * checks use ranges and limits, not exact paths, except where a pose must not change at all or
 * must repeat exactly.
 */
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class VehicleTests
{
    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top is at y = 0 and heights in the tests can
    /// be read as height above the ground.
    /// </summary>
    private static GameObject Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));

    /// <summary>A mesh ramp up the -Z direction: flat to z = -10, rising 2 m by z = -20, a plateau to z = -40.</summary>
    internal static GameObject Ramp()
    {
        var mesh = new Mesh("ramp");
        mesh.vertices =
        [
            new(-4, 0, -10), new(4, 0, -10), new(-4, 2, -20), new(4, 2, -20), new(-4, 2, -40), new(4, 2, -40),
        ];
        // The first two triangles form the slope and the last two the plateau. All four run
        // clockwise seen from above; a new one should keep that order so that the surface faces
        // one way throughout.
        mesh.triangles = [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5];
        var go = new GameObject("ramp");
        go.AddComponent<MeshCollider>(m => m.sharedMesh = mesh);
        return go;
    }

    private static void Hold(HeadlessHost host, Key key, float seconds)
    {
        host.World.Input.PressKey(key);
        host.RunSeconds(seconds);
        host.World.Input.ReleaseKey(key);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Held_throttle_drives_the_car_forward_faster_and_faster_and_the_brake_brings_it_to_rest()
    {
        using var host = Host();
        Ground();
        var (car, body, _, wheels) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(2);
        Assert.All(wheels, w => Assert.True(w.isGrounded, w.name));
        float restY = car.transform.position.Y;
        // Resting on the hull would put the car's origin at about 0.2, because the hull's
        // underside is 0.2 below it. A height of 0.5 or more shows that the wheels carry the car.
        Assert.InRange(restY, 0.5f, 0.8f); // on its springs, not on its box

        host.World.Input.PressKey(Key.W);
        host.RunSeconds(1);
        float speed1 = body.velocity.Length();
        host.RunSeconds(2);
        float speed3 = body.velocity.Length();
        host.World.Input.ReleaseKey(Key.W);

        // Constant acceleration from rest would make the speed after 3 s three times that after 1
        // s; the factor of 2.5 leaves room for losses.
        Assert.True(speed1 > 2f && speed3 > 2.5f * speed1, $"speeds {speed1} then {speed3}");
        Assert.True(car.transform.position.Z < -15f, $"at {car.transform.position}"); // forward is -Z
        Assert.Equal(0f, car.transform.position.X, 0.05f);
        Assert.True(wheels[2].rpm > 100f, $"rear wheel {wheels[2].rpm} rpm");

        host.World.Input.PressKey(Key.Space);
        // RunUntil gives up after its time limit and returns whether the condition came true, so a
        // brake that is too weak fails here.
        Assert.True(host.RunUntil(() => body.velocity.Length() < 0.05f, 4f), $"still at {body.velocity.Length()} m/s");
        var stoppedAt = car.transform.position;
        host.RunSeconds(3);
        // The brake is still held; a car that creeps under it would drift out of this 2 cm.
        Assert.True(Vector3.Distance(stoppedAt, car.transform.position) < 0.02f, $"crept from {stoppedAt} to {car.transform.position}");
        Assert.Equal(restY, car.transform.position.Y, 0.02f);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void Steering_while_driving_turns_the_car_to_that_side(Key key, float side)
    {
        using var host = Host();
        Ground();
        var (car, _, _, wheels) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(1);
        host.World.Input.PressKey(Key.W);
        host.RunSeconds(1.5f);
        host.World.Input.PressKey(key);
        // A short run lets the driver copy the key to the wheels, before the car itself has turned
        // far.
        host.RunSeconds(0.2f);
        Assert.Equal(30f * side, wheels[0].steerAngle);
        wheels[0].GetWorldPose(out _, out var frontPose);
        var wheelHeading = Vector3.Transform(-Vector3.UnitZ, frontPose);
        // Turning -Z by 30° gives an X part of sin 30° = 0.5, so 0.3 leaves some slack.
        // Multiplying by side lets one check serve both directions.
        Assert.True(wheelHeading.X * side > 0.3f, $"front wheel faces {wheelHeading}");
        host.RunSeconds(1.5f);

        var heading = car.transform.forward;
        // More than 0.5 means that the car has turned by over 30° from -Z.
        Assert.True(heading.X * side > 0.5f, $"heading {heading}");
        Assert.True(car.transform.position.X * side > 1f, $"at {car.transform.position}");
        // The cosine of 18° is about 0.95, so the car may lean by roughly that much and no more.
        Assert.True(car.transform.up.Y > 0.95f, $"leaning {car.transform.up}");
    }

    [Fact]
    public void The_car_climbs_a_mesh_ramp_onto_the_plateau_and_stays_there_on_the_brake()
    {
        using var host = Host();
        Ground();
        Ramp();
        var (car, body, _, wheels) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(1);

        host.World.Input.PressKey(Key.W);
        // The plateau starts at z = -20. With the rear axle 1.3 behind the centre, all four wheels
        // are on it once the car is past -25.
        Assert.True(host.RunUntil(() => car.transform.position.Z < -25f, 10f), $"stuck at {car.transform.position}");
        host.World.Input.ReleaseKey(Key.W);
        host.World.Input.PressKey(Key.Space);
        host.RunSeconds(4);

        Assert.All(wheels, w =>
        {
            Assert.True(w.GetGroundHit(out var hit), w.name);
            // The ground slab also lies below the plateau, so the wheels must report the nearer
            // surface.
            Assert.Equal("ramp", hit.collider.name);
            Assert.True(hit.normal.Y > 0.99f);
        });
        // This is the resting range on flat ground, 0.5 to 0.8, raised by the plateau's 2 m.
        Assert.InRange(car.transform.position.Y, 2.5f, 2.8f);
        var parked = car.transform.position;
        host.RunSeconds(3);
        Assert.True(Vector3.Distance(parked, car.transform.position) < 0.01f, $"moved from {parked} to {car.transform.position}");
        Assert.True(body.IsSleeping(), "a parked car comes to rest");
    }

    [Fact]
    public void A_car_parked_on_the_slope_holds_on_its_brake_and_rolls_back_without_it()
    {
        using var host = Host();
        Ground();
        Ramp();
        // At z = -15 the slope is 1 m high, so the car starts 1.3 above the surface. Build takes
        // only a yaw, hence the pitch of about 11.3° is set on the next line.
        var (car, body, _, _) = TestCar.Build(new Vector3(0, 2.3f, -15f));
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(2, 10)); // nose up the slope
        host.World.Input.PressKey(Key.Space);
        host.RunSeconds(2);
        var held = car.transform.position;
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(held, car.transform.position) < 0.02f, $"slid from {held} to {car.transform.position}");

        host.World.Input.ReleaseKey(Key.Space);
        host.RunSeconds(3);
        // The nose points uphill along -Z, so rolling back makes z grow.
        Assert.True(car.transform.position.Z > held.Z + 1f, $"rolled only to {car.transform.position}");
        Assert.True(body.velocity.Z > 0f);
    }

    [Fact]
    public void The_same_drive_on_the_same_course_ends_at_the_same_pose_bit_for_bit()
    {
        (Vector3, Quaternion, Vector3) Drive()
        {
            // Each drive makes its own host, ground, ramp and car, so the second run starts from
            // the same state as the first.
            using var host = Host();
            Ground();
            Ramp();
            var (car, body, _, _) = TestCar.Build(new Vector3(0, 1f, 0));
            host.RunSeconds(0.5f);
            host.World.Input.PressKey(Key.W);
            host.RunSeconds(2);
            host.World.Input.PressKey(Key.D);
            host.RunSeconds(0.7f);
            host.World.Input.ReleaseKey(Key.D);
            host.World.Input.PressKey(Key.A);
            host.RunSeconds(0.7f);
            host.World.Input.ReleaseKey(Key.A);
            host.RunSeconds(1.5f);
            host.World.Input.ReleaseKey(Key.W);
            host.World.Input.PressKey(Key.Space);
            host.RunSeconds(2);
            return (car.transform.position, car.transform.rotation, body.velocity);
        }

        var first = Drive();
        var second = Drive();
        // The tuples are compared without any tolerance, so a difference in the last bit of one
        // float fails the test.
        Assert.Equal(first, second);
        // Guards against an empty pass: two cars that never moved would match as well.
        Assert.True(first.Item1.Z < -15f, $"ended at {first.Item1}");
    }

    [Fact]
    public void A_car_with_no_wheel_on_the_ground_gets_no_thrust_and_its_wheels_spin_free()
    {
        using var host = Host();
        var (car, body, _, wheels) = TestCar.Build(new Vector3(0, 50f, 0));
        // Without gravity, any speed the car gains must come from its wheels.
        body.useGravity = false;
        host.World.Input.PressKey(Key.W);
        host.World.Input.PressKey(Key.D);
        host.RunSeconds(2);

        Assert.All(wheels, w =>
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            // A failed ground query leaves the hit without a collider, so callers should look at
            // the return value first.
            Assert.Null(hit.collider);
            w.GetWorldPose(out var p, out var q);
            Assert.True(Finite(p) && float.IsFinite(q.W));
        });
        Assert.True(body.velocity.Length() < 1e-4f, $"drifted at {body.velocity}");
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(0, 50f, 0)) < 1e-3f);
        Assert.True(wheels[2].rpm > 100f, $"driven wheel {wheels[2].rpm} rpm");
        // Only the rear wheels get motor torque, so the front ones stay at exactly 0 while the
        // rear ones spin up.
        Assert.Equal(0f, wheels[0].rpm);
    }

    [Theory]
    [InlineData("torque NaN")]
    [InlineData("torque infinite")]
    [InlineData("radius zero")]
    [InlineData("travel negative")]
    [InlineData("spring NaN")]
    [InlineData("no grip")]
    [InlineData("body mass zero")]
    public void Bad_wheel_settings_never_put_NaN_into_the_car(string how)
    {
        using var host = Host();
        Ground();
        var (car, body, driver, wheels) = TestCar.Build(new Vector3(0, 1f, 0));
        // The driver would write its own values over the bad torque and steering in the next fixed
        // step, so it has to be off.
        driver.enabled = false;
        foreach (var w in wheels)
        {
            switch (how)
            {
                case "torque NaN": w.motorTorque = float.NaN; w.brakeTorque = float.NaN; w.steerAngle = float.NaN; break;
                case "torque infinite": w.motorTorque = float.PositiveInfinity; w.steerAngle = float.NegativeInfinity; break;
                case "radius zero": w.radius = 0f; w.motorTorque = 500f; break;
                case "travel negative": w.suspensionDistance = -1f; w.motorTorque = 500f; break;
                case "spring NaN": w.suspensionSpring = new JointSpring { spring = float.NaN, damper = float.PositiveInfinity, targetPosition = float.NaN }; break;
                case "no grip": w.forwardFriction = default; w.sidewaysFriction = default; w.motorTorque = 500f; break;
                case "body mass zero": body.mass = 0f; w.motorTorque = 500f; break;
            }
        }
        host.RunSeconds(3);

        // NaN spreads through every sum it enters, so one bad wheel force would show up in the
        // body's position or velocity after a few steps.
        Assert.True(Finite(car.transform.position) && Finite(body.velocity), $"{car.transform.position} {body.velocity}");
        // Finite numbers are not enough: the car must still be held up by the ground, whose top is
        // at 0.
        Assert.True(car.transform.position.Y > -1f, $"fell to {car.transform.position}");
        foreach (var w in wheels)
        {
            w.GetWorldPose(out var p, out _);
            Assert.True(Finite(p) && float.IsFinite(w.rpm), $"{w.name} at {p}, {w.rpm} rpm");
        }
    }

    [Fact]
    public void Shortening_the_suspension_while_driving_lowers_the_car()
    {
        using var host = Host();
        Ground();
        var (car, _, _, wheels) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(1);
        host.World.Input.PressKey(Key.W);
        host.RunSeconds(1);
        // The throttle stays down throughout, so the heights before and after are both taken while
        // the car is driving.
        float before = car.transform.position.Y;
        foreach (var w in wheels) w.suspensionDistance = 0.05f;
        host.RunSeconds(1);
        float after = car.transform.position.Y;

        Assert.Equal(0.1f, before - after, 0.03f); // half of the travel lost: 0.125 - 0.025
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        wheels[0].GetWorldPose(out var p, out _);
        Assert.Equal(0.35f, p.Y, 0.03f); // the wheel's centre stays a radius above the ground
    }

    [Fact]
    public void A_car_made_kinematic_stays_put_under_throttle_and_drives_on_once_dynamic_again()
    {
        using var host = Host();
        Ground();
        var (car, body, _, _) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(1);
        host.World.Input.PressKey(Key.W);
        host.RunSeconds(1);
        body.isKinematic = true;
        host.RunFrames(1);
        // The pose is taken one frame after the switch and then compared exactly: with the
        // throttle still held, a kinematic body may not move at all.
        var frozen = car.transform.position;
        host.RunSeconds(2);
        Assert.Equal(frozen, car.transform.position);

        body.isKinematic = false;
        host.RunSeconds(2);
        // The key was never released, so the car has to pull away again with no new input.
        Assert.True(car.transform.position.Z < frozen.Z - 3f, $"at {car.transform.position}, frozen at {frozen}");
    }

    /// <summary>Counts the steps the car's hull spends in a volume, as a parking spot does.</summary>
    private sealed class Spot : Behaviour
    {
        public int Stays;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set by a stay and cleared by an exit, so it turns true only once a stay has been
        /// reported; the enter alone doesn't set it.
        /// </summary>
        public bool Occupied;

        protected internal override void OnTriggerEnter(Collider other) { if (other.CompareTag("PlayerCollider")) Calls.Add("Enter"); }
        protected internal override void OnTriggerStay(Collider other)
        {
            if (!other.CompareTag("PlayerCollider")) return;
            Stays++;
            Occupied = true;
        }
        protected internal override void OnTriggerExit(Collider other)
        {
            if (!other.CompareTag("PlayerCollider")) return;
            Calls.Add("Exit");
            Occupied = false;
        }
    }

    [Fact]
    public void A_car_driven_into_a_spot_of_two_volumes_holds_both_until_it_drives_out()
    {
        using var host = Host();
        Ground();
        Spot Volume(string name, float z)
        {
            // Centred at 0.75 and 1.5 high, the volume stands on the ground and reaches up past
            // the hull.
            var go = Box(name, new Vector3(0, 0.75f, z), new Vector3(3, 1.5f, 1.5f));
            go.GetComponent<BoxCollider>()!.isTrigger = true;
            return go.AddComponent<Spot>();
        }
        // The volumes span z from -11.95 to -10.45 and from -9.55 to -8.05. The hull reaches 2 m
        // either way from the car's centre, so it touches both while the centre is between -11.55
        // and -8.45.
        var front = Volume("front", -11.2f);
        var back = Volume("back", -8.8f);
        var (car, body, _, _) = TestCar.Build(new Vector3(0, 1f, 0));
        host.RunSeconds(1);

        host.World.Input.PressKey(Key.W);
        Assert.True(host.RunUntil(() => car.transform.position.Z < -6.5f, 6f));
        // The throttle is let go at about -6.5 so that the braking distance carries the car into
        // the spot, between -11 and -9.
        host.World.Input.ReleaseKey(Key.W);
        host.World.Input.PressKey(Key.Space);
        host.RunUntil(() => body.velocity.Length() < 0.05f, 5f);
        host.RunSeconds(1);
        Assert.InRange(car.transform.position.Z, -11f, -9f);
        Assert.True(front.Occupied && back.Occupied, $"car at {car.transform.position}");
        Assert.All(car.GetComponentsInChildren<WheelCollider>(), w =>
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("ground", hit.collider.name); // wheels roll through trigger volumes
        });
        int stays = front.Stays;
        host.RunSeconds(1);
        // One second is 50 fixed steps, and each adds exactly one stay.
        Assert.Equal(stays + 50, front.Stays); // every step while parked, asleep or not

        host.World.Input.ReleaseKey(Key.Space);
        host.World.Input.PressKey(Key.W);
        host.RunSeconds(3);
        Assert.False(front.Occupied || back.Occupied);
        // One enter and one exit for the whole visit: coming to rest and waking again must not add
        // another pair.
        Assert.Equal(["Enter", "Exit"], front.Calls);
        Assert.Equal(["Enter", "Exit"], back.Calls);
    }
}
