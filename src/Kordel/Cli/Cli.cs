/*
 * Turns an argument array into a process exit code. Run parses the options, prepares the data
 * folder, checks the log path and reads the script before a host exists, then takes the headless
 * or the window path. Both paths boot the game, build an optional ScriptRunner, let
 * ScriptRunner.Loop drive the frames and pass its result to Finish. Bad input is reported through
 * Refuse or thrown as CliError, which Run also maps to 2; other exceptions in its main block
 * become 1. The log sinks are registered with the static Log, so the finally block takes them off
 * again.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using System.Text;
using Kordel.Game;
using Kordel.Game.PlayerData;
using Kordel.Raylib;

namespace Kordel;

/// <summary>
/// The command line: options, the headless or window host, the script, log sinks and exit
/// codes (0 success, 1 a crash, 2 a refused option, script line or name).
/// </summary>
public static class Cli
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, () => new KordelGame());

    /// <summary>Runs with another game (tests use a small one).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<IGame> game)
    {
        HostOptions? options;
        // Parsing happens outside the main try block, so its CliError needs a catch of its own.
        try { options = CliOptions.Parse(args); }
        catch (CliError e) { return Refuse(stderr, e.Message + " (see --help)"); }
        // Help is answered before the data folder is created, so asking for it leaves nothing on
        // disk.
        if (options is null)
        {
            try { stdout.WriteLine(CliOptions.Usage); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                stderr.WriteLine($"kordel: cannot write the help ({CliText.OneLine(e.Message.ReplaceLineEndings(" "))})");
                return 1;
            }
            return 0;
        }
        // Filled in here because LogPathProblem later relies on DataDir not being null.
        options.DataDir ??= HostOptions.DefaultDataDir();
        // The host would create it anyway; asking first turns an unusable folder into a refusal, not a crash.
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(stderr, $"cannot use the data folder '{options.DataDir}': {e.Message}");
        }

        // Sinks are collected first and registered with Log only after the checks below pass; the
        // finally block disposes of them even when a check refuses the run.
        var sinks = new List<ILogSink> { new Reported(new TextWriterLogSink(stdout, "the standard output"), stderr) };
        try
        {
            if (options.LogFile is not null)
            {
                // The path must be checked before FileLogSink receives it, while a protected file
                // is still untouched.
                if (LogPathProblem(options) is { } problem)
                    return Refuse(stderr, $"cannot write the log file '{options.LogFile}': {problem}");
                try { sinks.Add(new Reported(new FileLogSink(options.LogFile), stderr)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Refuse(stderr, $"cannot write the log file '{options.LogFile}': {e.Message}");
                }
            }
            string? scriptText = null;
            if (options.Script is not null)
            {
                // The script is read whole before a host exists, so an unreadable one ends with
                // code 2 and no window opens.
                try { scriptText = Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(options.Script, MaxScriptBytes)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
                {
                    string why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
                    return Refuse(stderr, $"cannot read the script '{options.Script}': {why}");
                }
            }
            // Registered before game() runs, so lines logged while the game is constructed reach
            // the sinks too.
            foreach (var s in sinks) Log.AddSink(s);
            return options.Headless ? RunHeadless(options, game(), scriptText, stderr) : RunWindow(options, game(), scriptText, stderr);
        }
        catch (Exception e) when (e is CliError or NoDisplayException)
        {
            // CliError arrives here from Boot (unknown scene) and Script (bad script line).
            return Refuse(stderr, e.Message);
        }
        catch (Exception e)
        {
            // Line endings become spaces first; OneLine alone would show them as \n escapes.
            stderr.WriteLine($"kordel: crashed: {e.GetType().Name}: {CliText.OneLine(e.Message.ReplaceLineEndings(" "))}");
            return 1;
        }
        finally
        {
            // Runs on the early returns above as well. Each sink leaves the log before it is
            // disposed of, so no later line is sent to a closed one.
            foreach (var s in sinks)
            {
                Log.RemoveSink(s);
                (s as IDisposable)?.Dispose();
            }
            // An exception escaping from a finally block would replace the exit code already
            // chosen, so a closed or full output is ignored here.
            try { stdout.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// A log destination that says once on stderr when it fails (a full disk, a closed stream);
    /// the log then drops it and the game goes on.
    /// </summary>
    private sealed class Reported(ILogSink inner, TextWriter stderr) : ILogSink, IDisposable
    {
        public void Write(LogEntry entry)
        {
            try { inner.Write(entry); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A failing stderr is ignored so that the sink's own exception is the one that
                // reaches the log.
                try { stderr.WriteLine($"kordel: {inner} cannot be written to ({CliText.OneLine(e.Message.ReplaceLineEndings(" "))}); the game goes on without it"); }
                catch (Exception e2) when (e2 is IOException or ObjectDisposedException) { }
                throw;
            }
        }

        public override string ToString() => inner.ToString() ?? "a log";

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    /// <summary>The largest script read: a long session of commands is a few hundred kilobytes.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Prints one cleaned line and returns 2, so callers can write return Refuse(...).
    /// </summary>
    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"kordel: {CliText.OneLine(message)}");
        return 2;
    }

    // Files of the game a log must never replace: its data in the data folder (with their
    // temporary and set-aside copies), the script being run, and the content shipped beside it.
    private static string? LogPathProblem(HostOptions options)
    {
        string full;
        try
        {
            // A link is followed to its final target, so the checks below judge the file that
            // would really be written.
            full = Path.GetFullPath(options.LogFile!);
            if (File.Exists(full) && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        if (Directory.Exists(full)) return "it is a folder";
        string? folder = Path.GetDirectoryName(full);
        // A missing folder is refused, not created.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"its folder '{folder}' does not exist";

        // Outside Linux, paths that differ only in case count as the same file.
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string name = Path.GetFileName(full);
        // GetDirectoryName gives no trailing separator, so one typed in --data-dir is trimmed, or
        // the two folders would not compare equal.
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.DataDir!));
        // Only names directly inside the data folder are compared, and by prefix: an entry a.json
        // also blocks a.json.tmp.
        if (string.Equals(folder, data, comparison))
            foreach (var own in DataFileNames)
                if (name.StartsWith(own, comparison)) return $"it is the game's data file {own}";
        if (options.Script is not null && string.Equals(full, Path.GetFullPath(options.Script), comparison)) return "it is the script being run";
        // The trailing separator limits the match to paths inside Content; a sibling folder such
        // as Content2 does not match.
        string content = Path.Combine(AppContext.BaseDirectory, "Content") + Path.DirectorySeparatorChar;
        if (full.StartsWith(content, comparison)) return "it is part of the game's content";
        return null;
    }

    /// <summary>
    /// A data file is protected from --log only if its name is listed here. Leading slashes are
    /// trimmed because the entries are compared with a bare file name.
    /// </summary>
    private static readonly string[] DataFileNames =
        [PlayerDataStore.DefaultFileName.TrimStart('/'), PreferenceStore.FileName, LevelClaim.FileName,
         Kordel.Game.Promo.PromoDataController.DefaultFileName.TrimStart('/'), WindowPlacementStore.FileName,
         Kordel.Game.Rope.RopeRecordFile.BestsFileName, Kordel.Game.Rope.RopeRecordFile.OptionsFileName, AnalyticsOptions.DefaultFileName];

    private static int RunHeadless(HostOptions options, IGame game, string? scriptText, TextWriter stderr)
    {
        SceneLayerCommand.Register();
        ShapesCommand.Register();
        CodeWarmup.Start(game.GetType().Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(Jitter2.World).Assembly);
        using var host = new HeadlessHost(options);
        // The sinks above already see every line; the host's own capture would only grow over a long run.
        Log.RemoveSink(host.LogCapture);
        Boot(host, game, options);
        var script = Script(host, options, scriptText);
        // The callback always returns true because there is no window to close; stopping is left
        // to the script and the frame count.
        var result = ScriptRunner.Loop(host, script, options.Frames, () => { host.Frame(host.Step); return true; });
        if (options.Screenshot is not null) host.Platform.CaptureScreenshot(options.Screenshot, 1);
        return Finish(result, stderr);
    }

    private static int RunWindow(HostOptions options, IGame game, string? scriptText, TextWriter stderr)
    {
        SceneLayerCommand.Register();
        ShapesCommand.Register();
        // Automated runs (a script, a frame count, a screenshot) always open at the default size.
        bool automated = options.Script is not null || options.Frames is not null || options.Screenshot is not null || options.Autoplay is not null;
        CodeWarmup.Start(game.GetType().Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(Jitter2.World).Assembly, typeof(RaylibHost).Assembly);
        // An automated run does not remember the window placement, so it neither depends on a
        // player's window nor changes it.
        using var host = new RaylibHost(options, new WindowSettings { RememberPlacement = !automated, VSync = !options.Uncapped });
        Boot(host, game, options);
        var script = Script(host, options, scriptText);
        var result = ScriptRunner.Loop(host, script, options.Frames, host.Step);
        // The save comes before the exit code test, so a picture is attempted even after a failed
        // script; a failed save changes the result only if it was a success, keeping the first
        // error's message.
        if (options.Screenshot is not null && !host.SaveScreenshot(options.Screenshot) && result.ExitCode == 0)
            result = new ScriptResult(1, $"the screenshot '{options.Screenshot}' was not saved");
        return Finish(result, stderr);
    }

    private static void Boot(GameHost host, IGame game, HostOptions options)
    {
        // An unknown --scene is a refused option, not a crash.
        if (options.Scene is { } scene)
        {
            // Scene names are known only after the game has registered them, so this path
            // registers by hand, checks the name and then loads it in place of host.Boot.
            game.Register(host.World, options);
            if (!host.World.Scenes.IsRegistered(scene))
                throw new CliError($"unknown scene '{scene}' (known: {string.Join(", ", host.World.Scenes.Names.Order())})");
            host.World.Scenes.LoadNow(scene);
            return;
        }
        host.Boot(game);
    }

    /// <summary>
    /// Returns null when there is nothing to run. An empty script file still gives a runner with no
    /// commands, because a script was asked for. Autoplay commands come before those of the script.
    /// </summary>
    private static ScriptRunner? Script(GameHost host, HostOptions options, string? scriptText)
    {
        var commands = new List<ScriptCommand>();
        try
        {
            // The option goes through the script parser: --autoplay 3 becomes the line "autoplay
            // 3", with the option name as the source.
            if (options.Autoplay is { } n) commands.AddRange(ScriptParser.Parse($"autoplay {n}", "--autoplay"));
            if (scriptText is not null) commands.AddRange(ScriptParser.Parse(scriptText, Path.GetFileName(options.Script!)));
        }
        catch (ScriptError e) { throw new CliError(e.Message); }
        return commands.Count == 0 && scriptText is null ? null : new ScriptRunner(host, commands);
    }

    /// <summary>
    /// A message is printed whatever the exit code is.
    /// </summary>
    private static int Finish(ScriptResult result, TextWriter stderr)
    {
        if (result.Message is not null) stderr.WriteLine($"kordel: {CliText.OneLine(result.Message)}");
        return result.ExitCode;
    }
}
