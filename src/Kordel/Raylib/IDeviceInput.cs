using System.Numerics;
using Kordel.Engine;
using KK = Raylib_cs.KeyboardKey;

namespace Kordel.Raylib;

/// <summary>
/// What the desktop reads from its devices once per frame. The window implements it with raylib;
/// tests implement it to play presses shorter than a frame into the same feed.
/// </summary>
public interface IDeviceInput
{
    /// <summary>False once the window should close.</summary>
    bool WindowOpen { get; }

    bool Focused { get; }

    Vector2 MousePosition { get; }

    /// <summary>The primary button now.</summary>
    bool MouseDown { get; }

    /// <summary>The next primary-button change since the last poll, oldest first (true: pressed); false when none is recorded.</summary>
    bool TryNextMouseEdge(out bool pressed);

    float Wheel { get; }

    /// <summary>The next key pressed since the last poll, oldest first; <see cref="KK.Null"/> when none.</summary>
    KK NextKeyPressed();

    bool KeyDown(KK key);

    /// <summary>Gamepad slots the device layer knows.</summary>
    int GamepadSlots { get; }

    void ReadGamepad(int slot, ref GamepadSnapshot state);
}
