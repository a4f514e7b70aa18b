using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Sound;

/// <summary>
/// Applies the player's effects volume and sound switch to the mixer's "SoundVol" (decibels).
/// Runs the volume once when it starts; callers reach it through <see cref="Instance"/>.
/// </summary>
public class SCGameManager : Behaviour
{
    /// <summary>The level that stands for silence.</summary>
    public const float SilentDecibels = -80f;

    private static SceneInstance<SCGameManager> _instance;

    public static SCGameManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The mixer whose "SoundVol" is the effects volume.</summary>
    public AudioMixer? soundMixer;

    /// <summary>Assigned with the scene; nothing uses it.</summary>
    public AudioMixer? musicMixer;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start() => OnRefreshAudioSettings();

    /// <summary>
    /// −80 dB below 0.1 (and for NaN), otherwise 20·log10(value): 1 → 0 dB, 0.5 → −6.02 dB,
    /// 0.1 → −20 dB, 0.099 → −80 dB.
    /// </summary>
    public static float SoundValueToDecibels(float soundValue)
        => soundValue >= 0.1f ? 20f * MathF.Log10(soundValue) : SilentDecibels;

    /// <summary>Sets "SoundVol" from the record's <c>SoundValue</c>; without a record nothing changes.</summary>
    public void OnRefreshAudioSettings()
    {
        var store = PlayerDataController.Instance;
        if (store is null || soundMixer is null) return;
        soundMixer.SetFloat(GameAudio.SoundVolume, SoundValueToDecibels(store.playerData.SoundValue));
    }

    /// <summary>
    /// Muting sets −80 dB; unmuting sets 0 dB when the record's sound switch is on and −80 dB
    /// otherwise (full volume, not the <c>SoundValue</c> level). Unmuting without a record does nothing.
    /// </summary>
    public void MuteSounds(bool isMute)
    {
        if (soundMixer is null) return;
        if (isMute)
        {
            soundMixer.SetFloat(GameAudio.SoundVolume, SilentDecibels);
            return;
        }
        if (PlayerDataController.Instance is not { } store) return;
        soundMixer.SetFloat(GameAudio.SoundVolume, store.playerData.isSoundOn ? 0f : SilentDecibels);
    }

    /// <summary>The master sound switch: listener volume 1 when on, 0 when off (the menu hub applies it).</summary>
    public static void ApplySoundSwitch(bool isSoundOn) => AudioListener.volume = isSoundOn ? 1f : 0f;
}
