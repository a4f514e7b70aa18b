/*
 * Checks how ChangeCameraTargetSmoothly keeps a camera at an offset from its target and glides to
 * the standard offset when the target changes. The constructor places two targets and a camera on
 * the Z axis, and Follow adds the component already aimed at the first. The tests call SetTarget,
 * step the frames and compare the camera with target plus currentOffSet. At least one frame runs
 * before the first SetTarget, so the component is already following by then.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Cameras;
using Kordel.Game.Tests.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Cameras;

public sealed class ChangeCameraTargetSmoothlyTests : IDisposable
{
    private readonly Stage _stage = new();
    private readonly GameObject _first;
    private readonly GameObject _second;
    private readonly GameObject _camera;

    public ChangeCameraTargetSmoothlyTests()
    {
        _first = _stage.Object("First", Vector3.Zero);
        // The camera stands at z = 5, so this target is 10 units from it, twice the standard
        // offset.
        _second = _stage.Object("Second", new Vector3(0f, 0f, -5f));
        _camera = _stage.Object("Camera", new Vector3(0f, 0f, 5f));
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The offset matches where the camera already stands relative to the first target, so
    /// following starts without a move.
    /// </summary>
    private ChangeCameraTargetSmoothly Follow(AnimationCurve curve, float reframeTime = 1f) =>
        Stage.Add<ChangeCameraTargetSmoothly>(_camera, c =>
        {
            c.target = _first.transform;
            c.currentOffSet = new Vector3(0f, 0f, 5f);
            c.reframeTime = reframeTime;
            c.reframeCurve = curve;
        });

    /// <summary>
    /// The second value is the smallest distance to the new target reached during the glide.
    /// </summary>
    public static TheoryData<string, float> Curves => new()
    {
        { "linear", 5f },
        { "ease", 5f },
        { "overshoot", 4f }, // weight peaks at 1.2: 10 + (5 − 10) × 1.2
    };

    private static AnimationCurve CurveNamed(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(),
        "ease" => AnimationCurve.EaseInOut(),
        _ => new AnimationCurve((0f, 0f), (0.6f, 1.2f), (1f, 1f)),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_new_target_ten_units_away_glides_to_the_five_unit_offset(string curveName, float closest)
    {
        var curve = CurveNamed(curveName);
        var follow = Follow(curve);
        _stage.Frames(2);
        Assert.Same(follow, ChangeCameraTargetSmoothly.instance);
        Assert.Equal(new Vector3(0f, 0f, 5f), follow.targetOffset);
        Assert.True(_stage.Host.LogCapture.Contains("qfdegdfgegde"));

        follow.SetTarget(_second.transform);
        // The camera's place minus the new target: 5 - (-5) = 10 on Z.
        Assert.Equal(new Vector3(0f, 0f, 10f), follow.currentOffSet); // no jump at the switch

        var distances = new List<(float t, float d)>();
        for (int i = 0; i < 90; i++)
        {
            _stage.Frames(1);
            distances.Add(((i + 1) * _stage.Step, Vector3.Distance(_camera.transform.position, _second.transform.position)));
        }

        // Samples near the end of the one-second glide are left out. On the linear curve, t = 0.5
        // gives 10 - 5 × 0.5 = 7.5.
        foreach (var (t, d) in distances.Where(x => x.t < 0.98f))
            Assert.Equal(10f - 5f * curve.Evaluate(t), d, 0.01f);
        Assert.Equal(closest, distances.Min(x => x.d), 0.01f);
        // Ninety frames last 1.5 seconds, so the glide is over and the offset must be exactly the
        // target one, with no remainder.
        Assert.Equal(follow.targetOffset, follow.currentOffSet);
        Assert.Equal(_second.transform.position + follow.targetOffset, _camera.transform.position);
    }

    [Fact]
    public void The_camera_follows_a_moving_target_during_and_after_a_glide()
    {
        var follow = Follow(AnimationCurve.Linear());
        _stage.Frames(1);
        follow.SetTarget(_second.transform);

        for (int i = 0; i < 90; i++)
        {
            // The target moves before the frame runs, and the exact comparison below fails if the
            // camera lags even one frame behind it.
            _second.transform.position += new Vector3(0.1f, 0f, 0f);
            _stage.Frames(1);
            Assert.Equal(_second.transform.position + follow.currentOffSet, _camera.transform.position);
        }
        Assert.Equal(follow.targetOffset, follow.currentOffSet);
    }

    [Fact]
    public void A_second_switch_mid_glide_starts_afresh_from_where_the_camera_stands()
    {
        var follow = Follow(AnimationCurve.Linear());
        _stage.Frames(1);
        follow.SetTarget(_second.transform);
        _stage.Host.RunSeconds(0.5f);
        var before = _camera.transform.position;

        follow.SetTarget(_first.transform);
        _stage.Frames(1);
        // Halfway, the camera is at z = 2.5. The new glide starts from that offset and covers 2.5
        // units in a second, about 0.04 a frame, so 0.2 leaves room for one step but not for a
        // jump.
        Assert.True(Vector3.Distance(before, _camera.transform.position) < 0.2f);
        _stage.Host.RunSeconds(1.1f);
        Assert.Equal(_first.transform.position + follow.targetOffset, _camera.transform.position);
    }

    [Fact]
    public void Before_any_switch_the_authored_offset_is_followed()
    {
        var follow = Stage.Add<ChangeCameraTargetSmoothly>(_camera, c =>
        {
            c.target = _first.transform;
            // This differs from targetOffset, which shows that the standard offset is applied only
            // after a switch.
            c.currentOffSet = new Vector3(0f, 3f, 0f);
        });
        _stage.Frames(1);
        Assert.Equal(new Vector3(0f, 0f, 5f), follow.targetOffset);
        Assert.Equal(new Vector3(0f, 3f, 0f), _camera.transform.position);
    }
}
