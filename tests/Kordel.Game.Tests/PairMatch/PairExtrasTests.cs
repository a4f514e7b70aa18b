/*
 * Tests two components that the tests add to a settled level 6 themselves: Automatch, which
 * gathers the level's objects and picks a pair through the matcher, and Outliner, which switches
 * outlines on under the pointer. Both need frames to run between an input and the check that
 * follows it.
 */
using Kordel.Engine;
using Kordel.Game.PairMatch;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>The stand-alone auto-match and the click-to-outline component, on the live scene.</summary>
public sealed class PairExtrasTests
{
    [Fact]
    public void The_stand_alone_auto_match_collects_the_level_with_green_outlines_and_picks_a_pair_half_a_second_apart()
    {
        using var g = new PairHost(level: 6);
        g.Settle();
        var level = g.Generator.level1!;
        // The fields are filled in the callback so that they are in place before the frame below,
        // after which the list of objects is expected to be complete.
        var auto = new GameObject("Automatch").AddComponent<Automatch>(a =>
        {
            a.matcherinstance = g.Matcher;
            a.Levelobj = [level];
        });
        g.Frames(1);

        Assert.Equal(level.transform.childCount, auto.listofobjects.Count);
        Assert.All(auto.listofobjects, p =>
        {
            var o = p.GetComponent<Outline>()!;
            Assert.False(o.enabled);
            Assert.Equal(new Color(0f, 1f, 0f, 1f), o.color);
            Assert.Equal(Outliner.OutlineWidth, o.width);
        });

        auto.autoMatchFuncHint();
        var first = auto.temp1!;
        var partner = g.Live.Single(p => p != first && p.id == first.id);
        Assert.True(first.isSelected);
        // At 0.4 seconds only the first object is picked, which the matcher counts as 0 because -1
        // stands for none; by 0.55 seconds the partner has followed.
        g.Seconds(0.4f);
        Assert.False(partner.isSelected);
        Assert.Equal(0, g.Matcher.selectedCounter);
        g.Seconds(0.15f);
        Assert.True(g.Until(() => !first && !partner, 2f));
        Assert.Equal(1, g.Matcher.matchcounter);
    }

    [Fact]
    public void The_outliner_lights_what_the_pointer_is_over_and_a_press_makes_it_the_selection_until_the_next_press()
    {
        using var g = new PairHost(level: 6);
        g.Settle();
        // With the game's own selector off, a press is answered by the outliner alone and does not
        // also lift the object.
        g.Selector.enabled = false;
        var outliner = new GameObject("Outliner").AddComponent<Outliner>();
        var (a, _) = g.VisiblePair();
        var outline = a.GetComponent<Outline>()!;
        g.World.Input.SetPointer(g.VisiblePoint(a.gameObject)!.Value, false);
        g.Frames(1);

        outliner.Highlight_Object();
        Assert.Same(a.gameObject, outliner.highlight);
        Assert.True(outline.enabled);

        g.Press(g.VisiblePoint(a.gameObject)!.Value);
        g.Release();
        Assert.Same(a.gameObject, outliner.selection);
        // A press moves the object from highlight to selection, so the highlight empties while the
        // outline stays lit.
        Assert.Null(outliner.highlight);
        Assert.True(outline.enabled);

        // Nothing to outline lies under this point, so the highlight clears and a press here drops
        // the selection.
        g.World.Input.SetPointer(new System.Numerics.Vector2(270, 940), false);
        g.Frames(1);
        outliner.Highlight_Object();
        Assert.Null(outliner.highlight);
        g.Press(new System.Numerics.Vector2(270, 940));
        g.Release();
        Assert.Null(outliner.selection);
        Assert.False(outline.enabled);
    }
}
