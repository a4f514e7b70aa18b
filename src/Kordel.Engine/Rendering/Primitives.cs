using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Mesh builders, centred on the origin, +Y up, triangles counter-clockwise from outside,
/// smooth normals on curved surfaces and flat ones on caps and faces. Every call builds a
/// new mesh.
/// </summary>
public static partial class Primitives
{
    /// <summary>A box of the given size with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    // A face with normal n = u × v, spanning ±u and ±v scaled by the half size.
    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var su = u * half;
        var sv = v * half;
        int i = b.Count;
        b.Vertex(c - su - sv, n, new Vector2(0, 0));
        b.Vertex(c + su - sv, n, new Vector2(1, 0));
        b.Vertex(c + su + sv, n, new Vector2(1, 1));
        b.Vertex(c - su + sv, n, new Vector2(0, 1));
        b.Tri(i, i + 1, i + 2);
        b.Tri(i, i + 2, i + 3);
    }

    /// <summary>A square of the given size in the XY plane facing +Z.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder(4, 6);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, new Vector3(size * 0.5f, size * 0.5f, 0f));
        return b.Build("Quad");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder(4, 6);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, new Vector3(width * 0.5f, 0f, depth * 0.5f));
        return b.Build("Plane");
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        return Rounded("Sphere", radius, 0f, segments, rings);
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int sides = 16)
    {
        sides = Math.Max(3, sides);
        int rings = Math.Max(2, sides / 4) * 2;
        return Rounded("Capsule", radius, MathF.Max(0f, height * 0.5f - radius), sides, rings);
    }

    // A sphere whose two hemispheres are pushed apart by ±halfGap along Y (a capsule when > 0).
    private static Mesh Rounded(string name, float radius, float halfGap, int segments, int rings)
    {
        bool split = halfGap > 0f;
        int rows = rings + 1 + (split ? 1 : 0);
        var b = new Builder(rows * (segments + 1), rings * segments * 6 + (split ? segments * 6 : 0));
        float totalHeight = 2f * (radius + halfGap);
        for (int row = 0; row < rows; row++)
        {
            // With a gap, the equator row appears twice: once per hemisphere.
            int ring = split && row > rings / 2 ? row - 1 : row;
            float v = MathF.PI * ring / rings;
            float yOffset = !split ? 0f : row <= rings / 2 ? halfGap : -halfGap;
            for (int s = 0; s <= segments; s++)
            {
                float u = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                var p = n * radius + new Vector3(0f, yOffset, 0f);
                b.Vertex(p, n, new Vector2(s / (float)segments, 0.5f + p.Y / totalHeight));
            }
        }
        int w = segments + 1;
        for (int row = 0; row < rows - 1; row++)
        {
            bool top = row == 0, bottom = row == rows - 2;
            for (int s = 0; s < segments; s++)
            {
                int a = row * w + s, bb = a + 1, d = a + w, c = d + 1;
                if (!top) b.Tri(a, bb, c);
                if (!bottom) b.Tri(a, c, d);
            }
        }
        return b.Build(name);
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int sides = 24)
    {
        sides = Math.Max(3, sides);
        var b = new Builder((sides + 1) * 2 + (sides + 1) * 2 + 2, sides * 12);
        float hy = height * 0.5f;
        for (int s = 0; s <= sides; s++)
        {
            float u = 2f * MathF.PI * s / sides;
            var n = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(s / (float)sides, 0f));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(s / (float)sides, 1f));
        }
        for (int s = 0; s < sides; s++)
        {
            int lo = s * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            b.Tri(lo, hi, hi2);
            b.Tri(lo, hi2, lo2);
        }
        Cap(b, radius, hy, sides, up: true);
        Cap(b, radius, -hy, sides, up: false);
        return b.Build("Cylinder");
    }

    private static void Cap(Builder b, float radius, float y, int sides, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.Count;
        b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= sides; s++)
        {
            float u = 2f * MathF.PI * s / sides;
            float c = MathF.Cos(u), sn = MathF.Sin(u);
            b.Vertex(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < sides; s++)
        {
            int r0 = center + 1 + s, r1 = r0 + 1;
            if (up) b.Tri(center, r1, r0);
            else b.Tri(center, r0, r1);
        }
    }

    /// <summary>A cone along Y: base circle at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int sides = 24)
    {
        sides = Math.Max(3, sides);
        var b = new Builder((sides + 1) + sides + sides + 2, sides * 6);
        float hy = height * 0.5f;
        float slant = MathF.Sqrt(radius * radius + height * height);
        float ny = radius / slant, nr = height / slant;
        for (int s = 0; s <= sides; s++)
        {
            float u = 2f * MathF.PI * s / sides;
            var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            b.Vertex(dir * radius + new Vector3(0, -hy, 0), dir * nr + new Vector3(0, ny, 0), new Vector2(s / (float)sides, 0f));
        }
        int apex = b.Count;
        for (int s = 0; s < sides; s++)
        {
            // One apex vertex per side so each carries the normal of its own slice.
            float u = 2f * MathF.PI * (s + 0.5f) / sides;
            var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            b.Vertex(new Vector3(0, hy, 0), dir * nr + new Vector3(0, ny, 0), new Vector2((s + 0.5f) / sides, 1f));
        }
        for (int s = 0; s < sides; s++) b.Tri(s, apex + s, s + 1);
        Cap(b, radius, -hy, sides, up: false);
        return b.Build("Cone");
    }

    /// <summary>A ring around Y: a tube of <paramref name="minorRadius"/> around a circle of <paramref name="majorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 12)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder((majorSegments + 1) * (minorSegments + 1), majorSegments * minorSegments * 6);
        for (int i = 0; i <= majorSegments; i++)
        {
            float u = 2f * MathF.PI * i / majorSegments;
            float cu = MathF.Cos(u), su = MathF.Sin(u);
            for (int j = 0; j <= minorSegments; j++)
            {
                float v = 2f * MathF.PI * j / minorSegments;
                float cv = MathF.Cos(v), sv = MathF.Sin(v);
                var n = new Vector3(cv * cu, sv, cv * su);
                var p = new Vector3(majorRadius * cu, 0f, majorRadius * su) + n * minorRadius;
                b.Vertex(p, n, new Vector2(i / (float)majorSegments, j / (float)minorSegments));
            }
        }
        int w = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * w + j, next = a + w, d = a + 1, c = next + 1;
                b.Tri(a, c, next);
                b.Tri(a, d, c);
            }
        return b.Build("Torus");
    }

    /// <summary>Collects vertices and indices into arrays of exactly the final size.</summary>
    private sealed class Builder(int vertexCapacity, int indexCapacity)
    {
        private readonly List<Vector3> _p = new(vertexCapacity);
        private readonly List<Vector3> _n = new(vertexCapacity);
        private readonly List<Vector2> _uv = new(vertexCapacity);
        private readonly List<int> _t = new(indexCapacity);

        public int Count => _p.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(Vector3.Normalize(n));
            _uv.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { vertices = _p.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }
}
