/*
 * Synthesises one short clip in code instead of loading a sound file. The first read of Match runs
 * BuildMatch, which sums swelling noise, a rising tone and two high sines sample by sample, then
 * levels the result. Later reads return the same AudioClip.
 */
using Kordel.Engine;

namespace Kordel.Game.Content.Pair;

/// <summary>The pair mode's own sound: a rising whoosh that ends in a bright pop and sparkle.</summary>
internal static class PairSounds
{
    private const int Rate = 44100;
    private static readonly Lazy<AudioClip> MatchClip = new(BuildMatch);

    public static AudioClip Match => MatchClip.Value;

    private static AudioClip BuildMatch()
    {
        var s = new float[(int)(0.62f * Rate)];
        // The fixed seed repeats the same noise on each run, so the clip does not vary between
        // launches.
        var rng = new Random(11);
        float lp = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Filtered noise swelling over the pull.
            lp += (0.05f + 0.25f * MathF.Min(1f, t / 0.3f)) * ((float)rng.NextDouble() * 2f - 1f - lp);
            float swell = t < 0.3f ? t / 0.3f : MathF.Exp(-(t - 0.3f) * 18f);
            float v = 0.5f * lp * swell;
            // A pitch rising into the pop.
            float f = 300f + 900f * MathF.Min(1f, t / 0.32f);
            // Phase is accumulated per sample because f keeps changing; taking the sine of f times
            // t directly would distort the sweep.
            phase += 2f * MathF.PI * f / Rate;
            v += 0.25f * MathF.Sin(phase) * swell;
            if (t > 0.3f)
            {
                float u = t - 0.3f;
                v += 0.6f * MathF.Sin(2f * MathF.PI * 1568f * u) * MathF.Exp(-u * 14f);
                v += 0.3f * MathF.Sin(2f * MathF.PI * 2349f * u) * MathF.Exp(-u * 20f);
            }
            s[i] = v;
        }
        float peak = 0f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        // 0.004 s is 176 samples. The gain climbs from 0 at the first sample and falls back to 0
        // at the last, which avoids clicks at both ends.
        int fade = (int)(0.004f * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float g = MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / (float)fade);
            s[i] = s[i] / peak * 0.7f * g;
        }
        return new AudioClip("pair-match", s, Rate);
    }
}
