/*
 * Runs weather, fly-outs and particle bursts frame by frame in a Sandbox and reads their state
 * between frames. The components are set up in the callback given to AddComponent, and at least
 * one frame passes before a test uses them, so that their particles or pooled items exist. The
 * last two tests cover material swapping and emission, which need no frames.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class EffectTests
{
    /// <summary>
    /// The weather test never hands this camera to the effect, which has to find it by itself.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(WeatherKind.Rain)]
    [InlineData(WeatherKind.Snow)]
    public void Weather_keeps_a_fixed_number_of_particles_falling_in_a_box_that_follows_the_camera(WeatherKind kind)
    {
        using var s = new Sandbox();
        var cam = MainCamera();
        var weather = new GameObject("Weather").AddComponent<WeatherEffect>(w =>
        {
            w.count = 300;
            w.halfExtent = 5f;
            if (kind == WeatherKind.Snow) w.UseSnow();
        });
        s.Frames(3);
        var burst = weather.burst!;
        Assert.Equal(kind == WeatherKind.Rain ? ParticleShape.Streak : ParticleShape.Billboard, burst.shape);
        // A snapshot to compare by index with the state one frame later, which assumes that a
        // particle keeps its slot.
        var before = burst.Particles.ToArray();
        s.Frame();
        // Falling: nearly every particle is lower than a frame ago (the rest came back in at the top).
        int fell = 0;
        for (int i = 0; i < before.Length; i++) if (burst.Particles[i].position.Y < before[i].position.Y) fell++;
        // Of 300 particles at least 285 must be lower, which leaves room for 15 to wrap to the top
        // in a single frame.
        Assert.True(fell >= before.Length * 0.95, $"{fell} of {before.Length} fell");
        for (int step = 0; step < 120; step++)
        {
            // Over 120 frames the camera travels 180 units in X and 84 in Z, many times the 10
            // unit width of the box. Particles that were not wrapped round with it would be left
            // far behind.
            cam.transform.position += new Vector3(1.5f, 0.05f, -0.7f);
            s.Frame();
            Assert.Equal(300, burst.particleCount);
        }
        var c = cam.transform.position;
        Assert.Equal(c, weather.centre);
        foreach (var p in burst.Particles)
        {
            var rel = p.position - c;
            // The half extent of 5 plus a little for rounding. Downwards the allowance is larger,
            // so a particle may sink up to 0.5 below the box before it comes back in.
            Assert.InRange(rel.X, -5.01f, 5.01f);
            Assert.InRange(rel.Z, -5.01f, 5.01f);
            Assert.InRange(rel.Y, -weather.below - 0.5f, weather.above + 0.01f);
            Assert.True(p.color.a > 0f);
        }
    }

    /// <summary>
    /// Gives the sandbox to the caller, who must dispose it. The frame run here lets the pool be
    /// built, so the caller can count the children straight away.
    /// </summary>
    private static (Sandbox, FlyOut) FlyOutWithPool(int pool)
    {
        var s = new Sandbox();
        var fly = new GameObject("Coins").AddComponent<FlyOut>(f =>
        {
            f.itemFactory = FlyOut.MeshItems(Primitives.Cylinder(0.2f, 0.05f, 12), new Material(Color.yellow), "Coin");
            f.poolSize = pool;
            f.duration = 0.5f;
            f.stagger = 0.05f;
        });
        s.Frame();
        return (s, fly);
    }

    [Fact]
    public void A_fly_out_sends_pooled_items_along_curves_to_the_target_and_never_grows_its_pool()
    {
        var (s, fly) = FlyOutWithPool(6);
        using var _ = s;
        int objects = fly.transform.childCount;
        Assert.Equal(6, objects);
        var arrived = new List<Vector3>();
        fly.arrived += go => arrived.Add(go.transform.position);
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(10, 0, 0);
        for (int round = 0; round < 3; round++)
        {
            // Ten are asked for but the pool holds six, so Launch returns the number really sent.
            // The next call gets 0 because the six are still in flight.
            Assert.Equal(6, fly.Launch(10, from, to));
            Assert.Equal(0, fly.Launch(1, from, to));
            s.Frames(10);
            // In flight: off the straight line, between the ends.
            var offLine = fly.transform.GetComponentsInChildren<MeshRenderer>().Select(r => r.transform.position).ToList();
            Assert.NotEmpty(offLine);
            Assert.Contains(offLine, p => MathF.Abs(p.Y) + MathF.Abs(p.Z) > 0.05f);
            // Starts are 0.05 s apart, so the sixth item leaves about 0.25 s after the first and
            // lands about 0.75 s into the round. The frames have to cover that before the pool is
            // free for the next round.
            s.Frames(40);
            Assert.Equal(0, fly.activeCount);
        }
        // Three rounds of six. The requests that found no free item are dropped, not queued for
        // later.
        Assert.Equal(18, arrived.Count);
        Assert.All(arrived, p => Assert.Equal(to, p));
        Assert.Equal(6, fly.createdCount);
        Assert.Equal(objects, fly.transform.childCount);
        // Landed items are inactive, so the search must include those. A search of active objects
        // would come back empty, and Assert.All passes on an empty list.
        Assert.All(fly.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.gameObject.activeSelf));
    }

    [Fact]
    public void A_fly_out_of_ui_images_moves_their_anchored_positions_and_can_run_while_the_game_is_paused()
    {
        using var s = new Sandbox();
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var fly = new GameObject("Stars").AddComponent<FlyOut>(f =>
        {
            f.uiSpace = true;
            f.unscaledTime = true;
            f.itemParent = canvas.transform;
            f.itemFactory = parent => UIBuilder.CreateImage("Star", parent, new Vector2(30, 30), Color.yellow).gameObject;
            f.poolSize = 3;
            f.duration = 0.3f;
        });
        s.Frame();
        // With the scale at 0, scaled time stands still, so the items can arrive only through
        // unscaledTime. The scale is static, hence the finally block that puts it back for other
        // tests.
        Time.timeScale = 0f;
        try
        {
            fly.Launch(3, new Vector3(-200, -300, 0), new Vector3(150, 400, 0));
            s.Frames(60);
            Assert.Equal(0, fly.activeCount);
            // Three children share this name, and since they all fly to the same target it does
            // not matter which one is found.
            var star = canvas.transform.Find("Star")!.gameObject;
            Assert.Equal(new Vector2(150, 400), star.GetComponent<UIRect>()!.anchoredPosition);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void A_burst_throws_out_its_count_and_its_particles_die_after_their_lifetime()
    {
        using var s = new Sandbox();
        var burst = new GameObject("Pop").AddComponent<ParticleBurst>(b => { b.burstCount = 30; b.lifetimeMin = 0.2f; b.lifetimeMax = 0.4f; b.maxParticles = 50; });
        s.Frame();
        // Five plays ask for 5 * 30 = 150 particles, and maxParticles holds the total at 50.
        for (int i = 0; i < 5; i++) burst.Play();
        Assert.Equal(50, burst.particleCount);
        s.Frames(30);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void A_material_swap_draws_one_material_everywhere_and_puts_each_original_back()
    {
        using var s = new Sandbox();
        var car = new GameObject("Car");
        var shared = new Material(Color.red);
        var body = GameObjectFactory.CreateMeshObject("Body", Primitives.Box(1f), shared, car.transform);
        var wheel = GameObjectFactory.CreateMeshObject("Wheel", Primitives.Wheel(), shared, car.transform);
        // Reading material detaches the wheel from the shared one, so the swap has two different
        // originals to remember, one for each renderer.
        var own = wheel.GetComponent<MeshRenderer>()!.material; // the wheel's own copy
        var ghost = new Material(new Color(1, 1, 1, 0.4f));
        var swap = car.AddComponent<MaterialSwap>();
        swap.Apply(ghost);
        Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(ghost, r.sharedMaterial));
        // A second swap without a restore in between. If it recorded the current materials as
        // originals, Restore would bring back the ghost.
        swap.Apply(Material.Unlit(Color.green));
        swap.Restore();
        Assert.False(swap.isSwapped);
        Assert.Same(shared, body.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(own, wheel.GetComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void The_emission_keyword_turns_the_glow_the_host_adds_on_and_off()
    {
        var m = new Material(Color.gray);
        var glow = new Color(1f, 0.6f, 0.1f);
        m.SetEmission(true, glow);
        Assert.Equal(glow, m.emission);
        int v = m.Version;
        // Turning the glow off makes emission read as clear but keeps the stored colour, which is
        // why the later call without a colour brings the same glow back.
        m.SetEmission(false);
        Assert.Equal(Color.clear, m.emission);
        Assert.NotEqual(v, m.Version);
        m.SetEmission(true);
        Assert.Equal(glow, m.emission);
    }
}
