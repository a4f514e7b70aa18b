using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

/// <summary>The congratulation pop-up: shows its reward; it pays nothing by itself.</summary>
public class CongratsPopup : Behaviour
{
    public int Reward = 1500;
    public UIText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    protected override void OnEnable()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (requiredCoins != null) requiredCoins.text = Reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the pop-up's button; the reward is shown, not paid.</summary>
    public void giveReward() { }
}
