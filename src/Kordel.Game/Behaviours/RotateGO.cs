using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Turns its object about its own downward axis at <see cref="speed"/> degrees per second.</summary>
public class RotateGO : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    private static readonly Vector3 Down = -Vector3.UnitY;

    protected override void Update() => transform.Rotate(Down, speed * Time.deltaTime, Space.Self);
}
