/*
 * Measures what the frame thread pays between winning a level and seeing the next one, and what
 * the interface adds to an ordinary frame. Run turns on background saving, then calls WinPath and
 * InterfaceFrames; both always run, and both must meet their target for exit code 0. WinPath plays
 * the claim on a booted host, times each frame through Time and ends with Parts, which measures
 * pieces of the reload alone. InterfaceFrames compares the median frame with screens hidden, shown
 * and removed. CPU figures come from ThreadCpu, which reads the calling thread, so measuring has
 * to stay on the thread that runs the frames.
 */
using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;
using System.Runtime.InteropServices;

namespace Kordel.Bench;

/// <summary>
/// The win-to-next-level path on the headless host on the largest shipped board: the claim tapped
/// through the input path, the payout's waits, the save, the reload and the next level's show,
/// each step's frames timed directly (wall and CPU of the frame-loop thread). Also the frame cost of the game scene's interface: the board
/// with every screen present (hidden, as in play), with every screen shown at once, and the board
/// with the interface removed.
/// </summary>
public static class WinPathBench
{
    /// <summary>
    /// Registers the game scene and nothing else, so other scenes take no part in the measurements.
    /// </summary>
    private sealed class GameSceneOnly(IReadOnlyList<LevelDefinition> levels) : IGame
    {
        public string FirstScene => GameScene.Name;
        public void Register(World world, HostOptions options) => GameScene.Register(world, levels);
    }

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 12;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 3000;
        var levels = RopeLevels.Load(RopeLevels.DefaultPath);
        // As the executable does: saves written on their own thread.
        SaveQueue.Background = true;
        string dir = Path.Combine(Path.GetTempPath(), "kordel-winpath-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            bool pathOk = WinPath(levels, dir, runs);
            bool frameOk = InterfaceFrames(levels, dir, frames);
            return pathOk && frameOk ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns a host whose board has finished its show; the caller disposes it. Throws if that
    /// takes more than 60 simulated seconds.
    /// </summary>
    private static HeadlessHost Boot(IReadOnlyList<LevelDefinition> levels, string dir, int level = 0)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
        // Stored before the boot so that the level is already chosen when the scene starts.
        host.World.Services.Prefs.SetInt("GameLevelNo", level);
        host.Boot(new GameSceneOnly(levels), SceneFlow.Gameplay);
        if (!host.RunUntil(() => ReelManager.instance is { ShowFinished: true }, 60f)) throw new InvalidOperationException("the board never finished its show");
        // Extra time after the show, so leftover animation does not fall into the measured frames.
        host.RunSeconds(2.5f);
        return host;
    }

