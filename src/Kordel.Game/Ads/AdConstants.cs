namespace Kordel.Game.Ads;

/// <summary>Ad state shared by the ad code, for the run only.</summary>
public static class AdConstants
{
    private sealed class State
    {
        public bool isRewardedAd, sawRewardedAd, sawCompleteRewardedAd, limitAds;
        public bool shouldShowRateMenu = true;
    }

    private static State S => PerRun<State>.Current;

    public static bool isRewardedAd { get => S.isRewardedAd; set => S.isRewardedAd = value; }

    public static bool sawRewardedAd { get => S.sawRewardedAd; set => S.sawRewardedAd = value; }

    /// <summary>Keeps a completed rewarded ad from also being reported as a failure when it closes.</summary>
    public static bool sawCompleteRewardedAd { get => S.sawCompleteRewardedAd; set => S.sawCompleteRewardedAd = value; }

    /// <summary>Set on a low device: the loader then asks for no video interstitials and no rewarded ads.</summary>
    public static bool limitAds { get => S.limitAds; set => S.limitAds = value; }

    /// <summary>The last connectivity result, kept for a rate-us prompt.</summary>
    public static bool shouldShowRateMenu { get => S.shouldShowRateMenu; set => S.shouldShowRateMenu = value; }
}
