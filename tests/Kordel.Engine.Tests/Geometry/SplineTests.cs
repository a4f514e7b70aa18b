/*
 * Checks a spline's length, its sampling by distance and its change counter. Make puts a Spline
 * component on a new object and adds the nodes in the order given, with one curve between each
 * pair of neighbours.
 */
using System.Numerics;
using Kordel.Engine.Geometry;
using Xunit;

namespace Kordel.Engine.Tests.Geometry;

public class SplineTests
{
    /// <summary>
    /// In each pair d is a point in the same space as p, not an offset: a node at x = 4 with d at x
    /// = 5 heads along +X.
    /// </summary>
    private static Spline Make(Sandbox s, params (Vector3 p, Vector3 d)[] nodes)
    {
        var spline = new GameObject("Spline").AddComponent<Spline>();
        foreach (var (p, d) in nodes) spline.AddNode(new SplineNode(p, d));
        return spline;
    }

    [Fact]
    public void Straight_spline_has_its_chord_length_and_samples_by_distance()
    {
        using var s = new Sandbox();
        // Direction points on the line make each curve a straight segment.
        var spline = Make(s, (Vector3.Zero, new Vector3(1, 0, 0)), (new Vector3(4, 0, 0), new Vector3(5, 0, 0)), (new Vector3(10, 0, 0), new Vector3(11, 0, 0)));

        Assert.Equal(10f, spline.Length, 3);
        // Distance 7 passes the 4-long first curve and falls 3 into the second. Distances off
        // either end are clamped: 25 gives the end at 10 and -3 the start at 0.
        var at = spline.GetSampleAtDistance(7f);
        Assert.Equal(7f, at.location.X, 2);
        Assert.Equal(Vector3.UnitX, at.tangent);
        Assert.Equal(10f, spline.GetSampleAtDistance(25f).location.X, 3);
        Assert.Equal(0f, spline.GetSampleAtDistance(-3f).location.X, 3);
    }

    [Fact]
    public void Quarter_circle_curve_measures_a_quarter_circumference()
    {
        using var s = new Sandbox();
        // A cubic curve whose control points lie about 0.5523 r from its ends follows a quarter
        // circle closely; with r = 2 that makes k = 1.1046.
        const float r = 2f, k = 0.5523f * r;
        var spline = Make(s, (new Vector3(r, 0, 0), new Vector3(r, k, 0)), (new Vector3(0, r, 0), new Vector3(-k, r, 0)));

        // The exact arc is 3.1416 long. Two decimals are asked for, since the curve only
        // approximates the circle.
        Assert.Equal(MathF.PI * r / 2f, spline.Length, 2);
        var mid = spline.GetSampleAtDistance(spline.Length / 2f).location;
        Assert.Equal(r, mid.Length(), 2);
        Assert.Equal(mid.X, mid.Y, 2);
    }

    [Fact]
    public void Moving_a_node_changes_the_length_and_version_an_equal_write_changes_nothing()
    {
        using var s = new Sandbox();
        var spline = Make(s, (Vector3.Zero, new Vector3(1, 0, 0)), (new Vector3(3, 0, 0), new Vector3(4, 0, 0)));
        float before = spline.Length;
        int version = spline.Version;

        // Both writes repeat the values the node already has, through the property and through
        // Set, and neither may raise the version.
        spline.nodes[1].Position = new Vector3(3, 0, 0);
        spline.nodes[1].Set(new Vector3(3, 0, 0), new Vector3(4, 0, 0));
        Assert.Equal(version, spline.Version);

        spline.nodes[1].Set(new Vector3(6, 0, 0), new Vector3(7, 0, 0));
        Assert.NotEqual(version, spline.Version);
        // Moving the end from 3 to 6 adds about 3, and 2.5 leaves room for measuring error.
        Assert.True(spline.Length > before + 2.5f);
    }
}
