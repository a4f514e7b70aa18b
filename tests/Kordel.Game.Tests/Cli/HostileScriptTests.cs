using System.Diagnostics;
using System.Text;
using Kordel.Engine.Hosting;
using Kordel.Game.Tests.Desktop;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kordel.Game.Tests.Cli;

/// <summary>
/// Scripts are text from outside: an endless device, a pipe, a file far too large, a line of
/// megabytes or one full of terminal escapes each end the run with one short, plain line on
/// stderr (never a hang); and a script's screenshot shows the frame as it stood when it ran.
/// </summary>
public sealed class HostileScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-script-" + Guid.NewGuid().ToString("N"));

    public HostileScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int code, string[] stdout, string[] stderr) Run(params string[] args)
        => HostileFileTests.RunGame(["--headless", "--data-dir", Path.Combine(_dir, "data"), .. args]);

    private string Script(string kind)
    {
        string path = Path.Combine(_dir, "run.txt");
        switch (kind)
        {
            case "endless": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": HostileFileTests.MakePipe(path); break;
            case "huge":
                using (var fs = File.Create(path)) fs.SetLength(Kordel.Cli.MaxScriptBytes + 1);
                break;
            case "random":
                var bytes = new byte[5000];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "long line": File.WriteAllText(path, "frames 1\n" + new string('x', 900_000) + "\n"); break;
            case "escapes": File.WriteAllText(path, "frames 1\ntap \u001b[2J\u001b]0;owned\u0007Title\n"); break;
            case "long name": File.WriteAllText(path, "tap " + new string('n', 5000) + "\n"); break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    [Theory]
    [InlineData("endless")]
    [InlineData("pipe")]
    [InlineData("huge")]
    [InlineData("random")]
    [InlineData("long line")]
    [InlineData("escapes")]
    [InlineData("long name")]
    public void A_hostile_script_ends_the_run_with_one_short_plain_line(string kind)
    {
        var (code, _, stderr) = Run("--script", Script(kind));
        Assert.Equal(2, code);
        string line = Assert.Single(stderr);
        Assert.StartsWith("kordel: ", line);
        Assert.True(line.Length <= 500, $"a line of {line.Length} characters");
        Assert.DoesNotContain(line, c => c < ' ' || c == '\u007f');
    }

    [Fact]
    public void Terminal_escapes_from_a_script_are_shown_escaped()
    {
        var (_, _, stderr) = Run("--script", Script("escapes"));
        Assert.Equal("kordel: run.txt:2: no active object is named '\\e[2J\\e]0;owned\\x07Title'", Assert.Single(stderr));
    }

    // Headless records when each screenshot was taken: before the key that follows it in the script.
    [Fact]
    public void A_headless_screenshot_is_taken_before_the_next_command_acts()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data") });
        host.Boot(new KordelGame(), "Gameplay");
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "frames 30\nscreenshot a.png\nkey esc\nframes 2\nscreenshot b.png\n"));
        Assert.Equal(["a.png", "b.png"], host.Recording.Screenshots);
        int framesAtA = host.Recording.ScreenshotFrames[0];
        Assert.Equal(host.Recording.ScreenshotFrames[1] - 3, framesAtA);
    }

    // The window draws the frame as it stands: the pause panel opened by the next line is not in it.
    [Fact]
    public void A_window_screenshot_shows_the_frame_before_the_next_command()
    {
        if (!File.Exists("/usr/bin/xvfb-run") && Environment.GetEnvironmentVariable("DISPLAY") is null) return;
        string a = Path.Combine(_dir, "a.png"), b = Path.Combine(_dir, "b.png");
        File.WriteAllText(Path.Combine(_dir, "s.txt"), $"wait 3\nscreenshot {a}\nkey esc\nframes 3\nscreenshot {b}\n");
        using var p = Process.Start(GameProcess.Start(window: true, "--data-dir", Path.Combine(_dir, "data"), "--scene", "Gameplay", "--script", Path.Combine(_dir, "s.txt")))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the window run did not end");
        Assert.Equal(0, p.ExitCode);

        // The centre of the screen: the board before the key, the pause panel after it.
        Assert.NotEqual(Centre(a), Centre(b));
    }

    // raylib dies on a null GL function when it finds no display; the player gets a line instead.
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void A_window_without_a_display_is_refused_in_one_line(string? display)
    {
        if (!OperatingSystem.IsLinux() || File.Exists("/tmp/.X11-unix/X97")) return;
        var start = GameProcess.Start(window: false, "--data-dir", Path.Combine(_dir, "data"), "--frames", "5");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the run did not end");
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--headless", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static (byte, byte, byte) Centre(string png)
    {
        var image = RL.LoadImage(png);
        try
        {
            var c = RL.GetImageColor(image, image.Width / 2, image.Height * 3 / 8);
            return (c.R, c.G, c.B);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