    private static bool WinPath(IReadOnlyList<LevelDefinition> levels, string dir, int runs)
    {
        // The largest board: the claim tears it down and builds the level after it.
        int largest = LargestBoard.Level();
        using var host = Boot(levels, dir, largest);
        var totalWall = new List<double>(); var totalCpu = new List<double>();
        // The positions matter: w, c, wall and cpu are all indexed in this order, 0 for the tap to
        // 4 for the show.
        var steps = new[] { "claim tap", "payout and save (the waits' frames: max one)", "reload (claim, its saves handed to the save thread, scene swap)", "next board's first frame", "next board's show (max one frame)" };
        var wall = steps.Select(_ => new List<double>()).ToArray();
        var cpu = steps.Select(_ => new List<double>()).ToArray();
        // One pass more than asked for, because pass 0 is a warm-up whose times are thrown away.
        for (int run = 0; run < runs + 1; run++)
        {
            if (run > 0)
            {
                // The claim of the previous pass moved the game on, so the level is set back and
                // the scene reloaded to start from the same board.
                host.World.Services.Prefs.SetInt("GameLevelNo", largest);
                host.World.Scenes.LoadNow(SceneFlow.Gameplay);
                if (!host.RunUntil(() => ReelManager.instance is { ShowFinished: true }, 60f)) throw new InvalidOperationException("the board never finished its show");
                host.RunSeconds(2.5f);
            }
            var win = UIManager.instance!._GameWin!;
            win.Show();
            host.RunSeconds(1f);
            var claim = GameObject.Find("OnClaim") ?? throw new InvalidOperationException("no claim button after the win");
            host.World.Input.QueueTap(TapTargets.Resolve(claim) ?? throw new InvalidOperationException("the claim button is not on screen"));
            // Read before the tap is processed, so the loop below notices the first load the claim
            // causes.
            int loads = host.World.Scenes.LoadCount;
            var w = new double[steps.Length];
            var c = new double[steps.Length];
            // The tap: pressed on one frame, released (and claimed) on the next.
            for (int i = 0; i < 2; i++) Add(host, ref w[0], ref c[0], false);
            while (host.World.Scenes.LoadCount == loads)
            {
                // The frame the scene swaps in is the reload step; the rest are the payout's waits.
                var (fw, fc) = Time(host);
                if (host.World.Scenes.LoadCount != loads) { w[2] = fw; c[2] = fc; break; }
                // The largest frame is kept, not the sum, because the number of frames only
                // reflects how long the payout waits: 0.2, 0.9 and 0.4 ms count as 0.9.
                w[1] = Math.Max(w[1], fw); c[1] = Math.Max(c[1], fc);
            }
            Add(host, ref w[3], ref c[3], false);
            int showFrames = 0;
            while (ReelManager.instance is not { ShowFinished: true })
            {
                Add(host, ref w[4], ref c[4], true);
                // Stops after 3600 frames, so a show that never ends gives an error instead of a
                // hang.
                if (++showFrames > 60 * 60) throw new InvalidOperationException("the next level never finished its show");
            }
            if (run == 0) continue; // warm-up: first-time code paths
            double tw = 0, tc = 0;
            for (int i = 0; i < steps.Length; i++)
            {
                wall[i].Add(w[i]); cpu[i].Add(c[i]);
                // The total of a pass mixes sums and maxima: both tap frames, the worst payout
                // frame, the swap, the first frame and the worst show frame.
                tw += w[i]; tc += c[i];
            }
            totalWall.Add(tw); totalCpu.Add(tc);
        }
        Console.WriteLine($"win-path: level {largest} ({levels[largest].Reels.Count} reels) won, claim tapped, next level loaded and shown; {runs} runs after 1 warm-up; frame-loop thread, medians (min–max)");
        for (int i = 0; i < steps.Length; i++)
            Console.WriteLine($"  {steps[i]}: wall {LargestBoard.Spread(wall[i], "F2")} ms, CPU {LargestBoard.Spread(cpu[i], "F2")} ms");
        Console.WriteLine($"  all steps: wall {LargestBoard.Spread(totalWall, "F2")} ms, CPU {LargestBoard.Spread(totalCpu, "F2")} ms");
        Console.WriteLine($"  in these frames the frame thread waited for the save thread {_stepWaits} times ({_stepWaited:F2} ms in all); the rest of wall beyond CPU is time the thread was not running");
        Console.WriteLine($"  collections in these frames: {_collections}, the longest a gen {_longestPause.generation} of {_longestPause.ms:F1} ms ({_longestPause.promoted / 1024} KB promoted)");
        // Comes after the counters are printed and reloads scenes itself, so the host is not used
        // for the win path afterwards.
        Parts(host);
        // With 12 runs this is index 6, the seventh smallest. At least one run is needed, since
        // ElementAt throws on an empty list.
        double median = totalWall.OrderBy(x => x).ElementAt(totalWall.Count / 2);
        bool ok = median <= 5.0;
        Console.WriteLine($"  target: <= 5 ms wall beyond the waits: {(ok ? "met" : "NOT met")}");
        return ok;
    }

    /// <summary>
    /// Totals over every frame that goes through Time, the warm-up pass included; they are not
    /// reset between passes.
    /// </summary>
    private static int _stepWaits, _collections;
    private static (double ms, long promoted, int generation) _longestPause;
    private static double _stepWaited;

    /// <summary>
    /// Runs one frame and returns its wall and CPU milliseconds, adding the save-thread waits and
    /// collections that fell within it to the static totals.
    /// </summary>
    private static (double wall, double cpu) Time(HeadlessHost host)
    {
        int waits = SaveQueue.Waits;
        double waited = SaveQueue.WaitedMilliseconds;
        int gcs = GC.CollectionCount(0);
        double c0 = ThreadCpu.Milliseconds();
        long t0 = Stopwatch.GetTimestamp();
        host.Frame(host.Step);
        // Stopwatch ticks to milliseconds: 2,500,000 ticks at a frequency of 1,000,000,000 are 2.5
        // ms.
        double w = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        _stepWaits += SaveQueue.Waits - waits;
        _stepWaited += SaveQueue.WaitedMilliseconds - waited;
        // A collection of a higher generation also raises the count for generation 0, so this one
        // comparison notices them all.
        if (GC.CollectionCount(0) != gcs)
        {
            // Describes the latest collection only, so a frame with several adds one to
            // _collections and offers one pause for the maximum.
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            _collections++;
            if (gc.PauseDurations[0].TotalMilliseconds > _longestPause.ms) _longestPause = (gc.PauseDurations[0].TotalMilliseconds, gc.PromotedBytes, gc.Generation);
        }
        return (w, ThreadCpu.Milliseconds() - c0);
    }

