using Kordel.Engine;

namespace Kordel.Game.Cameras;

/// <summary>
/// A turntable: spins its object about its own vertical axis at <see cref="speed"/> and adds
/// horizontal swipes as a spin that dies away.
/// </summary>
public class CameraRotator : Behaviour
{
    /// <summary>Steady spin in degrees per second.</summary>
    public float speed;

    /// <summary>Swipe spin in degrees per frame; decays toward 0.</summary>
    public float velocityY;

    /// <summary>Kept for authored content; nothing reads it.</summary>
    public float ySpeed = 1f;

    /// <summary>Running sum of <see cref="velocityY"/>; nothing reads it.</summary>
    public float rotationYAxis;

    /// <summary>Degrees of spin per pixel of swipe per frame; a swipe to the right turns the negative way.</summary>
    public const float SwipeFactor = -0.15f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.touchCount > 0) velocityY += Input.GetTouch(0).deltaPosition.X * SwipeFactor;
        rotationYAxis += velocityY;
        transform.Rotate(0f, velocityY + speed * dt, 0f, Space.Self);
        velocityY *= 1f - MathUtil.Clamp01(2f * dt);
    }
}
