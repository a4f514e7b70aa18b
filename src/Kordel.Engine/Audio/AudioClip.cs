namespace Kordel.Engine;

/// <summary>A mono sound held in memory as float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    /// <param name="samples">Copied, so the clip never changes under a voice that plays it.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name ?? "";
        this.frequency = frequency;
        _data = samples.ToArray();
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Number of samples (frames: the clip is mono).</summary>
    public int samples => _data.Length;

    public int channels => 1;

    /// <summary>Duration in seconds.</summary>
    public float length => _data.Length / (float)frequency;

    public ReadOnlySpan<float> Data => _data;

    public override string ToString() => $"AudioClip '{name}'";
}
