namespace Kordel.Engine;

public enum Ease
{
    /// <summary>The library's default: a gentle ease-out.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InBack,
    OutBack,
    InOutSine,
}

public static class Easing
{
    private const float C1 = 1.70158f;
    private const float C3 = C1 + 1f;

    /// <summary>Maps a time fraction in [0, 1] to a blend weight; every easing gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1 + C3 * MathF.Pow(t - 1, 3) + C1 * MathF.Pow(t - 1, 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}

/// <summary>A curve of keys (time, value) with linear or smooth interpolation, for authored easings.</summary>
public sealed class AnimationCurve
{
    private readonly (float t, float v)[] _keys;

    public AnimationCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) keys = [(0, 0), (1, 1)];
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>Smooth (cubic Hermite with zero-slope keys) when true, straight lines otherwise.</summary>
    public bool Smooth { get; init; } = true;

    public static AnimationCurve Linear() => new((0, 0), (1, 1)) { Smooth = false };

    public static AnimationCurve EaseInOut() => new((0, 0), (1, 1));

    public float Evaluate(float t)
    {
        if (t <= _keys[0].t) return _keys[0].v;
        if (t >= _keys[^1].t) return _keys[^1].v;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].t) continue;
            var a = _keys[i - 1];
            var b = _keys[i];
            float u = (t - a.t) / (b.t - a.t);
            if (Smooth) u = u * u * (3 - 2 * u);
            return a.v + (b.v - a.v) * u;
        }
        return _keys[^1].v;
    }
}
