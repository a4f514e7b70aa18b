namespace Kordel.Game.PlayerData;

/// <summary>Authored default of one driving environment; the same fields as <see cref="PlayerEnvironment"/>.</summary>
public sealed class PlayerEnvironmentDefaultData
{
    public int ID;
    public int UnlockPrice;
    public bool isLocked;

    public PlayerEnvironment ToPlayerEnvironment() => new() { ID = ID, UnlockPrice = UnlockPrice, isLocked = isLocked };
}
