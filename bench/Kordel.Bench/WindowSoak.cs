using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// The soak in the window (needs a display): the two largest shipped boards played in turn by
/// the autoplayer through taps, wins, claims and reloads, as the game runs for a player (code
/// warm-up, sound when there is a device, 60 fps cap). The resident set is sampled every second:
/// start, median, peak, end and its growth per minute; the live counts at each start of the same
/// board after the first start must not grow (three minutes give the second board two such starts).
/// </summary>
internal static class WindowSoak
{
    private const string Command = "bench-window-soak";

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 180f;
        var boards = Largest(2);
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            long start = Resident();
            CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(RaylibHost).Assembly);
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { RememberPlacement = false });
            host.Boot(new KordelGame(), SceneFlow.Gameplay);
            if (!LargestBoard.Open(host, boards[0], host.Step)) { Console.Error.WriteLine("autoplay-soak --window: the board never finished its show"); return 1; }
            var starts = new List<AutoplayBench.Sample>();
            int won = 0, moves = 0;
            ScriptRunner.RegisterCommand(Command, (ctx, _) => Play(ctx, host.World, boards, starts, () => won++, m => moves += m));
            var runner = new ScriptRunner(host, ScriptParser.Parse(Command));
            var samples = new List<(double T, long Rss)>();
            var sw = Stopwatch.StartNew();
            double next = 0;
            string? stopped = null;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (!runner.BeforeFrame()) { stopped = runner.Result?.ToString(); break; }
                if (!host.Step()) { stopped = "the window closed"; break; }
                if (sw.Elapsed.TotalSeconds >= next)
                {
                    next += 1;
                    samples.Add((sw.Elapsed.TotalSeconds, Resident()));
                }
            }
            ScriptRunner.UnregisterCommand(Command);
            return Report(host, boards, start, samples, starts, won, moves, stopped);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The boards in turn: each win's claim moves on, so the next board is loaded as a replay would.
    private static IEnumerator Play(ScriptContext ctx, World world, int[] boards, List<AutoplayBench.Sample> starts, Action won, Action<int> moves)
    {
        for (int round = 0; ; round++)
        {
            int level = boards[round % boards.Length];
            if (GameManager.instance?._LevelManager is not { } lm || lm.CurrentLevelNo != level)
            {
                GamePrefs.GameLevelNo = level;
                int loads = ctx.World.Scenes.LoadCount;
                SceneManager.LoadScene(SceneFlow.Gameplay);
                while (ctx.World.Scenes.LoadCount == loads) yield return null;
            }
            var player = new AutoPlayer(ctx);
            player.LevelReady += l => starts.Add(AutoplayBench.Take(world, starts.Count + 1, l, collect: false));
            player.LevelWon += w => { won(); moves(w.Moves); };
            yield return player.Play(1);
        }
    }

    private static int Report(RaylibHost host, int[] boards, long start, List<(double T, long Rss)> samples,
        List<AutoplayBench.Sample> starts, int won, int moves, string? stopped)
    {
        Console.WriteLine($"autoplay-soak --window: levels {string.Join(" and ", boards)} in turn for {(samples.Count > 0 ? samples[^1].T : 0):F0} s: " +
                          $"{won} wins, {moves} moves, {host.FramesRun} frames, audio {(host.AudioAvailable ? "on" : "off")}");
        if (samples.Count == 0) { Console.WriteLine("  FAIL: no samples"); return 1; }
        var sorted = samples.Select(s => s.Rss).Order().ToArray();
        double perMinute = Slope(samples) * 60, afterMinute = Slope(samples.Where(s => s.T >= 60).ToList()) * 60;
        Console.WriteLine($"  resident MB: before the window {Mb(start)}, first sample {Mb(samples[0].Rss)}, median {Mb(sorted[sorted.Length / 2])}, " +
                          $"peak {Mb(sorted[^1])}, end {Mb(samples[^1].Rss)}");
        Console.WriteLine($"  growth: {perMinute / (1 << 20):+0.00;-0.00} MB a minute over the run, {(double.IsNaN(afterMinute) ? "-" : (afterMinute / (1 << 20)).ToString("+0.00;-0.00", CultureInfo.InvariantCulture))} MB a minute after the first minute");
        bool pass = stopped is null && won > 0;
        if (stopped is not null) Console.WriteLine($"  FAIL: the player stopped: {stopped}");
        // The run's first start comes before the first win, whose ad notice is built once and kept.
        int compared = 0;
        foreach (int level in boards)
        {
            var same = starts.Skip(1).Where(s => s.Level == level).ToList();
            if (same.Count < 2) continue;
            compared++;
            bool counts = same[0].SameCounts(same[^1]);
            Console.WriteLine($"  level {level} started {same.Count} times: objects {same[0].Objects} → {same[^1].Objects}, routines {same[0].Routines} → {same[^1].Routines}, " +
                              $"tweens {same[0].Tweens} → {same[^1].Tweens}, meshes {same[0].Meshes} → {same[^1].Meshes}: {(counts ? "identical" : "DIFFER")}");
            pass &= counts;
        }
        if (compared == 0) Console.WriteLine("  FAIL: no board started twice after the first start; play longer");
        pass &= compared > 0;
        Console.WriteLine(pass ? "  PASS" : "  FAIL");
        return pass ? 0 : 1;
    }

    // Least-squares slope of resident bytes over seconds.
    private static double Slope(List<(double T, long Rss)> s)
    {
        if (s.Count < 2) return double.NaN;
        double mt = s.Average(x => x.T), mr = s.Average(x => (double)x.Rss);
        double num = s.Sum(x => (x.T - mt) * (x.Rss - mr)), den = s.Sum(x => (x.T - mt) * (x.T - mt));
        return den == 0 ? double.NaN : num / den;
    }

    /// <summary>The shipped levels with the most reels, then the most ropes.</summary>
    private static int[] Largest(int n)
    {
        var shipped = RopeLevels.Load(RopeLevels.DefaultPath);
        return Enumerable.Range(0, shipped.Count)
            .OrderByDescending(i => shipped[i].Reels.Count)
            .ThenByDescending(i => shipped[i].Reels.Sum(r => r.Slots.Count(x => x is not null)))
            .ThenBy(i => i).Take(n).ToArray();
    }

    private static string Mb(long b) => (b / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
