/*
 * Checks how a UI element's anchors, pivot, offsets, scale and rotation become screen pixels. A
 * test opens a UITestBed of a chosen window size, builds elements under its canvas root and reads
 * back ScreenRect, ScreenPivot or ScreenRotation, with no frame run in between. Layout units are
 * those of a 540×960 reference canvas with y pointing up, while screen results are in pixels with
 * y pointing down from the top-left, so expected values flip the vertical axis. AssertRect is the
 * shared comparison, also used by the widget tests.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class UIRectTests
{
    /// <summary>
    /// The five Vector2 columns share one type, so a swapped pair still compiles; keep them in the
    /// order of the test's parameters. In the first row the window centre (270, 480) minus half of
    /// 100×50 gives the corner (220, 455).
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Layouts => new()
    {
        // screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect (top-left origin)
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(220, 455, 100, 50) },
        { 1080, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(440, 910, 200, 100) },
        { 540, 960, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new(10, 20, 100, 50) },
        // Wider than the reference: scale 1, the canvas grows to 1080 wide and bottom-right follows the edge.
        { 1080, 960, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new(970, 900, 100, 50) },
        // Stretched with a 20-unit margin each side at scale 2.
        { 1080, 1920, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40), new(40, 40, 1000, 1840) },
        // Stretched across, fixed height, moved up by 40 units at scale 0.5.
        { 270, 480, new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 40), new(0, 80), new(0, 200, 270, 40) },
        // Pivot at the right edge: the anchored position places that edge.
        { 540, 960, new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), new(0, 0), new(100, 50), new(170, 455, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_map_to_screen_pixels_as_the_window_scales(
        int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var bed = new UITestBed(w, h);
        var r = UIBuilder.CreateRect("e", bed.Root, size, pos);
        // Anchors and pivot change after creation and leave the anchored position and size delta
        // as passed, so pos is measured from the new anchors. With anchors apart, size is added to
        // the span between them: 540 − 40 = 500 units, or 1000 px at scale 2.
        r.SetAnchors(aMin, aMax);
        r.pivot = pivot;

        AssertRect(expected, r.ScreenRect);
    }

    /// <summary>
    /// Expand takes the smaller of width / 540 and height / 960, so 1080×960 gives min(2, 1) = 1.
    /// Matching blends the two ratios from width at 0 to height at 1, and halfway gives their
    /// geometric mean.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0f, 1080, 1920, 2f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 1080, 960, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 1080, 960, 2f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1080, 960, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 2160, 960, 2f)] // √(4 × 1)
    public void The_canvas_scale_follows_its_mode(CanvasScaleMode mode, float match, int w, int h, float expected)
    {
        using var bed = new UITestBed(w, h);
        bed.Canvas.scaleMode = mode;
        bed.Canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, bed.Canvas.scaleFactor, 4);
        // The canvas is measured in reference units, so its width is the window's width divided by
        // the scale: 1080 / 1 = 1080, but 1080 / 2 = 540.
        Assert.Equal(w / expected, bed.Canvas.size.X, 2);
    }

    [Fact]
    public void A_child_follows_its_parent_and_the_parent_scale()
    {
        using var bed = new UITestBed(1080, 1920);
        var parent = UIBuilder.CreateRect("p", bed.Root, new Vector2(200, 100), new Vector2(100, 0));
        var child = UIBuilder.CreateRect("c", parent.transform, new Vector2(20, 10));
        child.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        child.pivot = new Vector2(1, 1);

        // Parent centre at ref (370, 480) → top-right corner at ref (470, 530) → pixels (940, 1920 − 1060).
        AssertRect(new RectF(900, 860, 40, 20), child.ScreenRect);

        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // About the parent's centre (740, 960 px): the corner moves halfway in, the child halves.
        AssertRect(new RectF(820, 910, 20, 10), child.ScreenRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    public void SetScreenPosition_puts_the_pivot_on_the_point(float ax, float ay, float px, float py)
    {
        using var bed = new UITestBed(1080, 1920);
        var parent = UIBuilder.CreateRect("p", bed.Root, new Vector2(300, 300), new Vector2(-50, 80));
        // A parent scale of 1.5 on top of the canvas scale of 2 makes the call undo both, along
        // with the parent's offset and the element's own anchors and pivot.
        parent.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        var r = UIBuilder.CreateRect("e", parent.transform, new Vector2(40, 40));
        r.SetAnchors(new Vector2(ax, ay), new Vector2(ax, ay));
        r.pivot = new Vector2(px, py);

        r.SetScreenPosition(new Vector2(321, 654));

        var p = r.ScreenPivot;
        Assert.Equal(321, p.X, 2);
        Assert.Equal(654, p.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, true, 540f, 960f)]   // straight ahead: the screen's centre
    [InlineData(0f, 0f, 10f, false, 0f, 1920f)]    // behind the camera: left at its bottom-left anchor
    public void SetWorldPosition_follows_what_the_camera_sees(float x, float y, float z, bool seen, float px, float py)
    {
        using var bed = new UITestBed(1080, 1920);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var pointer = UIBuilder.CreateRect("Hand", bed.Root, new Vector2(60, 60));
        pointer.SetAnchors(Vector2.Zero, Vector2.Zero);
        // Starting in the bottom-left corner, away from the screen's centre, shows that a visible
        // point moves the pointer and that a point behind the camera leaves it alone.
        pointer.anchoredPosition = Vector2.Zero;

        Assert.Equal(seen, pointer.SetWorldPosition(cam, new Vector3(x, y, z)));
        Assert.Equal(px, pointer.ScreenPivot.X, 2);
        Assert.Equal(py, pointer.ScreenPivot.Y, 2);
    }

    [Fact]
    public void Stretch_and_offsets_agree()
    {
        using var bed = new UITestBed();
        var r = UIBuilder.CreateRect("e", bed.Root, Vector2.Zero);
        // An off-centre pivot shows that the margins alone decide the result: 540 − 10 − 20 = 510
        // wide and 960 − 30 − 40 = 890 high.
        r.pivot = new Vector2(0.3f, 0.8f);
        r.Stretch(left: 10, right: 20, bottom: 30, top: 40);

        AssertRect(new RectF(10, 40, 510, 890), r.ScreenRect);
        Assert.Equal(new Vector2(10, 30), r.offsetMin);
        Assert.Equal(new Vector2(-20, -40), r.offsetMax);
    }

    /// <summary>
    /// A half turn leaves the box aligned with the axes, yet it must count as rotated, while a full
    /// turn must not. Its angle may be reported as 180 or −180, hence the absolute value below.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(180f, true)]
    [InlineData(-180f, true)]
    [InlineData(0f, false)]
    [InlineData(360f, false)]
    public void A_half_turn_counts_as_turned(float degrees, bool turned)
    {
        using var bed = new UITestBed();
        var r = UIBuilder.CreateRect("arrow", bed.Root, new Vector2(40, 20));
        r.transform.localEulerAngles = new Vector3(0, 0, degrees);
        Assert.Equal(turned, r.Resolve().IsRotated);
        if (MathF.Abs(degrees) == 180f) Assert.Equal(180f, MathF.Abs(r.ScreenRotation), 2);
    }

    [Fact]
    public void A_rotated_element_is_hit_inside_its_turned_shape_only()
    {
        using var bed = new UITestBed();
        var r = UIBuilder.CreateRect("needle", bed.Root, new Vector2(200, 20));
        r.transform.localEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter: now tall and thin around the centre (270, 480).
        Assert.True(r.ContainsScreenPoint(new Vector2(270, 400)));
        // This point lies inside the unturned box, x 170 to 370, but outside the turned one, x 260
        // to 280.
        Assert.False(r.ContainsScreenPoint(new Vector2(350, 480)));
        // A positive local angle turns counter-clockwise with y up, which comes out negative on
        // the y-down screen.
        Assert.Equal(-90, r.ScreenRotation, 3);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        // Each component may be off by less than 0.01 px. A NaN fails too, since comparing it
        // gives false.
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
