using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Swings its object about its local z axis exactly like <see cref="Rotator"/>; authored scenes use either name.</summary>
public class SineWaveRotator : Behaviour
{
    /// <summary>Swing amplitude in degrees.</summary>
    public float _Angle;

    /// <summary>Seconds per radian of the sine: a full swing lasts 2π × this.</summary>
    public float _Period;

    /// <summary>Accumulated game seconds; kept for the object's life.</summary>
    public float _Time;

    protected override void Update()
    {
        _Time += Time.deltaTime;
        float angle = _Period != 0f ? MathF.Sin(_Time / _Period) * _Angle : 0f;
        transform.localRotation = MathUtil.Euler(0f, 0f, angle);
    }
}
