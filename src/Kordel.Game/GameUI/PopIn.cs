using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// Springs a pop-up card in from a little smaller each time it is shown, on real time so that
/// a card opened over a paused game moves too.
/// </summary>
public class PopIn : Behaviour
{
    public const float Seconds = 0.2f;
    public const float StartScale = 0.86f;

    private float _elapsed = Seconds;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Apply(StartScale);
    }

    protected override void Update()
    {
        if (_elapsed >= Seconds) return;
        _elapsed += Time.unscaledDeltaTime;
        float t = MathF.Min(1f, _elapsed / Seconds);
        Apply(StartScale + (1f - StartScale) * Easing.Evaluate(Ease.OutBack, t));
    }

    private void Apply(float s) => transform.localScale = new Vector3(s, s, 1f);
}
