using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>Bobs its object back and forth along <see cref="offset"/>, like a finger tapping.</summary>
public class TapBob : Behaviour
{
    public Vector3 offset = new(0f, 0.2f, 0f);
    public float period = 1f;

    private Vector3 _rest;
    private float _phase;

    protected override void Start() => _rest = transform.localPosition;

    protected override void Update()
    {
        _phase = (_phase + Time.deltaTime / MathF.Max(0.05f, period)) % 1f;
        // Quick press, slow lift: the tap reads as a tap, not a wobble.
        float k = _phase < 0.3f ? _phase / 0.3f : 1f - (_phase - 0.3f) / 0.7f;
        transform.localPosition = _rest + offset * (1f - k * k * (3f - 2f * k));
    }
}
