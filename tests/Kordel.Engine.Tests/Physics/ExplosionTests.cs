/*
 * Checks the speeds that explosions and plain forces give to weightless balls. Each test places
 * balls on the X axis through Balls, pushes them, runs whole frames of one 0.02 s step each, and
 * compares the velocity with a value worked out by hand. With gravity off and the balls apart, the
 * push is what sets the speed, so the formulas can be checked directly.
 */
using System.Numerics;
using Xunit;
using static Kordel.Engine.Tests.PhysicsTests.World3D;

namespace Kordel.Engine.Tests.PhysicsTests;

public class ExplosionTests
{
    /// <summary>Weightless unit-mass balls of radius 0.5 on the X axis.</summary>
    private static Rigidbody[] Balls(params float[] xs)
        => xs.Select(x => Sphere("ball" + x, new Vector3(x, 0, 0)).Body(gravity: false)).ToArray();

    [Fact]
    public void An_explosion_impulse_pushes_away_with_linear_falloff_and_stops_at_its_radius()
    {
        using var host = Host();
        var balls = Balls(2, 5, -7, 12);
        host.RunFrames(1);

        // With unit mass an impulse equals the speed gained, 100 × (1 − distance / 10): 1.5 m
        // gives 85, 4.5 m gives 55 and 6.5 m gives 35. The last ball, at 11.5 m, is out of reach
        // and must stay exactly still.
        foreach (var b in balls) b.AddExplosionForce(100, Vector3.Zero, 10, 0, ForceMode.Impulse);
        host.RunFrames(1);

        // The distance is to the nearest point of the ball: 1.5, 4.5, 6.5 and 11.5.
        Assert.Equal(new Vector3(85, 0, 0), balls[0].velocity, new Tolerance(0.01f));
        Assert.Equal(new Vector3(55, 0, 0), balls[1].velocity, new Tolerance(0.01f));
        Assert.Equal(new Vector3(-35, 0, 0), balls[2].velocity, new Tolerance(0.01f));
        Assert.Equal(Vector3.Zero, balls[3].velocity);
        Assert.Equal(12f, balls[3].transform.position.X);
    }

    /// <summary>
    /// The centre drops by the modifier, so the ball at x = 5 is pushed along (5, upwards, 0) and
    /// rise over run is upwards / 5: 10 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 1f)]   // centre lowered to y = −5: direction (5, 5, 0)
    [InlineData(10f, 2f)]
    public void The_upward_modifier_lowers_the_centre_the_push_comes_from(float upwards, float riseOverRun)
    {
        using var host = Host();
        var ball = Balls(5)[0];
        ball.AddExplosionForce(10, Vector3.Zero, 0, upwards, ForceMode.VelocityChange);
        host.RunFrames(1);

        var v = ball.velocity;
        Assert.Equal(10f, v.Length(), 1e-3f); // radius 0: full strength everywhere
        Assert.Equal(riseOverRun, v.Y / v.X, 1e-3f);
    }

    [Fact]
    public void An_explosion_as_continuous_force_builds_speed_step_by_step_nearer_faster()
    {
        using var host = Host();
        var balls = Balls(2, 5, 12);
        foreach (var b in balls) b.mass = 2;
        var bomb = new GameObject("bomb").AddComponent<ContactLog>();
        host.RunFrames(1);
        // A force in the default mode lasts one step, so it has to be added again in every
        // FixedUpdate to build up speed.
        bomb.OnFixed = _ => { foreach (var b in balls) b.AddExplosionForce(20, Vector3.Zero, 8, 0); };

        host.RunFrames(1);
        // One step of force: dv = F × falloff / m × dt = 20 × (1 − 1.5 / 8) / 2 × 0.02.
        Assert.Equal(0.1625f, balls[0].velocity.X, 1e-4f);

        host.RunFrames(24);
        float near = balls[0].velocity.X, mid = balls[1].velocity.X;
        Assert.True(near > mid && mid > 0, $"near {near}, mid {mid}");
        // The ceiling is 25 × 0.1625 = 4.06 m/s, which a ball that stayed at its first distance
        // would reach.
        Assert.InRange(near, 2f, 4.1f); // under 25 steps of the first step's push, as it drifts away
        Assert.Equal(Vector3.Zero, balls[2].velocity);
    }

    /// <summary>
    /// The push is 10 on a mass of 2. Force and Impulse divide by the mass, Acceleration and
    /// VelocityChange do not; Force and Acceleration are also multiplied by the 0.02 s step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_scale_by_mass_and_step_as_named(ForceMode mode, float expected)
    {
        using var host = Host();
        var ball = Balls(0)[0];
        ball.mass = 2;
        ball.AddForce(new Vector3(10, 0, 0), mode);
        host.RunFrames(1);
        Assert.Equal(expected, ball.velocity.X, 1e-4f);

        host.RunFrames(3); // applied once, then coasting
        Assert.Equal(expected, ball.velocity.X, 1e-4f);
    }

    private readonly struct Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Two vectors within eps count as equal though their components differ, so a hash of the
        /// components could break the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
