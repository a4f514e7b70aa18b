/*
 * Checks loads of unknown scenes, the name reported while a load is pending, objects that survive
 * loads, and whether a closed scene can be garbage collected. A scene is a build function: the one
 * given to the Sandbox runs as "Main", and Register adds others by name and index. SceneManager
 * calls only ask for a load, and stepping frames carries it out. Service.Wakes and Finder.Seen are
 * static, so a test that uses them must reset them before it builds its Sandbox.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Xunit;

namespace Kordel.Engine.Tests.Core;

/// <summary>Loads of scenes that are not in the build, and objects that outlive every load.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// A row holds a label, the load to try and the exact log line expected. The loads are
    /// delegates because they need the current world, which exists only once the test has built its
    /// Sandbox.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> UnknownLoads => new()
    {
        { "by name", () => SceneManager.LoadScene("Nowhere"), "Scene 'Nowhere' is not in this build" },
        { "by index", () => SceneManager.LoadScene(42), "No scene has build index 42 in this build" },
        { "async by name", () => SceneManager.LoadSceneAsync("Nowhere"), "Scene 'Nowhere' is not in this build" },
        { "async by index", () => SceneManager.LoadSceneAsync(-3), "No scene has build index -3 in this build" },
        { "at once", () => World.Current.Scenes.LoadNow("Nowhere"), "Scene 'Nowhere' is not in this build" },
        { "empty name", () => SceneManager.LoadScene(""), "Scene '' is not in this build" },
    };

    [Theory]
    [MemberData(nameof(UnknownLoads))]
    public void A_scene_not_in_the_build_is_one_log_line_and_the_current_scene_runs_on(string kind, Func<object?> load, string line)
    {
        Counter? counter = null;
        using var s = new Sandbox(_ => counter = new GameObject("still here").AddComponent<Counter>());
        s.Register("Other", 1, _ => new GameObject("other"));
        s.Frame();
        int loads = s.World.Scenes.LoadCount;
        // Both baselines are taken after the first frame, so start-up's own load and log entries
        // are not counted against the failed one.
        int logged = s.Host.LogCapture.Entries.Count;

        var result = load();
        s.Frames(15);

        Assert.Equal([line], s.Host.LogCapture.Entries.Skip(logged).Select(e => e.Text));
        Assert.Equal(loads, s.World.Scenes.LoadCount);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        // One frame before the load and fifteen after it make 16 updates if the scene never
        // paused.
        Assert.True(counter!.Updates >= 16, kind);
        // An async load of an unknown scene still hands back an operation, already done and marked
        // failed with progress 0, so code waiting on it is released. The other calls return false.
        if (result is AsyncOperation op) Assert.True(op.isDone && op.failed && op.progress == 0f && !op.keepWaiting);
        else Assert.Equal(false, result);
        // A good load afterwards still works.
        Assert.True(SceneManager.LoadScene("Other"));
        s.Frame();
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
    }

    /// <summary>Waits on an async load the way a loading screen does, recording its progress.</summary>
    private sealed class LoadingScreen : Behaviour
    {
        public string target = "";
        public readonly List<float> progress = new();
        public bool finished;

        protected internal override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync(target);
            // For a missing scene isDone is true from the outset, so the body is skipped: progress
            // stays empty and finished is set without waiting a frame here.
            while (!op.isDone)
            {
                progress.Add(op.progress);
                yield return null;
            }
            finished = true;
        }
    }

    [Fact]
    public void The_incoming_scene_names_a_requested_or_background_load_until_it_is_done()
    {
        using var s = new Sandbox(_ => new GameObject("main"));
        s.Register("Next", 1, _ => new GameObject("next"));
        s.Register("Later", 2, _ => new GameObject("later"));
        s.Frame();
        Assert.Null(s.World.Scenes.IncomingScene);
        var op = SceneManager.LoadSceneAsync("Later");
        // The name is there as soon as the call returns, before any frame has run, and goes back
        // to null once the load is done.
        Assert.Equal("Later", s.World.Scenes.IncomingScene);
        s.Frames(20);
        Assert.True(op.isDone);
        Assert.Null(s.World.Scenes.IncomingScene);
        SceneManager.LoadScene("Next");
        Assert.Equal("Next", s.World.Scenes.IncomingScene);
        s.Frame();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.Null(s.World.Scenes.IncomingScene);
    }

    [Fact]
    public void A_loading_screen_waiting_on_a_missing_scene_goes_on_instead_of_waiting_for_ever()
    {
        LoadingScreen? screen = null;
        // The target is set in the AddComponent callback, so it is in place before Start reads it.
        using var s = new Sandbox(_ => screen = new GameObject("Loading").AddComponent<LoadingScreen>(l => l.target = "Missing"));
        s.Frames(3);
        Assert.True(screen!.finished);
        Assert.Empty(screen.progress);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    /// <summary>A service that marks itself to survive loads when it wakes; counts wakes.</summary>
    private sealed class Service : Behaviour
    {
        /// <summary>
        /// Static, so it counts over all instances: a second service waking in a later scene would
        /// make it 2.
        /// </summary>
        public static int Wakes;
        protected internal override void Awake()
        {
            Wakes++;
            // Called from Awake, so only a copy that wakes survives. A stand-by that stays
            // inactive never gets here and closes with its scene.
            DontDestroyOnLoad(gameObject);
        }
    }

    /// <summary>What each scene's code finds at its start.</summary>
    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Static because finders are closed along with their scenes, while the record has to span
        /// several loads.
        /// </summary>
        public static readonly List<(string scene, Service? found)> Seen = new();
        /// <summary>
        /// Looks in Start rather than Awake, by which time the whole scene has been built and any
        /// stand-by has been switched on.
        /// </summary>
        protected internal override void Start() => Seen.Add((gameObject.Scene!.name, FindObjectOfType<Service>()));
    }

    /// <summary>A scene's inactive stand-by copy of the service, switched on only when none exists yet.</summary>
    private static void StandBy()
    {
        // The order matters. Switching the object off before adding Service keeps Awake from
        // running, and the search skips inactive objects, so the copy can't find itself. It is
        // therefore activated only when no live service exists, and the finder is added once that
        // is settled.
        var copy = new GameObject("Services (stand-by)");
        copy.SetActive(false);
        copy.AddComponent<Service>();
        if (EngineObject.FindObjectOfType<Service>() is null) copy.SetActive(true);
        new GameObject("finder").AddComponent<Finder>();
    }

    [Fact]
    public void A_survivor_made_once_by_the_start_up_scene_is_found_by_every_later_load_of_any_kind()
    {
        Service.Wakes = 0;
        Finder.Seen.Clear();
        using var s = new Sandbox(_ =>
        {
            new GameObject("Services").AddComponent<Service>();
            new GameObject("finder").AddComponent<Finder>();
        });
        s.Register("Menu", 1, _ => StandBy());
        s.Register("Play", 2, _ => StandBy());
        s.Frame();
        // Kept from before the first load, so the later checks compare identity and not just that
        // some service exists.
        var service = EngineObject.FindObjectOfType<Service>()!;

        // The four loads cover plain and async, each by name and by index. A plain load gets two
        // frames: the first ends with the swap, the second runs the new finder's Start.
        SceneManager.LoadScene("Menu");
        s.Frames(2);
        SceneManager.LoadScene(2);
        s.Frames(2);
        var op = SceneManager.LoadSceneAsync("Menu");
        s.Frames(20);
        Assert.True(op.isDone);
        SceneManager.LoadSceneAsync(2);
        s.Frames(20);

        Assert.Equal(1, Service.Wakes);
        Assert.Equal(["Main", "Menu", "Play", "Menu", "Play"], Finder.Seen.Select(x => x.scene));
        Assert.All(Finder.Seen, x => Assert.Same(service, x.found));
        // The stand-by copies of the later scenes stayed inactive, so the search does not count
        // them.
        Assert.Single(EngineObject.FindObjectsOfType<Service>());
        Assert.Equal("DontDestroyOnLoad", service.gameObject.Scene!.name);
    }

    [Fact]
    public void A_scene_started_on_its_own_switches_its_stand_by_on_and_later_scenes_find_that_one()
    {
        Service.Wakes = 0;
        Finder.Seen.Clear();
        // "Main" itself is built by StandBy here. With no service about, its copy is switched on
        // and becomes the survivor; when "Main" is loaded again later, the new copy finds it and
        // stays off.
        using var s = new Sandbox(_ => StandBy());
        s.Register("Play", 2, _ => StandBy());
        s.Frame();
        SceneManager.LoadScene("Play");
        s.Frames(2);
        SceneManager.LoadScene("Main");
        s.Frames(2);
        Assert.Equal(1, Service.Wakes);
        Assert.Single(EngineObject.FindObjectsOfType<Service>());
        var first = Finder.Seen[0].found;
        // Needed before the identity check, which would also pass if every finder had found null.
        Assert.NotNull(first);
        Assert.All(Finder.Seen, x => Assert.Same(first, x.found));
    }

    [Fact]
    public void An_object_of_a_closed_scene_still_referenced_holds_nothing_else_of_that_scene()
    {
        using var s = new Sandbox();
        s.Register("Yard", 1, _ =>
        {
            var yard = new GameObject("Yard");
            GameObjectFactory.CreateMeshObject("Shed", Primitives.Box(Vector3.One), new Material(Color.white), yard.transform);
            // Latch sits under Gate, which sits under Yard. Through such a chain of parents, one
            // held object could keep the whole scene alive, Shed's mesh and renderer included.
            new GameObject("Latch", new GameObject("Gate", yard.transform).transform);
        });
        s.Register("Next", 2, _ => new GameObject("next"));
        SceneManager.LoadScene("Yard");
        s.Frame();
        // As a static left pointing at one object of the scene would.
        var (latch, rest) = HoldOne("Latch");

        SceneManager.LoadScene("Next");
        s.Frame();
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second collection frees what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Reading latch after the collections also keeps it reachable during them, which is the
        // situation under test.
        Assert.True(latch.IsDestroyed);
        // Compares names instead of a count, so a failure says which objects were kept alive.
        Assert.Equal([], rest.Where(w => w.ref_.TryGetTarget(out _)).Select(w => w.name));
    }

    /// <summary>
    /// Must not be inlined: its locals refer strongly to the scene's objects, and in the caller's
    /// stack frame they could keep those objects alive through the collection. Only the held object
    /// and weak references leave this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameObject held, List<(string name, WeakReference<object> ref_)> rest) HoldOne(string name)
    {
        var held = GameObject.Find(name)!;
        var rest = new List<(string, WeakReference<object>)>();
        foreach (var go in World.Current.AllObjects())
        {
            if (go == held) continue;
            rest.Add((go.name, new WeakReference<object>(go)));
            if (go.GetComponent<MeshFilter>() is { } f)
            {
                rest.Add((go.name + " mesh", new WeakReference<object>(f.sharedMesh!)));
                rest.Add((go.name + " renderer", new WeakReference<object>(go.GetComponent<MeshRenderer>()!)));
            }
        }
        return (held, rest);
    }
}
