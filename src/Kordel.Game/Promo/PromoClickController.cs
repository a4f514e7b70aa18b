using Kordel.Engine;

namespace Kordel.Game.Promo;

/// <summary>
/// A promoted-game button that remembers what the player followed: it shows a game not yet
/// clicked, and once clicked that game is never shown again (saved in "/Promodata.Gd").
/// </summary>
public class PromoClickController : Behaviour
{
    /// <summary>The picture for promoted game Id n is at position n - 1.</summary>
    public List<PromoPicture?> promoSpriteList = [];
    public PromoDataSerializeableScript? promo;
    public PictureFrame? promoImage;

    protected override void OnEnable() => refreshPromoData();

    public void refreshPromoData() => promo = PromoClicks.Refresh(promoSpriteList, promoImage);

    public void PromoteGame()
    {
        PromoClicks.Follow(promo);
        refreshPromoData();
        Engine.Analytics.CustomEvent("PromoClicked");
    }
}

/// <summary>The remembered-click rules, shared by the promo button and the hub's own promoted-game button.</summary>
public static class PromoClicks
{
    /// <summary>
    /// Picks at random, at most four times the list's length, a game not yet clicked and shows
    /// its picture; hides the image when every try found a clicked one (or the list is empty).
    /// </summary>
    public static PromoDataSerializeableScript? Refresh(List<PromoPicture?> pictures, PictureFrame? image)
    {
        var list = PromoDataController.Instance?.playerData.PromoListList ?? [];
        PromoDataSerializeableScript? picked = null;
        for (int i = 0; i < 4 * list.Count; i++)
        {
            picked = list[Rand.Range(0, list.Count)];
            if (picked.isPromoClicked) continue;
            if (image != null)
            {
                image.gameObject.SetActive(true);
                int at = picked.Id - 1;
                image.Show((uint)at < (uint)pictures.Count ? pictures[at] : null);
            }
            return picked;
        }
        if (image != null) image.gameObject.SetActive(false);
        return picked;
    }

    /// <summary>Marks every entry with the game's Id as clicked, saves, and opens its address.</summary>
    public static void Follow(PromoDataSerializeableScript? promo)
    {
        var store = PromoDataController.Instance;
        if (promo is null || store is null) return;
        foreach (var e in store.playerData.PromoListList)
            if (e.Id == promo.Id) e.isPromoClicked = true;
        store.Save();
        Application.OpenURL(promo.gameLink);
    }
}
