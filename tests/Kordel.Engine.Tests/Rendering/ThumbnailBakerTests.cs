/*
 * Checks that thumbnails are baked once per distinct picture, come out the same under a new host,
 * and are refused with one log line when the request cannot be met. Spool builds a two-part object
 * for most tests, and BakeCount tells a real bake from a reused sprite. Each test makes its
 * Sandbox before touching ThumbnailBaker.Current or building objects.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class ThumbnailBakerTests
{
    /// <summary>
    /// Every call creates new meshes and materials, so two spools can share a thumbnail only if
    /// they are matched by content rather than by reference. The root is moved away from the
    /// origin, so framing has to follow the object.
    /// </summary>
    private static GameObject Spool(Color rope)
    {
        var root = new GameObject("Spool");
        GameObjectFactory.CreateMeshObject("Core", Primitives.Cylinder(0.3f, 1f, 16), new Material(Color.FromRgba32(200, 160, 120)), root.transform);
        var ring = GameObjectFactory.CreateMeshObject("Rope", Primitives.Torus(0.5f, 0.15f, 16, 8), new Material(rope), root.transform);
        ring.transform.localPosition = new Vector3(0, 0.2f, 0);
        root.transform.position = new Vector3(5, 0, 3);
        return root;
    }

    [Fact]
    public void The_same_request_bakes_once_and_returns_the_same_sprite()
    {
        using var box = new Sandbox();
        var baker = ThumbnailBaker.Current;
        var framing = new ThumbnailFraming { width = 96, height = 64 };
        var a = baker.Bake(Spool(Color.red), framing);
        // Another object built alike, elsewhere in the world, is the same picture.
        var b = baker.Bake(Spool(Color.red), framing);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, baker.BakeCount);
        Assert.Equal((96, 64), (a!.width, a.height));
        Assert.NotNull(a.bake);

        var blue = baker.Bake(Spool(Color.blue), framing);
        // The with expression changes a copy, so this request differs from the first in yaw alone.
        // Colour and view angle must each lead to a bake of their own.
        var wider = baker.Bake(Spool(Color.red), framing with { yaw = 90f });
        Assert.NotSame(a, blue);
        Assert.NotSame(a, wider);
        Assert.NotEqual(a.ContentHash(), blue!.ContentHash());
        Assert.Equal(3, baker.BakeCount);
        // Lists each picture once, in the order first baked; the repeated red request adds
        // nothing.
        Assert.Equal(new Sprite[] { a, blue, wider! }, baker.Baked.ToArray());
    }

    [Fact]
    public void A_bake_draws_the_object_centred_on_a_clear_background_and_its_checksum_is_stable()
    {
        ulong first;
        using (var box = new Sandbox())
        {
            var s = ThumbnailBaker.Current.Bake(Spool(Color.green))!;
            first = s.ContentHash();
            Assert.Equal(0f, s.GetPixel(0, 0).a);
            Assert.Equal(0f, s.GetPixel(127, 127).a);
            var mid = s.GetPixel(64, 64);
            Assert.Equal(1f, mid.a);
            int covered = s.CountOpaquePixels();
            // The default picture is 128 x 128, so between 2730 and 12288 pixels must be opaque:
            // the object is neither a speck nor cropped to fill the frame.
            Assert.InRange(covered, 128 * 128 / 6, 128 * 128 * 3 / 4);
        }
        // The first host is disposed by now, so an equal checksum shows that the picture does not
        // depend on state from one run.
        using (var box = new Sandbox())
            Assert.Equal(first, ThumbnailBaker.Current.Bake(Spool(Color.green))!.ContentHash());
    }

    [Fact]
    public void A_mesh_changed_after_a_bake_bakes_again()
    {
        using var box = new Sandbox();
        var mesh = Primitives.Box();
        var a = ThumbnailBaker.Current.Bake(mesh, Color.white)!;
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] *= new Vector3(2f, 1f, 1f);
        // The same Mesh instance goes back to the baker with its width doubled, so matching by
        // reference alone would return the old sprite. The third bake shows that the changed shape
        // is reused in its turn.
        mesh.SetVertices(v);
        var b = ThumbnailBaker.Current.Bake(mesh, Color.white)!;
        Assert.NotSame(a, b);
        Assert.Same(b, ThumbnailBaker.Current.Bake(mesh, Color.white));
    }

    [Theory]
    [InlineData(0, 64, "Thumbnail of 'Spool' not made: size 0x64 is outside 1..2048.")]
    [InlineData(64, 5000, "Thumbnail of 'Spool' not made: size 64x5000 is outside 1..2048.")]
    [InlineData(64, 64, "Thumbnail of 'Empty' not made: it has no mesh to draw.")]
    public void A_bad_request_logs_one_line_and_gives_no_sprite(int w, int h, string line)
    {
        using var box = new Sandbox();
        // The 64 x 64 row has a valid size, so it gets an object without a mesh to reach the other
        // refusal.
        var target = w == 64 && h == 64 ? new GameObject("Empty") : Spool(Color.red);
        Assert.Null(ThumbnailBaker.Current.Bake(target, new ThumbnailFraming { width = w, height = h }));
        Assert.Equal(1, box.Host.LogCapture.Count(line));
        Assert.Equal(0, ThumbnailBaker.Current.BakeCount);
    }
}
