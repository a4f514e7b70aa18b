using Kordel.Engine;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>
/// One wheel of the player's vehicle as the game sees it: its suspension travel (what a
/// suspension override changes, passed on to its collider every step) and what it last touched.
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    /// <summary>Travel of the spring, metres.</summary>
    public float suspensionDistance = 0.3f;

    public float radius = 0.35f;

    /// <summary>Front wheels steer.</summary>
    public bool steers;

    /// <summary>The ray-cast wheel under the body that holds this corner up.</summary>
    public WheelCollider? wheel;

    public bool isGrounded => wheel is { IsDestroyed: false } w && w.isGrounded;

    /// <summary>Spring length now (wheel centre below its mount).</summary>
    public float compressionLength
    {
        get
        {
            if (wheel is not { IsDestroyed: false } w) return suspensionDistance;
            w.GetWorldPose(out var p, out _);
            return Math.Clamp(System.Numerics.Vector3.Distance(p, w.transform.TransformPoint(w.center)), 0f, w.suspensionDistance);
        }
    }
}
