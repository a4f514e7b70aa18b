/*
 * Saves a window placement and loads it back, and checks when a stored one is refused. Load takes
 * a folder and the list of screen rectangles, and returns null both on a first run and when the
 * file cannot be used. The tests therefore also read the log, because only a refused file leaves a
 * warning. OnAScreen is tested directly as well, with the same two screens.
 */
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public class WindowPlacementTests
{
    /// <summary>
    /// Side by side: the first spans x 0 to 1920, the second x 1920 to 3200 and is only 1024 high.
    /// The cases below count their visible pixels from these edges.
    /// </summary>
    private static readonly RectF[] TwoScreens = [new RectF(0, 0, 1920, 1080), new RectF(1920, 0, 1280, 1024)];

    [Fact]
    public void A_saved_placement_comes_back_and_a_first_run_has_none()
    {
        var dir = Sandbox.NewTempDir();
        try
        {
            using var log = new LogScope();
            Assert.Null(WindowPlacementStore.Load(dir, TwoScreens));
            // x 2100 lies wholly on the second screen, so the round trip also shows that the first
            // screen is not the only one accepted.
            var p = new WindowPlacement(2100, 40, 540, 960);
            Assert.True(WindowPlacementStore.Save(dir, p));
            Assert.Equal(p, WindowPlacementStore.Load(dir, TwoScreens));
            Assert.False(File.Exists(AtomicFile.TemporaryPath(WindowPlacementStore.PathIn(dir))));
            // Neither the missing file nor the good one may log, which keeps a first run apart
            // from a damaged file.
            Assert.Empty(log.Sink.Entries);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The off-screen cases each miss by a different edge: x 3190 leaves 3200 - 3190 = 10 pixels, y
    /// 1070 leaves 10 rows of the first screen, and y -300 hides the title strip although the lower
    /// 660 rows would still show.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540", "is damaged")]
    [InlineData("", "is damaged")]
    [InlineData("[1, 2, 3, 4]", "is damaged")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": \"wide\", \"height\": 960}", "is damaged")]
    [InlineData("{\"x\": 10, \"y\": 20, \"height\": 960}", "is damaged")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 960}", "outside 160..16384")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540, \"height\": 99999}", "outside 160..16384")]
    [InlineData("{\"x\": -5000, \"y\": 20, \"width\": 540, \"height\": 960}", "off every screen")]
    [InlineData("{\"x\": 100, \"y\": 1070, \"width\": 540, \"height\": 960}", "off every screen")]
    [InlineData("{\"x\": 3190, \"y\": 10, \"width\": 540, \"height\": 960}", "off every screen")]
    [InlineData("{\"x\": 100, \"y\": -300, \"width\": 540, \"height\": 960}", "off every screen")]
    public void A_damaged_or_off_screen_value_falls_back_to_the_default_with_one_line(string content, string reason)
    {
        var dir = Sandbox.NewTempDir();
        try
        {
            var path = WindowPlacementStore.PathIn(dir);
            File.WriteAllText(path, content);
            using var log = new LogScope();
            Assert.Null(WindowPlacementStore.Load(dir, TwoScreens));
            var line = Assert.Single(log.Sink.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(reason, line.Text);
            Assert.EndsWith("the window opens at its default size and place.", line.Text);
            // The bytes stay as they were until the next save replaces them.
            Assert.Equal(content, File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1900, 100, true)]   // mostly on the second screen
    [InlineData(3100, 100, true)]   // the left 100 pixels of its title strip on the second screen
    [InlineData(-440, 0, true)]     // its right 100 pixels on the first screen
    [InlineData(-530, 0, false)]    // only 10 pixels left to grab
    [InlineData(500, 1070, false)]  // title strip below the first screen
    public void A_window_counts_as_on_screen_while_its_title_strip_can_be_grabbed(int x, int y, bool on)
        => Assert.Equal(on, WindowPlacementStore.OnAScreen(new WindowPlacement(x, y, 540, 960), TwoScreens));

    /// <summary>
    /// Log is static, so an added sink keeps collecting until it is removed. Holding the scope in a
    /// using declaration removes it even when an assertion throws.
    /// </summary>
    private sealed class LogScope : IDisposable
    {
        public readonly MemoryLogSink Sink = new();
        public LogScope() => Log.AddSink(Sink);
        public void Dispose() => Log.RemoveSink(Sink);
    }
}
