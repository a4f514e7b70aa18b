using System.Numerics;

namespace Kordel.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    private readonly Vector3 _direction = Normalise(direction);

    /// <summary>The direction, always of unit length (a zero vector stays zero).</summary>
    public Vector3 direction
    {
        get => _direction;
        init => _direction = Normalise(value);
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + _direction * distance;

    private static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > 0f ? v / len : Vector3.Zero;
    }
}
