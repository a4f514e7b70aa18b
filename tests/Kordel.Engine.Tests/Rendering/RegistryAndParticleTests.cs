/*
 * Checks which objects the render registry lists as they are enabled, disabled, loaded and
 * destroyed, and how a particle burst lives on game time. Each test makes a Sandbox before any
 * object and runs frames through it, and RenderRegistry.Current is read only after that. Frame
 * counts assume the default step of about 1/60 second, so 60 frames are one second.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class RegistryAndParticleTests
{
    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_drawn()
    {
        using var box = new Sandbox();
        var reg = RenderRegistry.Current;
        var parent = new GameObject("Parent");
        var r = GameObjectFactory.CreatePrimitive(PrimitiveKind.Sphere, parent: parent.transform).GetComponent<MeshRenderer>()!;
        Assert.Contains(r, reg.Renderers);
        // Only the parent is switched off; the renderer's own object and its enabled flag stay as
        // they were, yet it must leave the list.
        parent.SetActive(false);
        Assert.DoesNotContain(r, reg.Renderers);
        parent.SetActive(true);
        r.enabled = false;
        Assert.DoesNotContain(r, reg.Renderers);
        r.enabled = true;
        Assert.Contains(r, reg.Renderers);
        EngineObject.Destroy(parent);
        // Destruction is checked after a frame, unlike the enabled and active changes above, which
        // must show at once.
        box.Frame();
        Assert.DoesNotContain(r, reg.Renderers);
    }

    [Fact]
    public void Renderers_of_template_copies_and_scene_loads_come_and_go()
    {
        using var box = new Sandbox(s =>
        {
            for (int i = 0; i < 5; i++) GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "c" + i);
        });
        box.Register("Other", 1, _ => GameObjectFactory.CreatePrimitive(PrimitiveKind.Torus));
        Assert.Equal(5, RenderRegistry.Current.Renderers.Count);
        SceneManager.LoadScene("Other");
        box.Frame();
        var only = Assert.Single(RenderRegistry.Current.Renderers);
        // No name was passed when the object was made, so it takes the name of its kind. Being the
        // single entry also proves that the five cubes left with their scene.
        Assert.Equal("Torus", only.name);
    }

    [Fact]
    public void Outline_targets_follow_the_visible_renderers_below_it()
    {
        using var box = new Sandbox();
        var root = new GameObject("Item");
        var outline = root.AddComponent<Outline>();
        var a = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, parent: root.transform);
        GameObjectFactory.CreatePrimitive(PrimitiveKind.Sphere, parent: root.transform);
        Assert.Equal(2, outline.Targets.Count);
        a.SetActive(false);
        Assert.Single(outline.Targets);
        outline.enabled = false;
        Assert.Empty(RenderRegistry.Current.Outlines);
    }

    [Fact]
    public void A_burst_falls_fades_and_ends_on_game_time()
    {
        using var box = new Sandbox();
        var go = new GameObject("Confetti");
        go.transform.position = new Vector3(0, 5, 0);
        var burst = go.AddComponent<ParticleBurst>();
        burst.lifetimeMin = 0.5f;
        burst.lifetimeMax = 1f;
        burst.palette = [Color.red, Color.blue];
        burst.burstCount = 30;
        burst.Play();
        Assert.Equal(30, burst.particleCount);
        Assert.True(burst.isPlaying);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(p.color == Color.red || p.color == Color.blue));

        // With game time stopped, 120 frames would outlast the longest lifetime twice over, so an
        // unchanged count shows that particles do not age on frames alone.
        Time.timeScale = 0f;
        box.Frames(120);
        Assert.Equal(30, burst.particleCount);
        Time.timeScale = 1f;

        float vy0 = burst.Particles.ToArray().Average(p => p.velocity.Y);
        // 15 frames are 0.25 s, below the shortest lifetime of 0.5 s, so both averages cover the
        // same 30 particles and the drop comes from falling, not from particles dying.
        box.Frames(15);
        Assert.True(burst.Particles.ToArray().Average(p => p.velocity.Y) < vy0);
        // This brings the total to 75 frames or 1.25 s, past the longest lifetime of 1 s. The
        // finished burst must still be registered.
        box.Frames(60);
        Assert.False(burst.isPlaying);
        Assert.Contains(burst, RenderRegistry.Current.Particles);
    }

    [Fact]
    public void A_steady_emission_stops_after_its_duration()
    {
        using var box = new Sandbox();
        var burst = new GameObject("Sparkle").AddComponent<ParticleBurst>();
        burst.burstCount = 0;
        burst.emissionRate = 60f;
        burst.duration = 0.5f;
        burst.lifetimeMin = burst.lifetimeMax = 0.25f;
        burst.Play();
        box.Frames(20);
        Assert.True(burst.isEmitting);
        // 60 particles a second living 0.25 s each settle at about 15 alive; 20 frames (0.33 s)
        // are enough to reach that and still fall within the 0.5 s duration.
        Assert.InRange(burst.particleCount, 10, 20);
        // The last particle can be born at 0.5 s and die at 0.75 s; 60 frames in all reach 1 s.
        box.Frames(40);
        Assert.False(burst.isPlaying);
    }
}
