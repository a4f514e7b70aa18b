/*
 * Measures the rope game by starting this same program again once per run, so that Run is the
 * parent that gathers figures and Child the process that produces them. Child calls RunOnce, which
 * plays the board to the wanted number of wins, then times it at rest, and its last output line
 * carries the figures back to Run as text. Around the frames it audits, RunOnce calls Snapshot
 * before and Check after, and the two share one reused list of bender states. Run takes medians
 * over the runs for show but judges the targets on the worst run.
 */
using System.Diagnostics;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;

namespace Kordel.Bench;

/// <summary>
/// Headless frame cost of the rope game on the largest shipped board as a player meets it: the
/// level played by taps through the input path (solved moves with their merges and splits, the
/// win, the claim, the reload) over and over, with CPU and wall time and bytes of every frame;
/// then the board at rest. Also audits every rope mesh rebuild: a rebuild is due only when its
/// bender's interval or spline changed since its last build. Repeated runs give the spread.
/// </summary>
public static class RopeBench
{
    private sealed class Audit
    {
        /// <summary>
        /// Wasted adds up builds without a cause, while Twice counts benders that built more than
        /// once in one frame. Builds, Frames and MaxPerFrame cover audited frames only.
        /// </summary>
        public long Builds, Wasted, Twice, Frames, FramesWithBuilds, MaxPerFrame;
    }

    /// <summary>
    /// What a bender looked like just before a frame, for comparison with the same live object
    /// after it. Version is -1 when there is no spline, and Builds is the running build count, not
    /// a per-frame one.
    /// </summary>
    private readonly record struct BenderState(MeshBender Bender, float Start, float End, Spline? Spline, int Version, int Builds, bool Due);

    private const string ChildFlag = "--child";

