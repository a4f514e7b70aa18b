using System.Numerics;
using Kordel.Engine;
using KK = Raylib_cs.KeyboardKey;

namespace Kordel.Raylib;

/// <summary>
/// Turns what the devices report each frame into input edges, in order: every key press in the
/// window's key queue counts even when the key is already up again, and every mouse button change
/// the device layer recorded counts even when the button is back where it was. Only changes of
/// the real devices are fed, so what scripts inject is not overwritten.
/// </summary>
public sealed class DesktopInputFeed
{
    private Vector2 _lastMouse = new(float.NaN);
    private bool _lastDown;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly List<Key> _release = new();
    private GamepadSnapshot _pad;

    public void Poll(IDeviceInput device, InputState input)
    {
        PollMouse(device, input);
        PollKeys(device, input);
        PollGamepads(device, input);
    }

    private void PollMouse(IDeviceInput device, InputState input)
    {
        var pos = device.MousePosition;
        if (pos != _lastMouse && float.IsFinite(pos.X) && float.IsFinite(pos.Y))
        {
            input.PointerMove(pos);
            _lastMouse = pos;
        }
        if (!device.Focused)
        {
            // A press the window can no longer follow would stay down for ever.
            while (device.TryNextMouseEdge(out _)) { }
            if (_lastDown) input.PointerCancel();
            _lastDown = false;
            return;
        }
        while (device.TryNextMouseEdge(out bool pressed)) Edge(input, pressed, pos);
        bool down = device.MouseDown;
        if (down != _lastDown) Edge(input, down, pos);
        float wheel = device.Wheel;
        if (wheel != 0f) input.AddScroll(wheel);
    }

    private void Edge(InputState input, bool pressed, Vector2 pos)
    {
        if (pressed == _lastDown) return;
        _lastDown = pressed;
        if (pressed) input.PointerPress(pos);
        else input.PointerRelease(pos);
    }

    private void PollKeys(IDeviceInput device, InputState input)
    {
        _pressed.Clear();
        for (int guard = 0; guard < 64; guard++)
        {
            var code = device.NextKeyPressed();
            if (code == KK.Null) break;
            if (!KeyMap.TryMap(code, out var key)) continue;
            // A second press in one poll: the first one was released in between.
            if (!_pressed.Add(key) || _held.Contains(key)) input.ReleaseKey(key);
            input.PressKey(key);
            _held.Add(key);
        }
        _release.Clear();
        foreach (var key in _held)
        {
            bool down = device.Focused && AnyDown(device, key);
            if (!down) _release.Add(key);
        }
        foreach (var key in _release)
        {
            _held.Remove(key);
            input.ReleaseKey(key);
        }
        // A press the queue did not carry (it overflowed): the held state still shows it.
        if (!device.Focused) return;
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (from, to) = pairs[i];
            if (!_held.Contains(to) && device.KeyDown(from))
            {
                _held.Add(to);
                input.PressKey(to);
            }
        }
    }

    private static bool AnyDown(IDeviceInput device, Key key)
    {
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].to == key && device.KeyDown(pairs[i].from)) return true;
        return false;
    }

    private void PollGamepads(IDeviceInput device, InputState input)
    {
        int slots = device.GamepadSlots;
        for (int i = 0; i < slots; i++)
        {
            _pad = default;
            device.ReadGamepad(i, ref _pad);
            if (!_pad.connected && input.GamepadSlots <= i) continue;
            input.SetGamepad(i, _pad);
        }
    }
}
