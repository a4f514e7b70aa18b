/*
 * Checks how AdsManager answers rewarded requests when no network is present: the callback
 * receives false during the call itself, so the list is read without running a frame.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Tests.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class AdsManagerTests
{
    [Fact]
    public void Without_a_network_a_rewarded_request_is_answered_false_before_it_returns()
    {
        using var stage = new Stage();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        var answers = new List<bool>();

        Assert.False(ads.isAdReady());
        ads.ShowRewardBasedVideo(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal(1, stage.Host.LogCapture.Count("Show Ad"));
        Assert.Same(ads, AdsManager.instance);
    }

    [Fact]
    public void An_outcome_goes_once_to_the_newest_request()
    {
        using var stage = new Stage();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewardBasedVideo(first.Add);
        ads.ShowRewardBasedVideo(second.Add);
        // The first request already has its false, so this outcome reaches only the second
        // callback. The repeat finds no request waiting and is dropped, leaving second at false,
        // true.
        ads.admobRewardedAdCallBack(true);
        ads.admobRewardedAdCallBack(true);

        Assert.Equal([false], first);
        Assert.Equal([false, true], second);
    }
}
