/*
 * Plays many levels of the game in one process and decides whether memory and live counts stay
 * level. Soak boots the game and registers a script command; its coroutine Run drives an
 * AutoPlayer, and each LevelReady event adds a Sample made by Take. Run then reloads the level
 * sampled at compareAt and plays it again, so the last sample can be held against that earlier
 * one. Report prints the table and sets the verdict that becomes the exit code. The shared samples
 * list is in order of play: index n - 1 holds the nth level started.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Autoplay;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Bench;

/// <summary>
/// The end-to-end soak: the real game on the headless host, autoplaying levels through taps,
/// claims and scene reloads. Samples memory and the engine's live counts as each level starts,
/// then plays the comparison level again at the end, so a leak across reloads shows as a
/// difference on the very same board. Budget: peak working set 300 MB, no growth.
/// </summary>
internal static class AutoplayBench
{
    private const long PeakBudget = 300L << 20;
    /// <summary>
    /// How much larger the heap may be at the replay, 1,048,576 bytes. The object counts get no
    /// such allowance.
    /// </summary>
    private const long HeapSlack = 1L << 20;

    /// <summary>
    /// Played is the position in this run, counted from 1; Level is the number the game gives the
    /// level.
    /// </summary>
    internal readonly record struct Sample(int Played, int Level, long Heap, long WorkingSet, int Objects, int BoardObjects,
        int Routines, int Tweens, int Invokes, int Renderers, int Meshes)
    {
        /// <summary>
        /// Leaves out Heap and WorkingSet, which vary between equal boards; Report checks the heap
        /// separately, with slack.
        /// </summary>
        public bool SameCounts(Sample o) => Objects == o.Objects && BoardObjects == o.BoardObjects && Routines == o.Routines
            && Tweens == o.Tweens && Invokes == o.Invokes && Renderers == o.Renderers && Meshes == o.Meshes;
    }

    public static int Soak(string[] args)
    {
        // The flag is removed first, so the remaining arguments keep their positions for
        // WindowSoak.
        if (args.Contains("--window")) return WindowSoak.Run([.. args.Where(a => a != "--window")]);
        int levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        // 50 levels compare at 10, and 4 levels compare at 4. With 0 there is no replay and no
        // comparison.
        int compareAt = Math.Min(10, levels);
        string dir = Path.Combine(Path.GetTempPath(), "kordel-soak-" + Guid.NewGuid().ToString("N"));
        var problems = new WarningSink();
        var samples = new List<Sample>();
        AutoPlayer? player = null;
        var wall = Stopwatch.StartNew();
        ScriptResult result;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            Log.AddSink(problems);
            // As the command line does: the host's capture of every line would be measured as growth.
            Log.RemoveSink(host.LogCapture);
            host.Boot(new KordelGame());
            // The player needs the script context, so it is created when the command starts, not
            // here. samples.Count + 1 is evaluated before the add, which makes the first sample
            // number 1.
            ScriptRunner.RegisterCommand("autoplay-soak", (ctx, _) =>
            {
                player = new AutoPlayer(ctx);
                player.LevelReady += level => samples.Add(Take(host.World, samples.Count + 1, level));
                return Run(ctx, player, levels, compareAt, samples);
            });
            result = ScriptRunner.Run(host, "autoplay-soak");
            // Stopped before the report is printed, but the forced collections in Take are part of
            // the time.
            wall.Stop();
            ScriptRunner.UnregisterCommand("autoplay-soak");
            Report(host, player!, samples, levels, compareAt, wall.Elapsed, result, problems, out bool pass);
            return pass ? 0 : 1;
        }
        finally
        {
            // The log is static and outlives the host, so a sink left in it would keep receiving
            // lines.
            Log.RemoveSink(problems);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The soak, then the level played at the comparison point once more, on a reload like a restart.
    private static IEnumerator Run(ScriptContext ctx, AutoPlayer player, int levels, int compareAt, List<Sample> samples)
    {
        yield return player.Play(levels);
        if (compareAt == 0) yield break;
        // Set before the load, so that the reloaded scene starts on the level sampled earlier.
        GamePrefs.GameLevelNo = samples[compareAt - 1].Level;
        // Read before the load is requested. The loop below yields frames until the count moves,
        // so the next Play does not begin on the old board.
        int loads = ctx.World.Scenes.LoadCount;
        var gm = GameManager.instance!;
        SceneManager.LoadScene(gm.gameObject.Scene?.buildIndex ?? SceneManager.GetActiveScene().buildIndex);
        while (ctx.World.Scenes.LoadCount == loads) yield return null;
        yield return player.Play(1);
    }

    /// <summary>
    /// With collect false no collection is forced, so the sample is quick but its heap figure may
    /// include garbage.
    /// </summary>
    internal static Sample Take(World world, int played, int level, bool collect = true)
    {
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // and it may hold others, hence several rounds.
        for (int i = 0; i < 3 && collect; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        long heap = GC.GetTotalMemory(forceFullCollection: collect);
        using var process = Process.GetCurrentProcess();
        var objects = world.AllObjects().ToList();
        var board = ReelManager.instance;
        int boardObjects = board != null ? objects.Count(o => o.transform.IsChildOf(board.transform)) : 0;
        // Compared by reference, so a mesh shared by many filters counts once and two equal meshes
        // count twice.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var o in objects)
            if (o.GetComponent<MeshFilter>()?.sharedMesh is { } m) meshes.Add(m);
        return new Sample(played, level, heap, process.WorkingSet64, objects.Count, boardObjects,
            world.Routines.Count, world.Tweens.Count, world.Invoker.Count, RenderRegistry.For(world).Renderers.Count, meshes.Count);
    }

    private static void Report(HeadlessHost host, AutoPlayer player, List<Sample> samples, int levels, int compareAt,
        TimeSpan wall, ScriptResult result, WarningSink problems, out bool pass)
    {
        using var process = Process.GetCurrentProcess();
        // The peak belongs to the whole process, so anything that ran in it before the soak counts
        // too.
        long peak = process.PeakWorkingSet64;
        var t = host.World.Time;
        Console.WriteLine($"autoplay-soak: {player.LevelsWon} levels won of {levels} (+1 replay), {player.MovesPlayed} moves, " +
                          $"{player.Replans} re-plans, {player.Nudges} nudged wins");
        // Milliseconds times 1000 over frames: 2 s for 1000 frames is 2000 µs each. The Max avoids
        // dividing by zero when no frame ran.
        Console.WriteLine($"  {wall.TotalSeconds:F1} s wall for {t.FrameCount} frames ({t.RealTime:F0} s of game time), " +
                          $"{wall.TotalMilliseconds * 1000 / Math.Max(t.FrameCount, 1):F0} µs a frame");
        Console.WriteLine("  played level  heap MB  ws MB  objects  board  routines  tweens  invokes  renderers  meshes");
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // Only a finished set of levels has a further sample: with 50 levels, the 51st is the
            // replay. Besides it, the table shows level 1, the comparison level and every tenth.
            bool replay = i == samples.Count - 1 && samples.Count > levels;
            if (!replay && s.Played != 1 && s.Played != compareAt && s.Played % 10 != 0) continue;
            Console.WriteLine($"  {(replay ? "replay" : s.Played.ToString(CultureInfo.InvariantCulture)),6} {s.Level,5} {Mb(s.Heap),8} {Mb(s.WorkingSet),6} " +
                              $"{s.Objects,8} {s.BoardObjects,6} {s.Routines,9} {s.Tweens,7} {s.Invokes,8} {s.Renderers,10} {s.Meshes,7}");
        }

        // Equal lines are merged and the first ten distinct ones shown. They inform the reader and
        // do not change the verdict.
        foreach (var w in problems.Lines.GroupBy(l => l).Take(10)) Console.WriteLine($"  {w.Count(),5} × {w.Key}");

        // The replay has to be won as well: 50 levels with a comparison need 51 wins.
        pass = result.ExitCode == 0 && player.LevelsWon == levels + (compareAt > 0 ? 1 : 0);
        if (!pass) Console.WriteLine($"  FAIL: the run ended with exit code {result.ExitCode}: {result.Message}");
        bool peakOk = peak <= PeakBudget;
        Console.WriteLine($"  peak working set {Mb(peak)} MB (budget {Mb(PeakBudget)} MB): {(peakOk ? "ok" : "FAIL")}");
        pass &= peakOk;
        if (compareAt > 0 && samples.Count > levels)
        {
            var first = samples[compareAt - 1];
            var again = samples[^1];
            bool counts = first.SameCounts(again);
            // One-sided: a heap that shrank passes.
            bool heap = again.Heap <= first.Heap + HeapSlack;
            Console.WriteLine($"  level {first.Level} at level {compareAt} and again after level {levels}: counts {(counts ? "identical" : "DIFFER")}, " +
                              $"heap {Mb(first.Heap)} → {Mb(again.Heap)} MB ({(again.Heap - first.Heap) / 1024:+#;-#;0} KB): {(counts && heap ? "no growth" : "FAIL")}");
            pass &= counts && heap;
        }
        Console.WriteLine(pass ? "  PASS" : "  FAIL");
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>Keeps warnings and errors only, so the soak's own log does not grow with it.</summary>
    private sealed class WarningSink : ILogSink
    {
        public readonly List<string> Lines = [];

        public void Write(LogEntry entry)
        {
            // The cap bounds the list's own memory, so the repeat counts in the report cover the
            // first 1000 lines kept.
            if (entry.Level != LogLevel.Info && Lines.Count < 1000) Lines.Add(entry.ToString());
        }
    }
}
