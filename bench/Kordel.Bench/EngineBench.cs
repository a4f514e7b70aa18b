/*
 * Measures what the engine itself costs per frame when many objects do almost nothing. Frame runs
 * Once the requested number of times, each in a new host, and gathers the figures in Runs; Once
 * registers a scene that fills itself with Spinner and Ticker objects, warms it up, clears the
 * garbage and times the frames. The exit code is 1 when the median or the allocation target is
 * missed, so it can serve as a check.
 */
using System.Collections;
using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Hosting;

namespace Kordel.Bench;

/// <summary>
/// Headless frame cost: 1,000 objects, each with an updating component, a routine yielding
/// every frame and a ping-pong scale tween. Reports the median frame time and the bytes
/// allocated per frame once warm.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Does a single addition per update, so the measured time is mostly the engine's dispatch
    /// rather than the component's work.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += 90f * Time.deltaTime;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Never ends, so the routine created at scene load serves the entire run. Yielding null
        /// hands back no new object, which matters for the zero-byte target.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public static int Frame(string[] args)
    {
        var runs = Runs.From(ref args);
        int objects = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 2000;
        const int warmup = 500;
        long allocatedAll = 0;
        // Written as a loop rather than with Runs.Repeat because the bytes of all runs are added
        // up for the target; the detailed lines are printed for the last run only.
        for (int run = 0; run < runs.Count; run++)
        {
            var (median, p95, max, allocated) = Once(objects, frames, warmup, runs.Last(run));
            runs.Add("median ms", median, "F4");
            runs.Add("p95 ms", p95, "F4");
            runs.Add("max ms", max, "F4");
            allocatedAll += allocated;
        }
        runs.Print($"frame: {objects} objects, {frames} frames a run");
        // The median over the runs may reach 0.25 ms, but the allocation sum must be exactly zero:
        // one small allocation in one timed frame of any run fails the check.
        bool ok = runs.Median("median ms") <= 0.25 && allocatedAll == 0;
        Console.WriteLine($"  targets: median <= 0.25 ms, 0 bytes/frame: {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static (double Median, double P95, double Max, long Allocated) Once(int objects, int frames, int warmup, bool print)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        // The callback only describes the scene; the objects are created when LoadNow runs it.
        host.World.Scenes.Register("Bench", 0, _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject($"o{i}");
                go.AddComponent<Spinner>();
                var t = go.AddComponent<Ticker>();
                t.StartCoroutine(t.Tick());
                // The third argument takes seven values from 0.5 to 1.1, so object 6 gets 1.1 and
                // object 7 starts again at 0.5, and the tweens do not all turn in the same frame.
                Tween.Scale(go, 1.5f, 0.5f + (i % 7) * 0.1f).SetPingPong();
            }
        });
        host.World.Scenes.LoadNow("Bench");

        host.RunFrames(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the first byte reading, so the array itself is not charged to the
        // frames.
        var times = new double[frames];
        long allocated = 0;
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(host.Step);
            long t1 = Stopwatch.GetTimestamp();
            // Summed frame by frame, so only what is allocated between the two readings counts, on
            // this thread alone.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        double median = times[frames / 2], p95 = times[(int)(frames * 0.95)], max = times[^1];
        double bytesPerFrame = allocated / (double)frames;

        if (print)
        {
            Console.WriteLine($"frame: {objects} objects (component + routine + ping-pong tween each), {frames} frames after {warmup} warm-up; the last run:");
            Console.WriteLine($"  median {median:F4} ms   p95 {p95:F4} ms   max {max:F4} ms");
            Console.WriteLine($"  allocated {bytesPerFrame:F1} bytes/frame ({allocated} bytes total, {gen0} gen0 collections)");
        }
        return (median, p95, max, allocated);
    }
}
