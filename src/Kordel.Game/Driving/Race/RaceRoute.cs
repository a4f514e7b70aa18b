using System.Numerics;

namespace Kordel.Game.Driving.Race;

/// <summary>
/// A race track's centre line as a closed chain of points on the ground (x, z) with the
/// distance travelled to each: where a car is along the lap, how far it is off the line, and
/// which way the track runs there.
/// </summary>
public sealed class RaceRoute
{
    private readonly Vector2[] _points;
    private readonly float[] _along;

    public RaceRoute(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("a closed route needs at least three points", nameof(points));
        _points = points.ToArray();
        _along = new float[_points.Length + 1];
        for (int i = 0; i < _points.Length; i++)
            _along[i + 1] = _along[i] + Vector2.Distance(_points[i], _points[(i + 1) % _points.Length]);
        Length = _along[^1];
    }

    /// <summary>Samples a closed curve given by the angle 0 to 2π (the way it runs is the way the angle grows).</summary>
    public static RaceRoute Sample(Func<float, Vector3> curve, int count)
    {
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var p = curve(i * MathF.Tau / count);
            points[i] = new Vector2(p.X, p.Z);
        }
        return new RaceRoute(points);
    }

    /// <summary>Metres of one lap.</summary>
    public float Length { get; }

    public int Count => _points.Length;

    /// <summary>Distance along <paramref name="along"/> brought into [0, length).</summary>
    public float Wrap(float along)
    {
        float a = along % Length;
        return a < 0 ? a + Length : a;
    }

    /// <summary>
    /// The nearest point of the line to <paramref name="p"/>: its distance along the lap and the
    /// signed distance to the side (positive to the right of the way the track runs).
    /// </summary>
    public (float along, float lateral) Project(Vector2 p)
    {
        float best = float.MaxValue, along = 0f, lateral = 0f;
        int n = _points.Length;
        for (int i = 0; i < n; i++)
        {
            var a = _points[i];
            var ab = _points[(i + 1) % n] - a;
            float len2 = ab.LengthSquared();
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var d = p - (a + ab * t);
            float dist2 = d.LengthSquared();
            if (dist2 >= best) continue;
            best = dist2;
            along = _along[i] + t * (_along[i + 1] - _along[i]);
            var dir = ab / MathF.Sqrt(len2);
            lateral = Vector2.Dot(d, Right(dir));
        }
        return (along, lateral);
    }

    /// <summary>The point of the line at a distance along the lap (any distance: it wraps).</summary>
    public Vector2 PointAt(float along)
    {
        int i = Segment(along, out float t);
        return Vector2.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>The way the track runs at a distance along the lap (unit length).</summary>
    public Vector2 DirectionAt(float along)
    {
        int i = Segment(along, out _);
        return Vector2.Normalize(_points[(i + 1) % _points.Length] - _points[i]);
    }

    /// <summary>The right-hand side of a direction on the ground (x, z).</summary>
    public static Vector2 Right(Vector2 dir) => new(-dir.Y, dir.X);

    /// <summary>How much the track turns between two distances along it, in radians (unsigned).</summary>
    public float TurnBetween(float from, float to)
    {
        var a = DirectionAt(from);
        var b = DirectionAt(to);
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
    }

    /// <summary>Heading in degrees (0 faces +z, 90 faces +x) of the track at a distance along it.</summary>
    public float HeadingAt(float along)
    {
        var d = DirectionAt(along);
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    private int Segment(float along, out float t)
    {
        float a = Wrap(along);
        int lo = 0, hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_along[mid] <= a) lo = mid; else hi = mid - 1;
        }
        float span = _along[lo + 1] - _along[lo];
        t = span > 1e-6f ? (a - _along[lo]) / span : 0f;
        return lo;
    }
}
