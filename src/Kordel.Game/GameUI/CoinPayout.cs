using System.Collections;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.GameUI;

/// <summary>
/// The timed sequence every screen's coin payout runs, on the scaled game clock (so a payout
/// started while the clock is stopped waits for it): the coin animation, the counter counting
/// the read-out up, then the balance raised and the record saved once.
/// </summary>
public static class CoinPayout
{
    public const float LeadIn = 0.1f;
    public const float AnimationLead = 1.5f;
    public const float CountTime = 0.5f;

    /// <summary>The whole sequence: <see cref="LeadIn"/> + <see cref="AnimationLead"/> + <see cref="CountTime"/> = 2.1 s.</summary>
    public static IEnumerator Sequence(int addGold, GameObject? coinAnimation, NumberAnimatorScript? counter)
    {
        yield return new WaitForSeconds(LeadIn);
        if (coinAnimation != null) coinAnimation.SetActive(true);
        yield return new WaitForSeconds(AnimationLead);
        var store = PlayerDataController.Instance;
        if (store != null && counter != null) counter.AddRemoveGold(addGold, store.playerData.PlayerGold);
        yield return new WaitForSeconds(CountTime);
        // Read again: the store may have been replaced while the routine waited.
        store = PlayerDataController.Instance;
        if (store != null)
        {
            store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, addGold);
            store.Save();
        }
        if (coinAnimation != null) coinAnimation.SetActive(false);
    }
}
