using System.Diagnostics;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;

namespace Kordel.Raylib;

/// <summary>What the desktop does for the game: browser, clipboard, quitting, screenshots.</summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>Draws the world at a scale and saves it (the host provides it once its window is open).</summary>
    internal Func<string, int, bool>? Capture { get; set; }

    /// <summary>Set by the host: a heavy or medium pulse nudges the camera when shaking is on.</summary>
    internal Action<HapticPulse>? Shake { get; set; }

    /// <summary>Off by default: a desktop has no vibration motor; a short camera shake stands in when on.</summary>
    public bool HapticShake { get; set; }

    public bool QuitRequested { get; private set; }

    public int HapticCount { get; private set; }

    public void OpenUrl(string url)
    {
        if (!WebAddress.IsHttp(url))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        // The address goes as one argument to the opener, never through a shell.
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            Log.Info($"Opened {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open '{url}': {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;

    public void Haptic(HapticPulse pulse)
    {
        HapticCount++;
        if (HapticShake) Shake?.Invoke(pulse);
    }

    public void Share(string subject, string text)
    {
        var body = string.IsNullOrEmpty(subject) ? text : subject + "\n" + text;
        if (RL.IsWindowReady()) RL.SetClipboardText(body);
        Log.Info($"Share: copied to the clipboard: {subject}");
    }

    public bool CaptureScreenshot(string path, int scale)
    {
        if (Capture is null)
        {
            Log.Error($"Screenshot '{path}' not saved: no window.");
            return false;
        }
        return Capture(path, Math.Max(1, scale));
    }
}
