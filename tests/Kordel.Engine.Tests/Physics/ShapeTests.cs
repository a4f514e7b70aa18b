using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class ShapeTests
{
    private static Collider Make(GameObject go, string kind) => kind switch
    {
        "box" => go.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 4, 6); b.center = new Vector3(0, 1, 0); }),
        "sphere" => go.AddComponent<SphereCollider>(),
        "capsuleX" => go.AddComponent<CapsuleCollider>(c => { c.height = 4; c.direction = 0; }),
        "cylinder" => go.AddComponent<CylinderCollider>(c => { c.radius = 1; c.height = 2; }),
        _ => throw new ArgumentException(kind),
    };

    // The object sits at (10, 0, 0) with the given scale and a yaw in degrees.
    [Theory]
    [InlineData("box", 1, 1, 1, 0, 10, 1, 0, 2, 4, 6)]
    [InlineData("box", 2, 2, 2, 0, 10, 2, 0, 4, 8, 12)]     // centre offset scales too
    [InlineData("box", 1, 1, 1, 90, 10, 1, 0, 6, 4, 2)]
    [InlineData("sphere", 1, 3, 2, 0, 10, 0, 0, 3, 3, 3)]    // largest axis sets the radius
    [InlineData("capsuleX", 1, 2, 1, 0, 10, 0, 0, 4, 2, 2)]  // height along X, radius from Y
    [InlineData("capsuleX", 1, 1, 1, 90, 10, 0, 0, 1, 1, 4)]
    [InlineData("cylinder", 2, 3, 1, 0, 10, 0, 0, 4, 6, 4)]
    public void Bounds_follow_scale_rotation_and_centre(string kind, float sx, float sy, float sz, float yaw, float cx, float cy, float cz, float wx, float wy, float wz)
    {
        using var host = Host();
        var go = new GameObject(kind);
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(sx, sy, sz);
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var b = Make(go, kind).bounds;

        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), b.center) < 1e-4f, $"centre {b.center}");
        Assert.True(Vector3.Distance(new Vector3(wx, wy, wz), b.size) < 1e-4f, $"size {b.size}");
    }

    // A trigger at the origin and a 0.1 ball on a kinematic body nearby, inside the trigger's
    // box of bounds in every case: only the true shape decides.
    [Theory]
    [InlineData("cylinder", 0.6f, 0.9f, 0.6f, true)]
    [InlineData("cylinder", 0.8f, 0f, 0.8f, false)]   // out past the curved side
    [InlineData("cylinder", 0f, 1.05f, 0f, true)]     // dipping into the flat top
    [InlineData("capsuleX", 1.8f, 0f, 0.3f, true)]
    [InlineData("capsuleX", 1.95f, 0.45f, 0f, false)] // in the corner beside the round cap
    [InlineData("sphere", 0.3f, 0.3f, 0.3f, true)]
    [InlineData("sphere", 0.4f, 0.4f, 0.4f, false)]
    public void Triggers_overlap_by_their_true_shape(string kind, float x, float y, float z, bool overlaps)
    {
        using var host = Host();
        var zone = new GameObject("zone");
        Make(zone, kind).isTrigger = true;
        var log = zone.Log();
        var ball = Sphere("ball", new Vector3(x, y, z), 0.1f);
        ball.Body(kinematic: true);

        host.RunFrames(2);

        Assert.Equal(overlaps, log.Calls.Count > 0);
        Assert.Equal(overlaps, Physics.OverlapSphere(new Vector3(x, y, z), 0.1f).Any(c => c.gameObject == zone));
    }
}
