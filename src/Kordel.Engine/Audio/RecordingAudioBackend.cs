namespace Kordel.Engine;

/// <summary>One voice as the recording backend saw it start.</summary>
/// <param name="Volume">Source volume times the one-shot scale.</param>
/// <param name="Gain">The heard gain when it started (mixer and master applied).</param>
public readonly record struct PlayedSound(int Voice, string Clip, bool OneShot, bool Loop, float Volume, float Gain);

/// <summary>The headless backend: plays nothing and records every voice, so tests can assert.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, float> _gains = new();

    /// <summary>Most recent voices kept in <see cref="Played"/>; older ones go, so a long headless run stays flat.</summary>
    public const int PlayedLimit = 10_000;

    /// <summary>Every voice started, in order (the latest <see cref="PlayedLimit"/> at most).</summary>
    public List<PlayedSound> Played { get; } = new();

    /// <summary>Voices started and not yet stopped, with their current gain.</summary>
    public IReadOnlyDictionary<int, float> Sounding => _gains;

    public int Stops { get; private set; }

    public void Start(in VoiceStart voice)
    {
        if (Played.Count >= PlayedLimit) Played.RemoveRange(0, PlayedLimit / 2);
        Played.Add(new PlayedSound(voice.Voice, voice.Clip.name, voice.OneShot, voice.Loop, voice.Volume, voice.Gain));
        _gains[voice.Voice] = voice.Gain;
    }

    public void Stop(int voice)
    {
        if (_gains.Remove(voice)) Stops++;
    }

    public void SetGain(int voice, float gain)
    {
        if (_gains.ContainsKey(voice)) _gains[voice] = gain;
    }

    public void SetPitch(int voice, float pitch) { }

    public void Update() { }

    public void Dispose() => _gains.Clear();
}
