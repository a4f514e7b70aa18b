/*
 * Checks several cameras in one world: the order they draw in, the part of the target each one
 * fills, and which renderers each one keeps. Cam and Box create their objects in the current
 * world, so a Sandbox must be open before either is called. The tests then read
 * RenderRegistry.Current, which lists the renderers and sorts the cameras. Culling is tested by
 * calling Cull directly with a list to fill, so nothing has to be drawn.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class MultiCameraTests
{
    /// <summary>
    /// setup runs after the field of view is set, so a test can override it along with everything
    /// else.
    /// </summary>
    private static Camera Cam(string name, Vector3 pos, Vector3 look, Action<Camera>? setup = null)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.LookAt(look);
        return go.AddComponent<Camera>(c => { c.fieldOfView = 60f; setup?.Invoke(c); });
    }

    private static MeshRenderer Box(string name, Vector3 pos, int layer = 0, float size = 1f)
    {
        var go = GameObjectFactory.CreateMeshObject(name, Primitives.Box(), new Material(Color.white));
        go.layer = layer;
        go.transform.position = pos;
        go.transform.localScale = new Vector3(size);
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Cameras_draw_targets_first_then_the_screen_by_depth()
    {
        using var box = new Sandbox();
        var hud = Cam("Hud", new Vector3(0, 0, 10), Vector3.Zero, c => c.depth = 5);
        var main = Cam("Main", new Vector3(0, 0, 10), Vector3.Zero, c => c.depth = 0);
        // Garage has the highest depth and would come last on the screen. It is drawn first
        // because it renders into a texture.
        var garage = Cam("Garage", new Vector3(0, 0, 10), Vector3.Zero, c => { c.depth = 9; c.targetTexture = new RenderTexture(64, 64); });
        var back = Cam("Back", new Vector3(0, 0, 10), Vector3.Zero, c => c.depth = -1);
        var order = RenderRegistry.Current.CameraDrawOrder.Select(c => c.name).ToArray();
        Assert.Equal(new[] { "Garage", "Back", "Main", "Hud" }, order);

        // The order must follow changes made after the cameras were created: Main moves to depth 7
        // and the inactive Hud drops out.
        main.depth = 7;
        hud.gameObject.SetActive(false);
        Assert.Equal(new[] { "Garage", "Back", "Main" }, RenderRegistry.Current.CameraDrawOrder.Select(c => c.name).ToArray());
        // Without its texture Garage is an ordinary screen camera again, and its depth of 9 puts
        // it behind Main's 7.
        garage.targetTexture = null;
        Assert.Equal(new[] { "Back", "Main", "Garage" }, RenderRegistry.Current.CameraDrawOrder.Select(c => c.name).ToArray());
        _ = back;
    }

    [Fact]
    public void A_viewport_maps_the_view_into_its_part_of_the_screen_and_back()
    {
        using var box = new Sandbox();
        int sw = box.World.ScreenWidth, sh = box.World.ScreenHeight;
        // Fractions of the target, with y 0 at the top: the right half of the width and the top
        // quarter of the height.
        var cam = Cam("Corner", new Vector3(0, 0, 10), Vector3.Zero, c => c.rect = new RectF(0.5f, 0f, 0.5f, 0.25f));
        Assert.Equal(new RectF(sw / 2f, 0, sw / 2f, sh / 4f), cam.pixelRect);
        Assert.Equal(sw / 2f / (sh / 4f), cam.aspect, 4);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The middle of the viewport, not of the screen: 0.5 + 0.5 / 2 = 0.75 of the width and
        // 0.25 / 2 = 0.125 of the height.
        Assert.Equal(sw * 0.75f, centre.X, 2);
        Assert.Equal(sh * 0.125f, centre.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));
        // The cross product of parallel directions is zero, so a tiny length means the ray runs
        // along the view axis.
        Assert.True(Vector3.Cross(ray.direction, -Vector3.UnitZ).Length() < 1e-3f);
        var p = new Vector3(1.5f, -0.7f, 2f);
        var s = cam.WorldToScreenPoint(p);
        Assert.True((cam.ScreenToWorldPoint(s) - p).Length() < 1e-3f);

        // A rectangle reaching past the target is clamped to it; a render texture is its own target.
        cam.rect = new RectF(0.75f, -0.5f, 1f, 1f);
        // From 0.75 only 0.25 is left up to the right edge. The height ran from -0.5 to 0.5, and
        // the half above the target is cut off.
        Assert.Equal(new RectF(0.75f, 0f, 0.25f, 0.5f), cam.rect);
        cam.targetTexture = new RenderTexture(200, 100);
        // Taken from the 200 x 100 texture and no longer from the screen: 0.75 * 200 = 150, 0.25 *
        // 200 = 50 and 0.5 * 100 = 50.
        Assert.Equal(new RectF(150, 0, 50, 50), cam.pixelRect);
    }

    /// <summary>
    /// The names also steer the test, which looks up the position by name and the size by the
    /// prefix "huge". A name it does not list is placed 10 units straight ahead, so a renamed case
    /// can quietly test something else.
    /// </summary>
    public static TheoryData<string, int, float, bool> Culls => new()
    {
        // case, object layer, layer draw distance for layer 8, drawn
        { "in view", 0, 0f, true },
        { "behind", 0, 0f, false },
        { "far to the side", 0, 0f, false },
        { "past the far plane", 0, 0f, false },
        { "layer not in the mask", 3, 0f, false },
        { "layer in the mask", 8, 0f, true },
        { "layer beyond its distance", 8, 5f, false },
        { "layer within its distance", 8, 20f, true },
        { "huge floor under the camera", 0, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Culls))]
    public void A_camera_draws_only_what_its_mask_distance_and_view_allow(string what, int layer, float distance, bool drawn)
    {
        using var box = new Sandbox();
        var cam = Cam("Main", new Vector3(0, 2, 0), new Vector3(0, 2, -1), c =>
        {
            c.farClipPlane = 100f;
            // Clears bit 3 and leaves the other bits set, so layer 3 is hidden while layers 0 and
            // 8 pass.
            c.cullingMask = ~(1 << 3);
            // 0 means the layer has no limit of its own, as the case "layer in the mask" shows.
            // With the box 10 units away, a distance of 5 drops it and 20 keeps it.
            c.layerCullDistances[8] = distance;
        });
        var pos = what switch
        {
            "behind" => new Vector3(0, 2, 6),
            "far to the side" => new Vector3(40, 2, -10),
            "past the far plane" => new Vector3(0, 2, -130),
            "huge floor under the camera" => new Vector3(0, -1, 0),
            _ => new Vector3(0, 2, -10),
        };
        // The huge box has its centre below the camera, outside the view, but its 400 units reach
        // far into it. Culling by the centre alone would lose it.
        var r = Box("Thing", pos, layer, what.StartsWith("huge") ? 400f : 1f);
        var seen = new List<MeshRenderer>();
        cam.Cull(RenderRegistry.Current.Renderers, seen, cam.aspect);
        Assert.Equal(drawn, seen.Contains(r));
    }

    [Fact]
    public void A_large_environment_culls_to_what_is_in_front()
    {
        using var box = new Sandbox();
        var cam = Cam("Main", new Vector3(0, 1, 0), new Vector3(0, 1, -1), c => c.farClipPlane = 200f);
        for (int x = -20; x <= 20; x++)
            for (int z = -20; z <= 20; z++)
                Box($"Block{x}_{z}", new Vector3(x * 4, 0, z * 4));
        var seen = new List<MeshRenderer>();
        cam.Cull(RenderRegistry.Current.Renderers, seen, 1f);
        // The grid holds 41 * 41 = 1681 blocks and at most a third, 560, may remain. The lower
        // limit of 100 catches culling that throws away too much.
        Assert.InRange(seen.Count, 100, 41 * 41 / 3);
        // Rows are 4 apart, so this lets through the row at z 0, level with the camera, and
        // rejects the first row behind it.
        Assert.All(seen, r => Assert.True(r.transform.position.Z < 4f));
    }
}
