/*
 * Drives a headless host through the opening of the game: the percent count on the splash, the
 * timed load of the hub, and trips from the hub into the rope game and back. Most steps go through
 * simulated taps and keys, and results are read from scene names, singletons and the world's
 * exception count. A host made with a null scene starts on the splash, while the default one
 * starts in the hub. Taps depend on order, since a button is reached only after the steps that
 * open its screen.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>The splash, its wait and load, the services that outlive every scene, and the trips between hub and game.</summary>
public class StartupFlowTests
{
    [Fact]
    public void The_splash_counts_once_per_frame_to_100_and_then_stays_there_with_the_bar_full()
    {
        using var h = new HubHost(scene: null);
        var splash = EngineObject.FindObjectOfType<SplashScreen>()!;
        // The first frame of the host already ran; it counted 1.
        var seen = new List<string> { splash.percentageText!.text };
        var fills = new List<float> { splash.loadingBar!.fillAmount };
        // With the sample already taken this gives 120 readings: indexes 0 to 99 hold 1% to 100%,
        // and the last 20 must all repeat 100%.
        for (int i = 0; i < 119; i++)
        {
            h.Frames(1);
            seen.Add(splash.percentageText.text);
            fills.Add(splash.loadingBar.fillAmount);
        }
        Assert.Equal(Enumerable.Range(1, 100).Select(n => n + "%"), seen.Take(100));
        Assert.All(seen.Skip(100), t => Assert.Equal("100%", t));
        // Index 98 is the frame showing 99%, so the bar may not be full before the text reaches
        // 100%.
        Assert.True(fills[98] < 1f);
        Assert.Equal(1f, fills[99], 4);
        Assert.Equal("Splash", h.Scene);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    [InlineData(1f / 20f)]
    public void The_hub_begins_loading_only_after_five_seconds_however_fast_the_frames(float step)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kordel-splash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The host is disposed at the end of the try block, before the finally deletes the
            // folder it works in.
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, FixedDt = step });
            host.Boot(new KordelGame());
            var splash = EngineObject.FindObjectOfType<SplashScreen>()!;
            double began = -1;
            Assert.True(host.RunUntil(() =>
            {
                // Keeps the first moment at which a load exists. The splash is tested for life
                // first because it goes away with its scene while this condition is still being
                // polled. If no load is ever seen, began stays -1 and the range check fails.
                if (began < 0 && splash && splash.loading != null) began = host.World.Time.GameTime;
                return host.World.Scenes.ActiveScene.name == "UIScene";
            }, 8f));
            // The load can start up to one frame late, so at 20 frames a second the window is 5.00
            // to 5.05 seconds; 1e-4 absorbs rounding in the summed steps.
            Assert.InRange(began, 5.0 - 1e-4, 5.0 + step + 1e-4);
            Assert.Equal(0, host.World.ExceptionCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_services_made_at_start_survive_every_scene_and_are_never_doubled()
    {
        using var h = new HubHost(scene: null);
        var store = PlayerDataController.Instance;
        var ads = AdsManager.instance;
        var promos = PromoController.instance;
        var clicks = PromoDataController.Instance;
        Assert.NotNull(store);
        Assert.NotNull(ads);
        Assert.NotNull(promos);
        Assert.NotNull(clicks);

        Assert.True(h.Host.RunUntil(() => h.Scene == "UIScene", 8f));
        h.Frames(2);
        h.Tap(nameof(MainMenuManager.StartMenuDrive));
        Assert.Equal("GameScene", h.Scene);
        h.Tap(nameof(GameMainMenu.Init));
        h.Seconds(1);
        h.Tap(nameof(UIManager.OnClickPause));
        h.Tap(nameof(UIManager.OnClickHome));
        Assert.Equal("UIScene", h.Scene);
        h.Frames(2);

        // Identity shows that the static still points at the first object; the counts below catch
        // a second copy that the static would not reveal.
        Assert.Same(store, PlayerDataController.Instance);
        Assert.Same(ads, AdsManager.instance);
        Assert.Same(promos, PromoController.instance);
        Assert.Same(clicks, PromoDataController.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<PlayerDataController>());
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
        Assert.Single(EngineObject.FindObjectsOfType<PromoDataController>());
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void Play_opens_the_rope_game_with_its_sound_and_both_home_buttons_come_back_to_the_hub()
    {
        using var h = new HubHost();
        h.Tap(nameof(MainMenuManager.StartMenuDrive));
        Assert.Equal("GameScene", h.Scene);
        Assert.Contains(h.Audio.Played, p => p.Clip == Kordel.Game.Sound.SoundSynth.Start.name);

        // The pause menu's home, once in play.
        h.Tap(nameof(GameMainMenu.Init));
        h.Seconds(1);
        h.Tap(nameof(UIManager.OnClickPause));
        h.Tap(nameof(UIManager.OnClickHome));
        Assert.Equal("UIScene", h.Scene);
        // The time scale is global, so a value left over from the pause would carry into the hub.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal([MenuNames.MAIN_MENU], h.Hub.menusStack);

        // The level-end panel's home.
        h.Tap(nameof(MainMenuManager.StartMenuDrive));
        h.Seconds(1);
        // Switching the panel on directly reaches its home button without playing a level to its
        // end.
        UIManager.instance!.nextLevelPanel!.SetActive(true);
        h.Tap(nameof(UIManager.OnClickHomeBtn));
        Assert.Equal("UIScene", h.Scene);
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void Esc_on_the_splash_quits_without_asking()
    {
        using var h = new HubHost(scene: null);
        h.Key("esc");
        Assert.True(h.Platform.QuitRequested);
        Assert.Equal("Splash", h.Scene);
    }
}
