namespace Kordel.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step: velocity changes by F / mass × step.</summary>
    Force,
    /// <summary>Newton-seconds, at once: velocity changes by F / mass.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body is tested against what it may hit between two steps.</summary>
public enum CollisionDetectionMode
{
    /// <summary>At each step's pose only.</summary>
    Discrete,
    /// <summary>Along its sweep too, so a fast small body cannot pass through a thin wall.</summary>
    Continuous,
}
