using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z); <see cref="height"/>
/// is the full length including both caps. The scale along the axis stretches the height, the
/// larger of the other two the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    public int direction { get; set; } = 1;

    private protected override LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation)
    {
        var s = AxisScale(rel);
        int axis = Math.Clamp(direction, 0, 2);
        float along = s[axis];
        float across = axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float r = MathF.Abs(radius) * across;
        float half = MathF.Max(MathF.Abs(height) * along * 0.5f, r);
        return new LocalShape(ShapeKind.Capsule, Vector3.Transform(center, rel),
            rotation * LocalShape.AxisRotation(axis), new Vector3(r, half - r, r));
    }
}
