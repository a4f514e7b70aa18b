/*
 * Tests the solution playback and the personal bests by playing a small board to its end. Move and
 * Win turn reel numbers into taps, and Settle keeps one move from overlapping the next. The
 * playback tests watch the game frame by frame until the scene loads again, then check that gold,
 * level and bests are untouched. The bests tests open several hosts in turn on one data folder, so
 * what a later host knows must have come from the file.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>"Show me" plays the board out without paying; personal bests are kept in their own file.</summary>
public sealed class ShowMeAndBestTests : IDisposable
{
    /// <summary>
    /// RopeHost keeps a folder that is passed in, so this class has to delete it. xUnit makes a new
    /// instance for each test case, which gives each case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-bests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never use the folder end up here too: deleting a missing directory throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static PlayAssist Assist => PlayAssist.instance ?? throw new InvalidOperationException("no helpers");

    private static void Run(RopeHost g, string script) => Assert.Equal(0, ScriptRunner.Run(g.Host, script).ExitCode);

    /// <summary>
    /// Settling after the second tap matters, since taps during a running move are ignored and the
    /// next move would be lost.
    /// </summary>
    private static void Move(RopeHost g, int from, int to)
    {
        g.Tap(from);
        g.Tap(to);
        g.Settle();
    }

    private static readonly LevelDefinition Small = Boards.Level("- Red Red Blue", "Blue Red Blue Blue", "- - - Red", "- - - -");

    // Moves a player makes before giving up; the board must stay solvable.
    public static TheoryData<int[]> Starts => new()
    {
        new int[0],
        new[] { 1, 4 },
        new[] { 2, 3, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Show_me_wins_the_board_by_taps_pays_nothing_and_restarts(int[] first)
    {
        using var g = new RopeHost([Small]).Ready();
        for (int i = 0; i < first.Length; i += 2) Move(g, first[i], first[i + 1]);
        int gold = PlayerDataController.Instance!.playerData.PlayerGold;
        int level = g.World.Services.Prefs.GetInt("GameLevelNo");
        // Solved from the board as it stands after the first moves, and before the playback
        // starts, so it counts only the moves still to be played.
        int expected = Solver.Solve(LiveBoard.Read(g.Board)).SolutionLength;
        int loads = g.World.Scenes.LoadCount;
        int clicks = g.Count("Click On Reel1") + g.Count("Click On Reel2") + g.Count("Click On Reel3") + g.Count("Click On Reel4");

        Run(g, "tap OnClickShowMe");
        Assert.True(Assist.GivingUp);
        bool sorted = false, panel = false, lineGone = false;
        Assert.True(g.Host.RunUntil(() =>
        {
            // The load check comes first so that the flags below are not read from the restarted
            // level. Until then the condition returns false and serves only to sample every step.
            if (g.World.Scenes.LoadCount != loads) return true;
            if (UIManager.instance is { _GameWin.Content.activeSelf: true }) panel = true;
            // The line saying what plays stays up through every move.
            if (!sorted && PlayAssist.instance is { hintBanner.activeSelf: false }) lineGone = true;
            // The player's own taps do not reach the board meanwhile.
            if (ReelManager.instance is { } b && b.IsWonNow()) sorted = true;
            return false;
        }, 60f), "show me never restarted the level");
        Assert.True(sorted, "the board was never sorted");
        Assert.False(panel, "the win panel showed");
        Assert.False(lineGone, "the line over the board went while the solution played");
        int after = g.Count("Click On Reel1") + g.Count("Click On Reel2") + g.Count("Click On Reel3") + g.Count("Click On Reel4");
        // A move is two taps with one click line each, so a four-move solution adds eight lines.
        // Subtracting the earlier count leaves out the player's own moves.
        Assert.Equal(2 * expected, after - clicks);

        g.Ready();
        // A late payment or save would have time to show up before the values are compared.
        g.Seconds(6f);
        Assert.Equal(gold, PlayerDataController.Instance!.playerData.PlayerGold);
        Assert.Equal(level, g.World.Services.Prefs.GetInt("GameLevelNo"));
        Assert.Equal(1, g.Count("Show me: done; the level starts again"));
        Assert.False(g.World.Services.DataFolder is { } d && File.Exists(Path.Combine(d, RopeRecordFile.BestsFileName)));
        Assert.Equal(0, Assist.Moves);
        Assert.Equal("- Red Red Blue", g.Stack(1));
    }

    [Fact]
    public void Taps_are_held_while_the_solution_plays()
    {
        using var g = new RopeHost([Small]).Ready();
        Run(g, "tap OnClickShowMe");
        int loads = g.World.Scenes.LoadCount;
        // Taps go round reels 1 to 4 while the solution plays. The loop stops at the reload so
        // that no tap reaches the restarted level.
        for (int i = 0; i < 10 && g.World.Scenes.LoadCount == loads; i++)
        {
            ScriptRunner.Run(g.Host, "tap Reel" + (1 + i % 4));
            g.Frames(7);
        }
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.LoadCount != loads, 60f));
        Assert.Equal(0, g.World.ExceptionCount);
    }

    /// <summary>
    /// Takes a flat list of from and to pairs. The seconds after the finish let the win panel and
    /// the saved best be ready for the caller.
    /// </summary>
    private static void Win(RopeHost g, params int[] moves)
    {
        for (int i = 0; i < moves.Length; i += 2) Move(g, moves[i], moves[i + 1]);
        Assert.True(g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 10f));
        g.Seconds(4f);
    }

    // The small board with its proven par, and a five-move win of it.
    private static readonly int Par = Solver.Solve(Small.ToPuzzleState()).SolutionLength;
    private static readonly LevelDefinition Par4 = new() { Index = 0, Moves = Par, Reels = Small.Reels, Colours = 2, Empty = 1 };
    /// <summary>
    /// Pairs of from and to. The reds of reel 1 go to empty reel 4 instead of onto the red in reel
    /// 3, which costs the extra move 3 to 4; going 1 to 3, 2 to 1, 2 to 3, 2 to 1 wins in four.
    /// </summary>
    private static readonly int[] FiveMoveWin = [1, 4, 2, 1, 3, 4, 2, 4, 2, 1];

    [Fact]
    public void The_best_survives_a_restart_of_the_process_and_shows_on_the_win_panel_with_stars()
    {
        // The block disposes the host before the file is read and before the next host opens the
        // same folder, which is how a process restart is imitated.
        using (var g = new RopeHost([Par4], dataDir: _dir).Ready())
        {
            // A detour there and back, then the win: seven moves.
            Move(g, 3, 4);
            Move(g, 4, 3);
            Win(g, FiveMoveWin);
            Assert.Equal(7, Assist.Moves);
            Assert.Equal(PlayAssist.StarsFor(7, Par), Assist.Stars);
            Assert.Equal($"MOVES 7   PAR {Par}   BEST 7", Assist.winStats!.text);
            Assert.True(Assist.winStats.gameObject.activeInHierarchy);
        }
        string saved = File.ReadAllText(Path.Combine(_dir, RopeRecordFile.BestsFileName));
        Assert.Contains("\"0\": 7", saved);

        using (var g = new RopeHost([Par4], dataDir: _dir).Ready())
        {
            Assert.Equal(7, Assist.Best);
            // A detour taken back by undo does not count.
            Move(g, 3, 4);
            // Undo takes the move off the count, so the win is recorded as 5 and replaces the 7.
            Run(g, "key z");
            g.Settle();
            Win(g, FiveMoveWin);
            Assert.Equal(5, Assist.Moves);
            Assert.Equal($"MOVES 5   PAR {Par}   BEST 5", Assist.winStats!.text);
            Assert.Contains($"Level 0 won in 5 moves (par {Par}, best 5, {PlayAssist.StarsFor(5, Par)} stars)", g.Log.Entries.Select(e => e.Text));
        }
        using (var g = new RopeHost([Par4], dataDir: _dir).Ready())
        {
            Assert.Equal(5, Assist.Best);
            // A worse win keeps the best.
            Win(g, 3, 4, 4, 3, 3, 4, 4, 3, 1, 4, 2, 1, 3, 4, 2, 4, 2, 1);
            Assert.Equal(5, Assist.Best);
        }
        Assert.Contains("\"0\": 5", File.ReadAllText(Path.Combine(_dir, RopeRecordFile.BestsFileName)));
    }

    /// <summary>
    /// Par or better earns three stars. Two reach up to one and a half times par, 6 for par 4 and
    /// 12 for par 8, and one move more earns one. A par of 0 gives three.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(3, 4, 3)]
    [InlineData(6, 4, 2)]
    [InlineData(7, 4, 1)]
    [InlineData(12, 8, 2)]
    [InlineData(13, 8, 1)]
    [InlineData(5, 0, 3)]
    public void Stars_count_moves_against_par(int moves, int par, int stars) => Assert.Equal(stars, PlayAssist.StarsFor(moves, par));

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"0\": \"six\"}")]
    [InlineData("")]
    public void A_damaged_bests_file_is_set_aside_with_one_line_and_bests_start_afresh(string content)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, RopeRecordFile.BestsFileName);
        // Written before the host is built, so that the game meets the damaged file when it
        // starts.
        File.WriteAllText(path, content);
        using var g = new RopeHost([Par4], dataDir: _dir).Ready();
        var lines = g.Log.Entries.Where(e => e.Text.Contains(RopeRecordFile.BestsFileName)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Personal bests file {path} is damaged", line.Text);
        Assert.EndsWith("kept as rope-bests.json.damaged.", line.Text);
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        Assert.Null(Assist.Best);

        // After the damaged file has been set aside, a win must create a valid one under the usual
        // name.
        Win(g, FiveMoveWin);
        Assert.Contains("\"0\": 5", File.ReadAllText(path));
    }

    [Fact]
    public void A_bests_file_that_cannot_be_read_is_left_exactly_as_it_is()
    {
        // A folder where the file should be: not damaged content, just unreadable.
        string path = Path.Combine(_dir, RopeRecordFile.BestsFileName);
        // A directory at the file's path makes opening it as a file fail, and the text inside
        // shows later whether anything was touched.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
        using var g = new RopeHost([Par4], dataDir: _dir).Ready();
        var line = Assert.Single(g.Log.Entries, e => e.Text.Contains(RopeRecordFile.BestsFileName));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("left as it is and not written over", line.Text);
        int loads = g.World.Scenes.LoadCount;
        // The win gives the game a best to save, which must neither replace the folder nor throw.
        Win(g, FiveMoveWin);
        // The next level opens the file again: still the one line for the run.
        Run(g, "tap OnClaim");
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.LoadCount > loads, 30f));
        Assert.Single(g.Log.Entries, e => e.Text.Contains(RopeRecordFile.BestsFileName));
        Assert.True(Directory.Exists(path));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "keep.txt")));
        Assert.False(File.Exists(path + ".damaged"));
        Assert.Equal(0, g.World.ExceptionCount);
    }
}
