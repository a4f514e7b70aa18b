using Kordel.Engine;

namespace Kordel.Game.Sound;

/// <summary>
/// The game's sounds, synthesised in code the first time they are asked for and shared by the
/// whole process. Every clip is mono at 44.1 kHz, fades in and out (no clicks at the ends) and
/// peaks at <see cref="Peak"/>; the rope whirr is built from whole cycles so it loops seamlessly.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>Loudest sample of every clip.</summary>
    public const float Peak = 0.7f;

    private static readonly Lazy<AudioClip> ClickClip = new(BuildClick);
    private static readonly Lazy<AudioClip> StartClip = new(BuildStart);
    private static readonly Lazy<AudioClip> SelectClip = new(BuildSelect);
    private static readonly Lazy<AudioClip> JingleClip = new(BuildLevelComplete);
    private static readonly Lazy<AudioClip> WhirrClip = new(BuildRopeWhirr);
    private static readonly Lazy<AudioClip> CoinClip = new(BuildCoinTick);

    /// <summary>A soft, short wooden tap for buttons.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>Two rising notes for starting the puzzle.</summary>
    public static AudioClip Start => StartClip.Value;

    /// <summary>A bright bell-like chime for picking a reel.</summary>
    public static AudioClip Select => SelectClip.Value;

    /// <summary>A warm rising arpeggio ending on a held chord.</summary>
    public static AudioClip LevelComplete => JingleClip.Value;

    /// <summary>A soft airy whirr that loops without a seam, for moving rope.</summary>
    public static AudioClip RopeWhirr => WhirrClip.Value;

    /// <summary>A tiny metallic tick for each coin of a payout.</summary>
    public static AudioClip CoinTick => CoinClip.Value;

    /// <summary>The effect table in <see cref="SoundNames"/> order.</summary>
    public static AudioClip[] EffectClips() => [Click, Start, Select, LevelComplete];

    private static AudioClip BuildClick()
    {
        var s = new float[Samples(0.06f)];
        // A wooden knock: a sine with a quick pitch drop, plus a breath of filtered noise on the attack.
        var rng = new Random(7);
        float lp = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 620f + 420f * MathF.Exp(-t * 90f);
            phase += 2f * MathF.PI * f / Rate;
            lp += 0.25f * ((float)rng.NextDouble() * 2f - 1f - lp);
            s[i] = (MathF.Sin(phase) + 0.35f * lp * MathF.Exp(-t * 160f)) * Decay(t, 0.002f, 75f);
        }
        return Finish("click", s);
    }

    private static AudioClip BuildStart()
    {
        var s = new float[Samples(0.42f)];
        AddBell(s, 0.00f, 0.30f, Note(72), 1.0f); // C5
        AddBell(s, 0.09f, 0.33f, Note(79), 1.0f); // G5
        return Finish("start", s);
    }

    private static AudioClip BuildSelect()
    {
        var s = new float[Samples(0.28f)];
        AddBell(s, 0.0f, 0.28f, Note(84), 1.0f); // C6
        AddBell(s, 0.0f, 0.28f, Note(91), 0.25f); // a fifth above, faint sparkle
        return Finish("select", s);
    }

    private static AudioClip BuildLevelComplete()
    {
        var s = new float[Samples(1.35f)];
        // C major arpeggio up to a held C-E-G chord, soft tones with a touch of second harmonic.
        int[] run = [60, 64, 67, 72];
        for (int n = 0; n < run.Length; n++) AddWarm(s, n * 0.12f, 0.35f, Note(run[n]), 0.8f);
        foreach (int m in (int[])[64, 67, 72, 76]) AddWarm(s, 0.5f, 0.85f, Note(m), 0.45f);
        return Finish("level-complete", s);
    }

    private static AudioClip BuildRopeWhirr()
    {
        // 0.5 s: every partial and the wobble complete whole cycles in it, so the end meets the start.
        const float loop = 0.5f;
        var s = new float[Samples(loop)];
        var rng = new Random(11);
        var noise = new float[s.Length];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)rng.NextDouble() * 2f - 1f;
        // Low-pass the noise around the ring twice, so the filter state at the seam is continuous.
        float lp = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < noise.Length; i++)
            {
                lp += 0.08f * (noise[i] - lp);
                if (pass == 1) noise[i] = lp;
            }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float wobble = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 8f * t); // 4 cycles
            float hum = MathF.Sin(2f * MathF.PI * 110f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 220f * t + 0.7f);
            s[i] = wobble * (0.55f * hum + 3.2f * noise[i]);
        }
        return Finish("rope-whirr", s, looped: true);
    }

    private static AudioClip BuildCoinTick()
    {
        var s = new float[Samples(0.09f)];
        AddBell(s, 0.0f, 0.09f, 2637f, 1.0f); // E7
        AddBell(s, 0.0f, 0.09f, 3951f, 0.4f); // B7
        return Finish("coin-tick", s);
    }

    /// <summary>A bell-ish tone: a sine with an inharmonic overtone, fast attack, exponential decay.</summary>
    private static void AddBell(float[] into, float start, float duration, float freq, float level)
    {
        int from = Samples(start), n = Math.Min(Samples(duration), into.Length - from);
        float decay = 5f / duration;
        // The overtone only where it stays below a shrill 8 kHz.
        float overtone = freq * 2.76f < 8000f ? 0.3f : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float tone = MathF.Sin(2f * MathF.PI * freq * t) + overtone * MathF.Sin(2f * MathF.PI * freq * 2.76f * t) * MathF.Exp(-t * decay * 2f);
            into[from + i] += level * tone * Decay(t, 0.003f, decay) * Tail(i, n);
        }
    }

    /// <summary>A round tone for the jingle: fundamental, soft octave, gentle vibrato.</summary>
    private static void AddWarm(float[] into, float start, float duration, float freq, float level)
    {
        int from = Samples(start), n = Math.Min(Samples(duration), into.Length - from);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += 2f * MathF.PI * freq * (1f + 0.003f * MathF.Sin(2f * MathF.PI * 5f * t)) / Rate;
            float tone = MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase) + 0.08f * MathF.Sin(3f * phase);
            into[from + i] += level * tone * Decay(t, 0.012f, 3.2f / duration) * Tail(i, n);
        }
    }

    /// <summary>Linear attack to 1, then exponential decay.</summary>
    private static float Decay(float t, float attack, float rate)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) * rate);

    /// <summary>A 5 ms fade at the end of a note, so even a cut note ends at zero.</summary>
    private static float Tail(int i, int n)
    {
        int fade = Samples(0.005f);
        int left = n - 1 - i;
        return left >= fade ? 1f : left / (float)fade;
    }

    /// <summary>Scales to <see cref="Peak"/>; one-shots also get a 3 ms fade at each end.</summary>
    private static AudioClip Finish(string name, float[] s, bool looped = false)
    {
        if (!looped)
        {
            int fade = Math.Min(Samples(0.003f), s.Length / 2);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                s[i] *= g;
                s[s.Length - 1 - i] *= g;
            }
        }
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= Peak / peak;
        return new AudioClip(name, s, Rate);
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
