using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>
/// The full garage: one vehicle on show, stepped through with a lock, handed over by driving
/// the leaving one off; buy with coins, upgrade with cash up to five times, coins for a video.
/// </summary>
public class VehicleMenuManager : Behaviour
{
    public const int maxCars = 5;
    public const int minCars = 1;
    public static float MAX_SPEED = 220f;
    public static float MAX_ACC = 50f;
    public static float MAX_CTRL = 100f;
    public static float MAX_N2O = 100f;

    /// <summary>Seconds the stepping stays locked after a step.</summary>
    public const float StepLock = 1.5f;

    /// <summary>Upgrades a vehicle takes before it is fully upgraded.</summary>
    public const int UpgradesToFull = 5;

    /// <summary>Where a vehicle that has left is kept, out of view.</summary>
    public static readonly Vector3 ParkingPosition = new(-24.36f, 1.51f, 13.45f);

    public GameObject?[] GarageCars = [];
    public Transform? target;
    public float speed = 18f;

    public GameObject? BuyButton, UpgradeButton, FullyUpgradedButton, carLock;
    public UIText? BuyPrice, UpgradePrice;
    public UIImage?[] SpeedBars = [], AccBars = [], CtrlBars = [], N2oBars = [];
    public MainMenuManager? menuManger;

    /// <summary>Name and number of the vehicle on show ("HATCH", "1 / 5"), and the play button that needs an owned one.</summary>
    public UIText? carName, carNumber;
    public UIButton? driveButton;

    public int currentCar = 1, previousCar = 1;
    public bool move, isReset;
    public bool isMoveAble = true;

    private MainMenuManager? Hub => menuManger != null ? menuManger : MainMenuManager.Instance;

    // The owned vehicle shown last: what the player drives if they leave on a locked one.
    private int _lastOwned = minCars;

    /// <summary>Vehicles the garage can show: the display objects and the record's list, whichever is shorter.</summary>
    public int CarCount => Math.Min(maxCars, Math.Min(GarageCars.Length, PlayerDataController.Instance?.playerData.CarsList.Count ?? 0));

