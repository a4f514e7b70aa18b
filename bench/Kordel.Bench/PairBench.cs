/*
 * Measures the pair scene without a window, in three phases on one host: the heap falling, pairs
 * being matched, and the settled level at rest. Run lets Runs repeat Once, and Once plays two
 * rounds, each with a new host and data folder, keeping only the second round's figures. Every
 * measured frame goes through Timed, which gives its milliseconds and the bytes allocated on the
 * calling thread. PickPair finds a visible pair and clicks it, while Settled decides when the heap
 * has stopped. The exit code says whether the time, allocation and exception targets were met.
 */
using System.Diagnostics;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Pair;
using Kordel.Game.PairMatch;

namespace Kordel.Bench;

/// <summary>
/// The pair mode on its largest level, headless: frames while the freshly dropped heap falls and
/// settles, frames while a matched pair closes in and its stars fly (pairs picked by pointer
/// presses, as a player does), and frames of the settled level at rest with the bytes they allocate.
/// </summary>
public static class PairBench
{
    /// <summary>
    /// Registers the pair scene alone, so the host boots straight into it without the menus.
    /// </summary>
    private sealed class PairOnly : IGame
    {
        public string FirstScene => PairGameScene.Name;
        public void Register(World world, HostOptions options) => PairGameScene.Register(world);
    }

    /// <summary>The level with the most pairs (the first of them when several tie).</summary>
    public static int LargestLevel()
    {
        // The strict comparison keeps the first of equals, and the result is a level number
        // counted from 1: pair counts 10, 25, 25 give index 1, so level 2.
        var levels = PairLevels.Shipped;
        int best = 0;
        for (int i = 1; i < levels.Count; i++) if (levels[i] > levels[best]) best = i;
        return best + 1;
    }

    public static int Run(string[] args)
    {
        var runs = Runs.From(ref args);
        int code = runs.Repeat(() => Once(args, runs));
        runs.Print("pair");
        return code;
    }

    /// <summary>
    /// Optional arguments are the number of frames at rest and the number of matches. Returns 0
    /// only when the targets are met.
    /// </summary>
    private static int Once(string[] args, Runs runs)
    {
        int restFrames = args.Length > 0 ? int.Parse(args[0]) : 3000;
        int matches = args.Length > 1 ? int.Parse(args[1]) : 8;
        int level = LargestLevel();
        (double[] settle, double[] match, double[] rest, long restBytes, int pairs, int exceptions) result = ([], [], [], 0, 0, 0);
        // A first round warms the code paths, so the second measures steady work.
        for (int round = 0; round < 2; round++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "kordel-pair-bench-" + Environment.ProcessId + "-" + round);
            Directory.CreateDirectory(dir);
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
                // Set before the boot, so the scene starts on this level.
                host.World.Services.Prefs.SetInt("Level", level);
                host.Boot(new PairOnly());
                host.Frame(host.Step);
                var gen = Levelgenerator.Instance!;
                int pairs = gen.itemCountToGenerate;

                // The heap falls from its spawn height and comes to rest.
                var settle = new List<double>();
                // The cap of 600 frames stops a heap that never sleeps from hanging the benchmark.
                for (int f = 0; f < 600 && !Settled(gen); f++) settle.Add(Timed(host, out _));

                var match = new List<double>();
                for (int m = 0; m < matches; m++)
                {
                    // Ends the phase early when no pair can be clicked; the click frames are added
                    // to the matching times inside.
                    if (!PickPair(host, gen, match)) break;
                    // Until the pair has landed and every star has arrived.
                    double until = host.World.Time.GameTime + 2.3;
                    while (host.World.Time.GameTime < until) match.Add(Timed(host, out _));
                }

                // Lets the heap disturbed by the matches settle again, untimed, before the rest
                // phase.
                for (int f = 0; f < 900 && !Settled(gen); f++) host.Frame(host.Step);
                // The second collection frees what the finalizers released, so garbage from the
                // earlier phases is less likely to cause a pause at rest.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var rest = new double[restFrames];
                long restBytes = 0;
                for (int f = 0; f < restFrames; f++)
                {
                    rest[f] = Timed(host, out long bytes);
                    restBytes += bytes;
                }
                // Overwritten by each round, so the warm-up round's figures are dropped.
                result = (settle.ToArray(), match.ToArray(), rest, restBytes, pairs, host.World.ExceptionCount);
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }

