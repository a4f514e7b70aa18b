using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kordel.Engine.Geometry;

/// <summary>How a bender lays its source mesh along its interval.</summary>
public enum FillingMode
{
    /// <summary>Once, at its own length, from the interval's start; what would pass the end is held at the end.</summary>
    Once,
    /// <summary>Once, stretched or squeezed to cover the interval exactly.</summary>
    StretchToInterval,
}

/// <summary>
/// Bends a <see cref="SourceMesh"/> along an interval of a <see cref="Spline"/> into the mesh of
/// the <see cref="MeshFilter"/> on its object. The bent mesh is written in place and rebuilt only
/// when the source, the mode, the interval or the spline changed. It builds on its own late in the
/// frame the first time, and afterwards whenever something changed while its renderer is drawn;
/// <see cref="ComputeIfNeeded"/> builds at once.
/// </summary>
public sealed class MeshBender : Behaviour
{
    private SourceMesh? _source;
    private FillingMode _mode = FillingMode.Once;
    private Spline? _spline;
    private float _start, _end;
    private bool _dirty = true;
    private int _splineVersion = -1;
    private Mesh? _output;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector3[] _sliceLocation = [];
    private Vector3[] _sliceTangent = [];
    private Vector3[] _sliceNormal = [];
    private Vector3[] _sliceBinormal = [];
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;

    /// <summary>Every build of every bender of the process, for benchmarks.</summary>
    public static long TotalBuilds => Interlocked.Read(ref _totalBuilds);
    private static long _totalBuilds;

    public SourceMesh? Source
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value)) return;
            _source = value;
            _dirty = true;
        }
    }

    public FillingMode Mode
    {
        get => _mode;
        set { if (_mode == value) return; _mode = value; _dirty = true; }
    }

    public Spline? Spline => _spline;

    /// <summary>Distance from the spline's start where the interval begins.</summary>
    public float IntervalStart => _start;

    /// <summary>Distance where the interval ends; 0 means the spline's end.</summary>
    public float IntervalEnd => _end;

    /// <summary>True once a mesh was built.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Builds of this bender so far.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The bent mesh (null until the first build).</summary>
    public Mesh? Output => _output;

    /// <summary>Sets the interval; equal values are not a change.</summary>
    public void SetInterval(Spline spline, float start, float end = 0f)
    {
        if (ReferenceEquals(_spline, spline) && _start == start && _end == end) return;
        _spline = spline;
        _start = start;
        _end = end;
        _dirty = true;
    }

    /// <summary>Whether a build would change the mesh now.</summary>
    public bool NeedsBuild => _source is not null && _spline is not null && (_dirty || _spline.Version != _splineVersion);

    /// <summary>Builds when something changed; true when it built.</summary>
    public bool ComputeIfNeeded()
    {
        if (!NeedsBuild) return false;
        Compute();
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (IsLoaded && !IsDrawn()) return;
        ComputeIfNeeded();
    }

    private bool IsDrawn()
    {
        if (_renderer is null || _renderer.IsDestroyed) _renderer = GetComponent<MeshRenderer>();
        return _renderer is null || _renderer.isVisible;
    }

    /// <summary>Builds the bent mesh now.</summary>
    // Optimised at once: a level's show bends every rope a handful of times only, too few for the
    // runtime to promote the loop from its quick first compilation in time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Compute()
    {
        var src = _source;
        var spline = _spline;
        if (src is null || spline is null) return;
        EnsureOutput(src);

        float length = spline.Length;
        float end = _end > 0f ? MathF.Min(_end, length) : length;
        float start = Math.Clamp(_start, 0f, end);
        float span = end - start;
        float stretch = _mode == FillingMode.StretchToInterval && src.Length > 1e-9f ? span / src.Length : 1f;

        var sliceX = src.SliceX;
        for (int s = 0; s < sliceX.Length; s++)
        {
            float d = start + (sliceX[s] - src.MinX) * stretch;
            if (d > end) d = end;
            var sample = spline.GetSampleAtDistance(d);
            sample.GetFrame(out var n, out var b);
            _sliceLocation[s] = sample.location;
            _sliceTangent[s] = sample.tangent;
            _sliceNormal[s] = n;
            _sliceBinormal[s] = b;
        }

        var v = src.Vertices;
        var nrm = src.Normals;
        var sliceOf = src.SliceOfVertex;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            int s = sliceOf[i];
            var t = _sliceTangent[s];
            var n = _sliceNormal[s];
            var b = _sliceBinormal[s];
            var p = _sliceLocation[s] + n * v[i].Y + b * v[i].Z;
            _vertices[i] = p;
            _normals[i] = t * nrm[i].X + n * nrm[i].Y + b * nrm[i].Z;
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var mesh = _output!;
        mesh.MarkChanged();
        mesh.bounds = v.Length > 0 ? Bounds.FromMinMax(lo, hi) : default;

        _dirty = false;
        _splineVersion = spline.Version;
        IsLoaded = true;
        BuildCount++;
        Interlocked.Increment(ref _totalBuilds);
    }

    // Bent arrays live on the pinned heap, which only full collections visit: a board's ropes
    // are most of what it builds, and young they made the first collection in play copy
    // megabytes (a 7-16 ms frame). A destroyed bender leaves its arrays to the next board's, so
    // that heap does not grow board by board (its garbage is freed by blocking full collections).
    private static readonly Dictionary<int, Stack<Vector3[]>> Spare = new();
    private const int MaxSparePerLength = 256;

    private static Vector3[] Take(int n)
    {
        lock (Spare)
            if (Spare.TryGetValue(n, out var spare) && spare.Count > 0) return spare.Pop();
        return GC.AllocateArray<Vector3>(n, pinned: true);
    }

    private static void Give(Vector3[] array)
    {
        if (array.Length == 0) return;
        lock (Spare)
        {
            if (!Spare.TryGetValue(array.Length, out var spare)) Spare[array.Length] = spare = new Stack<Vector3[]>();
            if (spare.Count < MaxSparePerLength) spare.Push(array);
        }
    }

    protected internal override void OnDestroy()
    {
        Give(_vertices);
        Give(_normals);
        _vertices = [];
        _normals = [];
    }

    private void EnsureOutput(SourceMesh src)
    {
        int n = src.VertexCount;
        if (_output is null)
        {
            _output = new Mesh("bent " + src.Mesh.name) { isDynamic = true };
            _filter ??= GetComponent<MeshFilter>();
            if (_filter is not null) _filter.sharedMesh = _output;
        }
        if (_vertices.Length != n || _output.vertexCount != n || !ReferenceEquals(_output.triangles, src.Triangles))
        {
            Give(_vertices);
            Give(_normals);
            _vertices = Take(n);
            _normals = Take(n);
            _output.vertices = _vertices;
            _output.normals = _normals;
            _output.uv = src.Uv.Length == n ? src.Uv : new Vector2[n];
            _output.triangles = src.Triangles;
        }
        if (_sliceLocation.Length != src.SliceCount)
        {
            int k = src.SliceCount;
            _sliceLocation = new Vector3[k];
            _sliceTangent = new Vector3[k];
            _sliceNormal = new Vector3[k];
            _sliceBinormal = new Vector3[k];
        }
    }
}
