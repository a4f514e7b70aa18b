/*
 * Checks how forces, torques, drag and the centre of mass move a single rigidbody. Most tests
 * start from Floating, which returns a running host with a 2 kg box hanging without gravity or
 * angular drag, so that only the push under test changes its motion. They then push, run frames of
 * 0.02 s and compare speeds with hand-worked values. The caller owns the host that Floating
 * returns and must dispose it.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class ForceTests
{
    /// <summary>A 2 kg floating box of 1 × 1 × 1 m after one settling frame.</summary>
    private static (Kordel.Engine.Hosting.HeadlessHost host, GameObject box, Rigidbody rb) Floating(Vector3? centerOfMass = null)
    {
        var host = Host();
        var box = Box("box", new Vector3(0, 10, 0));
        var rb = box.Body(mass: 2, gravity: false);
        rb.angularDrag = 0f;
        // With null the body keeps the centre of mass it gets by itself; the torque and drag tests
        // rely on that.
        if (centerOfMass is { } c) rb.centerOfMass = c;
        host.RunFrames(1);
        return (host, box, rb);
    }

    /// <summary>
    /// The push of 2 on 2 kg gives 1 m/s as an impulse, 2 / 2 × 0.02 = 0.02 m/s as a force, and 2
    /// m/s as a velocity change. The spin is the arm crossed with the push: a height h above the
    /// centre of mass and a push along -X turn about Z with the sign of h. Lowering the centre of
    /// mass by 0.5 makes a push at height 0 act 0.5 above it.
    /// </summary>
    [Theory]
    // force, at (relative to the box's centre), mode → linear velocity, spin about Z sign
    [InlineData("at the centre", 0f, 0, ForceMode.Impulse, 1f, 0)]
    [InlineData("above the centre", 0.5f, 0, ForceMode.Impulse, 1f, 1)]
    [InlineData("below the centre", -0.5f, 0, ForceMode.Impulse, 1f, -1)]
    [InlineData("as a force for one step", 0.5f, 0, ForceMode.Force, 0.02f, 1)]
    [InlineData("as a velocity change", 0.5f, 0, ForceMode.VelocityChange, 2f, 1)]
    [InlineData("above a lowered centre of mass", 0f, -0.5f, ForceMode.Impulse, 1f, 1)]
    public void A_push_off_the_centre_of_mass_moves_and_turns_the_body(string how, float height, float comY, ForceMode mode, float expectedSpeed, int spinSign)
    {
        // Only labels the case in the test's name.
        _ = how;
        var (host, box, rb) = Floating(new Vector3(0, comY, 0));
        using var _h = host;
        // 2 units of push along -X at the given height above the object's position.
        rb.AddForceAtPosition(new Vector3(-2, 0, 0), box.transform.position + new Vector3(0, height, 0), mode);
        host.RunFrames(1);

        Assert.Equal(-expectedSpeed, rb.velocity.X, 1e-3f);
        float spin = rb.angularVelocity.Z;
        if (spinSign == 0) Assert.Equal(0f, spin, 1e-5f);
        else Assert.True(MathF.Sign(spin) == spinSign && MathF.Abs(spin) > 1e-3f, $"spin {rb.angularVelocity}");
    }

    [Fact]
    public void A_torque_spins_the_body_in_place_and_angular_drag_slows_it()
    {
        var (host, box, rb) = Floating();
        using var _h = host;
        // Unit cube of 2 kg: I = m/6 = 1/3, so 1 N·m·s gives 3 rad/s.
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        host.RunFrames(1);
        Assert.Equal(3f, rb.angularVelocity.Y, 0.01f);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(new Vector3(0, 10, 0), box.transform.position);

        // Drag is raised only now, so the 3 rad/s above is measured without damping. The 50 frames
        // make one second, after which 3 × e^-2 is about 0.41.
        rb.angularDrag = 2f;
        host.RunFrames(50);
        Assert.InRange(rb.angularVelocity.Y, 0.2f, 0.6f); // about e^-2 of 3 rad/s
    }

    [Fact]
    public void Relative_force_pushes_along_the_body_and_linear_drag_slows_it()
    {
        var (host, box, rb) = Floating();
        using var _h = host;
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // its -Z now faces -X
        host.RunFrames(1);
        // The impulse of 4 on 2 kg gives 2 m/s, and the quarter turn sends it along world -X; a
        // push wrongly taken in world space would show up in Z.
        rb.AddRelativeForce(new Vector3(0, 0, -4), ForceMode.Impulse);
        host.RunFrames(1);
        Assert.Equal(-2f, rb.velocity.X, 1e-3f);
        Assert.Equal(0f, rb.velocity.Z, 1e-3f);

        rb.drag = 1f;
        host.RunFrames(50);
        Assert.InRange(-rb.velocity.X, 0.6f, 0.85f); // about e^-1 of 2 m/s
    }

    [Fact]
    public void Moving_the_centre_of_mass_keeps_the_object_where_it_is_and_tips_a_box_towards_it()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A tall box standing on its end: its own centre above the base keeps it up.
        var box = Box("post", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var rb = box.Body();
        host.RunFrames(60);
        Assert.True(box.transform.up.Y > 0.999f);

        // The base reaches only 0.25 m from the middle, so gravity now acts beyond its edge and
        // the post must tip over.
        rb.centerOfMass = new Vector3(0.6f, 0, 0); // outside its base
        host.RunFrames(1);
        // One frame is too short for a visible fall, so a shift of the object itself would show
        // here: its position has to stay while the world centre of mass moves to x = 0.6.
        Assert.Equal(1f, box.transform.position.Y, 0.01f);
        Assert.Equal(new Vector3(0.6f, 1, 0), rb.worldCenterOfMass, new Vector3Comparer(0.01f));
        host.RunFrames(100);
        Assert.True(box.transform.up.X > 0.9f, $"up is {box.transform.up}"); // fell over towards +X
    }

    [Fact]
    public void Bad_pushes_change_nothing()
    {
        var (host, box, rb) = Floating();
        using var _h = host;
        // Each line carries one value that is not finite: in the force, in the point of attack, in
        // the torque, and in the centre of mass. The body must ignore them all, and its centre of
        // mass must still read zero.
        rb.AddForceAtPosition(new Vector3(float.NaN, 0, 0), Vector3.Zero, ForceMode.Impulse);
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, float.NaN, 0), ForceMode.Impulse);
        rb.centerOfMass = new Vector3(float.NaN, 0, 0);
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        Assert.Equal(new Vector3(0, 10, 0), box.transform.position);
    }
}

/// <summary>
/// Compares by distance, so a tolerance covers the whole vector and not each axis. HeapTests uses
/// it as well.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
