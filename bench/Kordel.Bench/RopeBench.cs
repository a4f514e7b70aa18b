using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.GameUI;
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
        public long Builds, Wasted, Twice, Frames, FramesWithBuilds, MaxPerFrame;
    }

    private readonly record struct BenderState(MeshBender Bender, float Start, float End, Spline? Spline, int Version, int Builds, bool Due);

    public static int Run(string[] args)
    {
        int wins = args.Length > 0 ? int.Parse(args[0]) : 4;
        int idleFrames = args.Length > 1 ? int.Parse(args[1]) : 3000;
        int runs = args.Length > 2 ? int.Parse(args[2]) : 3;
        int level = LargestBoard.Level();
        var p50 = new List<double>(); var p99 = new List<double>(); var max = new List<double>();
        var wallP99 = new List<double>(); var wallMax = new List<double>(); var perMove = new List<double>();
        var idleMedian = new List<double>(); var idleBytes = new List<double>();
        bool ok = true;
        for (int run = 0; run < runs; run++)
        {
            var r = RunOnce(level, wins, idleFrames, run == 0);
            if (r is null) return 1;
            p50.Add(r.Value.P50); p99.Add(r.Value.P99); max.Add(r.Value.Max);
            wallP99.Add(r.Value.WallP99); wallMax.Add(r.Value.WallMax); perMove.Add(r.Value.BytesPerMove);
            idleMedian.Add(r.Value.IdleMedian); idleBytes.Add(r.Value.IdleBytes);
            ok &= r.Value.AuditClean;
        }
        Console.WriteLine($"rope: {runs} runs, medians (min–max) over the runs, frames after the first won level:");
        Console.WriteLine($"  CPU per frame in play: p50 {LargestBoard.Spread(p50, "F3")} ms, p99 {LargestBoard.Spread(p99, "F3")} ms, max {LargestBoard.Spread(max, "F3")} ms");
        Console.WriteLine($"  wall per frame in play: p99 {LargestBoard.Spread(wallP99, "F3")} ms, max {LargestBoard.Spread(wallMax, "F3")} ms");
        Console.WriteLine($"  bytes per move (taps, move, merges, wins, claims and reloads shared out): {LargestBoard.Spread(perMove, "F0")}");
        Console.WriteLine($"  at rest: median {LargestBoard.Spread(idleMedian, "F4")} ms, bytes per frame {LargestBoard.Spread(idleBytes, "F1")}");
        bool met = ok && Median(p99) <= 2.0 && Median(max) <= 8.0;
        Console.WriteLine($"  targets: CPU p99 <= 2 ms and max <= 8 ms per frame in play, rebuilds only after a change and none at rest: {(met ? "met" : "NOT met")}");
        return met ? 0 : 1;
    }

    private static double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);

    private readonly record struct RunResult(double P50, double P99, double Max, double WallP99, double WallMax, double BytesPerMove, double IdleMedian, double IdleBytes, bool AuditClean);

    private static RunResult? RunOnce(int level, int wins, int idleFrames, bool verbose)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kordel-rope-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // As the command line does: the game's code compiled off the frame thread at start-up.
            CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly);
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            // As the command line does: the host's capture of every line would be measured too.
            Log.RemoveSink(host.LogCapture);
            host.Boot(new KordelGame(), SceneFlow.Gameplay);
            if (!LargestBoard.Open(host, level, () => { host.Frame(host.Step); return true; }))
            {
                Console.Error.WriteLine($"rope: level {level} never finished its show");
                return null;
            }
            int won = 0, moves = 0, movesBefore = -1, frame = 0;
            var player = LargestBoard.Player(host, level, w => { won++; moves += w.Moves; });
            var cpu = new List<double>(1 << 16);
            var wall = new List<double>(1 << 16);
            var worst = new List<(double cpu, int frame, string what)>();
            var audit = new Audit();
            var benders = new List<BenderState>();
            long bytes = 0;
            while (won < wins + 1)
            {
                if (!player.BeforeFrame())
                {
                    Console.Error.WriteLine($"rope: the player stopped: {player.Result}");
                    return null;
                }
                // The first win warms the routines, the pool and the JIT; it is not counted.
                bool warm = won >= 1;
                if (warm && movesBefore < 0) movesBefore = moves;
                Snapshot(host.World, benders);
                int loads = host.World.Scenes.LoadCount;
                int gcs = GC.CollectionCount(0);
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                double c0 = LargestBoard.ThreadCpuMs();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                long t1 = Stopwatch.GetTimestamp();
                double c1 = LargestBoard.ThreadCpuMs();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                Check(benders, audit);
                frame++;
                if (!warm) continue;
                cpu.Add(c1 - c0);
                wall.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                bytes += b1 - b0;
                if (c1 - c0 > 1.0)
                    worst.Add((c1 - c0, frame, (host.World.Scenes.LoadCount != loads ? "the frame that loads the next board" : ReelManager.instance is { SwitchProcessing: true } ? "a move" : ReelManager.instance is { ShowFinished: false } ? "the board's show" : "play")
                        + (GC.CollectionCount(0) != gcs ? ", with a collection" : "") + $", {b1 - b0} bytes"
                        + $", {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted} methods compiled in {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds:F1} ms"));
            }
            int timedMoves = Math.Max(1, moves - movesBefore);
            var sc = cpu.ToArray(); Array.Sort(sc);
            var sw = wall.ToArray(); Array.Sort(sw);
            var result = new RunResult(LargestBoard.Percentile(sc, 0.5), LargestBoard.Percentile(sc, 0.99), sc[^1],
                LargestBoard.Percentile(sw, 0.99), sw[^1], bytes / (double)timedMoves, 0, 0, audit.Wasted == 0 && audit.Twice == 0);
            if (verbose)
            {
                Console.WriteLine($"rope: level {level} ({ReelManager.instance?.ReelList.Count} reels) played by taps, {wins} wins after a first one, {timedMoves} moves, {cpu.Count} frames, step {host.Step:F4} s, exceptions {host.World.ExceptionCount}");
                Console.WriteLine($"    rebuilds: {audit.Builds} over {audit.Frames} frames (max {audit.MaxPerFrame} in a frame); without a change {audit.Wasted}, twice in a frame {audit.Twice}");
                foreach (var w in worst.OrderByDescending(w => w.cpu).Take(6)) Console.WriteLine($"    frame {w.frame}: {w.cpu:F3} ms CPU in {w.what}");
            }

            // At rest: the board the last claim reloaded, once its show is over.
            while (ReelManager.instance is not { ShowFinished: true } || ReelManager.instance.SwitchProcessing) host.Frame(host.Step);
            host.RunSeconds(3f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var idle = new double[idleFrames];
            long idleAllocated = 0;
            var idleAudit = new Audit();
            for (int f = 0; f < idleFrames; f++)
            {
                bool check = f % 10 == 0;
                if (check) Snapshot(host.World, benders);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                idle[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                idleAllocated += GC.GetAllocatedBytesForCurrentThread() - b0;
                if (check) Check(benders, idleAudit);
            }
            Array.Sort(idle);
            return result with { IdleMedian = idle[idle.Length / 2], IdleBytes = idleAllocated / (double)idleFrames, AuditClean = result.AuditClean && idleAudit.Builds == 0 };
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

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
            int builds = b.BuildCount - s.Builds;
            if (builds == 0) continue;
            frameBuilds += builds;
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
