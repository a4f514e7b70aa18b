using System.Numerics;

namespace Kordel.Engine.Geometry;

/// <summary>A point on a spline: location, unit tangent, up vector and how far along it lies.</summary>
public readonly record struct CurveSample(Vector3 location, Vector3 tangent, Vector3 up, float distance)
{
    /// <summary>
    /// The unit frame a bent mesh uses here: the mesh's x axis goes along <see cref="tangent"/>,
    /// its y axis to <paramref name="normal"/> (the up vector made square to the tangent) and its
    /// z axis to <paramref name="binormal"/>. When up and tangent are parallel another axis stands in.
    /// </summary>
    public void GetFrame(out Vector3 normal, out Vector3 binormal)
    {
        var t = tangent;
        var n = up - Vector3.Dot(up, t) * t;
        if (n.LengthSquared() < 1e-6f)
        {
            var alt = MathF.Abs(t.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            n = alt - Vector3.Dot(alt, t) * t;
        }
        normal = Vector3.Normalize(n);
        binormal = Vector3.Cross(t, normal);
    }
}
