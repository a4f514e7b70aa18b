namespace Kordel.Engine;

/// <summary>Base of the physics shapes. (Shapes and bodies live in the physics folder.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}

/// <summary>What a collision reports to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
