/*
 * Quaternion helpers for the rotation tests: reading an angle about an axis, building a turn, and
 * comparing two rotations with a tolerance in degrees.
 */
using System.Numerics;
using Kordel.Engine;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

internal static class Angles
{
    /// <summary>Signed angle in degrees of a rotation about a single axis.</summary>
    public static float About(Quaternion q, Vector3 axis)
    {
        // The axis must have unit length, or the angle comes out wrong.
        float s = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis);
        float a = 2f * MathF.Atan2(s, q.W) * MathUtil.Rad2Deg;
        // Doubling the half angle can reach ±360°, so 270° is brought back to -90°.
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    public static Quaternion AxisAngle(Vector3 axis, float degrees)
        => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);

    /// <summary>Asserts two rotations agree within <paramref name="degrees"/>.</summary>
    public static void Same(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        var d = Quaternion.Conjugate(Quaternion.Normalize(expected)) * Quaternion.Normalize(actual);
        // Abs makes q and -q, which are the same rotation, count as zero apart.
        float apart = 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * MathUtil.Rad2Deg;
        Assert.True(apart <= degrees, $"rotations differ by {apart:F4}°: expected {expected}, actual {actual}");
    }
}
