/*
 * Drives the pointer over single objects in a live pair scene and checks what picking does to
 * them: selection flag, outline, kinematic body, height and the matcher's slot counter. A press
 * picks or unpicks at once, and only a press held past PairGameScene.HoldThreshold turns into a
 * drag. Each test settles the heap before it records a position, since a falling object would
 * spoil the comparison. The last two tests cover input that must not pick: clicks while the game
 * is paused and taps that land on a button.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Pair;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>Picking, unpicking and dragging pair objects with the pointer, on the live scene.</summary>
public sealed class PairSelectionTests
{
    private static bool Outlined(Kordel.Game.PairMatch.ObjectProperties p) => p.GetComponent<Outline>()!.enabled;

    private static bool Kinematic(Kordel.Game.PairMatch.ObjectProperties p) => p.GetComponent<Rigidbody>()!.isKinematic;

    [Fact]
    public void A_click_lifts_outlines_and_holds_an_object_and_a_second_click_lets_it_fall_back()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, _) = g.VisiblePair();
        float restY = a.transform.position.Y;
        // Sounds and haptics are counted before the click, so the checks measure only what the
        // click adds.
        int selects = g.Sound.Played.Count(s => s == SoundNames.Object_Select_Sound);
        int pulses = g.Host.Recording.Haptics.Count;

        g.Click(a.gameObject);

        Assert.True(a.isSelected);
        Assert.True(Outlined(a));
        Assert.True(Kinematic(a));
        Assert.Equal(restY + 1f, a.transform.position.Y, 2);
        Assert.Equal(selects + 1, g.Sound.Played.Count(s => s == SoundNames.Object_Select_Sound));
        Assert.True(g.Host.Recording.Haptics.Count > pulses);
        // The counter holds the index of the last filled slot: 0 after one pick, -1 when nothing
        // is picked.
        Assert.Equal(0, g.Matcher.selectedCounter);
        // A picked object spins upright while it is held.
        g.Seconds(3f);
        var up = Vector3.Transform(Vector3.UnitY, a.transform.rotation);
        // The Y part of the object's turned up axis is the cosine of its tilt, so 0.95 allows
        // about 18 degrees.
        Assert.True(up.Y > 0.95f, $"still tilted: up is {up}");
        Assert.Equal(restY + 1f, a.transform.position.Y, 2);

        g.Click(a.gameObject);

        Assert.False(a.isSelected);
        Assert.False(Outlined(a));
        Assert.False(Kinematic(a));
        Assert.Equal(-1, g.Matcher.selectedCounter);
        g.Seconds(2f);
        // Held height is restY + 1, so anything under restY + 0.6 shows that it fell, even if it
        // now rests a little higher than before.
        Assert.True(a.transform.position.Y < restY + 0.6f, "it stayed up after being let go");
    }

    [Fact]
    public void Two_objects_of_different_pairs_are_both_dropped_with_Not_Match_and_the_streak_untouched()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        // Both are dropped on the second click, and after 1.5 s the full count is still there, so
        // a mismatch removes nothing and scores nothing.
        var (a, b) = g.VisibleMismatch();

        g.Click(a.gameObject);
        g.Click(b.gameObject);

        Assert.True(g.Log.Contains("Not Match"));
        Assert.False(a.isSelected);
        Assert.False(b.isSelected);
        Assert.False(Kinematic(a) || Kinematic(b));
        Assert.False(Outlined(a) || Outlined(b));
        Assert.Equal(-1, g.Matcher.selectedCounter);
        Assert.Equal(1, g.Matcher.scoreMultiplier);
        Assert.Equal(0f, g.Matcher.fillcombobar!.mySlider!.value);
        g.Seconds(1.5f);
        Assert.Equal(2 * g.Generator.itemCountToGenerate, g.Live.Count);
        Assert.Equal(0, g.Game.score);
    }

    [Fact]
    public void A_held_press_drags_the_object_above_the_pointer_and_a_picked_one_stays_up_where_it_is_left()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, _) = g.VisiblePair();
        var from = g.VisiblePoint(a.gameObject)!.Value;
        var to = new Vector2(270, 520);

        g.Press(from);
        Assert.True(a.isSelected);
        // Turns the threshold from seconds into frames at 60 per second and adds three, so the
        // hold has surely become a drag before the pointer moves.
        g.MoveHeld(from, frames: (int)(PairGameScene.HoldThreshold * 60) + 3);
        for (int i = 1; i <= 20; i++) g.MoveHeld(Vector2.Lerp(from, to, i / 20f));
        // The object follows by blending towards the pointer, so it needs these extra frames at
        // the end point to catch up before its position is compared.
        g.MoveHeld(to, frames: 12);

        var point = g.Camera.ScreenToWorldPoint(new Vector3(to.X, to.Y, PairGameScene.DragDepth));
        var at = a.transform.position;
        Assert.Equal(point.X, at.X, 2);
        Assert.Equal(point.Z, at.Z, 2);
        // The lift before each blend leaves it two thirds of a unit over the pointer's world point.
        Assert.Equal(point.Y + 2f / 3f, at.Y, 2);
        Assert.True(Outlined(a));

        g.Release();
        g.Seconds(1f);
        // The press that began the drag also picked the object, and the release does not undo
        // that: it stays kinematic where it was left.
        Assert.True(a.isSelected);
        Assert.True(Kinematic(a));
        Assert.Equal(point.X, a.transform.position.X, 2);
        Assert.Equal(point.Z, a.transform.position.Z, 2);
    }

    [Fact]
    public void Dragging_a_picked_object_unpicks_it_and_it_drops_under_physics_when_let_go()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, _) = g.VisiblePair();
        g.Click(a.gameObject);
        var from = g.VisiblePoint(a.gameObject)!.Value;
        var to = new Vector2(300, 600);

        g.Press(from);
        // Pressing an object that is already picked unpicks it at once, yet the same press can
        // still drag it. On release nothing holds it, so physics takes over.
        Assert.False(a.isSelected);
        g.MoveHeld(from, frames: (int)(PairGameScene.HoldThreshold * 60) + 3);
        for (int i = 1; i <= 15; i++) g.MoveHeld(Vector2.Lerp(from, to, i / 15f));
        var point = g.Camera.ScreenToWorldPoint(new Vector3(to.X, to.Y, PairGameScene.DragDepth));
        // Compared to one decimal only, because no extra frames are given for the object to catch
        // up.
        Assert.Equal(point.X, a.transform.position.X, 1);
        g.Release();
        g.Seconds(2f);

        Assert.False(a.isSelected);
        Assert.False(Kinematic(a));
        Assert.False(Outlined(a));
        Assert.True(a.transform.position.Y < 1f, $"it hangs at {a.transform.position}");
    }

    [Fact]
    public void A_short_press_only_picks_and_leaves_the_object_where_it_was()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, _) = g.VisiblePair();
        var before = a.transform.position;
        var at = g.VisiblePoint(a.gameObject)!.Value;

        g.Press(at);
        // Five frames at 60 per second last about 0.08 s, which is too short to count as a hold,
        // so the pointer's move does not carry the object along.
        g.MoveHeld(at + new Vector2(60, 60), frames: 5);
        g.Release();

        Assert.True(a.isSelected);
        Assert.Equal(before.X, a.transform.position.X, 2);
        Assert.Equal(before.Z, a.transform.position.Z, 2);
    }

    [Fact]
    public void While_time_stands_still_clicks_pick_nothing()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, _) = g.VisiblePair();
        g.Game.Pause();

        g.Click(a.gameObject);

        Assert.False(a.isSelected);
        Assert.Equal(-1, g.Matcher.selectedCounter);
    }

    [Fact]
    public void A_tap_on_a_booster_button_never_picks_the_object_lying_under_it()
    {
        using var g = new PairHost(level: 4);
        g.Record.PlayerGold = 0;
        g.Settle();
        var (a, _) = g.VisiblePair();
        var button = GameObject.Find("automatchdimonduse")!;
        Assert.True(UISystem.TryGetScreenCenter(button, out var centre));
        // Put the object on the floor right under the button, where the camera sees it.
        var ray = g.Camera.ScreenPointToRay(centre);
        // Solves origin.Y + t * direction.Y = 0.3, the floor height plus 0.6. From a height of 10
        // with a direction Y of -1, t is 9.7.
        float t = (PairArtFloor + 0.6f - ray.origin.Y) / ray.direction.Y;
        var body = a.GetComponent<Rigidbody>()!;
        // Kinematic, so gravity and neighbours cannot move it off the ray during the frames that
        // follow.
        body.isKinematic = true;
        a.transform.position = ray.GetPoint(t);
        g.Frames(3);
        // Without this check the test could pass simply because there was nothing under the button
        // to pick.
        Assert.True(Physics.Raycast(g.Camera.ScreenPointToRay(centre), out var hit) && hit.collider.gameObject == a.gameObject, "the object is not under the button");

        g.Tap("automatchdimonduse");

        Assert.False(a.isSelected);
        Assert.Equal(-1, g.Matcher.selectedCounter);
        // The click sound shows that the tap did reach the button, so the missing pick is not just
        // a tap that went nowhere.
        Assert.Contains(SoundNames.Main_Clicks_Sound, g.Sound.Played);
    }

    private const float PairArtFloor = -0.3f;
}