    /// <summary>
    /// Adds one frame to a step's figures: max keeps the worst frame, for steps of varying length,
    /// and otherwise the times are summed.
    /// </summary>
    private static void Add(HeadlessHost host, ref double wall, ref double cpu, bool max)
    {
        var (w, c) = Time(host);
        if (max) { wall = Math.Max(wall, w); cpu = Math.Max(cpu, c); }
        else { wall += w; cpu += c; }
    }

    /// <summary>
    /// The pieces of the reload frame measured alone: the claim as the frame thread pays for it
    /// (its files handed to the save thread), the same files written and flushed at once (what
    /// the save thread does, wall time with the waits for the disk), a scene swap, the
    /// interface's build and first frame.
    /// </summary>
    private static void Parts(HeadlessHost host)
    {
        var store = Kordel.Game.PlayerData.PlayerDataController.Instance!;
        // Belongs to the scene loaded now, so the claims are measured before the swaps further
        // down replace that scene.
        var lm = GameManager.instance?._LevelManager ?? throw new InvalidOperationException("no level manager");
        string probe = Path.Combine(World.Current.Services.DataFolder!, "bench-probe.json");
        int flip = 0;
        var pieces = new (string what, Action act)[]
        {
            ("journal note", () => AtomicFile.WriteAllBytes(probe, "{\"from\":1,\"to\":2,\"goldBefore\":3,\"goldAfter\":4}\n"u8)),
            ("record", () => store.Save()),
            ("preference", () => Kordel.Game.PlayerData.GamePrefs.SkipMainMenu = flip++ % 2),
            ("whole claim", () => LevelClaim.Claim(0, lm)),
        };
        // WaitIdle runs between the samples, outside the timing, so each claim starts with an
        // empty queue and does not pay for the one before.
        var (queuedWall, queuedCpu) = MedianBoth(20, () => LevelClaim.Claim(0, lm), SaveQueue.WaitIdle);
        Console.WriteLine($"  a claim on the frame thread (files handed to the save thread): wall {queuedWall:F2} ms, CPU {queuedCpu:F2} ms");
        Console.Write("  written and flushed at once (the save thread's work), wall/CPU:");
        // From here the writes happen on the calling thread, so the pieces include the flush. It
        // is turned on again before the scene swaps.
        SaveQueue.Background = false;
        foreach (var (what, act) in pieces)
        {
            var (w, c) = MedianBoth(20, act);
            Console.Write($"  {what} {w:F2}/{c:F2} ms;");
        }
        SaveQueue.Background = true;
        File.Delete(probe);
        Console.WriteLine();
        // The three frames between swaps are not timed; they let the new scene start before it is
        // replaced.
        double scene = Median(10, () => { host.World.Scenes.LoadNow(SceneFlow.Gameplay); }, () => host.RunFrames(3));
        host.World.Scenes.Register("InterfaceOnly", 90, sc => GameSceneUi.Build(sc, out _));
        double ui = Median(10, () => host.World.Scenes.LoadNow("InterfaceOnly"), () => host.RunFrames(3));
        // Here the roles are turned round: the load is the untimed step between samples, so the
        // next measured call is the first frame after it.
        double uiFirst = Median(10, () => host.Frame(host.Step), () => { host.World.Scenes.LoadNow("InterfaceOnly"); });
        int elements = UIManager.instance!.GetComponentsInChildren<UIRect>(true).Count;
        Console.WriteLine($"  alone: whole scene swap {scene:F2} ms   interface swap {ui:F2} ms and its first frame {uiFirst:F2} ms ({elements} elements until a panel opens)");
        // Leaves the host on the normal game scene again.
        host.World.Scenes.LoadNow(SceneFlow.Gameplay);
    }

    /// <summary>
    /// Takes wall and CPU medians separately, so the two values may come from different samples.
    /// The between action runs after each sample and is not counted.
    /// </summary>
    private static (double wall, double cpu) MedianBoth(int n, Action measured, Action? between = null)
    {
        var w = new double[n];
        var c = new double[n];
        for (int i = 0; i < n; i++)
        {
            double c0 = ThreadCpu.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            measured();
            w[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            c[i] = ThreadCpu.Milliseconds() - c0;
            between?.Invoke();
        }
        Array.Sort(w);
        Array.Sort(c);
        return (w[n / 2], c[n / 2]);
    }

    /// <summary>
    /// Measures CPU time only, so time the thread spends blocked is left out where ThreadCpu has a
    /// thread clock. Ten samples give index 5.
    /// </summary>
    private static double Median(int n, Action measured, Action? between = null)
    {
        var t = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t0 = ThreadCpu.Milliseconds();
            measured();
            t[i] = ThreadCpu.Milliseconds() - t0;
            between?.Invoke();
        }
        Array.Sort(t);
        return t[n / 2];
    }

