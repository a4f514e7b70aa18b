/*
 * Checks what one button press sends out: a haptic pulse that depends on the saved vibration
 * setting, and a sound that does not. SoundStage supplies the record and the sound manager and
 * captures pulses and played clips. Leaving either one out shows that the two halves of the
 * feedback work independently.
 */
using Kordel.Engine;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.Sound;

public class ButtonFeedbackTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_press_clicks_and_pulses_heavy_only_with_vibration_on(bool vibration, int pulses)
    {
        using var s = new SoundStage();
        s.Record.isVibrationOn = vibration;

        ButtonFeedback.Click();

        // Repeating the pulse 0 or 1 times gives the whole expected list, so one check covers both
        // the silent case and an extra pulse.
        Assert.Equal(Enumerable.Repeat(HapticPulse.Heavy, pulses), s.Haptics);
        Assert.Equal("click", s.Audio.Played.Single().Clip);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Medium_pulses_follow_the_vibration_setting_too(bool vibration, bool sent)
    {
        using var s = new SoundStage();
        s.Record.isVibrationOn = vibration;
        Assert.Equal(sent, GameHaptics.VibrateMedium());
        Assert.Equal(sent ? [HapticPulse.Medium] : [], s.Haptics);
    }

    [Fact]
    public void Without_a_record_or_sound_manager_the_missing_step_is_skipped()
    {
        using (var s = new SoundStage(withRecord: false))
        {
            // With no record there is no vibration setting to read, so no pulse is sent, yet the
            // clip still plays.
            ButtonFeedback.Play(SoundNames.Gameplay_Sound);
            Assert.Empty(s.Haptics);
            Assert.Equal("start", s.Audio.Played.Single().Clip);
        }
        using (var s = new SoundStage(withSound: false))
        {
            ButtonFeedback.Click();
            Assert.Equal([HapticPulse.Heavy], s.Haptics);
            Assert.Empty(s.Audio.Played);
        }
    }
}
