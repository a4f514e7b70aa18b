using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// The coin-gain animation: each time its object is switched on, its coins pop out around
/// <see cref="source"/> one after another and fly in an arc into <see cref="target"/> (the coin
/// read-out), on game time. An optional badge pops at the source. The coins rest hidden afterwards.
/// </summary>
/// <remarks>
/// The coins are made the first time the animation plays (<see cref="makeCoin"/>), so a scene
/// that never pays builds none; they move in this object's own space, which must fill the canvas.
/// </remarks>
public class CoinFlight : Behaviour
{
    public UIRect? source;
    public UIRect? target;

    /// <summary>How many coins fly.</summary>
    public int count = 8;

    /// <summary>Makes one coin under the given parent.</summary>
    public Func<Transform, UIRect>? makeCoin;

    public readonly List<UIRect> coins = new();

    /// <summary>Shown at the source while the coins fly ("2X" of the rewarded claim).</summary>
    public UIRect? badge;

    public float pop = 0.25f;
    public float flight = 0.7f;
    public float stagger = 0.07f;

    /// <summary>How far the coins scatter around the source, reference pixels.</summary>
    public float scatter = 70f;

    private float _elapsed;
    private Vector2 _from, _to;
    private Vector2[] _offsets = [];

    /// <summary>Seconds from the first coin's pop to the last coin's landing.</summary>
    public float Duration => count <= 0 ? 0f : (count - 1) * stagger + pop + flight;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (coins.Count < count && makeCoin != null)
            for (int i = coins.Count; i < count; i++) coins.Add(makeCoin(transform));
        if (_offsets.Length != coins.Count)
        {
            // A fixed ring of scatter directions: every run looks the same.
            _offsets = new Vector2[coins.Count];
            for (int i = 0; i < coins.Count; i++)
            {
                float a = i * 2.39996f; // golden angle
                float r = scatter * (0.45f + 0.55f * ((i * 7 % 5) / 4f));
                _offsets[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
        }
        // Where the source and the target stand in this object's space, taken once per run.
        if (source != null && target != null && coins.Count > 0)
        {
            var probe = coins[0];
            probe.SetScreenPosition(source.ScreenCenter);
            _from = probe.anchoredPosition;
            probe.SetScreenPosition(target.ScreenCenter);
            _to = probe.anchoredPosition;
        }
        Apply();
    }

    protected override void Update()
    {
        // Once every coin has landed there is nothing left to move.
        if (_elapsed > Duration) return;
        _elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (source == null || target == null) return;
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin == null) continue;
            float t = _elapsed - i * stagger;
            bool visible = t >= 0f && t < pop + flight;
            if (coin.gameObject.activeSelf != visible) coin.gameObject.SetActive(visible);
            if (!visible) continue;
            var burst = _from + _offsets[i];
            Vector2 p;
            float scale;
            if (t < pop)
            {
                float k = EaseOutBack(t / pop);
                p = Vector2.Lerp(_from, burst, k);
                scale = k;
            }
            else
            {
                float k = (t - pop) / flight;
                float e = k * k * (3f - 2f * k);
                // Bend the path upward so the coins arc toward the read-out.
                var control = new Vector2(burst.X, MathF.Max(burst.Y, _to.Y) + 80f);
                p = Bezier(burst, control, _to, e);
                scale = 1f - 0.35f * e;
            }
            coin.anchoredPosition = p;
            coin.transform.localScale = new Vector3(scale, scale, 1f);
        }
        if (badge != null)
        {
            float s = EaseOutBack(MathUtil.Clamp01(_elapsed / pop));
            badge.transform.localScale = new Vector3(s, s, 1f);
        }
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * b + t * t * c;
    }

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float m = x - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }
}
