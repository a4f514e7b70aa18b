using Kordel.Engine;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>What the driver asks for this frame: throttle forward (+) or back (−), steering right (+) or left (−), brake and nitro.</summary>
public readonly record struct DriveCommand(float Throttle, float Steer, bool Brake, bool Nitro)
{
    public static DriveCommand None => default;
}

/// <summary>
/// Gathers the driver's controls: held keys (arrows or WASD, space to brake, shift for nitro),
/// the on-screen controls of the HUD, and a gamepad's stick and triggers when one is connected.
/// The strongest request of each axis wins.
/// </summary>
public static class VehicleInput
{
    /// <summary>On-screen controls, held while a finger is on them.</summary>
    public static bool TouchLeft, TouchRight, TouchGas, TouchBrake, TouchNitro;

    /// <summary>An on-screen steering wheel's position, −1 to 1 (0 when not held).</summary>
    public static float TouchWheel;

    public static void ReleaseTouch()
    {
        TouchLeft = TouchRight = TouchGas = TouchBrake = TouchNitro = false;
        TouchWheel = 0f;
    }

    public static DriveCommand Read()
    {
        float throttle = 0f, steer = 0f;
        bool brake = false;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W) || TouchGas) throttle += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) throttle -= 1f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || TouchLeft) steer -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || TouchRight) steer += 1f;
        if (MathF.Abs(TouchWheel) > MathF.Abs(steer)) steer = TouchWheel;
        if (Input.GetKey(Key.Space)) brake = true;
        // The on-screen brake pedal brakes while moving and backs up once stopped, like the down key.
        if (TouchBrake) throttle -= 1f;
        bool nitro = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) || TouchNitro;
        for (int i = 0; i < Input.gamepadCount; i++)
        {
            var pad = Input.GetGamepad(i);
            if (!pad.connected) continue;
            // Left stick steers (and drives with its vertical), right trigger drives, left trigger reverses.
            float padSteer = pad.leftStick.X;
            if (pad.GetButton(GamepadButton.DPadLeft)) padSteer = -1f;
            if (pad.GetButton(GamepadButton.DPadRight)) padSteer = 1f;
            if (MathF.Abs(padSteer) > MathF.Abs(steer)) steer = padSteer;
            float t = pad.rightTrigger - pad.leftTrigger;
            if (MathF.Abs(pad.leftStick.Y) > MathF.Abs(t)) t = pad.leftStick.Y;
            if (pad.GetButton(GamepadButton.South)) t = MathF.Max(t, 1f);
            if (MathF.Abs(t) > MathF.Abs(throttle)) throttle = t;
            brake |= pad.GetButton(GamepadButton.West);
            nitro |= pad.GetButton(GamepadButton.RightShoulder);
            break;
        }
        return new DriveCommand(Math.Clamp(throttle, -1f, 1f), Math.Clamp(steer, -1f, 1f), brake, nitro);
    }
}
