/*
 * Describes a cylinder to the physics code with the transform's scale already baked into its
 * radius and half height.
 */
using System.Numerics;

namespace Kordel.Engine;

/// <summary>A flat-capped cylinder along local Y, <see cref="height"/> tall, around <see cref="center"/>.</summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    private protected override LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation)
    {
        var s = AxisScale(rel);
        // The section stays round, so the larger cross scale wins: radius 0.5 at scale (2, 1, 3)
        // gives 1.5.
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Abs(height) * s.Y * 0.5f;
        return new LocalShape(ShapeKind.Cylinder, Vector3.Transform(center, rel), rotation, new Vector3(r, half, r));
    }
}
