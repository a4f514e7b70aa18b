/*
 * Checks who owns mesh and material data and how a change to it shows. A mesh counts changes in
 * Version and a new vertex count in LayoutVersion, and works out its bounds from the vertices
 * unless they are set by hand. Reading mesh or material gives a component its own copy, while
 * sharedMesh and sharedMaterial leave the common one in place. The other tests compare colliders
 * with the drawn shape and check colour conversion.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class MeshAndMaterialTests
{
    [Fact]
    public void Updating_vertices_of_the_same_count_writes_in_place()
    {
        var m = Primitives.Torus(1f, 0.2f, 16, 8);
        // These are the mesh's own arrays, not copies, so Assert.Same can later tell whether the
        // storage was reused.
        var verts = m.vertices; var normals = m.normals;
        int version = m.Version, layout = m.LayoutVersion;
        var moved = verts.Select(v => v * 2f).ToArray();
        m.SetVertices(moved);
        m.RecalculateNormals();
        Assert.Same(verts, m.vertices);
        Assert.Same(normals, m.normals);
        Assert.Equal(moved, m.vertices);
        Assert.True(m.Version > version);
        Assert.Equal(layout, m.LayoutVersion);
        // Ten vertices no longer match the old count, so a new array is needed and LayoutVersion
        // rises with it.
        m.SetVertices(moved.AsSpan(0, 10));
        Assert.NotSame(verts, m.vertices);
        Assert.True(m.LayoutVersion > layout);
    }

    [Fact]
    public void Bounds_follow_moved_vertices_unless_set_afterwards()
    {
        var m = Primitives.Box(1f);
        var moved = m.vertices.Select(v => v + new Vector3(10, 0, 0)).ToArray();
        m.SetVertices(moved);
        Assert.Equal(new Vector3(10, 0, 0), m.bounds.center);
        // Writing into the array goes round SetVertices, so MarkChanged has to tell the mesh. The
        // right edge then moves from 10.5 to 20.
        m.vertices[0] = new Vector3(20, 0, 0);
        m.MarkChanged();
        Assert.Equal(20f, m.bounds.max.X);
        var fixedBox = new Bounds(Vector3.Zero, new Vector3(50));
        // Set after the last vertex change, so the given box stands although it does not fit the
        // vertices.
        m.bounds = fixedBox;
        Assert.Equal(fixedBox, m.bounds);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_a_closed_mesh()
    {
        var m = Primitives.Sphere(1f, 16, 12);
        // Clearing the normals first makes sure the ones tested come from RecalculateNormals and
        // not from the primitive.
        m.normals = new Vector3[m.vertexCount];
        m.RecalculateNormals();
        // On a unit sphere about the origin a vertex position is also its outward normal, so the
        // dot product should be near 1. The limit of 0.9 allows about 26 degrees for the flat
        // facets, and an inside-out triangle order would make it negative.
        foreach (var i in m.triangles.Distinct())
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0.9f);
    }

    [Fact]
    public void Filter_copies_a_shared_mesh_on_first_access_only()
    {
        using var box = new Sandbox();
        var shared = GameObjectFactory.SharedMesh(PrimitiveKind.Cube);
        var a = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube).GetComponent<MeshFilter>()!;
        var b = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube).GetComponent<MeshFilter>()!;
        Assert.Same(shared, a.sharedMesh);
        // This first read makes the copy, which is why sharedMesh is compared before it. Later
        // reads must return the same copy, or edits made through it would be lost.
        var own = a.mesh!;
        // Flattens the copy to zero vectors, so a shared mesh that was touched as well would show
        // a zero first vertex below.
        own.SetVertices(new Vector3[own.vertexCount]);
        Assert.Same(own, a.mesh);
        Assert.Same(shared, b.sharedMesh);
        Assert.NotEqual(Vector3.Zero, shared.vertices[0]);
    }

    [Fact]
    public void A_primitive_with_a_collider_is_hit_where_it_is_drawn()
    {
        using var box = new Sandbox();
        foreach (var kind in Enum.GetValues<PrimitiveKind>())
        {
            var go = GameObjectFactory.CreatePrimitive(kind, kind.ToString(), withCollider: true);
            go.transform.position = new Vector3(0, 0, -20);
            var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
            var top = mesh.bounds.max.Y;
            box.Frame();
            bool hit = Physics.Raycast(new Ray(new Vector3(0, 50, -20), -Vector3.UnitY), out var info, 100f);
            Assert.True(hit, $"{kind} was not hit");
            Assert.Same(go, info.collider.gameObject);
            // The ray comes straight down through the middle, so it should meet the collider at
            // the top of the mesh bounds, give or take 0.1.
            Assert.True(MathF.Abs(info.point.Y - top) < 0.1f, $"{kind}: hit at {info.point.Y}, top at {top}");
            // The next kind is placed at the same spot, so the old collider has to be gone first.
            // The frame that follows lets the destruction take effect.
            EngineObject.Destroy(go);
            box.Frame();
        }
    }

    [Fact]
    public void Materials_are_separate_objects_and_copies_are_independent()
    {
        var a = new Material(Color.red);
        // The colour and the keyword are stored separately and a copy must carry both, since
        // emission reads as clear while the keyword is off.
        a.SetColor(Material.EmissionColorProperty, Color.white);
        a.EnableKeyword(Material.EmissionKeyword);
        a.SetFloat("_Glossiness", 0.5f);
        var b = new Material(a);
        Assert.NotSame(a, b);
        Assert.Equal(Color.red, b.GetColor(Material.ColorProperty));
        Assert.True(b.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.white, b.emission);
        b.color = Color.blue;
        b.DisableKeyword(Material.EmissionKeyword);
        Assert.Equal(Color.red, a.color);
        Assert.True(a.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(Color.clear, b.emission);
        Assert.Equal(0.5f, b.GetFloat("_Glossiness"));
    }

    [Fact]
    public void Renderer_material_detaches_from_a_shared_one()
    {
        using var box = new Sandbox();
        var shared = new Material(Color.green);
        var r1 = GameObjectFactory.CreateMeshObject("a", Primitives.Quad(), shared).GetComponent<MeshRenderer>()!;
        var r2 = GameObjectFactory.CreateMeshObject("b", Primitives.Quad(), shared).GetComponent<MeshRenderer>()!;
        // The first read of material gives r1 its own copy, so the red stays there and r2 keeps
        // the shared green.
        r1.material.color = Color.red;
        Assert.Equal(Color.green, r2.sharedMaterial!.color);
        Assert.Same(r1.material, r1.material);
    }

    [Fact]
    public void Colours_compare_exactly_and_convert_from_bytes()
    {
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), Color.FromRgba32(255, 128, 0, 255));
        // The two blues differ by about 0.0000001. Equality has no tolerance, so even that counts
        // as another colour.
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5000001f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        // A factor above 1 is clamped, so 3 gives the end colour and not one brighter than white.
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        Assert.Equal(Color.FromRgba32(0x12, 0xAB, 0xEF), Color.FromHex("#12ABEF"));
        // Four digits are neither a full colour nor an error: the result is null and nothing is
        // thrown.
        Assert.Null(Color.FromHex("#12AB"));
    }
}
