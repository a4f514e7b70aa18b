/*
 * Taps the sound and vibration switches in the settings menu, reached through the pause menu, and
 * checks the record, the save file, the haptics and the listener volume.
 */
using Kordel.Engine;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class SettingsPanelTests
{
    [Fact]
    public void Vibration_off_and_on_saves_each_change_and_pulses_once_on_switching_on()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Tap("OnClickPause");
        g.Tap("OnClickOpenSettingMenu");
        // Opening the pause menu pulses too, so the list is emptied to leave only the pulses of
        // the switch.
        g.Haptics.Clear();

        // The file must change during the tap itself, with no later frames to wait for.
        Assert.True(g.Saves(() => g.Tap("ToggleVibration")));
        Assert.False(g.Record.isVibrationOn);
        Assert.Empty(g.Haptics);
        Assert.True(g.Saves(() => g.Tap("ToggleVibration")));

        Assert.True(g.Record.isVibrationOn);
        Assert.Equal([HapticPulse.Medium], g.Haptics);
    }

    [Fact]
    public void Sound_off_silences_the_listener_at_once()
    {
        using var g = new GameUiHost();
        g.Ready();
        g.Tap("OnClickPause");
        g.Tap("OnClickOpenSettingMenu");
        g.Tap("ToggleSound");
        Assert.False(g.Record.isSoundOn);
        Assert.Equal(0f, AudioListener.volume);
        g.Tap("ToggleSound");
        Assert.Equal(1f, AudioListener.volume);
    }
}
