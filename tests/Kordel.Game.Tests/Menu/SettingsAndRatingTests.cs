/*
 * Checks that choices made in the settings and the rating pop-up take effect at once and reach the
 * player record file without a later save. The restart tests make a choice in one HubHost, dispose
 * it and open another on the same directory, then compare the record and the behaviour. The last
 * test stands apart: it builds a small control canvas and runs UINewSetting's mirroring, corner
 * swap and enabling on it.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The hub's settings switches and the rating pop-up: each choice saved at once and there after a restart.</summary>
public sealed class SettingsAndRatingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private HubHost Start() => new(dataDir: _dir);

    /// <summary>
    /// Compares the record file's bytes before and after the action. The result is 1 for a change
    /// and 0 for none, so several saves in one action count as one and a save of equal content as
    /// zero. The file must already exist.
    /// </summary>
    private static int SavesDuring(HubHost h, Action act)
    {
        var before = File.ReadAllBytes(h.RecordPath);
        act();
        return before.AsSpan().SequenceEqual(File.ReadAllBytes(h.RecordPath)) ? 0 : 1;
    }

    /// <summary>
    /// Follows the switch through three stages: the tap itself, a reload of the hub scene, and a
    /// new host, where the toggle must show off and one tap restores a volume of 1.
    /// </summary>
    [Fact]
    public void Sound_off_silences_at_once_stays_off_in_the_hub_and_after_a_restart()
    {
        using (var h = Start())
        {
            h.Tap(nameof(MainMenuManager.openSettings));
            Assert.Equal(1, SavesDuring(h, () => h.Tap("ToggleSound")));
            Assert.Equal(0f, AudioListener.volume);
            Assert.False(h.Record.isSoundOn);
            // SoundToggleImg is the mark for the off state, so it is active while the sound is
            // off.
            Assert.True(EngineObject.FindObjectOfType<SettingMenuManger>()!.SoundToggleImg!.activeSelf);
            Assert.Equal(ScriptResult.Success, h.Run("scene UIScene"));
            Assert.Equal(0f, AudioListener.volume);
        }
        using (var again = Start())
        {
            Assert.False(again.Record.isSoundOn);
            Assert.Equal(0f, AudioListener.volume);
            again.Tap(nameof(MainMenuManager.openSettings));
            var settings = EngineObject.FindObjectOfType<SettingMenuManger>()!;
            Assert.False(settings.toggleSound!.isOn);
            again.Tap("ToggleSound");
            Assert.Equal(1f, AudioListener.volume);
        }
    }

    [Fact]
    public void Vibration_off_then_on_pulses_once_medium_saves_twice_and_is_kept_after_a_restart()
    {
        using (var h = Start())
        {
            h.Tap(nameof(MainMenuManager.openSettings));
            int before = h.Platform.Haptics.Count;
            // The two taps are measured apart because off and then on can bring the file back to
            // its first bytes, which one measurement over both would report as no save.
            int saves = SavesDuring(h, () => h.Run("tap ToggleVibration"));
            Assert.False(h.Record.isVibrationOn);
            // The tap's own feedback has nothing to pulse with vibration off; switching on pulses once.
            saves += SavesDuring(h, () => h.Run("tap ToggleVibration"));
            Assert.Equal(2, saves);
            // One pulse for two taps: none from switching off, one Medium from switching on.
            Assert.Equal([HapticPulse.Medium], h.Platform.Haptics.Skip(before).ToArray());
            // Leaves the setting off, so that the restart below has a changed value to bring back.
            h.Tap("ToggleVibration");
            Assert.False(h.Record.isVibrationOn);
        }
        using var again = Start();
        Assert.False(again.Record.isVibrationOn);
        again.Tap(nameof(MainMenuManager.OpenProfile_Panel));
        // A new host starts its own list of pulses, so an empty list means the tap just made gave
        // none.
        Assert.Empty(again.Platform.Haptics);
    }

    // The rating pop-up's path, what should be stored, and whether the store page opens.
    [Theory]
    [InlineData(new[] { nameof(RateUIMenuManager.enjoyingGame), nameof(RateUIMenuManager.RateUSURL) }, true, true)]
    [InlineData(new[] { nameof(RateUIMenuManager.enjoyingGame), nameof(RateUIMenuManager.NeverShoRateUS) }, true, false)]
    [InlineData(new[] { nameof(RateUIMenuManager.closeRateUs) }, false, false)]
    [InlineData(new[] { nameof(RateUIMenuManager.enjoyingGame), nameof(RateUIMenuManager.closeRateUs) + "_Later" }, false, false)]
    public void The_rating_choice_is_saved_at_once_so_a_quit_straight_after_keeps_it(string[] taps, bool done, bool opened)
    {
        // Each row taps one way through the pop-up. Choosing NeverShoRateUS, for example, stores
        // isRateUSDone as true without opening the store page, while both closing buttons store
        // nothing.
        using (var h = Start())
        {
            h.Tap(nameof(MainMenuManager.OpenRatePopup));
            var rate = EngineObject.FindObjectOfType<RateUIMenuManager>()!;
            // The pop-up starts on its first panel; the buttons for rating and declining are
            // reached through enjoyingGame.
            Assert.True(rate.UI1!.activeSelf);
            Assert.False(rate.UI2!.activeSelf);
            foreach (var t in taps) h.Tap(t);
            Assert.False(h.Hub.ratePopup!.activeSelf);
            Assert.Equal(opened, h.Platform.OpenedUrls.Contains(MConstants.RATE_US));
            // The process ends here: nothing else saves the record first.
        }
        // Reads the choice back from disk, then checks the shortcut in both directions: done keeps
        // the pop-up closed, and not done opens it again.
        using var again = Start();
        Assert.Equal(done, again.Record.isRateUSDone);
        again.Tap(nameof(MainMenuManager.OpenRatePopup));
        // Once rated or declined, the shortcut goes straight to the store page.
        Assert.Equal(done, !again.Hub.ratePopup!.activeSelf);
    }

    /// <summary>
    /// Places one control in each bottom corner and checks two separate effects: mirroring, which
    /// sets the x scale to -1, and ChangePosition, which moves controls to the opposite corner.
    /// </summary>
    [Fact]
    public void The_driving_control_layout_swaps_corners_and_back_and_a_mirrored_record_shows_at_wake()
    {
        using var h = new HubHost();
        // Must be set before the UINewSetting component is added, because it reads the record when
        // it wakes.
        h.Record.isFlipedUI = true;
        var canvas = UIBuilder.CreateCanvas("Controls");
        var left = UIBuilder.CreateRect("Left", canvas.transform, new Vector2(100, 100));
        UIBuilder.Place(left, new Vector2(0, 0), new Vector2(80, 90));
        var right = UIBuilder.CreateRect("Right", canvas.transform, new Vector2(100, 100));
        UIBuilder.Place(right, new Vector2(1, 0), new Vector2(-80, 60));
        var pedals = new GameObject("L_R", canvas.transform);
        var wheel = new GameObject("AllInOne", canvas.transform);
        var labels = new[] { new GameObject("Gas", canvas.transform), new GameObject("Brake", canvas.transform) };
        var button = UIBuilder.CreateButton("Horn", canvas.transform, "HORN", new Vector2(80, 80));
        var layout = new GameObject("UINewSetting").AddComponent<UINewSetting>(u =>
        {
            u.AllUIsToBeChanged = [left, right];
            u.L_R = pedals;
            u.AllInOne = wheel;
            u.AllTextButtons = labels;
            u.playercontollers = [button];
        });
        h.Frames(1);
        Assert.True(layout.isFlippedUI);
        // Waking mirrors the scale only; the anchors of left and right are still as placed, as the
        // first swap below shows.
        Assert.All(new[] { pedals, wheel, labels[0], labels[1] }, g => Assert.Equal(new Vector3(-1, 1, 1), g.transform.localScale));

        layout.ChangePosition();
        // The swap mirrors the x anchor and negates x but keeps y: anchor (0, 0) with position
        // (80, 90) becomes (1, 0) with (-80, 90).
        Assert.Equal((new Vector2(1, 0), new Vector2(-80, 90)), (left.anchorMin, left.anchoredPosition));
        Assert.Equal((new Vector2(0, 0), new Vector2(80, 60)), (right.anchorMax, right.anchoredPosition));
        layout.ChangePosition();
        // A second swap must restore both anchors and the position exactly, so repeated swaps do
        // not drift.
        Assert.Equal((new Vector2(0, 0), new Vector2(0, 0), new Vector2(80, 90)), (left.anchorMin, left.anchorMax, left.anchoredPosition));
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 0), new Vector2(-80, 60)), (right.anchorMin, right.anchorMax, right.anchoredPosition));

        layout.DiableControlles();
        Assert.False(button.interactable);
        layout.EnableControlles();
        Assert.True(button.interactable);
        // Turning the mirroring off resets the scale to one, whatever the record says; isFlipedUI
        // is still true here.
        layout.InvertUI(false);
        Assert.Equal(Vector3.One, pedals.transform.localScale);
    }
}
