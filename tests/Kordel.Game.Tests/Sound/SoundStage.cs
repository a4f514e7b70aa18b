/*
 * Gives the sound tests one disposable object that owns a headless stage and reaches into its host
 * for the recorded audio, haptics and log. The stage is a field initialiser, so it exists before
 * the constructor adds the player record and then the sound rig.
 */
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;
using Kordel.Game.Tests.Behaviours;

namespace Kordel.Game.Tests.Sound;

/// <summary>A headless stage with (optionally) the player record and a scene's sound objects.</summary>
internal sealed class SoundStage : IDisposable
{
    private readonly Stage _stage = new();

    public SoundStage(bool withRecord = true, bool withSound = true)
    {
        if (withRecord) Store = PlayerDataTemplate.Create().GetComponent<PlayerDataController>();
        if (withSound) Manager = SoundRig.Add();
    }

    public PlayerDataController? Store { get; }

    /// <summary>
    /// Throws if the stage was built with withRecord false, because Store is then null.
    /// </summary>
    public PlayerDataSerializeable Record => Store!.playerData;

    public SoundManager? Manager { get; }

    public Engine.Hosting.HeadlessHost Host => _stage.Host;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.Of(Host.World).Backend;

    public List<HapticPulse> Haptics => Host.Recording.Haptics;

    public float SoundVol
    {
        get
        {
            // The value is the mixer's level in decibels, not a 0 to 1 volume.
            GameAudio.SoundMixer.GetFloat(GameAudio.SoundVolume, out var db);
            return db;
        }
    }

    public void Frames(int n) => _stage.Frames(n);

    public void Dispose() => _stage.Dispose();
}
