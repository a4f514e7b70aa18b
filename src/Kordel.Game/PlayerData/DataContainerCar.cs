namespace Kordel.Game.PlayerData;

/// <summary>Authored default of one vehicle; the same fields as <see cref="PlayerCar"/>.</summary>
public sealed class DataContainerCar : CarFields
{
    public PlayerCar ToPlayerCar() => new()
    {
        ID = ID,
        UnlockPrice = UnlockPrice,
        UpgradePrice = UpgradePrice,
        UpgradeLevel = UpgradeLevel,
        Speed = Speed,
        Acceleration = Acceleration,
        Control = Control,
        N2O = N2O,
        isLocked = isLocked,
        isFullyUpgraded = isFullyUpgraded,
    };
}
