using System.Numerics;

namespace Kordel.Engine;

/// <summary>One change a device reported between two frames.</summary>
public enum InputEdgeKind : byte { PointerMove, PointerPress, PointerRelease, PointerCancel, KeyPress, KeyRelease }

public readonly record struct InputEdge(InputEdgeKind Kind, Vector2 Position, Key Key = Key.None);

/// <summary>
/// Pointer, keyboard and gamepad state of one frame. A host (or a test) reports what the devices
/// did between frames as edges (press, move, release, key down, key up); each frame takes them in
/// order, at most one button edge of the pointer and one edge of each key, so a press and release
/// that both happened between two frames still show as "pressed" on one frame and "released" on the
/// next. Positions are pixels from the top-left corner and may lie outside the window while a
/// drag leaves it.
/// </summary>
public sealed class InputState
{
    // Enough for seconds of clicking without a frame; moves in a row are merged into one.
    private const int MaxQueued = 1024;

    private readonly List<InputEdge> _queue = new(32);
    private bool _rawDown;
    private Vector2 _rawPos;
    private Vector2 _lastPos;
    private readonly HashSet<Key> _rawHeld = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly HashSet<Key> _edgedThisFrame = new();
    private readonly List<Gamepad> _pads = new();
    private float _rawScroll;
    private double _pressTime;
    private double _now;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>The press ended without a release over the game (the window lost the pointer); PointerUp is set too.</summary>
    public bool PointerCanceled { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Real seconds the pointer has been down, 0 while it is up.</summary>
    public float PointerHeldSeconds => PointerHeld ? (float)(_now - _pressTime) : 0f;

    public TouchPhase Phase => PointerCanceled ? TouchPhase.Canceled
        : PointerDown ? TouchPhase.Began
        : PointerUp ? TouchPhase.Ended
        : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;

    /// <summary>Edges waiting for a frame.</summary>
    public int QueuedEdges => _queue.Count;

    /// <summary>True while a pointer press or release waits for a frame (a queued tap or drag step).</summary>
    public bool TapPending
    {
        get
        {
            foreach (var e in _queue)
                if (e.Kind is InputEdgeKind.PointerPress or InputEdgeKind.PointerRelease or InputEdgeKind.PointerCancel) return true;
            return false;
        }
    }

    /// <summary>The device state now: queues the edges that lead there from the last reported state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (position != _rawPos) PointerMove(position);
        if (down && !_rawDown) PointerPress(position);
        else if (!down && _rawDown) PointerRelease(position);
    }

    public void PointerMove(Vector2 position)
    {
        _rawPos = position;
        if (_queue.Count > 0 && _queue[^1].Kind == InputEdgeKind.PointerMove) _queue[^1] = new InputEdge(InputEdgeKind.PointerMove, position);
        else Enqueue(new InputEdge(InputEdgeKind.PointerMove, position));
    }

    public void PointerPress(Vector2 position)
    {
        _rawPos = position;
        _rawDown = true;
        Enqueue(new InputEdge(InputEdgeKind.PointerPress, position));
    }

    public void PointerRelease(Vector2 position)
    {
        _rawPos = position;
        _rawDown = false;
        Enqueue(new InputEdge(InputEdgeKind.PointerRelease, position));
    }

    /// <summary>The press ends without a release (focus lost, a drag the window cannot follow).</summary>
    public void PointerCancel()
    {
        if (!_rawDown) return;
        _rawDown = false;
        Enqueue(new InputEdge(InputEdgeKind.PointerCancel, _rawPos));
    }

    /// <summary>True while the last reported device state has the pointer down.</summary>
    public bool RawPointerDown => _rawDown;

    public void AddScroll(float delta)
    {
        if (float.IsFinite(delta)) _rawScroll += delta;
    }

    /// <summary>A key went down (counts for one frame even if released before it).</summary>
    public void PressKey(Key key)
    {
        if (key == Key.None) return;
        _rawHeld.Add(key);
        Enqueue(new InputEdge(InputEdgeKind.KeyPress, default, key));
    }

    public void ReleaseKey(Key key)
    {
        if (!_rawHeld.Remove(key)) return;
        Enqueue(new InputEdge(InputEdgeKind.KeyRelease, default, key));
    }

    /// <summary>True while the last reported device state has the key down.</summary>
    public bool RawKeyHeld(Key key) => _rawHeld.Contains(key);

