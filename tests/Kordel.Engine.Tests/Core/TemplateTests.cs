/*
 * Checks how a Prefab turns its factory function into live objects. Instantiating runs the
 * factory, gives the root the template's name and only then lets Awake and OnEnable run, all
 * before the call returns. The small behaviours here record what they see as they wake, since the
 * order can't be told from the finished objects.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Notes in Awake whether its partner was already there. Had it woken when it was added, before
    /// the factory assigned Partner, the flag would stay false.
    /// </summary>
    private sealed class Wired : Behaviour
    {
        public Wired? Partner;
        public bool PartnerSetAtAwake;
        protected internal override void Awake() => PartnerSetAtAwake = Partner is not null;
    }

    [Fact]
    public void Objects_built_by_a_template_wake_only_after_the_factory_has_wired_them()
    {
        bool awakeDuringFactory = false;
        var journal = new List<string>();
        using var s = new Sandbox();
        var template = new Prefab("Pair", () =>
        {
            var root = new GameObject("root");
            var a = root.AddComponent<Wired>();
            var probe = root.AddComponent<Probe>();
            probe.Journal = journal;
            var child = new GameObject("child", root.transform);
            var b = child.AddComponent<Wired>();
            // The two refer to each other, so neither link can be made until both exist. That is
            // why waking has to wait for the whole factory.
            a.Partner = b;
            b.Partner = a;
            // Sampled while the factory is still running; afterwards the journal would be filled
            // either way.
            awakeDuringFactory = journal.Count > 0;
            return root;
        });

        var copy = EngineObject.Instantiate(template);
        Assert.False(awakeDuringFactory);
        // The factory called the object "root", but Awake already logs "Pair", so the renaming
        // comes before waking.
        Assert.Equal(["Pair.Awake", "Pair.OnEnable"], journal);
        Assert.All(copy.GetComponentsInChildren<Wired>(), w => Assert.True(w.PartnerSetAtAwake));
    }

    [Fact]
    public void Every_copy_keeps_exactly_its_templates_name()
    {
        using var s = new Sandbox();
        // The factory uses another name on purpose, so "RopeOne" on both copies can only come from
        // the template, with no suffix or number added.
        var template = Prefabs.Register("RopeOne", () => new GameObject("built under another name"));
        var parent = new GameObject("pool");

        var a = EngineObject.Instantiate(Prefabs.Get("RopeOne")!, parent.transform);
        var b = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal("RopeOne", a.name);
        Assert.Equal("RopeOne", b.name);
        Assert.NotSame(a, b);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
    }

    /// <summary>
    /// Instantiates another template from its own Awake, while the outer template is still being
    /// woken.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Prefab? Inner;
        public List<string> Journal = new();
        protected internal override void Awake()
        {
            Journal.Add("outer.Awake begins");
            var made = Inner!.Instantiate();
            // The state is noted on the spot. Once the outer call has returned the inner object is
            // awake in any case, and a late wake could no longer be seen.
            Journal.Add(made.GetComponent<Probe>()!.isActiveAndEnabled ? "inner live on return" : "inner asleep on return");
        }
        protected internal override void OnEnable() => Journal.Add("outer.OnEnable");
    }

    [Fact]
    public void A_template_instantiated_inside_awake_is_awake_when_instantiate_returns()
    {
        var journal = new List<string>();
        using var s = new Sandbox();
        var inner = new Prefab("inner", () =>
        {
            var go = new GameObject();
            go.AddComponent<Probe>().Journal = journal;
            return go;
        });
        var outer = new Prefab("outer", () =>
        {
            var go = new GameObject();
            var sp = go.AddComponent<Spawner>();
            // Assigning Inner after AddComponent works only because Awake is held back until the
            // factory returns; Awake uses Inner without a null check.
            sp.Inner = inner;
            sp.Journal = journal;
            return go;
        });

        outer.Instantiate();
        Assert.Equal(["outer.Awake begins", "inner.Awake", "inner.OnEnable", "inner live on return", "outer.OnEnable"], journal);
    }

    [Fact]
    public void A_template_built_inactive_stays_asleep_until_activated()
    {
        var journal = new List<string>();
        using var s = new Sandbox();
        var template = new Prefab("sleeper", () =>
        {
            var go = new GameObject();
            go.AddComponent<Probe>().Journal = journal;
            // Switched off inside the factory, so the object is already inactive when its turn to
            // wake comes, and the later SetActive(true) does the waking without needing a frame.
            go.SetActive(false);
            return go;
        });

        var copy = template.Instantiate();
        s.Frame();
        Assert.Empty(journal);
        copy.SetActive(true);
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], journal);
    }
}
