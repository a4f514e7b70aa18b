using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Content.Promo;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;

namespace Kordel.Game.Menu;

/// <summary>
/// The services that live for the whole run, made once by the first scene: the player record
/// store, the ad façade and the promoted-game list with its click store. Each marks itself to
/// survive scene loads; a second call finds them alive and makes nothing.
/// </summary>
public static class PersistentServices
{
    public static void EnsureCreated()
    {
        if (PlayerDataController.Instance == null) PlayerDataTemplate.Create();
        if (AdsManager.instance == null) new GameObject("AdsManager").AddComponent<AdsManager>();
        EnsurePromo();
    }

    /// <summary>The promoted-game list and its click store, when the run has none yet.</summary>
    public static void EnsurePromo()
    {
        if (PromoController.instance != null && PromoDataController.Instance != null) return;
        var games = PromoGames.Create();
        if (PromoController.instance == null)
            new GameObject("PromoController").AddComponent<PromoController>(p => p.adsList = games);
        if (PromoDataController.Instance == null)
        {
            var root = new GameObject("PromoDataController");
            var defaults = new GameObject("DefaultPromoData", root.transform);
            PromoGames.Defaults(defaults.AddComponent<PromoData>(), games);
            root.AddComponent<PromoDataController>(c => c.defaultPlayerDataObject = defaults);
        }
    }
}
