/*
 * Opening the pop-up only reads the player record to fill in the texts; giveReward changes it,
 * adding Reward coins and one rank, then saves and refreshes the hub.
 */
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

/// <summary>The rank-up pop-up: shows the reward and the rank about to be reached; claiming pays and saves.</summary>
public class LevelUpMenuManager : Behaviour
{
    public int Reward = 50;
    public UIText? requiredCoins;
    public UIText? rankText;
    public PlayerDataSerializeable? playerData;

    protected override void OnEnable()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData == null) return;
        if (requiredCoins != null) requiredCoins.text = Reward.ToString(CultureInfo.InvariantCulture);
        if (rankText != null) rankText.text = (playerData.Rank + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void giveReward()
    {
        // Works on the store's current record, not the copy of the reference taken on opening;
        // without a store nothing is paid.
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, Reward);
        store.playerData.Rank = Balance.Add(store.playerData.Rank, 1);
        // Saved after both additions, so coins and rank are stored together.
        store.Save();
        MainMenuManager.Instance?.RefreshData();
    }
}
