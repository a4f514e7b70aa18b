using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kordel.Engine.Geometry;

/// <summary>
/// A chain of cubic Bézier curves through nodes, in its object's local space. Sampling by
/// distance walks the curves' length tables; a node change marks only its two curves for a
/// new table and bumps <see cref="Version"/>, which is how benders know to bend again.
/// </summary>
public sealed class Spline : Component
{
    private readonly List<SplineNode> _nodes = new();
    private readonly List<CubicBezierCurve> _curves = new();
    private float[] _starts = [];
    private bool _lengthDirty = true;
    private float _length;

    public IReadOnlyList<SplineNode> nodes => _nodes;

    public IReadOnlyList<CubicBezierCurve> curves => _curves;

    /// <summary>Bumped by every change of a node or of the node list.</summary>
    public int Version { get; private set; }

    /// <summary>Total length of all curves.</summary>
    public float Length
    {
        get { Refresh(); return _length; }
    }

    public void AddNode(SplineNode node) => InsertNode(_nodes.Count, node);

    public void InsertNode(int index, SplineNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.owner is not null) throw new InvalidOperationException("The node already belongs to a spline.");
        node.owner = this;
        _nodes.Insert(index, node);
        RebuildCurves();
    }

    public void RemoveNode(SplineNode node)
    {
        if (!_nodes.Remove(node)) return;
        node.owner = null;
        RebuildCurves();
    }

    /// <summary>Replaces every node.</summary>
    public void SetNodes(IEnumerable<SplineNode> nodes)
    {
        foreach (var n in _nodes) n.owner = null;
        _nodes.Clear();
        foreach (var n in nodes)
        {
            if (n.owner is not null) throw new InvalidOperationException("The node already belongs to a spline.");
            n.owner = this;
            _nodes.Add(n);
        }
        RebuildCurves();
    }

    /// <summary>Length of the curves through <paramref name="nodes"/> (nodes of no spline, or of this one, are left as they are).</summary>
    public static float MeasureLength(IReadOnlyList<SplineNode> nodes)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < nodes.Count; i++) sum += new CubicBezierCurve(nodes[i], nodes[i + 1]).Length;
        return sum;
    }

    /// <summary>The sample at <paramref name="distance"/> from the start, clamped to the spline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CurveSample GetSampleAtDistance(float distance)
    {
        Refresh();
        if (_curves.Count == 0)
        {
            var p = _nodes.Count > 0 ? _nodes[0].Position : Vector3.Zero;
            return new CurveSample(p, Vector3.UnitX, Vector3.UnitY, 0f);
        }
        distance = Math.Clamp(distance, 0f, _length);
        int i = CurveAt(distance);
        var s = _curves[i].GetSampleAtDistance(distance - _starts[i]);
        return s with { distance = distance };
    }

    /// <summary>The sample at spline time <paramref name="t"/>: the integer part picks the curve, the rest is the time in it.</summary>
    public CurveSample GetSample(float t)
    {
        Refresh();
        if (_curves.Count == 0) return GetSampleAtDistance(0f);
        t = Math.Clamp(t, 0f, _curves.Count);
        int i = Math.Min((int)t, _curves.Count - 1);
        float local = t - i;
        var c = _curves[i];
        float d = _starts[i] + DistanceAtTime(c, local);
        return new CurveSample(c.GetLocation(local), c.GetTangent(local), c.GetUp(local), d);
    }

    internal void NodeChanged(SplineNode node)
    {
        int i = -1;
        for (int k = 0; k < _nodes.Count; k++)
            if (ReferenceEquals(_nodes[k], node)) { i = k; break; }
        if (i > 0) _curves[i - 1].MarkDirty();
        if (i >= 0 && i < _curves.Count) _curves[i].MarkDirty();
        _lengthDirty = true;
        Version++;
    }

    private static float DistanceAtTime(CubicBezierCurve c, float t)
    {
        // Inverse of the curve's table by bisection; only tools use time sampling.
        float lo = 0f, hi = c.Length;
        for (int k = 0; k < 24; k++)
        {
            float mid = 0.5f * (lo + hi);
            if (c.TimeAtDistance(mid) < t) lo = mid; else hi = mid;
        }
        return 0.5f * (lo + hi);
    }

    private int CurveAt(float distance)
    {
        int lo = 0, hi = _curves.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_starts[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void RebuildCurves()
    {
        _curves.Clear();
        for (int i = 0; i + 1 < _nodes.Count; i++) _curves.Add(new CubicBezierCurve(_nodes[i], _nodes[i + 1]));
        if (_starts.Length != _curves.Count) _starts = new float[_curves.Count];
        _lengthDirty = true;
        Version++;
    }

    private void Refresh()
    {
        if (!_lengthDirty) return;
        _lengthDirty = false;
        float sum = 0f;
        for (int i = 0; i < _curves.Count; i++)
        {
            _starts[i] = sum;
            sum += _curves[i].Length;
        }
        _length = sum;
    }
}
