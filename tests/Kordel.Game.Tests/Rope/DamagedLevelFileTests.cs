using System.Text.Json.Nodes;
using Kordel.Game.Content.Rope;
using Kordel.Game.Tests.Cli;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>
/// The level file as the game reads it: a damaged level keeps its number (a built-in level plays
/// in its place), so a saved level number names the same level as before; a file that cannot be
/// used at all costs one line and the built-in levels, and never a hang.
/// </summary>
public sealed class DamagedLevelFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-levels-" + Guid.NewGuid().ToString("N"));
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => LevelFile.Load(RopeLevels.DefaultPath));

    public DamagedLevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string Colours(ReelDefinition reel) => string.Join(" ", reel.Slots.Select((c, i) => reel.Init[i] && c is { } k ? k.ToString() : "-"));

    [Fact]
    public void A_damaged_level_keeps_its_number_and_a_saved_later_level_still_plays_itself()
    {
        var doc = JsonNode.Parse(File.ReadAllText(RopeLevels.DefaultPath))!;
        doc["levels"]![3]!["reels"] = "torn";
        string path = Path.Combine(_dir, LevelFile.FileName);
        File.WriteAllText(path, doc.ToJsonString());

        using var capture = new Kordel.Engine.Hosting.HeadlessHost();
        var levels = RopeLevels.Load(path);
        Assert.Equal(Shipped.Value.Count, levels.Count);
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.Index));
        Assert.Equal(HandLevels.All[3].Reels.Select(Colours), levels[3].Reels.Select(Colours));
        string line = Assert.Single(capture.LogCapture.Entries, e => e.Level == Kordel.Engine.LogLevel.Error).Text;
        Assert.Contains("level 3", line);
        Assert.EndsWith("playing built-in level 3 as level 3", line);

        // The player saved at level 5 before the file was damaged: level 5 is what plays.
        using var g = new RopeHost(levels, levelNo: 5).Ready();
        var expected = Shipped.Value[5];
        Assert.Equal(expected.Reels.Count, g.Board.ReelList.Count);
        for (int r = 0; r < expected.Reels.Count; r++)
            Assert.Equal(Colours(expected.Reels[r]), g.Stack(r + 1));
    }

    [Theory]
    [InlineData("random")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("endless")]
    [InlineData("pipe")]
    public void A_level_file_that_cannot_be_used_costs_one_line_and_plays_what_it_can(string kind)
    {
        string path = Path.Combine(_dir, LevelFile.FileName);
        File.Copy(RopeLevels.DefaultPath, path);
        HostileFileTests.Attack(kind, path, LevelFile.MaxBytes);

        using var capture = new Kordel.Engine.Hosting.HeadlessHost();
        var levels = HostileFileTests.WithinTime(() => RopeLevels.Load(path), "reading the level file");
        Assert.NotEmpty(levels);
        Assert.Single(capture.LogCapture.Entries, e => e.Level == Kordel.Engine.LogLevel.Error);
        if (kind == "truncated") Assert.True(levels.Count > 50, "the levels before the cut are kept");
    }
}
