/*
 * Tests the raylib audio backend at two levels: the arithmetic that fills a buffer from a looping
 * sample, and the life of voices with and without a device. Exercise sends one fixed series of
 * starts, changes and stops to a backend, and each voice test then counts what is left playing.
 */
using Kordel.Engine;
using Kordel.Game.Sound;
using Kordel.Raylib;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Kordel.Game.Tests.Sound;

public class RaylibAudioTests
{
    /// <summary>
    /// The returned cursor is wrapped: from 3, seven samples read 4, 5 and then the whole loop,
    /// ending at 0 rather than 5. A start past the end wraps too, so 9 in a loop of five reads from
    /// index 4 and gives 5, 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new float[] { 1, 2, 3 }, 3)]
    [InlineData(3, 7, new float[] { 4, 5, 1, 2, 3, 4, 5 }, 0)]
    [InlineData(4, 12, new float[] { 5, 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1 }, 1)]
    [InlineData(9, 2, new float[] { 5, 1 }, 1)]
    public void A_loop_is_copied_round_and_round_without_a_gap(int cursor, int count, float[] expected, int next)
    {
        var into = new float[count];
        Assert.Equal(next, RaylibAudio.FillLoop([1, 2, 3, 4, 5], cursor, into));
        Assert.Equal(expected, into);
    }

    [Fact]
    public void Without_a_device_every_voice_is_a_quiet_no_op()
    {
        using var audio = new RaylibAudio(deviceReady: false);
        Exercise(audio);
        Assert.Equal(0, audio.Voices);
    }

    [Fact]
    public void Voices_play_on_whatever_device_opens_and_the_run_goes_on_without_one()
    {
        // The machine may have no audio device; the expected voice count below follows this
        // result, so the test passes either way.
        bool ready = RaylibAudio.OpenDevice();
        try
        {
            using var audio = new RaylibAudio(ready);
            Exercise(audio);
            // Loop and the stopped-at-once one-shot are gone; the click just begun still plays.
            Assert.Equal(ready ? 1 : 0, audio.Voices);
        }
        finally
        {
            // The device is closed only if it opened, and after the inner using has disposed the
            // voices that play on it.
            if (ready) RL.CloseAudioDevice();
        }
    }

    private static void Exercise(RaylibAudio audio)
    {
        audio.Start(new VoiceStart(1, SoundSynth.Click, 1f, 0.5f, 1f, false, true));
        audio.Start(new VoiceStart(2, SoundSynth.RopeWhirr, 1f, 0.5f, 1f, true, false));
        audio.Start(new VoiceStart(3, SoundSynth.LevelComplete, 1f, 1f, 1f, false, true));
        audio.SetGain(2, 0.25f);
        // A pitch of zero and the stop of voice 42, which was never started, are edge cases that
        // must not throw.
        audio.SetPitch(2, 0f);
        for (int i = 0; i < 5; i++) audio.Update();
        audio.Stop(2);
        audio.Stop(3);
        audio.Stop(42);
        audio.Update();
    }
}
