using System.Runtime.InteropServices;

namespace Kordel.Raylib;

/// <summary>No window can be opened here: the message says why and what to do instead.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);

/// <summary>
/// Whether a window can be opened at all. raylib goes on into GL set-up when its platform layer
/// finds no display and dies on a null function pointer, so on Linux the X server is asked first.
/// </summary>
internal static class DisplayCheck
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint OpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(nint display);

    /// <summary>Null when a window can be tried; otherwise why not, for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open the window on (DISPLAY is not set); run it on a desktop, under xvfb-run, or with --headless";
        // Without the X library here, raylib's own attempt is the only test left.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            nint d = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(0);
            if (d == 0)
                return $"cannot reach the display '{display}' to open the window on; run it on a desktop, under xvfb-run, or with --headless";
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
