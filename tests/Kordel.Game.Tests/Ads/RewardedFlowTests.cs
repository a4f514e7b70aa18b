/*
 * Follows a rewarded video from the request to its outcome and checks that the asker gets one
 * answer, or that an unasked reward goes to the right place. A request stores a callback in
 * AdsManager, the panel counts down, and closing it runs the adapter's reward routines, which hand
 * true or false back. With no callback pending, the static AdsManager.isUnLockLevel decides
 * between a level unlock and coins for the menu. AskingScreen and RewardTargets record what
 * reaches them. The stage built with ads "none" covers requests that cannot be served.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Xunit;

namespace Kordel.Game.Tests.Ads;

public class RewardedFlowTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_house_video_reports_one_outcome_true_only_when_watched_to_the_end(bool watchToEnd, bool expected)
    {
        using var stage = new AdStage();
        var screen = new GameObject("Screen").AddComponent<AskingScreen>();
        Assert.True(stage.Ads.isAdReady());
        stage.Ads.ShowRewardBasedVideo(screen.OnReward);
        Assert.True(stage.Panel.isShowing);
        Assert.False(stage.Ads.isAdReady());

        // The full watch runs 0.1 s past the time left so that the countdown surely ends; the
        // other case stops after one second.
        if (watchToEnd) stage.Seconds(stage.Panel.remaining + 0.1f);
        else stage.Seconds(1f);
        // Even a video watched to the end reports nothing until the panel is closed.
        Assert.Empty(screen.answers);
        stage.Tap("OnClickCloseHouseAd");
        // Forty frames leave room for a second, unwanted answer to turn up and for the next video
        // to load.
        stage.Frames(40);

        Assert.Equal([expected], screen.answers);
        // This flag is false after delivery in both cases, while sawRewardedAd keeps whether the
        // video was watched to the end.
        Assert.False(AdConstants.sawCompleteRewardedAd);
        Assert.Equal(watchToEnd, AdConstants.sawRewardedAd);
        Assert.Equal(1, stage.Log.Count("Show Ad"));
        // "True" is a fixed part of this log text; it also appears when the video was closed early
        // and the answer was false.
        Assert.Equal(1, stage.Log.Count("Close Rewarded Ad True"));
        Assert.False(stage.Adapter.adViewed);
        // The next video loads on its own.
        Assert.True(stage.Ads.isAdReady());
    }

    [Theory]
    [InlineData(true, false, new[] { true })]
    [InlineData(false, true, new[] { false })]
    public void The_reward_routines_deliver_exactly_one_outcome(bool gave, bool closedOnly, bool[] expected)
    {
        using var stage = new AdStage();
        var answers = new List<bool>();
        // The callback is set directly, so the routines are tested without a panel or a countdown.
        stage.Ads.rewardCallBack = answers.Add;
        if (gave)
        {
            // The close follows the reward, as after a full watch, and must not add a false behind
            // the true.
            stage.Adapter.StartCoroutine(stage.Adapter.GaveReward());
            stage.Adapter.StartCoroutine(stage.Adapter.ClosedReward());
        }
        if (closedOnly) stage.Adapter.StartCoroutine(stage.Adapter.ClosedReward());
        stage.Frames(2);
        Assert.Equal(expected, answers);
        Assert.False(AdConstants.sawCompleteRewardedAd);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_clock_is_stopped()
    {
        using var stage = new AdStage();
        Time.timeScale = 0f;
        stage.Ads.ShowRewardBasedVideo(_ => { });
        float before = stage.Panel.remaining;
        stage.Seconds(2f);
        // Two seconds must pass on the countdown although game time stands still; the 0.05 s
        // either way allows for the length of a frame.
        Assert.InRange(before - stage.Panel.remaining, 1.95f, 2.05f);
        Assert.Equal(((int)MathF.Ceiling(stage.Panel.remaining)).ToString(), stage.Panel.timerText!.text);
        // The ad must leave the stopped clock as it found it.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Without_an_ad_network_every_request_is_answered_false_at_once_and_nothing_shows()
    {
        using var stage = new AdStage(ads: "none");
        var answers = new List<bool>();
        stage.Frames(10);
        Assert.False(stage.Ads.isAdReady());
        Assert.False(stage.Ads.isGamePlayAdReadyToShow());
        stage.Ads.ShowRewardBasedVideo(answers.Add);
        // No frame runs between the request and this check, so the answer has to come from inside
        // the call.
        Assert.Equal([false], answers);
        stage.Ads.ShowPlacementAd();
        stage.Ads.ShowPlacementAdJamParking();
        stage.Ads.RequestBanner();
        stage.Ads.ShowHideNativeAd(true);
        stage.Frames(2);
        Assert.False(stage.Panel.isShowing);
        Assert.False(stage.Adapter.isBannerShown);
        Assert.False(stage.Adapter.isNativeBannerShown);
        Assert.Null(stage.Ads.rewardCallBack);
    }

    [Fact]
    public void A_false_answer_given_at_once_leaves_no_callback_behind_for_a_later_reward()
    {
        using var stage = new AdStage(ads: "none");
        var screen = new GameObject("Screen").AddComponent<AskingScreen>();
        var targets = new GameObject("Menu").AddComponent<RewardTargets>();
        stage.Ads.ShowRewardBasedVideo(screen.OnReward);
        // A reward that arrives later (another request's, or a late network event).
        stage.Ads.admobRewardedAdCallBack(true);
        // The screen keeps its single false, and the late true is treated as unasked and pays the
        // menu's coins.
        Assert.Equal([false], screen.answers);
        Assert.Equal([AdsManager.UnaskedRewardCoins], targets.coins);
    }

    [Fact]
    public void An_outcome_for_a_screen_that_has_closed_is_not_delivered_to_it()
    {
        using var stage = new AdStage();
        var screen = new GameObject("Screen").AddComponent<AskingScreen>();
        stage.Ads.ShowRewardBasedVideo(screen.OnReward);
        // The frame after Destroy lets the removal take effect while the ad is still open, so the
        // outcome finds its screen gone.
        EngineObject.Destroy(screen.gameObject);
        stage.Frames(1);
        stage.WatchAndClose();
        Assert.Empty(screen.answers);
        Assert.Equal(1, stage.Log.Count("Rewarded outcome for a screen that has closed; not delivered"));
        Assert.Equal(0, stage.World.ExceptionCount);
    }

    /// <summary>
    /// The unlock flag takes precedence over the coins. With no flag and no menu there is nobody to
    /// pay, and that must pass without an exception.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_reward_with_no_request_pending_unlocks_a_level_or_pays_the_menu_100(bool unlockFlag, bool menuPresent, int unlocks, int payouts)
    {
        using var stage = new AdStage();
        var targets = menuPresent ? new GameObject("Menu").AddComponent<RewardTargets>() : null;
        AdsManager.isUnLockLevel = unlockFlag;
        // The level list's and the garage's way: a video with no callback.
        stage.Ads.ShowRewardedAdd();
        stage.WatchAndClose();
        // The flag is used up by one outcome, whichever target was present.
        Assert.False(AdsManager.isUnLockLevel);
        if (targets != null)
        {
            Assert.Equal(unlocks, targets.unlocks);
            // Repeating zero times gives an empty list, so this one check covers both the payout
            // and the unlock case.
            Assert.Equal(Enumerable.Repeat(AdsManager.UnaskedRewardCoins, payouts), targets.coins);
        }
        Assert.Equal(0, stage.World.ExceptionCount);
    }

    [Fact]
    public void An_unlock_by_video_with_no_video_loaded_does_not_stay_armed()
    {
        using var stage = new AdStage(ads: "none");
        var targets = new GameObject("Menu").AddComponent<RewardTargets>();
        AdsManager.isUnLockLevel = true;
        stage.Ads.ShowRewardedAdd();
        // A request that cannot be served must clear the flag within the call, or the next unasked
        // reward would unlock a level.
        Assert.False(AdsManager.isUnLockLevel);
        // A later unasked reward pays coins; it does not unlock a level nobody is asking about.
        stage.Ads.admobRewardedAdCallBack(true);
        Assert.Equal(0, targets.unlocks);
        Assert.Equal([AdsManager.UnaskedRewardCoins], targets.coins);
    }

    [Fact]
    public void An_unlock_by_video_closed_early_is_disarmed()
    {
        using var stage = new AdStage();
        var targets = new GameObject("Menu").AddComponent<RewardTargets>();
        AdsManager.isUnLockLevel = true;
        stage.Ads.ShowRewardedAdd();
        // One second is too short to earn the reward, so the false outcome must clear the flag and
        // give neither an unlock nor coins.
        stage.Seconds(1f);
        stage.Tap("OnClickCloseHouseAd");
        stage.Frames(2);
        Assert.False(AdsManager.isUnLockLevel);
        Assert.Equal(0, targets.unlocks);
        Assert.Empty(targets.coins);
    }
}
