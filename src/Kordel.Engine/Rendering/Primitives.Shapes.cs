using System.Numerics;

namespace Kordel.Engine;

public static partial class Primitives
{
    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/> (clamped to half the
    /// smallest side), <paramref name="segments"/> steps per quarter round. Flat faces stay one quad.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = Math.Clamp(segments, 1, 16);
        if (radius <= 0f) { var box = Box(size); box.name = "RoundedBox"; return box; }
        var inner = half - new Vector3(radius);
        var b = new Builder(0, 0);
        RoundedFace(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, half, inner, radius, segments);
        RoundedFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half, inner, radius, segments);
        RoundedFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, half, inner, radius, segments);
        return b.Build("RoundedBox");
    }

    // One face of the box as a grid whose outer rows bend over the edges: each point of the
    // plain box is pulled onto the rounded surface around the inner box.
    private static void RoundedFace(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Vector3 inner, float radius, int segments)
    {
        float hu = MathF.Abs(Vector3.Dot(u, half)), hv = MathF.Abs(Vector3.Dot(v, half)), hn = MathF.Abs(Vector3.Dot(n, half));
        var cu = AxisSteps(MathF.Abs(Vector3.Dot(u, inner)), radius, segments);
        var cv = AxisSteps(MathF.Abs(Vector3.Dot(v, inner)), radius, segments);
        int start = b.Count;
        for (int j = 0; j < cv.Length; j++)
            for (int i = 0; i < cu.Length; i++)
            {
                var p = n * hn + u * cu[i] + v * cv[j];
                var core = Vector3.Clamp(p, -inner, inner);
                var dir = Vector3.Normalize(p - core);
                b.Vertex(core + dir * radius, dir, new Vector2(0.5f + cu[i] / (2f * hu), 0.5f + cv[j] / (2f * hv)));
            }
        int w = cu.Length;
        for (int j = 0; j + 1 < cv.Length; j++)
            for (int i = 0; i + 1 < w; i++)
            {
                int a = start + j * w + i;
                b.Tri(a, a + 1, a + w + 1);
                b.Tri(a, a + w + 1, a + w);
            }
    }

    // Coordinates across a face: the flat part as one span, each rounded part in equal angle steps
    // up to the face's 45-degree seam with its neighbour.
    private static float[] AxisSteps(float inner, float radius, int segments)
    {
        var list = new List<float>(2 * segments + 2);
        for (int k = segments; k >= 1; k--) list.Add(-inner - radius * MathF.Tan(MathF.PI / 4f * k / segments));
        list.Add(-inner);
        if (inner > 1e-6f) list.Add(inner);
        for (int k = 1; k <= segments; k++) list.Add(inner + radius * MathF.Tan(MathF.PI / 4f * k / segments));
        return list.ToArray();
    }

    /// <summary>
    /// A surface of revolution around Y: each profile point is (distance from the axis, height).
    /// Neighbouring profile segments meet at a hard edge; around the axis it is smooth. Points on
    /// the axis close the surface with a fan. <paramref name="colors"/>, when given, colours each
    /// profile segment (one entry per segment).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int sides = 24, IReadOnlyList<Color>? colors = null, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        sides = Math.Max(3, sides);
        var b = new Builder(0, 0);
        var cols = colors is null ? null : new List<Color>();
        for (int s = 0; s + 1 < profile.Count; s++)
        {
            var p0 = profile[s]; var p1 = profile[s + 1];
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-12f) continue;
            // Outward normal of the segment in the (radius, height) plane, for a profile running
            // bottom to top on the outside.
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int start = b.Count;
            for (int k = 0; k <= sides; k++)
            {
                float a = 2f * MathF.PI * k / sides;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                var n = new Vector3(n2.X * ca, n2.Y, n2.X * sa);
                b.Vertex(new Vector3(p0.X * ca, p0.Y, p0.X * sa), n, new Vector2(k / (float)sides, s / (float)(profile.Count - 1)));
                b.Vertex(new Vector3(p1.X * ca, p1.Y, p1.X * sa), n, new Vector2(k / (float)sides, (s + 1) / (float)(profile.Count - 1)));
                cols?.Add(colors![Math.Min(s, colors.Count - 1)]);
                cols?.Add(colors![Math.Min(s, colors.Count - 1)]);
            }
            bool axis0 = p0.X <= 1e-6f, axis1 = p1.X <= 1e-6f;
            for (int k = 0; k < sides; k++)
            {
                int a0 = start + k * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                if (!axis0) b.Tri(a0, a1, b0);
                if (!axis1) b.Tri(b0, a1, b1);
            }
        }
        var mesh = b.Build(name);
        if (cols is not null) mesh.colors = cols.ToArray();
        return mesh;
    }

    /// <summary>
    /// A car wheel rolling along Z (its axle is X): a dark tyre with rounded shoulders and a pale
    /// recessed rim with a hub, coloured by vertex. <paramref name="width"/> is the tread's width.
    /// </summary>
    public static Mesh Wheel(float radius = 0.35f, float width = 0.25f, int sides = 20, Color? tyre = null, Color? rim = null)
    {
        var t = tyre ?? new Color(0.13f, 0.13f, 0.15f);
        var r = rim ?? new Color(0.78f, 0.8f, 0.84f);
        float hw = width * 0.5f, shoulder = MathF.Min(radius * 0.2f, hw * 0.6f);
        float rimR = radius * 0.62f, hubR = radius * 0.2f, recess = hw * 0.35f;
        // Profile as (distance from the axle, position along it), from one hub round the tyre to the other.
        var profile = new List<Vector2>
        {
            new(0f, -hw + recess * 0.4f),
            new(hubR, -hw + recess * 0.4f),
            new(hubR * 1.3f, -hw + recess),
            new(rimR, -hw + recess),
            new(rimR * 1.04f, -hw),
            new(radius - shoulder, -hw),
            new(radius - shoulder * 0.3f, -hw + shoulder * 0.3f),
            new(radius, -hw + shoulder),
            new(radius, hw - shoulder),
            new(radius - shoulder * 0.3f, hw - shoulder * 0.3f),
            new(radius - shoulder, hw),
            new(rimR * 1.04f, hw),
            new(rimR, hw - recess),
            new(hubR * 1.3f, hw - recess),
            new(hubR, hw - recess * 0.4f),
            new(0f, hw - recess * 0.4f),
        };
        // The lathe runs around Y: the profile's second value is the position along the axle.
        var lathe = profile;
        var colors = new List<Color>();
        for (int i = 0; i + 1 < lathe.Count; i++)
        {
            float mid = (lathe[i].X + lathe[i + 1].X) * 0.5f;
            colors.Add(mid > rimR * 1.02f ? t : r);
        }
        var mesh = Lathe(lathe, sides, colors, "Wheel");
        // Axle from Y to X.
        MeshTools.Transform(mesh, Matrix4x4.CreateRotationZ(-MathF.PI / 2f));
        return mesh;
    }

    /// <summary>
    /// A 2D outline (points in the XY plane, either winding, no self-crossings) extruded along Z
    /// by <paramref name="depth"/>, centred on Z = 0: flat front and back caps and hard-edged sides.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        var pts = new List<Vector2>(outline.Count);
        foreach (var p in outline)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) throw new ArgumentException("An outline needs at least three distinct points.", nameof(outline));
        if (SignedArea(pts) < 0f) pts.Reverse();
        var cap = Triangulate(pts);
        float hz = depth * 0.5f;
        var b = new Builder(pts.Count * 6, cap.Count * 2 + pts.Count * 6);
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        int front = b.Count;
        foreach (var p in pts) b.Vertex(new Vector3(p, hz), Vector3.UnitZ, (p - min) / span);
        for (int i = 0; i < cap.Count; i += 3) b.Tri(front + cap[i], front + cap[i + 1], front + cap[i + 2]);
        int back = b.Count;
        foreach (var p in pts) b.Vertex(new Vector3(p, -hz), -Vector3.UnitZ, (p - min) / span);
        for (int i = 0; i < cap.Count; i += 3) b.Tri(back + cap[i], back + cap[i + 2], back + cap[i + 1]);
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i]; var p1 = pts[(i + 1) % pts.Count];
            var d = p1 - p0;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0f));
            float len = d.Length();
            int s = b.Count;
            b.Vertex(new Vector3(p0, -hz), n, new Vector2(along, 0f));
            b.Vertex(new Vector3(p1, -hz), n, new Vector2(along + len, 0f));
            b.Vertex(new Vector3(p1, hz), n, new Vector2(along + len, 1f));
            b.Vertex(new Vector3(p0, hz), n, new Vector2(along, 1f));
            b.Tri(s, s + 1, s + 2);
            b.Tri(s, s + 2, s + 3);
            along += len;
        }
        return b.Build("Extrusion");
    }

    private static float SignedArea(List<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i]; var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a * 0.5f;
    }

    // Ear clipping of a counter-clockwise simple polygon; indices counter-clockwise.
    private static List<int> Triangulate(List<Vector2> p)
    {
        var idx = Enumerable.Range(0, p.Count).ToList();
        var tris = new List<int>((p.Count - 2) * 3);
        int guard = p.Count * p.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var bb = p[ib]; var c = p[ic];
                if (Cross(bb - a, c - bb) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(p[k], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // Collinear leftovers: drop a middle point rather than loop.
            if (!clipped) idx.RemoveAt(0);
        }
        if (idx.Count == 3) { tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]); }
        return tris;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public static Mesh Disc(float radius = 0.5f, int sides = 24)
    {
        sides = Math.Max(3, sides);
        var b = new Builder(sides + 2, sides * 3);
        Cap(b, radius, 0f, sides, up: true);
        return b.Build("Disc");
    }
}
