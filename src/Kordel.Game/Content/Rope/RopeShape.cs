using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Geometry;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The shape of one slot's rope: a coil of a few turns round the spool, bottom to top, ending
/// at the front of the spool where its end point sits, and the tube mesh that covers it. The
/// coil is made of eighth-turn Bézier curves; the last one arrives the way the end point's
/// direction point (end point + (−0.1, 0, −0.1)) pulls it, so the resting rope lies exactly on
/// the coil.
/// </summary>
public static class RopeShape
{
    public const float SlotHeight = 0.8f;
    public const float RopeRadius = 0.085f;
    public const float Turns = 3.5f;
    public const int CurvesPerTurn = 8;
    public const int TubeSides = 6;
    public const int RingsPerTurn = 14;

    /// <summary>Where the coil ends, in degrees round the spool from its front (+Z).</summary>
    public const float EndAngle = -45f;

    /// <summary>Radius of the coil's centre line; with eighth-turn curves it matches the end point's direction point.</summary>
    public static readonly float CoilRadius = 0.1f / (HandleFactor(MathF.PI / 4f) * (MathF.PI / 4f) * MathF.Sqrt(0.5f));

    /// <summary>Radius of the bare spool under the coil.</summary>
    public static float CoreRadius => CoilRadius - RopeRadius;

    private static readonly Lazy<float> RestLength = new(() => Spline.MeasureLength(CoilNodes()));
    private static readonly Lazy<Mesh> Tube = new(() => BuildTube(RestLength.Value));

    /// <summary>Length of a resting rope.</summary>
    public static float Length => RestLength.Value;

    /// <summary>The shared rope mesh: a tube along x as long as a resting rope.</summary>
    public static Mesh Mesh => Tube.Value;

    /// <summary>The end of the coil, where the rope's end point rests (slot space).</summary>
    public static Vector3 EndPoint => At(1f);

    // Positions and direction points of the resting coil's nodes, worked out once for every piece.
    private static readonly Lazy<(Vector3 position, Vector3 direction)[]> RestNodes = new(ComputeCoilNodes);

    /// <summary>Fresh nodes of a resting coil in slot space (the slot's centre at the origin).</summary>
    public static List<SplineNode> CoilNodes()
    {
        var rest = RestNodes.Value;
        var nodes = new List<SplineNode>(rest.Length);
        foreach (var (position, direction) in rest) nodes.Add(new SplineNode(position, direction));
        return nodes;
    }

    private static (Vector3 position, Vector3 direction)[] ComputeCoilNodes()
    {
        int curves = (int)(Turns * CurvesPerTurn);
        float theta = 2f * MathF.PI * Turns;
        float step = theta / curves;
        float k = HandleFactor(step) / curves;
        var nodes = new (Vector3 position, Vector3 direction)[curves + 1];
        for (int i = 0; i <= curves; i++)
        {
            float s = i / (float)curves;
            var p = At(s);
            var direction = i == curves ? p + Kordel.Game.Rope.RopeTransmitter.EndDirectionOffset : p + Derivative(s) * k;
            nodes[i] = (p, direction);
        }
        return nodes;
    }

    // Fraction of a curve's parameter speed that makes its handles trace a circular arc of the angle.
    private static float HandleFactor(float angle) => 4f / 3f * MathF.Tan(angle / 4f) / angle;

    private static (float bottom, float top) Span() => (-SlotHeight / 2f + RopeRadius, SlotHeight / 2f - RopeRadius);

    private static float Angle(float s) => EndAngle * MathUtil.Deg2Rad + (1f - s) * 2f * MathF.PI * Turns;

    private static Vector3 At(float s)
    {
        var (bottom, top) = Span();
        float a = Angle(s);
        return new Vector3(CoilRadius * MathF.Sin(a), bottom + s * (top - bottom), CoilRadius * MathF.Cos(a));
    }

    private static Vector3 Derivative(float s)
    {
        var (bottom, top) = Span();
        float a = Angle(s);
        float da = -2f * MathF.PI * Turns;
        return new Vector3(CoilRadius * MathF.Cos(a) * da, top - bottom, -CoilRadius * MathF.Sin(a) * da);
    }

    /// <summary>A closed tube of <see cref="TubeSides"/> sides along +x from 0 to <paramref name="length"/>.</summary>
    public static Mesh BuildTube(float length)
    {
        int rings = (int)MathF.Ceiling(Turns * RingsPerTurn) + 1;
        int sides = TubeSides;
        int ringVerts = sides + 1;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            float x = length * r / (rings - 1);
            for (int s = 0; s <= sides; s++)
            {
                float a = 2f * MathF.PI * s / sides;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                v.Add(new Vector3(x, 0f, 0f) + dir * RopeRadius);
                n.Add(dir);
                uv.Add(new Vector2(r / (float)(rings - 1) * Turns * 4f, s / (float)sides));
            }
        }
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = r * ringVerts + s, b = a + 1, c = a + ringVerts, d = c + 1;
                tri.Add(a); tri.Add(b); tri.Add(d);
                tri.Add(a); tri.Add(d); tri.Add(c);
            }
        Cap(0f, -1f);
        Cap(length, 1f);
        var mesh = new Mesh("Rope") { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
        mesh.RecalculateBounds();
        return mesh;

        void Cap(float x, float facing)
        {
            int centre = v.Count;
            var normal = new Vector3(facing, 0f, 0f);
            v.Add(new Vector3(x, 0f, 0f)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s < sides; s++)
            {
                float a = 2f * MathF.PI * s / sides;
                v.Add(new Vector3(x, MathF.Cos(a) * RopeRadius, MathF.Sin(a) * RopeRadius));
                n.Add(normal);
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int s = 0; s < sides; s++)
            {
                int p = centre + 1 + s, q = centre + 1 + (s + 1) % sides;
                if (facing > 0) { tri.Add(centre); tri.Add(p); tri.Add(q); }
                else { tri.Add(centre); tri.Add(q); tri.Add(p); }
            }
        }
    }
}
