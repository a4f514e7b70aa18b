/*
 * Drives sliders, toggles, scroll views, grids, filled images and buttons through a headless
 * canvas and checks the state and events that follow. Pointer tests go through UITestBed, whose
 * Press, DragTo, Release and Tap set the input and run frames, so a widget reacts as it would in a
 * running game. The window is the 540×960 reference size, which makes one layout unit one pixel
 * and lets positions be worked out by hand. Strip builds the row of buttons that the scroll tests
 * share and runs a frame before they measure it.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class WidgetTests
{
    /// <summary>
    /// The middle of the default window, where a widget created without a position sits, so a tap
    /// here lands on it.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_along_the_track()
    {
        using var bed = new UITestBed();
        // Track 400 px wide from x = 70 to 470.
        var s = UIBuilder.CreateSlider("Volume", bed.Root, new Vector2(400, 40), 0, 10);
        s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // 0.26 of the track on a 0 to 10 range is 2.6, which rounds to 3; 0.74 below gives 7.4 and
        // so 7.
        bed.Press(new Vector2(70 + 0.26f * 400, 480));
        Assert.Equal(3, s.value);
        // A single step keeps the event list exact, as points on the way would report the whole
        // numbers between 3 and 7.
        bed.DragTo(new Vector2(70 + 0.74f * 400, 490), steps: 1);
        Assert.Equal(7, s.value);
        // x = 900 is far past the track and the window, but the held slider still follows and
        // clamps to 10. The release there adds no event, because the value stays the same.
        bed.DragTo(new Vector2(900, 480), steps: 1);
        bed.Release(new Vector2(900, 480));

        Assert.Equal([3f, 7f, 10f], seen);
        Assert.Equal(1f, s.normalizedValue);
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
        Assert.Equal(1f, s.handleRect!.anchorMin.X);
    }

    /// <summary>
    /// The setter applies the same limits as the pointer: 25 in 10 to 20 becomes 20, −5 becomes 10,
    /// and 2.6 becomes 3 only with whole numbers on.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(10f, 20f, false, 25f, 20f)]
    [InlineData(10f, 20f, false, -5f, 10f)]
    [InlineData(0f, 5f, true, 2.6f, 3f)]
    public void A_slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var bed = new UITestBed();
        var s = UIBuilder.CreateSlider("s", bed.Root, new Vector2(400, 40), min, max);
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        using var bed = new UITestBed();
        var s = UIBuilder.CreateSlider("s", bed.Root, new Vector2(400, 40), 0, 1, 0.5f);
        s.interactable = false;
        // On an enabled slider this press would set (80 − 70) / 400 = 0.025, so an unchanged 0.5
        // means that it was ignored.
        bed.Press(new Vector2(80, 480));
        bed.DragTo(new Vector2(100, 480));
        Assert.Equal(0.5f, s.value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_graphic_while_on()
    {
        using var bed = new UITestBed();
        var t = UIBuilder.CreateToggle("Sound", bed.Root, isOn: true);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);

        bed.Tap(Centre);
        Assert.False(t.isOn);
        Assert.False(t.graphic!.gameObject.activeSelf);
        Assert.True(t.offGraphic!.gameObject.activeSelf);

        // Turning it back on silently still updates the graphic but sends no event. The second tap
        // therefore reports false again, with no true in between.
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.graphic.gameObject.activeSelf);
        bed.Tap(Centre);

        Assert.Equal([false, false], seen);
    }

    private static (UIScrollView view, UIRect content) Strip(UITestBed bed, int items, List<string>? clicks = null)
    {
        // 400-wide viewport; cells 100 wide with 20 spacing and padding → content 20 + n·120.
        var view = UIBuilder.CreateHorizontalScrollView("Strip", bed.Root, new Vector2(400, 150), new Vector2(100, 100), 20, out var content);
        for (int i = 0; i < items; i++)
        {
            var b = UIBuilder.CreateButton($"Item{i}", content.transform, $"{i}", new Vector2(100, 100));
            // The listener needs its own copy: a for loop has one variable for all its rounds, so
            // capturing i would make each button report the final count.
            int k = i;
            if (clicks is not null) b.onClick.AddListener(() => clicks.Add($"Item{k}"));
        }
        // Without inertia the view stays where a drag leaves it, so tests can compare exact
        // positions; the flick test turns it back on.
        view.inertia = false;
        // The content's width and the cells' places are read only after this frame, once the
        // layout has had a chance to run.
        bed.Frame();
        return (view, content);
    }

    [Fact]
    public void The_normalized_position_maps_the_content_range_onto_0_to_1()
    {
        using var bed = new UITestBed();
        var (view, content) = Strip(bed, 8); // content 980 wide: range 580
        var v = view.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(980, content.ScreenRect.width, 2);
        Assert.Equal(0, view.horizontalNormalizedPosition, 4);

        view.horizontalNormalizedPosition = 0.5f;
        // The range is content minus viewport, 980 − 400 = 580, so 0.5 shifts the content 290 px
        // left of the viewport's edge. At 1 the two right edges meet, and 7 clamps to 1.
        Assert.Equal(v.xMin - 290, content.ScreenRect.xMin, 2);
        Assert.Equal(0.5f, view.horizontalNormalizedPosition, 4);

        view.horizontalNormalizedPosition = 1f;
        Assert.Equal(v.xMax, content.ScreenRect.xMax, 2);

        view.horizontalNormalizedPosition = 7f;
        Assert.Equal(1f, view.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_scrolls_within_range_and_cancels_the_press_on_an_item()
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        var (view, _) = Strip(bed, 8, clicks);
        // The centre of Item1: viewport edge 70, padding 20, one cell and gap 120, half a cell 50,
        // which makes x = 260.
        var onItem1 = new Vector2(70 + 20 + 120 + 50, 480);

        bed.Press(onItem1);
        bed.DragTo(onItem1 - new Vector2(116, 0));
        // The item has moved along with the pointer and is still under it at release, so it is the
        // drag that cancels the click, not leaving the button.
        bed.Release(onItem1 - new Vector2(116, 0));
        Assert.Equal(116f / 580f, view.horizontalNormalizedPosition, 3);
        Assert.Empty(clicks);

        bed.Press(onItem1);
        // 400 px to the right is more than the 116 scrolled so far, so the position stops at 0.
        // Item1 is then back in place for the closing tap, which shows that clicks work again
        // after a drag.
        bed.DragTo(onItem1 + new Vector2(400, 0));
        bed.Release(onItem1 + new Vector2(400, 0));
        Assert.Equal(0f, view.horizontalNormalizedPosition, 4);

        bed.Tap(onItem1);
        Assert.Equal(["Item1"], clicks);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        using var bed = new UITestBed();
        var (view, _) = Strip(bed, 8);
        bed.World.Input.SetPointer(Centre, false);
        bed.World.Input.AddScroll(-1f);
        bed.Frame();
        // One notch is 60 reference pixels of a 580-pixel range.
        Assert.Equal(60f / 580f, view.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_coasts_on_after_release_and_stops_inside_the_range()
    {
        using var bed = new UITestBed();
        var (view, _) = Strip(bed, 8);
        view.inertia = true;

        bed.Press(new Vector2(400, 480));
        bed.DragTo(new Vector2(340, 480), steps: 3);
        // Releasing where the drag ended leaves only the speed of the drag, 20 px a frame, to
        // carry the view on.
        bed.Release(new Vector2(340, 480));
        float atRelease = view.horizontalNormalizedPosition;
        bed.Host.RunFrames(240);

        Assert.True(view.horizontalNormalizedPosition > atRelease + 0.01f);
        Assert.InRange(view.horizontalNormalizedPosition, 0f, 1f);
        // The velocity must reach exactly zero, so the coast has to end and not just fade.
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void Items_outside_the_viewport_cannot_be_tapped()
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        Strip(bed, 8, clicks);
        // Item 4 starts at x = 70 + 20 + 480 = 570 px: beyond the viewport (and the screen edge at 540).
        bed.Tap(new Vector2(480, 480));
        // x = 480 is 10 px past the viewport's right edge at 470 but within Item3, which spans 450
        // to 550. The clipped part takes no click, and the raycast finds nothing there.
        Assert.Empty(clicks);
        Assert.Null(UI.Raycast(new Vector2(480, 480)));
    }

    /// <summary>
    /// The index counts active children only. Horizontal fills a row first, so index 4 with 3
    /// columns is column 4 % 3 = 1, row 4 / 3 = 1; Vertical fills a column first. Flexible fits
    /// (360 + 10) / 110, rounded down to 3.
    /// </summary>
    public static TheoryData<GridConstraint, int, GridAxis, int, int, int> Cells => new()
    {
        // constraint, count, start axis, item index → column, row
        { GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, 3, 1, 1 },
        { GridConstraint.FixedColumnCount, 3, GridAxis.Horizontal, 4, 1, 1 },
        { GridConstraint.FixedRowCount, 2, GridAxis.Vertical, 3, 1, 1 },
        { GridConstraint.FixedRowCount, 1, GridAxis.Horizontal, 4, 4, 0 },
        // Flexible: as many 100-wide columns as fit in 400 − padding 40 with spacing 10 → 3.
        { GridConstraint.Flexible, 0, GridAxis.Horizontal, 4, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_grid_places_active_children_in_cells_from_the_top_left(GridConstraint constraint, int count, GridAxis axis, int index, int col, int row)
    {
        using var bed = new UITestBed();
        var grid = UIBuilder.CreateRect("Grid", bed.Root, new Vector2(400, 400));
        var layout = grid.gameObject.AddComponent<UIGridLayout>(g =>
        {
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 5);
            g.padding = new UIPadding(20, 20, 10, 0);
            g.constraint = constraint;
            g.constraintCount = count;
            g.startAxis = axis;
        });
        var items = new List<UIRect>();
        for (int i = 0; i < 7; i++) items.Add(UIBuilder.CreateRect($"c{i}", grid.transform, new Vector2(10, 10)));
        items[0].gameObject.SetActive(false); // skipped: the next one takes the first cell
        bed.Frame();

        var g0 = grid.ScreenRect; // top-left of the grid at (70, 280)
        // One step is cell plus spacing, 110 across and 55 down, after a padding of 20 and 10.
        // Column 1, row 1 thus starts at (200, 345), and the children's own 10×10 size is replaced
        // by the cell size.
        var expected = new RectF(g0.x + 20 + col * 110, g0.y + 10 + row * 55, 100, 50);
        // The inactive first child shifts the list by one against the cell index.
        UIRectTests.AssertRect(expected, items[index + 1].ScreenRect);
    }

    /// <summary>
    /// Angles are in degrees clockwise from the top, with left at 270. Clockwise runs from the
    /// origin to origin + 360 × amount, the other way from origin − 360 × amount to the origin.
    /// Start stays below end and the sum is not wrapped: left with half a fill ends at 450.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0.25f, 0f, 90f)] // a radial fill starts at the top unless told otherwise
    [InlineData(FillOrigin.Top, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.Top, false, 0.25f, -90f, 0f)]
    [InlineData(FillOrigin.Left, true, 0.5f, 270f, 450f)]
    [InlineData(FillOrigin.Bottom, true, 1f, 180f, 540f)]
    public void Radial_fill_angles_start_at_the_origin_and_sweep_the_fill(FillOrigin? origin, bool clockwise, float amount, float start, float end)
    {
        using var bed = new UITestBed();
        var img = UIBuilder.CreateImage("timer", bed.Root, new Vector2(100, 100), Color.white, ImageShape.Ring);
        img.fillMethod = FillMethod.Radial360;
        if (origin is { } o) img.fillOrigin = o;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        Assert.Equal((start, end), img.RadialAngles());
    }

    /// <summary>
    /// NaN needs a case of its own, because an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        using var bed = new UITestBed();
        var img = UIBuilder.CreateImage("bar", bed.Root, new Vector2(100, 10), Color.white);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var bed = new UITestBed();
        var b = bed.Button("A", Centre, new Vector2(200, 80));
        int ran = 0;
        // The failing listener is added first, so the counter can only rise if the button carries
        // on past the exception.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => ran++);

        bed.Tap(Centre);

        Assert.Equal(1, ran);
        Assert.Equal(1, bed.World.ExceptionCount);
    }
}