    /// <summary>
    /// Takes wins, idle frames and runs by position, so "6 1000 5" means 6 wins, 1000 frames at
    /// rest and 5 processes. The return value is 0 only when every run finished and met the
    /// targets.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildFlag) return Child(args[1..]);
        bool names = args.Contains("--jit");
        // The flag is removed before the positions are read, so it may stand anywhere among the
        // numbers.
        args = args.Where(a => a != "--jit").ToArray();
        int wins = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
        int idleFrames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var p50 = new List<double>(); var p99 = new List<double>(); var max = new List<double>();
        var wallP99 = new List<double>(); var wallMax = new List<double>(); var perMove = new List<double>();
        var idleMedian = new List<double>(); var idleBytes = new List<double>(); var firstLoad = new List<double>();
        bool ok = true;
        var self = Environment.ProcessPath!;
        // One cache folder serves all the runs, so only the first run starts with it empty and the
        // later ones find what earlier runs left there.
        string cache = Path.Combine(Path.GetTempPath(), "kordel-rope-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
        for (int run = 0; run < runs; run++)
        {
            // Each run is a fresh process: its first board load and first moves are what a player meets first.
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, which needs the
            // assembly's path as its first argument. A program with its own executable must not
            // get it.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RopeBench).Assembly.Location);
            // Child reads these by position once "rope" and the flag are gone: wins, idle frames,
            // verbose or quiet, jit or nojit, cache folder. Adding or moving one means changing
            // Child too.
            foreach (var a in new[] { "rope", ChildFlag, wins.ToString(CultureInfo.InvariantCulture), idleFrames.ToString(CultureInfo.InvariantCulture), run == 0 ? "verbose" : "quiet", names ? "jit" : "nojit", cache })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading to the end comes before waiting for the exit: a child that fills the output
            // pipe would otherwise block while the parent waits for it.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var last = output.TrimEnd().Split('\n')[^1].Split(' ');
            // A good last line is the word "result" and nine values, hence ten pieces. Anything
            // else, or a non-zero exit code, ends the whole benchmark with 1.
            if (p.ExitCode != 0 || last.Length != 10 || last[0] != "result")
            {
                Console.Error.WriteLine($"rope: run {run + 1} failed: {output.Trim()}");
                return 1;
            }
            // Shows the child's output without its result line. RunOnce prints its line on
            // collections even in quiet mode, so there is a line break to cut at.
            Console.Write(output[..output.TrimEnd().LastIndexOf('\n')].TrimEnd() is { Length: > 0 } shown ? shown + "\n" : "");
            var v = last[1..].Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            // The indexes follow the order in which Child writes the values, and v[8] is the audit
            // flag: one run with 0 there makes ok false for good.
            p50.Add(v[0]); p99.Add(v[1]); max.Add(v[2]); wallP99.Add(v[3]); wallMax.Add(v[4]); perMove.Add(v[5]);
            idleMedian.Add(v[6]); idleBytes.Add(v[7]); ok &= v[8] == 1; firstLoad.Add(0);
            Console.WriteLine($"  run {run + 1}{(run == 0 ? " (first start: no JIT record yet)" : "")}: CPU p50 {v[0]:F3} ms, p99 {v[1]:F3} ms, max {v[2]:F3} ms; wall max {v[4]:F3} ms");
        }
        }
        finally
        {
            // A folder that was never created also ends up here, as the exception for a missing
            // directory is an IOException.
            try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"rope: {runs} runs (each a fresh process), medians (min–max) over the runs, every frame from the hub's play (the first board load) on:");
        Console.WriteLine($"  CPU per frame in play: p50 {LargestBoard.Spread(p50, "F3")} ms, p99 {LargestBoard.Spread(p99, "F3")} ms, max {LargestBoard.Spread(max, "F3")} ms");
        Console.WriteLine($"  wall per frame in play: p99 {LargestBoard.Spread(wallP99, "F3")} ms, max {LargestBoard.Spread(wallMax, "F3")} ms");
        Console.WriteLine($"  bytes per move after the first win (taps, move, merges, wins, claims and reloads shared out): {LargestBoard.Spread(perMove, "F0")}");
        Console.WriteLine($"  at rest: median {LargestBoard.Spread(idleMedian, "F4")} ms, bytes per frame {LargestBoard.Spread(idleBytes, "F1")}");
        // Compares the worst run, not the median shown above: p99 values of 1.2, 1.4 and 2.3 ms
        // have a median of 1.4 but miss the target.
        bool met = ok && p99.Max() <= 2.0 && max.Max() <= 8.0;
        Console.WriteLine($"  targets: CPU p99 <= 2 ms and max <= 8 ms per frame in play in every run, rebuilds only after a change and none at rest: {(met ? "met" : "NOT met")}");
        return met ? 0 : 1;
    }

    /// <summary>
    /// The idle figures are 0 until the rest phase fills them in through a "with" copy at the end
    /// of RunOnce.
    /// </summary>
    private readonly record struct RunResult(double P50, double P99, double Max, double WallP99, double WallMax, double BytesPerMove, double IdleMedian, double IdleBytes, bool AuditClean);

    private static int Child(string[] args)
    {
        int wins = int.Parse(args[0], CultureInfo.InvariantCulture);
        int idleFrames = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool verbose = args[2] == "verbose";
        using var trace = args[3] == "jit" ? new JitTrace() : null;
        // As the executable does, with the bench's own cache folder: empty for the first run.
        JitProfile.Start(args[4]);
        SaveQueue.Background = true;
        var r = RunOnce(LargestBoard.Level(), wins, idleFrames, verbose, trace);
        // A null result means the player stopped before its wins were reached. Exit code 1 then
        // makes the parent report the run as failed.
        if (r is not { } v) return 1;
        // The invariant culture keeps the decimal point that Run parses, and single spaces must
        // stay the only separators, since Run counts the pieces.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {v.P50} {v.P99} {v.Max} {v.WallP99} {v.WallMax} {v.BytesPerMove} {v.IdleMedian} {v.IdleBytes} {(v.AuditClean ? 1 : 0)}"));
        return 0;
    }

    /// <summary>
    /// Goes through three phases: start-up frames at window pace, which are not timed into the
    /// figures, then play at full speed until the wins are reached, then the board at rest. Returns
    /// null if the player gives up.
    /// </summary>
    private static RunResult? RunOnce(int level, int wins, int idleFrames, bool verbose, JitTrace? trace)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kordel-rope-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // As the command line does: the game's code compiled off the frame thread from the process's start.
            CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(Jitter2.World).Assembly);
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            // As the command line does: the host's capture of every line would be measured too.
            Log.RemoveSink(host.LogCapture);
            host.World.Services.Prefs.SetInt(PreferenceKeys.GameLevelNo, level);
            // From the splash, as a player starts: the hub's play opens the largest board.
            host.Boot(new KordelGame());
            // movesBefore stays -1 until the first win is seen, then holds the moves made up to
            // it, so the per-move figure can leave out the first round.
            int won = 0, moves = 0, movesBefore = -1, frame = 0;
            var player = LargestBoard.Player(host, level, w => { won++; moves += w.Moves; });
            var cpu = new List<double>(1 << 16);
            var wall = new List<double>(1 << 16);
            var worst = new List<(double cpu, int frame, string what, DateTime from, DateTime to)>();
            var audit = new Audit();
            var benders = new List<BenderState>();
            long bytes = 0, thread = JitTrace.CurrentThread();
            bool counting = false;
            int collections = 0;
            (double ms, long promoted, int generation) worstPause = default;
            long paced = Stopwatch.GetTimestamp();
            // A sixtieth of a second in Stopwatch ticks: at 10,000,000 ticks per second that is
            // 166,666, about 16.7 ms.
            long frameTicks = Stopwatch.Frequency / 60;
            while (won < wins)
            {
                if (!player.BeforeFrame())
                {
                    Console.Error.WriteLine($"rope: the player stopped: {player.Result}");
                    return null;
                }
                // Read before the frame, because a frame that swaps scenes ends with another one
                // active and the test for the start of counting needs the scene it began in.
                string scene = host.World.Scenes.ActiveScene.name;
                if (!counting)
                {
                    // Until the hub's play, frames come at the window's pace, so the start-up has the time it has for a player.
                    while (Stopwatch.GetTimestamp() - paced < frameTicks) Thread.Sleep(1);
                    paced = Stopwatch.GetTimestamp();
                }
                if (won >= 1 && movesBefore < 0) movesBefore = moves;
                // Stands ahead of all the readings below, so that walking the world's objects is
                // not charged to the frame.
                Snapshot(host.World, benders);
                int loads = host.World.Scenes.LoadCount;
                // Every collection includes generation 0, so this one count rises for a collection
                // of any generation.
                int gcs = GC.CollectionCount(0);
                // Only this thread's compilation is counted, which keeps methods compiled by
                // background threads out of the frame's label.
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                // The readings nest, with the stopwatch innermost, then CPU time, then allocated
                // bytes, then the clock. Keep the mirrored order after the frame, or the cost of
                // one probe moves into another's figure.
                var from = DateTime.UtcNow;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                double c0 = LargestBoard.ThreadCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                long t1 = Stopwatch.GetTimestamp();
                double c1 = LargestBoard.ThreadCpuMs();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                var to = DateTime.UtcNow;
                // Runs in the start-up frames too, so the audit covers more frames than the timing
                // lists do.
                Check(benders, audit);
                frame++;
                // Counting starts with the frame in which the hub's play swaps the game scene in.
                if (!counting && scene == SceneFlow.UIScene && host.World.Scenes.LoadCount != loads)
                {
                    counting = true;
                            // Process.StartTime is local time, so it is subtracted from
                            // DateTime.Now and not from the UTC clock used for the frame.
                            if (verbose) Console.WriteLine($"    the hub's play {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F1} s after the process started, code warm-up {(CodeWarmup.Finished ? $"finished: {CodeWarmup.Compiled} methods in {CodeWarmup.Took.TotalSeconds:F1} s" : "still running")}");
                }
                // The frame that swaps the scene has just set the flag, so it passes here and its
                // load cost is the first entry in the lists.
                if (!counting) continue;
                if (GC.CollectionCount(0) != gcs)
                {
                    var gc = GC.GetGCMemoryInfo(GCKind.Any);
                    collections++;
                    if (gc.PauseDurations[0].TotalMilliseconds > worstPause.ms) worstPause = (gc.PauseDurations[0].TotalMilliseconds, gc.PromotedBytes, gc.Generation);
                }
                cpu.Add(c1 - c0);
                wall.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                // The first round's allocations are left out here, to match the moves subtracted
                // from the divisor below.
                if (won >= 1) bytes += b1 - b0;
                // Frames above 1 ms of CPU are kept with a label taken from the state after the
                // frame. The first match wins, so a frame that loads a board is named so even if a
                // move is also in progress.
                if (c1 - c0 > 1.0)
                    worst.Add((c1 - c0, frame, (host.World.Scenes.LoadCount != loads ? "the frame that loads the next board" : ReelManager.instance is { SwitchProcessing: true } ? "a move" : ReelManager.instance is { ShowFinished: false } ? "the board's show" : "play")
                        + (GC.CollectionCount(0) != gcs ? Collection() : "") + $", {b1 - b0} bytes"
                        + $", {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted} methods compiled in {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds:F1} ms", from, to));
            }
            // With 80 moves in all and 20 up to the first win, the bytes are shared over 60. An
            // unset movesBefore counts as 0, and the floor of 1 prevents a division by zero.
            int timedMoves = Math.Max(1, moves - Math.Max(0, movesBefore));
            // Sorted ascending, so the last element is the maximum. That needs at least one
            // counted frame, and therefore at least one win.
            var sc = cpu.ToArray(); Array.Sort(sc);
            var sw = wall.ToArray(); Array.Sort(sw);
            var result = new RunResult(LargestBoard.Percentile(sc, 0.5), LargestBoard.Percentile(sc, 0.99), sc[^1],
                LargestBoard.Percentile(sw, 0.99), sw[^1], bytes / (double)timedMoves, 0, 0, audit.Wasted == 0 && audit.Twice == 0);
            if (verbose)
            {
                Console.WriteLine($"rope: level {level} ({ReelManager.instance?.ReelList.Count} reels) reached from the splash and played by taps, {wins} wins, {moves} moves, {cpu.Count} frames, step {host.Step:F4} s, exceptions {host.World.ExceptionCount}, code warm-up {(CodeWarmup.Finished ? "finished" : "still running")}");
                Console.WriteLine($"    rebuilds: {audit.Builds} over {audit.Frames} frames (max {audit.MaxPerFrame} in a frame); without a change {audit.Wasted}, twice in a frame {audit.Twice}");
            }
            Console.WriteLine($"    collections in play: {collections}, the longest a gen {worstPause.generation} of {worstPause.ms:F1} ms ({worstPause.promoted / 1024} KB promoted)");
            foreach (var w in worst.OrderByDescending(w => w.cpu).Take(verbose ? 6 : 2))
            {
                Console.WriteLine($"    frame {w.frame}: {w.cpu:F3} ms CPU in {w.what}");
                // Matches compiled methods to the frame by thread and by its UTC start and end, so
                // it has entries to show only when the run was started with --jit.
                if (trace is not null)
                    foreach (var m in trace.Compiled(thread, w.from, w.to)) Console.WriteLine($"      compiled {m}");
            }

            // At rest: the board the last claim reloaded, once its show is over.
            while (ReelManager.instance is not { ShowFinished: true } || ReelManager.instance.SwitchProcessing) host.Frame(host.Step);
            host.RunSeconds(3f);
            // The first collection finds objects with finalizers, the wait lets those run, and the
            // second frees what they released, so leftovers from play do not burden the idle
            // frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var idle = new double[idleFrames];
            long idleAllocated = 0;
            var idleAudit = new Audit();
            for (int f = 0; f < idleFrames; f++)
            {
                // Only each tenth frame is audited, 300 of 3000, and its snapshot is taken before
                // the byte and time readings start.
                bool check = f % 10 == 0;
                if (check) Snapshot(host.World, benders);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                // This is wall time, unlike the CPU time that the targets for play are set on.
                idle[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                idleAllocated += GC.GetAllocatedBytesForCurrentThread() - b0;
                if (check) Check(benders, idleAudit);
            }
            Array.Sort(idle);
            // Takes the element at half the length, index 1500 of 3000, so at least one idle frame
            // is needed. At rest any build spoils the audit, even one with a cause.
            return result with { IdleMedian = idle[idle.Length / 2], IdleBytes = idleAllocated / (double)idleFrames, AuditClean = result.AuditClean && idleAudit.Builds == 0 };
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when its data
            // folder is deleted.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The last collection: its generation, pause and what it kept.
    private static string Collection()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        return string.Create(CultureInfo.InvariantCulture,
            $", with a gen {gc.Generation}{(gc.Concurrent ? " background" : "")} collection (pause {gc.PauseDurations[0].TotalMilliseconds:F1} ms, {gc.PromotedBytes / 1024} KB promoted, heap {gc.HeapSizeBytes / (1024 * 1024)} MB)");
    }

    /// <summary>
    /// Refills the list instead of making a new one per frame. Benders created during the frame are
    /// not in it, so Check does not judge their first build.
    /// </summary>
    private static void Snapshot(World world, List<BenderState> into)
    {
        into.Clear();
        foreach (var o in world.AllObjects())
        {
            var b = o.GetComponent<MeshBender>();
            if (b is null) continue;
            into.Add(new BenderState(b, b.IntervalStart, b.IntervalEnd, b.Spline, b.Spline?.Version ?? -1, b.BuildCount, b.NeedsBuild));
        }
    }

    // A build is justified when it was due before the frame or its interval or spline changed during it.
    private static void Check(List<BenderState> before, Audit audit)
    {
        long frameBuilds = 0;
        foreach (var s in before)
        {
            var b = s.Bender;
            // BuildCount only has meaning as a difference: 7 before and 9 after is two builds in
            // this frame.
            int builds = b.BuildCount - s.Builds;
            if (builds == 0) continue;
            frameBuilds += builds;
            // The spline can change in two ways, by being replaced with another object or by being
            // edited in place, which shows in its version. Two builds with none of these causes
            // add 2 to Wasted and 1 to Twice.
            bool changed = s.Due || b.IntervalStart != s.Start || b.IntervalEnd != s.End
                || !ReferenceEquals(b.Spline, s.Spline) || (b.Spline?.Version ?? -1) != s.Version;
            if (!changed) audit.Wasted += builds;
            if (builds > 1) audit.Twice++;
        }
        audit.Frames++;
        audit.Builds += frameBuilds;
        if (frameBuilds > 0) audit.FramesWithBuilds++;
        audit.MaxPerFrame = Math.Max(audit.MaxPerFrame, frameBuilds);
    }
}
