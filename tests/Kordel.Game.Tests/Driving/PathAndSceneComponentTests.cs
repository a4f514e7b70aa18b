/*
 * Puts small driving components into a running level and checks their effect on transforms, HUD
 * objects, wheels and the saved record. Apart from the curve formula, a test opens its own
 * DrivingHost first, then creates or finds its objects, since components only act while the host
 * runs frames. Time moves on only when the test asks for it, through the host's Seconds, Hold, Tap
 * or RunFrames, so each wait is chosen to land just before or just after the change under test.
 * Where saving matters, the file is read back from disk through a new store instead of trusting
 * the record in memory.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Paths;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Driving;

/// <summary>The small scene components of the environments, in a running level.</summary>
public sealed class PathAndSceneComponentTests
{
    /// <summary>
    /// Builds a follower with its own routes, each a straight line of four control points, so
    /// positions can be worked out by hand. Route r runs from x = 10r to 10r + 9: route 0 covers 0
    /// to 9 and route 1 covers 10 to 19. The caller picks endAt to decide whether the follower
    /// meets its end point on the way or never comes near it.
    /// </summary>
    private static (BezierFollow follow, Transform start, Transform end) Follower(int routes, Vector3 endAt)
    {
        var holder = new GameObject("Follower");
        var list = new Transform[routes];
        for (int r = 0; r < routes; r++)
        {
            var route = new GameObject("Route" + r, holder.transform);
            // The four points become children of the route before the Route component is added.
            // For r = 1 they stand at x = 10, 13, 16 and 19.
            for (int k = 0; k < 4; k++)
                new GameObject("P" + k, route.transform).transform.position = new Vector3(r * 10 + k * 3, 0, 0);
            route.AddComponent<Route>();
            list[r] = route.transform;
        }
        var start = new GameObject("Start").transform;
        start.position = new Vector3(-5, 0, -5);
        var end = new GameObject("End").transform;
        end.position = endAt;
        var mover = new GameObject("Mover");
        var follow = mover.AddComponent<BezierFollow>(b => { b.routes = list; b.startingLocation = start; b.endingLocation = end; });
        return (follow, start, end);
    }

    /// <summary>
    /// At half speed the curve parameter needs two seconds to go from 0 to 1, so the checks sit at
    /// 1.9 s and 2.1 s. Finishing a route clears travelling, resets tParam and advances routeToGo,
    /// but the next route needs another StartHeart call. With two routes the counter goes 0, 1 and
    /// back to 0.
    /// </summary>
    [Fact]
    public void A_route_takes_two_seconds_at_half_speed_and_the_last_wraps_to_the_first()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        // The end point is 500 units off, so the early arrival that the next test covers cannot
        // cut this route short.
        var (follow, _, _) = Follower(2, new Vector3(500, 0, 0));
        d.Host.RunFrames(1);
        follow.StartHeart();
        d.Seconds(1.9f);
        Assert.True(follow.travelling);
        Assert.Equal(0, follow.routeToGo);
        d.Seconds(0.2f);
        Assert.False(follow.travelling);
        Assert.Equal(1, follow.routeToGo);
        Assert.Equal(0f, follow.tParam);
        // The last control point of route 0 is x = 9; the tolerance allows for the follower being
        // moved in frame steps.
        Assert.True(Vector3.Distance(follow.transform.position, new Vector3(9, 0, 0)) < 0.3f);
        follow.StartHeart();
        d.Seconds(2.1f);
        Assert.Equal(0, follow.routeToGo);
    }

    /// <summary>
    /// The end point lies on route 0 at t = 0.5, which is x = 4.5 with evenly spaced points and is
    /// reached after about one second. The check at 1.5 s therefore comes after the arrival but
    /// before the two seconds a full route needs, so routeToGo can only have become 1 through the
    /// arrival.
    /// </summary>
    [Fact]
    public void Arriving_near_the_end_point_part_way_sends_it_back_hidden_and_still_moves_on()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var (follow, start, _) = Follower(2, BezierFollow.Point(0.5f, new(0, 0, 0), new(3, 0, 0), new(6, 0, 0), new(9, 0, 0)));
        d.Host.RunFrames(1);
        follow.StartHeart();
        d.Seconds(1.5f);
        Assert.False(follow.gameObject.activeSelf);
        Assert.Equal(start.position, follow.transform.position);
        Assert.Equal(1, follow.routeToGo);
        Assert.False(follow.positionChecker);
    }

    /// <summary>
    /// With the first control point at the origin its term is zero and can be left out of the
    /// expected sum. For t = 0.25 the other weights are 0.421875, 0.140625 and 0.015625, which
    /// gives the point (0.90625, 1.125, 0).
    /// </summary>
    [Fact]
    public void The_curve_point_follows_the_cubic_formula()
    {
        var p = BezierFollow.Point(0.25f, new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0));
        float u = 0.75f, t = 0.25f;
        var expected = 3 * u * u * t * new Vector3(1, 2, 0) + 3 * u * t * t * new Vector3(3, 2, 0) + t * t * t * new Vector3(4, 0, 0);
        Assert.True(Vector3.Distance(expected, p) < 1e-5f);
    }

    [Fact]
    public void Traffic_on_the_ring_keeps_driving_its_routes()
    {
        // City level 10 has traffic.
        using var d = new DrivingHost(FreeModeEnv, GAME_MODES.CLIMBING, 10);
        var car = EngineObject.FindObjectsOfType<BezierFollow>().First();
        // Vector3 is a struct, so this keeps the starting position while the car drives on.
        var at = car.transform.position;
        d.Seconds(3f);
        Assert.True(Vector3.Distance(at, car.transform.position) > 5f);
        Assert.NotNull(EngineObject.FindObjectOfType<TrafficController>());
    }

    [Fact]
    public void The_camera_draws_small_props_to_100_units_and_buildings_to_150()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var cam = Camera.main!;
        Assert.Equal(100f, cam.layerCullDistances[9]);
        Assert.Equal(150f, cam.layerCullDistances[14]);
        // Layer 0 keeps 0, which shows that the distances are set for particular layers and not
        // across the whole array.
        Assert.Equal(0f, cam.layerCullDistances[0]);
    }

    [Fact]
    public void The_weather_stays_above_and_ahead_of_the_camera_turned_to_its_heading()
    {
        using var d = new DrivingHost(HolidayModeEnv, GAME_MODES.AMUSEMENTPARKING, 1);
        var snow = EngineObject.FindObjectOfType<SnowController>()!;
        // Driving and steering together turns the camera away from its starting heading, so an
        // effect that never turned would not pass by luck.
        d.Hold(1f, Key.Up, Key.Left);
        d.Host.RunFrames(2);
        var cam = Camera.main!.transform;
        var fx = snow.RainFallParticleSystem!.transform;
        // The camera also looks up or down, so its height part is dropped and the rest normalised
        // to leave the heading alone. A dot product above 0.98 means the two directions lie within
        // about 11 degrees. The effect's own forward is not flattened, so a tilt there would lower
        // the result too.
        var flatForward = Vector3.Normalize(new Vector3(cam.forward.X, 0, cam.forward.Z));
        var effectForward = fx.forward;
        Assert.True(Vector3.Dot(flatForward, effectForward) > 0.98f);
        Assert.True(fx.position.Y - cam.position.Y > 24f);
        Assert.NotNull(fx.GetComponent<Precipitation>());
    }

    /// <summary>
    /// The mode is written to the record before each component is added, and a new object is used
    /// for each mode. The first object is not checked again after the mode changes.
    /// </summary>
    [Fact]
    public void An_indicator_hides_itself_for_a_record_of_mode_1()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var shown = new GameObject("Shown");
        d.Record.CurrentMode = 2;
        shown.AddComponent<IndicatorController>();
        d.Host.RunFrames(1);
        Assert.True(shown.activeSelf);
        d.Record.CurrentMode = 1;
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<IndicatorController>();
        d.Host.RunFrames(1);
        Assert.False(hidden.activeSelf);
    }

    [Fact]
    public void A_trigger_relay_fires_for_its_tag_only_and_the_checkpoints_come_one_after_another()
    {
        // Farm level 12 turns twice, so it has checkpoints.
        using var d = new DrivingHost(OffCityEnv, level: 12);
        Assert.True(d.Level.Checkpoints.Count >= 2);
        // The search runs again on each call, so the list shows the gates that exist at that
        // moment and not those of an earlier one.
        var gates = () => EngineObject.FindObjectsOfType<TriggerEvent>().Where(t => t.name.StartsWith("Checkpoint", StringComparison.Ordinal)).ToList();
        Assert.Single(gates());
        var first = d.Level.Checkpoints[0];
        var second = d.Level.Checkpoints[1];
        // A crate is not the player: nothing happens.
        var box = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Stray", null, null, withCollider: true);
        box.AddComponent<Rigidbody>();
        // A checkpoint is a point on the ground plan: its Y is the world's Z. The crate gets a
        // body and a collider and sits right on the gate, so only its tag can keep the relay
        // quiet.
        box.transform.position = new Vector3(first.X, 1, first.Y);
        d.Seconds(0.5f);
        Assert.Single(gates());
        Assert.True(Vector3.Distance(gates()[0].transform.position, new Vector3(first.X, 0, first.Y)) < 0.1f);
        // The crate has to go before the car is put on the same spot, or the two would collide.
        EngineObject.Destroy(box);
        d.PlaceCar(new Kordel.Game.Driving.Levels.LotPose(first.X, first.Y, 0));
        d.Seconds(0.3f);
        var now = gates();
        Assert.Single(now);
        // There is still a single gate, but it now stands at the second checkpoint, so passing the
        // first is what brought up the next.
        Assert.True(Vector3.Distance(now[0].transform.position, new Vector3(second.X, 0, second.Y)) < 0.1f);
    }

    [Fact]
    public void The_reset_zone_swaps_the_reset_buttons_and_reset_puts_the_car_back()
    {
        using var d = new DrivingHost(HolidayModeEnv, GAME_MODES.AMUSEMENTPARKING, 2);
        Assert.True(d.Hud.resetCar!.activeSelf);
        Assert.False(d.Hud.animResetbtn!.activeSelf);
        // The second figure of the pose is the position along Z, so the car stands two units
        // inside the edge of the lot, where the reset zone is.
        d.PlaceCar(new Kordel.Game.Driving.Levels.LotPose(0, Kordel.Game.Driving.Levels.DrivingLevelFile.LotHalf - 2, 0));
        Assert.False(d.Hud.resetCar.activeSelf);
        Assert.True(d.Hud.animResetbtn.activeSelf);
        d.Tap("ResetVehicleNow");
        d.Seconds(0.3f);
        Assert.True(Vector3.Distance(d.Car.transform.position, d.Level.Start.Position()) < 0.5f);
        Assert.True(d.Hud.resetCar.activeSelf);
    }

    /// <summary>
    /// The three rows share one environment and level and differ only in mode, so a different
    /// suspension distance can come from the mode alone.
    /// </summary>
    public static TheoryData<GAME_MODES, float> Suspension => new()
    {
        { GAME_MODES.AMU, 0.42f },
        { GAME_MODES.MODERN, 0.3f },
        { GAME_MODES.CLIMBING, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Suspension))]
    public void Only_the_hill_mode_overrides_the_wheels_suspension(GAME_MODES mode, float expected)
    {
        using var d = new DrivingHost(ClimbingModeEnv, mode, 3);
        d.Seconds(1f);
        Assert.All(d.Car.wheels, w => Assert.Equal(expected, w.suspensionDistance, 3));
    }

    /// <summary>
    /// A stored 0.1 is shown as 0.3, yet opening the pause leaves the record at 0.1. Dragging
    /// changes the live sensitivity on every frame, while the file stays byte for byte the same
    /// until Resume closes the pause and writes it once.
    /// </summary>
    [Fact]
    public void The_steering_slider_shows_at_least_03_changes_the_sensitivity_and_saves_when_the_pause_closes()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1, record: r => r.SensivityValue = 0.1f);
        d.Tap("PauseGame");
        var slider = GameObject.Find("Sensitivity")!.GetComponent<UISlider>()!;
        Assert.Equal(0.3f, slider.value, 3);
        Assert.Equal(0.1f, d.Record.SensivityValue, 3);
        var before = File.ReadAllBytes(d.SavePath);
        slider.value = 1.5f;
        // Ten frames of dragging end at 1.5 + 9 × 0.01 = 1.59, the figure expected both live and
        // on disk.
        for (int i = 0; i < 10; i++) { slider.value = 1.5f + i * 0.01f; d.Host.RunFrames(1); }
        Assert.Equal(1.59f, HudMenuManager.sensitivity, 3);
        Assert.Equal(before, File.ReadAllBytes(d.SavePath));
        d.Tap("Resume");
        var stored = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(1.59f, stored.SensivityValue, 3);
    }

    [Fact]
    public void The_orbit_speed_slider_saves_only_when_its_value_changes()
    {
        using var d = new DrivingHost(OffCityEnv, level: 1);
        var canvas = UIBuilder.CreateCanvas("Garage");
        // The slider starts at the record's own value, so the idle frames that follow hold no
        // change to save.
        var slider = UIBuilder.CreateSlider("OrbitSpeed", canvas.transform, new Vector2(200, 40), 0, 2, d.Record.SensitivityValue2);
        var orbit = Camera.main!.gameObject.AddComponent<FakeOrbit>();
        // The controller is given only its slider; it finds the orbit on the main camera by
        // itself, so the orbit is put there first.
        slider.gameObject.AddComponent<SensitivityController2>(s => s.slr = slider);
        d.Host.RunFrames(3);
        var stamp = File.GetLastWriteTimeUtc(d.SavePath);
        var bytes = File.ReadAllBytes(d.SavePath);
        d.Host.RunFrames(30);
        Assert.Equal(bytes, File.ReadAllBytes(d.SavePath));
        slider.value = 1.7f;
        d.Host.RunFrames(2);
        Assert.Equal(1.7f, orbit.xSpeed, 3);
        var stored = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(1.7f, stored.SensitivityValue2, 3);
        _ = stamp;
    }

    /// <summary>
    /// Keeps whatever is written through IOrbitSpeed, so the test can read back exactly what the
    /// controller sent.
    /// </summary>
    private sealed class FakeOrbit : Behaviour, IOrbitSpeed
    {
        public float xSpeed { get; set; }
        public float ySpeed { get; set; }
    }

    [Fact]
    public void The_race_tracks_menu_switches_tracks()
    {
        using var d = new DrivingHost(Kordel.Game.Content.Driving.DrivingScenes.RaceTrackCar);
        Assert.NotNull(CarController.Player);
        d.Tap("playBikeScene");
        d.Seconds(0.3f);
        Assert.Equal(Kordel.Game.Content.Driving.DrivingScenes.RaceTrackBike, d.Scene);
        d.Tap("playCarScene");
        d.Seconds(0.3f);
        Assert.Equal(Kordel.Game.Content.Driving.DrivingScenes.RaceTrackCar, d.Scene);
    }

    /// <summary>
    /// The host is started on 32 while the record selects climbing level 4, so a level number of 4
    /// can only come from the record. The extra half second leaves time for the environment to load
    /// after the screen's own wait.
    /// </summary>
    [Fact]
    public void The_loading_screen_opens_the_environment_of_the_mode_on_its_selected_level()
    {
        // The run still holds the start-up number; the record's selection is what plays.
        using var d = new DrivingHost(Kordel.Game.Content.Driving.DrivingScenes.LoadingPortrait, GAME_MODES.CLIMBING, 32,
            r => { r.LastUnlockedClimbingLevel = 6; r.currentSelectedClimbingLevel = 4; });
        d.Seconds(LoadingPortraitLoader.Seconds + 0.5f);
        Assert.Equal(FreeModeEnv, d.Scene);
        Assert.Equal(4, d.Level.Number);
    }
}
