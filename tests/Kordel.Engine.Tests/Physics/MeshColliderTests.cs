/*
 * Checks static mesh colliders: bodies resting on them, rays hitting them, and the warning for a
 * mesh that cannot be used. Grid builds a height field from a function and Terrain puts it on an
 * object. Tests then drop bodies or cast rays and compare the result with the height the function
 * gives. Further cases move the collider or change the mesh while the host runs, to show that
 * collisions follow.
 */
using System.Numerics;
using Kordel.Engine.Hosting;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class MeshColliderTests
{
    /// <summary>A square of <paramref name="cells"/>² cells, 1 m each, centred on the origin, its height from <paramref name="height"/>.</summary>
    private static Mesh Grid(int cells, Func<float, float, float> height)
    {
        var mesh = new Mesh("terrain");
        var v = new List<Vector3>();
        var t = new List<int>();
        float h0 = cells / 2f;
        // Adds (cells + 1)² vertices row by row, so the vertex at column x and row z has the index
        // z × (cells + 1) + x, which the triangles below count on.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v.Add(new Vector3(x - h0, height(x - h0, z - h0), z - h0));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                // Splits the cell into two triangles wound so that their normals point up. With 20
                // cells a row has 21 vertices, and the first cell gives (0, 21, 1) and (1, 21,
                // 22).
                t.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }
        mesh.vertices = v.ToArray();
        mesh.triangles = t.ToArray();
        return mesh;
    }

    private static MeshCollider Terrain(Mesh? mesh, string name = "terrain")
    {
        var go = new GameObject(name);
        return go.AddComponent<MeshCollider>(m => m.sharedMesh = mesh);
    }

    [Fact]
    public void Bodies_of_every_shape_come_to_rest_on_a_flat_mesh_and_hear_it()
    {
        using var host = Host();
        Terrain(Grid(20, (_, _) => 0f));
        var box = Box("box", new Vector3(-2, 2, 0));
        box.Body();
        var ball = Sphere("ball", new Vector3(2, 2, 0));
        // Damps the rolling, so that the ball comes to rest on the flat mesh.
        ball.Body().angularDrag = 2f;
        var log = box.Log();
        host.RunFrames(150);

        Assert.Equal(0.5f, box.transform.position.Y, 0.02f);
        // A ball landing on a vertex shared by six triangles sinks in a little and is let go of slowly.
        Assert.Equal(0.5f, ball.transform.position.Y, 0.07f);
        // Exactly one entry: the many triangles under the box must count as one collision with one
        // object.
        Assert.Equal(["Collision terrain"], log.Calls);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
    }

    /// <summary>
    /// At x = 3 the surface is at y = 3, so a ray from y = 10 travels 7 and one from -5 travels 8.
    /// A slope of 1 gives a normal Y of 1/√2 = 0.7071. The mesh ends at x = 8, so x = 12 misses,
    /// and NaN marks an expected miss.
    /// </summary>
    [Theory]
    // ray origin, direction → distance, normal Y (a hill of slope 1 along X: y = x for x > 0)
    [InlineData(-3f, 10f, 0f, -1f, 10f, 1f)]
    [InlineData(3f, 10f, 0f, -1f, 7f, 0.7071f)]
    [InlineData(3f, -5f, 0f, 1f, 8f, -0.7071f)] // from below: the normal faces the ray
    [InlineData(12f, 10f, 0f, -1f, float.NaN, 0f)] // off the mesh
    public void A_ray_hits_the_mesh_at_its_surface_with_its_normal(float x, float y, float z, float dy, float distance, float normalY)
    {
        using var host = Host();
        Terrain(Grid(16, (px, _) => MathF.Max(px, 0f)));
        bool hit = Physics.Raycast(new Vector3(x, y, z), new Vector3(0, dy, 0), out var info, 100f);
        Assert.Equal(!float.IsNaN(distance), hit);
        if (!hit) return;
        Assert.Equal(distance, info.distance, 1e-3f);
        Assert.Equal(normalY, info.normal.Y, 1e-3f);
        Assert.Equal("terrain", info.collider.name);
        Assert.Null(info.rigidbody);
    }

    [Fact]
    public void A_moved_scaled_and_turned_mesh_is_hit_where_it_now_is()
    {
        using var host = Host();
        var terrain = Terrain(Grid(4, (_, _) => 0f));
        // Lets the collider settle at its first place. The rays below are cast with no frame after
        // the move, so they must see the new pose at once.
        host.RunFrames(1);
        terrain.transform.position = new Vector3(100, 5, 0);
        terrain.transform.localScale = new Vector3(3, 1, 3);
        terrain.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The scaled square reaches 6 m from its centre along its sides and 8.49 m at its corners.
        // Turned by 45° a corner points along Z, so 8 m out is a hit, while (5.5, 5.5) is 7.78 m
        // out towards a side and misses.
        Assert.True(Physics.Raycast(new Vector3(100, 10, 8), -Vector3.UnitY, out var hit)); // a corner of the turned 12 m square
        Assert.False(Physics.Raycast(new Vector3(105.5f, 10, 5.5f), -Vector3.UnitY, out _)); // a corner of the unturned square only
        Assert.Equal(5f, hit.distance, 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));

        // At z = -7 the box is supported only if bodies, like rays, collide with the turned shape.
        var box = Box("box", new Vector3(100, 7, -7));
        box.Body();
        host.RunFrames(100);
        Assert.Equal(5.5f, box.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_changed_mesh_is_rebuilt_and_collides_at_its_new_shape()
    {
        using var host = Host();
        var mesh = Grid(10, (_, _) => 0f);
        Terrain(mesh);
        var box = Box("box", new Vector3(0, 1, 0));
        box.Body();
        host.RunFrames(100);
        Assert.Equal(0.5f, box.transform.position.Y, 0.02f);

        var raised = mesh.vertices;
        for (int i = 0; i < raised.Length; i++) raised[i].Y = 2f;
        // Assigning the array is what tells the mesh that it changed.
        mesh.vertices = raised;
        // The box may be asleep after 100 frames, so it is woken and lifted above the new surface
        // at y = 2, to land with its centre at 2.5.
        box.GetComponent<Rigidbody>()!.WakeUp();
        box.transform.position = new Vector3(0, 4, 0);
        host.RunFrames(100);
        Assert.Equal(2.5f, box.transform.position.Y, 0.02f);
    }

    [Theory]
    [InlineData("no mesh", "has no mesh; it collides with nothing")]
    [InlineData("empty mesh", "has no triangles with an area; it collides with nothing")]
    [InlineData("degenerate triangles", "has no triangles with an area; it collides with nothing")]
    [InlineData("indices out of range", "has no triangles with an area; it collides with nothing")]
    [InlineData("under a body", "moves with a body, and mesh colliders are static only; it is ignored")]
    public void A_mesh_collider_it_cannot_use_is_logged_once_and_lets_things_fall_through(string how, string problem)
    {
        using var host = new HeadlessHost(new HostOptions { FixedDt = 0.02f });
        // The degenerate case has three points on a line and a triangle with two corners in one
        // place. In the out-of-range case each triangle has one bad index, 7 or -1, so none is
        // left to use.
        Mesh? mesh = how switch
        {
            "no mesh" => null,
            "empty mesh" => new Mesh(),
            "degenerate triangles" => new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Vector3.Zero], triangles = [0, 1, 2, 0, 3, 1] },
            "indices out of range" => new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 1, 7, -1, 1, 2] },
            _ => Grid(4, (_, _) => 0f),
        };
        var terrain = Terrain(mesh, "Terrain A");
        if (how == "under a body") terrain.gameObject.Body(kinematic: true);
        var box = Box("box", new Vector3(0, 1, 0));
        box.Body();
        host.RunFrames(100);

        Assert.True(box.transform.position.Y < -5f);
        // A hit alone is no failure: the ray at (0.2, 0.2) can strike the box that fell straight
        // down below it. Only a hit on the terrain is wrong.
        Assert.False(Physics.Raycast(new Vector3(0.2f, 10, 0.2f), -Vector3.UnitY, out var hit, 100f) && hit.collider == terrain);
        var lines = host.LogCapture.Entries.Where(e => e.Text.Contains("mesh collider")).ToList();
        // A single line after 100 frames shows that the warning is not repeated each step.
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Physics: the mesh collider on \"Terrain A\" {problem}.", line.Text);
    }
}
