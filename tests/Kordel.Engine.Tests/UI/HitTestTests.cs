/*
 * Checks which UI element receives the pointer and what the rest of the game is told about it.
 * Tests build elements in a UITestBed, drive the pointer with Tap, Press, DragTo and Release or
 * query the UI directly, and then compare recorded clicks, capture flags or hit results.
 * Overlapping elements mostly share the point Centre, so stacking, blocking, masks or active state
 * decide the outcome instead of position. The theories name their set-ups with small enums, which
 * the test bodies turn into scenes.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class HitTestTests
{
    /// <summary>
    /// Both the place where most elements are put and the point where most taps land, in screen
    /// pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Ways for a button to end up in front: created later, moved to the end of its siblings, or
    /// placed on a canvas with a higher sorting order.
    /// </summary>
    public enum Front { LaterSibling, MovedLastSibling, HigherCanvasOrder }

    [Theory]
    [InlineData(Front.LaterSibling)]
    [InlineData(Front.MovedLastSibling)]
    [InlineData(Front.HigherCanvasOrder)]
    public void The_topmost_overlapping_button_alone_takes_the_tap(Front front)
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        var size = new Vector2(200, 80);
        UIButton top, under;
        switch (front)
        {
            case Front.LaterSibling:
                under = bed.Button("Under", Centre, size, clicks: clicks);
                top = bed.Button("Top", Centre, size, clicks: clicks);
                break;
            case Front.MovedLastSibling:
                top = bed.Button("Top", Centre, size, clicks: clicks);
                under = bed.Button("Under", Centre, size, clicks: clicks);
                // Top was created first and would lie underneath; moving it last among its
                // siblings reverses that.
                top.GetComponent<UIRect>()!.SetAsLastSibling();
                break;
            default:
                // The later canvas would be drawn on top, but its sorting order puts it below.
                top = bed.Button("Top", Centre, size, clicks: clicks);
                under = bed.Button("Under", Centre, size, UIBuilder.CreateCanvas("Below", sortingOrder: -1).transform, clicks);
                break;
        }

        // Off centre but inside both buttons, which reach 100 pixels sideways and 40 up and down
        // from the centre.
        bed.Tap(Centre + new Vector2(60, 10));

        // Comparing the whole list also proves that the button underneath got no click of its own.
        Assert.Equal(["Top"], clicks);
    }

    public enum Cover { Panel, PanelLettingTapsThrough, GroupLettingTapsThrough }

    [Theory]
    [InlineData(Cover.Panel, 0)]
    [InlineData(Cover.PanelLettingTapsThrough, 1)]
    [InlineData(Cover.GroupLettingTapsThrough, 1)]
    public void A_panel_over_a_button_takes_the_tap_unless_it_lets_taps_through(Cover cover, int expectedClicks)
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        bed.Button("OnClickPlay", Centre, new Vector2(200, 80), clicks: clicks);
        // Created after the button under the same root, so it lies in front and takes the tap
        // unless one of the flags below is cleared.
        var panel = UIBuilder.CreatePanel("Popup", bed.Root);
        if (cover == Cover.PanelLettingTapsThrough) panel.blocksTaps = false;
        // Here the panel's own blocksTaps stays as it was; the group component on the same object
        // is enough to let the tap through.
        if (cover == Cover.GroupLettingTapsThrough) panel.gameObject.AddComponent<UICanvasGroup>().blocksRaycasts = false;

        bed.Tap(Centre);

        Assert.Equal(expectedClicks, clicks.Count);
    }

    public enum Disabled { NotInteractable, GroupNotInteractable }

    /// <summary>
    /// A disabled button still blocks. The larger button behind it would record a click if the tap
    /// fell through, so an empty list shows that the tap was swallowed and not passed on.
    /// </summary>
    [Theory]
    [InlineData(Disabled.NotInteractable)]
    [InlineData(Disabled.GroupNotInteractable)]
    public void A_non_interactable_button_swallows_the_tap_without_clicking(Disabled how)
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        bed.Button("Behind", Centre, new Vector2(300, 120), clicks: clicks);
        var b = bed.Button("Front", Centre, new Vector2(200, 80), clicks: clicks);
        if (how == Disabled.NotInteractable) b.interactable = false;
        else b.gameObject.AddComponent<UICanvasGroup>().interactable = false;

        bed.Press(Centre);
        // Read between press and release, because the flag describes the current frame and the
        // release moves on from it.
        bool captured = bed.System.PointerCapturedThisFrame;
        bed.Release(Centre);

        Assert.Empty(clicks);
        Assert.True(captured);
        Assert.Equal(SelectionState.Disabled, b.currentState);
    }

    public static TheoryData<Vector2[], bool> Gestures => new()
    {
        // Pointer path: down at the first point, held through the middle ones, up at the last.
        { new Vector2[] { new(270, 480), new(270, 480) }, true },
        { new Vector2[] { new(270, 480), new(270, 700) }, false },             // released on the other button
        { new Vector2[] { new(270, 700), new(270, 480) }, false },             // pressed on the other button
        { new Vector2[] { new(270, 300), new(270, 480) }, false },             // pressed on empty space
        { new Vector2[] { new(270, 480), new(270, 300), new(272, 482) }, true }, // wandered off and came back
    };

    /// <summary>
    /// A covers y 440 to 520 and B covers 660 to 740, so y 300 hits neither. When press and release
    /// fall on different buttons, neither of them clicks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(Vector2[] path, bool clicksA)
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        bed.Button("A", new Vector2(270, 480), new Vector2(200, 80), clicks: clicks);
        bed.Button("B", new Vector2(270, 700), new Vector2(200, 80), clicks: clicks);

        bed.Press(path[0]);
        // Visits just the points between the first and the last; a path of two points skips the
        // loop and goes straight from press to release.
        for (int i = 1; i < path.Length - 1; i++) bed.DragTo(path[i], 1);
        bed.Release(path[^1]);

        Assert.Equal(clicksA ? ["A"] : [], clicks);
    }

    /// <summary>
    /// Repeated taps on the same button both count, although they follow each other at once; the
    /// guard against clicking through concerns a different button that has just been uncovered.
    /// </summary>
    [Fact]
    public void A_button_tapped_twice_clicks_twice_and_a_removed_listener_no_more()
    {
        using var bed = new UITestBed();
        var b = bed.Button("A", Centre, new Vector2(200, 80));
        int n = 0;
        // Kept in a variable so that RemoveListener receives the same delegate that AddListener
        // was given.
        Action count = () => n++;
        b.onClick.AddListener(count);

        bed.Tap(Centre);
        bed.Tap(Centre);
        b.onClick.RemoveListener(count);
        bed.Tap(Centre);

        Assert.Equal(2, n);
    }

    public enum Over { Image, TextOnly, Nothing, InactivePanel, HiddenByMask }

    /// <summary>
    /// Over.Nothing has no case in the switch and leaves the root empty. Text does not count as
    /// being over the UI, so a bare label lets the pointer through to the game.
    /// </summary>
    [Theory]
    [InlineData(Over.Image, true)]
    [InlineData(Over.TextOnly, false)]
    [InlineData(Over.Nothing, false)]
    [InlineData(Over.InactivePanel, false)]
    [InlineData(Over.HiddenByMask, false)]
    public void IsPointerOverUI_reports_active_raycast_targets_only(Over what, bool expected)
    {
        using var bed = new UITestBed();
        switch (what)
        {
            case Over.Image:
                UIBuilder.CreateImage("img", bed.Root, new Vector2(100, 100), Color.white);
                break;
            case Over.TextOnly:
                UIBuilder.CreateText("label", bed.Root, "Hello", new Vector2(300, 100));
                break;
            case Over.InactivePanel:
                UIBuilder.CreatePanel("panel", bed.Root).gameObject.SetActive(false);
                break;
            case Over.HiddenByMask:
                // The mask is 100 units high and its centre lies 300 away from the middle, so it
                // does not reach the pointer.
                var clip = UIBuilder.CreateRect("clip", bed.Root, new Vector2(100, 100), new Vector2(0, 300));
                clip.gameObject.AddComponent<UIMask>();
                // Lies under the pointer, but outside its mask.
                var img = UIBuilder.CreateImage("img", clip.transform, new Vector2(100, 100), Color.white);
                img.rectTransform.SetScreenPosition(Centre);
                break;
        }
        // The pointer hovers without being pressed, and a frame has to run before the UI's answer
        // is read.
        bed.World.Input.SetPointer(Centre, false);
        bed.Frame();

        Assert.Equal(expected, UI.IsPointerOverUI());
    }

    /// <summary>Records what the UI says about the pointer, as 3D input code would read it.</summary>
    private sealed class WorldInput : Behaviour
    {
        public readonly List<string> Frames = new();

        /// <summary>
        /// Logs just the frames in which the pointer goes down or up. The captured flag has to be
        /// set already when this runs, so the UI must handle the pointer before behaviours update.
        /// </summary>
        protected internal override void Update()
        {
            var i = World.Current.Input;
            if (i.PointerDown || i.PointerUp)
                Frames.Add($"{(i.PointerDown ? "down" : "up")}:{(UI.PointerCapturedThisFrame ? "ui" : "world")}");
        }
    }

    public static TheoryData<Vector2, Vector2, string[]> Captures => new()
    {
        { new(270, 480), new(270, 480), new[] { "down:ui", "up:ui" } },
        { new(270, 480), new(270, 900), new[] { "down:ui", "up:ui" } },       // dragged off the UI: still the UI's
        { new(270, 900), new(270, 480), new[] { "down:world", "up:world" } }, // began on the world
    };

    /// <summary>
    /// The owner is settled at the press and kept until the release. A release over the button
    /// after a press at y 900 therefore still reports the world, and a release off the button still
    /// reports the UI.
    /// </summary>
    [Theory]
    [MemberData(nameof(Captures))]
    public void A_press_that_began_on_the_ui_never_reaches_the_world(Vector2 down, Vector2 up, string[] expected)
    {
        using var bed = new UITestBed();
        bed.Button("A", Centre, new Vector2(200, 80));
        var reader = new GameObject("reader").AddComponent<WorldInput>();

        bed.Press(down);
        bed.Release(up);

        Assert.Equal(expected, reader.Frames);
    }

    /// <summary>
    /// At scale 0.5 the 400-unit image reaches 100 pixels from its centre, so an offset of 90 hits
    /// and 110 misses. Unscaled it would reach 200 and both would hit. No frame runs in between, so
    /// the raycast must use the current scale.
    /// </summary>
    [Fact]
    public void A_scaled_pop_up_is_hit_within_its_drawn_size_and_not_at_all_at_scale_zero()
    {
        using var bed = new UITestBed();
        var img = UIBuilder.CreateImage("popup", bed.Root, new Vector2(400, 400), Color.white);
        img.transform.localScale = new Vector3(0.5f, 0.5f, 1);

        Assert.Same(img, UI.Raycast(Centre + new Vector2(90, 0)));
        Assert.Null(UI.Raycast(Centre + new Vector2(110, 0)));

        img.transform.localScale = Vector3.Zero;
        Assert.Null(UI.Raycast(Centre));
    }

    /// <summary>
    /// The screen of 1080×1920 gives a canvas scale of 2. The clip spans x 440 to 640 and the
    /// shifted child 540 to 740; their overlap, 540 to 640, has its centre at 590.
    /// </summary>
    [Fact]
    public void TryGetScreenCenter_gives_the_visible_centre_of_active_elements_only()
    {
        using var bed = new UITestBed(1080, 1920);
        var b = bed.Button("OnClickPause", new Vector2(100, 200), new Vector2(80, 40));
        Assert.True(UISystem.TryGetScreenCenter(b.gameObject, out var c));
        Assert.Equal(new Vector2(100, 200), c);

        var clip = UIBuilder.CreateRect("clip", bed.Root, new Vector2(100, 100));
        clip.gameObject.AddComponent<UIMask>();
        var half = UIBuilder.CreateRect("half", clip.transform, new Vector2(100, 100), new Vector2(50, 0));
        Assert.True(UISystem.TryGetScreenCenter(half.gameObject, out c));
        Assert.Equal(new Vector2(590, 960), c); // the visible left half, 100 px wide at scale 2

        // Inactive objects and objects without UI both return false instead of a made-up position.
        b.gameObject.SetActive(false);
        Assert.False(UISystem.TryGetScreenCenter(b.gameObject, out _));
        Assert.False(UISystem.TryGetScreenCenter(new GameObject("not ui"), out _));
    }

    [Fact]
    public void The_second_click_of_a_double_click_misses_what_the_first_uncovered_but_a_later_click_reaches_it()
    {
        using var bed = new UITestBed();
        var clicks = new List<string>();
        var under = bed.Button("Under", Centre, new Vector2(200, 80), clicks: clicks);
        var close = bed.Button("Close", Centre, new Vector2(200, 80), clicks: clicks);
        // Runs within the first click, so the second tap already finds Under as the topmost button
        // at that point.
        close.onClick.AddListener(() => close.gameObject.SetActive(false));

        bed.Tap(Centre);
        bed.Tap(Centre);
        Assert.Equal(["Close"], clicks);

        // Waits out the guard time read from the system, so the test still holds if that time is
        // changed.
        bed.Host.RunSeconds(bed.System.clickThroughGuard);
        bed.Tap(Centre);
        Assert.Equal(["Close", "Under"], clicks);
    }
}
