/*
 * Checks JustPractice, which on a collision counts it in i, moves its positions marker to the
 * other collider and spawns a small cube until 100 exist. One test calls the handler directly to
 * get an exact number of hits, and the other lets physics deliver them.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class JustPracticeTests : IDisposable
{
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>Lets a test hand collisions straight to the handler.</summary>
    private sealed class ProbedPractice : JustPractice
    {
        public void Hit(Collision c) => OnCollisionEnter(c);
    }

    private Collider Box(string name, Vector3 at, string tag = "Untagged", bool trigger = false)
    {
        var go = _stage.Object(name, at);
        go.tag = tag;
        return go.AddComponent<BoxCollider>(b => b.isTrigger = trigger);
    }

    /// <summary>
    /// Finds cubes through their Rigidbody, so a spawned cube without one would not be counted.
    /// </summary>
    private static int Cubes() => EngineObject.FindObjectsOfType<Rigidbody>().Count(b => b.gameObject.name == "PracticeCube");

    [Fact]
    public void JustPractice_spawns_cubes_on_its_first_100_collisions_only()
    {
        var practice = Stage.Add<ProbedPractice>(_stage.Object("Practice"));
        var marker = _stage.Object("Marker");
        practice.positions = marker.transform;
        var other = Box("Other", new Vector3(40f, 3f, -40f));

        // Five hits beyond the limit show that i and the marker go on after the cubes stop: at n =
        // 105, i is 105 and Cubes() is 100.
        for (int n = 1; n <= 105; n++)
        {
            // Moved on each hit, so a marker left at an earlier position fails the check.
            other.transform.position = new Vector3(40f + n, 3f, -40f);
            practice.Hit(new Collision(other));
            Assert.Equal(n, practice.i);
            Assert.Equal(other.transform.position, marker.transform.position);
            Assert.Equal(Math.Min(n, 100), Cubes());
        }

        var cube = EngineObject.FindObjectsOfType<Rigidbody>().First(b => b.gameObject.name == "PracticeCube");
        Assert.Equal(2f, cube.mass);
        Assert.Equal(new Vector3(0.1f), cube.transform.localScale);
        // The practice object itself ends up at the same 0.1 scale as its cubes.
        Assert.Equal(new Vector3(0.1f), practice.transform.localScale);
        Assert.Equal(0, _stage.Host.World.ExceptionCount);
    }

    [Fact]
    public void JustPractice_hears_real_collisions()
    {
        var floor = Box("Floor", Vector3.Zero);
        floor.transform.localScale = new Vector3(10f, 1f, 10f);
        var practice = Stage.Add<JustPractice>(floor.gameObject);
        var ball = Box("Ball", new Vector3(0f, 1.2f, 0f));
        ball.gameObject.AddComponent<Rigidbody>();

        Assert.True(_stage.Host.RunUntil(() => practice.i > 0, 3f));
        // Compares the two counts instead of expecting 1, so several contacts in one step still
        // pass.
        Assert.Equal(practice.i, Cubes());
        Assert.Equal(0, _stage.Host.World.ExceptionCount);
    }
}
