/*
 * Gives one collider shape, already placed in the world, three kinds of answer: its farthest point
 * in a direction, its bounds, and where a ray enters it. Each query turns its input into the
 * shape's local frame, where the shape is centred on the origin with its axis along Y, solves
 * there, and turns the result back. Bounds and the overlap test both rest on Support, while
 * Raycast picks an exact formula by kind. The struct is immutable, so queries share no changing
 * state.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kordel.Engine;

/// <summary>
/// A collider's shape at its current world pose. Ray casts are solved analytically here so
/// queries see transforms as they are now, whether or not a physics step ran since.
/// </summary>
internal readonly struct WorldShape : ISupportMappable
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Centre;
    public readonly Quaternion Rotation;
    /// <summary>
    /// Measured from the centre, and read by kind: half extents for a box, radius in X for a
    /// sphere, radius in X and half height in Y for a cylinder. A capsule's Y is half its core
    /// segment without the round ends, so X = 0.5 and Y = 1 stand 3 tall.
    /// </summary>
    public readonly Vector3 Size;

    public WorldShape(ShapeKind kind, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        Kind = kind;
        Centre = centre;
        Rotation = rotation;
        Size = size;
    }

    /// <summary>The farthest point of the shape along <paramref name="direction"/> (world space).</summary>
    public Vector3 Support(Vector3 direction)
    {
        // The conjugate undoes the rotation only while the quaternion has unit length. The
        // direction itself may have any length.
        var d = Vector3.Transform(direction, Quaternion.Conjugate(Rotation));
        Vector3 s;
        switch (Kind)
        {
            case ShapeKind.Box:
                s = new Vector3(Sign(d.X) * Size.X, Sign(d.Y) * Size.Y, Sign(d.Z) * Size.Z);
                break;
            case ShapeKind.Sphere:
                s = Unit(d) * Size.X;
                break;
            case ShapeKind.Capsule:
                s = new Vector3(0, Sign(d.Y) * Size.Y, 0) + Unit(d) * Size.X;
                break;
            // Every kind not named above counts as a cylinder, here and in Raycast; a new kind
            // needs a case in both.
            default:
                s = Unit(new Vector3(d.X, 0, d.Z)) * Size.X + new Vector3(0, Sign(d.Y) * Size.Y, 0);
                break;
        }
        return Centre + Vector3.Transform(s, Rotation);
    }

    public Bounds Bounds
    {
        get
        {
            // The farthest point along each world axis gives that face of the box, so the bounds
            // stay tight when the shape is rotated.
            var max = new Vector3(Support(Vector3.UnitX).X, Support(Vector3.UnitY).Y, Support(Vector3.UnitZ).Z);
            var min = new Vector3(Support(-Vector3.UnitX).X, Support(-Vector3.UnitY).Y, Support(-Vector3.UnitZ).Z);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Distance along a unit ray to where it enters the shape. A ray that starts inside the
    /// shape does not hit it (so a cast from inside a trigger or a body sees past it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Rotation and translation keep lengths, so the local distance is also the world distance.
        // Read the outputs only on a hit: a miss may leave 0 or infinity in the distance.
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform(origin - Centre, inv);
        var d = Vector3.Transform(direction, inv);
        bool hit = Kind switch
        {
            ShapeKind.Box => RayBox(o, d, Size, out distance, out normal),
            ShapeKind.Sphere => RaySphere(o, d, Vector3.Zero, Size.X, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(o, d, Size.X, Size.Y, out distance, out normal),
            _ => RayCylinder(o, d, Size.X, Size.Y, out distance, out normal),
        };
        if (hit) normal = Vector3.Normalize(Vector3.Transform(normal, Rotation));
        return hit;
    }

    /// <summary>
    /// Intersects the ray's spans between the three pairs of faces. From (0, 5, 0) straight down at
    /// half extents of 1, Y spans 4 to 6, so the hit is at 4 with normal +Y.
    /// </summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 n)
    {
        t = 0; n = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            // A ray parallel to these faces never crosses them: it misses if it starts outside
            // them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry means the ray starts inside the box or has the box behind it.
        if (axis < 0 || tMin < 0) return false;
        t = tMin;
        var nn = Vector3.Zero;
        nn[axis] = d[axis] > 0 ? -1 : 1;
        n = nn;
        return true;
    }

    /// <summary>
    /// Needs a unit direction, as the quadratic's leading term is taken as 1. From 5 away, aimed at
    /// the centre of a sphere of radius 1, b = -5 and cc = 24, so t = 5 - 1 = 4. The normal keeps
    /// length r until Raycast normalises it.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc < 0) return false;
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        n = o + d * t - c;
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, float r, float hl, out float t, out Vector3 n)
    {
        t = 0; n = default;
        float cy = Math.Clamp(o.Y, -hl, hl);
        // Tested against the nearest point of the core segment, because an origin between the end
        // spheres lies outside both and would otherwise hit one from within.
        if (Vector3.DistanceSquared(o, new Vector3(0, cy, 0)) < r * r) return false;
        float best = float.PositiveInfinity;
        if (RaySide(o, d, r, hl, out float ts, out var ns)) { best = ts; n = ns; }
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(0, s * hl, 0);
            if (RaySphere(o, d, c, r, out float tc, out var nc) && tc < best) { best = tc; n = nc; }
        }
        t = best;
        return best < float.PositiveInfinity;
    }

    private static bool RayCylinder(Vector3 o, Vector3 d, float r, float hh, out float t, out Vector3 n)
    {
        t = 0; n = default;
        if (o.X * o.X + o.Z * o.Z < r * r && MathF.Abs(o.Y) < hh) return false;
        float best = float.PositiveInfinity;
        if (RaySide(o, d, r, hh, out float ts, out var ns)) { best = ts; n = ns; }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            // Only the cap on the origin's side can be where the ray enters; the far one is
            // reached after passing through the shape.
            float cap = o.Y > 0 ? hh : -hh;
            float tc = (cap - o.Y) / d.Y;
            var p = o + d * tc;
            if (tc >= 0 && tc < best && p.X * p.X + p.Z * p.Z <= r * r)
            {
                best = tc;
                n = new Vector3(0, MathF.Sign(cap), 0);
            }
        }
        t = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Entry into the side of a Y-axis cylinder of radius r, between -h and h.</summary>
    private static bool RaySide(Vector3 o, Vector3 d, float r, float h, out float t, out Vector3 n)
    {
        t = 0; n = default;
        // The direction's length across the axis is below 1 for a slanted ray, so it must stay in
        // the quadratic. Near 0 the ray runs along the axis, and only the ends can be hit.
        float a = d.X * d.X + d.Z * d.Z;
        if (a < 1e-12f) return false;
        float b = o.X * d.X + o.Z * d.Z;
        float c = o.X * o.X + o.Z * o.Z - r * r;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0) return false;
        var p = o + d * t;
        if (p.Y < -h || p.Y > h) return false;
        n = new Vector3(p.X, 0, p.Z);
        return true;
    }

    private static float Sign(float v) => v >= 0 ? 1f : -1f;

    /// <summary>
    /// A near-zero vector gives zero instead of NaN, so a cylinder asked straight along its axis
    /// answers with the cap's centre.
    /// </summary>
    private static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    void ISupportMappable.SupportMap(in JVector direction, out JVector result) => result = Support(direction.ToNumerics()).ToJ();

    void ISupportMappable.GetCenter(out JVector point) => point = Centre.ToJ();

    /// <summary>True when the two shapes overlap (touching counts as apart).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
        => NarrowPhase.Overlap(a, b, JQuaternion.Identity, JVector.Zero);
}
