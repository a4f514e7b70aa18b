using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Spins its object about its own axes while <see cref="IsRoate"/> is set; the reel board sets it while a reel receives rope.</summary>
public class Rotate : Behaviour
{
    /// <summary>Degrees per second about the object's own x axis.</summary>
    public float rotationSpeedX = 45f;

    /// <summary>Degrees per second about the object's own y axis.</summary>
    public float rotationSpeedY = 45f;

    /// <summary>Degrees per second about the object's own z axis.</summary>
    public float rotationSpeedZ = 45f;

    /// <summary>Spin only while set.</summary>
    public bool IsRoate;

    protected override void Update()
    {
        if (!IsRoate) return;
        float dt = Time.deltaTime;
        transform.Rotate(new Vector3(rotationSpeedX, rotationSpeedY, rotationSpeedZ) * dt, Space.Self);
    }
}
