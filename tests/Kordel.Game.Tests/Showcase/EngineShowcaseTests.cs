/*
 * Boots the engine showcase scene in a seeded headless host and checks what it has built after a
 * set number of frames. One test follows the thumbnails from baking through a reload to the
 * picture grid, and checks the order in which the cameras draw. The other lets the physics run,
 * then checks where the car and the heap have come to rest and which layers two of the cameras
 * draw.
 */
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
        // At least a tenth of a 128 by 128 picture, 1638 pixels in whole numbers, must be opaque,
        // so a blank or nearly blank bake fails.
        Assert.All(baker.Baked, s => Assert.True(s.CountOpaquePixels() > 128 * 128 / 10, s.name));

        // Loading it again finds every thumbnail in the cache.
        host.World.Scenes.LoadNow(EngineShowcase.Name);
        host.RunFrames(2);
        // The baker belongs to the world and outlives the scene, so a count still at 9 shows that
        // the reload baked nothing new.
        Assert.Equal(9, baker.BakeCount);

        var order = RenderRegistry.For(host.World).CameraDrawOrder.Select(c => c.name).ToArray();
        // The comparison covers order as well as names; a camera added to the scene or given
        // another place in the order fails here.
        Assert.Equal(new[] { "GarageCamera", "BackdropCamera", "Main Camera", "OverheadCamera" }, order);
        var grid = EngineObject.FindObjectsOfType<UIImage>().Where(i => i.name == "Picture").ToArray();
        Assert.Equal(9, grid.Length);
        Assert.All(grid, i => Assert.NotNull(i.sprite));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void On_the_stage_the_car_stays_parked_on_the_ramp_and_the_heap_settles_in_its_tray()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Boot(new KordelGame(), EngineShowcase.Name);
        host.RunFrames(240);
        var car = GameObject.Find(ShowcaseCar.Name)!;
        // The car must be at least one unit inside either end of the ramp, so one that has rolled
        // to the edge fails even if it is still on it.
        Assert.InRange(car.transform.position.X, EngineShowcase.RampStart.X + 1f, EngineShowcase.RampStart.X + EngineShowcase.RampLength - 1f);
        Assert.True(car.transform.position.Y > 0.4f);
        var items = EngineObject.FindObjectsOfType<Rigidbody>().Select(r => r.gameObject).Where(g => g.tag == ShowcaseHeap.SelectableTag).ToArray();
        Assert.Equal(EngineShowcase.HeapCount, items.Length);
        foreach (var item in items)
        {
            var p = item.transform.position - EngineShowcase.TrayCentre;
            // Positions are taken relative to the tray's centre. The small negative limit on Y
            // tolerates a body resting slightly below that height but catches one that fell
            // through.
            Assert.True(MathF.Abs(p.X) < ShowcaseHeap.Half && MathF.Abs(p.Z) < ShowcaseHeap.Half && p.Y > -0.1f, $"{item.name} at {item.transform.position}");
        }
        // The overhead camera sees the stage but not its props; the main camera misses the garage.
        var overhead = GameObject.Find("OverheadCamera")!.GetComponent<Camera>()!;
        Assert.False(overhead.DrawsLayer(EngineShowcase.PropsLayer));
        Assert.False(Camera.main!.DrawsLayer(EngineShowcase.GarageLayer));
    }
}
