using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>
/// A practice toy: on each physics collision it marks the spot, and for its first 100
/// collisions shrinks its object and throws a small cube out of the spot.
/// </summary>
public class JustPractice : Behaviour
{
    /// <summary>Collisions that spawn a cube; later ones only move the marker.</summary>
    public const int MaxSpawns = 100;

    /// <summary>Collisions so far; kept for the object's life.</summary>
    public int i;

    /// <summary>Marker moved to the other object at each collision.</summary>
    public Transform? positions;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision is null) return;
        var spot = collision.transform.position;
        if (positions is not null && positions) positions.position = spot;
        i++;
        if (i > MaxSpawns) return;

        transform.localScale = new Vector3(0.1f);
        var cube = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "PracticeCube");
        cube.transform.position = spot;
        cube.transform.localScale = new Vector3(0.1f);
        cube.AddComponent<BoxCollider>();
        var body = cube.AddComponent<Rigidbody>();
        body.mass = 2f;
        // A continuous push over the next step, not a kick.
        body.AddExplosionForce(20f, spot, 8f, 2.9f, ForceMode.Force);
    }
}
