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
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The first touch, as the primary pointer reports it.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Pointer and keyboard state of one frame. A host (or a test) writes the raw state with
/// <see cref="SetPointer"/> and <see cref="PressKey"/> before the frame; the world turns it
/// into "down / held / up this frame". Positions are pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private bool _rawDown, _wasDown;
    private Vector2 _rawPos, _lastPos;
    private readonly HashSet<Key> _rawHeld = new();
    private readonly HashSet<Key> _pressedQueue = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _heldThisFrame = new();
    private readonly HashSet<Key> _releaseAfterFrame = new();
    private TapPhase _tap;
    private Vector2 _tapPos;

    // A queued tap owns the pointer for two frames, whatever the device reports meanwhile.
    private enum TapPhase : byte { None, Down, Up }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    /// <summary>Raw pointer state as the device reports it now.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _rawPos = position;
        _rawDown = down;
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    /// <summary>A key went down (counts for one frame even if released before it).</summary>
    public void PressKey(Key key)
    {
        _pressedQueue.Add(key);
        _rawHeld.Add(key);
    }

    public void ReleaseKey(Key key) => _rawHeld.Remove(key);

    /// <summary>A key pressed for exactly the next frame (used by scripts).</summary>
    public void QueueKeyPress(Key key)
    {
        PressKey(key);
        _releaseAfterFrame.Add(key);
    }

    /// <summary>Press on the next frame, release on the one after: one full tap at a point (used by scripts).</summary>
    public void QueueTap(Vector2 position)
    {
        _tapPos = position;
        _tap = TapPhase.Down;
    }

    /// <summary>True while a queued tap has not yet been released.</summary>
    public bool TapPending => _tap != TapPhase.None;

    internal void BeginFrame()
    {
        var pos = _rawPos;
        bool down = _rawDown;
        if (_tap != TapPhase.None)
        {
            pos = _tapPos;
            down = _tap == TapPhase.Down;
            _tap = _tap == TapPhase.Down ? TapPhase.Up : TapPhase.None;
            // Leave the device state where the tap ended so the next frame sees no new edge.
            _rawPos = pos;
            _rawDown = false;
        }
        PointerDelta = pos - _lastPos;
        _lastPos = pos;
        PointerPosition = pos;
        PointerDown = down && !_wasDown;
        PointerUp = !down && _wasDown;
        PointerHeld = down;
        _wasDown = down;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        _pressedThisFrame.Clear();
        foreach (var k in _pressedQueue) _pressedThisFrame.Add(k);
        _pressedQueue.Clear();
        _heldThisFrame.Clear();
        foreach (var k in _rawHeld) _heldThisFrame.Add(k);
        if (_releaseAfterFrame.Count > 0)
        {
            foreach (var k in _releaseAfterFrame) _rawHeld.Remove(k);
            _releaseAfterFrame.Clear();
        }
    }

    public bool KeyDown(Key k) => _pressedThisFrame.Contains(k);
    public bool KeyHeld(Key k) => _heldThisFrame.Contains(k);
    public IReadOnlyCollection<Key> KeysDownThisFrame => _pressedThisFrame;
}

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

    public static bool GetKeyDown(Key k) => S.KeyDown(k);
    public static bool GetKey(Key k) => S.KeyHeld(k);

    /// <summary>1 while the primary pointer is down or released this frame.</summary>
    public static int touchCount => S.PointerHeld || S.PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = S.PointerDown ? TouchPhase.Began
            : S.PointerUp ? TouchPhase.Ended
            : S.PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, S.PointerPosition, S.PointerDelta, phase);
    }
}
