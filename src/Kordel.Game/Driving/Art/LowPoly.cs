using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Art;

/// <summary>
/// Gathers flat-shaded, vertex-coloured shapes into one mesh, so a whole car body or a whole
/// stretch of scenery is a single draw. Shapes are placed by a pose (position, rotation).
/// </summary>
public sealed class LowPoly
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int TriangleCount => _t.Count / 3;

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _p.Count;
        _p.Add(a); _p.Add(b); _p.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null, bool bottom = false)
        => Frustum(centre, size, size.X, size.Z, color, rotation, bottom);

    /// <summary>A box whose top face is narrowed to <paramref name="topWidth"/> by <paramref name="topDepth"/> (a cabin, a roof).</summary>
    public void Frustum(Vector3 centre, Vector3 size, float topWidth, float topDepth, Color color, Quaternion? rotation = null, bool bottom = false, float topShiftZ = 0f)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        float tx = topWidth * 0.5f, tz = topDepth * 0.5f;
        var b0 = P(-h.X, -h.Y, -h.Z); var b1 = P(h.X, -h.Y, -h.Z); var b2 = P(h.X, -h.Y, h.Z); var b3 = P(-h.X, -h.Y, h.Z);
        var t0 = P(-tx, h.Y, -tz + topShiftZ); var t1 = P(tx, h.Y, -tz + topShiftZ); var t2 = P(tx, h.Y, tz + topShiftZ); var t3 = P(-tx, h.Y, tz + topShiftZ);
        Quad(t0, t3, t2, t1, color);        // top
        Quad(b1, b0, t0, t1, Shade(color, 0.92f)); // back (-z)
        Quad(b3, b2, t2, t3, color);        // front (+z)
        Quad(b2, b1, t1, t2, Shade(color, 0.96f)); // right (+x)
        Quad(b0, b3, t3, t0, Shade(color, 0.96f)); // left
        if (bottom) Quad(b1, b2, b3, b0, Shade(color, 0.7f));
    }

    /// <summary>A prism of <paramref name="sides"/> sides along the local Y axis (a trunk, a post, a wheel when turned).</summary>
    public void Cylinder(Vector3 centre, float radius, float height, int sides, Color color, Quaternion? rotation = null, Color? capColor = null, float topRadius = -1f)
    {
        var q = rotation ?? Quaternion.Identity;
        float top = topRadius < 0 ? radius : topRadius;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        var cap = capColor ?? color;
        float hy = height * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            var lb0 = P(c0 * radius, -hy, s0 * radius); var lb1 = P(c1 * radius, -hy, s1 * radius);
            var lt0 = P(c0 * top, hy, s0 * top); var lt1 = P(c1 * top, hy, s1 * top);
            if (top > 1e-4f) Quad(lb1, lb0, lt0, lt1, color);
            else Tri(lb1, lb0, lt0, color);
            if (top > 1e-4f) Tri(P(0, hy, 0), lt1, lt0, cap);
            Tri(P(0, -hy, 0), lb0, lb1, Shade(cap, 0.8f));
        }
    }

    /// <summary>A cone standing on <paramref name="baseCentre"/>.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color color)
        => Cylinder(baseCentre + new Vector3(0, height * 0.5f, 0), radius, height, sides, color, null, null, 0f);

    /// <summary>A wedge: a slope rising along +z from nothing to <paramref name="size"/>.Y.</summary>
    public void Wedge(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), q);
        var a = P(-h.X, -h.Y, -h.Z); var b = P(h.X, -h.Y, -h.Z);
        var c = P(h.X, -h.Y, h.Z); var d = P(-h.X, -h.Y, h.Z);
        var e = P(h.X, h.Y, h.Z); var f = P(-h.X, h.Y, h.Z);
        Quad(a, f, e, b, color);               // slope
        Quad(d, c, e, f, Shade(color, 0.85f)); // back wall
        Tri(b, e, c, Shade(color, 0.9f));
        Tri(a, d, f, Shade(color, 0.9f));
    }

    /// <summary>Adds another builder's shapes, moved by a pose.</summary>
    public void Add(LowPoly other, Vector3 offset, Quaternion rotation)
    {
        for (int i = 0; i < other._t.Count; i += 3)
        {
            var a = offset + Vector3.Transform(other._p[other._t[i]], rotation);
            var b = offset + Vector3.Transform(other._p[other._t[i + 1]], rotation);
            var c = offset + Vector3.Transform(other._p[other._t[i + 2]], rotation);
            Tri(a, b, c, other._c[other._t[i]]);
        }
    }

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = _p.ToArray(), normals = _n.ToArray(), triangles = _t.ToArray() };
        m.colors = _c.ToArray();
        m.uv = new Vector2[_p.Count];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Most vertices one mesh takes, so every piece can be drawn with 16-bit indices.</summary>
    public const int MaxVertices = 60000;

    /// <summary>
    /// One object drawing the built mesh with a white material, so the vertex colours show as
    /// they are; a mesh too big for 16-bit indices is split into parts under it.
    /// </summary>
    public GameObject BuildObject(string name, Transform? parent = null)
    {
        if (_p.Count <= MaxVertices) return GameObjectFactory.CreateMeshObject(name, Build(name), White, parent);
        var go = new GameObject(name, parent);
        int part = 0;
        for (int start = 0; start < _p.Count; start += MaxVertices)
        {
            int n = Math.Min(MaxVertices, _p.Count - start);
            var m = new Mesh(name + (++part))
            {
                vertices = _p.GetRange(start, n).ToArray(),
                normals = _n.GetRange(start, n).ToArray(),
                triangles = Enumerable.Range(0, n).ToArray(),
            };
            m.colors = _c.GetRange(start, n).ToArray();
            m.uv = new Vector2[n];
            m.RecalculateBounds();
            GameObjectFactory.CreateMeshObject(name + part, m, White, go.transform);
        }
        return go;
    }

    /// <summary>The shared white material of vertex-coloured meshes.</summary>
    public static readonly Material White = new(Color.white) { name = "VertexColour" };
}
