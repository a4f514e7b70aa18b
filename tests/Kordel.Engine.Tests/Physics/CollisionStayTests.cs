/*
 * Checks when two touching objects hear enter, stay and exit messages as a crate lands, slides,
 * sleeps, is lifted away or is destroyed. FullLog sits on one or both of them and records the
 * calls in order, and the frames run by the host drive the physics that sends them.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class CollisionStayTests
{
    /// <summary>Hears every collision message, collapsing runs of stays.</summary>
    private sealed class FullLog : Behaviour
    {
        public readonly List<string> Calls = new();
        public Collision? LastExit;

        protected internal override void OnCollisionEnter(Collision c) => Add("Enter " + c.gameObject.name);
        protected internal override void OnCollisionStay(Collision c)
        {
            // Asserted inside the callback, because the collapsed log does not keep the contacts
            // of each stay.
            Assert.NotEmpty(c.contacts);
            Add("Stay " + c.gameObject.name);
        }
        protected internal override void OnCollisionExit(Collision c)
        {
            LastExit = c;
            Add("Exit " + c.gameObject.name);
        }

        private void Add(string call)
        {
            // Drops a repeated stay but keeps a repeated enter or exit, so a message wrongly sent
            // twice still shows in the list.
            if (Calls.Count > 0 && Calls[^1] == call && call.StartsWith("Stay ")) return;
            Calls.Add(call);
        }
    }

    [Fact]
    public void A_box_that_lands_slides_and_is_lifted_off_hears_enter_stays_and_one_exit()
    {
        using var host = Host();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<FullLog>();
        var box = Box("crate", new Vector3(0, 1, 0));
        var rb = box.Body();
        var log = box.AddComponent<FullLog>();
        host.RunFrames(30);
        rb.velocity = new Vector3(2, 0, 0); // slides, so it stays awake
        host.RunFrames(10);
        Assert.Equal(["Enter floor", "Stay floor"], log.Calls);

        // Made kinematic first, so that gravity does not pull the crate back to the floor after
        // the move to y = 3.
        rb.isKinematic = true;
        box.transform.position = new Vector3(0, 3, 0);
        host.RunFrames(5);

        Assert.Equal(["Enter floor", "Stay floor", "Exit floor"], log.Calls);
        Assert.Equal(["Enter crate", "Stay crate", "Exit crate"], floorLog.Calls);
        // An exit comes when the objects no longer touch, so it carries no contact points.
        Assert.Empty(log.LastExit!.contacts);
    }

    [Fact]
    public void A_box_asleep_on_the_floor_hears_no_stays_and_the_ordinary_log_hears_no_stays_at_all()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("crate", new Vector3(0, 0.6f, 0));
        var rb = box.Body();
        var log = box.AddComponent<FullLog>();
        var plain = box.Log();
        // Sleep has to be reached within 5 seconds. The stays heard while settling are then
        // cleared, so whatever is logged afterwards came from a sleeping body.
        Assert.True(host.RunUntil(rb.IsSleeping, 5f));
        log.Calls.Clear();
        host.RunFrames(50);

        Assert.Empty(log.Calls);
        Assert.Equal(["Collision floor"], plain.Calls);
    }

    [Fact]
    public void A_destroyed_box_leaves_the_floor_with_an_exit_the_floor_hears()
    {
        using var host = Host();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<FullLog>();
        var box = Box("crate", new Vector3(0, 0.6f, 0));
        box.Body();
        host.RunFrames(20);
        // The crate can no longer report anything itself, so the floor's log has to show the exit,
        // under the crate's name.
        EngineObject.Destroy(box);
        host.RunFrames(3);

        Assert.Equal("Exit crate", floorLog.Calls[^1]);
    }
}
