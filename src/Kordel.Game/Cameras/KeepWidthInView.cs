using Kordel.Engine;

namespace Kordel.Game.Cameras;

/// <summary>
/// Keeps what the camera shows across at its reference aspect in view on narrower screens: a
/// camera's field of view is vertical, so a tall, narrow window would cut the sides off. Below
/// the reference aspect the vertical angle widens just enough; at it or wider nothing changes.
/// </summary>
public class KeepWidthInView : Behaviour
{
    /// <summary>The vertical field of view at the reference aspect and wider (degrees).</summary>
    public float baseFieldOfView = 30f;

    /// <summary>Width over height the scene was framed for.</summary>
    public float referenceAspect = 540f / 960f;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || cam.pixelHeight <= 0) return;
        cam.fieldOfView = FieldOfViewFor(cam.pixelWidth / (float)cam.pixelHeight);
    }

    /// <summary>The vertical angle that shows the reference width at <paramref name="aspect"/>.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!(aspect > 0f) || aspect >= referenceAspect) return baseFieldOfView;
        float half = MathF.Tan(baseFieldOfView * MathF.PI / 360f) * referenceAspect / aspect;
        return MathF.Min(2f * MathF.Atan(half) * 180f / MathF.PI, 150f);
    }
}
