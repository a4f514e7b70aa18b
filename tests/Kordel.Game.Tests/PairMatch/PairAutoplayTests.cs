using System.Text.Json;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Pair;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>"autoplay N" in the pair scene, through the executable's entry and through scripts.</summary>
public sealed class PairAutoplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-pairplay-" + Guid.NewGuid().ToString("N"));

    public PairAutoplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static Dictionary<string, int> Prefs(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;

    [Fact]
    public void Ten_levels_from_a_fresh_start_are_won_by_pointer_presses_and_leave_level_11_and_three_unlocked_items()
    {
        var data = Path.Combine(_dir, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Kordel.Cli.Run(["--headless", "--data-dir", data, "--scene", PairGameScene.Name, "--autoplay", "10"], stdout, stderr);

        Assert.Equal("", stderr.ToString());
        Assert.Equal(0, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(Enumerable.Range(1, 10).Select(l => $"INFO Autoplay won level {l}"), lines.Where(l => l.StartsWith("INFO Autoplay won level ", StringComparison.Ordinal)));
        // Reward items unlock on the first visits of levels 3, 5 and 10.
        Assert.Equal(["INFO (after adding to list)Unlocked item at 0 is unlocked", "INFO (after adding to list)Unlocked item at 1 is unlocked", "INFO (after adding to list)Unlocked item at 2 is unlocked"],
            lines.Where(l => l.Contains("(after adding to list)", StringComparison.Ordinal)));
        var prefs = Prefs(data);
        Assert.Equal(11, prefs["Level"]);
        Assert.Equal(2, prefs["Item Unlocked"]);
        Assert.Equal(10, prefs["ItemUnlockedatLevel"]);
        Assert.Equal(0, prefs["matchcounter"]);
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_in_the_pair_scene_plays_pair_levels_and_the_rope_game_is_left_alone()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 2 });
        host.World.Services.Prefs.SetInt("Level", 12);
        host.Boot(new KordelGame(), PairGameScene.Name);
        AutoPlayer.Register();

        var result = ScriptRunner.Run(host, "autoplay 2");

        Assert.Equal(ScriptResult.Success, result);
        Assert.True(host.LogCapture.Contains("Autoplay won level 12"));
        Assert.True(host.LogCapture.Contains("Autoplay won level 13"));
        Assert.Equal(14, host.World.Services.Prefs.GetInt("Level"));
        Assert.Equal(0, GamePrefs.GameLevelNo);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
