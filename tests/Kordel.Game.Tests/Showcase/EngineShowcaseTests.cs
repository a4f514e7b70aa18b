using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Showcase;
using Xunit;

namespace Kordel.Game.Tests.Showcase;

public class EngineShowcaseTests
{
    [Fact]
    public void The_showcase_bakes_its_thumbnails_once_and_draws_through_four_cameras()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Boot(new KordelGame(), EngineShowcase.Name);
        host.RunFrames(30);
        var baker = ThumbnailBaker.For(host.World);
        Assert.Equal(9, baker.BakeCount);
        Assert.All(baker.Baked, s => Assert.True(s.CountOpaquePixels() > 128 * 128 / 10, s.name));

        // Loading it again finds every thumbnail in the cache.
        host.World.Scenes.LoadNow(EngineShowcase.Name);
        host.RunFrames(2);
        Assert.Equal(9, baker.BakeCount);

        var order = RenderRegistry.For(host.World).CameraDrawOrder.Select(c => c.name).ToArray();
        Assert.Equal(new[] { "GarageCamera", "BackdropCamera", "Main Camera", "OverheadCamera" }, order);
        var grid = EngineObject.FindObjectsOfType<UIImage>().Where(i => i.name == "Picture").ToArray();
        Assert.Equal(9, grid.Length);
        Assert.All(grid, i => Assert.NotNull(i.sprite));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level != LogLevel.Info);
    }
}
