using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kordel.Engine.Geometry;

/// <summary>
/// The cubic Bézier curve between two neighbouring nodes: from the first node's position,
/// pulled by its direction point and by the mirror of the second node's direction point, to the
/// second node's position. Its length comes from a table of chord lengths that is rebuilt only
/// after a node changed; the table also maps distances to curve times.
/// </summary>
public sealed class CubicBezierCurve
{
    /// <summary>Chords per curve in the length table.</summary>
    public const int Steps = 24;

    private readonly float[] _arc = new float[Steps + 1];
    private bool _dirty = true;
    private float _length;

    internal CubicBezierCurve(SplineNode n1, SplineNode n2)
    {
        this.n1 = n1;
        this.n2 = n2;
    }

    public SplineNode n1 { get; internal set; }
    public SplineNode n2 { get; internal set; }

    /// <summary>Length along the curve.</summary>
    public float Length
    {
        get { Refresh(); return _length; }
    }

    internal void MarkDirty() => _dirty = true;

    public Vector3 GetLocation(float t)
    {
        Points(out var p0, out var p1, out var p2, out var p3);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>Unit direction of travel at time <paramref name="t"/> (0..1).</summary>
    public Vector3 GetTangent(float t)
    {
        Points(out var p0, out var p1, out var p2, out var p3);
        float u = 1f - t;
        var d = 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
        if (d.LengthSquared() < 1e-12f)
        {
            // Handles sitting on their nodes: the chord gives the direction.
            d = p3 - p0;
            if (d.LengthSquared() < 1e-12f) return Vector3.UnitX;
        }
        return Vector3.Normalize(d);
    }

    private float Speed(float t)
    {
        Points(out var p0, out var p1, out var p2, out var p3);
        float u = 1f - t;
        return (3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2)).Length();
    }

    public Vector3 GetUp(float t)
    {
        var up = Vector3.Lerp(n1.Up, n2.Up, t);
        return up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
    }

    /// <summary>The curve time (0..1) at <paramref name="distance"/> from the curve's start (clamped).</summary>
    // This and the table below are optimised at once: fresh ropes of a level's show run them in a burst.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float TimeAtDistance(float distance)
    {
        Refresh();
        if (distance <= 0f) return 0f;
        if (distance >= _length) return 1f;
        int lo = 0, hi = Steps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_arc[mid] < distance) lo = mid; else hi = mid;
        }
        float span = _arc[hi] - _arc[lo];
        float f = span > 1e-9f ? (distance - _arc[lo]) / span : 0f;
        float t0 = lo / (float)Steps;
        float t = (lo + f) / Steps;
        // One Newton step on the chord from the table point corrects for uneven speed along the chord.
        float along = _arc[lo] + Vector3.Distance(GetLocation(t0), GetLocation(t));
        float speed = Speed(t);
        if (speed > 1e-6f) t = Math.Clamp(t - (along - distance) / speed, t0, (lo + 1f) / Steps);
        return t;
    }

    /// <summary>The sample at <paramref name="distance"/> from the curve's start; its distance is curve-relative.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CurveSample GetSampleAtDistance(float distance)
    {
        float t = TimeAtDistance(distance);
        return new CurveSample(GetLocation(t), GetTangent(t), GetUp(t), Math.Clamp(distance, 0f, Length));
    }

    private void Points(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = n1.Position;
        p1 = n1.Direction;
        p2 = n2.InverseDirection;
        p3 = n2.Position;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        var prev = GetLocation(0f);
        float sum = 0f;
        _arc[0] = 0f;
        for (int i = 1; i <= Steps; i++)
        {
            var p = GetLocation(i / (float)Steps);
            sum += Vector3.Distance(prev, p);
            _arc[i] = sum;
            prev = p;
        }
        _length = sum;
    }
}
