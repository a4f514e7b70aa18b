namespace Kordel.Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, optionally looped) and any
/// number of overlapping one-shots. Disabling or destroying the source stops all of them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>In [0, 1].</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed in [0, 3]; 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (p == _pitch) return;
            _pitch = p;
            if (World.HasCurrent) AudioSystem.Of(World.Current).Repitch(this);
        }
    }

    /// <summary>Read when <see cref="Play"/> starts the main clip; a looped clip plays until stopped.</summary>
    public bool loop { get; set; }

    /// <summary>Silences the source; its voices keep running (and ending) unheard.</summary>
    public bool mute { get; set; }

    /// <summary>Plays <see cref="clip"/> when the source is first enabled. Off unless asked for.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>The mixer group this source feeds; null plays straight to the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip or any one-shot of this source plays.</summary>
    public bool isPlaying => AudioSystem.Of(World.Current).IsPlaying(this);

    /// <summary>Seconds into the main clip (wrapping for a loop).</summary>
    public float time => AudioSystem.Of(World.Current).Position(this);

    /// <summary>Starts the main clip from its beginning, restarting it if it plays.</summary>
    public void Play()
    {
        if (!CanPlay("Play", clip)) return;
        var audio = AudioSystem.Of(World.Current);
        audio.Stop(this, mainOnly: true);
        audio.Start(this, clip!, 1f, oneShot: false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays already.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot", oneShot)) return;
        float scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        AudioSystem.Of(World.Current).Start(this, oneShot!, scale, oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (World.HasCurrent) AudioSystem.Of(World.Current).Stop(this, mainOnly: false);
    }

    private bool CanPlay(string call, AudioClip? c)
    {
        if (c is null)
        {
            Log.Warning($"{this}: {call} without a clip");
            return false;
        }
        if (IsDestroyed || !IsAttached || !enabled || !gameObject.activeInHierarchy)
        {
            Log.Warning($"{this}: {call} on a disabled audio source");
            return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
