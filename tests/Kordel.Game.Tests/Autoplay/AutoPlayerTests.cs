/*
 * Checks that the autoplayer wins levels by solving the live board and tapping reels, through the
 * script command, the command line option and direct stepping. LiveBoard turns the board on screen
 * into a solver state, Solver plans from it, and each win is logged and moves
 * GamePrefs.GameLevelNo on by one. The tests compare those log lines with the Moves stored in the
 * level file and check gold and level number in memory or on disk. Some run the full game in a
 * temporary folder; others use a PlayHost with chosen levels.
 */
using System.Collections;
using System.Text.Json;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Autoplay;

/// <summary>The "autoplay N" command and the --autoplay option, on the headless host with the real frame loop and taps.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    /// <summary>
    /// The level file is read once, on first use, and shared by the tests, which only read from it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => LevelFile.Load(RopeLevels.DefaultPath));

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoPlayerTests()
    {
        Directory.CreateDirectory(_dir);
        // The "autoplay" command must be registered before a script uses it.
        AutoPlayer.Register();
    }

    public void Dispose()
    {
        // A file still held open may block the delete; that must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Won(MemoryLogSink log) =>
        log.Entries.Where(e => e.Text.StartsWith("Autoplay won level ", StringComparison.Ordinal)).Select(e => e.Text).ToArray();

    /// <summary>
    /// The expected count is the Moves value in the level file, so the autoplayer has to win in
    /// exactly that many.
    /// </summary>
    private static string WonLine(int level) => $"Autoplay won level {level} in {Shipped.Value[level].Moves} moves";

    [Fact]
    public void From_the_start_scene_it_wins_each_level_in_the_solvers_moves_and_claims_200_coins_a_level()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir });
        host.Boot(new KordelGame());
        // The scene and two frames come first so that the player data exists when the starting
        // gold is read.
        Assert.Equal(0, ScriptRunner.Run(host, "scene GameScene\nframes 2").ExitCode);
        int gold = PlayerDataController.Instance!.playerData.PlayerGold;

        var result = ScriptRunner.Run(host, "autoplay 3");

        Assert.Equal(ScriptResult.Success, result);
        Assert.Equal([WonLine(0), WonLine(1), WonLine(2)], Won(host.LogCapture));
        Assert.True(host.LogCapture.Contains("Autoplay done: 3 levels won in " + Enumerable.Range(0, 3).Sum(i => Shipped.Value[i].Moves) + " moves"));
        // Levels count from 0, so winning 0, 1 and 2 leaves 3 as the next one.
        Assert.Equal(3, GamePrefs.GameLevelNo);
        Assert.Equal(gold + 600, PlayerDataController.Instance!.playerData.PlayerGold);
        // Three levels at 200 coins make 600, checked in memory above and here in what was saved.
        Assert.Equal(gold + 600, SavedGold(_dir));
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void It_plays_the_board_as_it_stands_after_moves_and_a_selection_of_its_own()
    {
        const int level = 5;
        using var g = new PlayHost(Shipped.Value, levelNo: level).EnterPlay();
        var start = LiveBoard.Read(g.Board);
        var first = Solver.Solve(start).Moves[0];
        // The detour is a legal move other than the solver's own first choice, and the board must
        // still be solvable after it.
        var detour = start.LegalMoves().First(m => m != first && Solver.Solve(start.Apply(m)).IsSolved);
        // Solver states number the reels from 0, while Move and the "Reel" tap names count from 1.
        g.Move(detour.From + 1, detour.To + 1);
        var now = LiveBoard.Read(g.Board);
        // The real board and the solver's model must agree after a move, or any plan made from the
        // model would go wrong.
        Assert.Equal(start.Apply(detour), now);
        // Left selected: the autoplayer's first tap would otherwise make a move from it.
        int selected = Enumerable.Range(0, now.ReelCount).First(r => !now.IsComplete(r) && now.RopeCount(r) > 0);
        Assert.Equal(ScriptResult.Success, g.Run($"tap Reel{selected + 1}"));
        Assert.Same(g.Board.ReelList[selected], Reel.PrevReel);

        Assert.Equal(ScriptResult.Success, g.Run("autoplay 1"));

        // The number of moves is left open, because the detour changed the board that the stored
        // count was made for.
        Assert.Single(g.Won, l => l.StartsWith($"Autoplay won level {level} in ", StringComparison.Ordinal));
        Assert.Equal(level + 1, GamePrefs.GameLevelNo);
        Assert.Equal(level + 1, g.Game._LevelManager!.CurrentLevelNo);
    }

    [Fact]
    public void A_board_that_changes_under_the_plan_is_read_and_solved_again()
    {
        const int level = 5;
        using var g = new PlayHost(Shipped.Value, levelNo: level).EnterPlay();
        var player = new AutoPlayer(new ScriptRunner(g.Host, []).Context);
        // The routine is stepped by hand and not through the script command, so the test can act
        // between two of its frames.
        var run = new Stack<IEnumerator>([player.Play(1)]);

        // Hold the autoplayer while its first move is in flight, and make a move of our own.
        while (!g.Board.SwitchProcessing) Assert.True(Step(run, g.Host));
        // The move in flight has to land before the board is read, or the detour would be chosen
        // from a half-changed state.
        g.Settle();
        var state = LiveBoard.Read(g.Board);
        var detour = state.LegalMoves().First(m => Solver.Solve(state.Apply(m)).IsSolved);
        g.Move(detour.From + 1, detour.To + 1);
        // The autoplayer now carries on to the end with a plan that no longer fits the board.
        while (Step(run, g.Host)) { }

        // One disturbance must cause exactly one new plan and one warning, after which the level
        // is still won.
        Assert.Equal(1, player.Replans);
        Assert.Single(g.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Text.StartsWith($"Autoplay: level {level}: after ", StringComparison.Ordinal) && e.Text.EndsWith("; solving again", StringComparison.Ordinal));
        Assert.Single(g.Won, l => l.StartsWith($"Autoplay won level {level} in ", StringComparison.Ordinal));
        Assert.Equal(level + 1, GamePrefs.GameLevelNo);
    }

    // Runs the nested command until it asks for a frame, then that frame; false once it has ended.
    private static bool Step(Stack<IEnumerator> run, HeadlessHost host)
    {
        // The top of the stack is the innermost routine. When it ends it is popped and its caller
        // goes on; when it yields another enumerator, that one is pushed and runs first. Any other
        // yielded value counts as a request for one frame.
        while (run.Count > 0)
        {
            var top = run.Peek();
            if (!top.MoveNext()) { run.Pop(); continue; }
            if (top.Current is IEnumerator nested) { run.Push(nested); continue; }
            host.Frame(host.Step);
            return true;
        }
        return false;
    }

    [Fact]
    public void A_board_without_a_way_to_win_ends_the_run_with_exit_code_2_and_one_line()
    {
        const RopeColour R = RopeColour.Red, B = RopeColour.Blue, G = RopeColour.Green;
        // Two reels hold red and blue in alternation, the third is all green and no reel is empty.
        // The solver reports this board as Unsolvable.
        var level = new LevelDefinition { Reels = [ReelDefinition.Of(R, B, R, B), ReelDefinition.Of(B, R, B, R), ReelDefinition.Of(G, G, G, G)] };
        using var g = new PlayHost([level]);

        var result = g.Run("autoplay 1");

        Assert.Equal(2, result.ExitCode);
        // The message names the script line, the level and the solver's result, so a failed run
        // can be traced from this one line.
        Assert.StartsWith("script:1: autoplay: level 0: the solver finds no way on from the live board (Unsolvable)", result.Message);
        Assert.DoesNotContain('\n', result.Message!);
        Assert.Empty(g.Won);
    }

    /// <summary>
    /// A missing count and a word are errors, but zero is valid: the run succeeds without winning a
    /// level.
    /// </summary>
    [Theory]
    [InlineData("autoplay", 2)]
    [InlineData("autoplay many", 2)]
    [InlineData("autoplay 0", 0)]
    public void The_level_count_is_a_whole_number(string line, int exitCode)
    {
        using var g = new PlayHost(Shipped.Value);
        Assert.Equal(exitCode, g.Run(line).ExitCode);
        Assert.Empty(g.Won);
    }

    [Fact]
    public void The_command_line_autoplays_20_levels_then_the_saved_level_is_20_and_the_gold_rose_by_4000()
    {
        string data = Path.Combine(_dir, "data");
        // This first run is there to create the data folder, so that the gold before autoplay can
        // be read from disk.
        Assert.Equal(0, Cli(out _, "--headless", "--data-dir", data, "--scene", GameScene.Name, "--frames", "2"));
        int gold = SavedGold(data);

        // No scene is given here, so the game starts at the splash and the autoplayer has to find
        // its own way to the levels.
        int code = Cli(out var stdout, "--headless", "--data-dir", data, "--autoplay", "20");

        Assert.Equal(0, code);
        // The way a player comes: the splash, then the hub's play, then the levels.
        var scenes = stdout.Split('\n').Where(l => l.StartsWith("INFO Scene loaded: ", StringComparison.Ordinal)).Take(3).ToArray();
        Assert.Equal(["INFO Scene loaded: Splash", "INFO Scene loaded: UIScene", "INFO Scene loaded: GameScene"], scenes);
        var won = stdout.Split('\n').Where(l => l.StartsWith("INFO Autoplay won level ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "INFO " + WonLine(i)), won);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(20, prefs.RootElement.GetProperty("GameLevelNo").GetInt32());
        // Twenty wins at 200 coins each add 4000 to the gold saved by the first run.
        Assert.Equal(gold + 20 * 200, SavedGold(data));
    }

    private static int Cli(out string stdout, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Kordel.Cli.Run(args, o, e);
        // Both runs go through this helper, so any error output fails the test even when the exit
        // code is 0.
        Assert.Equal("", e.ToString());
        // Line endings are made uniform because the callers split on '\n' and compare whole lines.
        stdout = o.ToString().ReplaceLineEndings("\n");
        return code;
    }

    /// <summary>
    /// Gold is loaded from the folder through a new store and not taken from the live player data,
    /// so unsaved gold does not count.
    /// </summary>
    private static int SavedGold(string dataDir) =>
        new PlayerDataStore(dataDir, PlayerDataDefaults.Create(), static _ => { }, static _ => { }).Load().PlayerGold;
}
