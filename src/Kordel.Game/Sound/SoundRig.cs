using Kordel.Engine;

namespace Kordel.Game.Sound;

/// <summary>The sound objects a scene needs, wired as a scene editor would.</summary>
public static class SoundRig
{
    /// <summary>
    /// Adds "SoundManager" (effect source, the synthesised clip table, a "RopeSound" child that
    /// loops the whirr) and "SCGameManager" bound to the game's mixers. Both sources feed the
    /// mixer's "Sound" group.
    /// </summary>
    public static SoundManager Add(Transform? parent = null)
    {
        var group = GameAudio.SoundGroup;
        var go = new GameObject("SoundManager", parent);
        go.AddComponent<AudioSource>(a => a.outputAudioMixerGroup = group);
        var rope = new GameObject("RopeSound", go.transform).AddComponent<AudioSource>(a =>
        {
            a.clip = SoundSynth.RopeWhirr;
            a.loop = true;
            a.volume = 0.5f;
            a.outputAudioMixerGroup = group;
        });
        var manager = go.AddComponent<SoundManager>(m =>
        {
            m.AudioClips = SoundSynth.EffectClips();
            m.ropeAudioSource = rope;
            m.coinAudioClip = SoundSynth.CoinTick;
        });
        new GameObject("SCGameManager", parent).AddComponent<SCGameManager>(g =>
        {
            g.soundMixer = GameAudio.SoundMixer;
            g.musicMixer = GameAudio.MusicMixer;
        });
        return manager;
    }
}
