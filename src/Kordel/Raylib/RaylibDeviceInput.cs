/*
 * Answers the engine's input queries by asking raylib at the moment of the call, keeping no input
 * state of its own. The mouse button has two routes: MouseDown gives the state raylib holds now,
 * while TryNextMouseEdge takes queued presses and releases from the hook, oldest first. Gamepads
 * are polled by slot into a snapshot the caller passes in, with axes and buttons converted to the
 * engine's conventions.
 */
using System.Numerics;
using Kordel.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using KK = Raylib_cs.KeyboardKey;
using PadButton = Raylib_cs.GamepadButton;

namespace Kordel.Raylib;

/// <summary>The window's devices through raylib, with the mouse button changes the hook recorded between frames.</summary>
internal sealed class RaylibDeviceInput : IDeviceInput
{
    /// <summary>
    /// ReadGamepad copies just the pairs listed here, so a button without a row never reaches the
    /// snapshot.
    /// </summary>
    private static readonly (PadButton from, Engine.GamepadButton to)[] Buttons =
    [
        (PadButton.RightFaceDown, Engine.GamepadButton.South), (PadButton.RightFaceRight, Engine.GamepadButton.East),
        (PadButton.RightFaceLeft, Engine.GamepadButton.West), (PadButton.RightFaceUp, Engine.GamepadButton.North),
        (PadButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder), (PadButton.RightTrigger1, Engine.GamepadButton.RightShoulder),
        (PadButton.MiddleLeft, Engine.GamepadButton.Back), (PadButton.MiddleRight, Engine.GamepadButton.Start),
        (PadButton.Middle, Engine.GamepadButton.Guide),
        (PadButton.LeftThumb, Engine.GamepadButton.LeftStick), (PadButton.RightThumb, Engine.GamepadButton.RightStick),
        (PadButton.LeftFaceUp, Engine.GamepadButton.DPadUp), (PadButton.LeftFaceDown, Engine.GamepadButton.DPadDown),
        (PadButton.LeftFaceLeft, Engine.GamepadButton.DPadLeft), (PadButton.LeftFaceRight, Engine.GamepadButton.DPadRight),
    ];

    private readonly MouseButtonHook? _hook;

    public RaylibDeviceInput(MouseButtonHook? hook) => _hook = hook;

    public bool WindowOpen => !RL.WindowShouldClose();
    public bool Focused => RL.IsWindowFocused();
    public Vector2 MousePosition => RL.GetMousePosition();
    public bool MouseDown => RL.IsMouseButtonDown(MouseButton.Left);
    public float Wheel => RL.GetMouseWheelMove();

    /// <summary>
    /// Takes one change per call, so callers repeat it until it returns false; without a hook it is
    /// false at once.
    /// </summary>
    public bool TryNextMouseEdge(out bool pressed)
    {
        pressed = false;
        return _hook is not null && _hook.TryDequeue(out pressed);
    }

    /// <summary>
    /// raylib hands out its queued key presses one per call, and 0 once the queue is empty.
    /// </summary>
    public KK NextKeyPressed() => (KK)RL.GetKeyPressed();

    public bool KeyDown(KK key) => RL.IsKeyDown(key);

    public int GamepadSlots => 4;

    /// <summary>
    /// An empty slot returns before s is touched, so its earlier contents stay, connected included.
    /// </summary>
    public void ReadGamepad(int slot, ref GamepadSnapshot s)
    {
        if (!RL.IsGamepadAvailable(slot)) return;
        s.connected = true;
        s.name = RL.GetGamepadName_(slot);
        // Screen y grows downwards; the game's stick y is up.
        s.leftStick = new Vector2(RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        s.rightStick = new Vector2(RL.GetGamepadAxisMovement(slot, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(slot, GamepadAxis.RightY));
        // Triggers rest at −1.
        s.leftTrigger = (RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // Maps −1..1 to 0..1: −1 gives 0, 0 gives 0.5 and 1 gives 1.
        s.rightTrigger = (RL.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (from, to) in Buttons) s.Set(to, RL.IsGamepadButtonDown(slot, from));
    }
}
