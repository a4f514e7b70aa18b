/*
 * Checks ray and line casts against colliders: where they hit, which way the surface faces, which
 * object and body they report, and what they leave out. Each cast test opens a host first, places
 * its colliders in that world, calls the static Physics class and compares the result with
 * distances worked out by hand. Unless a test runs frames, the cast follows straight after the
 * setup, so it must see the colliders as they stand at that moment. The last test needs no host,
 * because it checks only the arithmetic of Ray.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class RaycastTests
{
    /// <summary>
    /// Absolute tolerance in world units. It bounds the error of a distance, and also the length of
    /// the difference between an expected and a reported point or normal.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// The expected numbers in the data rows rest on these sizes. The box has half extents 1, 2 and
    /// 3. The capsule's height of 4 includes its caps, so the tips lie at 2 and the straight part
    /// ends at 1.5. The cylinder spans -1 to 1. A kind without a case gets no collider, so a new
    /// kind needs its case here before its rows mean anything.
    /// </summary>
    private static GameObject Shape(string kind, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(kind);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 4, 6)); break;
            case "sphere": go.AddComponent<SphereCollider>(s => s.radius = 1.5f); break;
            case "capsuleX": go.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 4; c.direction = 0; }); break;
            // The direction stays at its default, which the rows expect to be the Y axis: a ray
            // down from y = 10 travels 8 to the cap tip at 2.
            case "capsuleY": go.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 4; }); break;
            case "cylinder": go.AddComponent<CylinderCollider>(c => { c.radius = 1; c.height = 2; }); break;
        }
        return go;
    }

    // Each shape sits at the origin; the ray comes from (ox, oy, oz) along (dx, dy, dz).
    [Theory]
    [InlineData("box", 0, 0, 10, 0, 0, -1, 7, 0, 0, 1)]        // front face, half depth 3
    [InlineData("box", 10, 1.5f, 0, -1, 0, 0, 9, 1, 0, 0)]      // side face, off centre
    [InlineData("box", 0, -10, 0, 0, 1, 0, 8, 0, -1, 0)]        // bottom face from below
    [InlineData("sphere", 0, 0, 10, 0, 0, -1, 8.5f, 0, 0, 1)]
    [InlineData("sphere", -5, 0, 0, 1, 0, 0, 3.5f, -1, 0, 0)]
    [InlineData("capsuleX", 10, 0, 0, -1, 0, 0, 8, 1, 0, 0)]   // cap tip along X at 2
    [InlineData("capsuleX", 1.5f, 10, 0, 0, -1, 0, 9.5f, 0, 1, 0)] // body side, radius 0.5
    [InlineData("capsuleY", 0, 10, 0, 0, -1, 0, 8, 0, 1, 0)]
    [InlineData("capsuleY", 10, 1.5f, 0, -1, 0, 0, 9.5f, 1, 0, 0)]
    [InlineData("cylinder", 0, 10, 0, 0, -1, 0, 9, 0, 1, 0)]   // flat top at 1
    [InlineData("cylinder", 0, 0.5f, -10, 0, 0, 1, 9, 0, 0, -1)] // curved side at radius 1
    [InlineData("cylinder", 0.9f, 10, 0, 0, -1, 0, 9, 0, 1, 0)]  // near the rim still hits the top
    public void A_ray_meets_each_shape_at_its_surface(string kind, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var host = Host();
        Shape(kind, Vector3.Zero);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);

        Assert.True(Physics.Raycast(origin, dir, out var hit));
        Assert.Equal(distance, hit.distance, Eps);
        // The expected point is worked out from the row's distance, which holds only while the
        // direction has length 1. For the box hit from (10, 1.5, 0) along -X it is (10 - 9, 1.5,
        // 0) = (1, 1.5, 0).
        Assert.True(Vector3.Distance(origin + dir * distance, hit.point) < Eps);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.normal) < Eps, $"normal {hit.normal}");
    }

    [Theory]
    [InlineData("box", 10, 2.5f, 0)]       // above the half height 2
    [InlineData("sphere", 10, 1.6f, 0)]
    [InlineData("capsuleY", 10, 0, 0.6f)]  // beside the radius 0.5
    [InlineData("capsuleY", 10, 2.05f, 0)] // past the cap tip at 2, in its corner
    [InlineData("cylinder", 10, 1.05f, 0)] // just above the flat top
    [InlineData("cylinder", 0.72f, 10, 0.72f)] // inside the top's bounding square, outside the disc
    public void A_ray_that_passes_by_misses(string kind, float ox, float oy, float oz)
    {
        using var host = Host();
        Shape(kind, Vector3.Zero);
        var origin = new Vector3(ox, oy, oz);
        // The start decides the direction: rows that begin at x = 10 shoot along -X, the others
        // straight down. Only the last row goes down, at 0.72 on both axes, which is 0.72 × √2 ≈
        // 1.018 from the axis and so just outside the radius of 1.
        var dir = ox > 5 ? -Vector3.UnitX : -Vector3.UnitY;
        Assert.False(Physics.Raycast(origin, dir, out _));
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        using var host = Host();
        var go = new GameObject("turned");
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 2, 2));

        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out var hit));
        // The box's half diagonal is √2 ≈ 1.414, so the ray stops after about 8.586. A cast that
        // ignored the rotation would report 9.
        Assert.Equal(10 - MathF.Sqrt(2), hit.distance, Eps); // the edge faces the ray
    }

    [Fact]
    public void The_nearest_hit_reports_its_collider_object_tag_and_body()
    {
        using var host = Host();
        // The farther box is made first, so a cast that returned the first collider created, not
        // the nearest one, would fail here.
        var far = Box("far", new Vector3(0, 0, -20));
        var car = new GameObject("car") { tag = "PlayerMain" };
        car.transform.position = new Vector3(0, 0, -10);
        car.Body(gravity: false);
        var shell = Box("shell", new Vector3(0, 0, -10), parent: car.transform);
        shell.tag = "PlayerCollider";

        // The direction has length 5, but Ray normalises it, so the distance below comes out in
        // world units: 9.5 to the front face of the shell centred at -10.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, -5)), out var hit));

        Assert.Same(shell.GetComponent<BoxCollider>(), hit.collider);
        // The hit names two objects: collider and gameObject belong to the child that was struck,
        // while rigidbody and transform belong to the parent that carries the body.
        Assert.Same(shell, hit.gameObject);
        Assert.Equal("PlayerCollider", hit.collider.tag);
        Assert.Same(car.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Equal("PlayerMain", hit.transform.tag); // the body's transform
        Assert.Equal(9.5f, hit.distance, Eps);

        // The comparison depends on order: the shell at 9.5 has to come before the far box at
        // 19.5, although it was created later.
        var all = Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ);
        Assert.Equal(["shell", "far"], all.Select(h => h.collider.name));
    }

    [Fact]
    public void Layer_masks_pick_what_a_cast_can_hit()
    {
        using var host = Host();
        var near = Box("near", new Vector3(0, 0, -5));
        near.layer = 8;
        Box("far", new Vector3(0, 0, -10));
        var origin = Vector3.Zero;

        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.collider.name);
        // The mask has one bit per layer. ~(1 << 8) leaves out only layer 8, so the ray passes
        // through the near box and reaches the far one.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit, 100, ~(1 << 8)));
        Assert.Equal("far", hit.collider.name);
        // Only layer 3 is asked for and neither box is on it, so nothing is hit although both lie
        // within 100.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitZ, out _, 100, 1 << 3));

        near.layer = LayerMask.NameToLayer("Ignore Raycast"); // skipped unless asked for
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit));
        Assert.Equal("far", hit.collider.name);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit, 100, Physics.AllLayers));
        Assert.Equal("near", hit.collider.name);
    }

    [Fact]
    public void Max_distance_and_line_ends_cut_the_cast_short()
    {
        using var host = Host();
        Box("wall", new Vector3(0, 0, -10));

        // The wall's front face is at z = -9.5, so a limit of 9.4 stops 0.1 short and 9.6 reaches
        // it. Linecast takes an end point instead of a direction, yet still reports distance in
        // world units.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 9.4f));
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 9.6f));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, -9.4f), out _));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, -30), out var hit));
        Assert.Equal(9.5f, hit.distance, Eps);
        Assert.False(Physics.Raycast(new Vector3(0, 0, -10), -Vector3.UnitZ, out _)); // starts inside
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("collider disabled")]
    [InlineData("destroyed")]
    public void Hidden_disabled_and_destroyed_colliders_are_never_hit(string how)
    {
        using var host = Host();
        var root = new GameObject("root");
        var go = Box("target", new Vector3(0, 0, -5), parent: root.transform);
        switch (how)
        {
            case "inactive": go.SetActive(false); break;
            case "parent inactive": root.SetActive(false); break;
            case "collider disabled": go.GetComponent<BoxCollider>()!.enabled = false; break;
            // Destroying is followed by one frame before the cast; the other cases are cast at
            // once, with no frame in between.
            case "destroyed": EngineObject.Destroy(go); host.RunFrames(1); break;
        }
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));

        if (how == "destroyed") return;
        // Undoing all three switches covers every remaining case, since setting a value that is
        // already true changes nothing. The hit that follows proves that the ray was aimed well
        // and that the switch alone caused the miss.
        go.SetActive(true);
        root.SetActive(true);
        go.GetComponent<BoxCollider>()!.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_cast_sees_moves_and_scaling_made_since_the_last_step()
    {
        using var host = Host();
        var reel = new GameObject("reel");
        reel.transform.position = new Vector3(0, 0, -10);
        Box("slot", new Vector3(0, 0, -10), parent: reel.transform).GetComponent<BoxCollider>()!.center = new Vector3(0, 1, 0);
        // Two frames let the physics world take in the old pose. No frame runs after this, so the
        // casts below must pick up the changed transforms themselves.
        host.RunFrames(2);
        var up = new Vector3(3, 2.4f, 0);

        Assert.False(Physics.Raycast(up, -Vector3.UnitX, out _)); // box spans y 0.5..1.5
        reel.transform.localScale = new Vector3(2, 2, 2);                     // now y 1..3, x -1..1
        Assert.True(Physics.Raycast(new Vector3(3, 2.4f, -10), -Vector3.UnitX, out var hit));
        // The parent's scale doubles the half width to 1, so a ray from x = 3 travels 2.
        Assert.Equal(2f, hit.distance, Eps);

        reel.transform.position = new Vector3(0, 0, -20);
        // The old place has to be empty as well as the new one filled; a stale pose would fail
        // here.
        Assert.False(Physics.Raycast(new Vector3(3, 2.4f, -10), -Vector3.UnitX, out _));
        Assert.True(Physics.Raycast(new Vector3(3, 2.4f, -20), -Vector3.UnitX, out _));
        Assert.Equal(new Vector3(2, 2, 2), reel.GetComponentInChildren<BoxCollider>()!.bounds.size);
    }

    [Fact]
    public void A_ray_keeps_a_unit_direction()
    {
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, -4));
        Assert.Equal(-Vector3.UnitZ, ray.direction);
        // Five units along -Z from z = 3 gives -2. With the raw direction of length 4 it would be
        // -17.
        Assert.Equal(new Vector3(1, 2, -2), ray.GetPoint(5));
        // A with expression sets the property without the two-argument constructor, so the setter
        // has to normalise too.
        Assert.Equal(Vector3.UnitX, (ray with { direction = new Vector3(7, 0, 0) }).direction);
    }
}
