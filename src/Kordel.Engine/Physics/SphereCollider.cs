using System.Numerics;

namespace Kordel.Engine;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the scale sets its radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    private protected override LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation)
    {
        var s = AxisScale(rel);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new LocalShape(ShapeKind.Sphere, Vector3.Transform(center, rel), rotation, new Vector3(r, r, r));
    }
}
