/*
 * Checks which enter, stay and exit calls arrive when colliders overlap a trigger, and on which
 * objects. ContactLog components record the calls as text, and the tests compare those lists after
 * running a set number of frames. The counts rely on one fixed step per frame, because the movers
 * advance by a fixed amount in a fixed-step callback. Crossing sets up the gate and mover shared
 * by two of the tests.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>A 2×2×2 trigger at the origin and a kinematic unit box that crosses it along X, 0.4 per step from x = −5.</summary>
    private static (ContactLog gate, ContactLog mover) Crossing(bool byMovePosition)
    {
        // The gate reaches 1 from the origin and the mover 0.5 from its centre, so the two overlap
        // while the mover's x lies between -1.5 and 1.5.
        var gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 2));
        gate.GetComponent<BoxCollider>()!.isTrigger = true;
        var mover = Box("mover", new Vector3(-5, 0, 0));
        var rb = mover.Body(kinematic: true);
        var moverLog = mover.Log();
        // The log's callback moves the box, so a test can stop the movement by setting OnFixed to
        // null.
        moverLog.OnFixed = _ =>
        {
            var next = mover.transform.position + new Vector3(0.4f, 0, 0);
            if (byMovePosition) rb.MovePosition(next);
            else mover.transform.position = next;
        };
        return (gate.Log(), moverLog);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_crossing_a_trigger_enters_stays_and_exits_once_on_both_sides(bool byMovePosition)
    {
        using var host = Host();
        var (gate, mover) = Crossing(byMovePosition);

        host.RunFrames(8); // x = −1.8: edges 0.3 apart
        Assert.Empty(gate.Calls);
        host.RunFrames(1); // x = −1.4: overlapping
        Assert.Equal(["Enter mover"], gate.Calls);
        host.RunFrames(7); // x = 1.4: still overlapping
        Assert.Equal(["Enter mover", "Stay mover×7"], gate.Compact());
        // The enter falls on step 9 (x = -1.4), the seven stays on steps 10 to 16 (x = -1 to 1.4),
        // and the exit on step 17 (x = 1.8).
        host.RunFrames(10);
        Assert.Equal(["Enter mover", "Stay mover×7", "Exit mover"], gate.Compact());
        Assert.Equal(["Enter gate", "Stay gate×7", "Exit gate"], mover.Compact());
        Assert.Equal(5.4f, mover.transform.position.X, 1e-3f); // moved 26 steps, no push back
    }

    [Fact]
    public void A_trigger_never_stops_a_falling_body()
    {
        using var host = Host();
        var slab = Box("slab", Vector3.Zero, new Vector3(10, 0.5f, 10));
        slab.GetComponent<BoxCollider>()!.isTrigger = true;
        var ball = Sphere("ball", new Vector3(0, 2, 0));
        ball.Body();
        var log = ball.Log();

        host.RunFrames(60);

        // The slab's underside is at -0.25, so -2 lies well past it; a ball held up by the slab
        // would have stayed above 0.25.
        Assert.True(ball.transform.position.Y < -2, $"ball at {ball.transform.position}");
        Assert.Equal("Enter slab", log.Calls[0]);
        Assert.Equal("Exit slab", log.Calls[^1]);
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("Collision"));
    }

    [Theory]
    [InlineData("mover", "deactivate")]
    [InlineData("mover", "destroy")]
    [InlineData("mover", "disable collider")]
    [InlineData("gate", "deactivate")]
    [InlineData("gate", "destroy")]
    public void Exit_comes_when_one_side_goes_away_while_inside(string gone, string how)
    {
        using var host = Host();
        var (gate, mover) = Crossing(false);
        host.RunFrames(11);
        // After 11 steps the mover is at x = -0.6, well inside. Stopping it there means that only
        // the removal can cause the exit.
        mover.OnFixed = null;
        var (leaving, staying) = gone == "gate" ? (gate, mover) : (mover, gate);
        // The name is read before the switch, because the object may be destroyed by the time the
        // calls are compared.
        var leavingName = leaving.gameObject.name;

        switch (how)
        {
            case "deactivate": leaving.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(leaving.gameObject); break;
            case "disable collider": leaving.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        host.RunFrames(3);

        var calls = staying.Calls;
        Assert.Equal("Enter " + leavingName, calls[0]);
        Assert.Equal("Exit " + leavingName, calls[^1]);
        // Between the first and last call only stays are allowed, so a second enter or an early
        // exit would fail.
        Assert.All(calls.Skip(1).SkipLast(1), c => Assert.Equal("Stay " + leavingName, c));
        int count = calls.Count;
        host.RunFrames(3);
        Assert.Equal(count, calls.Count); // nothing after the exit
    }

    [Fact]
    public void Pairs_without_a_body_or_within_one_body_report_nothing()
    {
        using var host = Host();
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.Log();
        var wall = Box("wall", Vector3.Zero).Log(); // static inside a static trigger
        var body = new GameObject("body");
        // The body stands at x = 20, far from the zone that ends at x = 2, so the static pair and
        // the pair within one body can't mix.
        body.transform.position = new Vector3(20, 0, 0);
        body.Body(kinematic: true);
        var bodyLog = body.Log();
        Box("sensor", new Vector3(20, 0, 0), new Vector3(3, 3, 3), body.transform).GetComponent<BoxCollider>()!.isTrigger = true;
        Box("hull", new Vector3(20, 0, 0), parent: body.transform);

        host.RunFrames(5);

        Assert.Empty(zoneLog.Calls);
        Assert.Empty(wall.Calls);
        Assert.Empty(bodyLog.Calls);
    }

    /// <summary>Hides its object when a collider tagged "PlayerCollider" enters.</summary>
    private sealed class HideOnPlayer : Behaviour
    {
        /// <summary>
        /// Deactivates the object from inside the callback, while the step is still reporting
        /// contacts; the car's side must still get its exit afterwards.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("PlayerCollider")) gameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_child_collider_reports_to_its_body_object_and_the_tag_is_the_colliders()
    {
        using var host = Host();
        var spot = Box("spot", Vector3.Zero, new Vector3(2, 2, 2));
        spot.GetComponent<BoxCollider>()!.isTrigger = true;
        spot.AddComponent<HideOnPlayer>();
        var car = new GameObject("car");
        car.transform.position = new Vector3(-3, 0, 0);
        var rb = car.Body(kinematic: true);
        var carLog = car.Log();
        var shell = Box("shell", new Vector3(-3, 0, 0), parent: car.transform);
        shell.tag = "PlayerCollider";
        var shellLog = shell.Log();
        carLog.OnFixed = _ => car.transform.position += new Vector3(0.5f, 0, 0);

        host.RunFrames(4); // shell at x = −1: inside
        Assert.False(spot.activeSelf);
        // The car moves on only to x = -0.5, still within the spot's volume, so the exit comes
        // from the hiding and not from driving out.
        host.RunFrames(1);

        // The body's object and the collider's own object are both told, each once.
        Assert.Equal(["Enter spot", "Exit spot"], carLog.Calls);
        Assert.Equal(["Enter spot", "Exit spot"], shellLog.Calls);
        Assert.Same(rb, shell.GetComponent<BoxCollider>()!.attachedRigidbody);
    }
}
