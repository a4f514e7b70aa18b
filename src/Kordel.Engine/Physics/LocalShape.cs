using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kordel.Engine;

internal enum ShapeKind { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collider's shape with scale baked in, placed in a reference frame (its rigidbody's or its
/// own). <see cref="Size"/>: box half extents; sphere radius in X; capsule radius in X and half
/// the segment between the cap centres in Y; cylinder radius in X and half height in Y.
/// The rotation maps local +Y onto the capsule or cylinder axis.
/// </summary>
internal readonly record struct LocalShape(ShapeKind Kind, Vector3 Offset, Quaternion Rotation, Vector3 Size)
{
    private const float MinSize = 1e-4f;

    /// <summary>Same shape within float noise (so a body's shape is not rebuilt every step).</summary>
    public bool ApproximatelyEquals(in LocalShape o)
    {
        const float eps = 1e-5f;
        return Kind == o.Kind
            && Vector3.DistanceSquared(Offset, o.Offset) < eps * eps
            && Vector3.DistanceSquared(Size, o.Size) < eps * eps
            && MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-7f;
    }

    /// <summary>The shape in the world once its reference frame is at <paramref name="position"/>, <paramref name="rotation"/>.</summary>
    public WorldShape Place(Vector3 position, Quaternion rotation)
        => new(Kind, position + Vector3.Transform(Offset, rotation), Quaternion.Normalize(rotation * Rotation), Size);

    /// <summary>Full extents of a box shape, kept above the smallest size Jitter accepts.</summary>
    public JVector BoxSize => new(MathF.Max(2 * Size.X, MinSize), MathF.Max(2 * Size.Y, MinSize), MathF.Max(2 * Size.Z, MinSize));

    /// <summary>Whether the Jitter shape is wrapped to move or turn it within the frame.</summary>
    public bool NeedsTransform => Offset.LengthSquared() > 1e-12f || MathF.Abs(Rotation.W) < 1f - 1e-7f;

    /// <summary>A Jitter shape expressed in the reference frame.</summary>
    public RigidBodyShape CreateJitterShape() => Cleaned().Create();

    /// <summary>
    /// The same shape with sizes and placement Jitter accepts: a NaN or infinite value (a size
    /// set from a bad sum) would otherwise throw inside the physics step.
    /// </summary>
    private LocalShape Cleaned()
    {
        static float Size1(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, MaxSize) : 0f;
        var size = new Vector3(Size1(Size.X), Size1(Size.Y), Size1(Size.Z));
        var offset = float.IsFinite(Offset.X) && float.IsFinite(Offset.Y) && float.IsFinite(Offset.Z) ? Offset : Vector3.Zero;
        var rot = float.IsFinite(Rotation.X) && float.IsFinite(Rotation.Y) && float.IsFinite(Rotation.Z) && float.IsFinite(Rotation.W) && Rotation.LengthSquared() > 1e-12f
            ? Quaternion.Normalize(Rotation) : Quaternion.Identity;
        return this with { Size = size, Offset = offset, Rotation = rot };
    }

    private const float MaxSize = 1e6f;

    private RigidBodyShape Create()
    {
        float r = MathF.Max(Size.X, MinSize);
        RigidBodyShape shape = Kind switch
        {
            ShapeKind.Box => new BoxShape(BoxSize),
            ShapeKind.Sphere => new SphereShape(r),
            ShapeKind.Capsule when Size.Y < MinSize => new SphereShape(r),
            ShapeKind.Capsule => new CapsuleShape(r, 2 * Size.Y),
            _ => new CylinderShape(MathF.Max(2 * Size.Y, MinSize), r),
        };
        if (!NeedsTransform) return shape;
        return new TransformedShape(shape, Offset.ToJ(), JMatrix.CreateFromQuaternion(Rotation.ToJ()));
    }

    /// <summary>Maps +Y onto the given local axis (0 = X, 1 = Y, 2 = Z).</summary>
    public static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
