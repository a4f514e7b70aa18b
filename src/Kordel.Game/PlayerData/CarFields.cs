namespace Kordel.Game.PlayerData;

/// <summary>
/// The fields a vehicle has both as an authored default and in the player record, declared once
/// so the two cannot drift apart.
/// </summary>
public abstract class CarFields
{
    private protected CarFields() { }

    public int ID;
    public int UnlockPrice;
    public int UpgradePrice;
    public int UpgradeLevel;
    public float Speed;
    public float Acceleration;
    public float Control;
    public float N2O;
    public bool isLocked;
    public bool isFullyUpgraded;
}
