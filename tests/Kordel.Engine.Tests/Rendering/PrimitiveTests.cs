/*
 * Checks generated meshes against geometry worked out by hand: closed solids must have no gaps,
 * wind outward and enclose the predicted volume, and flat shapes must face one side. Each row of
 * Closed pairs a mesh builder with its volume, and the theory hands the mesh to WatertightVolume.
 * That helper calls AssertConsistent first, so its edge and volume sums run on indices known to be
 * in range. Bounding boxes are tested separately.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// A capsule's height includes both caps, so height 3 with radius 0.5 leaves a cylinder of
    /// length 2. A rounding radius past half a side is expected to act as half: the unit cube with
    /// radius 9 must have the volume of a sphere of radius 0.5.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float> Closed => new()
    {
        { "box", () => Primitives.Box(new Vector3(1, 2, 3)), 6f },
        { "sphere", () => Primitives.Sphere(1f, 48, 32), 4f / 3f * MathF.PI },
        { "cylinder", () => Primitives.Cylinder(0.5f, 2f, 64), MathF.PI * 0.25f * 2f },
        { "cone", () => Primitives.Cone(1f, 3f, 64), MathF.PI / 3f * 3f },
        { "torus", () => Primitives.Torus(1f, 0.25f, 64, 32), 2f * MathF.PI * MathF.PI * 1f * 0.0625f },
        { "capsule", () => Primitives.Capsule(0.5f, 3f, 48), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "rounded box", () => Primitives.RoundedBox(new Vector3(2, 1, 3), 0.25f, 12), RoundedBoxVolume(new Vector3(2, 1, 3), 0.25f) },
        { "rounded box, radius past half", () => Primitives.RoundedBox(new Vector3(1, 1, 1), 9f, 16), 4f / 3f * MathF.PI * 0.125f },
        { "rounded box, no radius", () => Primitives.RoundedBox(new Vector3(1, 2, 3), 0f), 6f },
        { "extruded L", () => Primitives.Extrude(LShape, 0.5f), 3f * 0.5f },
        { "extruded L, clockwise", () => Primitives.Extrude(LShape.AsEnumerable().Reverse().ToArray(), 0.5f), 3f * 0.5f },
        { "extruded star", () => Primitives.Extrude(Star(5, 1f, 0.4f), 0.2f), StarArea(5, 1f, 0.4f) * 0.2f },
    };

    /// <summary>
    /// The reflex corner at (1, 1) makes this outline concave. Its area is 2 x 1 plus 1 x 1, the 3
    /// used in the table.
    /// </summary>
    internal static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    internal static Vector2[] Star(int points, float outer, float inner)
        => Enumerable.Range(0, points * 2).Select(i =>
        {
            float a = MathF.PI * i / points, r = i % 2 == 0 ? outer : inner;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }).ToArray();

    /// <summary>
    /// Lines from the centre cut the star into 2 * points triangles, each of area outer * inner *
    /// sin(pi / points) / 2. For (5, 1, 0.4) that is 2 * 0.588, about 1.176.
    /// </summary>
    private static float StarArea(int points, float outer, float inner) => points * outer * inner * MathF.Sin(MathF.PI / points);

    private static float RoundedBoxVolume(Vector3 size, float r)
    {
        // Splits the solid into an inner box c, six face slabs of thickness r, twelve quarter
        // cylinders (three whole ones) and eight corner octants (one sphere). Size (2, 1, 3) with
        // r = 0.25 gives c = (1.5, 0.5, 2.5) and 1.875 + 2.875 + 0.884 + 0.065, about 5.70. It
        // holds only while 2 * r is no more than the shortest side.
        var c = size - new Vector3(2 * r);
        return c.X * c.Y * c.Z + 2 * r * (c.X * c.Y + c.Y * c.Z + c.X * c.Z) + MathF.PI * r * r * (c.X + c.Y + c.Z) + 4f / 3f * MathF.PI * r * r * r;
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_primitives_are_watertight_outward_and_enclose_their_volume(string name, Func<Mesh> build, float volume)
    {
        var m = build();
        // Flat facets cut inside a curved surface, so 3% may be missing, but only 0.1% may be
        // gained. A mesh wound inward gives a negative volume and fails here.
        Assert.InRange(WatertightVolume(name, m), volume * 0.97f, volume * 1.001f);
    }

    /// <summary>Checks the mesh is consistent, closed and wound outward; returns the volume it encloses.</summary>
    internal static float WatertightVolume(string name, Mesh m)
    {
        AssertConsistent(m);
        // Weld by position: every directed edge must be matched by its reverse exactly once.
        var ids = new Dictionary<(int, int, int), int>();
        // Vertices that share a position but differ in normal or uv get one id, by rounding to
        // steps of 0.0001. The count is read before the new key goes in, so ids start at 0.
        int Id(Vector3 p) { var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f)); if (!ids.TryGetValue(k, out var i)) ids[k] = i = ids.Count; return i; }
        var edges = new Dictionary<(int, int), int>();
        var t = m.triangles;
        float signedVolume = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            // Signed volume of the tetrahedron from the origin to this triangle. Over a closed
            // surface the parts outside the solid cancel, wherever the origin lies.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            int ia = Id(a), ib = Id(b), ic = Id(c);
            foreach (var e in new[] { (ia, ib), (ib, ic), (ic, ia) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var (e, n) in edges)
        {
            // A flipped triangle repeats its neighbour's directed edges and gives a count of 2,
            // while a hole leaves an edge without its reverse.
            Assert.True(n == 1, $"{name}: edge {e} used {n} times");
            Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"{name}: edge {e} has no twin");
        }
        return signedVolume;
    }

    [Fact]
    public void Flat_primitives_face_their_stated_side()
    {
        var quad = Primitives.Quad(2f);
        AssertConsistent(quad);
        Assert.All(quad.normals, n => Assert.Equal(Vector3.UnitZ, n));
        var plane = Primitives.Plane(4f, 6f);
        AssertConsistent(plane);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(4, 0, 6), plane.bounds.size);
    }

    [Fact]
    public void Bounds_fit_the_requested_sizes()
    {
        Assert.Equal(new Vector3(1, 2, 3), Primitives.Box(new Vector3(1, 2, 3)).bounds.size);
        AssertClose(new Vector3(2, 2, 2), Primitives.Sphere(1f).bounds.size);
        AssertClose(new Vector3(1, 3, 1), Primitives.Capsule(0.5f, 3f, 16).bounds.size);
        AssertClose(new Vector3(1, 2, 1), Primitives.Cylinder(0.5f, 2f, 16).bounds.size);
        AssertClose(new Vector3(3, 0.5f, 3), Primitives.Torus(1.25f, 0.25f, 32, 16).bounds.size);
        // X and Z are zeroed out of the comparison, so this checks only that the cone is centred
        // on half its height.
        Assert.Equal(Vector3.Zero, Primitives.Cone(1f, 2f, 16).bounds.center with { X = 0, Z = 0 });
    }

    private static void AssertClose(Vector3 want, Vector3 got)
        => Assert.True(Vector3.Distance(want, got) < 0.02f, $"{got} != {want}");

    /// <summary>Indices in range, unit normals on every vertex, and each triangle wound toward its normals.</summary>
    internal static void AssertConsistent(Mesh m)
    {
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 4));
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"degenerate triangle {i / 3}");
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            // Smooth vertex normals lean away from the face normal, so only the sign of the dot
            // product is tested.
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {i / 3} is wound against its normals");
        }
    }
}
