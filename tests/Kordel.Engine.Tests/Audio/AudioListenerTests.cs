/*
 * Checks that the listener's master volume and a source's mute reach the loudness the backend
 * hears, without stopping playback. The tests read that loudness from the recording backend after
 * a frame.
 */
using Xunit;

namespace Kordel.Engine.Tests.Audio;

public class AudioListenerTests
{
    [Theory]
    [InlineData(0.5f, false, 0.5f, 0.2f)]
    [InlineData(0f, false, 0f, 0f)]
    [InlineData(2f, false, 1f, 0.4f)]
    [InlineData(-1f, false, 0f, 0f)]
    [InlineData(1f, true, 1f, 0f)]
    public void Master_volume_and_mute_scale_what_is_heard_while_the_source_keeps_playing(float master, bool mute, float heldMaster, float gain)
    {
        using var s = new Sandbox();
        var src = new GameObject("speaker").AddComponent<AudioSource>(a =>
        {
            a.clip = new AudioClip("hum", new float[100], 100);
            a.loop = true;
            a.volume = 0.4f;
        });
        src.Play();

        AudioListener.volume = master;
        src.mute = mute;
        s.Frame();

        Assert.Equal(heldMaster, AudioListener.volume);
        Assert.True(src.isPlaying);
        var backend = (RecordingAudioBackend)AudioSystem.Of(s.World).Backend;
        // The expected gain is the clamped master times the source's 0.4, so a master of 2 is held
        // as 1 and gives 0.4. Single also proves that a silenced voice still sounds, at gain 0.
        Assert.Equal(gain, backend.Sounding.Values.Single(), 5);
    }

    [Fact]
    public void Each_world_has_its_own_master_volume()
    {
        // The first world is disposed before the second opens, so its 0 must not carry over.
        using (new Sandbox()) AudioListener.volume = 0f;
        using var s = new Sandbox();
        Assert.Equal(1f, AudioListener.volume);
    }
}
