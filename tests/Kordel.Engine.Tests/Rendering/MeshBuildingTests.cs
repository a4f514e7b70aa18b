/*
 * Measures generated meshes by triangle count, volume, bounds, normals and vertex colours, and
 * then checks that merging keeps all of these. The shape tests work on plain meshes and borrow the
 * closed-surface checks of PrimitiveTests. The scenery and shadow tests need a Sandbox, and they
 * step a frame after each change before they read the RenderRegistry or the shadow object.
 * StaticBatcher is tried both on a finished scene and on one still being built.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

/// <summary>Shapes for cars, props and scenery built in code, and merging them into few draw calls.</summary>
public class MeshBuildingTests
{
    [Fact]
    public void A_wheel_rolls_along_z_is_closed_and_has_a_dark_tyre_round_a_pale_rim()
    {
        var tyre = new Color(0.1f, 0.1f, 0.1f);
        var rim = new Color(0.9f, 0.9f, 0.9f);
        var w = Primitives.Wheel(0.4f, 0.3f, 24, tyre, rim);
        float volume = PrimitiveTests.WatertightVolume("wheel", w);
        // A full cylinder of radius 0.4 and width 0.3 holds about 0.151. A wheel with 24 flat
        // sides and a recessed rim has less, and 60 percent, about 0.090, is the least accepted.
        Assert.InRange(volume, 0.6f * MathF.PI * 0.16f * 0.3f, MathF.PI * 0.16f * 0.3f);
        // The narrow side is X, so the axle lies along X and the wheel rolls along Z.
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.8f, 0.8f), w.bounds.size) < 0.03f, w.bounds.ToString());
        Assert.Equal(w.vertexCount, w.colors!.Length);
        for (int i = 0; i < w.vertexCount; i++)
        {
            var p = w.vertices[i];
            // Distance from the axle. Only the outer tread and the hub are checked, and the ring
            // between 0.05 and 0.39 may have either colour.
            float r = MathF.Sqrt(p.Y * p.Y + p.Z * p.Z);
            if (r > 0.39f) Assert.Equal(tyre, w.colors[i]);
            if (r < 0.05f) Assert.Equal(rim, w.colors[i]);
        }
    }

    /// <summary>
    /// Each face is a grid with as many strips as segments along both edges and one flat strip
    /// between them, 2 * segments + 1 a side. One segment gives 3 x 3 quads and three give 7 x 7,
    /// so the six faces have 108 and 588 triangles.
    /// </summary>
    [Theory]
    [InlineData(1, 6 * 3 * 3 * 2)]
    [InlineData(3, 6 * 7 * 7 * 2)]
    public void A_rounded_box_keeps_flat_faces_as_one_quad_and_bends_only_its_edges(int segments, int triangles)
    {
        var m = Primitives.RoundedBox(new Vector3(2, 1, 1), 0.2f, segments);
        Assert.Equal(triangles, m.triangleCount);
        Assert.Equal(new Vector3(2, 1, 1), m.bounds.size);
        // Face centres point straight out; the corner points out along the diagonal.
        int top = Array.FindIndex(m.vertices, v => MathF.Abs(v.Y - 0.5f) < 1e-5f && MathF.Abs(v.X) < 0.81f && MathF.Abs(v.Z) < 0.31f);
        // The flat part of the top ends at X 0.8 and Z 0.3, half the size less the radius. The
        // search limits are a hair wider, so they find a vertex of the flat quad and not one on
        // the bend.
        Assert.Equal(Vector3.UnitY, m.normals[top]);
        // The corner is an eighth of a ball centred at (0.8, 0.3, 0.3). Going 0.2 along the
        // diagonal from there gives about (0.915, 0.415, 0.415), the vertex looked for.
        int corner = Array.FindIndex(m.vertices, v => Vector3.Distance(v, new Vector3(1, 0.5f, 0.5f) - new Vector3(0.2f) + Vector3.Normalize(Vector3.One) * 0.2f) < 1e-4f);
        Assert.True(corner >= 0);
        Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.One), m.normals[corner]) < 1e-4f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void An_outline_with_fewer_than_three_distinct_points_is_refused(int extraCopies)
    {
        var pts = new List<Vector2> { new(0, 0), new(1, 0) };
        // Two copies make a list of four points with only two different ones, so checking the
        // length of the list would not be enough to refuse it.
        for (int i = 0; i < extraCopies; i++) pts.Add(new Vector2(1, 0));
        Assert.Throws<ArgumentException>(() => Primitives.Extrude(pts, 1f));
    }

    [Fact]
    public void An_extrusion_has_caps_facing_front_and_back_and_one_quad_per_outline_edge()
    {
        var m = Primitives.Extrude(PrimitiveTests.LShape, 0.5f);
        // Six outline points give caps of 6 - 2 = 4 triangles each and six side quads of two
        // triangles, 8 + 12 = 20 in all.
        Assert.Equal((6 - 2) * 2 + 6 * 2, m.triangleCount);
        Assert.Equal(new Vector3(2, 2, 0.5f), m.bounds.size);
        Assert.Contains(Vector3.UnitZ, m.normals);
        Assert.Contains(-Vector3.UnitZ, m.normals);
        // Points on a straight edge add sides but no sliver to the caps.
        var square = Primitives.Extrude([new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2)], 1f);
        PrimitiveTests.AssertConsistent(square);
        // The point (1, 0) lies on a straight edge and adds no area, so the volume stays 2 * 2 * 1
        // = 4.
        Assert.Equal(4f, PrimitiveTests.WatertightVolume("square", square), 3);
    }

    [Fact]
    public void Merging_moves_tints_and_mirrors_parts_into_one_mesh_that_stays_outward()
    {
        var box = Primitives.Box(1f);
        var red = new Color(1, 0, 0);
        // The second part is mirrored in X, which reverses the winding of its triangles. Merge has
        // to turn them back, or the consistency check below would find that box inside out.
        var parts = new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(-2, 0, 0), red),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(2, 0, 0)),
            new MeshPart(MeshTools.Paint(Primitives.Sphere(0.5f, 8, 6), Color.blue), Matrix4x4.CreateTranslation(0, 3, 0), new Color(0.5f, 0.5f, 0.5f)),
        };
        var merged = Assert.Single(MeshTools.Merge(parts));
        Assert.Equal(parts.Sum(p => p.Mesh.vertexCount), merged.vertexCount);
        Assert.Equal(parts.Sum(p => p.Mesh.triangleCount), merged.triangleCount);
        PrimitiveTests.AssertConsistent(merged);
        // X runs from -2.5 to 2.5. Y runs from -1, the foot of the box stretched to height 2, up
        // to 3.5, the top of the sphere, which makes 4.5.
        Assert.True(Vector3.Distance(new Vector3(5, 4.5f, 1), merged.bounds.size) < 1e-4f, merged.bounds.ToString());
        Assert.Equal(red, merged.colors![0]);
        // Parts are laid out in the order given, so this is the first vertex of the second box. It
        // has neither paint nor tint and is filled in as white, because its neighbours do need
        // colours.
        Assert.Equal(Color.white, merged.colors[box.vertexCount]);
        // Paint and tint multiply: blue (0, 0, 1) times half grey gives (0, 0, 0.5).
        Assert.Equal(new Color(0, 0, 0.5f, 1f), merged.colors[^1]);
    }

    [Fact]
    public void Merging_more_vertices_than_sixteen_bit_indices_reach_splits_without_losing_a_triangle()
    {
        var sphere = Primitives.Sphere(0.5f, 64, 48);
        var parts = Enumerable.Range(0, 40).Select(i => new MeshPart(sphere, Matrix4x4.CreateTranslation(i, 0, 0))).ToArray();
        var meshes = MeshTools.Merge(parts, "Field");
        Assert.True(meshes.Count >= 2);
        Assert.All(meshes, m => Assert.InRange(m.vertexCount, 1, MeshTools.MaxMergedVertices));
        Assert.Equal(40 * sphere.triangleCount, meshes.Sum(m => m.triangleCount));
        // With no paint and no tint on any part there is no colour array at all, rather than one
        // full of white.
        Assert.Null(meshes[0].colors);
    }

    [Fact]
    public void Static_scenery_merges_into_one_draw_per_surface_kind_and_keeps_its_colours()
    {
        using var s = new Sandbox();
        var root = new GameObject("Scenery");
        // Moving the root off the origin makes world and local positions differ, so a merge that
        // applied the root's shift twice or not at all would show in the bounds.
        root.transform.position = new Vector3(10, 0, 0);
        var colours = new[] { Color.red, Color.green, Color.blue };
        for (int i = 0; i < 30; i++)
        {
            var go = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, $"Rock{i}", root.transform, colours[i % 3], withCollider: true);
            // X runs from 0 to 29 and Z from 0 to 4, so the rocks are centred at (14.5, 0, 2) in
            // the root's space. The root's own 10 comes on top in the bounds check below.
            go.transform.localPosition = new Vector3(i, 0, i % 5);
        }
        var glowing = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Lamp", root.transform, Color.yellow);
        glowing.GetComponent<MeshRenderer>()!.material.EnableKeyword(Material.EmissionKeyword);
        var glass = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Glass", root.transform, new Color(1, 1, 1, 0.4f));
        s.Frame();
        var reg = RenderRegistry.For(s.World);
        int trianglesBefore = reg.CountTriangles();

        var made = StaticBatcher.Combine(root);
        s.Frame();

        Assert.Equal(2, made.Count); // plain surfaces and the glowing one; glass stays sorted on its own
        // The 32 source renderers have made way for the two merged ones, and the glass is the
        // third.
        Assert.Equal(3, reg.Renderers.Count);
        Assert.Contains(glass.GetComponent<MeshRenderer>()!, reg.Renderers);
        Assert.Equal(trianglesBefore, reg.CountTriangles());
        var rocks = made[0].filter!.sharedMesh!;
        // The rocks' material colours have moved into the vertices. The merged material is
        // therefore white, since any other colour would tint them a second time.
        Assert.Equal(colours.ToHashSet(), rocks.colors!.ToHashSet());
        Assert.Equal(Color.white, made[0].sharedMaterial!.color);
        // The merged mesh sits where the rocks were, in the root's space.
        Assert.Equal(new Vector3(10 + 14.5f, 0, 2), made[0].bounds.center);
        // Only the drawing is merged: the rock objects stay in place with their colliders, so
        // physics still finds them.
        Assert.NotNull(root.transform.Find("Rock3")!.gameObject.GetComponent<Collider>());
    }

    [Fact]
    public void Scenery_merged_while_its_scene_is_being_built_is_drawn_merged()
    {
        List<MeshRenderer>? made = null;
        // This callback runs while the sandbox is being set up, before any frame. The list is
        // captured so that it can be checked afterwards.
        using var s = new Sandbox(_ =>
        {
            var root = new GameObject("Wood");
            for (int i = 0; i < 12; i++)
                GameObjectFactory.CreatePrimitive(i % 2 == 0 ? PrimitiveKind.Cone : PrimitiveKind.Cylinder, "Tree", root.transform, i % 2 == 0 ? Color.green : Color.gray)
                    .transform.localPosition = new Vector3(i, 0, 0);
            made = StaticBatcher.Combine(root);
        });
        s.Frame();
        var reg = RenderRegistry.For(s.World);
        Assert.Single(made!);
        // The registry must hold the merged renderer alone. Any tree still registered would be
        // drawn twice.
        Assert.Equal(made, reg.Renderers);
    }

    [Fact]
    public void An_unlit_material_stays_unlit_when_copied_and_a_change_bumps_its_version()
    {
        var m = Material.Unlit(Color.red);
        Assert.True(m.unlit);
        Assert.True(new Material(m).unlit);
        int v = m.Version;
        m.unlit = false;
        Assert.NotEqual(v, m.Version);
        Assert.False(new Material().unlit);
    }

    [Fact]
    public void A_blob_shadow_lies_on_the_ground_below_and_fades_and_shrinks_with_height()
    {
        using var s = new Sandbox();
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(20, 1, 20));
        // The floor is 1 thick and centred at 0.5, so its top is at y 1. The shadow is expected at
        // 1.02, lifted 0.02 off that surface.
        floor.transform.position = new Vector3(0, 0.5f, 0);
        var car = new GameObject("Car");
        // The car has a collider of its own between its centre and the floor, and the shadow must
        // look past it to find the ground.
        car.AddComponent<BoxCollider>();
        car.transform.position = new Vector3(1, 1.5f, 2);
        var shadow = car.AddComponent<BlobShadow>(b => b.radius = 1f);
        s.Frames(2);
        var blob = shadow.blob!;
        // Copied out as plain values, because the same shadow object is changed when the car
        // rises.
        var near = (pos: blob.transform.position, size: blob.transform.localScale.X, alpha: blob.GetComponent<MeshRenderer>()!.sharedMaterial!.color.a);
        Assert.True(Vector3.Distance(new Vector3(1, 1.02f, 2), near.pos) < 1e-4f, near.pos.ToString());
        car.transform.position = new Vector3(1, 3.5f, 2);
        s.Frame();
        var far = (size: blob.transform.localScale.X, alpha: blob.GetComponent<MeshRenderer>()!.sharedMaterial!.color.a);
        Assert.True(far.size < near.size && far.alpha < near.alpha);
        Assert.True(blob.GetComponent<MeshRenderer>()!.sharedMaterial!.unlit);
        // Off the floor: the set ground height.
        car.transform.position = new Vector3(50, 1f, 0);
        s.Frame();
        // The floor ends at x 10, so nothing lies below the car at x 50. The shadow then uses the
        // set ground height, here 0, with the same lift of 0.02.
        Assert.Equal(0.02f, blob.transform.position.Y, 4);
        car.SetActive(false);
        s.Frame();
        // activeSelf is the shadow's own flag, so it has to be switched off itself. An inactive
        // parent would not be enough.
        Assert.False(blob.activeSelf);
        EngineObject.Destroy(car);
        s.Frame();
        Assert.True(blob.IsDestroyed);
    }
}
