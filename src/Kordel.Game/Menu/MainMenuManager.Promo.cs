using Kordel.Engine;
using Kordel.Game.Promo;

namespace Kordel.Game.Menu;

public partial class MainMenuManager
{
    /// <summary>The picture for promoted game Id n is at position n - 1.</summary>
    public List<PromoPicture?> promoSpriteList = [];

    /// <summary>The promoted game on the hub's button.</summary>
    public PromoDataSerializeableScript? promo;

    public PictureFrame? promoImage;

    /// <summary>Shows a promoted game the player has not followed yet, or hides the button when there is none.</summary>
    public void refreshPromoData() => promo = PromoClicks.Refresh(promoSpriteList, promoImage);

    /// <summary>Follows the promoted game on show: remembered at once, its page opened, another game shown.</summary>
    public void PromoteGame()
    {
        PromoClicks.Follow(promo);
        refreshPromoData();
        Engine.Analytics.CustomEvent("PromoClicked");
    }
}
