/*
 * Projects points through perspective and orthographic cameras and compares the results with
 * geometry worked out by hand. Each test opens a Sandbox before it calls MakeCamera, because the
 * sandbox's world supplies the screen size that the projections use. Screen points are in pixels
 * from the top left, and their Z carries the distance along the view, which the way back to world
 * space needs. The last test covers which camera Camera.main picks.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Both lens settings are filled in whatever the mode, so tests can count on a half angle of 25
    /// degrees in perspective and a half height of 4 units in orthographic.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { tag = tag };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 50f;
        cam.orthographicSize = 4f;
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Takes away the part of v that runs along the ray, so the length of the rest is the
    /// perpendicular distance. This needs a direction of length one. With v (3, 4, 0) and direction
    /// (1, 0, 0) the dot product is 3, (0, 4, 0) remains, and the distance is 4.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 p)
    {
        var v = p - ray.origin;
        return (v - ray.direction * Vector3.Dot(v, ray.direction)).Length();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Point_on_the_view_axis_maps_to_the_screen_centre_at_its_distance(bool ortho)
    {
        using var box = new Sandbox();
        var cam = MakeCamera(ortho, new Vector3(1, 6, 8), new Vector3(0, 0, -1));
        var p = cam.transform.position + cam.transform.forward * 7.5f;
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(box.World.ScreenWidth / 2f, s.X, 2);
        Assert.Equal(box.World.ScreenHeight / 2f, s.Y, 2);
        // Z is the distance in world units in both modes, not a normalised depth.
        Assert.Equal(7.5f, s.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_axes_run_right_and_down_from_the_top_left(bool ortho)
    {
        using var box = new Sandbox();
        var cam = MakeCamera(ortho, new Vector3(0, 0, 10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        // The margin of one pixel keeps rounding noise from passing as movement.
        Assert.True(right.X > centre.X + 1);
        Assert.Equal(centre.Y, right.Y, 2);
        Assert.True(up.Y < centre.Y - 1);
        Assert.Equal(centre.X, up.X, 2);
    }

    [Fact]
    public void Perspective_edges_match_the_vertical_field_of_view_and_the_aspect()
    {
        using var box = new Sandbox();
        var cam = MakeCamera(false, Vector3.Zero, new Vector3(0, 0, -1));
        // 25 is half of the 50 degree field of view, so at distance 10 the view reaches 10 * tan
        // 25°, about 4.66 units, above the axis. Multiplying by the aspect gives the reach to the
        // right.
        float d = 10f, half = d * MathF.Tan(25f * MathUtil.Deg2Rad);
        var top = cam.WorldToScreenPoint(new Vector3(0, half, -d));
        var rightEdge = cam.WorldToScreenPoint(new Vector3(half * cam.aspect, 0, -d));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(box.World.ScreenWidth, rightEdge.X, 2);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var box = new Sandbox();
        var cam = MakeCamera(true, new Vector3(0, 0, 5), new Vector3(0, 0, 0));
        // The two points lie 25 and 2 units from the camera, yet both land exactly on an edge,
        // since distance does not shrink anything in an orthographic view.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 4, -20)).Y, 2);
        Assert.Equal(box.World.ScreenHeight, cam.WorldToScreenPoint(new Vector3(0, -4, 3)).Y, 2);
        Assert.Equal(box.World.ScreenWidth, cam.WorldToScreenPoint(new Vector3(4 * cam.aspect, 0, 0)).X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_projected_point_passes_through_the_point(bool ortho)
    {
        using var box = new Sandbox();
        var cam = MakeCamera(ortho, new Vector3(-2, 7, 9), new Vector3(0.5f, 0, 0));
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -0.5f, 2), new Vector3(-1, 1, -2), new Vector3(2, 0.3f, 1) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            Assert.True(DistanceToRay(ray, p) < 1e-3f, $"ray misses {p} by {DistanceToRay(ray, p)}");
            // DistanceToRay measures to the endless line, so a point behind the origin would pass
            // it. The positive dot product rules that out.
            Assert.True(Vector3.Dot(p - ray.origin, ray.direction) > 0, "the point lies behind the ray");
            // The whole of s goes back in, because X and Y alone fix only a ray and Z picks the
            // point on it.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(back, p) < 1e-3f, $"{back} != {p}");
        }
    }

    [Fact]
    public void Screen_size_changes_follow_the_world()
    {
        using var box = new Sandbox();
        var cam = MakeCamera(false, new Vector3(0, 0, 10), Vector3.Zero);
        // The size changes after the camera exists, so a camera that kept the size from its
        // creation would fail here.
        box.World.ScreenWidth = 1000;
        box.World.ScreenHeight = 500;
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(500f, s.X, 2);
        Assert.Equal(250f, s.Y, 2);
        Assert.Equal(2f, cam.aspect, 4);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_depth_range_ends()
    {
        using var box = new Sandbox();
        foreach (var ortho in new[] { false, true })
        {
            var cam = MakeCamera(ortho, Vector3.Zero, new Vector3(0, 0, -1));
            var m = cam.ProjectionMatrix(0.5625f);
            // The camera looks along -Z, hence the negative plane distances. Dividing by W gives
            // the final depth, -1 at the near plane and 1 at the far plane, in both modes.
            var near = Vector4.Transform(new Vector4(0, 0, -cam.nearClipPlane, 1), m);
            var far = Vector4.Transform(new Vector4(0, 0, -cam.farClipPlane, 1), m);
            Assert.Equal(-1f, near.Z / near.W, 3);
            Assert.Equal(1f, far.Z / far.W, 3);
        }
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_active_camera()
    {
        using var box = new Sandbox();
        var plain = MakeCamera(false, Vector3.Zero, -Vector3.UnitZ, tag: "Untagged");
        // With no tagged camera about, an untagged one is good enough.
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(false, Vector3.Zero, -Vector3.UnitZ);
        Assert.Same(tagged, Camera.main);
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        // The tagged camera left through its inactive object, this one leaves through its disabled
        // component. Either is enough to drop a camera from the choice.
        plain.enabled = false;
        Assert.Null(Camera.main);
    }
}
