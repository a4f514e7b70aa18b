/*
 * Checks the static platform calls through a Sandbox, whose headless host records requests instead
 * of carrying them out. Each test makes the calls, then reads the host's recordings and the
 * captured error lines.
 */
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.org/page?x=1")]
    [InlineData("http://example.org")]
    public void Http_and_https_addresses_are_handed_to_the_platform(string url)
    {
        using var s = new Sandbox();
        Application.OpenURL(url);
        Assert.Equal([url], s.Host.Recording.OpenedUrls);
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Covers other schemes, a bare host name, an empty string, and text that starts like a valid
    /// https address but carries spaces and a shell command. A check of the prefix alone would let
    /// that last one through.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("market://details?id=x")]
    [InlineData("example.org")]
    [InlineData("")]
    [InlineData("https://x.org; rm -rf ~")]
    public void Anything_else_is_refused_with_one_error_line(string url)
    {
        using var s = new Sandbox();
        Application.OpenURL(url);
        Assert.Empty(s.Host.Recording.OpenedUrls);
        Assert.Single(s.Errors);
    }

    [Fact]
    public void Quit_haptics_and_screenshots_are_recorded_by_the_headless_platform()
    {
        using var s = new Sandbox();
        Haptics.Pulse(HapticPulse.Heavy);
        ScreenCapture.CaptureScreenshot("shot.png", 2);
        Application.Quit();
        Assert.Equal([HapticPulse.Heavy], s.Host.Recording.Haptics);
        Assert.Equal(["shot.png"], s.Host.Recording.Screenshots);
        Assert.True(s.Host.QuitRequested);
    }

    [Fact]
    public void Device_facts_are_filled()
    {
        // The values differ between machines, so only their presence and sign can be checked.
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.True(SystemInfo.systemMemorySize > 0);
    }
}
