/*
 * Tests two object pools: ObjectPool, which keeps one list per template, and Objectpoolmanager,
 * which keeps one list for a single template. Each test registers a scene whose only object
 * carries the pool, loads it and runs a frame so that the pool fills itself, then reaches it
 * through its static field. xUnit creates a new instance of the class for each test, so each one
 * gets its own host and templates.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions());
    private readonly Prefab[] _templates;

    public PoolTests()
    {
        // The factory names its object "built", so a copy called "A" shows that the template's
        // name was applied.
        _templates = new[] { "A", "B", "C" }.Select(n => Prefabs.Register(n, () => new GameObject("built"))).ToArray();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields are set in the AddComponent callback, before the frame in which the pool fills.
    /// The buffer may list fewer counts than there are templates.
    /// </summary>
    private ObjectPool Pool(params int[] buffer)
    {
        _host.World.Scenes.Register("Pool", 0, _ => new GameObject("Pool").AddComponent<ObjectPool>(p =>
        {
            p.objectPrefabs = _templates;
            p.amountToBuffer = buffer;
        }));
        _host.World.Scenes.LoadNow("Pool");
        _host.RunFrames(1);
        return ObjectPool.instance!;
    }

    [Fact]
    public void Start_buffers_each_template_and_falls_back_to_the_default_count()
    {
        var pool = Pool(2, 1);
        // Counts are given for A and B only, so C falls back to 3.
        Assert.Equal([2, 1, 3], pool.pooledObjects.Select(l => l.Count));
        var container = GameObject.FindIncludingInactive("ObjectPool")!;
        Assert.All(pool.pooledObjects.SelectMany(l => l), o =>
        {
            Assert.False(o.activeSelf);
            Assert.Same(container.transform, o.transform.parent);
        });
        Assert.Equal(["A", "A"], pool.pooledObjects[0].Select(o => o.name));
    }

    [Fact]
    public void Copies_go_out_first_in_first_out_then_fresh_copies_are_made()
    {
        var pool = Pool(0, 0, 3);
        var filed = pool.pooledObjects[2].ToArray();

        // Four requests against three filed copies; false as the second argument permits a new
        // copy once the list is empty.
        var got = Enumerable.Range(0, 4).Select(_ => pool.GetObjectForType("C", false)!).ToArray();

        Assert.Equal(filed, got[..3]);
        Assert.DoesNotContain(got[3], filed);
        Assert.Equal("C", got[3].name);
        Assert.All(got, o => Assert.True(o.activeSelf && o.transform.parent is null));
        // With true an empty list yields null instead of a new copy, while an unknown name yields
        // null either way.
        Assert.Null(pool.GetObjectForType("C", true));
        Assert.Null(pool.GetObjectForType("nothing", false));
    }

    [Fact]
    public void The_second_getter_leaves_a_pooled_copy_inactive_and_filing_back_goes_to_the_end()
    {
        var pool = Pool(2);
        var first = pool.GetObjectForType2("A", false)!;
        Assert.False(first.activeSelf);
        Assert.Null(first.transform.parent);

        pool.PoolObject(first);
        Assert.Same(first, pool.pooledObjects[0][^1]);
        var stranger = new GameObject("stranger");
        // No template has this name, so the object is switched off but not moved under the pool's
        // container.
        pool.PoolObject(stranger);
        Assert.False(stranger.activeSelf);
        Assert.Null(stranger.transform.parent);
    }

    [Fact]
    public void The_single_template_pool_hands_out_an_inactive_copy_and_makes_one_when_all_are_out()
    {
        _host.World.Scenes.Register("Pool", 0, _ => new GameObject("Pool").AddComponent<Objectpoolmanager>(p =>
        {
            p.objectToPool = _templates[0];
            p.amountToPool = 2;
        }));
        _host.World.Scenes.LoadNow("Pool");
        _host.RunFrames(1);
        var pool = Objectpoolmanager.sharedinstance!;
        var a = pool.GetPooledObjects()!;
        // An active copy counts as handed out, so it must be activated before the next request or
        // the pool could offer it again.
        a.SetActive(true);
        var b = pool.GetPooledObjects()!;
        b.SetActive(true);

        var c = pool.GetPooledObjects()!;
        Assert.False(c.activeSelf);
        // The copy made on demand joins the list, taking it from 2 to 3.
        Assert.Equal(3, pool.pooledObjects.Count);
        Assert.DoesNotContain(c, new[] { a, b });
    }
}
