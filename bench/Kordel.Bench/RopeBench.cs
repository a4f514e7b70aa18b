using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.Rope;
using Kordel.Levels;

namespace Kordel.Bench;

/// <summary>
/// Headless frame cost of the rope board on the largest shipped layout: frames while a run of
/// four ropes moves from one reel to another (and back), and frames of the board at rest. Also
/// audits every rope mesh rebuild: a rebuild is due only when its bender's interval or spline
/// changed since its last build.
/// </summary>
public static class RopeBench
{
    private sealed class GameSceneOnly(IReadOnlyList<LevelDefinition> levels) : IGame
    {
        public string FirstScene => GameScene.Name;
        public void Register(World world, HostOptions options) => GameScene.Register(world, levels);
    }

    private sealed class Audit
    {
        public long Builds, Wasted, Twice, Frames, FramesWithBuilds, MaxPerFrame;
    }

    private readonly record struct BenderState(MeshBender Bender, float Start, float End, Spline? Spline, int Version, int Builds, bool Due);

    public static int Run(string[] args)
    {
        int moves = args.Length > 0 ? int.Parse(args[0]) : 40;
        int idleFrames = args.Length > 1 ? int.Parse(args[1]) : 3000;

        var shipped = RopeLevels.Load(RopeLevels.DefaultPath).ToList();
        int level = 0;
        for (int i = 1; i < shipped.Count; i++)
            if (shipped[i].Reels.Count > shipped[level].Reels.Count) level = i;
        var levels = shipped.ToList();
        levels[level] = WithFourRun(shipped[level], out int source, out int destination);

        string dir = Path.Combine(Path.GetTempPath(), "kordel-rope-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            host.World.Services.Prefs.SetInt("GameLevelNo", level);
            // The game scene straight in play, without its start screen.
            host.Boot(new GameSceneOnly(levels), SceneFlow.Gameplay);
            if (!host.RunUntil(() => ReelManager.instance is { ShowFinished: true }, 60f))
            {
                Console.Error.WriteLine("rope: the board never finished its show");
                return 1;
            }
            var board = ReelManager.instance!;
            Settle(host, board);

            var moveTimes = new List<double>();
            var moveBytes = new List<long>();
            var moveAudit = new Audit();
            var benders = new List<BenderState>();
            int from = source, to = destination;
            for (int m = 0; m < moves; m++)
            {
                var src = board.ReelList[from];
                var dst = board.ReelList[to];
                // A complete reel ignores taps; the bench moves its run anyway.
                src.Matched = false;
                src.OnReelClicked();
                dst.OnReelClicked();
                if (!board.SwitchProcessing)
                {
                    Console.Error.WriteLine($"rope: move {m} from Reel{from + 1} to Reel{to + 1} did not start");
                    return 1;
                }
                while (board.SwitchProcessing)
                {
                    Snapshot(host.World, benders);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Frame(host.Step);
                    long t1 = Stopwatch.GetTimestamp();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    Check(benders, moveAudit);
                    // The first moves warm the pool, the routines and the JIT.
                    if (m >= 2)
                    {
                        moveTimes.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                        moveBytes.Add(bytes);
                    }
                }
                Settle(host, board);
                (from, to) = (to, from);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var idleTimes = new List<double>();
            var idleBytes = new List<long>();
            var idleAudit = new Audit();
            for (int f = 0; f < idleFrames; f++)
            {
                bool audit = f % 10 == 0;
                if (audit) Snapshot(host.World, benders);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                long t1 = Stopwatch.GetTimestamp();
                idleBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                idleTimes.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                if (audit) Check(benders, idleAudit);
            }

            int ropes = 0;
            foreach (var r in board.ReelList) ropes += r.RopeTransmitters.Count(s => s.HasColored);
            Console.WriteLine($"rope: level {level} ({board.ReelList.Count} reels, {ropes} ropes), four-rope moves Reel{source + 1} <-> Reel{destination + 1}, step {host.Step:F4} s, exceptions {host.World.ExceptionCount}");
            var move = Report("move", moveTimes, moveBytes);
            int timed = Math.Max(1, moves - 2);
            Console.WriteLine($"    per move: {moveTimes.Count / (double)timed:F1} frames, {moveBytes.Count(b => b > 0) / (double)timed:F1} of them allocating (the tap, each rope leaving and landing: tweens, callbacks, log lines), {move.Total / (double)timed:F0} bytes");
            Console.WriteLine($"    rebuilds: {moveAudit.Builds} over {moveAudit.Frames} frames ({moveAudit.Builds / (double)Math.Max(1, moveAudit.Frames):F2}/frame, max {moveAudit.MaxPerFrame}, on {moveAudit.FramesWithBuilds} frames); without a change {moveAudit.Wasted}, twice in a frame {moveAudit.Twice}");
            var idle = Report("idle", idleTimes, idleBytes);
            Console.WriteLine($"    rebuilds: {idleAudit.Builds} over {idleAudit.Frames} audited frames; without a change {idleAudit.Wasted}");

            bool ok = move.Median <= 0.5 && move.MedianBytes == 0 && idle.Median <= 0.1 && idle.Total == 0
                && moveAudit.Wasted == 0 && moveAudit.Twice == 0 && idleAudit.Builds == 0 && host.World.ExceptionCount == 0;
            Console.WriteLine($"  targets: move median <= 0.5 ms with 0 bytes/frame, idle median <= 0.1 ms, rebuilds only after a change, none at rest: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The layout's first reel holds four ropes of one colour and one reel starts without rope.
    private static LevelDefinition WithFourRun(LevelDefinition def, out int source, out int destination)
    {
        var reels = def.Reels.ToList();
        destination = reels.FindIndex(r => r.Init.All(i => !i));
        if (destination < 0) destination = reels.Count - 1;
        source = destination == 0 ? 1 : 0;
        var colour = reels[source].Slots.FirstOrDefault(s => s is not null) ?? RopeColour.Red;
        reels[source] = ReelDefinition.Of(colour, colour, colour, colour);
        reels[destination] = ReelDefinition.Of(null, null, null, null);
        return new LevelDefinition { Index = def.Index, Seed = def.Seed, Colours = def.Colours, Empty = def.Empty, Moves = def.Moves, Reels = reels };
    }

    private static void Settle(HeadlessHost host, ReelManager board)
    {
        host.RunUntil(() => !board.SwitchProcessing && !board.ReelList.Exists(r => r.IsInvoking()), 20f);
        // End-point easing, delayed merges, piece destroys and the completion checks.
        host.RunSeconds(2.5f);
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

    private readonly record struct Summary(double Median, long MedianBytes, long Total);

    private static Summary Report(string what, List<double> times, List<long> bytes)
    {
        var t = times.ToArray();
        var a = bytes.ToArray();
        Array.Sort(t);
        Array.Sort(a);
        long total = a.Sum();
        int allocating = a.Count(x => x > 0);
        double median = t.Length > 0 ? t[t.Length / 2] : double.NaN;
        long medianBytes = a.Length > 0 ? a[a.Length / 2] : 0;
        Console.WriteLine($"  {what}: {t.Length} frames, median {median:F4} ms, p95 {t[(int)(t.Length * 0.95)]:F4} ms, max {t[^1]:F4} ms");
        Console.WriteLine($"    allocated: median {medianBytes} bytes/frame, mean {total / (double)Math.Max(1, a.Length):F1}, {allocating} frames allocated ({total} bytes in all)");
        return new Summary(median, medianBytes, total);
    }
}
