using System.Globalization;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.GameUI;

/// <summary>Shows the record's coin balance each time its object appears.</summary>
public class CoinReadout : Behaviour
{
    public UIText? text;

    protected override void OnEnable()
    {
        if (text != null && PlayerDataController.Instance is { } store)
            text.text = store.playerData.PlayerGold.ToString(CultureInfo.InvariantCulture);
    }
}
