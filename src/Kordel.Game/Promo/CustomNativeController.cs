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
        bool nativeAd = Ads.AdsManager.instance != null && MConstants.ISNATIVE_AD_LOADED;
        if (nativeAd)
        {
            if (CustomNativeAd != null) CustomNativeAd.SetActive(false);
        }
        else if (CustomNativeAd != null)
        {
            CustomNativeAd.SetActive(true);
        }
    }
}
