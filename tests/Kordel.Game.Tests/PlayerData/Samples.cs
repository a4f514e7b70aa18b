/*
 * Supplies the record, the cars and the temporary folders that the player data tests share. Each
 * call builds new objects, so a test can change its record and compare it with a second, untouched
 * one.
 */
using Kordel.Game.PlayerData;

namespace Kordel.Game.Tests.PlayerData;

internal static class Samples
{
    /// <summary>A record whose every member differs from the new-record value, so a swapped or dropped member shows.</summary>
    public static PlayerDataSerializeable Distinct()
    {
        var record = new PlayerDataSerializeable
        {
            PlayerGold = 1234, PlayerCash = 56, Rank = 7, xpoints = -8901, // one int below zero, for the sign
            CurrentSelectedVehicle = 3, LastUnlockedVehicle = 4, CurrentMode = 5, CurrentEnvironment = 2, SelectedControl = 9,
            isVibrationOn = false, isPromoClicked = true, isRateUSDone = true, isFlipedUI = true,
            currentSelectFarmLevel = 11, currentSelectModernLevel = 12, currentSelectedClimbingLevel = 13,
            currentSelectedAmusementparkingLevel = 14, LastUnlockedModernLevel = 21, LastUnlockedClimbingLevel = 22,
            LastUnlockedFarmLevel = 23, lastUnlockedAmusementparkingLevel = 24, lastUnlockedDrawAndPlayLevel = 25,
            SensivityValue = 0.25f, SensitivityValue2 = 2.5f, BestTime = 123.5f,
            isNotFirstTime = true, isHighQuality = true, isFpsOn = true, isSoundOn = false, isMusicOn = false, SoundValue = 0.75f,
            CarsList = new List<PlayerCar>(8),
            envioronmentList = [],
        };
        // Three cars in a list with room for 8 leave spare slots, which the codec tests look for
        // in the file.
        record.CarsList.Add(Car(1));
        record.CarsList.Add(Car(2));
        record.CarsList.Add(Car(3));
        record.envioronmentList.Add(new PlayerEnvironment { ID = 1, UnlockPrice = 0, isLocked = false });
        record.envioronmentList.Add(new PlayerEnvironment { ID = 2, UnlockPrice = 3000, isLocked = true });
        return record;
    }

    /// <summary>
    /// Values follow from the ID, so a car can be rebuilt for comparison: ID 3 gives prices of 3000
    /// and 300, level 3 and Speed 93.5, unlocked and fully upgraded. The four fractions differ, so
    /// swapped members show, and floats hold them exactly.
    /// </summary>
    public static PlayerCar Car(int id) => new()
    {
        ID = id, UnlockPrice = 1000 * id, UpgradePrice = 100 * id, UpgradeLevel = id % 5,
        Speed = 90.5f + id, Acceleration = 20.25f + id, Control = 40.125f + id, N2O = 30.0625f + id,
        isLocked = id % 2 == 0, isFullyUpgraded = id % 3 == 0,
    };

    /// <summary>
    /// The name is unique per call, so tests running side by side don't share files. The caller
    /// deletes the folder.
    /// </summary>
    public static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kordel-pd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