    /// <summary>
    /// Each round boots a new host and must keep this order, since removing the interface cannot be
    /// undone. The lowest of the three medians is kept for each case, which dampens noise from
    /// other work on the machine.
    /// </summary>
    private static bool InterfaceFrames(IReadOnlyList<LevelDefinition> levels, string dir, int frames)
    {
        double bestPresent = double.MaxValue, bestShown = double.MaxValue, bestBare = double.MaxValue;
        long bytesPresent = 0;
        for (int round = 0; round < 3; round++)
        {
            using var host = Boot(levels, dir);
            var ui = UIManager.instance!;
            // The best time spans all rounds, but bytesPresent holds the allocation of the latest
            // one.
            bestPresent = Math.Min(bestPresent, MedianFrame(host, frames, out bytesPresent));

            var shown = ShowEverything(ui);
            host.RunFrames(30);
            bestShown = Math.Min(bestShown, MedianFrame(host, frames));
            // Hides exactly what was shown, returning the interface to its state in play before it
            // is removed.
            foreach (var go in shown) go.SetActive(false);

            // The board alone: the interface and its confetti removed.
            GameObject.Destroy(ui.winConfeti);
            GameObject.Destroy(ui.gameObject);
            // Untimed frames, so the cost of destroying the objects stays out of the bare-board
            // median.
            host.RunFrames(30);
            bestBare = Math.Min(bestBare, MedianFrame(host, frames));
        }
        Console.WriteLine($"interface frames: median of {frames} frames, best of 3 hosts");
        Console.WriteLine($"  board alone {bestBare:F4} ms   with every screen present (hidden) {bestPresent:F4} ms   with every screen shown {bestShown:F4} ms");
        Console.WriteLine($"  interface present costs {bestPresent - bestBare:F4} ms more ({bytesPresent} bytes allocated per frame); shown at once {bestShown - bestBare:F4} ms more");
        // Compares the difference, not the frame itself: 0.30 ms with the interface and 0.15 ms
        // without cost 0.15 ms, which meets the target.
        bool ok = bestPresent - bestBare <= 0.2;
        Console.WriteLine($"  target: <= 0.2 ms more than the board alone: {(ok ? "met" : "NOT met")}");
        return ok;
    }

    /// <summary>
    /// Returns only the screens it switched on itself, so that hiding them again leaves alone any
    /// that were already active. Missing screens are skipped.
    /// </summary>
    private static List<GameObject> ShowEverything(UIManager ui)
    {
        var all = new List<GameObject?>
        {
            ui._GameWin!.Content, ui.pauseMenu, ui.settingMenu, ui.goldMenu, ui.rewardPanel, ui.nextLevelPanel,
            ui.itemUnlockPanel, ui.itemUnlockPanel2, ui.noVideoPopup, ui.Loading, ui.coin2xAnimation,
        };
        var shown = new List<GameObject>();
        foreach (var go in all)
            if (go != null && !go.activeSelf)
            {
                go.SetActive(true);
                shown.Add(go);
            }
        return shown;
    }

    /// <summary>CPU milliseconds the frame-loop thread spent in one frame (waits for the disk not counted).</summary>
    private static double TimeFrame(HeadlessHost host)
    {
        double t0 = ThreadCpu.Milliseconds();
        host.Frame(host.Step);
        return ThreadCpu.Milliseconds() - t0;
    }

    private static double MedianFrame(HeadlessHost host, int frames) => MedianFrame(host, frames, out _);

    private static double MedianFrame(HeadlessHost host, int frames, out long bytesPerFrame)
    {
        var times = new double[frames];
        // Read after the array is allocated, so the array does not count towards the bytes per
        // frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) times[i] = TimeFrame(host);
        // Integer division, so a fraction of a byte is dropped; frames must be at least 1.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(times);
        return times[frames / 2];
    }
}

/// <summary>The calling thread's CPU clock (Linux); elsewhere the wall clock stands in.</summary>
internal static partial class ThreadCpu
{
    /// <summary>
    /// The Linux clock id for the CPU time of the calling thread.
    /// </summary>
    private const int ThreadCpuTimeId = 3;

    /// <summary>
    /// Filled in by clock_gettime, so the field order and the 64-bit sizes must match the native
    /// timespec.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Only the difference between two readings on the same thread has a meaning. For example, 2 s
    /// and 500,000,000 ns give 2500 ms.
    /// </summary>
    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTimeId, out var t) == 0)
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        // Also reached on Linux if the call fails; time spent blocked then counts as well.
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