        var (s, mt, r, bytesAtRest, n, ex) = result;
        runs.Add("settling median ms", Median(s));
        runs.Add("matching median ms", Median(mt));
        runs.Add("at rest median ms", Median(r));
        runs.Add("at rest bytes per frame", bytesAtRest / (double)Math.Max(1, r.Length), "F1");
        Console.WriteLine($"pair: level {level} ({n} pairs, {2 * n} objects), step {1 / 60f:F4} s, exceptions {ex}");
        Console.WriteLine($"  settling: {s.Length} frames until the heap sleeps, {Line(s)}");
        Console.WriteLine($"  matching: {mt.Length} frames over {matches} matches (pull, burst, stars), {Line(mt)}");
        Console.WriteLine($"  at rest:  {r.Length} frames, {Line(r)}, {bytesAtRest / (double)r.Length:0.0} bytes per frame ({bytesAtRest} bytes in all)");
        // A phase with no frames has a NaN median, which fails the comparison and so the target. A
        // single byte allocated at rest fails it too.
        bool ok = Median(s) <= 1.0 && Median(mt) <= 1.0 && bytesAtRest == 0 && ex == 0;
        Console.WriteLine($"  targets: settling and matching medians <= 1 ms, 0 bytes per frame at rest: {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Selected objects and those without a rigidbody do not hold the heap back; an empty list
    /// counts as settled.
    /// </summary>
    private static bool Settled(Levelgenerator gen)
    {
        foreach (var p in gen.itempair)
            if (p && !p.isSelected && p.GetComponent<Rigidbody>() is { } b && !b.IsSleeping()) return false;
        return true;
    }

    // Presses and releases on the two objects of a visible pair; the frames count as matching.
    private static bool PickPair(HeadlessHost host, Levelgenerator gen, List<double> times)
    {
        var cam = Camera.main!;
        foreach (var a in gen.itempair)
        {
            if (!a || PairAutoPlayer.VisiblePoint(cam, a.gameObject) is not { } pa) continue;
            foreach (var b in gen.itempair)
            {
                // The partner shares the id and must be visible before the first click, so an
                // object is not selected while its partner is hidden.
                if (!b || b == a || b.id != a.id || PairAutoPlayer.VisiblePoint(cam, b.gameObject) is null) continue;
                Click(host, pa, times);
                // Looked up afresh, because the two frames of the first click may have moved or
                // covered the partner.
                if (PairAutoPlayer.VisiblePoint(cam, b.gameObject) is not { } pb) return false;
                Click(host, pb, times);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Press and release each need a frame of their own to be seen by the game, so a matched pair
    /// adds four frames to the times.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at, List<double> times)
    {
        host.World.Input.SetPointer(at, true);
        times.Add(Timed(host, out _));
        host.World.Input.SetPointer(at, false);
        times.Add(Timed(host, out _));
    }

    private static double Timed(HeadlessHost host, out long bytes)
    {
        // The byte counter is read outside the two timestamps, so reading it does not count as
        // frame time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frame(host.Step);
        long t1 = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    private static double Median(double[] t)
    {
        if (t.Length == 0) return double.NaN;
        // Sorts a copy, leaving the caller's frames in order. An even count takes the upper middle
        // value: 1, 2, 3, 4 gives 3.
        var s = (double[])t.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    private static string Line(double[] t)
    {
        if (t.Length == 0) return "no frames";
        var s = (double[])t.Clone();
        Array.Sort(s);
        // The 95th percentile index is cut down to a whole number and stays in range: 100 frames
        // give index 95, one frame gives 0.
        return $"median {s[s.Length / 2]:F3} ms   p95 {s[(int)(s.Length * 0.95)]:F3} ms   max {s[^1]:F3} ms";
    }
}
