using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Paths;

/// <summary>A route of four control points (its first four children); it only draws itself in editors.</summary>
public sealed class Route : Behaviour
{
    public Transform[] controlPoints = [];

    protected override void Awake()
    {
        if (controlPoints.Length == 0 && transform.childCount >= 4)
            controlPoints = [transform.GetChild(0), transform.GetChild(1), transform.GetChild(2), transform.GetChild(3)];
    }

    /// <summary>Points an editor would mark along the curve: every 0.05 of the parameter.</summary>
    public IEnumerable<Vector3> Samples()
    {
        if (controlPoints.Length < 4) yield break;
        for (float t = 0; t <= 1f + 1e-4f; t += 0.05f)
            yield return BezierFollow.Point(t, controlPoints[0].position, controlPoints[1].position, controlPoints[2].position, controlPoints[3].position);
    }
}
