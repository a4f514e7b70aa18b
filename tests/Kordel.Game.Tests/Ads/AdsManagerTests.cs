/*
 * Checks that a rewarded-video request gets at most one answer, also when no ad network exists,
 * and that the no-video dialog removes itself. The request tests call the AdsManager directly,
 * while the dialog test taps the button through AdStage.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Tests.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Ads;

public class AdsManagerTests
{
    [Fact]
    public void Without_a_network_a_rewarded_request_is_answered_false_before_it_returns()
    {
        using var stage = new Stage();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        var answers = new List<bool>();

        Assert.False(ads.isAdReady());
        // No frame runs before the check below, so the answer has to arrive inside this call.
        ads.ShowRewardBasedVideo(answers.Add);

        Assert.Equal([false], answers);
        Assert.Equal(1, stage.Host.LogCapture.Count("Show Ad"));
        Assert.Same(ads, AdsManager.instance);
    }

    [Fact]
    public void An_outcome_goes_once_to_the_newest_pending_request()
    {
        using var stage = new AdStage();
        var first = new List<bool>();
        var second = new List<bool>();
        stage.Ads.rewardCallBack = first.Add;
        // Assigning replaces the pending callback, and the replaced one is never told.
        stage.Ads.rewardCallBack = second.Add;
        stage.Ads.admobRewardedAdCallBack(true);
        // The first outcome has cleared the callback, so this repeat reaches nobody.
        stage.Ads.admobRewardedAdCallBack(true);

        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.Null(stage.Ads.rewardCallBack);
    }
}

public class NoVideoAlertDialogTests
{
    [Fact]
    public void The_no_video_dialog_shows_its_text_and_its_button_removes_the_whole_dialog()
    {
        using var stage = new AdStage();
        var dialog = NoVideoAlertDialogManager.Show();
        stage.Frames(2);
        Assert.Equal(NoVideoAlertDialogManager.DefaultText, dialog.description!.text);
        // Taken while the dialog is alive, since the button destroys the tree from its root.
        var root = dialog.transform.root.gameObject;
        stage.Tap("okButtonClicked");
        stage.Frames(1);
        Assert.True(root.IsDestroyed);
        Assert.Null(EngineObject.FindObjectOfType<NoVideoAlertDialogManager>());
    }
}
