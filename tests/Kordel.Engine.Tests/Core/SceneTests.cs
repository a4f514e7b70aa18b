/*
 * Checks what a scene load does to objects and to global state: when the swap happens, what
 * survives it, and how a background load reports progress. Several tests share TwoScenes, where
 * "Main" holds "a" and "Second", at build index 1, holds "b". A test asks for a load, steps frames
 * to carry it out, then looks at the active scene and the objects left.
 */
using Xunit;

namespace Kordel.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Has no callbacks of its own; it only gives the searches a type that nothing else in the
    /// scene uses.
    /// </summary>
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// "Main" is built by the Sandbox constructor, whereas "Second" is only registered, so "b" does
    /// not exist until a load runs its function. The caller owns the returned Sandbox and disposes
    /// it.
    /// </summary>
    private static Sandbox TwoScenes(List<string> journal)
    {
        var s = new Sandbox(_ =>
        {
            var a = new GameObject("a");
            a.AddComponent<Probe>().Journal = journal;
        });
        s.Register("Second", 1, _ =>
        {
            var b = new GameObject("b");
            b.AddComponent<Probe>().Journal = journal;
            new GameObject("hidden").SetActive(false);
        });
        return s;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var journal = new List<string>();
        using var s = TwoScenes(journal);
        var survivor = new GameObject("survivor");
        var counter = survivor.AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(survivor);
        var a = GameObject.Find("a")!;
        s.Frame();

        SceneManager.LoadScene("Second");
        // The request alone destroys nothing; "a" lives until the coming frame ends.
        Assert.True(a != null);
        s.Frame();

        Assert.True(a == null);
        Assert.Contains("a.OnDestroy", journal);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Same(survivor, GameObject.Find("survivor"));
        int before = counter.Updates;
        s.Frames(2);
        // The survivor gets exactly one Update per frame after the load, neither missed nor
        // doubled.
        Assert.Equal(before + 2, counter.Updates);
    }

    [Fact]
    public void A_load_by_build_index_builds_that_scene()
    {
        var journal = new List<string>();
        using var s = TwoScenes(journal);
        SceneManager.LoadScene(1);
        s.Frame();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void A_background_load_reports_rising_progress_then_completes_once()
    {
        var journal = new List<string>();
        using var s = TwoScenes(journal);
        var op = SceneManager.LoadSceneAsync("Second");
        int completions = 0;
        op.completed += _ => completions++;
        var seen = new List<float>();

        // The cap of 100 samples stops a load that never finishes from hanging the run; the isDone
        // check below then fails instead.
        while (!op.isDone && seen.Count < 100)
        {
            Assert.Equal("Main", SceneManager.GetActiveScene().name);
            s.Frame();
            seen.Add(op.progress);
        }

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.True(seen.Count > 2);
        // Equal to its own sorted copy, so progress never falls. Neighbouring samples may be
        // equal.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // The last sample is taken once the load is done and is 1. Earlier ones stay within 0.9,
        // the share open to a load before its scene is activated.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.9f));
    }

    [Fact]
    public void A_background_load_held_back_stops_at_ninety_percent_until_allowed()
    {
        var journal = new List<string>();
        using var s = TwoScenes(journal);
        var op = SceneManager.LoadSceneAsync("Second");
        // Set before any frame runs, so the load can't slip through before it is held.
        op.allowSceneActivation = false;
        s.Frames(60);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        // Loading is already complete at this point, so a single frame is enough to activate the
        // scene.
        s.Frame();
        Assert.True(op.isDone);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Find_object_of_type_searches_the_scene_and_the_survivors_and_skips_inactive_ones()
    {
        using var s = new Sandbox(_ =>
        {
            var off = new GameObject("off");
            off.AddComponent<Marker>();
            off.SetActive(false);
        });
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.NotNull(EngineObject.FindObjectOfType<Marker>(includeInactive: true));

        var kept = new GameObject("kept");
        var m = kept.AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);
        // Reloading "Main" builds a fresh inactive "off", so the survivor's marker remains the
        // only one an ordinary search can see.
        SceneManager.LoadScene("Main");
        s.Frame();
        Assert.Same(m, EngineObject.FindObjectOfType<Marker>());
        Assert.Single(EngineObject.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void The_time_scale_keeps_its_value_across_scene_loads()
    {
        var journal = new List<string>();
        using var s = TwoScenes(journal);
        Time.timeScale = 0.25f;
        SceneManager.LoadScene("Second");
        s.Frame();
        Assert.Equal(0.25f, Time.timeScale);
    }


    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Static, because the component that makes the debris is itself being destroyed and the
        /// test needs another way to reach it.
        /// </summary>
        public static Counter? Debris;
        protected internal override void OnDestroy() => Debris = new GameObject("debris").AddComponent<Counter>();
    }

    [Fact]
    public void Objects_built_while_the_old_scene_closes_close_with_it()
    {
        using var s = new Sandbox(_ => new GameObject("bomb").AddComponent<SpawnsOnDestroy>());
        // The load closes the first "bomb", whose OnDestroy builds debris in the middle of the
        // closing. The reloaded scene has a bomb too, but nothing destroys it during these frames,
        // so Debris still refers to the first one's.
        SceneManager.LoadScene("Main");
        s.Frames(3);
        var debris = SpawnsOnDestroy.Debris!;
        Assert.True(debris.IsDestroyed);
        // No updates at all: the debris was gone before it could take part in a frame.
        Assert.Equal(0, debris.Updates);
    }
}
