/*
 * Drops, moves, rescales and removes boxes in a small 3D world and checks where they come to rest
 * and which collisions are heard. The helpers from World3D make the host and the shapes, Body
 * makes a shape a rigid body and Log records its messages. A box without a body is static. The
 * physics advances with the host's frames, 0.02 seconds each, so positions are checked after
 * enough frames for a body to fall and settle. A unit box at rest has its centre 0.5 above the
 * surface beneath it.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class CollisionTests
{
    /// <summary>A 20×1×20 static floor whose top is at y = 0.</summary>
    private static GameObject Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    [Fact]
    public void A_falling_box_lands_on_a_static_floor_and_both_hear_one_collision_enter()
    {
        using var host = Host();
        var floorLog = Floor().Log();
        var box = Box("box", new Vector3(0, 3, 0));
        box.Body(mass: 2);
        var boxLog = box.Log();

        host.RunFrames(150);

        Assert.Equal(0.5f, box.transform.position.Y, 0.02f);
        Assert.Equal(["Collision floor"], boxLog.Calls);
        Assert.Equal(["Collision box"], floorLog.Calls);
        var hit = boxLog.Collisions[0];
        // The floor has a collider but no body, so the box's collision names no rigidbody.
        Assert.Null(hit.rigidbody);
        Assert.True(hit.relativeVelocity.Y > 5, $"relative velocity {hit.relativeVelocity}"); // fell about 2.5 m
        Assert.NotEmpty(hit.contacts);
        Assert.All(hit.contacts, c =>
        {
            Assert.True(Vector3.Dot(c.normal, Vector3.UnitY) > 0.99f, $"normal {c.normal}");
            Assert.Equal(0f, c.point.Y, 0.1f);
        });
        // Each side gets the normal pointing towards itself: up for the box above, down for the
        // floor.
        Assert.True(Vector3.Dot(floorLog.Collisions[0].GetContact(0).normal, Vector3.UnitY) < -0.99f);
    }

    [Fact]
    public void A_kinematic_body_holds_still_until_made_dynamic_and_then_falls()
    {
        using var host = Host();
        Floor();
        var box = Box("box", new Vector3(0, 3, 0));
        var rb = box.Body(kinematic: true);
        host.RunFrames(30);
        Assert.Equal(3f, box.transform.position.Y, 1e-4f);

        rb.isKinematic = false;
        host.RunFrames(100);
        Assert.Equal(0.5f, box.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_rising_kinematic_platform_lifts_the_box_on_it()
    {
        using var host = Host();
        var platform = Box("platform", Vector3.Zero, new Vector3(4, 1, 4));
        platform.Body(kinematic: true);
        var box = Box("box", new Vector3(0, 1, 0));
        box.Body();
        host.RunFrames(20);
        var lift = platform.Log();
        // Moves the platform by 0.02 in each fixed step, so 50 steps raise it by 1. The box's
        // centre stays one unit above the platform's, half a unit for each shape, and ends at 2.
        lift.OnFixed = _ => platform.transform.position += new Vector3(0, 0.02f, 0);

        host.RunFrames(50); // up 1 m at 1 m/s

        Assert.Equal(1f, platform.transform.position.Y, 1e-3f);
        Assert.Equal(2f, box.transform.position.Y, 0.05f);
    }

    /// <summary>
    /// restY is the top of the changed floor plus 0.5, and negative infinity stands for a box that
    /// falls away. Lowered to -3.5, the floor has its top at -3 and the box rests at -2.5. Three
    /// times as thick about y = -0.5, its top is at 1 and the box at 1.5. Off its centre, the
    /// offset of -1 is scaled to -3, so the floor's middle is at -2.5, its top at -1 and the box at
    /// -0.5.
    /// </summary>
    [Theory]
    [InlineData("lowered", -2.5f)]
    [InlineData("hidden", float.NegativeInfinity)]
    [InlineData("destroyed", float.NegativeInfinity)]
    [InlineData("collider disabled", float.NegativeInfinity)]
    [InlineData("scaled thicker", 1.5f)]
    [InlineData("scaled thinner", 0f)]
    [InlineData("scaled off its centre", -0.5f)]
    public void A_box_asleep_on_a_floor_follows_when_the_floor_moves_or_goes(string how, float restY)
    {
        using var host = Host();
        var floor = Floor();
        if (how == "scaled off its centre")
        {
            // The same floor, its box drawn one unit below its object.
            floor.transform.position = new Vector3(0, 0.5f, 0);
            floor.GetComponent<BoxCollider>()!.center = new Vector3(0, -1, 0);
        }
        var box = Box("box", new Vector3(0, 1, 0));
        var rb = box.Body();
        host.RunFrames(200);
        // The box must really be asleep here, or the test would not show that a change to the
        // floor wakes it.
        Assert.True(rb.IsSleeping());

        switch (how)
        {
            case "lowered": floor.transform.position = new Vector3(0, -3.5f, 0); break;
            case "hidden": floor.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(floor); break;
            case "collider disabled": floor.GetComponent<BoxCollider>()!.enabled = false; break;
            case "scaled thicker": floor.transform.localScale = new Vector3(1, 3, 1); break;
            case "scaled thinner": floor.transform.localScale = new Vector3(1, 0.001f, 1); break;
            case "scaled off its centre": floor.transform.localScale = new Vector3(1, 3, 1); break;
        }
        host.RunFrames(100);

        if (float.IsNegativeInfinity(restY)) Assert.True(box.transform.position.Y < -5, $"box at {box.transform.position}");
        else Assert.Equal(restY, box.transform.position.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_box_rescaled_while_nothing_touches_it_collides_at_its_last_size(bool offCentre)
    {
        using var host = Host();
        // A unit box round the origin, drawn from its object's centre or one unit below it.
        var pad = Box("pad", offCentre ? new Vector3(0, 1, 0) : Vector3.Zero);
        if (offCentre) pad.GetComponent<BoxCollider>()!.center = new Vector3(0, -1, 0);
        host.RunFrames(2);
        pad.transform.localScale = new Vector3(8, 1, 8);
        host.RunFrames(2);
        // The last size reaches 3 units from the middle, the one before it 4. The box at x = -3.6
        // covers -4.1 to -3.1, so it would land on the old size but has to miss the new one, while
        // the box at x = 2 lands on both.
        pad.transform.localScale = new Vector3(6, 1, 6);
        host.RunFrames(2);

        var inside = Box("inside", new Vector3(2, 3, 0));
        inside.Body();
        var outside = Box("outside", new Vector3(-3.6f, 3, 0));
        outside.Body();
        host.RunFrames(150);
        Assert.Equal(1f, inside.transform.position.Y, 0.02f);
        Assert.True(outside.transform.position.Y < -5, $"outside at {outside.transform.position}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true, false)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void Frozen_axes_hold_against_gravity_and_spin(RigidbodyConstraints frozen, bool falls, bool turns)
    {
        using var host = Host();
        var box = Box("box", new Vector3(0, 10, 0));
        var rb = box.Body();
        rb.constraints = frozen;
        host.RunFrames(1);
        rb.angularVelocity = new Vector3(0, 3, 0);

        host.RunFrames(20);

        Assert.Equal(falls, box.transform.position.Y < 9.5f); // about 0.7 m of free fall
        // At 3 radians a second for 0.4 seconds the box turns about 1.2 radians, and W falls to
        // about cos 0.6 = 0.83. An unturned box keeps W at 1.
        Assert.Equal(turns, MathF.Abs(box.transform.rotation.W) < 0.99f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        using var host = Host();
        var ball = Sphere("ball", Vector3.Zero);
        var rb = ball.Body();
        host.RunFrames(10);

        ball.transform.position = new Vector3(10, 50, 0);
        host.RunFrames(1);

        Assert.Equal(10f, ball.transform.position.X, 1e-4f);
        Assert.InRange(ball.transform.position.Y, 49f, 50f); // keeps falling from there
        // Ten frames of falling give about -2 before the move, while a single frame from rest
        // would give about -0.2. A speed below -1 therefore shows that the teleport keeps the
        // velocity.
        Assert.True(rb.velocity.Y < -1);
    }

    [Fact]
    public void Bodies_leave_the_simulation_when_hidden_destroyed_or_unloaded()
    {
        using var host = Host();
        host.World.Scenes.Register("Yard", 0, _ => { Floor(); Box("box", new Vector3(0, 3, 0)).Body(); });
        host.World.Scenes.Register("Empty", 1, _ => { });
        host.World.Scenes.LoadNow("Yard");
        var physics = host.World.GetSystem<PhysicsWorld>()!;
        var box = GameObject.Find("box")!;
        host.RunFrames(10);
        float y = box.transform.position.Y;

        box.SetActive(false);
        host.RunFrames(10);
        // The floor's collider is the one that remains; the hidden box has lost both its collider
        // and its body in the simulation.
        Assert.Single(physics.Colliders);
        Assert.Empty(physics.Bodies);
        Assert.Equal(y, box.transform.position.Y); // frozen while hidden

        box.SetActive(true);
        host.RunFrames(10);
        Assert.True(box.transform.position.Y < y);

        SceneManager.LoadScene("Empty");
        host.RunFrames(1);
        Assert.Empty(physics.Colliders);
        Assert.Empty(physics.Bodies);
        // The ray points straight down at the place where the floor was, so a collider left behind
        // by the unloaded scene would be hit.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }
}