    /// <summary>A key pressed for exactly the next frame (used by scripts).</summary>
    public void QueueKeyPress(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Press on the next frame, release on the one after: one full tap at a point (used by scripts).</summary>
    public void QueueTap(Vector2 position)
    {
        if (_rawDown) PointerRelease(_rawPos);
        PointerPress(position);
        PointerRelease(position);
    }

    /// <summary>The slot's gamepad; slots are made on first use.</summary>
    public Gamepad GetGamepad(int index)
    {
        if (index < 0 || index > 15) throw new ArgumentOutOfRangeException(nameof(index));
        while (_pads.Count <= index) _pads.Add(new Gamepad());
        return _pads[index];
    }

    public int GamepadSlots => _pads.Count;

    /// <summary>The device state of a gamepad now (hosts and tests call it before the frame).</summary>
    public void SetGamepad(int index, in GamepadSnapshot state) => GetGamepad(index).raw = state;

    /// <summary>A gamepad button went down and up since the last poll: still counts on the next frame.</summary>
    public void TapGamepadButton(int index, GamepadButton button)
    {
        var pad = GetGamepad(index);
        pad.QueuePress(button);
        pad.QueueRelease(button);
    }

    private void Enqueue(in InputEdge e)
    {
        if (_queue.Count >= MaxQueued) return;
        _queue.Add(e);
    }

    internal void BeginFrame(double realTime)
    {
        _now = realTime;
        bool wasDown = PointerHeld;
        bool down = wasDown;
        var pos = PointerPosition;
        bool pressed = false, released = false, canceled = false;
        bool pointerEdged = false;
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _edgedThisFrame.Clear();
        int taken = 0;
        for (; taken < _queue.Count; taken++)
        {
            var e = _queue[taken];
            bool stop = false;
            switch (e.Kind)
            {
                case InputEdgeKind.PointerMove:
                    // Moves after this frame's press or release wait, so the edge keeps its own position.
                    if (pointerEdged) { stop = true; break; }
                    pos = e.Position;
                    break;
                case InputEdgeKind.PointerPress:
                case InputEdgeKind.PointerRelease:
                case InputEdgeKind.PointerCancel:
                    if (pointerEdged) { stop = true; break; }
                    pointerEdged = true;
                    pos = e.Position;
                    bool nowDown = e.Kind == InputEdgeKind.PointerPress;
                    if (nowDown && !down) { pressed = true; PressPosition = pos; _pressTime = realTime; }
                    else if (!nowDown && down) { released = true; canceled = e.Kind == InputEdgeKind.PointerCancel; }
                    down = nowDown;
                    break;
                case InputEdgeKind.KeyPress:
                case InputEdgeKind.KeyRelease:
                    // A press must be seen held for a frame before its release; a release and a new
                    // press may share one (the key reads both "up" and "down" then).
                    bool pressedHere = _pressedThisFrame.Contains(e.Key);
                    if (pressedHere || (_edgedThisFrame.Contains(e.Key) && e.Kind == InputEdgeKind.KeyRelease)) { stop = true; break; }
                    _edgedThisFrame.Add(e.Key);
                    if (e.Kind == InputEdgeKind.KeyPress)
                    {
                        _pressedThisFrame.Add(e.Key);
                        _held.Add(e.Key);
                    }
                    else if (_held.Remove(e.Key)) _releasedThisFrame.Add(e.Key);
                    break;
            }
            if (stop) break;
        }
        _queue.RemoveRange(0, taken);

        PointerDelta = pos - _lastPos;
        _lastPos = pos;
        PointerPosition = pos;
        PointerDown = pressed;
        PointerUp = released;
        PointerCanceled = canceled;
        PointerHeld = down;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        for (int i = 0; i < _pads.Count; i++) _pads[i].BeginFrame();
    }

    public bool KeyDown(Key k) => _pressedThisFrame.Contains(k);
    public bool KeyHeld(Key k) => _held.Contains(k);
    public bool KeyUp(Key k) => _releasedThisFrame.Contains(k);
    public IReadOnlyCollection<Key> KeysDownThisFrame => _pressedThisFrame;
    public IReadOnlyCollection<Key> KeysHeld => _held;

    internal float Axis(string name)
    {
        float keys, stick;
        var pad = _pads.Count > 0 ? _pads[0] : null;
        switch (name)
        {
            case "Horizontal":
                keys = (KeyHeld(Key.Right) || KeyHeld(Key.D) ? 1f : 0f) - (KeyHeld(Key.Left) || KeyHeld(Key.A) ? 1f : 0f);
                stick = pad?.leftStick.X ?? 0f;
                break;
            case "Vertical":
                keys = (KeyHeld(Key.Up) || KeyHeld(Key.W) ? 1f : 0f) - (KeyHeld(Key.Down) || KeyHeld(Key.S) ? 1f : 0f);
                stick = pad?.leftStick.Y ?? 0f;
                break;
            default:
                return 0f;
        }
        return Math.Clamp(keys != 0f ? keys : stick, -1f, 1f);
    }
}
