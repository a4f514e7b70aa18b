/*
 * Times the effects showcase scene without a window, then measures what static merging saves. Run
 * repeats Once and prints the collected figures; Once builds a host, warms it up, times each frame
 * together with its pointer input, and afterwards adds a wood of 200 trees to the same scene and
 * merges it. The wood comes last so that it does not weigh on the frame times. There is no target
 * here, so the exit code is 0 unless something throws.
 */
using System.Diagnostics;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Scenes;

namespace Kordel.Bench;

/// <summary>
/// Headless cost of the showcase scene's effects (rain of 700 drops around the camera, a burst and
/// twelve flying coins every two seconds, blob shadows) with a pointer drag fed every frame, and
/// what merging does to the draw count of a wood of 200 two-part trees.
/// </summary>
public static class EffectsBench
{
    public static int Run(string[] args)
    {
        var runs = Runs.From(ref args);
        int code = runs.Repeat(() => Once(args, runs));
        runs.Print("effects");
        return code;
    }

    private static int Once(string[] args, Runs runs)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 3000;
        const int warmup = 600;
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        EffectsShowcaseScene.Register(host.World);
        host.World.Scenes.LoadNow(EffectsShowcaseScene.Name);
        var input = host.World.Input;
        // The frame number drives both the circle and the press rhythm, so timed frames go on from
        // warmup + i and the drag continues without a jump.
        void Step(int i)
        {
            // A pointer held and moving in circles, released and pressed again every second.
            var p = new Vector2(270 + 150 * MathF.Cos(i * 0.05f), 480 + 150 * MathF.Sin(i * 0.05f));
            // In each 60 frames the pointer goes down at 0 and up at 30; the moves at 31 to 59 are
            // made with it released. The circle stays within 120 to 420 across and 330 to 630
            // down.
            if (i % 60 == 0) input.PointerPress(p);
            else if (i % 60 == 30) input.PointerRelease(p);
            else input.PointerMove(p);
            host.Frame(host.Step);
        }
        for (int i = 0; i < warmup; i++) Step(i);
        // Clears the warm-up's garbage so that its collection does not land in a timed frame. The
        // second pass frees what the finalizers let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the timestamps, so reading it does not add to the
            // frame time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(warmup + i);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        runs.Add("frame median ms", times[frames / 2], "F4");
        runs.Add("frame p95 ms", times[(int)(frames * 0.95)], "F4");
        runs.Add("frame max ms", times[^1], "F4");
        runs.Add("bytes per frame", allocated / (double)frames, "F1");
        var reg = RenderRegistry.For(host.World);
        Console.WriteLine($"effects: showcase scene, {frames} frames after {warmup} warm-up, a pointer edge every frame");
        Console.WriteLine($"  median {times[frames / 2]:F4} ms   p95 {times[(int)(frames * 0.95)]:F4} ms   max {times[^1]:F4} ms");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes/frame; {reg.Renderers.Count} renderers, {reg.CountTriangles()} triangles");

        // Merging: draws before and after.
        var wood = new GameObject("Wood");
        var trunk = Primitives.Cylinder(0.1f, 0.6f, 8);
        var crown = Primitives.Cone(0.55f, 1.4f, 10);
        var colours = new[] { new Material(Color.green), new Material(Color.gray), new Material(new Color(0.3f, 0.6f, 0.3f)) };
        for (int i = 0; i < 200; i++)
        {
            // Twenty trees to a row, 2 units apart: tree 45 stands at x = 10, z = 4.
            var at = new Vector3(i % 20 * 2f, 0f, i / 20 * 2f);
            GameObjectFactory.CreateMeshObject("Trunk", trunk, colours[1], wood.transform).transform.localPosition = at;
            // Remainders 0 and 1 both use colours[0] and remainder 2 uses colours[2], so
            // colours[1] stays with the trunks. The wood therefore has three materials over two
            // shared meshes.
            GameObjectFactory.CreateMeshObject("Crown", crown, colours[i % 3 == 1 ? 0 : i % 3], wood.transform).transform.localPosition = at + Vector3.UnitY;
        }
        // A frame is stepped before each of the two counts, so both are read at the same point.
        // The counts cover the entire scene, including the showcase's own renderers.
        host.Frame(host.Step);
        int drawsBefore = reg.Renderers.Count;
        long m0 = Stopwatch.GetTimestamp();
        var merged = StaticBatcher.Combine(wood);
        double mergeMs = (Stopwatch.GetTimestamp() - m0) * 1000.0 / Stopwatch.Frequency;
        host.Frame(host.Step);
        runs.Add("merge of 400 renderers ms", mergeMs, "F2");
        Console.WriteLine($"  merge: 400 renderers of a wood -> {merged.Count} ({drawsBefore} -> {reg.Renderers.Count} draws in the scene), {mergeMs:F2} ms");
        return 0;
    }
}
