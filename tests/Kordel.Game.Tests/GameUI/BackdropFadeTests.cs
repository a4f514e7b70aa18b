using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.GameUI;
using Kordel.Game.Tests.Menu;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

/// <summary>A pop-up's dimming backdrop fades in with its card, on real time, and takes taps from the first frame.</summary>
public sealed class BackdropFadeTests
{
    public static TheoryData<string, string, float, float> Popups => new()
    {
        // scene, opener, a point on the backdrop over something tappable behind it
        { "UIScene", "openSettings", 160, 800 },      // the shop tab
        { "Gameplay", "OnClickPause", 56, 150 },      // the restart button, under a paused game
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_backdrop_fades_in_with_the_card_and_blocks_taps_meanwhile(string scene, string opener, float x, float y)
    {
        using var h = new HubHost(scene: scene);
        h.Seconds(scene == "Gameplay" ? 4f : 0.5f);
        int loads = h.World.Scenes.LoadCount;
        var pages = scene == "UIScene" ? h.Pages() : [];

        h.Tap(opener);
        var fade = Assert.Single(EngineObject.FindObjectsOfType<BackdropFade>());
        var dim = fade.GetComponent<UIGraphic>()!;
        float early = dim.color.a;
        // A tap on the backdrop while it fades lands on it, not on what it covers.
        Assert.Equal(ScriptResult.Success, h.Run($"tapxy {x} {y}"));
        Assert.True(fade.gameObject.activeInHierarchy);
        Assert.Equal(loads, h.World.Scenes.LoadCount);
        if (scene == "UIScene") Assert.Equal(pages, h.Pages());

        h.Seconds(PopIn.Seconds);
        float full = dim.color.a;
        Assert.InRange(early, 0.05f * full, 0.5f * full);
        Assert.True(full > 0.5f, $"the backdrop ends at alpha {full}");
    }

    [Fact]
    public void A_pop_up_opened_from_another_keeps_the_screen_dimmed()
    {
        using var h = new HubHost();
        h.Seconds(0.5f);
        h.Tap("openSettings");
        h.Seconds(0.5f);
        float full = Assert.Single(EngineObject.FindObjectsOfType<BackdropFade>()).GetComponent<UIGraphic>()!.color.a;
        h.Tap("openPrivacy");
        // Settings gives way to the privacy card: its backdrop takes over at once, no bright flash.
        var now = Assert.Single(EngineObject.FindObjectsOfType<BackdropFade>());
        Assert.Equal(full, now.GetComponent<UIGraphic>()!.color.a);
    }
}
