using System.Numerics;

namespace Kordel.Engine;

/// <summary>Gamepad buttons by position (south is the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>What a host reads from one gamepad: sticks −1..1 (y up), triggers 0..1, buttons held.</summary>
public struct GamepadSnapshot
{
    public bool connected;
    public string? name;
    public Vector2 leftStick;
    public Vector2 rightStick;
    public float leftTrigger;
    public float rightTrigger;
    /// <summary>Held buttons, one bit per <see cref="GamepadButton"/>.</summary>
    public int buttons;

    public readonly bool IsHeld(GamepadButton b) => (buttons & (1 << (int)b)) != 0;

    public void Set(GamepadButton b, bool held)
    {
        if (held) buttons |= 1 << (int)b;
        else buttons &= ~(1 << (int)b);
    }
}

/// <summary>One gamepad as a frame sees it: current state and the button edges since the last frame.</summary>
public sealed class Gamepad
{
    internal GamepadSnapshot raw;
    private GamepadSnapshot _now;
    private int _pressed, _released, _pressQueue, _releaseQueue;

    /// <summary>Sticks move less than this from rest before they count.</summary>
    public float deadZone { get; set; } = 0.15f;

    public bool connected => _now.connected;
    public string name => _now.name ?? "";
    public Vector2 leftStick => DeadZone(_now.leftStick);
    public Vector2 rightStick => DeadZone(_now.rightStick);
    public float leftTrigger => Math.Clamp(_now.leftTrigger, 0f, 1f);
    public float rightTrigger => Math.Clamp(_now.rightTrigger, 0f, 1f);

    public bool GetButton(GamepadButton b) => _now.IsHeld(b);
    public bool GetButtonDown(GamepadButton b) => (_pressed & (1 << (int)b)) != 0;
    public bool GetButtonUp(GamepadButton b) => (_released & (1 << (int)b)) != 0;

    /// <summary>A button went down (counted on the next frame even if released before it).</summary>
    internal void QueuePress(GamepadButton b) => _pressQueue |= 1 << (int)b;

    internal void QueueRelease(GamepadButton b) => _releaseQueue |= 1 << (int)b;

    internal void BeginFrame()
    {
        int before = _now.connected ? _now.buttons : 0;
        _now = raw;
        int after = _now.connected ? _now.buttons : 0;
        _pressed = (after & ~before) | _pressQueue;
        _released = (before & ~after) | (_releaseQueue & ~after);
        _pressQueue = _releaseQueue = 0;
    }

    private Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (!_now.connected || len <= deadZone || !float.IsFinite(len)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }
}
