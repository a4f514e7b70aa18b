using System.Diagnostics;
using System.Formats.Nrbf;
using System.Text.Json;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Cli;

/// <summary>
/// The executable's entry, in-process, against data files that someone or something else put in
/// its way: random bytes, cut files, files far too large, an endless device, a named pipe, a
/// file locked by another program. Each run must end (timeouts, never a hang), log one line
/// about the file, and keep every byte the player had.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private const string Record = "GameState.Gd";
    private const string Prefs = "prefs.json";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-hostile-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");

    public HostileFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    internal static (int code, string[] stdout, string[] stderr) RunGame(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = WithinTime(() => Kordel.Cli.Run(args, stdout, stderr), "the game");
        return (code, Lines(stdout.ToString()), Lines(stderr.ToString()));
    }

    /// <summary>The result of <paramref name="work"/>, failing the test if it has not ended within a minute.</summary>
    internal static T WithinTime<T>(Func<T> work, string what)
    {
        var run = Task.Run(work);
        Assert.True(run.Wait(Patience), what + " hung");
        return run.Result;
    }

    private (int code, string[] stdout, string[] stderr) Run(params string[] args) => RunGame(["--headless", "--data-dir", Data, .. args]);

    private static string[] Lines(string s) => s.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string[] Errors(string[] stdout) => stdout.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).ToArray();

    // A player who has played: a record with coins of their own and a saved level.
    private void Played()
    {
        Assert.Equal(0, Run("--frames", "3").code);
        var store = new PlayerDataStore(Data, PlayerDataDefaults.Create(), _ => { }, _ => { });
        var record = store.Load();
        record.PlayerGold = 4321;
        Assert.True(store.Save(record));
        File.WriteAllText(Path.Combine(Data, Prefs), "{\"GameLevelNo\": 7}");
    }

    private int Gold() => ((ClassRecord)NrbfDecoder.Decode(File.OpenRead(Path.Combine(Data, Record)))).GetInt32("PlayerGold");

    private int Level()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, Prefs)));
        return doc.RootElement.TryGetProperty("GameLevelNo", out var v) ? v.GetInt32() : 0;
    }

    internal static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts the attack in place of <paramref name="path"/>; returns what must be found set aside afterwards (null: nothing moved).</summary>
    internal static Action<string>? Attack(string kind, string path, long cap)
    {
        byte[] original = File.Exists(path) ? File.ReadAllBytes(path) : [];
        File.Delete(path);
        switch (kind)
        {
            case "random":
                var bytes = new byte[3000];
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                return kept => Assert.Equal(bytes, File.ReadAllBytes(kept));
            case "truncated":
                var half = original[..(original.Length / 2)];
                File.WriteAllBytes(path, half);
                return kept => Assert.Equal(half, File.ReadAllBytes(kept));
            case "huge":
                using (var fs = File.Create(path)) fs.SetLength(cap + 1);
                return kept => Assert.Equal(cap + 1, new FileInfo(kept).Length);
            case "endless":
                File.CreateSymbolicLink(path, "/dev/zero");
                return kept => Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget);
            case "pipe":
                MakePipe(path);
                return kept => Assert.True(File.Exists(kept));
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData(Record, "random")]
    [InlineData(Record, "truncated")]
    [InlineData(Record, "huge")]
    [InlineData(Record, "endless")]
    [InlineData(Record, "pipe")]
    [InlineData(Prefs, "random")]
    [InlineData(Prefs, "truncated")]
    [InlineData(Prefs, "huge")]
    [InlineData(Prefs, "endless")]
    [InlineData(Prefs, "pipe")]
    public void A_hostile_data_file_is_reported_once_set_aside_once_and_the_other_file_is_kept(string file, string kind)
    {
        Played();
        string path = Path.Combine(Data, file);
        var check = Attack(kind, path, file == Record ? 1 << 20 : 256 * 1024)!;

        var (code, stdout, _) = Run("--frames", "30");
        Assert.Equal(0, code);
        Assert.Single(Errors(stdout), l => l.Contains(path, StringComparison.Ordinal));
        check(path + ".damaged");
        if (file == Record) Assert.Equal(7, Level());
        else Assert.Equal(4321, Gold());

        // Set aside once: the next start finds a sound file and neither logs nor copies again.
        (code, stdout, _) = Run("--frames", "10");
        Assert.Equal(0, code);
        Assert.Empty(Errors(stdout));
        Assert.Single(Directory.GetFileSystemEntries(Data, "*.damaged*"));
    }

    // Another program holds the file locked: it cannot be read now but may be next time, so it
    // is neither moved nor written over, and the next start reads it as it was.
    [Theory]
    [InlineData(Record)]
    [InlineData(Prefs)]
    public void An_unreadable_data_file_is_left_exactly_as_it_is_and_read_again_next_time(string file)
    {
        Played();
        string path = Path.Combine(Data, file);
        byte[] before = File.ReadAllBytes(path);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // A level won and claimed would save both files.
            var (code, stdout, _) = Run("--autoplay", "1");
            Assert.Equal(0, code);
            Assert.Single(Errors(stdout), l => l.Contains(path, StringComparison.Ordinal) && l.Contains("left as it is", StringComparison.Ordinal));
        }
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFileSystemEntries(Data, "*.damaged*"));

        var (again, lines, _) = Run("--frames", "5");
        Assert.Equal(0, again);
        Assert.Empty(Errors(lines));
        if (file == Record) Assert.Equal(4321, Gold());
        else Assert.Equal(7, Level());
    }

    // The folder cannot take the files' temporary copies: two levels of saves log one line per
    // file, and the files stay as they were.
    [Fact]
    public void Failing_saves_log_their_first_failure_only_and_leave_the_files_intact()
    {
        Played();
        byte[] record = File.ReadAllBytes(Path.Combine(Data, Record));
        byte[] prefs = File.ReadAllBytes(Path.Combine(Data, Prefs));
        Directory.CreateDirectory(Path.Combine(Data, Record + ".tmp"));
        Directory.CreateDirectory(Path.Combine(Data, Prefs + ".tmp"));

        var (code, stdout, _) = Run("--autoplay", "2");
        Assert.Equal(0, code);
        Assert.Equal(2, stdout.Count(l => l.StartsWith("INFO Autoplay won level ", StringComparison.Ordinal)));
        var errors = Errors(stdout);
        Assert.Single(errors, l => l.Contains(Record, StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains(Prefs, StringComparison.Ordinal));
        Assert.Equal(record, File.ReadAllBytes(Path.Combine(Data, Record)));
        Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(Data, Prefs)));
    }

    // A link or a named pipe where a save puts its temporary copy: the save neither writes into
    // the linked file nor waits on the pipe for good; the stray is replaced and the level claimed.
    [Theory]
    [InlineData(Record, "link")]
    [InlineData(Record, "pipe")]
    [InlineData(Prefs, "link")]
    [InlineData(Prefs, "pipe")]
    public void A_link_or_pipe_at_a_saves_temporary_name_is_replaced_not_written_through(string file, string kind)
    {
        Played();
        string temporary = Path.Combine(Data, file + ".tmp");
        string other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "someone's notes");
        if (kind == "pipe") MakePipe(temporary);
        else File.CreateSymbolicLink(temporary, other);

        var (code, stdout, _) = Run("--autoplay", "1");
        Assert.Equal(0, code);
        Assert.Empty(Errors(stdout));
        Assert.Equal("someone's notes", File.ReadAllText(other));
        Assert.Null(new FileInfo(Path.Combine(Data, file)).LinkTarget);
        Assert.Equal(8, Level());
        Assert.True(Gold() > 4321);
    }

    // The runtime's JIT record in the cache folder is read at start and written at exit: a pipe
    // there blocked the start for good, a link had the record written into the file it named.
    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("endless")]
    public void A_jit_record_that_is_not_a_plain_file_is_replaced_and_the_game_runs(string kind)
    {
        string cache = Path.Combine(_dir, "cache");
        string path = Path.Combine(cache, "kordel", Kordel.JitProfile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "someone's notes");
        if (kind == "pipe") MakePipe(path);
        else File.CreateSymbolicLink(path, kind == "endless" ? "/dev/zero" : other);

        var start = Kordel.Bench.ClaimKillRig.GameStart(Data, "--frames", "30");
        start.Environment["XDG_CACHE_HOME"] = cache;
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        bool ended = game.WaitForExit(Patience);
        if (!ended) game.Kill();
        Assert.True(ended, "the game hung");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal("someone's notes", File.ReadAllText(other));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.True(new FileInfo(path).Length > 0);
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping_round()
    {
        Played();
        var store = new PlayerDataStore(Data, PlayerDataDefaults.Create(), _ => { }, _ => { });
        var record = store.Load();
        record.PlayerGold = int.MaxValue - 50;
        Assert.True(store.Save(record));

        var (code, stdout, _) = Run("--autoplay", "1");
        Assert.Equal(0, code);
        Assert.Contains(stdout, l => l.StartsWith("INFO Autoplay won level 7", StringComparison.Ordinal));
        Assert.Equal(int.MaxValue, Gold());
        Assert.Equal(8, Level());
    }

    // The events file is appended to and its unfinished last line cut: what stands in its place
    // must never be written through (a pipe, an endless device, a link to another program's file).
    [Theory]
    [InlineData("pipe")]
    [InlineData("endless")]
    [InlineData("link")]
    public void An_events_file_that_is_not_a_plain_file_is_left_alone_with_one_warning(string kind)
    {
        Played();
        string path = Path.Combine(Data, "analytics.jsonl");
        string other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "someone's notes, no line end");
        File.Delete(path);
        if (kind == "pipe") MakePipe(path);
        else File.CreateSymbolicLink(path, kind == "endless" ? "/dev/zero" : other);

        // The hub's MORE GAMES raises an event on the frame it is pressed.
        string script = Path.Combine(_dir, "events.txt");
        File.WriteAllText(script, "wait 6\ntap openSettings\ntap openAboutus\ntap MoreGames\nframes 5\n");
        var (code, stdout, _) = Run("--script", script);
        Assert.Equal(0, code);
        Assert.Single(stdout, l => l.StartsWith("WARN Analytics: cannot write", StringComparison.Ordinal));
        Assert.Equal("someone's notes, no line end", File.ReadAllText(other));
        Assert.Equal(kind == "pipe" ? null : kind == "endless" ? "/dev/zero" : other, new FileInfo(path).LinkTarget);
        Assert.Equal(4321, Gold());
    }

    [Theory]
    [InlineData(Record)]
    [InlineData(Prefs)]
    [InlineData("level-claim.json")]
    [InlineData(Record + ".tmp")]
    [InlineData("rope-bests.json")]
    [InlineData("rope-options.json")]
    [InlineData("analytics.jsonl")]
    [InlineData("analytics.jsonl.1")]
    public void A_log_pointed_at_a_data_file_is_refused_and_the_file_is_untouched(string file)
    {
        Played();
        string path = Path.Combine(Data, file);
        if (!File.Exists(path)) File.WriteAllText(path, "{}");
        byte[] before = File.ReadAllBytes(path);
        var (code, _, stderr) = Run("--frames", "3", "--log", path);
        Assert.Equal(2, code);
        Assert.StartsWith("kordel: cannot write the log file", Assert.Single(stderr));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_log_in_a_folder_that_does_not_exist_is_refused_without_making_it()
    {
        string folder = Path.Combine(_dir, "no", "such");
        var (code, _, stderr) = Run("--frames", "3", "--log", Path.Combine(folder, "run.log"));
        Assert.Equal(2, code);
        Assert.Contains("does not exist", Assert.Single(stderr));
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
    }
}
