using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>
/// How a reel answers the player: it lifts and glows while it is the selected source, gives a
/// short sideways shake when it refuses a move (or when it is picked as a source with no rope),
/// and settles back. Moves the reel's object about its place on the board; never its stack.
/// </summary>
public class ReelFeel : Behaviour
{
    /// <summary>How far a selected reel rises, in board units.</summary>
    public const float Lift = 0.22f;

    public const float ShakeSeconds = 0.36f;

    public Reel? reel;
    public GameObject? glow;

    private Vector3 _home;
    private bool _homed;
    private float _lift;
    private float _shakeLeft;
    private bool _wasSelected;

    /// <summary>True while a shake is playing (for tests and screenshots).</summary>
    public bool Shaking => _shakeLeft > 0f;

    /// <summary>The current rise above the reel's place.</summary>
    public float CurrentLift => _lift;

    protected override void Start()
    {
        _home = transform.localPosition;
        _homed = true;
    }

    public void Shake() => _shakeLeft = ShakeSeconds;

    protected override void LateUpdate()
    {
        if (reel == null || !_homed) return;
        // Selected as the source: grown, no move running on it (a move's destination grows too).
        var board = ReelManager.instance;
        bool selected = reel.IsSelected && Reel.PrevReel == reel && (board == null || !board.IsInMove(reel));
        bool holds = reel.HoldsRopeNow;
        // A reel with no rope picked as the source: it has nothing to give, so it looks refused.
        if (selected && !_wasSelected && !holds) Shake();
        _wasSelected = selected;

        bool up = selected && holds;
        float dt = Time.unscaledDeltaTime;
        _lift = MoveTowards(_lift, up ? Lift : 0f, dt * (up ? 3.2f : 2.4f));
        if (glow != null && glow.activeSelf != up) glow.SetActive(up);

        float x = 0f;
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            float t = ShakeSeconds - _shakeLeft;
            x = MathF.Sin(t * 52f) * 0.15f * (_shakeLeft / ShakeSeconds);
        }
        transform.localPosition = _home + new Vector3(x, _lift, 0f);
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
