using System.Diagnostics;

namespace Kordel.Game.Tests.Desktop;

/// <summary>How a test starts the real executable as its own process.</summary>
public static class GameProcess
{
    /// <summary>
    /// The executable with <paramref name="args"/>, its output redirected; with
    /// <paramref name="window"/> under xvfb-run when no display is set.
    /// </summary>
    public static ProcessStartInfo Start(bool window, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = window && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }
            ? new ProcessStartInfo(WindowFactAttribute.XvfbRun() ?? "xvfb-run", ["-a", "-s", "-screen 0 1024x1280x24", host])
            : new ProcessStartInfo(host);
        start.ArgumentList.Add(typeof(Kordel.Cli).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }
}
