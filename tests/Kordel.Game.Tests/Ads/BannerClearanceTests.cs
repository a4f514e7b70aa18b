/*
 * Plays from the menu into a pair level and a driving level and checks that the bottom controls
 * stay clear of the banner. Each test enters its mode with a HubHost script, lets SitOutAd clear
 * an ad that may be up, and then measures controls and banner as screen rectangles. Presses are
 * aimed by EdgeNear at real coordinates, so they show what the player's finger would reach. The
 * last test hides the banner and measures how far the controls drop.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Tests.Menu;
using Xunit;

namespace Kordel.Game.Tests.Ads;

/// <summary>
/// The menu's bottom banner stays up when the player enters a mode; the mode's bottom controls
/// then sit above it and still take taps, and the banner promotes some other mode.
/// </summary>
public class BannerClearanceTests
{
    private static RectF RectOf(string name)
    {
        // Finds by object name and throws with that name, so a renamed or inactive control fails
        // clearly.
        var go = GameObject.Find(name) ?? throw new InvalidOperationException("no active " + name);
        return go.GetComponent<UIRect>()!.ScreenRect;
    }

    private static RectF ShownBanner()
    {
        var bg = BgManager.instance!;
        // Checked first, because comparing against a hidden banner would prove nothing.
        Assert.True(bg.bottomBannerShown, "the menu's bottom banner is not up");
        return bg.rectTransformBottom!.ScreenRect;
    }

    // The point of the control nearest the banner, just inside its edge: the part the banner used to hide.
    private static Vector2 EdgeNear(RectF control, RectF banner)
    {
        // With the banner below, its centre is past the control and y becomes yMax − 4: a control
        // from 800 to 880 and a banner centred at 930 give 876. The control must be at least 8 px
        // high, or Clamp throws.
        float y = Math.Clamp(banner.center.Y, control.yMin + 4, control.yMax - 4);
        return new Vector2(control.center.X, y);
    }

    private static void SitOutAd(HubHost h)
    {
        // An ad may or may not come up on entering a mode; with none showing there is nothing to
        // do. Otherwise the countdown has to run out before the close button is tapped.
        if (HouseAdPanel.instance is not { isShowing: true } panel) return;
        h.Seconds(panel.remaining + 0.1f);
        h.Tap(nameof(HouseAdPanel.OnClickCloseHouseAd));
        h.Frames(2);
    }

    [Fact]
    public void In_the_pair_scene_the_boosters_sit_above_the_banner_and_take_taps()
    {
        using var h = new HubHost(scene: null);
        Assert.Equal(ScriptResult.Success, h.Run("wait 7\ntap OnClickPairMode\nwait 2"));
        SitOutAd(h);
        Assert.Equal(Kordel.Game.Content.Pair.PairGameScene.Name, h.Scene);
        h.Record.PlayerGold = 1000;
        var banner = ShownBanner();

        var freeze = RectOf("Usedimondstostoptimer");
        var match = RectOf("automatchdimonduse");
        Assert.False(freeze.Overlaps(banner), $"FREEZE {freeze} under the banner {banner}");
        Assert.False(match.Overlaps(banner), $"MATCH {match} under the banner {banner}");
        Assert.False(RectOf("CaptionPill").Overlaps(banner));
        Assert.NotEqual(HouseAdArt.Pair, BgManager.instance!.bannerOffer!.Art);

        var game = Kordel.Game.Rope.GameManager.instance!;
        // Off before the tap, so that the check afterwards can only pass because of it.
        Assert.False(game.stoptimer);
        // Invariant formatting keeps a point as the decimal sign whatever the machine's culture.
        Assert.Equal(ScriptResult.Success, h.Run(FormattableString.Invariant($"tapxy {EdgeNear(freeze, banner).X} {EdgeNear(freeze, banner).Y}")));
        Assert.True(game.stoptimer, "a tap on the freeze button's lower edge did not reach it");
        // Exceptions thrown in listeners are counted and not passed on, so the test has to ask for
        // the count.
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void In_a_driving_level_the_pedals_and_steering_sit_above_the_banner_and_take_presses()
    {
        using var h = new HubHost(scene: null);
        Assert.Equal(ScriptResult.Success, h.Run("wait 7\ntap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap OnClickDrive\nwait 3"));
        SitOutAd(h);
        Assert.Equal("Farm_Car_Parking", h.Scene);
        var banner = ShownBanner();
        Assert.NotEqual(HouseAdArt.Drive, BgManager.instance!.bannerOffer!.Art);

        foreach (var name in (string[])["Brake", "Accelerate", "SteerLeft", "SteerRight"])
        {
            var control = RectOf(name);
            Assert.False(control.Overlaps(banner), $"{name} {control} under the banner {banner}");
            var hold = GameObject.Find(name)!.GetComponent<HoldButton>()!;
            var at = EdgeNear(control, banner);
            Assert.Equal(ScriptResult.Success, h.Run(FormattableString.Invariant($"press {at.X} {at.Y}")));
            h.Frames(1);
            Assert.True(hold.held, $"a press on {name}'s lower edge did not reach it");
            // The pointer is let go and a frame run before the next control, so each starts from
            // an unpressed state.
            Assert.Equal(ScriptResult.Success, h.Run("release"));
            h.Frames(1);
            Assert.False(hold.held);
        }
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void Without_a_banner_the_controls_keep_their_place_at_the_bottom()
    {
        using var h = new HubHost(scene: null);
        Assert.Equal(ScriptResult.Success, h.Run("wait 7\ntap OnClickPairMode\nwait 2"));
        SitOutAd(h);
        // Measured while the banner is still up; the same control is measured again once it is
        // gone.
        var lifted = RectOf("Usedimondstostoptimer");
        AdmobAdListener.instance!.HideBannerAd();
        h.Frames(2);
        Assert.False(BgManager.instance!.bottomBannerShown);
        Assert.False(BannerClearance.current!.lifted);
        var lowered = RectOf("Usedimondstostoptimer");
        // Band is in reference units, so the pixel shift is scaled by 960 / screen height: in a
        // 1920 px high window 200 px count as 100.
        Assert.Equal(BannerClearance.Band, Math.Abs(lowered.center.Y - lifted.center.Y) * 960f / Screen.height, 1);
    }
}
