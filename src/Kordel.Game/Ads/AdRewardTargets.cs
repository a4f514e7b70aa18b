namespace Kordel.Game.Ads;

/// <summary>
/// The menu hub's coin payout for a rewarded video that arrives with no request pending
/// (the hub's main menu implements it; the façade finds it among the loaded objects).
/// </summary>
public interface IMenuCoinReward
{
    /// <summary>Starts the hub's coin animation paying <paramref name="coins"/>.</summary>
    void StartCoinAnim(int coins);
}

/// <summary>The level list's unlock of the next level of the current mode by a rewarded video.</summary>
public interface ILevelUnlockReward
{
    void UnlockLevel();
}
