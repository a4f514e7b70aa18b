/*
 * Drops seeded heaps of mixed bodies into a walled tray and checks that they settle, sleep, repeat
 * exactly and survive rough handling. Most tests build the scene with Heap.Tray and Heap.Drop, run
 * the host until the bodies sleep or a time has passed, and then test the resting places with
 * InsideTray. Holder stands in for a pointer that drags a body. Other tests cover bodies lifted
 * abruptly, lost below the world, thrown at a thin wall or given degenerate shapes and masses.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class HeapTests
{
    /// <summary>
    /// Tests the body's centre only, against the inner faces of the walls, the floor's top at y = 0
    /// and the walls' upper edge at 2.5.
    /// </summary>
    private static bool InsideTray(Vector3 p) => MathF.Abs(p.X) < Heap.Half && MathF.Abs(p.Z) < Heap.Half && p.Y > 0f && p.Y < Heap.WallHeight;

    [Theory]
    [InlineData(30, 1)]
    [InlineData(45, 2)]
    [InlineData(60, 3)]
    [InlineData(60, 4)]
    public void Mixed_bodies_dropped_into_the_tray_settle_inside_it_and_sleep_without_stirring(int count, int seed)
    {
        using var host = Host();
        Heap.Tray();
        var bodies = Heap.Drop(count, seed);

        // Ends as soon as the whole heap sleeps; if 20 s pass first, the message tells how many
        // bodies are still awake.
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping()), 20f),
            $"{bodies.Count(b => !b.IsSleeping())} of {count} still awake");
        Assert.All(bodies, b => Assert.True(InsideTray(b.position), $"{b.name} at {b.position}"));
        // Poses are compared without a tolerance: a sleeping heap may not creep by even the last
        // bit during the next 150 steps.
        var rest = bodies.Select(b => (b.transform.position, b.transform.rotation)).ToList();
        host.RunSeconds(3);
        Assert.Equal(rest, bodies.Select(b => (b.transform.position, b.transform.rotation)).ToList());
    }

    [Fact]
    public void Bodies_placed_overlapping_at_one_height_spread_out_without_flying_and_settle_inside()
    {
        using var host = Host();
        Heap.Tray();
        var bodies = Heap.Drop(50, 11);
        // All at 1 m over a small patch, most of them inside one another.
        var rng = new RandomSource(11);
        // Replaces the layered places from Drop before the first frame runs, so the solver first
        // meets the bodies already deep in one another. Shapes and rotations from Drop are kept.
        foreach (var b in bodies) b.transform.position = new Vector3(rng.Range(-1.5f, 1.5f), 1f, rng.Range(-1.5f, 1.5f));
        float fastest = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.RunFrames(1);
            // Takes the peak over every body and each of the 100 frames, since a violent
            // separation could be over before the heap settles.
            fastest = MathF.Max(fastest, bodies.Max(b => b.velocity.Length()));
        }
        Assert.True(fastest < 8f, $"thrown at {fastest} m/s");
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping()), 20f), $"{bodies.Count(b => !b.IsSleeping())} still awake");
        Assert.All(bodies, b => Assert.True(InsideTray(b.position), $"{b.name} at {b.position}"));
    }

    [Fact]
    public void The_same_seed_drops_the_same_heap_bit_for_bit()
    {
        // Each call builds and disposes its own host, so two runs share nothing but the seed.
        List<Vector3> Settle(int seed)
        {
            using var host = Host();
            Heap.Tray();
            var bodies = Heap.Drop(40, seed);
            host.RunSeconds(4);
            return bodies.Select(b => b.position).ToList();
        }

        Assert.Equal(Settle(9), Settle(9));
        // Guards the check above from passing just because the seed has no effect.
        Assert.NotEqual(Settle(9), Settle(10));
    }

    [Fact]
    public void A_seeded_heap_settles_where_it_always_has_in_every_process()
    {
        // Recorded once: the contact order must not follow anything a process draws at random
        // (hashing, addresses). A deliberate change to the heap or the solver moves these.
        Vector3[] recorded =
        [
            new(-1.9146112f, 0.2595212f, -1.6267831f),
            new(0.26483914f, 0.22427261f, -0.47320378f),
            new(1.2272105f, 0.107847765f, -2.828482f),
            new(2.4189847f, 0.1793845f, -2.3531935f),
            new(-2.176662f, 0.27408013f, 0.14317948f),
        ];
        using var host = Host();
        Heap.Tray();
        var bodies = Heap.Drop(40, 9);
        host.RunFrames(300);
        // Compares the first five of the 40 bodies, which also depend on the others through their
        // contacts. The tolerance is 1e-5 m.
        Assert.Equal(recorded, bodies.Take(5).Select(b => b.position), new Vector3Comparer(1e-5f));
    }

    /// <summary>Holds the body under it kinematic at a target, as a pointer drag does.</summary>
    private sealed class Holder : Behaviour
    {
        public Rigidbody? Held;
        public Vector3 Target;

        /// <summary>
        /// Writes the position again every frame while something is held, so the target decides
        /// where the body is, whatever it touches.
        /// </summary>
        protected internal override void Update()
        {
            if (Held is not null) Held.transform.position = Target;
        }

        /// <summary>
        /// Target is not changed here and starts at the origin, so set it before the next frame or
        /// the body jumps to the old one.
        /// </summary>
        public void Grab(Rigidbody rb)
        {
            Held = rb;
            rb.isKinematic = true;
        }

        /// <summary>
        /// Hands the body back to the solver where it is and stops the writes; without clearing
        /// Held, Update would keep pinning it. Does nothing when nothing is held.
        /// </summary>
        public void Release()
        {
            if (Held is not null) Held.isKinematic = false;
            Held = null;
        }
    }

    private static Rigidbody PickFromAbove(Vector3 at)
    {
        // The ray starts 10 m above the point and takes the first thing it meets, which may be
        // another body lying on top of the one aimed at. The tag, set by Heap.Drop, proves that it
        // is a heap item and not a wall or the floor, and so has a rigidbody.
        Assert.True(Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Selectable", hit.collider.tag);
        return hit.rigidbody!;
    }

    [Fact]
    public void A_held_body_follows_its_target_pushing_others_aside_and_drops_back_into_the_heap_when_let_go()
    {
        using var host = Host();
        Heap.Tray();
        var bodies = Heap.Drop(40, 5);
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping()), 20f));
        var holder = new GameObject("pointer").AddComponent<Holder>();
        var held = PickFromAbove(bodies[10].position);
        holder.Grab(held);

        // Sweep it low across the tray and back, then lift it.
        for (int i = 0; i <= 100; i++)
        {
            // One full circle of radius 2 at a height of 0.4, low enough to plough through the
            // heap; frames 0 and 100 share the target (2, 0.4, 0).
            float a = i / 100f * 2f * MathF.PI;
            holder.Target = new Vector3(2f * MathF.Cos(a), 0.4f, 2f * MathF.Sin(a));
            host.RunFrames(1);
            Assert.True(Vector3.Distance(holder.Target, held.transform.position) < 1e-4f, $"frame {i}: at {held.transform.position}, target {holder.Target}");
        }
        // Checked straight after the sweep, before the bodies it woke can fall asleep again.
        Assert.True(bodies.Count(b => b != held && !b.IsSleeping()) > 0, "the sweep moved nothing");
        holder.Target = new Vector3(0, 2f, 0);
        host.RunFrames(10);
        Assert.True(held.isKinematic);

        holder.Release();
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping()), 20f), "the heap never settled again");
        Assert.False(held.isKinematic);
        Assert.All(bodies, b => Assert.True(InsideTray(b.position), $"{b.name} at {b.position}"));
    }

    [Theory]
    // how far the held box's transform jumps in one frame, how fast the ball on it may end up
    [InlineData(1f, 6f)]
    [InlineData(3f, 6f)]
    [InlineData(0.1f, 6f)] // a slow lift still carries it, at 5 m/s for one step
    public void Lifting_a_held_body_at_once_never_throws_what_rests_on_it(float jump, float fastest)
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 0.5f, 0));
        var rb = box.Body();
        var ball = Sphere("ball", new Vector3(0, 1.3f, 0), 0.3f);
        var ballBody = ball.Body();
        host.RunFrames(100);

        rb.isKinematic = true;
        float rest = box.transform.position.Y;
        // Written straight to the transform, so the box covers the whole jump in one step: 1 m in
        // 0.02 s would be 50 m/s if it were passed on to the ball.
        box.transform.position += new Vector3(0, jump, 0);
        float top = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.RunFrames(1);
            top = MathF.Max(top, ballBody.velocity.Length());
        }
        Assert.True(top < fastest, $"thrown at {top} m/s to {ball.transform.position}");
        Assert.Equal(rest + jump, box.transform.position.Y, 1e-4f);
        // After the 3 m jump the top of the box is at y = 4, where a ball carried along would rest
        // at 4.3, so the ball has to be left behind.
        Assert.True(ball.transform.position.Y < 4f);
    }

    [Fact]
    public void A_body_pushed_below_the_floor_is_put_back_on_top_of_the_heap_and_reported_once()
    {
        using var host = Host();
        Physics.fallLimit = -5f;
        Heap.Tray();
        var bodies = Heap.Drop(20, 6);
        host.RunSeconds(3);
        var holder = new GameObject("pointer").AddComponent<Holder>();
        var held = bodies[3];
        var told = new List<Rigidbody>();
        // Subscribed before the fall, so that told catches each recovery and can be compared with
        // the count.
        PhysicsWorld.Of(host.World).BodyRecovered += told.Add;
        holder.Grab(held);
        // The floor slab spans y = -1 to 0, so at -1.5 the body is under it and falls freely once
        // released.
        holder.Target = new Vector3(0.5f, -1.5f, 0.5f); // through the floor, held there
        host.RunFrames(5);
        holder.Release();
        Assert.True(host.RunUntil(() => PhysicsWorld.Of(host.World).RecoveredCount == 1, 5f), $"still at {held.position}");
        host.RunSeconds(3);

        Assert.True(InsideTray(held.position), $"put back at {held.position}");
        // Read again 3 s after the first recovery, to show that the body did not fall and get put
        // back a second time.
        Assert.Equal(1, PhysicsWorld.Of(host.World).RecoveredCount);
        Assert.Equal([held], told);
        var line = Assert.Single(host.LogCapture.Entries, e => e.Text.Contains("fell below"));
        Assert.Equal(LogLevel.Warning, line.Level);
        // The text is matched only up to "-5" because the depth at which the fall is noticed
        // depends on the step.
        Assert.StartsWith($"Physics: \"{held.name}\" fell below the limit y = -5 (at (0.5, -5", line.Text);
        Assert.Contains("and was put back at (0.5, ", line.Text);
    }

    [Fact]
    public void A_body_lost_where_nothing_lies_under_it_goes_back_where_it_started()
    {
        using var host = Host();
        Physics.fallLimit = -5f;
        Heap.Tray();
        var ball = Sphere("ball", new Vector3(1, 1, 1));
        var rb = ball.Body();
        host.RunSeconds(1);
        // Far outside the tray there is no surface below to put the ball on, so the place where it
        // started, (1, 1, 1), is what remains.
        ball.transform.position = new Vector3(50, 0, 50); // off the world
        host.RunSeconds(2);
        Assert.Equal(1, PhysicsWorld.Of(host.World).RecoveredCount);
        host.RunSeconds(2);
        Assert.True(InsideTray(rb.position), $"at {rb.position}");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_small_fast_ball_thrown_at_a_thin_wall_stays_on_its_side(CollisionDetectionMode mode)
    {
        using var host = Host();
        Box("pane", new Vector3(0, 1, 0), new Vector3(4, 4, 0.05f));
        var ball = Sphere("pellet", new Vector3(0, 1, -3), 0.05f);
        var rb = ball.Body(gravity: false);
        rb.collisionDetectionMode = mode;
        host.RunFrames(1);
        // From z = -3 the ball would stand at -0.6 after two steps and at 0.6 after three, so no
        // step ends inside the 0.05 m pane and a test of end positions alone would miss it.
        rb.velocity = new Vector3(0, 0, 60); // 1.2 m a step, 24 diameters
        host.RunFrames(20);
        Assert.True(ball.transform.position.Z < 0f, $"passed through to {ball.transform.position}");
    }

    [Theory]
    [InlineData("box of no size")]
    [InlineData("sphere of no radius")]
    [InlineData("capsule of no height")]
    [InlineData("cylinder of no radius")]
    [InlineData("no mass")]
    [InlineData("negative mass")]
    [InlineData("NaN size")]
    public void Degenerate_bodies_in_the_heap_never_crash_or_put_NaN_anywhere(string how)
    {
        using var host = Host();
        Heap.Tray();
        var bodies = Heap.Drop(12, 8);
        var odd = new GameObject("odd") { tag = "Selectable" };
        odd.transform.position = new Vector3(0, 3, 0);
        switch (how)
        {
            case "box of no size": odd.AddComponent<BoxCollider>(b => b.size = Vector3.Zero); break;
            case "sphere of no radius": odd.AddComponent<SphereCollider>(s => s.radius = 0f); break;
            case "capsule of no height": odd.AddComponent<CapsuleCollider>(c => { c.height = 0f; c.radius = 0f; }); break;
            case "cylinder of no radius": odd.AddComponent<CylinderCollider>(c => c.radius = 0f); break;
            case "NaN size": odd.AddComponent<BoxCollider>(b => b.size = new Vector3(float.NaN, 1, 1)); break;
            // The two mass cases use an ordinary box, so that the mass set below is the only odd
            // thing about them.
            default: odd.AddComponent<BoxCollider>(); break;
        }
        var rb = odd.Body(mass: how switch { "no mass" => 0f, "negative mass" => -3f, _ => 1f });
        bodies.Add(rb);
        host.RunSeconds(6);

        // Checks the twelve normal bodies too, since a NaN could spread to them through contacts.
        Assert.All(bodies, b => Assert.True(float.IsFinite(b.position.X) && float.IsFinite(b.position.Y) && float.IsFinite(b.position.Z), $"{b.name} at {b.position}"));
        // The floor's underside is at -1, so nothing may have dropped through, the odd body
        // included.
        Assert.All(bodies, b => Assert.True(b.position.Y > -1f, $"{b.name} at {b.position}"));
    }
}
