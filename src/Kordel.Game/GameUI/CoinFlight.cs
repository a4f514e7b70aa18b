using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// The coin-gain animation: each time its object is switched on, its coins pop out around
/// <see cref="source"/> one after another and fly in an arc into <see cref="target"/> (the coin
/// read-out), on game time. An optional badge pops at the source. The coins rest hidden afterwards.
/// </summary>
public class CoinFlight : Behaviour
{
    public UIRect? source;
    public UIRect? target;
    public List<UIRect> coins = new();

    /// <summary>Shown at the source while the coins fly ("2X" of the rewarded claim).</summary>
    public UIRect? badge;

    public float pop = 0.25f;
    public float flight = 0.7f;
    public float stagger = 0.07f;

    /// <summary>How far the coins scatter around the source, reference pixels.</summary>
    public float scatter = 70f;

    private float _elapsed;
    private Vector2[] _offsets = [];

    /// <summary>Seconds from the first coin's pop to the last coin's landing.</summary>
    public float Duration => coins.Count == 0 ? 0f : (coins.Count - 1) * stagger + pop + flight;

    protected override void OnEnable()
    {
        _elapsed = 0f;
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
        Apply();
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (source == null || target == null) return;
        var from = source.ScreenCenter;
        var to = target.ScreenCenter;
        float toScreen = source.canvas?.scaleFactor ?? 1f;
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin == null) continue;
            float t = _elapsed - i * stagger;
            bool visible = t >= 0f && t < pop + flight;
            if (coin.gameObject.activeSelf != visible) coin.gameObject.SetActive(visible);
            if (!visible) continue;
            var burst = from + new Vector2(_offsets[i].X, -_offsets[i].Y) * toScreen;
            Vector2 p;
            float scale;
            if (t < pop)
            {
                float k = EaseOutBack(t / pop);
                p = Vector2.Lerp(from, burst, k);
                scale = k;
            }
            else
            {
                float k = (t - pop) / flight;
                float e = k * k * (3f - 2f * k);
                // Bend the path upward so the coins arc toward the read-out.
                var control = new Vector2(burst.X, MathF.Min(burst.Y, to.Y) - 80f * toScreen);
                p = Bezier(burst, control, to, e);
                scale = 1f - 0.35f * e;
            }
            coin.SetScreenPosition(p);
            coin.transform.localScale = new Vector3(scale, scale, 1f);
        }
        if (badge != null)
        {
            float k = MathUtil.Clamp01(_elapsed / pop);
            float s = EaseOutBack(k);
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