    protected override void OnEnable()
    {
        isMoveAble = true;
        move = false;
        CancelInvoke(nameof(SetMoveAble));
        var record = PlayerDataController.Instance?.playerData;
        if (record == null) return;
        currentCar = previousCar = Valid(record.CurrentSelectedVehicle, record);
        record.CurrentSelectedVehicle = currentCar;
        _lastOwned = Record(currentCar) is { isLocked: false } ? currentCar : Math.Clamp(record.LastUnlockedVehicle, minCars, Math.Max(minCars, CarCount));
        foreach (var car in GarageCars)
            if (car != null) car.SetActive(false);
        ShowOnTurntable(currentCar);
        refreshContent();
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(SetMoveAble));
        // Leaving on a vehicle not bought yet: the selection goes back to the owned one shown last.
        if (Record(currentCar) is { isLocked: true } && PlayerDataController.Instance is { } store)
        {
            store.playerData.CurrentSelectedVehicle = _lastOwned;
            Log.Info($"Vehicle {currentCar.ToString(CultureInfo.InvariantCulture)} is not owned; vehicle {_lastOwned.ToString(CultureInfo.InvariantCulture)} stays selected");
        }
        // Both the one on show and one still driving off go back to the exit, hidden.
        foreach (int n in new[] { previousCar, currentCar })
            if (Car(n) is { } car && target != null)
            {
                car.transform.position = target.position;
                car.SetActive(false);
            }
        move = false;
    }

    private int Valid(int n, PlayerDataSerializeable record)
    {
        int count = CarCount;
        if (count == 0) return minCars;
        if (n >= minCars && n <= count) return n;
        Log.Warning($"Vehicle {n.ToString(CultureInfo.InvariantCulture)} is not in the garage; showing vehicle 1");
        return minCars;
    }

    private GameObject? Car(int n) => n >= 1 && n <= GarageCars.Length ? GarageCars[n - 1] : null;

    private PlayerCar? Record(int n)
    {
        var list = PlayerDataController.Instance?.playerData.CarsList;
        return list != null && n >= 1 && n <= list.Count ? list[n - 1] : null;
    }

    private void ShowOnTurntable(int n)
    {
        if (Car(n) is not { } car) return;
        car.transform.localPosition = Vector3.Zero;
        car.transform.localRotation = Quaternion.Identity;
        car.SetActive(true);
        if (car.GetComponent<GarageCarAnimation>() is { } anim) anim.enabled = true;
    }

    public void refreshContent()
    {
        var car = Record(currentCar);
        if (car == null) return;
        bool locked = car.isLocked;
        if (!locked) _lastOwned = currentCar;
        BuyButton?.SetActive(locked);
        carLock?.SetActive(locked);
        UpgradeButton?.SetActive(!locked && !car.isFullyUpgraded);
        FullyUpgradedButton?.SetActive(!locked && car.isFullyUpgraded);
        if (BuyPrice != null) BuyPrice.text = car.UnlockPrice.ToString("N0", CultureInfo.InvariantCulture);
        if (UpgradePrice != null) UpgradePrice.text = car.UpgradePrice.ToString("N0", CultureInfo.InvariantCulture);
        Fill(SpeedBars, car.Speed, MAX_SPEED);
        Fill(AccBars, car.Acceleration, MAX_ACC);
        Fill(CtrlBars, car.Control, MAX_CTRL);
        Fill(N2oBars, car.N2O, MAX_N2O);
        if (carName != null) carName.text = GarageModels.DisplayName(currentCar).ToUpperInvariant();
        if (carNumber != null) carNumber.text = currentCar.ToString(CultureInfo.InvariantCulture) + " / " + CarCount.ToString(CultureInfo.InvariantCulture);
        if (driveButton != null) driveButton.interactable = !locked;
    }

    /// <summary>The bar at index 1 shows the stat; the others what one more upgrade would give.</summary>
    private static void Fill(UIImage?[] bars, float stat, float full)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i] is not { } bar) continue;
            float value = i == 1 ? stat : stat + stat * 10f / 100f;
            bar.fillAmount = Math.Clamp(value / full, 0f, 1f);
        }
    }

    public void loadNextCar() => Step(+1);

    public void loadPreviousCar() => Step(-1);

    private void Step(int by)
    {
        if (!isMoveAble) return;
        var record = PlayerDataController.Instance?.playerData;
        int count = CarCount;
        if (record == null || count == 0) return;
        isMoveAble = false;
        Invoke(nameof(SetMoveAble), StepLock);
        // A hand-over still under way ends now: the one driving off is parked at once.
        if (move) Park(previousCar);
        previousCar = currentCar;
        currentCar = (currentCar - 1 + by + count) % count + 1;
        record.CurrentSelectedVehicle = currentCar;
        move = true;
        isReset = false;
        if (Car(previousCar)?.GetComponent<GarageCarAnimation>() is { } anim) anim.enabled = false;
        refreshContent();
    }

    public void SetMoveAble() => isMoveAble = true;

    protected override void Update()
    {
        if (!move) return;
        var leaving = Car(previousCar);
        if (leaving == null || target == null)
        {
            move = false;
            ShowOnTurntable(currentCar);
            return;
        }
        var to = target.position;
        var at = leaving.transform.position;
        if (Vector3.Distance(at, to) < 2f && !isReset)
        {
            isReset = true;
            move = false;
            Park(previousCar);
            ShowOnTurntable(currentCar);
            return;
        }
        var step = speed * Time.deltaTime;
        var gap = to - at;
        float length = gap.Length();
        if (length > 1e-5f)
        {
            var dir = gap / length;
            leaving.transform.position = length <= step ? to : at + dir * step;
            // Nose first: a model's front is its −Z.
            leaving.transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    private void Park(int n)
    {
        if (Car(n) is not { } car) return;
        car.transform.position = ParkingPosition;
        car.SetActive(false);
    }

    /// <summary>Buys the vehicle on show with coins; short of coins, the not-enough-coins pop-up says how many are missing.</summary>
    public void Unlock()
    {
        var store = PlayerDataController.Instance;
        var car = Record(currentCar);
        if (store == null || car == null) return;
        if (!car.isLocked) return;
        var record = store.playerData;
        if (record.PlayerGold < car.UnlockPrice)
        {
            Log.Info($"Vehicle {car.ID.ToString(CultureInfo.InvariantCulture)} costs {car.UnlockPrice.ToString(CultureInfo.InvariantCulture)} coins; only {record.PlayerGold.ToString(CultureInfo.InvariantCulture)} held");
            OutOfCashMenu.isCarBuy = true;
            Hub?.showSubMenu(SubMenuNames.OUT_OF_CASH);
            return;
        }
        if (!Balance.TrySpend(ref record.PlayerGold, car.UnlockPrice)) return;
        car.isLocked = false;
        store.Save();
        Hub?.RefreshData();
        refreshContent();
        MenuEvents.Raise("Unlock", "CarId", car.ID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One upgrade with cash: every stat gains a tenth; the fifth is the last. Short of cash, the exchange opens.</summary>
    public void upgrade()
    {
        var store = PlayerDataController.Instance;
        var car = Record(currentCar);
        if (store == null || car == null) return;
        if (car.isLocked || car.isFullyUpgraded) return;
        var record = store.playerData;
        if (record.PlayerCash < car.UpgradePrice)
        {
            Log.Info($"Upgrade of vehicle {car.ID.ToString(CultureInfo.InvariantCulture)} costs {car.UpgradePrice.ToString(CultureInfo.InvariantCulture)} cash; only {record.PlayerCash.ToString(CultureInfo.InvariantCulture)} held");
            Hub?.converterGold_To_Cash();
            return;
        }
        if (!Balance.TrySpend(ref record.PlayerCash, car.UpgradePrice)) return;
        car.UpgradeLevel++;
        car.Speed += car.Speed * 10f / 100f;
        car.Acceleration += car.Acceleration * 10f / 100f;
        car.Control += car.Control * 10f / 100f;
        car.N2O += car.N2O * 10f / 100f;
        if (car.UpgradeLevel > UpgradesToFull - 1) car.isFullyUpgraded = true;
        store.Save();
        Hub?.RefreshData();
        refreshContent();
        MenuEvents.Raise("Upgrade", "CarId", car.ID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Coins for a video: the façade pays its unasked reward when the video is watched.</summary>
    public void ShowRewardedAdd()
    {
        AdsManager.isUnLockLevel = false;
        AdsManager.instance?.ShowRewardedAdd();
        MenuEvents.Raise("ShowRewardedAdd", "Positon", "Garage");
    }

    /// <summary>The play button: the chosen level in the current environment, with an owned vehicle.</summary>
    public void OnClickDrive()
    {
        var record = PlayerDataController.Instance?.playerData;
        if (record == null) return;
        if (Record(currentCar) is { isLocked: true })
        {
            Log.Info("The vehicle on show is not owned yet; buy it to drive it");
            return;
        }
        var menu = FindObjectOfType<EnviornmentSelectionMenu>(includeInactive: true);
        if (menu == null)
        {
            Log.Error("No environment menu in this hub; nothing to drive");
            return;
        }
        menu.SelectEnviornMent(record.CurrentEnvironment);
    }
}
