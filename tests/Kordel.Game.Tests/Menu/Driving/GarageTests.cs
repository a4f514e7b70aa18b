/*
 * Plays the garage as a player would: each test opens the hub with a prepared record, enters the
 * garage, taps buttons by name and checks the outcome. Results are read from three places that
 * need not agree: the garage component, the record in memory (Record) and the one read back from
 * disk (Saved). Stepping changes the memory record alone, while buying and upgrading also reach
 * the disk. A step locks further steps for a while, so tests that step twice wait for StepLock in
 * between. Refused purchases are checked by comparing the file's bytes before and after.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Menu;
using Kordel.Game.Menu.Driving;
using Kordel.Game.Menu.Driving.Garage;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Menu.Driving;

/// <summary>The garage through its buttons: stepping, hand-over, buying, upgrading, coins for a video.</summary>
public class GarageTests
{
    /// <summary>
    /// Searched for on each read, so it can be used only once the garage exists.
    /// </summary>
    private static VehicleMenuManager Garage => DrivingHub.Find<VehicleMenuManager>();

    /// <summary>
    /// Vehicles are numbered from 1 but stored from index 0: Car(1) is GarageCars[0].
    /// </summary>
    private static GameObject Car(int n) => Garage.GarageCars[n - 1]!;

    /// <summary>
    /// With five vehicles, a step on from 5 gives 1 and a step back from 1 gives 5. The button
    /// names are those of the methods they call.
    /// </summary>
    [Theory]
    [InlineData("loadNextCar", 1, 2)]
    [InlineData("loadNextCar", 5, 1)]
    [InlineData("loadPreviousCar", 1, 5)]
    [InlineData("loadPreviousCar", 3, 2)]
    public void Stepping_moves_on_by_one_and_wraps(string button, int from, int to)
    {
        using var h = DrivingHub.Open(r => r.CurrentSelectedVehicle = from);
        h.Garage();
        Assert.Equal(from, Garage.currentCar);
        Assert.True(Car(from).activeSelf);
        h.Tap(button);
        Assert.Equal((to, from), (Garage.currentCar, Garage.previousCar));
        Assert.Equal(to, h.Record.CurrentSelectedVehicle);
        // The file still holds the old selection: a step alone does not save.
        Assert.Equal(from, h.Saved().CurrentSelectedVehicle);
        Assert.Equal($"{to} / 5", Garage.carNumber!.text);
    }

    /// <summary>
    /// The second tap falls inside the lock and is dropped, which is why the garage shows vehicle 2
    /// and not 3. The switch then runs in order: vehicle 1 drives towards the exit, is hidden and
    /// parked, and vehicle 2 appears.
    /// </summary>
    [Fact]
    public void A_step_is_locked_for_one_and_a_half_seconds_while_the_last_vehicle_drives_off()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        var exit = Garage.target!.position;
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        Assert.Equal(2, Garage.currentCar);
        h.Frames(3);
        // The leaving one heads for the exit; the new one waits for it.
        Assert.True(Car(1).activeSelf);
        Assert.False(Car(2).activeSelf);
        // Only the trend is checked: after 0.3 seconds the distance to the exit must have shrunk,
        // whatever the speed.
        float start = Vector3.Distance(Car(1).transform.position, exit);
        h.Seconds(0.3f);
        Assert.True(Vector3.Distance(Car(1).transform.position, exit) < start);

        Assert.True(h.Host.RunUntil(() => Car(2).activeSelf, 3f));
        Assert.False(Car(1).activeSelf);
        Assert.Equal(VehicleMenuManager.ParkingPosition, Car(1).transform.position);
        Assert.False(Garage.move);

        // Waits out a full lock so that the next tap counts.
        h.Seconds(VehicleMenuManager.StepLock);
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        Assert.Equal(3, Garage.currentCar);
    }

    /// <summary>
    /// The garage camera draws into a texture that the GarageView image displays, so the vehicles
    /// must be on a layer it draws and the main camera does not. Comparing mesh instances with Same
    /// proves the model is shared with the driving scene rather than merely alike.
    /// </summary>
    [Fact]
    public void Each_vehicle_on_show_is_the_driving_scenes_own_model_drawn_by_the_garage_camera_alone()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        var garageCamera = DrivingHub.Find<OrbitCameraMenu>().GetComponent<Camera>()!;
        Assert.NotNull(garageCamera.targetTexture);
        Assert.Same(garageCamera.targetTexture, GameObject.Find("GarageView")!.GetComponent<UIImage>()!.texture);
        for (int n = 1; n <= 5; n++)
        {
            var shown = Car(n).transform.Find("Body")!.GetComponent<MeshFilter>()!.sharedMesh;
            var driven = Kordel.Game.Driving.Art.VehicleModels.Build(n).Body.GetComponent<MeshFilter>()!.sharedMesh;
            Assert.Same(driven, shown);
            Assert.True(garageCamera.DrawsLayer(Car(n).layer));
            Assert.False(Camera.main!.DrawsLayer(Car(n).layer));
        }
    }

    /// <summary>
    /// In each pair the first bar is the stat after one more upgrade and the second the stat now.
    /// Speed 100 becomes 110, on a scale of 220: 0.5 and about 0.45. Acceleration is measured
    /// against 50, control and N2O against 100.
    /// </summary>
    [Fact]
    public void Bars_show_the_stat_and_the_next_upgrade_on_their_full_scales()
    {
        using var h = DrivingHub.Open(r =>
        {
            var c = r.CarsList[0];
            (c.Speed, c.Acceleration, c.Control, c.N2O) = (100, 25, 50, 80);
        });
        h.Garage();
        var g = Garage;
        Assert.Equal([110f / 220, 100f / 220], g.SpeedBars.Select(b => b!.fillAmount), new Close());
        Assert.Equal([27.5f / 50, 25f / 50], g.AccBars.Select(b => b!.fillAmount), new Close());
        Assert.Equal([55f / 100, 50f / 100], g.CtrlBars.Select(b => b!.fillAmount), new Close());
        Assert.Equal([88f / 100, 80f / 100], g.N2oBars.Select(b => b!.fillAmount), new Close());
    }

    /// <summary>
    /// Fills come from float multiplication by a tenth more, so they are compared within 0.0001
    /// instead of exactly.
    /// </summary>
    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// A constant hash keeps the comparer's contract: values that count as equal must have
        /// equal hashes, and close floats would otherwise hash apart.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// 6000 coins less the price of 5000 leaves 1000. The purchase unlocks index 1, vehicle 2, and
    /// swaps the buy button for the upgrade button.
    /// </summary>
    [Fact]
    public void Buying_with_coins_spends_the_price_once_saves_and_reports()
    {
        using var h = DrivingHub.Open(r => r.PlayerGold = 6000);
        h.Garage();
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        Assert.True(Garage.BuyButton!.activeSelf);
        Assert.True(Garage.carLock!.activeSelf);
        Assert.False(Garage.driveButton!.interactable);
        Assert.Equal("5,000", Garage.BuyPrice!.text);
        h.Tap(nameof(VehicleMenuManager.Unlock));
        var saved = h.Saved();
        Assert.Equal(1000, saved.PlayerGold);
        Assert.False(saved.CarsList[1].isLocked);
        Assert.Equal(2, saved.CurrentSelectedVehicle);
        Assert.Equal("2", Assert.Single(h.Events("Unlock")).parameters["CarId"]);
        Assert.False(Garage.BuyButton.activeSelf);
        Assert.True(Garage.UpgradeButton!.activeSelf);
        Assert.True(Garage.driveButton.interactable);
        // Called directly because the button is now hidden: a repeated purchase must neither
        // charge nor report again.
        Garage.Unlock();
        Assert.Equal(1000, h.Record.PlayerGold);
        Assert.Single(h.Events("Unlock"));
    }

    /// <summary>
    /// The popup shows the shortfall, 5000 - 100 = 4900, without a thousands separator, unlike the
    /// price label.
    /// </summary>
    [Fact]
    public void Short_of_coins_the_vehicle_stays_locked_and_the_popup_says_what_is_missing()
    {
        using var h = DrivingHub.Open(r => r.PlayerGold = 100);
        h.Garage();
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        // Taken after the step, so any difference later would come from the refused purchase.
        var before = File.ReadAllBytes(h.RecordPath);
        h.Tap(nameof(VehicleMenuManager.Unlock));
        Assert.Equal(SubMenuNames.OUT_OF_CASH, h.Hub.currentSubMenu);
        Assert.True(OutOfCashMenu.isCarBuy);
        // Gives the popup a frame to fill in its text.
        h.Frames(1);
        Assert.Equal("4900", GameObject.Find("requiredCoins")!.GetComponent<UIText>()!.text);
        Assert.Equal(100, h.Record.PlayerGold);
        Assert.True(h.Record.CarsList[1].isLocked);
        Assert.Equal(before, File.ReadAllBytes(h.RecordPath));
        Assert.Empty(h.Events("Unlock"));
    }

    /// <summary>
    /// Each upgrade costs 500 cash, so 2510 pays for five and leaves 10. The raises compound: the
    /// factor is 1.1 to the fifth, about 1.61, so a stat of 100 would end near 161 and not 150.
    /// </summary>
    [Fact]
    public void Five_upgrades_with_cash_raise_every_stat_by_a_tenth_each_and_then_only_the_full_mark_shows()
    {
        using var h = DrivingHub.Open(r => r.PlayerCash = 5 * 500 + 10);
        h.Garage();
        var first = h.Record.CarsList[0];
        // Copied to locals before the upgrades change the record, as the starting point for the
        // expected values.
        var (speed, acc, ctrl, n2o) = (first.Speed, first.Acceleration, first.Control, first.N2O);
        for (int i = 1; i <= VehicleMenuManager.UpgradesToFull; i++)
        {
            Assert.True(Garage.UpgradeButton!.activeSelf);
            h.Tap(nameof(VehicleMenuManager.upgrade));
            Assert.Equal(i, h.Saved().CarsList[0].UpgradeLevel);
            // The full mark must come with the fifth upgrade and no earlier.
            Assert.Equal(i == VehicleMenuManager.UpgradesToFull, h.Record.CarsList[0].isFullyUpgraded);
        }
        var saved = h.Saved();
        var car = saved.CarsList[0];
        float k = MathF.Pow(1.1f, 5);
        Assert.Equal(speed * k, car.Speed, 2);
        Assert.Equal(acc * k, car.Acceleration, 2);
        Assert.Equal(ctrl * k, car.Control, 2);
        Assert.Equal(n2o * k, car.N2O, 2);
        Assert.Equal(10, saved.PlayerCash);
        Assert.True(car.isFullyUpgraded);
        Assert.Equal(5, h.Events("Upgrade").Count());
        Assert.All(h.Events("Upgrade"), e => Assert.Equal("1", e.parameters["CarId"]));
        Assert.Equal((false, false, false, true), (Garage.BuyButton!.activeSelf, Garage.carLock!.activeSelf, Garage.UpgradeButton!.activeSelf, Garage.FullyUpgradedButton!.activeSelf));
        // Nothing past full, even asked directly.
        Garage.upgrade();
        // The level is capped by the method itself, not just by hiding its button.
        Assert.Equal(5, h.Record.CarsList[0].UpgradeLevel);
    }

    /// <summary>
    /// 499 is one short of the price. Holding 1000 coins does not pay for it: the player is sent to
    /// the exchange popup and the saved file stays byte for byte the same.
    /// </summary>
    [Fact]
    public void Short_of_cash_an_upgrade_changes_nothing_and_offers_the_exchange()
    {
        using var h = DrivingHub.Open(r => (r.PlayerCash, r.PlayerGold) = (499, 1000));
        h.Garage();
        var before = File.ReadAllBytes(h.RecordPath);
        h.Tap(nameof(VehicleMenuManager.upgrade));
        Assert.Equal(SubMenuNames.GOLD_TO_CASH, h.Hub.currentSubMenu);
        Assert.Equal(0, h.Record.CarsList[0].UpgradeLevel);
        Assert.Equal(499, h.Record.PlayerCash);
        Assert.Equal(before, File.ReadAllBytes(h.RecordPath));
        Assert.Empty(h.Events("Upgrade"));
    }

    [Fact]
    public void Coins_for_a_video_pay_the_menu_reward_and_report_the_garage()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        // Set beforehand to show that the garage's button clears it. The video must then pay coins
        // and leave LastUnlockedFarmLevel at 1.
        AdsManager.isUnLockLevel = true;
        int gold = h.Record.PlayerGold;
        h.Tap(nameof(VehicleMenuManager.ShowRewardedAdd));
        Assert.False(AdsManager.isUnLockLevel);
        Assert.Equal("Garage", Assert.Single(h.Events("ShowRewardedAdd")).parameters["Positon"]);
        h.WatchVideo();
        // The reward is not expected at once; the saved gold is read after this wait.
        h.Seconds(2.5f);
        Assert.Equal(gold + AdsManager.UnaskedRewardCoins, h.Saved().PlayerGold);
        Assert.Equal(1, h.Record.LastUnlockedFarmLevel);
    }

    /// <summary>
    /// Valid numbers run from 1 to 5, so 0 and 9 test both sides of the range. The garage falls
    /// back to vehicle 1 and logs the rejected number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_selection_outside_the_garage_shows_the_first_vehicle(int selected)
    {
        using var h = DrivingHub.Open(r => r.CurrentSelectedVehicle = selected);
        h.Garage();
        Assert.Equal(1, Garage.currentCar);
        Assert.True(Car(1).activeSelf);
        Assert.True(h.Log.Contains($"Vehicle {selected} is not in the garage; showing vehicle 1"));
    }

    /// <summary>
    /// Removing two entries from index 3 leaves three, so a step back from 1 lands on 3. The count
    /// follows the record, not the vehicles placed in the scene.
    /// </summary>
    [Fact]
    public void A_record_with_fewer_vehicles_wraps_over_the_ones_it_has()
    {
        using var h = DrivingHub.Open(r => r.CarsList.RemoveRange(3, 2));
        h.Garage();
        h.Tap(nameof(VehicleMenuManager.loadPreviousCar));
        Assert.Equal(3, Garage.currentCar);
        Assert.Equal("3 / 3", Garage.carNumber!.text);
    }

    /// <summary>
    /// Both the vehicle and the camera must be out of sight, or the garage would go on drawing
    /// behind the next screen.
    /// </summary>
    [Fact]
    public void Leaving_the_garage_puts_the_vehicle_on_show_at_the_exit_hidden()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        h.Tap(nameof(MainMenuManager.handleBackMenu));
        Assert.False(Car(1).activeSelf);
        Assert.Equal(Garage.target!.position, Car(1).transform.position);
        Assert.False(GameObject.Find("GarageCamera") is { activeInHierarchy: true });
    }

    /// <summary>
    /// Vehicles 1 and 2 are owned and 3 is not. Browsing to 3 does select it in the record, and
    /// leaving puts the selection back to 2, the last owned vehicle that was on show, rather than
    /// to 1.
    /// </summary>
    [Fact]
    public void Leaving_on_a_vehicle_not_bought_keeps_the_owned_one_shown_last_selected()
    {
        using var h = DrivingHub.Open(r => r.CarsList[1].isLocked = false);
        h.Garage();
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        h.Seconds(VehicleMenuManager.StepLock);
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        Assert.Equal(3, h.Record.CurrentSelectedVehicle);
        h.Tap(nameof(MainMenuManager.handleBackMenu));
        Assert.Equal(2, h.Record.CurrentSelectedVehicle);
        Assert.True(h.Log.Contains("Vehicle 3 is not owned; vehicle 2 stays selected"));
        // Straight to a place from the environment screen: the owned vehicle drives.
        h.Tap(TapName.Of(nameof(EnviornmentSelectionMenu.SelectEnviornMent), 1));
        Assert.True(h.Host.RunUntil(() => h.Scene == MConstants.OffCityEnv, 5));
        // Checked again after the scene load, since this is the number the driving scene starts
        // from.
        Assert.Equal(2, h.Record.CurrentSelectedVehicle);
    }

    [Fact]
    public void Driving_needs_an_owned_vehicle_and_then_loads_the_current_place()
    {
        using var h = DrivingHub.Open();
        h.Garage();
        h.Tap(nameof(VehicleMenuManager.loadNextCar));
        // Called directly, as the drive button cannot be pressed on a locked vehicle; the method
        // itself must refuse and open no popup.
        Garage.OnClickDrive();
        Assert.False(h.Hub.isSubMenuVisible);
        h.Seconds(VehicleMenuManager.StepLock);
        h.Tap(nameof(VehicleMenuManager.loadPreviousCar));
        h.Tap(nameof(VehicleMenuManager.OnClickDrive));
        Assert.Equal("1", Assert.Single(h.Events("SelectEnviroment")).parameters["Enviroment"]);
    }
}
