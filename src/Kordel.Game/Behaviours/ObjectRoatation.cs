using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Yaws its object at <see cref="rotationSpeed"/> degrees per second with a pitch drift of 1 degree per second.</summary>
public class ObjectRoatation : Behaviour
{
    /// <summary>Yaw in degrees per second.</summary>
    public int rotationSpeed;

    private Vector3 _euler;
    private Quaternion _written;
    private bool _hasWritten;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Angles read back from a rotation flip near a 90° pitch, which would stall the drift;
        // keep our own angles while nothing else has turned the object.
        var e = _hasWritten && transform.rotation == _written ? _euler : transform.eulerAngles;
        _euler = new Vector3(e.X + dt, e.Y + dt * rotationSpeed, e.Z);
        transform.eulerAngles = _euler;
        _written = transform.rotation;
        _hasWritten = true;
    }
}
