using Kordel.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kordel.Raylib;

/// <summary>
/// What a desktop window is expected to do: F11 or Alt+Enter switches between a window and
/// the full screen, and the window opens where and as big as it was last time (kept in
/// "window.json" in the data folder).
/// </summary>
internal sealed class WindowHabits
{
    private readonly string? _dataFolder;
    private WindowPlacement? _windowed;

    /// <param name="dataFolder">Where the placement is kept; null remembers nothing.</param>
    public WindowHabits(string? dataFolder) => _dataFolder = dataFolder;

    public bool Fullscreen { get; private set; }

    /// <summary>Puts the fresh window where it was last time, when that is still on a screen.</summary>
    public void Restore()
    {
        if (_dataFolder is null) return;
        if (WindowPlacementStore.Load(_dataFolder, Screens()) is not { } p) return;
        RL.SetWindowSize(p.width, p.height);
        RL.SetWindowPosition(p.x, p.y);
    }

    /// <summary>Toggles the full screen on F11 or Alt+Enter.</summary>
    public void Poll()
    {
        bool altEnter = WindowKeyFilter.AltHeld() && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter));
        if (altEnter || RL.IsKeyPressed(KeyboardKey.F11)) Toggle();
    }

    public void Toggle()
    {
        if (!Fullscreen) _windowed = Current();
        // Borderless over the whole monitor at its own resolution: no mode change, quick to leave.
        RL.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        if (!Fullscreen && _windowed is { } p)
        {
            RL.SetWindowSize(p.width, p.height);
            RL.SetWindowPosition(p.x, p.y);
        }
    }

    /// <summary>Writes the windowed placement (the one before going full screen, if it is on).</summary>
    public void Save()
    {
        if (_dataFolder is null) return;
        var p = Fullscreen ? _windowed : Current();
        if (p is { } placement) WindowPlacementStore.Save(_dataFolder, placement);
    }

    private static WindowPlacement Current()
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static RectF[] Screens()
    {
        int n = Math.Max(0, RL.GetMonitorCount());
        var list = new RectF[n];
        for (int i = 0; i < n; i++)
        {
            var at = RL.GetMonitorPosition(i);
            list[i] = new RectF(at.X, at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return list;
    }
}

/// <summary>The devices as the game sees them: Enter pressed with Alt belongs to the window (full screen), not to the game.</summary>
internal sealed class WindowKeyFilter(IDeviceInput inner) : IDeviceInput
{
    public static bool AltHeld() => RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);

    private static bool IsEnter(KeyboardKey k) => k is KeyboardKey.Enter or KeyboardKey.KpEnter;

    public bool WindowOpen => inner.WindowOpen;
    public bool Focused => inner.Focused;
    public System.Numerics.Vector2 MousePosition => inner.MousePosition;
    public bool MouseDown => inner.MouseDown;
    public bool TryNextMouseEdge(out bool pressed) => inner.TryNextMouseEdge(out pressed);
    public float Wheel => inner.Wheel;

    public KeyboardKey NextKeyPressed()
    {
        var k = inner.NextKeyPressed();
        while (IsEnter(k) && AltHeld()) k = inner.NextKeyPressed();
        return k;
    }

    public bool KeyDown(KeyboardKey key) => !(IsEnter(key) && AltHeld()) && inner.KeyDown(key);
    public int GamepadSlots => inner.GamepadSlots;
    public void ReadGamepad(int slot, ref GamepadSnapshot state) => inner.ReadGamepad(slot, ref state);
}
