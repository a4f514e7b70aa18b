using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Content.Promo;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;

namespace Kordel.Game.Menu;

/// <summary>
/// The services that live for the whole run, made once by the first scene: the player record
/// store, the ad and analytics services and the promoted-game list with its click store. Each marks itself to
/// survive scene loads; a second call finds them alive and makes nothing.
/// </summary>
public static class PersistentServices
{
    public static void EnsureCreated()
    {
        if (PlayerDataController.Instance == null) PlayerDataTemplate.Create();
        // The ad façade with its adapter, the connectivity probe and the analytics dispatcher.
        if (AdsManager.instance == null) AdServices.Create();
        EnsurePromo();
    }

    /// <summary>
    /// The promoted-game list and its click store, when the run has none yet; returns the run's
    /// list. Call it once per scene build: new objects only wake when the build ends.
    /// </summary>
    public static AdsList[] EnsurePromo()
    {
        if (PromoController.instance is { } live && PromoDataController.Instance != null) return live.adsList;
        var games = PromoController.instance?.adsList ?? PromoGames.Create();
        if (PromoController.instance == null)
            new GameObject("PromoController").AddComponent<PromoController>(p => p.adsList = games);
        if (PromoDataController.Instance == null)
        {
            var root = new GameObject("PromoDataController");
            var defaults = new GameObject("DefaultPromoData", root.transform);
            PromoGames.Defaults(defaults.AddComponent<PromoData>(), games);
            root.AddComponent<PromoDataController>(c => c.defaultPlayerDataObject = defaults);
        }
        return games;
    }
}
