/*
 * Feeds RopeLevels.Load and the running game bad input and checks both what gets played and what
 * gets logged. The loading tests write files into a temp folder made per test. The scene tests
 * boot a PlayHost and run its autoplay script, so a replacement level must be winnable, not merely
 * present. Error lines come from a sink the constructor adds to the shared Log and Dispose takes
 * off again, while win lines come from the host's own log.
 */
using System.Text.RegularExpressions;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.PlayerData;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Autoplay;

/// <summary>The shipped level library as the game meets it: damaged files, and saved level numbers it does not hold.</summary>
public sealed class LevelLibraryTests : IDisposable
{
    /// <summary>
    /// Static and lazy because xUnit builds a new instance per test case: the library is parsed
    /// once and shared.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => LevelFile.Load(RopeLevels.DefaultPath));

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-levels-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public LevelLibraryTests()
    {
        Directory.CreateDirectory(_dir);
        Log.AddSink(_log);
        AutoPlayer.Register();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string[] Errors => _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    [Fact]
    public void A_damaged_level_is_named_with_its_file_and_a_built_in_level_plays_under_its_number()
    {
        string path = Path.Combine(_dir, LevelFile.FileName);
        string text = LevelFile.Serialize(Shipped.Value.Take(3).ToList());
        // Level 1 gets a colour the palette does not have.
        int at = text.IndexOf("\"index\": 1,", StringComparison.Ordinal);
        // The search starts at level 1's index, so the first quoted word in the next slots list is
        // that level's. Match still counts positions from the start of the text, which lets the
        // next line splice with them directly. The group includes the quotes, hence the quoted
        // replacement.
        var colour = new Regex("\"slots\": \\[[^\\]]*?(\"[A-Za-z]+\")").Match(text, at).Groups[1];
        File.WriteAllText(path, text[..colour.Index] + "\"Mauve\"" + text[(colour.Index + colour.Length)..]);

        var levels = RopeLevels.Load(path);

        Assert.Equal([0, 1, 2], levels.Select(l => l.Index));
        // Same reels object as the built-in level, while level 2 after it still comes from the
        // file: one bad level does not cost the others.
        Assert.Same(HandLevels.All[1].Reels, levels[1].Reels);
        Assert.Equal(Shipped.Value[2].Reels.Count, levels[2].Reels.Count);
        var error = Assert.Single(Errors);
        Assert.StartsWith($"{path}: level 1: ", error);
        Assert.Contains("Mauve", error);
        Assert.EndsWith("; playing built-in level 1 as level 1", error);

        using var g = new PlayHost(levels);
        Assert.Equal(ScriptResult.Success, g.Run("autoplay 3"));
        Assert.Equal(3, g.Won.Length);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_at_all_gives_the_built_in_levels()
    {
        // The "none" folder is never created, so this path is missing, while the line below puts
        // JSON cut off mid-level at the other path.
        string path = Path.Combine(_dir, "none", LevelFile.FileName);
        File.WriteAllText(Path.Combine(_dir, LevelFile.FileName), "{ \"levels\": [ { \"index\": 0, ");

        // The order of these two loads fixes which error is Errors[0] and which is Errors[1]
        // below.
        Assert.Same(HandLevels.All, RopeLevels.Load(path));
        Assert.Same(HandLevels.All, RopeLevels.Load(Path.Combine(_dir, LevelFile.FileName)));

        // One line each.
        Assert.Equal(2, Errors.Length);
        Assert.StartsWith($"{path}: file not found", Errors[0]);
        Assert.StartsWith($"{Path.Combine(_dir, LevelFile.FileName)}: level 0: broken JSON", Errors[1]);
        Assert.All(Errors, e => Assert.EndsWith("; playing the built-in levels", e));
    }

    [Fact]
    public void The_last_of_the_thousand_levels_leads_on_to_a_shipped_level_other_than_the_tutorial()
    {
        Assert.Equal(1000, Shipped.Value.Count);
        // Levels count from 0, so 999 is the last of 1000 and has no successor.
        using var g = new PlayHost(Shipped.Value, levelNo: 999);
        Assert.Equal(ScriptResult.Success, g.Run("autoplay 1"));
        Assert.Single(g.Won, l => l.StartsWith("Autoplay won level 999 in ", StringComparison.Ordinal));
        Assert.InRange(GamePrefs.GameLevelNo, 1, 999);
    }

    /// <summary>
    /// Just past the end, far past it, and below zero.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    [InlineData(-1)]
    public void A_saved_level_number_the_library_does_not_hold_plays_a_shipped_level_other_than_the_tutorial(int saved)
    {
        using var g = new PlayHost(Shipped.Value, levelNo: saved);
        int playing = g.Game._LevelManager!.CurrentLevelNo;

        Assert.InRange(playing, 1, Shipped.Value.Count - 1);
        // The replacement is also written back to the saved number, so the preference and the
        // level in play agree.
        Assert.Equal(playing, GamePrefs.GameLevelNo);
        Assert.Contains($"Saved level {saved} does not exist; playing level {playing}", Errors);
        Assert.Equal(ScriptResult.Success, g.Run("autoplay 1"));
        Assert.Single(g.Won, l => l.StartsWith($"Autoplay won level {playing} in ", StringComparison.Ordinal));
    }
}
