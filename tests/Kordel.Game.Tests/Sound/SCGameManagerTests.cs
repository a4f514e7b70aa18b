/*
 * Checks how the saved sound settings reach the mixer and the listener. SoundStage builds the
 * scene, and a frame is run so that the manager's start-up applies the record before levels are
 * read. Volume and muting act on the mixer's SoundVol in decibels, whereas the sound switch acts
 * on the listener's master volume.
 */
using Kordel.Engine;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.Sound;

public class SCGameManagerTests
{
    /// <summary>
    /// Decibels are 20 times the base-10 logarithm of the value: 0.5 gives -6.0206 and 0.1 gives
    /// -20. Anything below 0.1, and NaN, goes straight to -80.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.099f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)] // a damaged record silences rather than poisoning the mixer
    public void Start_sets_SoundVol_in_decibels_from_the_record_and_clicks_are_heard_at_that_gain(float soundValue, float db)
    {
        using var s = new SoundStage();
        s.Record.SoundValue = soundValue;
        s.Frames(1);

        Assert.Equal(db, s.SoundVol, 3);
        Assert.Equal(db, SCGameManager.SoundValueToDecibels(soundValue), 3);
        s.Manager!.playAudioClip(SoundNames.Main_Clicks_Sound);
        s.Frames(1);
        // This turns decibels back into a linear gain: -6.0206 gives 0.5, and -80 gives 0.0001
        // rather than exactly zero.
        Assert.Equal(MathF.Pow(10f, db / 20f), s.Audio.Played.Single().Gain, 4);
    }

    /// <summary>
    /// Muting wins over the switch, and unmuting restores sound only when the switch is on.
    /// </summary>
    [Theory]
    [InlineData(true, true, -80f)]
    [InlineData(true, false, -80f)]
    [InlineData(false, true, 0f)] // full volume, not the record's 0.5
    [InlineData(false, false, -80f)]
    public void MuteSounds_silences_or_restores_full_volume_by_the_sound_switch(bool isMute, bool isSoundOn, float db)
    {
        using var s = new SoundStage();
        s.Record.SoundValue = 0.5f;
        s.Record.isSoundOn = isSoundOn;
        s.Frames(1);

        SCGameManager.Instance!.MuteSounds(isMute);

        Assert.Equal(db, s.SoundVol);
    }

    [Fact]
    public void Without_a_record_only_muting_changes_the_mixer()
    {
        using var s = new SoundStage(withRecord: false);
        s.Frames(1);
        var manager = SCGameManager.Instance!;
        manager.OnRefreshAudioSettings();
        manager.MuteSounds(false);
        Assert.Equal(0f, s.SoundVol);

        // The level has to be lowered first to show that unmuting does nothing without a record:
        // it stays at -80, just as the call above left it at 0.
        manager.MuteSounds(true);
        manager.MuteSounds(false);
        Assert.Equal(-80f, s.SoundVol);
    }

    [Fact]
    public void The_mixer_keeps_its_level_across_a_scene_load()
    {
        using var s = new SoundStage();
        s.Host.World.Scenes.Register("Next", 1, _ => { });
        s.Frames(1);
        SCGameManager.Instance!.MuteSounds(true);
        SceneManager.LoadScene("Next");
        s.Frames(2);
        // The new scene has no manager, so the level that survives is held by the mixer and not by
        // the manager that set it.
        Assert.Null(SCGameManager.Instance);
        Assert.Equal(-80f, s.SoundVol);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_sound_switch_sets_the_listener_master_volume(bool isSoundOn, float heard)
    {
        using var s = new SoundStage();
        s.Frames(1);
        SCGameManager.ApplySoundSwitch(isSoundOn);
        s.Manager!.playAudioClip(SoundNames.Object_Select_Sound);
        Assert.Equal(heard, AudioListener.volume);
        Assert.Equal(heard, s.Audio.Played.Single().Gain);
    }
}
