/*
 * Checks that the autoplay command wins pair levels and records progress, first through the
 * command line entry with captured output, then through scripts run on a host built in the test.
 * Evidence comes from the "won level" log lines and from the preferences, either read back from
 * prefs.json or asked of the live host. The last test uses the same script runner to check what
 * Esc does in the pair scene.
 */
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
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// no stored level leaks between them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-pairplay-" + Guid.NewGuid().ToString("N"));

    public PairAutoplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here is dropped.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static Dictionary<string, int> Prefs(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;

    /// <summary>
    /// Runs the program in this process with string writers in place of the console. Trimming the
    /// split lines removes carriage returns, so whole lines can be compared on any platform.
    /// </summary>
    private (int code, string[] lines, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Kordel.Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
    }

    private static string[] Won(string[] lines) => lines.Where(l => l.StartsWith("INFO Autoplay won level ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void From_the_hub_ten_levels_are_won_by_pointer_presses_and_leave_level_11_and_three_unlocked_items()
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "hub.txt");
        // The splash opens the hub; the hub's pair entry opens the pair scene.
        File.WriteAllText(script, "wait 7\ntap OnClickPairMode\nframes 3\nautoplay 10\n");

        var (code, lines, stderr) = Run("--headless", "--data-dir", data, "--script", script);

        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        Assert.Contains("INFO Scene loaded: UIScene", lines);
        Assert.Contains($"INFO Scene loaded: {PairGameScene.Name}", lines);
        // Comparing the full sequence also fails on a level that is skipped, repeated or won out
        // of order.
        Assert.Equal(Enumerable.Range(1, 10).Select(l => $"INFO Autoplay won level {l}"), Won(lines));
        // Reward items unlock on the first visits of levels 3, 5 and 10.
        Assert.Equal(["INFO (after adding to list)Unlocked item at 0 is unlocked", "INFO (after adding to list)Unlocked item at 1 is unlocked", "INFO (after adding to list)Unlocked item at 2 is unlocked"],
            lines.Where(l => l.Contains("(after adding to list)", StringComparison.Ordinal)));
        var prefs = Prefs(data);
        // A fresh folder starts at level 1, so ten wins store 11. The item value is a zero-based
        // index, so 2 means three items, and the last of them came at level 10.
        Assert.Equal(11, prefs["Level"]);
        Assert.Equal(2, prefs["Item Unlocked"]);
        Assert.Equal(10, prefs["ItemUnlockedatLevel"]);
        Assert.Equal(0, prefs["matchcounter"]);
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_autoplay_option_with_the_pair_scene_plays_pair_levels()
    {
        var data = Path.Combine(_dir, "data");

        var (code, lines, stderr) = Run("--headless", "--data-dir", data, "--scene", PairGameScene.Name, "--autoplay", "2");

        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        Assert.Equal(["INFO Autoplay won level 1", "INFO Autoplay won level 2"], Won(lines));
        Assert.Equal(3, Prefs(data)["Level"]);
    }

    [Fact]
    public void The_command_in_the_pair_scene_plays_pair_levels_and_the_rope_game_is_left_alone()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 2 });
        // The level is stored before Boot because the scene picks its level while it loads.
        host.World.Services.Prefs.SetInt("Level", 12);
        host.Boot(new KordelGame(), PairGameScene.Name);
        // This host is not started through the command line entry, so the command is registered
        // here before a script names it.
        AutoPlayer.Register();

        var result = ScriptRunner.Run(host, "autoplay 2");

        Assert.Equal(ScriptResult.Success, result);
        Assert.True(host.LogCapture.Contains("Autoplay won level 12"));
        Assert.True(host.LogCapture.Contains("Autoplay won level 13"));
        Assert.Equal(14, host.World.Services.Prefs.GetInt("Level"));
        // Pair progress lives under the "Level" preference and the rope game keeps its own number,
        // which must still be 0 after two pair wins.
        Assert.Equal(0, GamePrefs.GameLevelNo);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Esc_closes_the_no_video_panel_first_and_then_goes_back_to_the_hub_with_time_running()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 2 });
        host.World.Services.Prefs.SetInt("Level", 5);
        host.Boot(new KordelGame(), PairGameScene.Name);
        host.RunFrames(3);
        var gen = Kordel.Game.PairMatch.Levelgenerator.Instance!;
        // The panel and the pause are set up directly, giving Esc two things to undo: the first
        // press may close the panel but not leave the scene.
        gen.NoAdAvailable!.SetActive(true);
        Kordel.Game.Rope.GameManager.instance!.Pause();

        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "key esc"));
        Assert.False(gen.NoAdAvailable.activeSelf);
        Assert.Equal(PairGameScene.Name, host.World.Scenes.ActiveScene.name);

        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "key esc\nframes 30"));
        Assert.Equal("UIScene", host.World.Scenes.ActiveScene.name);
        // The game was paused before leaving, so this shows that going back to the hub restores
        // the time scale. The stored level stays 5 because nothing was won.
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Equal(5, host.World.Services.Prefs.GetInt("Level"));
    }
}
