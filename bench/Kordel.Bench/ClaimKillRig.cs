using System.Diagnostics;
using System.Formats.Nrbf;
using System.Text.Json;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Kills the real game process at random moments while it claims a won level, then starts the
/// game again and reads what the two files say: the coins paid must come with the next level,
/// and the next level with the coins. Used by the claim-kill benchmark and by a test.
/// </summary>
public sealed class ClaimKillRig(Action<string> note)
{
    /// <summary>How the files stood after a kill and a restart.</summary>
    public enum Outcome { Neither, Both, PaidTwice, PaymentLost, Other }

    /// <param name="Cut">The kill left the claim unfinished (its journal was still there).</param>
    public sealed record Kill(int DelayMicroseconds, bool Struck, bool Cut, Outcome Outcome, string Detail);

    private const string RecordName = "GameState.Gd";
    private const string PrefsName = "prefs.json";
    private const string JournalName = "level-claim.json";

    /// <summary>Runs <paramref name="kills"/> kills, each on a fresh copy of a prepared data folder.</summary>
    public List<Kill> Run(int kills, int seed, int maxDelayMicroseconds = 3000)
    {
        var random = new Random(seed);
        string root = Path.Combine(Path.GetTempPath(), "kordel-claimkill-" + Guid.NewGuid().ToString("N"));
        string prepared = Path.Combine(root, "prepared");
        var results = new List<Kill>();
        try
        {
            // A started game has its record; the kills then strike its first claim.
            if (RunGame(prepared, "--frames", "5") != 0) throw new InvalidOperationException("the game did not start");
            for (int k = 0; k < kills; k++)
            {
                string work = Path.Combine(root, "run" + k);
                CopyFolder(prepared, work);
                var (gold0, level0) = Read(work);
                int delay = random.Next(0, maxDelayMicroseconds + 1);
                bool struck = KillDuringClaim(work, delay);
                bool cut = File.Exists(Path.Combine(work, JournalName));
                if (RunGame(work, "--frames", "3") != 0) throw new InvalidOperationException("the game did not start again after a kill");
                var (gold1, level1) = Read(work);
                var outcome = (gold1 == gold0, level1 == level0) switch
                {
                    (true, true) => Outcome.Neither,
                    (false, false) when gold1 > gold0 && level1 == level0 + 1 => Outcome.Both,
                    (false, true) => Outcome.PaidTwice,
                    (true, false) => Outcome.PaymentLost,
                    _ => Outcome.Other,
                };
                string detail = $"kill {k} after {delay} us{(cut ? ", claim cut short" : "")}: gold {gold0} -> {gold1}, level {level0} -> {level1}";
                results.Add(new Kill(delay, struck, cut, outcome, detail));
                note(detail + ": " + outcome);
                Directory.Delete(work, recursive: true);
            }
            return results;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // Autoplays one level and claims it (a run not struck ends by itself after that claim); the
    // moment the claim starts writing (its journal appears or the record changes), waits the
    // given time and kills the process outright.
    private static bool KillDuringClaim(string dataDir, int delayMicroseconds)
    {
        string record = Path.Combine(dataDir, RecordName);
        string journal = Path.Combine(dataDir, JournalName);
        var before = Stamp(record);
        using var child = Process.Start(GameStart(dataDir, "--seed", "1", "--autoplay", "1"))!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        bool struck = false;
        while (!child.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (File.Exists(journal) || Stamp(record) != before)
            {
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(20);
                struck = true;
                break;
            }
        }
        // The game is one process: a plain kill strikes at once, where walking a process tree
        // first took long enough for every claim to finish.
        try { child.Kill(); } catch (InvalidOperationException) { }
        child.WaitForExit();
        return struck;
    }

    internal static (long, DateTime) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
    }

    private static (int gold, int level) Read(string dataDir)
    {
        using var stream = File.OpenRead(Path.Combine(dataDir, RecordName));
        int gold = ((ClassRecord)NrbfDecoder.Decode(stream)).GetInt32("PlayerGold");
        int level = 0;
        string prefs = Path.Combine(dataDir, PrefsName);
        if (File.Exists(prefs))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            if (doc.RootElement.TryGetProperty(PreferenceKeys.GameLevelNo, out var v)) level = v.GetInt32();
        }
        return (gold, level);
    }

    internal static int RunGame(string dataDir, params string[] args)
    {
        using var p = Process.Start(GameStart(dataDir, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end");
        }
        return p.ExitCode;
    }

    internal static ProcessStartInfo GameStart(string dataDir, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(global::Kordel.Cli).Assembly.Location);
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
