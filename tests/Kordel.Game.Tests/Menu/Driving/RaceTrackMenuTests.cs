/*
 * Starts on a race track or reaches one from the hub, then checks which scene its buttons and the
 * back key lead to.
 */
using Kordel.Game.Content.Driving;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>The race tracks' two-button menu.</summary>
public class RaceTrackMenuTests
{
    /// <summary>
    /// The third case taps the button of the track already open. The scene name cannot show a
    /// reload there, so the load count must rise by one as well.
    /// </summary>
    [Theory]
    [InlineData(DrivingScenes.RaceTrackCar, "playBikeScene", DrivingScenes.RaceTrackBike)]
    [InlineData(DrivingScenes.RaceTrackBike, "playCarScene", DrivingScenes.RaceTrackCar)]
    [InlineData(DrivingScenes.RaceTrackCar, "playCarScene", DrivingScenes.RaceTrackCar)]
    public void Each_button_loads_its_track_at_once(string from, string button, string to)
    {
        using var h = new HubHost(scene: from);
        int loads = h.World.Scenes.LoadCount;
        h.Tap(button);
        h.Frames(1);
        Assert.Equal(to, h.Scene);
        Assert.Equal(loads + 1, h.World.Scenes.LoadCount);
    }

    /// <summary>
    /// Unlike the track buttons, this way in goes through the LOADING popup, so the test waits up
    /// to five seconds for the scene.
    /// </summary>
    [Fact]
    public void The_races_pill_on_the_mode_screen_opens_the_first_track_behind_the_loading_notice_and_its_menu()
    {
        using var h = DrivingHub.Open();
        h.Modes();
        h.Tap(nameof(Kordel.Game.Menu.Driving.ModeSelectionMenu.OpenRaceTracks));
        Assert.Equal(Kordel.Game.Menu.SubMenuNames.LOADING, h.Hub.currentSubMenu);
        Assert.True(h.Host.RunUntil(() => h.Scene == DrivingScenes.RaceTrackCar, 5));
        h.Frames(2);
        Assert.True(h.IsShown("playBikeScene"));
    }

    [Fact]
    public void The_back_key_quits_from_a_track()
    {
        using var h = new HubHost(scene: DrivingScenes.RaceTrackCar);
        // Makes sure the request comes from the key and not from opening the track.
        Assert.False(h.Platform.QuitRequested);
        h.Key("esc");
        Assert.True(h.Platform.QuitRequested);
    }
}
