using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Pair;

/// <summary>Low-poly primitive parts shared by the item builders, made once per process.</summary>
internal static class PairShapes
{
    private static readonly Lazy<Mesh> BallMesh = new(() => Primitives.Sphere(0.5f, 14, 9));
    private static readonly Lazy<Mesh> SmallBallMesh = new(() => Primitives.Sphere(0.5f, 7, 5));
    private static readonly Lazy<Mesh> TubeMesh = new(() => Primitives.Cylinder(0.5f, 1f, 14));
    private static readonly Lazy<Mesh> ThinTubeMesh = new(() => Primitives.Cylinder(0.5f, 1f, 8));
    private static readonly Lazy<Mesh> HexMesh = new(() => Primitives.Cylinder(0.5f, 1f, 6));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Primitives.Cone(0.5f, 1f, 14));
    private static readonly Lazy<Mesh> FacetMesh = new(() => Primitives.Cone(0.5f, 1f, 8));
    private static readonly Lazy<Mesh> BoxMesh = new(() => Primitives.Box(1f));
    private static readonly Lazy<Mesh> RingMesh = new(() => Primitives.Torus(0.5f, 0.16f, 18, 7));
    private static readonly Lazy<Mesh> PillMesh = new(() => Primitives.Capsule(0.5f, 2f, 12));

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Ball => BallMesh.Value;

    /// <summary>A coarse sphere of diameter 1 for small details.</summary>
    public static Mesh Bead => SmallBallMesh.Value;

    /// <summary>A cylinder of diameter 1 and height 1.</summary>
    public static Mesh Tube => TubeMesh.Value;

    /// <summary>An eight-sided cylinder of diameter 1 and height 1 for sticks and stems.</summary>
    public static Mesh Stick => ThinTubeMesh.Value;

    public static Mesh Hex => HexMesh.Value;

    /// <summary>A cone of base diameter 1 and height 1, apex up.</summary>
    public static Mesh Cone => ConeMesh.Value;

    public static Mesh Facet => FacetMesh.Value;

    public static Mesh Box => BoxMesh.Value;

    /// <summary>A ring of outer diameter about 1.3 (major radius 0.5, tube radius 0.16).</summary>
    public static Mesh Ring => RingMesh.Value;

    /// <summary>A capsule of diameter 1 and height 2.</summary>
    public static Mesh Pill => PillMesh.Value;

    public static Color Hex3(uint rgb) => Color.FromRgba32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A flat five-pointed star in the XY plane facing +Z, <paramref name="depth"/> thick.</summary>
    public static Mesh Star(float outer, float inner, float depth, Color face, Color side)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        var rim = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float h = depth * 0.5f;
        foreach (float z in (float[])[h, -h])
        {
            int centre = v.Count;
            var normal = new Vector3(0, 0, MathF.Sign(z));
            // The centre stands a little proud so the faces catch the light like a bevel.
            v.Add(new Vector3(0, 0, z * 1.8f)); n.Add(normal); c.Add(face);
            for (int i = 0; i < 10; i++) { v.Add(new Vector3(rim[i], z)); n.Add(Vector3.Normalize(normal + new Vector3(rim[i] * 0.6f, 0))); c.Add(face); }
            for (int i = 0; i < 10; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % 10;
                if (z > 0) { t.Add(centre); t.Add(a); t.Add(b); }
                else { t.Add(centre); t.Add(b); t.Add(a); }
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % 10];
            var edge = q - p;
            var outward = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            int s = v.Count;
            v.Add(new Vector3(p, h)); v.Add(new Vector3(q, h)); v.Add(new Vector3(q, -h)); v.Add(new Vector3(p, -h));
            for (int k = 0; k < 4; k++) { n.Add(outward); c.Add(side); }
            t.Add(s); t.Add(s + 2); t.Add(s + 1);
            t.Add(s); t.Add(s + 3); t.Add(s + 2);
        }
        var mesh = new Mesh("Star")
        {
            vertices = v.ToArray(),
            normals = n.ToArray(),
            uv = new Vector2[v.Count],
            colors = c.ToArray(),
            triangles = t.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
