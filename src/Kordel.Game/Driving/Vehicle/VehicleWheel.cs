using Kordel.Engine;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>One wheel of the player's vehicle: its suspension travel (what a suspension override changes) and what it last touched.</summary>
public sealed class VehicleWheel : Behaviour
{
    /// <summary>Free length of the spring, metres.</summary>
    public float suspensionDistance = 0.3f;

    public float radius = 0.35f;

    /// <summary>Front wheels steer.</summary>
    public bool steers;

    public bool isGrounded { get; internal set; }

    /// <summary>Spring length now (wheel centre below its mount).</summary>
    public float compressionLength { get; internal set; }
}
