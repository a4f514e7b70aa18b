using System.Numerics;

namespace Kordel.Engine;

/// <summary>UI queries for game code (3D input ignores the pointer while the UI holds it).</summary>
public static class UI
{
    /// <summary>True when the pointer is over an active raycast-target element (panels included).</summary>
    public static bool IsPointerOverUI() => UISystem.Find()?.IsPointerOverUI ?? false;

    /// <summary>True when this frame's press, hold or release belongs to the UI and must not reach the world.</summary>
    public static bool PointerCapturedThisFrame => UISystem.Find()?.PointerCapturedThisFrame ?? false;

    /// <summary>The topmost raycast target at a screen point (pixels from the top-left), or null.</summary>
    public static UIGraphic? Raycast(Vector2 screen) => UISystem.Find()?.Raycast(screen);
}
