using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Promo;

/// <summary>
/// A native-ad slot: shows the network's native ad when one is loaded, else our own placeholder
/// (a promoted game). With no ad network in this build the placeholder is what shows.
/// </summary>
public class CustomNativeController : Behaviour
{
    public GameObject? CustomNativeAd;

    protected override void OnEnable()
    {
        var ads = Ads.AdsManager.instance;
        ads?.RemoveBanner();
        if (ads != null && MConstants.ISNATIVE_AD_LOADED)
        {
            ads.ShowHideNativeAd(true);
            if (CustomNativeAd != null) CustomNativeAd.SetActive(false);
        }
        else if (CustomNativeAd != null)
        {
            CustomNativeAd.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (Ads.AdsManager.instance is not { } ads) return;
        ads.RequestBanner();
        ads.ShowHideNativeAd(false);
    }
}
