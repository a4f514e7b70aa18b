using System.Numerics;

namespace Kordel.Engine;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
    Minus, Equal, LeftBracket, RightBracket,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The first touch, as the primary pointer reports it.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Input facade for scripts; mouse button 0 and the first touch are the primary pointer.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector2 mousePosition => S.PointerPosition;
    public static Vector2 mouseDelta => S.PointerDelta;
    public static float mouseScrollDelta => S.ScrollDelta;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;

    /// <summary>Where the current (or last) press began.</summary>
    public static Vector2 pressPosition => S.PressPosition;

    /// <summary>Real seconds the pointer has been held down (0 when it is up).</summary>
    public static float pointerHeldSeconds => S.PointerHeldSeconds;

    public static bool GetKeyDown(Key k) => S.KeyDown(k);
    public static bool GetKey(Key k) => S.KeyHeld(k);
    public static bool GetKeyUp(Key k) => S.KeyUp(k);

    /// <summary>
    /// 1 from the frame the pointer goes down through the frame it is lifted (phase Ended or
    /// Canceled); 0 while it is up, however it moves.
    /// </summary>
    public static int touchCount => S.PointerHeld || S.PointerUp || S.PointerCanceled ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return new Touch(0, S.PointerPosition, S.PointerDelta, S.Phase);
    }

    /// <summary>
    /// −1..1 from the keys and the first gamepad's left stick: "Horizontal" is left/right arrows,
    /// A/D and the stick's x; "Vertical" is up/down arrows, W/S and the stick's y (up is +1).
    /// Unknown names give 0.
    /// </summary>
    public static float GetAxis(string name) => S.Axis(name);

    /// <summary>Gamepad slots the host reports (connected or not).</summary>
    public static int gamepadCount => S.GamepadSlots;

    /// <summary>The gamepad in a slot; a disconnected one reads all zero.</summary>
    public static Gamepad GetGamepad(int index) => S.GetGamepad(index);
}
