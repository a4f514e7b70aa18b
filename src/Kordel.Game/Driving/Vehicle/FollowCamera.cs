using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Vehicle;

/// <summary>
/// Follows the player's vehicle from behind and above, easing after it so turns and bumps feel
/// smooth; looks a little ahead of the car. Reversing swings it no further than the heading.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public CarController? target;
    public float distance = 8.5f;
    public float height = 4.6f;
    public float lookAhead = 3f;
    public float followRate = 4f;

    private Vector3 _lookAt;
    private bool _placed;

    protected override void LateUpdate()
    {
        target ??= CarController.Player;
        if (target is null) return;
        var t = target.transform;
        var flat = Levels.LotMath.Forward(target.heading);
        var want = t.position - flat * distance + Vector3.UnitY * height;
        var look = t.position + flat * lookAhead + Vector3.UnitY * 0.8f;
        float dt = Time.unscaledDeltaTime > 0 ? MathF.Min(Time.deltaTime, 0.1f) : 0f;
        float blend = _placed ? 1f - MathF.Exp(-followRate * dt) : 1f;
        var pos = Vector3.Lerp(transform.position, want, blend);
        _lookAt = _placed ? Vector3.Lerp(_lookAt, look, 1f - MathF.Exp(-followRate * 1.5f * dt)) : look;
        _placed = true;
        transform.position = pos;
        transform.LookAt(_lookAt);
    }

    /// <summary>Jumps straight behind the target (after a reset).</summary>
    public void Snap() => _placed = false;
}
