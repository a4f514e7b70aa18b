/*
 * Flattens an indexed mesh into three parallel vertex arrays and answers nearest-hit ray queries
 * over them. Build filters and scales the triangles, then the private constructor has BuildNode
 * split them recursively into boxes kept in one flat array with the root at index 0. Raycast walks
 * that array from the root, using RayBox to discard whole branches and RayTriangle to settle the
 * leaves. The arrays are not written after construction, so a changed mesh needs a new tree.
 */
using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// A mesh's triangles in a bounding-volume tree, for ray casts against terrain. Built once per
/// mesh change; queries allocate nothing.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    /// <summary>
    /// Tested after scaling: 1e-12 squared means a cross product shorter than 1e-6, an area under
    /// 5e-7.
    /// </summary>
    private const float MinArea2 = 1e-12f; // squared doubled area below which a triangle is dropped

    private readonly Vector3[] _a, _b, _c;
    private readonly Node[] _nodes;
    /// <summary>
    /// A permutation of triangle numbers. Sorting moves only these, so the vertex arrays keep their
    /// order and each node owns a contiguous range.
    /// </summary>
    private readonly int[] _order;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right;  // children, or -1 for a leaf
        public int Start, Count; // range of _order for a leaf
    }

    private TriangleTree(Vector3[] a, Vector3[] b, Vector3[] c)
    {
        _a = a; _b = b; _c = c;
        int n = a.Length;
        _order = new int[n];
        for (int i = 0; i < n; i++) _order[i] = i;
        // The capacity is only an estimate; the list grows if the splits yield more nodes.
        var nodes = new List<Node>(Math.Max(1, 2 * n / LeafSize + 1));
        if (n > 0) BuildNode(nodes, 0, n);
        _nodes = nodes.ToArray();
        Bounds = n > 0 ? Bounds.FromMinMax(_nodes[0].Min, _nodes[0].Max) : default;
    }

    /// <summary>
    /// Counts the triangles kept. Numbers close up over dropped ones, so triangle i need not start
    /// at indices[3 * i].
    /// </summary>
    public int TriangleCount => _a.Length;

    /// <summary>Box around every triangle, in the tree's frame.</summary>
    public Bounds Bounds { get; }

    public Vector3 VertexA(int i) => _a[i];
    public Vector3 VertexB(int i) => _b[i];
    public Vector3 VertexC(int i) => _c[i];

    /// <summary>Triangles of <paramref name="indices"/> over <paramref name="vertices"/> scaled by <paramref name="scale"/>; bad or degenerate ones are left out.</summary>
    public static TriangleTree Build(Vector3[] vertices, int[] indices, Vector3 scale)
    {
        var a = new List<Vector3>(indices.Length / 3);
        var b = new List<Vector3>(indices.Length / 3);
        var c = new List<Vector3>(indices.Length / 3);
        // One or two leftover indices at the end are ignored: 7 indices give at most 2 triangles.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            // The cast turns a negative index into a huge one, so a single comparison covers both
            // ends of the range.
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var pa = vertices[ia] * scale;
            var pb = vertices[ib] * scale;
            var pc = vertices[ic] * scale;
            if (!Finite(pa) || !Finite(pb) || !Finite(pc)) continue;
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < MinArea2) continue;
            a.Add(pa); b.Add(pb); c.Add(pc);
        }
        return new TriangleTree(a.ToArray(), b.ToArray(), c.ToArray());
    }

    private int BuildNode(List<Node> nodes, int start, int count)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            min = Vector3.Min(min, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
            max = Vector3.Max(max, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
            var centre = Centre(t);
            cmin = Vector3.Min(cmin, centre);
            cmax = Vector3.Max(cmax, centre);
        }
        int index = nodes.Count;
        // Added as a leaf before any child, which puts the root at index 0 and lets small ranges
        // return at once.
        nodes.Add(new Node { Min = min, Max = max, Left = -1, Right = -1, Start = start, Count = count });
        if (count <= LeafSize) return index;

        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Median split along the longest axis of the centres; stable for equal keys.
        Array.Sort(_order, start, count, Comparer<int>.Create((x, y) =>
        {
            // Array.Sort is not stable by itself; the triangle number breaks ties, so the same
            // mesh gives the same tree.
            int k = Centre(x)[axis].CompareTo(Centre(y)[axis]);
            return k != 0 ? k : x.CompareTo(y);
        }));
        // Splitting by count, not position, leaves both halves non-empty even when all centres
        // coincide: 5 triangles become 2 and 3.
        int half = count / 2;
        int left = BuildNode(nodes, start, half);
        int right = BuildNode(nodes, start + half, count - half);
        // Node is a struct, so the list hands back a copy that must be stored again once the
        // children's indices are known.
        var node = nodes[index];
        node.Left = left;
        node.Right = right;
        nodes[index] = node;
        return index;
    }

    private Vector3 Centre(int t) => (_a[t] + _b[t] + _c[t]) / 3f;

    /// <summary>Nearest triangle along a unit ray within <paramref name="maxDistance"/>; the normal faces the ray's origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (_nodes.Length == 0) return false;
        // A zero component gives an infinity, which RayBox's slab arithmetic accepts.
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        // Shrinks with each hit, so boxes that start farther away are skipped. The comparison is
        // strict: a triangle exactly at maxDistance is not reported.
        float best = maxDistance;
        int bestTri = -1;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref _nodes[stack[--sp]];
            if (!RayBox(origin, inv, node.Min, node.Max, best)) continue;
            if (node.Left < 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    if (RayTriangle(origin, direction, _a[t], _b[t], _c[t], out float d) && d < best) { best = d; bestTri = t; }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                // Halving keeps the depth near log2 of the triangle count, and each level leaves
                // at most one sibling waiting, so 64 slots suffice.
                stack[sp++] = node.Left;
                stack[sp++] = node.Right;
            }
        }
        if (bestTri < 0) return false;
        distance = best;
        // Build dropped slivers, so this cross product has a length to normalise.
        var n = Vector3.Normalize(Vector3.Cross(_b[bestTri] - _a[bestTri], _c[bestTri] - _a[bestTri]));
        normal = Vector3.Dot(n, direction) > 0 ? -n : n;
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 × ∞ (a ray along a face) counts as a hit, which the triangle test settles.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxT);
    }

    /// <summary>Möller–Trumbore, both faces.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray runs almost parallel to the triangle's plane and the division would
        // blow up. Taking the absolute value admits both facings.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        // Measured in lengths of d, so it is a true distance only for a unit direction.
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0f;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
