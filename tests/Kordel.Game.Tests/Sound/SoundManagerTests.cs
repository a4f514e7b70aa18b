/*
 * Drives a SoundManager on a headless SoundStage and checks it from two sides: what the recording
 * audio backend was told to play, and what the manager noted about its own requests. Each test
 * builds its own stage, steps its frames by hand and disposes it when the test ends. One test
 * leaves out the usual sound objects and wires a manager itself, to check what happens when
 * sources are not assigned.
 */
using Kordel.Engine;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.Sound;

public class SoundManagerTests
{
    [Fact]
    public void Each_slot_plays_its_clip_once_and_calls_overlap()
    {
        using var s = new SoundStage();
        var m = s.Manager!;
        Assert.Same(m, SoundManager.instance);
        foreach (var n in Enum.GetValues<SoundNames>()) m.playAudioClip(n);
        // The literal 0 binds to the int overload, so this plays slot 0 again by index and must
        // still be noted as Main_Clicks_Sound.
        m.playAudioClip(0);
        s.Frames(1);

        Assert.Equal(["click", "start", "select", "level-complete", "click"], s.Audio.Played.Select(p => p.Clip));
        Assert.All(s.Audio.Played, p => Assert.Equal((true, false, 1f), (p.OneShot, p.Loop, p.Volume)));
        // Five requests leave five voices sounding, so the second click does not cut off the
        // first.
        Assert.Equal(5, s.Audio.Sounding.Count);
        Assert.Equal([SoundNames.Main_Clicks_Sound, SoundNames.Gameplay_Sound, SoundNames.Object_Select_Sound, SoundNames.LevelComplete_Sound, SoundNames.Main_Clicks_Sound], m.Played);
    }

    [Fact]
    public void The_rope_sound_loops_from_its_start_until_stopped()
    {
        using var s = new SoundStage();
        var m = s.Manager!;
        m.PlayRopeSound(true);
        s.Frames(60);
        Assert.True(m.ropeAudioSource!.isPlaying);
        m.PlayRopeSound(true);
        // Sixty frames have moved the position on, so a time of 0 shows that the second start
        // rewound the clip.
        Assert.Equal(0f, m.ropeAudioSource.time);
        Assert.Single(s.Audio.Sounding);

        m.PlayRopeSound(false);

        Assert.False(m.ropeAudioSource.isPlaying);
        Assert.Empty(s.Audio.Sounding);
        Assert.Equal(["rope-whirr", "rope-whirr"], s.Audio.Played.Select(p => p.Clip));
        Assert.All(s.Audio.Played, p => Assert.True(p.Loop));
        Assert.Equal((false, 2), (m.RopeSoundPlaying, m.RopeSoundStarts));
    }

    /// <summary>
    /// The table has slots 0 to 3, so these are the nearest indices beyond each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_slot_outside_the_table_logs_and_plays_nothing(int index)
    {
        using var s = new SoundStage();
        s.Manager!.playAudioClip(index);
        Assert.Empty(s.Audio.Played);
        Assert.Contains(s.Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text == $"SoundManager: no sound in slot {index}");
    }

    [Fact]
    public void An_unassigned_effect_source_is_the_one_on_the_same_object()
    {
        using var s = new SoundStage(withSound: false);
        var go = new GameObject("Sounds");
        var source = go.AddComponent<AudioSource>();
        var m = go.AddComponent<SoundManager>(x => x.AudioClips = SoundSynth.EffectClips());
        Assert.Same(source, m.audioSource);
        m.PlayRopeSound(true); // no rope source: only the request is noted
        Assert.True(m.RopeSoundPlaying);
        Assert.Empty(s.Audio.Played);
    }

    [Fact]
    public void Effects_feed_the_sound_group_so_the_mixer_scales_them()
    {
        using var s = new SoundStage();
        s.Frames(1);
        SCGameManager.Instance!.MuteSounds(true);
        s.Manager!.PlayCoinTick();
        s.Manager.PlayRopeSound(true);
        Assert.Equal(["coin-tick", "rope-whirr"], s.Audio.Played.Select(p => p.Clip));
        // A factor of 1e-4 is -80 dB: muted sounds are still played and recorded, and only their
        // gain drops.
        Assert.All(s.Audio.Played, p => Assert.Equal(p.Volume * 1e-4f, p.Gain, 6));
    }
}
