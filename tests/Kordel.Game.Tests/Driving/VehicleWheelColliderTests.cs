/*
 * Checks the car as a physics body: wheel contact, suspension at rest, acceleration, grip, nitro
 * and recovery from its roof. Tests place the car in a corner of the lot, drive it through the
 * frame loop and read the body, the wheel colliders and the drawn model. Comparisons between
 * vehicles, or with and without nitro, use a new host for each run, so no speed or pose carries
 * over, and keep their results in arrays indexed by run.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Driving;

/// <summary>The player's vehicle on the engine's ray-cast wheels, driven by held keys through the real frame loop.</summary>
public sealed class VehicleWheelColliderTests
{
    private static readonly LotPose Corner = new(-30, -30, 45);

    [Fact]
    public void It_rides_a_free_body_on_four_wheel_colliders_and_the_drawn_wheels_follow_their_poses()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(Corner);
        d.Hold(1f, Key.Up, Key.Left);
        var car = d.Car;
        Assert.Equal(CarController.RootTag, car.gameObject.tag);
        Assert.NotNull(GameObject.FindWithTag(CarController.BodyTag));
        // With rotation free, the car stays upright only through its wheels and springs, which the
        // later checks on its up vector depend on.
        Assert.False(car.body!.freezeRotation);
        Assert.Equal(4, car.wheels.Length);
        Assert.Equal(4, car.groundedWheels);
        for (int i = 0; i < 4; i++)
        {
            var w = car.wheels[i].wheel!;
            Assert.True(w.isGrounded);
            Assert.Same(car.body, w.attachedRigidbody);
            // The drawn pivot must lie within 0.01 of the collider's own pose, so the model
            // follows suspension travel and steering instead of being placed separately.
            w.GetWorldPose(out var p, out _);
            Assert.True(Vector3.Distance(p, car.model!.WheelPivots[i].position) < 0.01f, $"wheel {i} drawn at {car.model.WheelPivots[i].position}, pose at {p}");
            // Front wheels steer left (negative angle), rear ones stay straight; all are driven.
            if (i < 2) Assert.True(w.steerAngle < -5f, $"steer {w.steerAngle}");
            else Assert.Equal(0f, w.steerAngle);
            Assert.True(w.rpm > 10f, $"wheel {i} at {w.rpm} rpm");
        }
        // Standing still on level ground it settles on its springs, level and at rest.
        d.Hold(2f, Key.Space);
        d.Seconds(1f);
        // A dot product above 0.995 allows a tilt of just under 6 degrees.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.995f, $"up {car.transform.up}");
        var v = car.body.velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.05f && MathF.Abs(v.Y) < 0.1f, $"velocity {v}");
        Assert.InRange(car.transform.position.Y, -0.08f, 0.08f);
    }

    [Fact]
    public void A_quicker_vehicle_gets_away_sooner_and_a_grippier_one_turns_tighter()
    {
        var frames = new int[2];
        var turned = new float[2];
        int[] vehicles = [1, 5];
        for (int k = 0; k < 2; k++)
        {
            int n = vehicles[k];
            using var d = new DrivingHost(MConstants.OffCityEnv, level: 1, record: r => { r.CurrentSelectedVehicle = n; });
            d.PlaceCar(Corner);
            d.World.Input.PressKey(Key.Up);
            // Counts frames until the car reaches a speed of 6. The cap of 600 stops the loop if
            // it never gets there.
            while (d.Car.forwardSpeed < 6f && frames[k] < 600) { d.Host.RunFrames(1); frames[k]++; }
            d.World.Input.ReleaseKey(Key.Up);
            // From the same speed, full lock for a second while holding it.
            float before = d.Car.heading;
            for (int f = 0; f < 60; f++)
            {
                d.World.Input.PressKey(Key.Right);
                // Throttle goes on below 6 and off at or above it, holding both vehicles near the
                // same speed so that the turn compares grip and not pace.
                if (d.Car.forwardSpeed < 6f) d.World.Input.PressKey(Key.Up); else d.World.Input.ReleaseKey(Key.Up);
                d.Host.RunFrames(1);
                float step = d.Car.heading - before;
                // Brings a step across the heading's wrap back to the short way round. Going from
                // -179 to 179 reads as 358 and becomes -2, a right turn of 2 degrees.
                if (step > 180f) step -= 360f;
                if (step < -180f) step += 360f;
                // Right turns lower the heading, so subtracting gives a positive total. Summing
                // small per-frame steps also keeps the total correct past 180 degrees.
                turned[k] -= step;
                before = d.Car.heading;
            }
            d.World.Input.ReleaseKey(Key.Right);
            d.World.Input.ReleaseKey(Key.Up);
            // A car with a wheel in the air would make the turning figure meaningless.
            Assert.Equal(4, d.Car.groundedWheels);
        }
        Assert.True(frames[1] < frames[0], $"to 6 m/s: vehicle 1 in {frames[0]} frames, vehicle 5 in {frames[1]}");
        Assert.True(turned[1] > turned[0] + 3f, $"turned: vehicle 1 {turned[0]} degrees, vehicle 5 {turned[1]}");
    }

    [Fact]
    public void Nitro_lifts_the_top_speed_while_the_bottle_lasts()
    {
        float[] tops = new float[2];
        for (int k = 0; k < 2; k++)
        {
            using var d = new DrivingHost(MConstants.OffCityEnv, level: 1, record: r => { r.CurrentSelectedVehicle = 5; });
            d.PlaceCar(Corner);
            // Both runs use the same vehicle, start and duration, so LeftShift is the sole
            // difference. With a plain top speed of 20, nitro would have to exceed 23.
            if (k == 0) d.Hold(3.5f, Key.Up); else d.Hold(3.5f, Key.Up, Key.LeftShift);
            tops[k] = d.Car.forwardSpeed;
        }
        Assert.True(tops[1] > tops[0] * 1.15f, $"top speed {tops[0]} without nitro, {tops[1]} with it");
    }

    [Fact]
    public void Left_on_its_roof_it_is_put_back_on_its_wheels_where_it_lies()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(Corner);
        var car = d.Car;
        var at = car.transform.position;
        // The half turn is multiplied on the right, so it rolls the car about its own length and
        // keeps its heading. The lift of 1.5 gives the inverted body room above the ground.
        car.transform.SetPositionAndRotation(at + Vector3.UnitY * 1.5f, car.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        // After one second the car must still be upside down, and 2.5 seconds later it must be
        // upright, so the recovery has to come between those two readings.
        d.Seconds(1f);
        Assert.True(car.transform.up.Y < 0f, "it did not land on its roof");
        d.Seconds(2.5f);
        Assert.True(car.transform.up.Y > 0.95f && car.groundedWheels == 4, $"up {car.transform.up}, {car.groundedWheels} wheels down");
        // Height is left out, since righting the car changes it. Only the shift across the ground
        // is limited, to 3 units.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(car.transform.position.X, car.transform.position.Z)) < 3f, $"moved to {car.transform.position}");
    }
}
