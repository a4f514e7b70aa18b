using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Triangle geometry: positions, normals, uvs, optional colours and indices (three per
/// triangle, counter-clockwise seen from the front). The arrays are the mesh's own: after
/// writing into one, call <see cref="MarkChanged"/>. Every change bumps <see cref="Version"/>
/// so a renderer re-uploads in place; <see cref="LayoutVersion"/> bumps only when counts change.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _triangles = [];

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>A deep copy (same data, new arrays, fresh versions).</summary>
    public Mesh(Mesh source)
    {
        name = source.name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[]?)source._colors?.Clone();
        _triangles = (int[])source._triangles.Clone();
        bounds = source.bounds;
    }

    public string name { get; set; } = "Mesh";

    /// <summary>Bumped on every change of any array.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the vertex count, the index count or the set of arrays present changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Bumped when the indices may have changed (setting them, or <see cref="MarkChanged"/>).</summary>
    public int IndexVersion { get; private set; }

    /// <summary>Meshes that never change can tell the renderer so (it keeps one static buffer).</summary>
    public bool isDynamic { get; set; }

    public int vertexCount => _vertices.Length;

    public int triangleCount => _triangles.Length / 3;

    private Bounds _bounds;
    private bool _boundsStale;

    /// <summary>Box around the vertices; recomputed on demand after the positions change, unless set since.</summary>
    public Bounds bounds
    {
        get
        {
            if (_boundsStale) RecalculateBounds();
            return _bounds;
        }
        set { _bounds = value; _boundsStale = false; }
    }

    public Vector3[] vertices
    {
        get => _vertices;
        set { Replace(ref _vertices, value ?? []); _boundsStale = true; }
    }

    public Vector3[] normals
    {
        get => _normals;
        set => Replace(ref _normals, value ?? []);
    }

    public Vector2[] uv
    {
        get => _uv;
        set => Replace(ref _uv, value ?? []);
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; null when absent.</summary>
    public Color[]? colors
    {
        get => _colors;
        set
        {
            bool layout = (_colors is null) != (value is null) || (value is not null && _colors!.Length != value.Length);
            _colors = value;
            Version++;
            if (layout) LayoutVersion++;
        }
    }

    public int[] triangles
    {
        get => _triangles;
        set { Replace(ref _triangles, value ?? []); IndexVersion++; }
    }

    private void Replace<T>(ref T[] field, T[] value)
    {
        if (field.Length != value.Length) LayoutVersion++;
        field = value;
        Version++;
    }

    /// <summary>Tells renderers the arrays were written in place.</summary>
    public void MarkChanged()
    {
        _boundsStale = true;
        Version++;
        IndexVersion++;
    }

    /// <summary>Like <see cref="MarkChanged"/> when only vertex data (not the indices) was written; spares the index upload.</summary>
    public void MarkVerticesChanged()
    {
        _boundsStale = true;
        Version++;
    }

    /// <summary>Copies positions in, reusing the array when the count matches (no allocation then).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        CopyInto(ref _vertices, source);
        _boundsStale = true;
    }

    public void SetNormals(ReadOnlySpan<Vector3> source) => CopyInto(ref _normals, source);

    public void SetUVs(ReadOnlySpan<Vector2> source) => CopyInto(ref _uv, source);

    public void SetTriangles(ReadOnlySpan<int> source)
    {
        CopyInto(ref _triangles, source);
        IndexVersion++;
    }

    public void SetColors(ReadOnlySpan<Color> source)
    {
        if (_colors is null || _colors.Length != source.Length)
        {
            _colors = new Color[source.Length];
            LayoutVersion++;
        }
        source.CopyTo(_colors);
        Version++;
    }

    private void CopyInto<T>(ref T[] field, ReadOnlySpan<T> source)
    {
        if (field.Length != source.Length)
        {
            field = new T[source.Length];
            LayoutVersion++;
        }
        source.CopyTo(field);
        Version++;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _colors = null; _triangles = [];
        bounds = default;
        Version++;
        LayoutVersion++;
        IndexVersion++;
    }

    /// <summary>Smooth normals from the triangles (area weighted); reuses the normal array when it fits.</summary>
    public void RecalculateNormals()
    {
        var v = _vertices;
        if (_normals.Length != v.Length)
        {
            _normals = new Vector3[v.Length];
            LayoutVersion++;
        }
        else Array.Clear(_normals);
        var n = _normals;
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        var v = _vertices;
        _boundsStale = false;
        if (v.Length == 0) { _bounds = default; return; }
        var lo = v[0]; var hi = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        _bounds = Bounds.FromMinMax(lo, hi);
    }

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}
