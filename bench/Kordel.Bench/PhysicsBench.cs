/*
 * Times the physics engine without a window in two scenarios and returns 0 when the targets are
 * met, 1 when not. Heap and Vehicle hand their one-run method to Repeated, which runs it through
 * Runs and prints the collected figures. Each run builds its world twice: the first only warms up,
 * the second is measured. Time and the hand-written loops collect milliseconds per frame, the
 * arrays are sorted, and Line reads median, p95 and maximum from them, so sorting must come before
 * Line.
 */
using System.Diagnostics;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Showcase;

namespace Kordel.Bench;

/// <summary>
/// Physics cost, headless. <c>heap</c>: bodies dropped into the walled tray, one physics step a
/// frame, timed while they fall and settle, while one of them is dragged through the heap, and
/// once all sleep (with the bytes allocated per step). <c>vehicle</c>: the car driven by held
/// keys round a course with a ramp, turns and posts, timed per 60 Hz frame.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Steps the host and returns the frame times in ascending order, so a percentile is just an
    /// index; which frame was slow is lost. The allocated bytes are the sum over the frames and
    /// count the calling thread only.
    /// </summary>
    private static double[] Time(HeadlessHost host, int frames, float dt, out long allocated)
    {
        var times = new double[frames];
        allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            // The allocation counter is read outside the two timestamps, so its own cost stays out
            // of the frame time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Ticks to milliseconds: 250,000 ticks at a frequency of 1,000,000,000 a second give
            // 0.25 ms.
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Set only while Repeated is running; at other times it is null and Line just formats its
    /// text.
    /// </summary>
    private static Runs? _runs;

    // The figures of one phase, also kept for the median over the runs.
    private static string Line(double[] t, string phase)
    {
        // Needs a sorted array with at least one entry. With 150 samples the median is t[75] and
        // p95 is t[142], since 142.5 is cut down.
        _runs?.Add(phase + " median ms", t[t.Length / 2]);
        _runs?.Add(phase + " p95 ms", t[(int)(t.Length * 0.95)]);
        return $"median {t[t.Length / 2]:F3} ms   p95 {t[(int)(t.Length * 0.95)]:F3} ms   max {t[^1]:F3} ms";
    }

    private static int Repeated(string[] args, string title, Func<string[], int> once)
    {
        // From takes the arguments by reference, so the benchmark below gets them as From leaves
        // them.
        _runs = Runs.From(ref args);
        try
        {
            int code = _runs.Repeat(() => once(args));
            _runs.Print(title);
            return code;
        }
        finally { _runs = null; }
    }

    /// <summary>
    /// Clears garbage left by the warm-up, so its collection does not fall into the timed frames.
    /// The second collection takes what the finalizers let go of.
    /// </summary>
    private static void Quiet()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public static int Heap(string[] args) => Repeated(args, "heap", HeapOnce);

    private static int HeapOnce(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 60;
        int settledSteps = args.Length > 1 ? int.Parse(args[1]) : 2000;
        // Used both as the fixed step and as the frame time, which is what makes one frame equal
        // one physics step.
        const float step = 0.02f;

        // A first world warms the code paths, so the timed one measures steady work.
        for (int round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 1, FixedDt = step });
            // Filled by the scene callback below, so it holds the bodies only once LoadNow has
            // built the scene.
            List<Rigidbody> bodies = new();
            host.World.Scenes.Register("Heap", 0, _ =>
            {
                ShowcaseHeap.Tray(Vector3.Zero);
                bodies = ShowcaseHeap.Drop(Vector3.Zero, count, seed: 1);
            });
            host.World.Scenes.LoadNow("Heap");
            host.RunFrames(1);
            if (round == 0)
            {
                // 300 frames are 6 s of falling and settling, and continue disposes this host
                // before the measured one is made.
                host.RunFrames(300);
                continue;
            }
            Quiet();

            var falling = Time(host, 150, step, out _); // 3 s: the fall and the pile-up, every body awake
            int awakeAfterFall = bodies.Count(b => !b.IsSleeping());
            var settling = Time(host, 350, step, out _); // 7 s more: the heap coming to rest
            int asleep = bodies.Count(b => b.IsSleeping());
            // Gives late bodies up to 30 more seconds, untimed; the result counts towards the
            // verdict.
            bool allAsleep = host.RunUntil(() => bodies.All(b => b.IsSleeping()), 30f);
            bool inside = bodies.All(b => MathF.Abs(b.position.X) < ShowcaseHeap.Half && MathF.Abs(b.position.Z) < ShowcaseHeap.Half && b.position.Y > 0f);

            // One body held kinematic and swept through the heap, as a pointer drag does.
            var held = bodies[count / 2];
            // Kinematic, so the solver does not push it off the path set below, while it still
            // pushes the others.
            held.isKinematic = true;
            var stirring = new double[200];
            for (int i = 0; i < stirring.Length; i++)
            {
                // One full circle of radius 1.6 over the 200 steps: at i = 50 the angle is a
                // quarter turn and the body is at (0, 0.35, 1.6).
                float a = i / (float)stirring.Length * 2f * MathF.PI;
                held.transform.position = new Vector3(1.6f * MathF.Cos(a), 0.35f, 1.6f * MathF.Sin(a));
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(step);
                stirring[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(stirring);
            held.isKinematic = false;
            bool resettled = host.RunUntil(() => bodies.All(b => b.IsSleeping()), 30f);
            host.RunFrames(50);

            Quiet();
            // Read after Quiet, so the forced collections are not counted among those of the
            // settled phase.
            int gen0 = GC.CollectionCount(0);
            var settled = Time(host, settledSteps, step, out long allocated);
            gen0 = GC.CollectionCount(0) - gen0;

            Console.WriteLine($"heap: {count} bodies (boxes, balls, capsules, cylinders) in a walled tray, one 0.02 s physics step a frame");
            Console.WriteLine($"  falling and piling up (first 3 s, {awakeAfterFall} still awake at its end): {Line(falling, "falling")}");
            Console.WriteLine($"  settling (next 7 s, {asleep} asleep by then): {Line(settling, "settling")}");
            Console.WriteLine($"  one body dragged through the heap (200 steps): {Line(stirring, "dragged")}");
            Console.WriteLine($"  settled ({settledSteps} steps): {Line(settled, "settled")}");
            Console.WriteLine($"  settled: allocated {allocated / (double)settledSteps:F1} bytes/step ({allocated} bytes, {gen0} gen0 collections)");
            Console.WriteLine($"  all asleep: {allAsleep}, again after the drag: {resettled}, all inside the tray: {inside}");
            // The time limits apply to the medians, so single slow steps do not fail the run.
            // Allocation has no such slack: one byte over all settled steps is enough to miss the
            // target.
            bool ok = falling[falling.Length / 2] <= 1.0 && settling[settling.Length / 2] <= 1.0 && stirring[stirring.Length / 2] <= 1.0 && settled[settled.Length / 2] <= 1.0
                && allocated == 0 && allAsleep && resettled && inside;
            Console.WriteLine($"  targets: step median <= 1 ms in every phase, 0 bytes/step settled, all asleep and inside: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        // Not reached, as the second round returns above; the method needs a return after the loop
        // all the same.
        return 1;
    }

    /// <summary>
    /// Holds keys on a schedule: up the ramp and off its end, then round and round in a weave
    /// of mostly right turns (so the car keeps to the course), braking to a stop every 20 s.
    /// </summary>
    private static void Drive(InputState input, float t)
    {
        // The schedule depends on t alone, so every run holds the same keys. Each 20 s lap ends
        // with 2 s of braking. The first 5 s go straight ahead (weave is -1), then a 4 s cycle
        // steers right for 2.5 s, left for 1 s and not at all for 0.5 s. At t = 12 weave is 3, so
        // A is held; at t = 18.5 only Space is.
        float lap = t % 20f;
        bool braking = lap >= 18f;
        Set(input, Key.W, !braking);
        Set(input, Key.Space, braking);
        float weave = t < 5f ? -1f : (t - 5f) % 4f;
        Set(input, Key.D, !braking && weave is >= 0f and < 2.5f);
        Set(input, Key.A, !braking && weave is >= 2.5f and < 3.5f);
    }

    /// <summary>
    /// Sends a press or release only when the state changes, so a key that stays down is pressed
    /// once and not anew each frame.
    /// </summary>
    private static void Set(InputState input, Key key, bool down)
    {
        if (down == input.RawKeyHeld(key)) return;
        if (down) input.PressKey(key);
        else input.ReleaseKey(key);
    }

    public static int Vehicle(string[] args) => Repeated(args, "vehicle", VehicleOnce);

    private static int VehicleOnce(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 6000;
        // The host gets no FixedDt here, so a frame need not hold exactly one physics step as it
        // does in the heap.
        const float frame = 1f / 60f;

        for (int round = 0; round < 2; round++)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 1 });
            Rigidbody? body = null;
            host.World.Scenes.Register("Course", 0, scene =>
            {
                ShowcaseCourse.Build(Vector3.Zero, groundSize: 400f, posts: 6);
                // Extra posts to weave between after the ramp.
                for (int i = 0; i < 6; i++)
                {
                    var post = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cylinder, "Cone" + i, null, Color.white, withCollider: true);
                    post.transform.localScale = new Vector3(0.35f, 0.5f, 0.35f);
                    // The posts alternate between 4 m left and right, 8 m apart: the first at x
                    // -4, z -30, the last at x 4, z -70.
                    post.transform.position = new Vector3(i % 2 == 0 ? -4f : 4f, 0.5f, -30f - 8f * i);
                }
                (_, body, _) = ShowcaseCar.Build(new Vector3(0f, 0.8f, 8f));
            });
            host.World.Scenes.LoadNow("Course");
            var input = host.World.Input;
            if (round == 0)
            {
                // 25 s of driving, more than one whole lap of the schedule, so braking and both
                // turns are warmed up too.
                for (int i = 0; i < 1500; i++) { Drive(input, i * frame); host.Frame(frame); }
                continue;
            }
            // No key is held yet: the car, built above the ground, has a second to come down on
            // its wheels.
            host.RunFrames(60);
            Quiet();

            var times = new double[frames];
            long allocated = 0;
            int grounded = 0, airborne = 0;
            // Fetched once before the loop, so the search does not run among the measured frames.
            var wheels = body!.GetComponentsInChildren<WheelCollider>();
            float maxSpeed = 0f, farthest = 0f;
            for (int i = 0; i < frames; i++)
            {
                // Keys are set before the counters are read, so only the frame itself is measured.
                Drive(input, i * frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(frame);
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                // Frames with some wheels down and some up count in neither figure, so the two
                // need not add up to the total.
                if (wheels.All(w => w.isGrounded)) grounded++;
                else if (wheels.All(w => !w.isGrounded)) airborne++;
                maxSpeed = MathF.Max(maxSpeed, body.velocity.Length());
                farthest = MathF.Max(farthest, new Vector2(body.position.X, body.position.Z).Length());
            }
            Array.Sort(times);
            var p = body.position;
            // Guards against a fast result from a broken simulation: the position must be finite,
            // not below the ground, within 190 m of the middle of the 400 m ground at all times,
            // and the physics world must have recovered no body.
            bool sane = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.Y > -1f && farthest < 190f && PhysicsWorld.Of(host.World).RecoveredCount == 0;

            Console.WriteLine($"vehicle: the car on four ray-cast wheels, driven by held keys over a ramp mesh, off its end and through turns; {frames} frames of 1/60 s");
            Console.WriteLine($"  frame {Line(times, "frame")}");
            Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes/frame ({allocated} bytes)");
            Console.WriteLine($"  all wheels down {grounded} frames, all in the air {airborne}, top speed {maxSpeed:F1} m/s, farthest {farthest:F0} m out, ended at ({p.X:F1}, {p.Y:F2}, {p.Z:F1})");
            bool ok = times[frames / 2] <= 0.5 && sane;
            Console.WriteLine($"  targets: frame median <= 0.5 ms, car still on the course: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        return 1;
    }
}
