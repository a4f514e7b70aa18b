/*
 * Boots the effects showcase with a fixed seed, drives it by script for a few seconds of waits, a
 * key press and a drag, then inspects the world it leaves. The checks cover merged static
 * renderers, the fly-out pool, the weather and a log free of warnings.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Scenes;
using Xunit;

namespace Kordel.Game.Tests.Showcase;

public class EffectsShowcaseTests
{
    [Fact]
    public void The_effects_showcase_runs_with_its_wood_merged_and_its_effects_pooled()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Boot(new KordelGame(), EffectsShowcaseScene.Name);
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "wait 3\nkey n\nwait 2\ndrag 100 100 -80 1400 0.5"));
        var reg = RenderRegistry.For(host.World);
        Assert.Single(reg.Renderers, r => r.name == StaticBatcher.CombinedName);
        // The separate parts must have left the renderer list, or they would be drawn again on top
        // of the combined one.
        Assert.DoesNotContain(reg.Renderers, r => r.name is "Trunk" or "Crown");
        var fly = EngineObject.FindObjectOfType<FlyOut>()!;
        // Equal counts mean the effect reused its pooled objects and created none beyond the pool
        // size.
        Assert.Equal(fly.poolSize, fly.createdCount);
        var weather = EngineObject.FindObjectOfType<WeatherEffect>()!;
        Assert.Equal(WeatherKind.Snow, weather.kind);
        Assert.Equal(weather.count, weather.burst!.particleCount);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level != LogLevel.Info);
    }
}
