using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

/// <summary>
/// The not-enough-coins pop-up: the balance and the coins still missing for the item in question
/// (a vehicle when <see cref="isCarBuy"/> is set, else the current environment), or for the
/// conversion that opened it. The missing amount is never shown below 0.
/// </summary>
public class OutOfCashMenu : Behaviour
{
    public UIText? totalCoins;
    public UIText? requiredCoins;
    public PlayerDataSerializeable? playerData;

    public static bool isCarBuy;

    /// <summary>Set by the opener for the moment it shows the pop-up: the shortfall to show instead of an item's price.</summary>
    internal static int? pendingShortfall;

    protected override void OnEnable()
    {
        playerData = PlayerDataController.Instance?.playerData;
        if (playerData == null) return;
        int missing = pendingShortfall ?? ItemShortfall(playerData);
        if (requiredCoins != null) requiredCoins.text = Math.Max(0, missing).ToString(CultureInfo.InvariantCulture);
        if (totalCoins != null) totalCoins.text = Math.Max(0, playerData.PlayerGold).ToString(CultureInfo.InvariantCulture);
    }

    private static int ItemShortfall(PlayerDataSerializeable record)
    {
        int price;
        if (isCarBuy)
        {
            int at = record.CurrentSelectedVehicle - 1;
            if ((uint)at >= (uint)record.CarsList.Count)
            {
                Log.Error($"No vehicle {record.CurrentSelectedVehicle} in the record; nothing to price");
                return 0;
            }
            price = record.CarsList[at].UnlockPrice;
        }
        else
        {
            int at = record.CurrentEnvironment - 1;
            if ((uint)at >= (uint)record.envioronmentList.Count)
            {
                Log.Error($"No environment {record.CurrentEnvironment} in the record; nothing to price");
                return 0;
            }
            price = record.envioronmentList[at].UnlockPrice;
        }
        return price - record.PlayerGold;
    }
}
