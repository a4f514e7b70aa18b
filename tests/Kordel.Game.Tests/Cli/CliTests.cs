/*
 * Runs the command line entry in-process and checks its exit code, its output and the files it
 * leaves. Run captures both streams and points the game at a data folder inside a scratch folder
 * made for each test. Tests that need a failing stream, another game or no data folder call
 * Kordel.Cli.Run directly. The codes checked are 0 for a finished run, 2 for a refused option,
 * script or folder, and 1 for a crash or for help that could not be written.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Game.Tests.Cli;

/// <summary>The executable's entry, run in-process with the real game on the headless host.</summary>
public sealed class CliTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-cli-" + Guid.NewGuid().ToString("N"));

    public CliTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The caller's arguments follow the default data folder, so a test can name another one and
    /// expect that later value to count.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Kordel.Cli.Run(["--data-dir", Path.Combine(_dir, "data"), .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The file name is fixed because the expected messages quote it, as in run.txt:2. A second
    /// call in the same test would overwrite the first script.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Splits on the line feed alone, so callers normalise the line ends first where a carriage
    /// return would spoil the comparison.
    /// </summary>
    private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_logs_to_stdout_and_the_log_file()
    {
        var log = Path.Combine(_dir, "run.log");
        var (code, stdout, stderr) = Run("--headless", "--frames", "600", "--log", log);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // Compares whole lines, so extra text on the line would make it fail.
        Assert.Contains("INFO Scene loaded: Splash", Lines(stdout));
        Assert.Contains("INFO Scene loaded: UIScene", Lines(stdout));
        Assert.Equal(Lines(stdout), Lines(File.ReadAllText(log)));
    }

    /// <summary>A stream on a disk that fills up after a few lines.</summary>
    private sealed class FillingWriter(int lines) : StringWriter
    {
        public override void WriteLine(string? value)
        {
            // The count is tested before it drops: 3 lets three lines through and fails the
            // fourth, 0 fails the very first.
            if (lines-- <= 0) throw new IOException("No space left on device");
            base.WriteLine(value);
        }
    }

    [Theory]
    // the destination that fails: the standard output after a few lines, or a log file on a full device
    [InlineData("stdout", "the standard output")]
    [InlineData("log", "the log file '/dev/full'")]
    public void A_log_destination_that_fails_gives_one_line_on_stderr_and_the_game_plays_on_and_saves(string failing, string named)
    {
        // Where the system has no such device the test ends here and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        var data = Path.Combine(_dir, "data");
        // Only one destination fails per case. The other works normally and is read below as the
        // log that survived.
        var log = failing == "log" ? "/dev/full" : Path.Combine(_dir, "run.log");
        TextWriter stdout = failing == "stdout" ? new FillingWriter(3) : new StringWriter();
        var stderr = new StringWriter();

        int code = Kordel.Cli.Run(["--data-dir", data, "--headless", "--autoplay", "1", "--log", log], stdout, stderr);

        Assert.Equal(0, code);
        // Many log lines follow the failure, yet the error stream must hold one complaint, not one
        // per line.
        var line = Assert.Single(Lines(stderr.ToString()));
        Assert.StartsWith($"kordel: {named} cannot be written to (", line);
        string kept = failing == "log" ? stdout.ToString()! : File.ReadAllText(log);
        Assert.Contains("INFO Autoplay won level 0 in 3 moves", Lines(kept.ReplaceLineEndings("\n")));
        // The surviving log must also carry the warning exactly once.
        Assert.Single(Lines(kept.ReplaceLineEndings("\n")), l => l.StartsWith($"WARN Log: {named} cannot be written to", StringComparison.Ordinal));
        // Level 0 was won, so a stored level of 1 proves that progress was saved despite the
        // broken log.
        Assert.Contains("\"GameLevelNo\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// The first line of each script is valid, so the 2 in the message shows that lines are counted
    /// from 1.
    /// </summary>
    [Theory]
    [InlineData("frames 2\nleap 3\n", "run.txt:2: unknown command 'leap'")]
    [InlineData("frames 2\ntap NoSuchThing\n", "run.txt:2: no active object is named 'NoSuchThing'")]
    public void A_refused_script_exits_2_with_one_line_on_stderr(string script, string message)
    {
        var (code, _, stderr) = Run("--headless", "--script", Script(script));
        Assert.Equal(2, code);
        Assert.Equal([$"kordel: {message}"], Lines(stderr.ReplaceLineEndings("\n")));
    }

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--wobble")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--script", "/no/such/script.txt")]
    public void A_refused_option_exits_2_with_one_line_on_stderr(params string[] args)
    {
        // The tested option comes after a valid set, so with "--frames ten" the bad value follows
        // a good one and must still be refused.
        var (code, _, stderr) = Run(["--headless", "--frames", "1", .. args]);
        Assert.Equal(2, code);
        Assert.Single(Lines(stderr.ReplaceLineEndings("\n")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_2_with_one_line_on_stderr()
    {
        // A folder cannot be made beneath a plain file, so this fails whatever rights the user
        // has.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "data"));
        Assert.Equal(2, code);
        Assert.StartsWith("kordel: cannot use the data folder", Assert.Single(Lines(stderr.ReplaceLineEndings("\n"))));
    }

    [Fact]
    public void A_script_runs_to_its_end_and_exits_0()
    {
        // The script mixes a comment line with four kinds of command. An empty error stream shows
        // that all of them were accepted.
        var (code, _, stderr) = Run("--headless", "--seed", "3", "--fixed-dt", "0.02", "--script", Script("# warm up\nwait 0.5\nkey esc\npref Sound 0\nframes 3\n"));
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        // Called directly so that --help stands alone, without the data folder that Run adds.
        Assert.Equal(0, Kordel.Cli.Run(["--help"], stdout, new StringWriter()));
        foreach (var opt in new[] { "--headless", "--data-dir", "--seed", "--scene", "--frames", "--script", "--log", "--screenshot", "--fixed-dt", "--autoplay", "--uncapped" })
            Assert.Contains(opt, stdout.ToString());
    }

    [Fact]
    public void Help_to_a_full_disk_exits_1_with_one_line_on_stderr()
    {
        var stderr = new StringWriter();
        // With 0 lines allowed, the first line of the help already fails. The options were valid,
        // so the code is 1 and not 2.
        Assert.Equal(1, Kordel.Cli.Run(["--help"], new FillingWriter(0), stderr));
        Assert.StartsWith("kordel: cannot write the help (No space left on device)", Assert.Single(Lines(stderr.ToString())));
    }

    [Fact]
    public void The_window_keeps_its_frame_rate_cap_unless_uncapped_is_asked_for()
    {
        Assert.False(CliOptions.Parse(["--frames", "1"])!.Uncapped);
        Assert.True(CliOptions.Parse(["--uncapped", "--frames", "1"])!.Uncapped);
        // A switch given a value is an error, not a silent yes.
        Assert.Equal("--uncapped takes no value", Assert.Throws<CliError>(() => CliOptions.Parse(["--uncapped=yes"])).Message);
    }

    /// <summary>
    /// Fails while the game is being registered. The line break in its message is deliberate: the
    /// report must turn it into a space to stay on one line.
    /// </summary>
    private sealed class BrokenGame : IGame
    {
        public string FirstScene => "Start";
        public void Register(World world, HostOptions options) => throw new InvalidOperationException("settings file\nunreadable");
    }

    [Fact]
    public void A_crash_exits_1_with_one_line_on_stderr()
    {
        var stderr = new StringWriter();
        // The last argument supplies the game to run, which puts BrokenGame in place of the real
        // one.
        int code = Kordel.Cli.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], new StringWriter(), stderr, () => new BrokenGame());
        Assert.Equal(1, code);
        Assert.Equal(["kordel: crashed: InvalidOperationException: settings file unreadable"], Lines(stderr.ToString().ReplaceLineEndings("\n")));
    }
}
