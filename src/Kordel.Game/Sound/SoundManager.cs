using Kordel.Engine;

namespace Kordel.Game.Sound;

/// <summary>
/// Plays the scene's short effects from a table indexed by <see cref="SoundNames"/>, and the
/// rope sound on a source of its own. Callers reach it through <see cref="instance"/>.
/// </summary>
public class SoundManager : Behaviour
{
    private static SceneInstance<SoundManager> _instance;

    /// <summary>The manager that woke last in the running world.</summary>
    public static SoundManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>One clip per <see cref="SoundNames"/> value, at the index equal to the value.</summary>
    public AudioClip?[] AudioClips = [];

    /// <summary>Plays the effects; the source on this object when left unassigned.</summary>
    public AudioSource? audioSource;

    /// <summary>Plays the rope sound; its clip and looping are scene data.</summary>
    public AudioSource? ropeAudioSource;

    /// <summary>The tick of a coin payout.</summary>
    public AudioClip? coinAudioClip;

    /// <summary>Every effect asked for with a valid slot, in order.</summary>
    public readonly List<SoundNames> Played = new();

    /// <summary>True between a rope sound start and its stop.</summary>
    public bool RopeSoundPlaying { get; private set; }

    /// <summary>Times the rope sound was started.</summary>
    public int RopeSoundStarts { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Plays <c>AudioClips[index]</c> once at volume scale 1; overlapping calls overlap.</summary>
    public void playAudioClip(int index)
    {
        if ((uint)index >= (uint)AudioClips.Length)
        {
            Log.Error($"{name}: no sound in slot {index}");
            return;
        }
        Played.Add((SoundNames)index);
        if (audioSource != null) audioSource.PlayOneShot(AudioClips[index], 1f);
    }

    public void playAudioClip(SoundNames index) => playAudioClip((int)index);

    /// <summary>Starts the rope sound from its beginning, or stops it.</summary>
    public void PlayRopeSound(bool isPlay)
    {
        RopeSoundPlaying = isPlay;
        if (isPlay) RopeSoundStarts++;
        if (ropeAudioSource == null) return;
        if (isPlay) ropeAudioSource.Play();
        else ropeAudioSource.Stop();
    }

    /// <summary>One coin tick of a payout, at <paramref name="volumeScale"/>.</summary>
    public void PlayCoinTick(float volumeScale = 1f)
    {
        if (audioSource != null && coinAudioClip is not null) audioSource.PlayOneShot(coinAudioClip, volumeScale);
    }
}
