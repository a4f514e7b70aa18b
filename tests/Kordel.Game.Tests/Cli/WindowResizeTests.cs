/*
 * Checks window resizing at three depths: the script parser's refusal of bad sizes, the screen
 * size a headless run ends up with, and the pixels of a real window. The first two run in-process,
 * while the last starts the game as its own process with a script that resizes and then takes a
 * screenshot, which the test reads back. All files go under a temporary folder made per test
 * instance.
 */
using System.Diagnostics;
using Kordel.Engine.Hosting;
using Kordel.Game.Tests.Desktop;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kordel.Game.Tests.Cli;

/// <summary>The script's resize command, and the window's picture after a resize while the board stands still.</summary>
public sealed class WindowResizeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-resize-" + Guid.NewGuid().ToString("N"));

    public WindowResizeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("resize 0 100", "'0' is not a size from 1 to 8192")]
    [InlineData("resize 100", "takes 2 arguments, got 1")]
    [InlineData("resize 9000 100", "'9000' is not a size from 1 to 8192")]
    [InlineData("resize 100 wide", "'wide' is not an integer")]
    public void A_bad_size_is_refused_with_one_line(string line, string why)
    {
        // Parsing alone must throw, so no host is needed; 0 and 9000 fall either side of the
        // accepted 1 to 8192.
        var e = Assert.Throws<ScriptError>(() => ScriptParser.Parse(line));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Headless_resize_gives_the_screen_its_size()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(_dir, "data") });
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "resize 320 1000"));
        Assert.Equal((320, 1000), (host.World.ScreenWidth, host.World.ScreenHeight));
    }

    // The board had settled at the first size; after the resize its middle reel must be drawn
    // where the new window's centre is, not left where the old picture had it.
    [Fact]
    public void After_a_resize_the_board_is_drawn_for_the_new_size()
    {
        // With neither xvfb-run nor a display the test returns early and counts as passed.
        if (!File.Exists("/usr/bin/xvfb-run") && Environment.GetEnvironmentVariable("DISPLAY") is null) return;
        string shot = Path.Combine(_dir, "wide.png");
        File.WriteAllText(Path.Combine(_dir, "s.txt"), $"wait 2\nresize 1000 320\nwait 1\nscreenshot {shot}\n");
        using var p = Process.Start(GameProcess.Start(window: true, "--data-dir", Path.Combine(_dir, "data"), "--scene", "Gameplay", "--script", Path.Combine(_dir, "s.txt")))!;
        // Both outputs are redirected, so they must be drained; a full pipe would block the game
        // until the wait times out.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(90)), "the window run did not end");
        Assert.Equal(0, p.ExitCode);

        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal((1000, 320), (image.Width, image.Height));
            // At 1000 by 320 this samples (8, 200) near the left edge and then (500, 200); equal
            // colours would mean no reel is drawn mid-window.
            var background = RL.GetImageColor(image, 8, image.Height * 5 / 8);
            var reel = RL.GetImageColor(image, image.Width / 2, image.Height * 5 / 8);
            Assert.NotEqual((background.R, background.G, background.B), (reel.R, reel.G, reel.B));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
