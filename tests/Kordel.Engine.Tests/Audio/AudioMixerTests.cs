/*
 * Checks how exposed mixer parameters turn decibels into linear gain and how that gain reaches a
 * playing source. The first test follows one value from SetFloat through its group to the backend;
 * the second needs no world, because group gains can be read straight from the mixer.
 */
using Xunit;

namespace Kordel.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Values below -80, negative infinity and NaN are all held at -80, which still leaves a gain
    /// of 0.0001 rather than 0. At the top, 40 is held at 20, and 10^(20/20) gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(-80f, -80f, 0.0001f)]
    [InlineData(6.0206f, 6.0206f, 2f)]
    [InlineData(-200f, -80f, 0.0001f)]
    [InlineData(float.NegativeInfinity, -80f, 0.0001f)]
    [InlineData(float.NaN, -80f, 0.0001f)]
    [InlineData(40f, 20f, 10f)]
    public void An_exposed_volume_holds_clamped_decibels_and_scales_by_ten_to_the_db_over_20(float set, float held, float gain)
    {
        using var s = new Sandbox();
        var mixer = new AudioMixer("Mixer");
        var sound = mixer.AddGroup("Sound");
        mixer.ExposeVolume("SoundVol", sound);
        var src = new GameObject("speaker").AddComponent<AudioSource>(a =>
        {
            a.outputAudioMixerGroup = sound;
            a.volume = 0.5f;
            a.loop = true;
            a.clip = new AudioClip("hum", new float[100], 100);
        });
        src.Play();

        Assert.True(mixer.SetFloat("SoundVol", set));
        s.Frame();

        Assert.True(mixer.GetFloat("SoundVol", out var v));
        Assert.Equal(held, v, 4);
        Assert.Equal(gain, sound.gain, 4);
        var backend = (RecordingAudioBackend)AudioSystem.Of(s.World).Backend;
        Assert.Equal(0.5f * gain, backend.Sounding.Values.Single(), 4);
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_groups_multiply_down_the_tree()
    {
        var mixer = new AudioMixer("Mixer");
        var sfx = mixer.AddGroup("Sfx");
        var ui = mixer.AddGroup("UI", sfx);
        mixer.ExposeVolume("Master", mixer.master);
        mixer.ExposeVolume("SfxVol", sfx);

        Assert.False(mixer.SetFloat("Nope", -10f));
        Assert.False(mixer.GetFloat("Nope", out var none));
        Assert.Equal(0f, none);

        mixer.SetFloat("Master", -6.0206f);
        mixer.SetFloat("SfxVol", -20f);
        // UI has no parameter of its own, so its gain is master 0.5 times Sfx 0.1. Clearing SfxVol
        // puts Sfx back to 1 and leaves 0.5.
        Assert.Equal(0.05f, ui.gain, 4);
        Assert.Same(ui, mixer.FindGroup("UI"));
        Assert.True(mixer.ClearFloat("SfxVol"));
        Assert.Equal(0.5f, ui.gain, 4);
    }
}
