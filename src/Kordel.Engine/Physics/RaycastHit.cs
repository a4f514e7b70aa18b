using System.Numerics;

namespace Kordel.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider { get; internal set; }
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at <see cref="point"/>, pointing back out of the shape.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>From the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The object that carries the hit collider.</summary>
    public readonly GameObject gameObject => collider.gameObject;

    /// <summary>The hit body's transform, or the collider's own when it has no body.</summary>
    public readonly Transform transform => rigidbody?.transform ?? collider.transform;
}
