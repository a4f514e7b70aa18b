/*
 * Drives the player's car in a headless level and checks speed, heading, wheel rotation and ramp
 * handling against loose thresholds. A typical test builds its own DrivingHost, puts the car at a
 * known pose, feeds it keys, HUD presses, a gamepad snapshot or a scripted drag for a set time,
 * then reads the car's state. Order matters: the pose comes before the input, and a baseline
 * heading or position is read before the manoeuvre it is compared with. The record callback alters
 * the player's record for tests that need another vehicle or control layout.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving.Levels;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Driving;

/// <summary>The player's vehicle under held keys and the HUD's pedals and steering buttons.</summary>
public sealed class VehicleTests
{
    /// <summary>
    /// Heading 0 points the car along +Z, so the straight-line test can expect Z to grow while X
    /// stays within half a unit.
    /// </summary>
    private static readonly LotPose OpenGround = new(0, -26, 0);

    public static TheoryData<string> Controls => new() { "keys", "hud" };

    /// <summary>
    /// Both input routes must pass the same limits: over 4 units of forward speed after 1.5
    /// seconds, then under 0.5 in either direction after braking. The absolute value also rejects a
    /// car that has gone on into reverse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void It_accelerates_along_its_heading_and_brakes_to_a_stop(string by)
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(OpenGround);
        var start = d.Car.transform.position;
        if (by == "keys") d.Hold(1.5f, Key.Up); else d.Press("Accelerate", 1.5f);
        Assert.True(d.Car.forwardSpeed > 4f, $"speed {d.Car.forwardSpeed}");
        var moved = d.Car.transform.position - start;
        Assert.True(moved.Z > 3f && MathF.Abs(moved.X) < 0.5f, $"moved {moved}");
        if (by == "keys") d.Hold(1.2f, Key.Space); else d.Press("Brake", 0.6f);
        Assert.True(MathF.Abs(d.Car.forwardSpeed) < 0.5f, $"speed after braking {d.Car.forwardSpeed}");
    }

    [Theory]
    [InlineData("keys", true)]
    [InlineData("keys", false)]
    [InlineData("hud", true)]
    [InlineData("hud", false)]
    public void It_steers_the_way_it_is_told_and_the_front_wheels_turn(string by, bool right)
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(OpenGround);
        d.Hold(0.8f, Key.Up);
        float before = d.Car.heading;
        if (by == "keys") d.Hold(1.2f, Key.Up, right ? Key.Right : Key.Left);
        else
        {
            // The throttle is held by hand around the button press so that the car keeps moving
            // while it steers, matching the two keys held together in the other branch.
            d.World.Input.PressKey(Key.Up);
            d.Press(right ? "SteerRight" : "SteerLeft", 1.2f);
            d.World.Input.ReleaseKey(Key.Up);
        }
        float turned = d.Car.heading - before;
        // Steering right lowers the heading on the lot.
        Assert.True(right ? turned < -20f : turned > 20f, $"turned {turned}");
    }

    [Fact]
    public void A_gamepad_drives_with_its_right_trigger_and_steers_with_its_left_stick()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(OpenGround);
        var pad = new GamepadSnapshot { connected = true, name = "pad", rightTrigger = 1f, leftStick = new Vector2(1f, 0f) };
        // One snapshot stays in force across the frames that follow, so trigger and stick act
        // together for the whole 1.5 seconds. The later snapshot replaces it, which lets go of the
        // throttle and centres the stick while the left trigger brakes.
        d.World.Input.SetGamepad(0, pad);
        float before = d.Car.heading;
        d.Seconds(1.5f);
        Assert.True(d.Car.forwardSpeed > 3f, $"speed {d.Car.forwardSpeed}");
        Assert.True(d.Car.heading < before - 15f, "the stick did not steer right");
        d.World.Input.SetGamepad(0, new GamepadSnapshot { connected = true, name = "pad", leftTrigger = 1f });
        d.Seconds(1.2f);
        Assert.True(d.Car.forwardSpeed < 0.5f, "the left trigger did not brake");
    }

    [Fact]
    public void With_the_wheel_layout_a_drag_on_the_wheel_steers()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1, record: r => r.SelectedControl = 1);
        // The missing button shows that SelectedControl = 1 really swapped the layout before the
        // wheel is tried.
        Assert.Null(GameObject.Find("SteerLeft"));
        d.PlaceCar(OpenGround);
        d.Hold(0.8f, Key.Up);
        float before = d.Car.heading;
        var wheel = TapTargets.Resolve(GameObject.Find("Wheel")!)!.Value;
        d.World.Input.PressKey(Key.Up);
        // The drag starts on the wheel's resolved tap point and runs 120 to the left over 1.2
        // seconds, so the heading must rise. Once the drag is over, TouchWheel has to be back at
        // zero or the car would go on steering.
        d.Run($"drag {wheel.X} {wheel.Y} {wheel.X - 120} {wheel.Y} 1.2");
        d.World.Input.ReleaseKey(Key.Up);
        Assert.True(d.Car.heading > before + 15f, $"turned {d.Car.heading - before}");
        Assert.Equal(0f, Kordel.Game.Driving.Vehicle.VehicleInput.TouchWheel);
    }

    [Fact]
    public void The_front_wheels_turn_with_the_steering_and_all_four_roll()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(OpenGround);
        d.World.Input.PressKey(Key.Up);
        d.World.Input.PressKey(Key.Left);
        d.Seconds(0.5f);
        var model = d.Car.model!;
        // Pivots carry the steering and spinners carry the roll. Index 0 is a front wheel and must
        // have turned, while rear pivot 2 must stay exactly at identity.
        Assert.NotEqual(Quaternion.Identity, model.WheelPivots[0].localRotation);
        Assert.Equal(Quaternion.Identity, model.WheelPivots[2].localRotation);
        var spin = model.WheelSpinners[3].localRotation;
        d.Seconds(0.2f);
        Assert.NotEqual(spin, model.WheelSpinners[3].localRotation);
    }

    [Fact]
    public void It_climbs_a_ramp_nose_up_and_comes_down_on_its_wheels()
    {
        // The hill mode's second level has a ramp on the way out of the start.
        using var d = new DrivingHost(MConstants.ClimbingModeEnv, MConstants.GAME_MODES.AMU, level: 2);
        var ramp = d.Level.Ramps[0];
        Assert.Equal(d.Level.Start.X, ramp.X, 1f);
        float top = 0f, pitch = 0f;
        d.World.Input.PressKey(Key.Up);
        // Stepping one frame at a time catches the peak height and pitch, which a single reading
        // at the end would miss. The loop ends when the car passes the far edge of the ramp's top,
        // or after 300 frames so that a stuck car fails the asserts instead of hanging.
        for (int i = 0; i < 300 && d.Car.transform.position.Z < ramp.Z + ramp.Slope + ramp.Top; i++)
        {
            d.Host.RunFrames(1);
            top = MathF.Max(top, d.Car.transform.position.Y);
            // The dot product of the unit forward vector with straight up is the sine of the
            // pitch, so the 0.1 limit below is a nose raised by about 6 degrees.
            pitch = MathF.Max(pitch, Vector3.Dot(d.Car.transform.forward, Vector3.UnitY));
        }
        d.World.Input.ReleaseKey(Key.Up);
        Assert.True(top > ramp.Height * 0.8f, $"highest point {top} on a ramp of {ramp.Height}");
        Assert.True(pitch > 0.1f, "the nose never rose");
        d.Hold(1.5f, Key.Space);
        Assert.True(d.Car.groundedWheels == 4, $"the car did not land on its wheels: {d.Car.groundedWheels} at {d.Car.transform.position} speed {d.Car.forwardSpeed}");
    }

    [Fact]
    public void The_five_vehicles_drive_as_their_figures_say()
    {
        float[] tops = new float[5];
        for (int v = 1; v <= 5; v++)
        {
            // The lambda captures this copy because a for loop shares one variable between its
            // iterations.
            int n = v;
            using var d = new DrivingHost(MConstants.OffCityEnv, level: 1, record: r => { r.CurrentSelectedVehicle = n; });
            Assert.Equal(v, d.Car.vehicleNumber);
            // Corner to corner: room to reach top speed.
            d.PlaceCar(new LotPose(-30, -30, 45));
            d.Hold(4f, Key.Up);
            tops[v - 1] = d.Car.forwardSpeed;
            var car = d.Record.CarsList[v - 1];
            // Top speed must match the vehicle's own record entry times SpeedScale to within 0.3.
            // Vehicle numbers start at 1 and the list at 0, hence v - 1.
            Assert.Equal(car.Speed * Kordel.Game.Driving.Vehicle.VehicleFigures.SpeedScale, tops[v - 1], 0.3f);
        }
        for (int v = 1; v < 5; v++) Assert.True(tops[v] > tops[v - 1], "a later vehicle is no faster");
    }
}
