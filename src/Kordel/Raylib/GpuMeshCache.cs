using System.Numerics;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Kordel.Raylib;

/// <summary>
/// GPU copies of engine meshes: uploaded on first use, rewritten in place when the mesh's
/// version changes, rebuilt when its counts change, and freed once nothing draws them.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Buffer slots of a raylib mesh.
    private const int PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3, IndexSlot = 6;

    private sealed class Entry
    {
        public RMesh gpu;
        public int version, layout, indexVersion, lastUsed;
        public bool indexed, dynamic;
        public byte[]? colorBytes;
        public ushort[]? indices;
        // Unindexed copies for meshes too large for 16-bit indices.
        public Vector3[]? flatPos, flatNormal;
        public Vector2[]? flatUv;
        // Silhouette copies: normals averaged over vertices at the same place, so hard edges do not split.
        public bool silhouette;
        public int[]? group;
        public Vector3[]? groupSum, welded;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Entry> _silhouettes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();

    public int Count => _entries.Count + _silhouettes.Count;

    /// <summary>Uploads made (first uploads and rebuilds); updates in place are not counted.</summary>
    public int Uploads { get; private set; }

    public int Updates { get; private set; }

    /// <summary>Bytes in GL buffers, and bytes of index arrays kept in memory (drawing picks indexed drawing by them).</summary>
    public (long buffers, long keptIndices) Bytes()
    {
        long buffers = 0, kept = 0;
        foreach (var e in _entries.Values.Concat(_silhouettes.Values))
        {
            long n = e.gpu.VertexCount, idx = e.gpu.Indices != null ? (long)e.gpu.TriangleCount * 3 * 2 : 0;
            buffers += n * (12 + 12 + 8 + (e.gpu.VboId[ColorSlot] != 0 ? 4 : 0)) + idx;
            kept += idx + (e.indices?.Length ?? 0) * 2L;
        }
        return (buffers, kept);
    }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, current with its data; false when it has nothing to draw.</summary>
    public bool TryGet(Mesh mesh, int frame, out RMesh gpu) => TryGet(_entries, mesh, frame, false, out gpu);

    /// <summary>The mesh with smooth normals for outlines (inflating it leaves no gaps at hard edges).</summary>
    public bool TryGetSilhouette(Mesh mesh, int frame, out RMesh gpu)
    {
        gpu = default;
        return mesh.vertexCount <= ushort.MaxValue && TryGet(_silhouettes, mesh, frame, true, out gpu);
    }

    private bool TryGet(Dictionary<Mesh, Entry> entries, Mesh mesh, int frame, bool silhouette, out RMesh gpu)
    {
        gpu = default;
        if (mesh.vertexCount == 0 || mesh.triangleCount == 0) return false;
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { dynamic = mesh.isDynamic, silhouette = silhouette };
            Upload(mesh, e);
            entries[mesh] = e;
        }
        else if (e.layout != mesh.LayoutVersion)
        {
            RL.UnloadMesh(e.gpu);
            e.dynamic = true;
            Upload(mesh, e);
        }
        else if (e.version != mesh.Version)
        {
            Update(mesh, e);
        }
        e.lastUsed = frame;
        gpu = e.gpu;
        return true;
    }

    private void Upload(Mesh m, Entry e)
    {
        Uploads++;
        if (e.silhouette) e.group = null;
        int tris = m.triangleCount;
        e.indexed = m.vertexCount <= ushort.MaxValue;
        int n = e.indexed ? m.vertexCount : tris * 3;
        var gpu = new RMesh { VertexCount = n, TriangleCount = tris };
        // raylib's uploader reads CPU arrays it owns; all but the indices are freed after upload
        // (drawing picks indexed or plain drawing by whether the index array is there).
        gpu.Vertices = (float*)RL.MemAlloc((uint)(n * 12));
        gpu.Normals = (float*)RL.MemAlloc((uint)(n * 12));
        gpu.TexCoords = (float*)RL.MemAlloc((uint)(n * 8));
        if (m.colors is not null) gpu.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        if (e.indexed) gpu.Indices = (ushort*)RL.MemAlloc((uint)(tris * 3 * 2));
        Fill(m, e, (Vector3*)gpu.Vertices, (Vector3*)gpu.Normals, (Vector2*)gpu.TexCoords, gpu.Colors, gpu.Indices);
        RL.UploadMesh(ref gpu, e.dynamic);
        RL.MemFree(gpu.Vertices); gpu.Vertices = null;
        RL.MemFree(gpu.Normals); gpu.Normals = null;
        RL.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        if (gpu.Colors != null) { RL.MemFree(gpu.Colors); gpu.Colors = null; }
        e.gpu = gpu;
        e.version = m.Version;
        e.layout = m.LayoutVersion;
        e.indexVersion = m.IndexVersion;
    }

    // Writes the mesh's data in the GPU layout: positions, normals, uvs (missing ones zeroed), colours as bytes.
    private static void Fill(Mesh m, Entry e, Vector3* pos, Vector3* nrm, Vector2* uv, byte* col, ushort* idx)
    {
        var v = m.vertices; var nn = NormalsFor(m, e); var tt = m.uv; var cc = m.colors; var t = m.triangles;
        if (e.indexed)
        {
            int n = v.Length;
            v.AsSpan().CopyTo(new Span<Vector3>(pos, n));
            CopyOrZero(nn, new Span<Vector3>(nrm, n));
            CopyOrZero(tt, new Span<Vector2>(uv, n));
            if (col != null) for (int i = 0; i < n; i++) PutColor(col + i * 4, i < cc!.Length ? cc[i] : Color.white);
            if (idx != null) for (int i = 0; i < t.Length; i++) idx[i] = (ushort)t[i];
            return;
        }
        for (int k = 0; k < t.Length; k++)
        {
            int i = t[k];
            pos[k] = v[i];
            nrm[k] = i < nn.Length ? nn[i] : Vector3.UnitY;
            uv[k] = i < tt.Length ? tt[i] : default;
            if (col != null) PutColor(col + k * 4, i < cc!.Length ? cc[i] : Color.white);
        }
    }

    private static void CopyOrZero<T>(T[] src, Span<T> dst) where T : unmanaged
    {
        if (src.Length >= dst.Length) src.AsSpan(0, dst.Length).CopyTo(dst);
        else { dst.Clear(); src.AsSpan().CopyTo(dst); }
    }

    private static void PutColor(byte* p, Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        p[0] = r; p[1] = g; p[2] = b; p[3] = a;
    }

    private void Update(Mesh m, Entry e)
    {
        Updates++;
        var gpu = e.gpu;
        if (e.indexed)
        {
            int n = m.vertexCount;
            fixed (Vector3* p = m.vertices) RL.UpdateMeshBuffer(gpu, PositionSlot, p, n * 12, 0);
            var normals = NormalsFor(m, e);
            if (normals.Length == n) fixed (Vector3* p = normals) RL.UpdateMeshBuffer(gpu, NormalSlot, p, n * 12, 0);
            if (m.uv.Length == n) fixed (Vector2* p = m.uv) RL.UpdateMeshBuffer(gpu, TexCoordSlot, p, n * 8, 0);
            if (m.colors is { } cc && gpu.VboId[ColorSlot] != 0)
            {
                e.colorBytes ??= new byte[n * 4];
                fixed (byte* b = e.colorBytes)
                {
                    for (int i = 0; i < n; i++) PutColor(b + i * 4, cc[i]);
                    RL.UpdateMeshBuffer(gpu, ColorSlot, b, n * 4, 0);
                }
            }
            if (e.indexVersion != m.IndexVersion)
            {
                var t = m.triangles;
                e.indices ??= new ushort[t.Length];
                for (int i = 0; i < t.Length; i++) e.indices[i] = (ushort)t[i];
                fixed (ushort* p = e.indices) Raylib_cs.Rlgl.UpdateVertexBufferElements(gpu.VboId[IndexSlot], p, t.Length * 2, 0);
            }
        }
        else
        {
            int n = m.triangleCount * 3;
            e.flatPos ??= new Vector3[n]; e.flatNormal ??= new Vector3[n]; e.flatUv ??= new Vector2[n];
            byte* colorsPtr = null;
            if (gpu.VboId[ColorSlot] != 0) e.colorBytes ??= new byte[n * 4];
            fixed (Vector3* p = e.flatPos) fixed (Vector3* q = e.flatNormal) fixed (Vector2* u = e.flatUv) fixed (byte* c = e.colorBytes)
            {
                colorsPtr = gpu.VboId[ColorSlot] != 0 ? c : null;
                Fill(m, e, p, q, u, colorsPtr, null);
                RL.UpdateMeshBuffer(gpu, PositionSlot, p, n * 12, 0);
                RL.UpdateMeshBuffer(gpu, NormalSlot, q, n * 12, 0);
                RL.UpdateMeshBuffer(gpu, TexCoordSlot, u, n * 8, 0);
                if (colorsPtr != null) RL.UpdateMeshBuffer(gpu, ColorSlot, colorsPtr, n * 4, 0);
            }
        }
        e.version = m.Version;
        e.indexVersion = m.IndexVersion;
    }

    // The mesh's normals, or for a silhouette the normals averaged over coincident vertices.
    private static Vector3[] NormalsFor(Mesh m, Entry e)
    {
        if (!e.silhouette) return m.normals;
        var v = m.vertices; var nn = m.normals;
        if (e.group is null || e.group.Length != v.Length)
        {
            // Grouping by position is built once per layout; updates reuse it.
            var ids = new Dictionary<Vector3, int>();
            e.group = new int[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                if (!ids.TryGetValue(v[i], out int g)) ids[v[i]] = g = ids.Count;
                e.group[i] = g;
            }
            e.groupSum = new Vector3[ids.Count];
            e.welded = new Vector3[v.Length];
        }
        var sum = e.groupSum!;
        Array.Clear(sum);
        for (int i = 0; i < v.Length && i < nn.Length; i++) sum[e.group[i]] += nn[i];
        var w = e.welded!;
        for (int i = 0; i < v.Length; i++)
        {
            var s = sum[e.group[i]];
            float len = s.Length();
            w[i] = len > 1e-6f ? s / len : (i < nn.Length ? nn[i] : Vector3.UnitY);
        }
        return w;
    }

    /// <summary>Frees the meshes not drawn since <paramref name="olderThan"/>.</summary>
    public int Evict(int olderThan) => Evict(_entries, olderThan) + Evict(_silhouettes, olderThan);

    private int Evict(Dictionary<Mesh, Entry> entries, int olderThan)
    {
        _evict.Clear();
        foreach (var (mesh, e) in entries)
            if (e.lastUsed < olderThan) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            RL.UnloadMesh(entries[mesh].gpu);
            entries.Remove(mesh);
        }
        return _evict.Count;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadMesh(e.gpu);
        foreach (var e in _silhouettes.Values) RL.UnloadMesh(e.gpu);
        _entries.Clear();
        _silhouettes.Clear();
    }
}
