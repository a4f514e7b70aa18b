/*
 * Plays the parking rules through in a running level: holding the spot to win, collisions that add
 * up to a loss, and cargo that must stay off the ground. Each test opens a DrivingHost, places the
 * car near the thing under test, then holds keys or lets time pass and reads the outcome from
 * MConstants, the spot and the HUD. Those outcomes are static state shared by hosts, so a test
 * closes one host before it opens another. Many checks depend on elapsed time, including the 0.6
 * seconds PlaceCar spends letting the car settle.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Parking;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Driving;

/// <summary>The level rules: the spot's finish, obstacles and their collision budget, cargo.</summary>
public sealed class ParkingRuleTests
{
    /// <summary>
    /// A pose moved from the spot along its heading and across it, with the heading kept. The
    /// sideways axis is the forward one turned a quarter: forward (0, 0, 1) gives (-1, 0, 0), so a
    /// positive sideways then goes towards negative X.
    /// </summary>
    private static LotPose Along(LotPose spot, float metres, float sideways = 0f)
    {
        var f = LotMath.Forward(spot.Heading);
        var r = new Vector3(-f.Z, 0, f.X);
        return new LotPose(spot.X + f.X * metres + r.X * sideways, spot.Z + f.Z * metres + r.Z * sideways, spot.Heading);
    }

    [Fact]
    public void Driving_into_the_spot_and_holding_both_volumes_for_four_seconds_wins()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        var spot = d.Level.Spot;
        d.PlaceCar(Along(spot, -7f));
        // Roll in under the gas, then brake to a stop in the middle.
        d.World.Input.PressKey(Key.Up);
        // Brake where the car's braking distance brings it to rest on the spot's centre.
        Assert.True(d.Host.RunUntil(() => Vector3.Distance(d.Car.transform.position, spot.Position()) < d.Car.forwardSpeed * d.Car.forwardSpeed / 32f + 0.1f, 5f));
        // The wait above ends at speed squared / 32 + 0.1 from the centre: at speed 8 that is 2.1,
        // the stopping distance under a deceleration of 16 plus a small margin. Gas goes off
        // before the brake so the two do not work against each other.
        d.World.Input.ReleaseKey(Key.Up);
        d.Hold(1.2f, Key.Space);
        Assert.True(d.Spot.t0 && d.Spot.t1 && d.Spot.isFinish, "the car is not in both volumes");
        Assert.False(MConstants.isGameOver);
        // Since the brake went on, 1.2 + 2.4 = 3.6 seconds have passed, short of the four; the
        // later 1.5 make it 5.1. Changing one of these times means checking both sums again.
        d.Seconds(2.4f);
        Assert.False(MConstants.isGameOver);
        Assert.True(d.Spot.holdProgress > 0.5f);
        d.Seconds(1.5f);
        Assert.True(MConstants.isGameOver && MConstants.isPlayerWin && d.Spot.Finished);
        Assert.True(d.Hud.gameOverMenu!.activeSelf);
        Assert.Equal("Won", d.GameOver.winOrLose);
    }

    public static TheoryData<float, float, string> NotParked => new()
    {
        { 2.4f, 0f, "nose out of the front" },
        { -2.4f, 0f, "tail out of the back" },
        { 0f, 2.2f, "across the side line" },
    };

    /// <summary>
    /// Six seconds is well past the four-second hold, so a pose wrongly taken as parked would have
    /// won by the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotParked))]
    public void A_car_in_only_one_volume_or_off_the_line_never_finishes(float along, float sideways, string why)
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        d.PlaceCar(Along(d.Level.Spot, along, sideways));
        d.Seconds(6f);
        Assert.False(d.Spot.isFinish, why);
        Assert.False(MConstants.isGameOver, why);
    }

    [Fact]
    public void Leaving_the_spot_during_the_wait_starts_it_again()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        var spot = d.Level.Spot;
        d.PlaceCar(Along(spot, 0f));
        // With the settling time this makes 3.6 seconds in the spot: isFinish is already true, but
        // it only says that the wait is running, not that the level is won.
        d.Seconds(3f);
        Assert.True(d.Spot.isFinish);
        d.PlaceCar(Along(spot, -6f));
        Assert.False(d.Spot.t0 && d.Spot.t1);
        d.PlaceCar(Along(spot, 0f));
        // Another 3.6 seconds. Had the first wait been carried over, the total of 7.2 would have
        // won by now, so no win here proves the restart.
        d.Seconds(3f);
        Assert.False(MConstants.isGameOver);
        d.Seconds(1.5f);
        Assert.True(MConstants.isGameOver && MConstants.isPlayerWin);
    }

    /// <summary>Three cones on open ground beside level 1's straight drive, with the car placed to hit each head on.</summary>
    private static List<ModernHurdles> Cones(DrivingHost d)
    {
        var root = new GameObject("TestCones").transform;
        var list = new List<ModernHurdles>();
        // The cones stand at x -20, -10 and 0, all at z -8. Ten apart, a car driven along z meets
        // one at a time.
        for (int i = 0; i < 3; i++)
            list.Add(Kordel.Game.Content.Driving.LevelObjects.BuildHurdle(new Hurdle("cone", -20f + i * 10f, -8f, 0f), root, i).GetComponent<ModernHurdles>()!);
        d.Host.RunFrames(1);
        return list;
    }

    [Fact]
    public void Touching_an_obstacle_blinks_it_and_counts_a_collision_and_the_third_loses()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        var cones = Cones(d);
        for (int i = 0; i < 3; i++)
        {
            var c = cones[i].transform.position;
            // Seven short of the cone with heading 0, the car only needs gas to run into it.
            // Placing it anew also takes it off the cone it hit last.
            d.PlaceCar(new LotPose(c.X, c.Z - 7f, 0));
            d.World.Input.PressKey(Key.Up);
            Assert.True(d.Host.RunUntil(() => MConstants.collisionCount == i + 1, 4f), $"hit {i + 1} was not counted");
            d.World.Input.ReleaseKey(Key.Up);
            // One material glows at a time while it blinks.
            Assert.Contains(cones[i].materials, m => m.IsKeywordEnabled(Material.EmissionKeyword));
            if (i < 2)
            {
                // The HUD shows the collisions left, not those made: "2" after the first hit and
                // "1" after the second.
                Assert.Equal((2 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), d.Hud.collisionCountText!.text);
                Assert.False(MConstants.isGameOver);
                // Waits out the grace time, during which the next hit would not count, and the
                // loop would then time out on it.
                d.Seconds(HudMenuManager.CollisionGrace + 0.2f);
            }
        }
        Assert.True(MConstants.isGameOver);
        Assert.False(MConstants.isPlayerWin);
        Assert.Equal("Lost", d.GameOver.winOrLose);
    }

    [Fact]
    public void A_parked_car_is_made_where_its_point_stands_and_counts_when_touched()
    {
        // The farm's third level has one parked car beside the way.
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 3);
        var parked = Assert.Single(d.Level.Hurdles, h => h.Kind == "car");
        // Matched by the start of the name, so the object may carry something after the template's
        // name. Assert.Single also fails if the car was built twice.
        var car = Assert.Single(EngineObject.FindObjectsOfType<ModernHurdles>(), h => h.name.StartsWith(Kordel.Game.Content.Driving.LevelObjects.ParkedCarTemplate, StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector3(parked.X, 0, parked.Z), car.transform.position);
        d.PlaceCar(new LotPose(parked.X, parked.Z - 7f, 0));
        d.World.Input.PressKey(Key.Up);
        Assert.True(d.Host.RunUntil(() => MConstants.collisionCount == 1, 4f), "the parked car was not counted");
        Assert.Contains(car.materials, m => m.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void A_scrape_counts_once_within_the_grace_time()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        var c = Cones(d)[0].transform.position;
        d.PlaceCar(new LotPose(c.X, c.Z - 7f, 0));
        d.World.Input.PressKey(Key.Up);
        Assert.True(d.Host.RunUntil(() => MConstants.collisionCount == 1, 4f));
        // The gas stays down against the cone for 0.5 seconds, then the car rocks back and forward
        // for 0.3 each. That is about 1.1 seconds of possible touches, so a CollisionGrace shorter
        // than this could let a second one count.
        d.Seconds(0.5f);
        d.World.Input.ReleaseKey(Key.Up);
        d.Hold(0.3f, Key.Down);
        d.Hold(0.3f, Key.Up);
        Assert.Equal(1, MConstants.collisionCount);
    }

    [Fact]
    public void A_hurdle_of_five_materials_glows_them_one_after_another_in_three_seconds()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        var go = new GameObject("FiveParts");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++) renderers.Add(GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Part" + i, go.transform).GetComponent<MeshRenderer>()!);
        // The renderers are handed over in the callback, as the component is added and before the
        // frame below runs; allMaterials is then expected to count one material for each of the
        // five.
        var hurdle = go.AddComponent<ModernHurdles>(h => h.MeshRenderer = renderers);
        d.Host.RunFrames(1);
        Assert.Equal(5, hurdle.allMaterials);
        hurdle.StartCoroutine(hurdle.Blink());
        var lit = new List<int>();
        // Five materials in three seconds is 0.6 each, so a sample every 0.1 sees each one several
        // times. The loop runs a little past three seconds to see the last one go out.
        for (float t = 0; t < 3.2f; t += 0.1f)
        {
            d.Host.RunSeconds(0.1f);
            int on = hurdle.materials.FindIndex(m => m.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.True(hurdle.materials.Count(m => m.IsKeywordEnabled(Material.EmissionKeyword)) <= 1);
            // Notes an index only when it differs from the last one noted, so repeated samples
            // fold into one entry while a material lit again later would show up as an extra one.
            if (on >= 0 && (lit.Count == 0 || lit[^1] != on)) lit.Add(on);
        }
        Assert.Equal([0, 1, 2, 3, 4], lit);
        Assert.All(hurdle.materials, m => Assert.False(m.IsKeywordEnabled(Material.EmissionKeyword)));
    }

    [Fact]
    public void Cargo_rides_loose_on_its_rack_and_a_crate_that_falls_to_the_ground_loses_the_level()
    {
        // Farm level 4 carries one crate.
        using (var farm = new DrivingHost(MConstants.OffCityEnv, level: 4))
        {
            Assert.Equal(1, farm.Level.Crates);
            var loaded = EngineObject.FindObjectsOfType<CrateController>().Single();
            // Without a parent the crate is not carried along by the car's transform; it has to
            // ride on the rack by physics, which is what lets it fall.
            Assert.Null(loaded.transform.parent);
            Assert.Equal(CrateController.GoodsTag, loaded.gameObject.tag);
            farm.Seconds(1f);
            Assert.False(MConstants.isGameOver);
        }
        // On level 1's open run: full speed, then standing on the brake throws the crate over its rack.
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 1);
        Kordel.Game.Content.Driving.LevelObjects.LoadCargo(d.Car, 1);
        // A second of standing still first shows that loading alone does not count as a fall. The
        // check after the run-up does the same for hard acceleration, so the loss below can be put
        // down to braking.
        d.Seconds(1f);
        Assert.False(MConstants.isGameOver);
        d.Hold(2.5f, Key.Up, Key.LeftShift);
        Assert.False(MConstants.isGameOver);
        d.World.Input.PressKey(Key.Space);
        Assert.True(d.Host.RunUntil(() => MConstants.isGameOver, 5f), "the crate stayed on");
        Assert.False(MConstants.isPlayerWin);
    }

    [Fact]
    public void A_crate_shaken_loose_after_the_finish_keeps_the_win()
    {
        using var d = new DrivingHost(MConstants.OffCityEnv, level: 4);
        var crate = EngineObject.FindObjectsOfType<CrateController>().Single();
        var spot = d.Level.Spot;
        // Uses Car.Place and not PlaceCar, which would run 0.6 seconds at once: the crate must be
        // moved onto the car before a frame passes, or it would be left behind and could lose the
        // level.
        d.Car.Place(new LotPose(spot.X, spot.Z, spot.Heading));
        // The offset is added in the car's own space and then turned into a world position, so the
        // crate lands 0.32 above the deck whatever the spot's heading.
        crate.transform.position = d.Car.transform.TransformPoint(d.Car.model!.Shape.CargoDeck + new Vector3(0, 0.32f, 0));
        d.Seconds(4.6f);
        Assert.True(MConstants.isGameOver && MConstants.isPlayerWin);
        // Drops the crate from beside the car once the level is won. The same fall during play
        // loses, so this checks that the first result stands.
        crate.transform.position = d.Car.transform.position + new Vector3(3f, 1f, 0);
        d.Seconds(1.5f);
        Assert.True(MConstants.isPlayerWin);
    }
}
