using System.Numerics;

namespace Kordel.Engine.Geometry;

/// <summary>
/// The mesh a <see cref="MeshBender"/> lays along a spline, after turning it by Euler angles
/// (degrees) and then scaling it. Its x axis is the length that follows the curve. Vertices that
/// share an x value form a slice; the bender samples the spline once per slice.
/// </summary>
public sealed class SourceMesh
{
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly int[] _triangles;
    private readonly float[] _sliceX;
    private readonly int[] _sliceOfVertex;

    public SourceMesh(Mesh mesh, Vector3 rotationDegrees, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
        Rotation = rotationDegrees;
        Scale = scale;
        var q = MathUtil.Euler(rotationDegrees);
        var src = mesh.vertices;
        var srcN = mesh.normals;
        _vertices = new Vector3[src.Length];
        _normals = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            _vertices[i] = Vector3.Transform(src[i], q) * scale;
            var n = i < srcN.Length ? Vector3.Transform(srcN[i], q) : Vector3.UnitY;
            n = new Vector3(Div(n.X, scale.X), Div(n.Y, scale.Y), Div(n.Z, scale.Z));
            _normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        _triangles = (int[])mesh.triangles.Clone();
        // A mirroring scale turns faces inside out; keep them facing outwards.
        if (scale.X * scale.Y * scale.Z < 0)
            for (int i = 0; i + 2 < _triangles.Length; i += 3) (_triangles[i + 1], _triangles[i + 2]) = (_triangles[i + 2], _triangles[i + 1]);

        MinX = float.MaxValue;
        MaxX = float.MinValue;
        foreach (var v in _vertices) { MinX = MathF.Min(MinX, v.X); MaxX = MathF.Max(MaxX, v.X); }
        if (_vertices.Length == 0) MinX = MaxX = 0f;

        var order = new int[_vertices.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => _vertices[a].X.CompareTo(_vertices[b].X));
        var slices = new List<float>();
        _sliceOfVertex = new int[_vertices.Length];
        foreach (int i in order)
        {
            float x = _vertices[i].X;
            if (slices.Count == 0 || x - slices[^1] > 1e-5f) slices.Add(x);
            _sliceOfVertex[i] = slices.Count - 1;
        }
        _sliceX = slices.ToArray();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, List<SourceMesh>> Cache = new();

    /// <summary>
    /// The source for a mesh turned and scaled this way, made once and shared by every bender
    /// that asks for the same one (the mesh must not change afterwards).
    /// </summary>
    public static SourceMesh For(Mesh mesh, Vector3 rotationDegrees, Vector3 scale)
    {
        var list = Cache.GetValue(mesh, static _ => new List<SourceMesh>(1));
        lock (list)
        {
            foreach (var s in list)
                if (s.SameAs(mesh, rotationDegrees, scale)) return s;
            var made = new SourceMesh(mesh, rotationDegrees, scale);
            list.Add(made);
            return made;
        }
    }

    public Mesh Mesh { get; }
    public Vector3 Rotation { get; }
    public Vector3 Scale { get; }

    /// <summary>Extent along x after the transform: the length laid along the spline.</summary>
    public float Length => MaxX - MinX;
    public float MinX { get; }
    public float MaxX { get; }

    public int VertexCount => _vertices.Length;
    public int SliceCount => _sliceX.Length;

    internal ReadOnlySpan<Vector3> Vertices => _vertices;
    internal ReadOnlySpan<Vector3> Normals => _normals;
    internal int[] Triangles => _triangles;
    internal ReadOnlySpan<float> SliceX => _sliceX;
    internal ReadOnlySpan<int> SliceOfVertex => _sliceOfVertex;
    internal Vector2[] Uv => Mesh.uv;

    /// <summary>True when this is the same mesh with the same transform (benders then keep their work).</summary>
    public bool SameAs(Mesh mesh, Vector3 rotationDegrees, Vector3 scale)
        => ReferenceEquals(Mesh, mesh) && Rotation == rotationDegrees && Scale == scale;

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
