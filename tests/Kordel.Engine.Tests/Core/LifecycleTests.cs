/*
 * Steps frames by hand and checks which component callbacks run, and in what order. A test builds
 * a Sandbox whose scene function spawns Probe components, and these write lines such as "a.Update"
 * to a journal list shared with the test. The test then steps frames, changes something in between
 * and compares the journal. Clearing the journal midway limits a comparison to the calls that come
 * after it.
 */
using Xunit;

namespace Kordel.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The object is switched off before the component is added, so an inactive spawn gets no Awake
    /// here. The journal is set in the callback passed to AddComponent, because Awake already
    /// writes to it.
    /// </summary>
    private static Probe Spawn(string name, List<string> journal, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        return go.AddComponent<Probe>(p => p.Journal = journal);
    }

    /// <summary>
    /// Drops fixed-step lines from a comparison. Their place depends on the game time gathered so
    /// far, so a test that runs extra frames first would otherwise have to work out where each one
    /// falls.
    /// </summary>
    private static IEnumerable<string> NoFixed(List<string> journal) => journal.Where(j => !j.EndsWith(".FixedUpdate"));

    [Fact]
    public void Calls_come_in_order_with_start_before_the_first_update_and_fixed_update_on_the_fixed_step()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        // No frame has run yet: building the scene is enough for Awake and OnEnable, while Start
        // waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        s.Frames(2); // 1/60 s frames against a 1/50 s fixed step: the first step falls in frame 2
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.01f, 100)]
    [InlineData(1f / 30f, 30)]
    public void Fixed_update_runs_once_per_fixed_step_of_game_time(float fixedStep, int expected)
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        // Set before the first frame, so all the time counts against the new step. Sixty frames of
        // 1/60 s make one second, and the expected count is 1 / fixedStep: 0.02 gives 50.
        Time.fixedDeltaTime = fixedStep;
        s.Frames(60);
        Assert.Equal(expected, journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        s.Frame();
        var a = GameObject.Find("a")!;
        // Hooked only after the first frame, so Start is already out of the way. Destroy is called
        // in the middle of Update, yet LateUpdate still runs in that frame before OnDisable and
        // OnDestroy.
        a.GetComponent<Probe>()!.OnUpdate = p => EngineObject.Destroy(p.gameObject);
        journal.Clear();

        s.Frame();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], NoFixed(journal));
        // The variable still refers to the C# object; the engine's own == is what reports a
        // destroyed object as null.
        Assert.True(a == null);
        Assert.Null(GameObject.Find("a"));
        int calls = journal.Count;
        s.Frames(3);
        Assert.Equal(calls, journal.Count);
    }

    [Fact]
    public void Destroy_with_a_delay_happens_after_that_much_game_time()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        var a = GameObject.Find("a")!;
        EngineObject.Destroy(a, 0.5f);

        // Half a second is 30 frames of 1/60 s. Checking after 29 and again after 31 leaves a
        // frame of slack on either side for rounding.
        s.Frames(29);
        Assert.True(a != null);
        s.Frames(2);
        Assert.True(a == null);
        Assert.Contains("a.OnDestroy", journal);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        var go = GameObject.Find("a")!;
        EngineObject.Destroy(go.GetComponent<Probe>());
        s.Frame();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go != null);
        // Destroyed before its first frame, the component still gets Start, Update and LateUpdate,
        // then ends with the frame. No filter is needed, as the first 1/60 s frame doesn't reach a
        // 1/50 s fixed step.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal, active: false));
        s.Frames(3);
        Assert.Empty(journal);

        // Find would not do for an inactive object, hence the other lookup. Activation runs Awake
        // and OnEnable inside the call; Start again waits for the next frame.
        GameObject.FindIncludingInactive("a")!.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        s.Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], NoFixed(journal));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_calls()
    {
        var journal = new List<string>();
        Probe? child = null;
        using var s = new Sandbox(_ =>
        {
            var parent = new GameObject("parent");
            child = Spawn("child", journal);
            child.transform.SetParent(parent.transform);
        });
        s.Frame();
        GameObject.Find("parent")!.SetActive(false);
        // Cleared after the deactivation, so what SetActive itself logged is dropped and the
        // journal covers only the inactive frames.
        journal.Clear();

        s.Frames(3);
        Assert.False(child!.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
        Assert.Empty(journal);
        GameObject.FindIncludingInactive("parent")!.SetActive(true);
        s.Frame();
        // Neither Awake nor Start comes back, since the child had both in the first frame.
        Assert.Equal(["child.OnEnable", "child.Update", "child.LateUpdate"], NoFixed(journal));
    }

    [Fact]
    public void A_disabled_behaviour_stays_awake_but_is_not_updated()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("a", journal));
        s.Frame();
        var p = GameObject.Find("a")!.GetComponent<Probe>()!;
        journal.Clear();

        p.enabled = false;
        s.Frames(2);
        p.enabled = true;
        s.Frame();
        // The two disabled frames leave no line between OnDisable and OnEnable, and enabling again
        // does not repeat Start.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], NoFixed(journal));
    }

    [Fact]
    public void An_object_built_during_update_starts_on_the_next_frame()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => Spawn("maker", journal));
        s.Frame();
        GameObject.Find("maker")!.GetComponent<Probe>()!.OnUpdate = p =>
        {
            // The hook removes itself first, or the next frame's Update would spawn a second
            // "made".
            p.OnUpdate = null;
            Spawn("made", journal);
        };
        journal.Clear();

        s.Frame();
        // Awake and OnEnable run inside Spawn, so they land between the maker's Update and
        // LateUpdate. The new object gets neither of those two in the frame it was built in.
        Assert.Equal(["maker.Update", "made.Awake", "made.OnEnable", "maker.LateUpdate"], NoFixed(journal));
        journal.Clear();
        s.Frame();
        Assert.Equal(["made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate"], NoFixed(journal));
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ =>
        {
            // "bad" is spawned ahead of "good", so a call reaching "good" shows that the frame
            // went on past the throw.
            Spawn("bad", journal).OnUpdate = _ => throw new InvalidOperationException("boom");
            Spawn("good", journal);
        });
        s.Frame();
        Assert.Contains("good.Update", journal);
        Assert.Contains("good.LateUpdate", journal);
        Assert.Equal(1, s.World.ExceptionCount);
        Assert.Single(s.Errors, e => e.Contains("boom"));
    }
}
