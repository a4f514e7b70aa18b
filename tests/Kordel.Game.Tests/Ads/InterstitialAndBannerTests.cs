/*
 * Drives the ad services through an AdStage and checks when interstitials, banners and native ads
 * show, close or are held back. Each test builds a fresh stage, calls methods on stage.Ads, moves
 * the game on with Frames, Seconds or WatchAndClose, and then reads the result from the ad panel,
 * the adapter's flags or the BgManager backdrops. The stage is disposed when its scope ends, so a
 * test that needs two setups opens them one after the other. AdsManager.count and
 * AdConstants.limitAds are static, so they are reached through the class and not through the
 * stage.
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.Ads;

public class InterstitialAndBannerTests
{
    [Fact]
    public void Jam_parking_interstitials_alternate_video_and_static_by_the_count()
    {
        using var stage = new AdStage();
        // The count picks the kind. From 2 it rises by one per ad, so counts 2 and 4 give a video,
        // 3 and 5 a static image, and four ads end at 6.
        Assert.Equal(2, AdsManager.count);
        var kinds = new List<HouseAdKind>();
        for (int i = 0; i < 4; i++)
        {
            // A video must be ready in the static rounds too, so a static result comes from the
            // count and not from a missing video.
            Assert.True(stage.Adapter.IsVideoAdAvailAble());
            stage.Ads.ShowPlacementAdJamParking();
            // The kind is read while the ad is still up, and the ad is closed before the next
            // round asks for another.
            kinds.Add(stage.Panel.kind);
            stage.WatchAndClose();
        }
        Assert.Equal([HouseAdKind.Video, HouseAdKind.Static, HouseAdKind.Video, HouseAdKind.Static], kinds);
        Assert.Equal(6, AdsManager.count);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_once_its_countdown_has_run_out()
    {
        using var stage = new AdStage();
        stage.Ads.showAdmob();
        var panel = stage.Panel;
        Assert.Equal(HouseAdKind.Video, panel.kind);
        Assert.False(panel.closeButton!.activeSelf);
        // The same key closes the ad further down, so here it is the running countdown that holds
        // the panel open.
        stage.Key("escape");
        Assert.True(panel.isShowing);
        // Seconds left are rounded up, so 4.2 s reads as "5 s". The expected text is built from
        // the live value and holds for any configured length.
        Assert.Equal("You can close this ad in " + (int)MathF.Ceiling(panel.remaining) + " s", panel.status!.text);

        stage.Seconds(GameSettings.HouseAdSeconds.Value);
        Assert.True(panel.finished);
        Assert.True(panel.closeButton.activeSelf);
        stage.Key("escape");
        Assert.False(panel.isShowing);
    }

    [Fact]
    public void The_menu_interstitial_is_held_back_once_for_a_new_player_and_that_is_saved()
    {
        using var stage = new AdStage();
        Assert.False(stage.Record.isNotFirstTime);
        // Asking has a side effect: the first call answers false and sets isNotFirstTime, which
        // makes the later call answer true.
        Assert.False(stage.Ads.isMenuAdReadyToShow());
        Assert.True(stage.Record.isNotFirstTime);
        var store = PlayerDataController.Instance!;
        // The record in memory is replaced with a new one, so a true flag after Load must have
        // come from what was saved.
        store.playerData = new PlayerDataSerializeable();
        store.Load();
        Assert.True(store.playerData.isNotFirstTime);
        Assert.True(stage.Ads.isMenuAdReadyToShow());

        // The shared flag: the mode screen's interstitial now shows.
        stage.Ads.showChartBoostInterstial();
        Assert.True(stage.Panel.isShowing);
    }

    [Fact]
    public void The_mode_screen_interstitial_shares_the_first_run_gate()
    {
        using var stage = new AdStage();
        stage.Ads.showChartBoostInterstial();
        // The first request shows nothing and uses up the gate; the second one goes through.
        Assert.False(stage.Panel.isShowing);
        Assert.True(stage.Record.isNotFirstTime);
        stage.Ads.showChartBoostInterstial();
        Assert.True(stage.Panel.isShowing);
    }

    [Fact]
    public void After_the_banner_is_removed_gameplay_and_native_ads_stay_off_for_the_run()
    {
        using var stage = new AdStage();
        // Both kinds are shown to work first, so their absence later is the effect of the removal.
        Assert.True(stage.Ads.isGamePlayAdReadyToShow());
        stage.Ads.ShowHideNativeAd(true);
        Assert.True(stage.Adapter.isNativeBannerShown);

        // Showing the placement ad also sets removeAds and hides the banner. The rest of the test
        // depends on that.
        stage.Ads.ShowPlacementAd();
        Assert.True(stage.Ads.removeAds);
        Assert.False(stage.Adapter.isBannerShown);
        stage.WatchAndClose();
        // The still image loaded before is used up; no new one is asked for.
        stage.Ads.ShowPauseOrloAd();
        Assert.Equal(HouseAdKind.Static, stage.Panel.kind);
        stage.WatchAndClose();

        // The scene change shows that the removal outlives the scene, and the five frames give any
        // load that was still asked for a chance to arrive.
        stage.LoadOther();
        stage.Frames(5);
        Assert.False(stage.Ads.isGamePlayAdReadyToShow());
        stage.Ads.ShowHideNativeAd(true);
        Assert.False(stage.Adapter.isNativeBannerShown);
        Assert.False(BgManager.instance!.rectTransformBottomLeftNative!.gameObject.activeSelf);
        // No more still-image interstitials are loaded; rewarded videos still are.
        Assert.False(stage.Adapter.isStaticAdLoaded);
        Assert.True(stage.Ads.isAdReady());
    }

    [Fact]
    public void Banners_show_in_their_backdrops_at_the_menu_or_gameplay_position()
    {
        using var stage = new AdStage();
        var bg = BgManager.instance!;
        // False selects the bottom backdrop and true the top one; only the backdrop in use is
        // active.
        stage.Ads.setPosition(false);
        stage.Ads.RequestBanner();
        Assert.True(bg.rectTransformBottom!.gameObject.activeSelf);
        Assert.False(bg.rectTransformTop!.gameObject.activeSelf);
        // A backdrop is the ad's size plus a margin on each axis. The native ad follows the same
        // rule with its own size and margins.
        Assert.Equal(BgManager.BannerSize + new System.Numerics.Vector2(bg.widthMargin, bg.heightMargin), bg.rectTransformBottom.sizeDelta);

        // The banner is already showing, so the backdrops must swap without a new RequestBanner.
        stage.Ads.setPosition(true);
        Assert.True(bg.rectTransformTop.gameObject.activeSelf);
        Assert.False(bg.rectTransformBottom.gameObject.activeSelf);

        stage.Ads.ShowHideNativeAd(true);
        Assert.True(bg.rectTransformBottomLeftNative!.gameObject.activeSelf);
        Assert.Equal(BgManager.NativeSize + new System.Numerics.Vector2(bg.widthMarginNative, bg.heightMarginNative), bg.rectTransformBottomLeftNative.sizeDelta);
        stage.Ads.ShowHideNativeAd(false);
        Assert.False(bg.rectTransformBottomLeftNative.gameObject.activeSelf);

        // Removing the banner hides its backdrop but keeps the chosen position, which is why the
        // next request comes back at the top.
        stage.Ads.RemoveBanner();
        Assert.False(bg.rectTransformTop.gameObject.activeSelf);
        // Banners are still asked for after that.
        stage.Ads.RequestBanner();
        Assert.True(bg.rectTransformTop.gameObject.activeSelf);
    }

    [Fact]
    public void The_services_survive_scene_loads_and_a_scene_stand_by_stays_asleep()
    {
        using var stage = new AdStage();
        var ads = stage.Ads;
        stage.LoadOther();
        // Comparing with the reference taken before the load proves that the same object lived on,
        // not that a new one took its place.
        Assert.Same(ads, AdsManager.instance);
        Assert.NotNull(InternetCheck.Instance);
        Assert.NotNull(MediationInitialization.Instance);
        Assert.NotNull(Kordel.Game.Analytics.QorvAnalysisManager.Instance);
        // A second, inactive set of services must neither take over AdsManager.instance nor wake
        // up as frames run.
        var standby = AdServices.Create(active: false);
        stage.Frames(2);
        Assert.Same(ads, AdsManager.instance);
        Assert.False(standby.activeSelf);
    }

    [Fact]
    public void The_adapter_takes_its_placements_from_the_settings_and_test_mode_swaps_them()
    {
        // One placement is overridden and the banner's is left alone, which shows that an override
        // does not spill over to other placements.
        using (var stage = new AdStage(settings: v => v.With(GameSettings.AdUnitRewarded, "rw-7")))
        {
            Assert.Equal("rw-7", stage.Adapter.gp_admobRewarded);
            Assert.Equal("rw-7", stage.Adapter.admobRewarded);
            Assert.Equal(GameSettings.AdUnitBanner.Default, stage.Adapter.admobBanner);
        }
        // The first stage is disposed before this one is built, because the engine keeps one
        // current world per process.
        using (var stage = new AdStage(settings: v => v.With(GameSettings.AdTestMode, true)))
        {
            Assert.True(stage.Ads.testMode);
            Assert.Equal("house-test-rewarded", stage.Adapter.admobRewarded);
            Assert.Equal(stage.Adapter.admobStatic, stage.Adapter.admobInterstitial);
        }
    }

    [Fact]
    public void A_low_device_loads_no_videos_but_still_loads_still_images()
    {
        // The limit is set through buildFirst and not once the stage is up, since a video loaded
        // by then would already count as ready.
        using var stage = new AdStage(buildFirst: () => AdConstants.limitAds = true);
        stage.Frames(5);
        Assert.False(stage.Ads.isAdReady());
        Assert.False(stage.Adapter.IsVideoAdAvailAble());
        Assert.True(stage.Adapter.IsStaticAdAvailAble());
    }

    [Fact]
    public void Reloading_interstitials_before_the_network_has_started_probes_the_connection_again()
    {
        using var stage = new AdStage(ads: "none");
        var probe = InternetCheck.Instance!;
        // The probe does not finish on frames alone, so each round runs a frame and then sleeps 2
        // ms. After 400 rounds the loop gives up and the assertion below fails, so a stuck probe
        // cannot hang the run.
        for (int i = 0; i < 400 && probe.probesFinished < 1; i++) { stage.Frames(1); Thread.Sleep(2); }
        Assert.Equal(1, probe.probesFinished);
        Assert.False(MediationInitialization.Instance!.isMediationInitialized);
        // With the mediation not initialized, the request for a video leads to a second probe.
        stage.Adapter.RequestIntertialVideoAd();
        for (int i = 0; i < 400 && probe.probesFinished < 2; i++) { stage.Frames(1); Thread.Sleep(2); }
        Assert.Equal(2, probe.probesFinished);
        // Each failed probe writes its own line, so two probes give two.
        Assert.Equal(2, stage.Log.Count("------No Internet------"));
    }

    [Theory]
    [InlineData("ad banner", true)]
    [InlineData("ad rewarded", true)]
    [InlineData("ad sideways", false)]
    [InlineData("ad", false)]
    public void The_ad_script_command_shows_an_ad_or_refuses_its_argument(string line, bool ok)
    {
        // The command has to be registered before the script runner meets the word "ad".
        AdScriptCommand.Register();
        using var stage = new AdStage();
        var result = Kordel.Engine.Hosting.ScriptRunner.Run(stage.Host, line);
        // An unknown word and a missing one are refused alike, with exit code 2 and a message that
        // lists the accepted words.
        Assert.Equal(ok ? 0 : 2, result.ExitCode);
        if (!ok) Assert.Contains("ad needs one of rewarded, video, static, banner, banner-top, native, hide", result.Message);
        if (line == "ad banner") Assert.True(stage.Adapter.isBannerShown);
        if (line == "ad rewarded") Assert.True(stage.Panel.isShowing);
    }
}
