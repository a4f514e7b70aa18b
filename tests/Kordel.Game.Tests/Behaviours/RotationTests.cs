/*
 * Checks the components that turn an object: Rotate and RotateGO spin it about its own axes,
 * Rotator and SineWaveRotator swing it about Z, and ObjectRoatation yaws while it pitches. The
 * tests run the stage for a known time and compare the result with a rotation worked out
 * separately, mostly through Angles. AddSwing hides which swing component is in use, so the same
 * theories cover both.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class RotationTests : IDisposable
{
    private readonly Stage _stage = new();

    // A starting tilt, so a turn about world axes instead of the object's own ones shows.
    private static readonly Quaternion Tilt = MathUtil.Euler(30f, 20f, 10f);

    public void Dispose() => _stage.Dispose();

    private GameObject Tilted()
    {
        var go = _stage.Object("Spinner");
        go.transform.localRotation = Tilt;
        return go;
    }

    [Fact]
    public void Rotate_does_nothing_while_IsRoate_is_off()
    {
        var go = Tilted();
        var before = go.transform.localRotation;
        var r = Stage.Add<Rotate>(go);
        Assert.False(r.IsRoate);
        Assert.Equal((45f, 45f, 45f), (r.rotationSpeedX, r.rotationSpeedY, r.rotationSpeedZ));

        _stage.Host.RunSeconds(1f);
        Assert.Equal(before, go.transform.localRotation);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void Rotate_turns_45_degrees_a_second_about_the_objects_own_axis(float x, float y, float z)
    {
        var go = Tilted();
        var axis = new Vector3(x, y, z);
        // Multiplying the default speeds by 0 or 1 leaves one axis turning at the default 45.
        Stage.Add<Rotate>(go, r =>
        {
            r.IsRoate = true;
            r.rotationSpeedX *= x;
            r.rotationSpeedY *= y;
            r.rotationSpeedZ *= z;
        });

        _stage.Host.RunSeconds(1f);
        // The turn stands to the right of Tilt because System.Numerics applies the right factor
        // first, which makes it a turn about the object's own axis. The other order would be a
        // turn about the world axis.
        Angles.Same(Tilt * Angles.AxisAngle(axis, 45f), go.transform.localRotation);
    }

    [Fact]
    public void Rotate_with_defaults_turns_about_all_three_own_axes_at_once()
    {
        var go = Tilted();
        Stage.Add<Rotate>(go, r => r.IsRoate = true);

        _stage.Host.RunSeconds(1f);
        // Small steps of 45°/s about each own axis add up to one turn of 45·√3° about (1,1,1).
        Angles.Same(Tilt * Angles.AxisAngle(Vector3.One, 45f * MathF.Sqrt(3f)), go.transform.localRotation, degrees: 0.5f);
    }

    [Theory]
    [InlineData(typeof(Rotator))]
    [InlineData(typeof(SineWaveRotator))]
    public void Swing_spans_plus_and_minus_the_angle_over_two_pi_periods(Type kind)
    {
        var go = _stage.Object("Pendulum");
        var swing = AddSwing(go, kind, angle: 10f, period: 1f);

        var angles = new List<(float t, float a)>();
        // At 60 frames a second this is 7 s, a little more than one swing of 2π ≈ 6.28 s, so the
        // curve comes back up through zero once.
        for (int i = 0; i < 7 * 60; i++)
        {
            _stage.Frames(1);
            var q = go.transform.localRotation;
            // No X or Y part means the swing is purely about Z, which About below relies on.
            Assert.Equal(0f, q.X, 6);
            Assert.Equal(0f, q.Y, 6);
            angles.Add((swing(), Angles.About(q, Vector3.UnitZ)));
        }

        // Compared with the component's own clock, not the host's, so the check holds whatever
        // frame the clock began on.
        foreach (var (t, a) in angles) Assert.Equal(10f * MathF.Sin(t), a, 0.01f);
        Assert.InRange(angles.Max(s => s.a), 9.99f, 10.001f);
        Assert.InRange(angles.Min(s => s.a), -10.001f, -9.99f);
        // Rising through zero at the start and again once a full swing of 2π s is over.
        var rising = angles.Zip(angles.Skip(1)).Where(p => p.First.a < 0 && p.Second.a >= 0).Select(p => p.Second.t).ToList();
        Assert.Single(rising);
        Assert.Equal(2 * MathF.PI, rising[0], 0.02f);
    }

    /// <summary>
    /// Three seconds pass but the hidden one does not count: the clock reads 2, neither 3 nor
    /// restarted at 1.
    /// </summary>
    [Theory]
    [InlineData(typeof(Rotator))]
    [InlineData(typeof(SineWaveRotator))]
    public void Swing_clock_survives_hiding(Type kind)
    {
        var go = _stage.Object("Pendulum");
        var clock = AddSwing(go, kind, angle: 10f, period: 1f);
        _stage.Host.RunSeconds(1f);
        go.SetActive(false);
        _stage.Host.RunSeconds(1f);
        go.SetActive(true);
        _stage.Host.RunSeconds(1f);
        Assert.Equal(2f, clock(), 0.001f);
    }

    /// <summary>
    /// A zero period must leave the rotation exactly at identity; a division by it would give NaN
    /// or infinity.
    /// </summary>
    [Theory]
    [InlineData(typeof(Rotator))]
    [InlineData(typeof(SineWaveRotator))]
    public void Swing_with_no_period_stays_level(Type kind)
    {
        var go = _stage.Object("Pendulum");
        AddSwing(go, kind, angle: 10f, period: 0f);
        _stage.Frames(10);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);
    }

    /// <summary>Adds either swing component and returns a reader of its clock.</summary>
    private static Func<float> AddSwing(GameObject go, Type kind, float angle, float period)
    {
        // Returns a closure over the component's _Time, so callers read the current clock on each
        // call.
        if (kind == typeof(Rotator))
        {
            var r = Stage.Add<Rotator>(go, c => { c._Angle = angle; c._Period = period; });
            return () => r._Time;
        }
        var s = Stage.Add<SineWaveRotator>(go, c => { c._Angle = angle; c._Period = period; });
        return () => s._Time;
    }

    /// <summary>
    /// In the last case the pitch reaches 120° and the yaw 2400°. A component that adds to angles
    /// read back from the rotation would go astray past 90° of pitch.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(30, 10f)]
    [InlineData(-90, 10f)]
    [InlineData(20, 120f)] // past a straight-up pitch, where angles read back from a rotation flip
    public void ObjectRoatation_yaws_at_its_speed_and_pitches_a_degree_a_second(int speed, float seconds)
    {
        var go = _stage.Object("Turner");
        Stage.Add<ObjectRoatation>(go, c => c.rotationSpeed = speed);

        _stage.Host.RunSeconds(seconds);
        // Time is taken from the frames actually run, so rounding of seconds to whole frames does
        // not enter the comparison.
        float t = _stage.Host.World.Time.FrameCount * _stage.Step;
        Angles.Same(MathUtil.Euler(t, t * speed, 0f), go.transform.rotation, degrees: 0.05f);
    }

    /// <summary>
    /// The outside turn replaces the first second's pitch of 1° and yaw of 30°. One more second
    /// adds the same again to (0, 90, 0), giving pitch 1° and yaw 90 + 30 = 120°.
    /// </summary>
    [Fact]
    public void ObjectRoatation_goes_on_from_a_turn_made_by_someone_else()
    {
        var go = _stage.Object("Turner");
        Stage.Add<ObjectRoatation>(go, c => c.rotationSpeed = 30);
        _stage.Host.RunSeconds(1f);
        go.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        _stage.Host.RunSeconds(1f);
        Angles.Same(MathUtil.Euler(1f, 120f, 0f), go.transform.rotation, degrees: 0.05f);
    }

    /// <summary>
    /// A positive speed of 10 gives -10° after a second, and the tilted start tells the object's
    /// own Y axis from the world's.
    /// </summary>
    [Fact]
    public void RotateGO_turns_the_negative_way_about_its_own_vertical_axis()
    {
        var go = Tilted();
        var r = Stage.Add<RotateGO>(go);
        Assert.Equal(10f, r.speed);

        _stage.Host.RunSeconds(1f);
        Angles.Same(Tilt * Angles.AxisAngle(Vector3.UnitY, -10f), go.transform.localRotation);
    }
}
