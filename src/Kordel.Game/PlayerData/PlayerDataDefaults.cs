/*
 * Supplies the values a first-run record is copied from and a loaded one is topped up from.
 * PlayerDataTemplate attaches the result to the defaults object, and PlayerDataController builds
 * another when it finds no such object.
 */
namespace Kordel.Game.PlayerData;

/// <summary>
/// The game's authored player defaults: starting balances, the five vehicles and the four driving
/// environments. Vehicle stats leave room for five 10 % upgrades below the garage's full scales
/// (speed 220, acceleration 50, control and nitro 100).
/// </summary>
public static class PlayerDataDefaults
{
    /// <summary>
    /// List position matters: PlayerDataStore.HandleIncreamentData appends by index from the saved
    /// count, so a record with three vehicles gains the fourth and fifth entries here. Add new
    /// vehicles at the end. Even compounded, five upgrades keep the last speed under its scale: 135
    /// × 1.1^5 is about 217.
    /// </summary>
    public static PlayerData Create() => new()
    {
        PlayerGold = 1000,
        PlayerCash = 500,
        CurrentPlayerLevel = 1,
        CurrentMode = 1,
        CarsList =
        [
            Car(1, unlockPrice: 0, upgradePrice: 500, speed: 90, acceleration: 18, control: 40, n2o: 30, locked: false),
            Car(2, unlockPrice: 5000, upgradePrice: 800, speed: 100, acceleration: 21, control: 44, n2o: 36, locked: true),
            Car(3, unlockPrice: 12000, upgradePrice: 1200, speed: 112, acceleration: 24, control: 48, n2o: 42, locked: true),
            Car(4, unlockPrice: 25000, upgradePrice: 1800, speed: 124, acceleration: 27, control: 54, n2o: 50, locked: true),
            Car(5, unlockPrice: 40000, upgradePrice: 2500, speed: 135, acceleration: 30, control: 60, n2o: 60, locked: true),
        ],
        envioronmentList =
        [
            Environment(1, unlockPrice: 0, locked: false),
            Environment(2, unlockPrice: 3000, locked: true),
            Environment(3, unlockPrice: 6000, locked: true),
            Environment(4, unlockPrice: 10000, locked: true),
        ],
    };

    /// <summary>
    /// Stats are the figures before any upgrade, hence level 0 and not fully upgraded.
    /// </summary>
    private static DataContainerCar Car(int id, int unlockPrice, int upgradePrice, float speed, float acceleration, float control, float n2o, bool locked) => new()
    {
        ID = id,
        UnlockPrice = unlockPrice,
        UpgradePrice = upgradePrice,
        UpgradeLevel = 0,
        Speed = speed,
        Acceleration = acceleration,
        Control = control,
        N2O = n2o,
        isLocked = locked,
        isFullyUpgraded = false,
    };

    /// <summary>
    /// An entry added later reaches new records only, because the top-up skips environments.
    /// </summary>
    private static PlayerEnvironmentDefaultData Environment(int id, int unlockPrice, bool locked) =>
        new() { ID = id, UnlockPrice = unlockPrice, isLocked = locked };
}
