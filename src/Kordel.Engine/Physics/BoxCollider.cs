using System.Numerics;

namespace Kordel.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    private protected override LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation)
    {
        var half = Vector3.Abs(size) * AxisScale(rel) * 0.5f;
        return new LocalShape(ShapeKind.Box, Vector3.Transform(center, rel), rotation, half);
    }
}
