/*
 * Shows one garage vehicle at a time and lets the player step through the list and buy locked ones
 * with coins. Enabling it bounds the list, picks an owned or fallback vehicle and shows it; each
 * step then hides the current object, shows its neighbour and writes the choice to the player
 * record. Vehicle numbers start at 1 and index both the display objects and the record's list, so
 * the two must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu.Driving.Garage;

/// <summary>The reduced garage: buying only, and an instant swap between vehicles.</summary>
public class VehicleMenuManagerOffRoad : Behaviour
{
    public const int minCars = 1;
    public const float NextLock = 0.25f;
    public const float PreviousLock = 0.2f;

    /// <summary>How far a vehicle coming on show is raised above where it stood.</summary>
    public const float Raise = 0.2f;

    public GameObject?[] GarageCars = [];
    public GameObject? BuyButton, carLock;
    public UIText? BuyPrice;
    public MainMenuManager? menuManger;

    public int currentCar = 1, previousCar = 1;
    public int maxCars = 5;
    public bool isMoveAble = true;

    private MainMenuManager? Hub => menuManger != null ? menuManger : MainMenuManager.Instance;

    protected override void OnEnable()
    {
        var record = PlayerDataController.Instance?.playerData;
        // Never more than the record holds: a short list must not be read past its end.
        maxCars = Math.Min(GarageCars.Length, record?.CarsList.Count ?? 0);
        if (record == null || maxCars == 0) return;
        currentCar = record.CurrentSelectedVehicle;
        // The range tests must come first: they keep the number within the record's list, so
        // Record cannot return null here.
        if (currentCar < minCars || currentCar > maxCars || Record(currentCar)!.isLocked)
        {
            // Clamped to the vehicles on hand: with 5 of them, a stored 7 gives 5 and a stored 0
            // gives 1.
            int fallback = Math.Clamp(record.LastUnlockedVehicle, minCars, maxCars);
            currentCar = record.CurrentSelectedVehicle = fallback;
        }
        Car(currentCar)?.SetActive(true);
        refreshContent();
    }

    protected override void OnDisable()
    {
        if (Car(currentCar) is { } car) car.SetActive(false);
    }

    private GameObject? Car(int n) => n >= 1 && n <= GarageCars.Length ? GarageCars[n - 1] : null;

    private PlayerCar? Record(int n)
    {
        var list = PlayerDataController.Instance?.playerData.CarsList;
        return list != null && n >= 1 && n <= list.Count ? list[n - 1] : null;
    }

    public void refreshContent()
    {
        if (Record(currentCar) is not { } car) return;
        BuyButton?.SetActive(car.isLocked);
        carLock?.SetActive(car.isLocked);
        if (BuyPrice != null) BuyPrice.text = car.UnlockPrice.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void loadNextCar() => Step(+1, NextLock);

    public void loadPreviousCar() => Step(-1, PreviousLock);

    private void Step(int by, float lockFor)
    {
        // The zero test also protects the remainder in the wrap-around below from dividing by
        // zero.
        if (!isMoveAble || maxCars == 0) return;
        isMoveAble = false;
        Invoke(nameof(SetMoveAble), lockFor);
        Car(currentCar)?.SetActive(false);
        previousCar = currentCar;
        // Wraps at both ends; adding maxCars keeps the left side from going negative. With 5
        // vehicles, next from 5 gives 5 % 5... that is 9 % 5 + 1 for 4 to 5, and 10 % 5 + 1 = 1
        // for 5 to 1; previous from 1 gives 4 % 5 + 1 = 5.
        currentCar = (currentCar - 1 + by + maxCars) % maxCars + 1;
        if (Car(currentCar) is { } next)
        {
            next.transform.position += new Vector3(0, Raise, 0);
            next.SetActive(true);
        }
        // A locked vehicle can be stored here too; OnEnable replaces it with the last unlocked one
        // when the garage next opens.
        if (PlayerDataController.Instance is { } store) store.playerData.CurrentSelectedVehicle = currentCar;
        refreshContent();
    }

    public void SetMoveAble() => isMoveAble = true;

    public void Unlock()
    {
        var store = PlayerDataController.Instance;
        var car = Record(currentCar);
        if (store == null || car == null || !car.isLocked) return;
        var record = store.playerData;
        if (record.PlayerGold < car.UnlockPrice)
        {
            Log.Info($"Vehicle {car.ID.ToString(CultureInfo.InvariantCulture)} costs {car.UnlockPrice.ToString(CultureInfo.InvariantCulture)} coins; only {record.PlayerGold.ToString(CultureInfo.InvariantCulture)} held");
            OutOfCashMenu.isCarBuy = true;
            Hub?.showSubMenu(SubMenuNames.OUT_OF_CASH);
            return;
        }
        // Payment comes before the unlock, so a refused spend leaves the vehicle locked and
        // nothing saved.
        if (!Balance.TrySpend(ref record.PlayerGold, car.UnlockPrice)) return;
        car.isLocked = false;
        store.Save();
        Hub?.RefreshData();
        refreshContent();
        MenuEvents.Raise("Unlock", "CarId", car.ID.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowRewardedAdd()
    {
        // The level list sets this same flag to true for its level videos, so it is cleared before
        // a video is requested from the garage.
        AdsManager.isUnLockLevel = false;
        AdsManager.instance?.ShowRewardedAdd();
        MenuEvents.Raise("ShowRewardedAdd", "Positon", "Garage");
    }
}
