using System.Numerics;

namespace Kordel.Game.Driving.Levels;

/// <summary>A point on the lot floor with a heading in degrees (0 faces +z, 90 faces +x).</summary>
public readonly record struct LotPose(float X, float Z, float Heading)
{
    public Vector3 Position(float y = 0f) => new(X, y, Z);
    public Vector3 Forward => LotMath.Forward(Heading);
}

/// <summary>An obstacle: "cone", "barrier", "car", "hay" or "barrel".</summary>
public sealed record Hurdle(string Kind, float X, float Z, float Heading);

/// <summary>A wedge the car drives over: up a slope, along a top, down again, centred on a point along a heading.</summary>
public sealed record Ramp(float X, float Z, float Heading, float Height, float Slope, float Top, float Width);

/// <summary>A vehicle travelling along cubic routes: each route is four control points on the floor.</summary>
public sealed record Follower(IReadOnlyList<IReadOnlyList<Vector2>> Routes, float Speed);

/// <summary>One driving level: where the car starts, the spot to park in, the way there and what stands in the way.</summary>
public sealed record DrivingLevel(
    int Number,
    LotPose Start,
    LotPose Spot,
    IReadOnlyList<Vector2> Route,
    IReadOnlyList<Hurdle> Hurdles,
    IReadOnlyList<Ramp> Ramps,
    IReadOnlyList<Vector2> Checkpoints,
    IReadOnlyList<Follower> Followers,
    int Crates);

public static class LotMath
{
    public static Vector3 Forward(float headingDegrees)
    {
        float a = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    public static Vector2 Forward2(float headingDegrees)
    {
        var f = Forward(headingDegrees);
        return new Vector2(f.X, f.Z);
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
