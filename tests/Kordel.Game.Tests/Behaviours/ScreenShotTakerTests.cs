/*
 * Drives a ScreenShotTaker on a headless Stage with simulated key presses and checks
 * Time.timeScale and the captures asked of the platform. xUnit makes a new instance for each test,
 * so the constructor gives each one its own stage, built around a ScalePlatform that notes the
 * scale and passes the call on to RecordingPlatform. Press feeds the keys and runs the frames,
 * after which a test reads the platform's lists. The data folder test builds a second stage, as it
 * needs one without that folder.
 */
using System.Text.RegularExpressions;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed partial class ScreenShotTakerTests : IDisposable
{
    private readonly ScalePlatform _platform = new();
    private readonly Stage _stage;

    public ScreenShotTakerTests()
    {
        _stage = new Stage(platform: _platform);
        Stage.Add<ScreenShotTaker>(_stage.Object("Tools"));
    }

    public void Dispose() => _stage.Dispose();

    private sealed class ScalePlatform : RecordingPlatform
    {
        public List<int> Scales { get; } = new();

        public override bool CaptureScreenshot(string path, int scale)
        {
            Scales.Add(scale);
            return base.CaptureScreenshot(path, scale);
        }
    }

    /// <summary>
    /// The keys go down before a single frame runs, so that frame sees them together. The frame
    /// after the release lets the next call count as a new press.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var k in keys) _stage.Input.PressKey(k);
        _stage.Frames(1);
        foreach (var k in keys) _stage.Input.ReleaseKey(k);
        _stage.Frames(1);
    }

    /// <summary>
    /// The optional number lets shots taken within the same second have different names.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}(_\d+)?\.png$")]
    private static partial Regex ShotName();

    [Fact]
    public void P_nearly_freezes_time_and_R_restores_it()
    {
        Press(Key.P);
        Assert.Equal(0.0001f, Time.timeScale);
        Press(Key.R);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(_platform.Screenshots);
    }

    [Theory]
    [InlineData(new[] { Key.P, Key.S }, 0.0001f, 0)]
    [InlineData(new[] { Key.P, Key.R, Key.S }, 0.0001f, 0)]
    [InlineData(new[] { Key.R, Key.S }, 1f, 0)]
    [InlineData(new[] { Key.S }, 0.5f, 1)]
    public void Only_the_first_of_P_R_S_in_a_frame_counts(Key[] keys, float timeScale, int shots)
    {
        // Starting at 0.5 tells an untouched time scale from one that R has set to 1.
        Time.timeScale = 0.5f;
        Press(keys);
        Assert.Equal(timeScale, Time.timeScale);
        Assert.Equal(shots, _platform.Screenshots.Count);
    }

    [Fact]
    public void Each_S_writes_its_own_file_inside_the_data_folder_at_four_times_the_screen()
    {
        Press(Key.S);
        Press(Key.S);
        Press(Key.S);

        Assert.Equal(3, _platform.Screenshots.Distinct().Count());
        Assert.All(_platform.Scales, s => Assert.Equal(4, s));
        string folder = Path.GetFullPath(_stage.DataDir);
        foreach (var path in _platform.Screenshots)
        {
            Assert.Equal(folder, Path.GetDirectoryName(Path.GetFullPath(path)));
            Assert.Matches(ShotName(), Path.GetFileName(path));
        }
    }

    [Fact]
    public void Without_a_data_folder_no_screenshot_is_taken()
    {
        var platform = new RecordingPlatform();
        using var stage = new Stage(withDataFolder: false, platform: platform);
        Stage.Add<ScreenShotTaker>(stage.Object("Tools"));
        stage.Input.PressKey(Key.S);
        stage.Frames(1);

        Assert.Empty(platform.Screenshots);
        Assert.Contains(stage.Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }
}
