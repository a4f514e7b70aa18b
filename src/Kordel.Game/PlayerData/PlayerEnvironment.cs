namespace Kordel.Game.PlayerData;

/// <summary>One driving environment of the player record: its price and lock state.</summary>
public sealed class PlayerEnvironment
{
    public int ID;
    public int UnlockPrice;
    public bool isLocked;
}
