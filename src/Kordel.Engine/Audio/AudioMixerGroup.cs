namespace Kordel.Engine;

/// <summary>A bus of a mixer: sources routed to it are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>The quietest level; treated as the floor of every group volume.</summary>
    public const float MinDecibels = -80f;

    public const float MaxDecibels = 20f;

    private float _decibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the mixer's master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Volume in decibels, clamped to [-80, 20]; NaN counts as -80.</summary>
    public float volumeDecibels
    {
        get => _decibels;
        set => _decibels = float.IsNaN(value) ? MinDecibels : Math.Clamp(value, MinDecibels, MaxDecibels);
    }

    /// <summary>Linear gain of this group and every parent: the product of 10^(dB/20).</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var grp = this; grp is not null; grp = grp.parent) g *= DecibelsToGain(grp._decibels);
            return g;
        }
    }

    public static float DecibelsToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public override string ToString() => $"AudioMixerGroup '{name}'";
}
