using Kordel.Game.Content.Driving;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>The race tracks' two-button menu.</summary>
public class RaceTrackMenuTests
{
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

    [Fact]
    public void The_back_key_quits_from_a_track()
    {
        using var h = new HubHost(scene: DrivingScenes.RaceTrackCar);
        Assert.False(h.Platform.QuitRequested);
        h.Key("esc");
        Assert.True(h.Platform.QuitRequested);
    }
}
