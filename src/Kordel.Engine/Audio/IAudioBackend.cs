namespace Kordel.Engine;

/// <summary>A voice to start: a clip from its beginning, at a gain that already folds in the
/// source volume, mute, mixer groups and master volume.</summary>
/// <param name="Volume">Source volume times the one-shot scale, before mixer and master.</param>
/// <param name="Gain">What the listener hears: 0 when muted.</param>
public readonly record struct VoiceStart(int Voice, AudioClip Clip, float Volume, float Gain, float Pitch, bool Loop, bool OneShot);

/// <summary>
/// What a host does to make voices heard. The engine decides when voices start, end and how
/// loud they are; a backend only follows. Calls come from the frame-loop thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Start(in VoiceStart voice);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    void SetGain(int voice, float gain);

    void SetPitch(int voice, float pitch);

    /// <summary>Once per frame after the voices were brought up to date (streams refill here).</summary>
    void Update();
}
