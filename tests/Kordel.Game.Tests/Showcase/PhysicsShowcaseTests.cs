/*
 * Runs the physics showcase and checks resting bodies, a driven car and a body dragged by the
 * pointer. The constructor boots the game and lets the scene run for six seconds, so each test
 * begins with the heap and the car already down. Tests then act through the script runner, as a
 * player would with keys and pointer, and measure the bodies directly. Heap and Car search the
 * live scene, so their results must be fetched again once the scene is reloaded.
 */
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Scenes;
using Kordel.Game.Content.Showcase;
using Xunit;

namespace Kordel.Game.Tests.Showcase;

public sealed class PhysicsShowcaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { Seed = 3 });

    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own host and freshly loaded
    /// scene, and Dispose ends it.
    /// </summary>
    public PhysicsShowcaseTests()
    {
        _host.Boot(new KordelGame());
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(_host, "scene PhysicsShowcase\nwait 6"));
    }

    public void Dispose() => _host.Dispose();

    private static List<Rigidbody> Heap() => EngineObject.FindObjectsOfType<Rigidbody>().Where(r => r.CompareTag(ShowcaseHeap.SelectableTag)).ToList();

    private static Rigidbody Car() => GameObject.Find(ShowcaseCar.Name)!.GetComponent<Rigidbody>()!;

    /// <summary>
    /// A body must be within the tray's half-width on X and Z, above its centre height and below
    /// the top of its walls; one perched on or over a wall does not count.
    /// </summary>
    private static bool InTray(Vector3 p)
        => MathF.Abs(p.X - PhysicsShowcase.TrayCentre.X) < ShowcaseHeap.Half && MathF.Abs(p.Z - PhysicsShowcase.TrayCentre.Z) < ShowcaseHeap.Half
           && p.Y > PhysicsShowcase.TrayCentre.Y && p.Y < PhysicsShowcase.TrayCentre.Y + ShowcaseHeap.WallHeight;

    /// <summary>
    /// Script numbers need a decimal point whatever the machine's culture. One decimal is kept, so
    /// 123.46 becomes 123.5.
    /// </summary>
    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    [Fact]
    public void The_heap_settles_asleep_in_its_tray_and_the_car_stays_parked_on_the_ramp()
    {
        var heap = Heap();
        Assert.Equal(PhysicsShowcase.HeapCount, heap.Count);
        // Sleep is waited for, up to 15 seconds, because positions checked while bodies still move
        // would prove little.
        Assert.True(_host.RunUntil(() => heap.All(b => b.IsSleeping()), 15f), $"{heap.Count(b => !b.IsSleeping())} still awake");
        Assert.All(heap, b => Assert.True(InTray(b.position), $"{b.name} at {b.position}"));

        var car = Car();
        var parked = car.position;
        _host.RunSeconds(3);
        Assert.True(Vector3.Distance(parked, car.position) < 0.02f, $"rolled from {parked} to {car.position}");
        Assert.True(parked.Y > 0.5f, $"not on the ramp: {parked}");
        Assert.Equal(0, _host.World.ExceptionCount);
    }

    [Fact]
    public void Holding_w_for_two_seconds_drives_the_car_up_the_ramp_a_repeatable_distance()
    {
        var car = Car();
        var start = car.position;
        // Heading and position are taken before driving, as the car may turn on the way.
        var forward = car.transform.forward;
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(_host, "hold w 2\nwait 3"));

        var moved = car.position - start;
        // The dot product keeps only the distance along the starting heading, so sideways drift
        // does not count as progress.
        float along = Vector3.Dot(moved, forward);
        Assert.InRange(along, 5f, 12f);
        Assert.True(car.position.Y > PhysicsShowcase.RampHeight, $"ended at {car.position}, off the plateau");
        Assert.True(car.transform.up.Y > 0.98f, $"leaning {car.transform.up}");
        Assert.All(car.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.isGrounded, w.name));
        Assert.True(car.velocity.Length() < 0.05f, $"still moving at {car.velocity}");

        // The same keys on a fresh scene take it exactly as far.
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(_host, "scene PhysicsShowcase\nwait 6\nhold w 2\nwait 3"));
        // Car() is called again because the reload replaced the earlier car. No tolerance is
        // given, so the simulation has to repeat itself for the same keys.
        Assert.Equal(start + moved, Car().position);
    }

    [Fact]
    public void A_drag_lifts_the_body_under_the_pointer_carries_it_across_the_tray_and_lets_it_fall_back()
    {
        var cam = Camera.main!;
        var heap = Heap();
        // The bodies must lie still, since the drag is aimed at screen points worked out before it
        // starts.
        _host.RunUntil(() => heap.All(b => b.IsSleeping()), 15f);
        // The body nearest the tray's west wall, carried to the east side.
        var target = heap.OrderBy(b => b.position.X).First(b =>
            Physics.Raycast(cam.ScreenPointToRay(Screen(cam, b.position)), out var hit) && hit.rigidbody == b);
        var from = Screen(cam, target.position);
        // The target is 1.6 east of the centre and a little above it, so the body is let go in the
        // air and has to fall.
        var dropAt = PhysicsShowcase.TrayCentre + new Vector3(1.6f, 0.5f, 0f);
        var to = Screen(cam, dropAt);
        var before = target.position;

        var script = $"drag {F(from.X)} {F(from.Y)} {F(to.X)} {F(to.Y)} 1";
        var dragger = EngineObject.FindObjectOfType<BodyDragger>()!;
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(_host, script));
        // The drag must have let go and left the body non-kinematic, or it would hang where it was
        // dropped instead of falling.
        Assert.Null(dragger.held);
        Assert.False(target.isKinematic);
        _host.RunUntil(() => heap.All(b => b.IsSleeping()), 15f);

        Assert.True(target.position.X - before.X > 2.5f, $"moved from {before} to {target.position}");
        // Only X and Z are compared, since the resting height depends on what the body lands on.
        Assert.True(Vector2.Distance(new Vector2(target.position.X, target.position.Z), new Vector2(dropAt.X, dropAt.Z)) < 1f, $"landed at {target.position}");
        Assert.True(InTray(target.position), $"landed at {target.position}");
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
