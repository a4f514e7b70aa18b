using System.Collections;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Menu;

public partial class MainMenuManager
{
    /// <summary>Shown while a payout runs.</summary>
    public GameObject? coin2xAnimation;

    /// <summary>The counter of the hub's coin read-out.</summary>
    public NumberAnimatorScript? animatorScript;

    /// <summary>Coins spent per gold-to-cash conversion (each coin buys two cash).</summary>
    public int amounttoconvert = 100;

    /// <summary>What the free-gold video and a reward with no caller pay.</summary>
    public const int MenuReward = 100;

    private readonly List<Payout> _payouts = [];

    private sealed class Payout(int amount)
    {
        public readonly int Amount = amount;
        public bool Credited;
    }

    /// <summary>Pays <see cref="MenuReward"/> coins through the timed payout.</summary>
    public void AddReward() => StartCoroutine(CoinAnim(MenuReward));

    /// <summary>
    /// The payout sequence: 0.1 s, the coin animation for 1.5 s, the read-out counting for 0.5 s,
    /// then the balance raised and saved once. Several may run at once.
    /// </summary>
    public IEnumerator CoinAnim(int addGold)
    {
        var payout = new Payout(addGold);
        _payouts.Add(payout);
        yield return new WaitForSeconds(CoinPayout.LeadIn);
        if (coin2xAnimation != null) coin2xAnimation.SetActive(true);
        yield return new WaitForSeconds(CoinPayout.AnimationLead);
        if (PlayerDataController.Instance is { } counting && animatorScript != null)
            animatorScript.AddRemoveGold(addGold, counting.playerData.PlayerGold);
        yield return new WaitForSeconds(CoinPayout.CountTime);
        payout.Credited = true;
        _payouts.Remove(payout);
        if (PlayerDataController.Instance is { } store)
        {
            store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, addGold);
            store.Save();
        }
        if (coin2xAnimation != null) coin2xAnimation.SetActive(false);
    }

    // A payout cut short by leaving the hub is still the player's: credit what is left, saved once.
    private void CreditUnfinishedPayouts()
    {
        int owed = 0;
        foreach (var p in _payouts)
            if (!p.Credited)
            {
                p.Credited = true;
                owed += p.Amount;
            }
        _payouts.Clear();
        if (owed == 0 || PlayerDataController.Instance is not { } store) return;
        store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, owed);
        store.Save();
        Log.Info($"Credited {owed} coins of a payout the hub left unfinished");
    }

    public void AdGold()
    {
        Click();
        showSubMenu(SubMenuNames.FREE_GOLD_POPUP);
    }

    /// <summary>A rewarded video for <see cref="MenuReward"/> coins; an unwatched one pays nothing.</summary>
    public void ShowRewardedFreeGold()
    {
        Click();
        var ads = AdsManager.instance;
        if (ads == null)
        {
            Log.Info("No ad service; no video to show");
            return;
        }
        ads.ShowRewardBasedVideo(watched =>
        {
            if (watched) Instance?.AddReward();
        });
    }

    public void OnClickUnlockReels()
    {
        Click();
        showSubMenu(SubMenuNames.UNLOCK_REELS);
    }

    /// <summary>Offers the conversion when the balance covers it, else the not-enough-coins pop-up with the shortfall.</summary>
    public void converterGold_To_Cash()
    {
        int gold = PlayerDataController.Instance?.playerData.PlayerGold ?? 0;
        if (gold >= amounttoconvert) showSubMenu(SubMenuNames.GOLD_TO_CASH);
        else ShowShortfall(amounttoconvert - gold);
    }

    /// <summary>Spends <see cref="amounttoconvert"/> coins for twice as much cash.</summary>
    public void GoldtoCash()
    {
        if (PlayerDataController.Instance is not { } store) return;
        var record = store.playerData;
        if (record.PlayerGold < amounttoconvert)
        {
            ShowShortfall(amounttoconvert - record.PlayerGold);
            return;
        }
        if (!Balance.TrySpend(ref record.PlayerGold, amounttoconvert)) return;
        record.PlayerCash = Balance.Add(record.PlayerCash, 2 * amounttoconvert);
        store.Save();
        RefreshData();
    }

    // The pop-up would otherwise price an environment; from the conversion it shows what the conversion lacks.
    private void ShowShortfall(int missing)
    {
        OutOfCashMenu.pendingShortfall = missing;
        showSubMenu(SubMenuNames.OUT_OF_CASH);
        OutOfCashMenu.pendingShortfall = null;
    }

    /// <summary>A test operation: a rich record with every driving level and vehicle open.</summary>
    public void UnlockAll()
    {
        if (PlayerDataController.Instance is not { } store) return;
        var r = store.playerData;
        r.PlayerGold = 100000;
        r.LastUnlockedFarmLevel = r.LastUnlockedModernLevel = r.LastUnlockedClimbingLevel = r.lastUnlockedAmusementparkingLevel = MConstants.MAX_LEVELS;
        foreach (var car in r.CarsList) car.isLocked = false;
        store.Save();
        RefreshData();
    }

    /// <summary>A rewarded video that arrived with no request pending pays through the hub's payout.</summary>
    public void StartCoinAnim(int coins) => StartCoroutine(CoinAnim(coins));

    private static void RequestMenuBanner()
    {
        if (AdsManager.instance is not { } ads) return;
        ads.setPosition(false);
        ads.RequestBanner();
    }
}
