/*
 * Maps the player record to its file through three class maps, each pairing a stored member name
 * with a getter for saving and a setter for loading. PlayerDataStore hands Record to its
 * RecordFile, and Record in turn uses Car and Environment for the elements of its two lists. The
 * maps are shared static instances holding no player values. Setters assign what was read without
 * checking it; PlayerDataStore repairs levels and holds figures in range after the load.
 */
using Kordel.Game.Persistence;

namespace Kordel.Game.PlayerData;

/// <summary>
/// The stored shape of the player record: type names and members in file order. The type names
/// are fixed strings, not taken from the code, so moving a class does not orphan saved files.
/// </summary>
public static class PlayerDataFormat
{
    /// <summary>
    /// Must stay above Record: static initializers run in textual order, and Record takes this
    /// map's value while it is being built, so declaring it later would pass null. Member names
    /// come from nameof, so unlike the fixed type name they follow a rename of the field and change
    /// the stored name with it. Prices and stats are stored per vehicle, so a changed default does
    /// not reach a vehicle already saved; the top-up appends missing vehicles and leaves the
    /// existing ones.
    /// </summary>
    public static readonly NrbfClassMap<PlayerCar> Car = new NrbfClassMap<PlayerCar>("Kordel.Game.PlayerData.PlayerCar")
        .Int32(nameof(PlayerCar.ID), c => c.ID, (c, v) => c.ID = v)
        .Int32(nameof(PlayerCar.UnlockPrice), c => c.UnlockPrice, (c, v) => c.UnlockPrice = v)
        .Int32(nameof(PlayerCar.UpgradePrice), c => c.UpgradePrice, (c, v) => c.UpgradePrice = v)
        .Int32(nameof(PlayerCar.UpgradeLevel), c => c.UpgradeLevel, (c, v) => c.UpgradeLevel = v)
        .Single(nameof(PlayerCar.Speed), c => c.Speed, (c, v) => c.Speed = v)
        .Single(nameof(PlayerCar.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v)
        .Single(nameof(PlayerCar.Control), c => c.Control, (c, v) => c.Control = v)
        .Single(nameof(PlayerCar.N2O), c => c.N2O, (c, v) => c.N2O = v)
        .Boolean(nameof(PlayerCar.isLocked), c => c.isLocked, (c, v) => c.isLocked = v)
        .Boolean(nameof(PlayerCar.isFullyUpgraded), c => c.isFullyUpgraded, (c, v) => c.isFullyUpgraded = v);

    /// <summary>
    /// Also has to precede Record, which reads it during static initialization. Price and lock
    /// state are both stored, and loading leaves them as saved, so a new default price does not
    /// reach an existing record.
    /// </summary>
    public static readonly NrbfClassMap<PlayerEnvironment> Environment = new NrbfClassMap<PlayerEnvironment>("Kordel.Game.PlayerData.PlayerEnvironment")
        .Int32(nameof(PlayerEnvironment.ID), e => e.ID, (e, v) => e.ID = v)
        .Int32(nameof(PlayerEnvironment.UnlockPrice), e => e.UnlockPrice, (e, v) => e.UnlockPrice = v)
        .Boolean(nameof(PlayerEnvironment.isLocked), e => e.isLocked, (e, v) => e.isLocked = v);

    /// <summary>
    /// Lists the fields of PlayerDataSerializeable in their declared order, and the two must be
    /// kept in step. A field added there without an entry here is not saved and comes back as its
    /// initial value after a restart. The method chosen follows the field's type: Int32 for int,
    /// Single for float, Boolean for bool, and List with an element map for the vehicles and
    /// environments. A stored balance of -50 passes through its setter unchanged and becomes 0 in
    /// PlayerDataStore.HoldFigures.
    /// </summary>
    public static readonly NrbfClassMap<PlayerDataSerializeable> Record = new NrbfClassMap<PlayerDataSerializeable>("Kordel.Game.PlayerData.PlayerDataSerializeable")
        .Int32(nameof(PlayerDataSerializeable.PlayerGold), r => r.PlayerGold, (r, v) => r.PlayerGold = v)
        .Int32(nameof(PlayerDataSerializeable.PlayerCash), r => r.PlayerCash, (r, v) => r.PlayerCash = v)
        .Int32(nameof(PlayerDataSerializeable.Rank), r => r.Rank, (r, v) => r.Rank = v)
        .Int32(nameof(PlayerDataSerializeable.xpoints), r => r.xpoints, (r, v) => r.xpoints = v)
        .List(nameof(PlayerDataSerializeable.CarsList), Car, r => r.CarsList, (r, v) => r.CarsList = v)
        .List(nameof(PlayerDataSerializeable.envioronmentList), Environment, r => r.envioronmentList, (r, v) => r.envioronmentList = v)
        .Int32(nameof(PlayerDataSerializeable.CurrentSelectedVehicle), r => r.CurrentSelectedVehicle, (r, v) => r.CurrentSelectedVehicle = v)
        .Int32(nameof(PlayerDataSerializeable.LastUnlockedVehicle), r => r.LastUnlockedVehicle, (r, v) => r.LastUnlockedVehicle = v)
        .Int32(nameof(PlayerDataSerializeable.CurrentMode), r => r.CurrentMode, (r, v) => r.CurrentMode = v)
        .Int32(nameof(PlayerDataSerializeable.CurrentEnvironment), r => r.CurrentEnvironment, (r, v) => r.CurrentEnvironment = v)
        .Int32(nameof(PlayerDataSerializeable.SelectedControl), r => r.SelectedControl, (r, v) => r.SelectedControl = v)
        .Boolean(nameof(PlayerDataSerializeable.isVibrationOn), r => r.isVibrationOn, (r, v) => r.isVibrationOn = v)
        .Boolean(nameof(PlayerDataSerializeable.isPromoClicked), r => r.isPromoClicked, (r, v) => r.isPromoClicked = v)
        .Boolean(nameof(PlayerDataSerializeable.isRateUSDone), r => r.isRateUSDone, (r, v) => r.isRateUSDone = v)
        .Boolean(nameof(PlayerDataSerializeable.isFlipedUI), r => r.isFlipedUI, (r, v) => r.isFlipedUI = v)
        .Int32(nameof(PlayerDataSerializeable.currentSelectFarmLevel), r => r.currentSelectFarmLevel, (r, v) => r.currentSelectFarmLevel = v)
        .Int32(nameof(PlayerDataSerializeable.currentSelectModernLevel), r => r.currentSelectModernLevel, (r, v) => r.currentSelectModernLevel = v)
        .Int32(nameof(PlayerDataSerializeable.currentSelectedClimbingLevel), r => r.currentSelectedClimbingLevel, (r, v) => r.currentSelectedClimbingLevel = v)
        .Int32(nameof(PlayerDataSerializeable.currentSelectedAmusementparkingLevel), r => r.currentSelectedAmusementparkingLevel, (r, v) => r.currentSelectedAmusementparkingLevel = v)
        .Int32(nameof(PlayerDataSerializeable.LastUnlockedModernLevel), r => r.LastUnlockedModernLevel, (r, v) => r.LastUnlockedModernLevel = v)
        .Int32(nameof(PlayerDataSerializeable.LastUnlockedClimbingLevel), r => r.LastUnlockedClimbingLevel, (r, v) => r.LastUnlockedClimbingLevel = v)
        .Int32(nameof(PlayerDataSerializeable.LastUnlockedFarmLevel), r => r.LastUnlockedFarmLevel, (r, v) => r.LastUnlockedFarmLevel = v)
        .Int32(nameof(PlayerDataSerializeable.lastUnlockedAmusementparkingLevel), r => r.lastUnlockedAmusementparkingLevel, (r, v) => r.lastUnlockedAmusementparkingLevel = v)
        .Int32(nameof(PlayerDataSerializeable.lastUnlockedDrawAndPlayLevel), r => r.lastUnlockedDrawAndPlayLevel, (r, v) => r.lastUnlockedDrawAndPlayLevel = v)
        .Single(nameof(PlayerDataSerializeable.SensivityValue), r => r.SensivityValue, (r, v) => r.SensivityValue = v)
        .Single(nameof(PlayerDataSerializeable.SensitivityValue2), r => r.SensitivityValue2, (r, v) => r.SensitivityValue2 = v)
        .Single(nameof(PlayerDataSerializeable.BestTime), r => r.BestTime, (r, v) => r.BestTime = v)
        .Boolean(nameof(PlayerDataSerializeable.isNotFirstTime), r => r.isNotFirstTime, (r, v) => r.isNotFirstTime = v)
        .Boolean(nameof(PlayerDataSerializeable.isHighQuality), r => r.isHighQuality, (r, v) => r.isHighQuality = v)
        .Boolean(nameof(PlayerDataSerializeable.isFpsOn), r => r.isFpsOn, (r, v) => r.isFpsOn = v)
        .Boolean(nameof(PlayerDataSerializeable.isSoundOn), r => r.isSoundOn, (r, v) => r.isSoundOn = v)
        .Boolean(nameof(PlayerDataSerializeable.isMusicOn), r => r.isMusicOn, (r, v) => r.isMusicOn = v)
        .Single(nameof(PlayerDataSerializeable.SoundValue), r => r.SoundValue, (r, v) => r.SoundValue = v);
}
