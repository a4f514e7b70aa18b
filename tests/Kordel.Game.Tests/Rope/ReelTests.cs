/*
 * Checks a single reel through a headless game: its flags, its slot queries, the loading show,
 * free slots at the start and the tutorial pointer. A test builds a board with RopeHost, usually
 * runs it through Ready so that the show is over and the flags have been read, then asks the reel
 * directly or taps it. Board strings list slots top first, so index 0 is the top slot and "-" is a
 * free one. The show test skips Ready, because it steps the reel's coroutine itself.
 */
using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class ReelTests
{
    [Theory]
    [InlineData("Red Red Red Red", true, true)]
    [InlineData("Red Red Blue Blue", true, false)]
    [InlineData("- Red Red Red", true, false)]
    [InlineData("- - - -", false, false)]
    public void Flags_say_whether_a_reel_holds_rope_and_is_complete(string reel, bool colored, bool matched)
    {
        using var g = RopeHost.Of(reel, "- - - -", "- - - -").Ready();
        Assert.Equal(colored, g.Reel(1).HasColored);
        Assert.Equal(matched, g.Reel(1).Matched);
    }

    /// <summary>
    /// The expected slots are indexes into the reel. In "- Red Red Blue" the free slot 0 is
    /// skipped, slots 1 and 2 share a colour and the blue in slot 3 ends the run. A reel without
    /// rope gives an empty run.
    /// </summary>
    [Theory]
    [InlineData("- Red Red Blue", new[] { 1, 2 })]
    [InlineData("Red Blue Blue Blue", new[] { 0 })]
    [InlineData("- - - -", new int[0])]
    public void The_top_run_is_the_same_coloured_run_from_the_topmost_rope(string reel, int[] slots)
    {
        using var g = RopeHost.Of(reel, "- - - -", "- - - -").Ready();
        var stack = g.Reel(1).RopeTransmitters;
        Assert.Equal(slots.Select(i => stack[i]), g.Reel(1).GetTopAddedReelV1());
    }

    [Fact]
    public void Free_slots_are_listed_lowest_first()
    {
        using var g = RopeHost.Of("- - Red Blue", "- - - -", "- - - -").Ready();
        var stack = g.Reel(1).RopeTransmitters;
        // Slots 0 and 1 are free. Slot 1 lies lower, so it comes first and is also the single slot
        // GetLowestRemoveReel returns.
        Assert.Equal([stack[1], stack[0]], g.Reel(1).GetLowestRemoveReelV1());
        Assert.Same(stack[2], g.Reel(1).GetTopRopeTransmitter());
        Assert.Same(stack[2], g.Reel(1).GetTopAddedReel());
        Assert.Same(stack[1], g.Reel(1).GetLowestRemoveReel());
    }

    [Fact]
    public void The_show_goes_slot_by_slot_with_the_loading_messages_in_turn()
    {
        using var g = RopeHost.Of("- - Red Red", "- - - -", "- - - -");
        // The board's own show is held back; the test walks the first reel's show itself.
        g.Board.enabled = false;
        var ui = GameManager.Instance()!._UIManager!;
        var seen = new List<string>();
        var show = g.Reel(1).ShowReel();
        int frames = 0;
        while (show.MoveNext())
        {
            // Only a change from the last text is recorded, so a message that stays up for many
            // frames counts once.
            if (seen.Count == 0 || seen[^1] != ui.txtLoading!.text) seen.Add(ui.txtLoading!.text);
            Assert.True(ui.Loading!.activeSelf);
            g.Frames(1);
            // The bound turns a show that never ends into a failure instead of a hang.
            Assert.True(++frames < 100);
        }

        Assert.Equal(["SPINNING YARN 0%", "WEAVING THREADS 0%", "WEAVING THREADS 25%", "PACKING REELS 50%"], seen);
        Assert.Equal(100f, g.Reel(1).progress);
        Assert.False(ui.Loading!.activeSelf);
        Assert.Equal("- - Red Red", g.Stack(1));
    }

    [Fact]
    public void A_slot_that_starts_free_stays_free_even_when_a_colour_is_named_for_it()
    {
        // Slot 0 names red but has false in the second list, and that flag decides: the slot reads
        // as free.
        var level = new LevelDefinition
        {
            Reels =
            [
                new ReelDefinition([RopeColour.Red, RopeColour.Red, RopeColour.Red, RopeColour.Red], [false, true, true, true]),
                ReelDefinition.Of(null, null, null, null),
                ReelDefinition.Of(null, null, null, null),
            ],
        };
        using var g = new RopeHost([level]);
        g.Ready();
        Assert.Equal("- Red Red Red", g.Stack(1));
    }

    [Fact]
    public void A_tutorial_reel_moves_the_pointer_on_its_first_selection_and_hides_it_on_the_second()
    {
        var level = Boards.Level("- - Red Red", "- - - Red", "- - - -");
        level = new LevelDefinition
        {
            Tutorial = [0, 1],
            Reels = [new ReelDefinition(level.Reels[0].Slots, level.Reels[0].Init, 1), level.Reels[1], level.Reels[2]],
        };
        using var g = new RopeHost([level]);
        g.Ready();
        var tut = g.Game.tutManagerSc!;
        var pointer = tut.tutorialImage!;
        var cam = Camera.main!;
        // The steps are world positions while the pointer is measured on screen, so both are
        // projected through the camera before being compared within two pixels.
        Vector2Of(cam.WorldToScreenPoint(tut.tutorialSteps[0].position), out var step0);
        Vector2Of(cam.WorldToScreenPoint(tut.tutorialSteps[1].position), out var step1);
        Assert.True(pointer.gameObject.activeSelf);
        Assert.True((pointer.ScreenPivot - step0).Length() < 2f);

        g.Tap(1);
        Assert.True((pointer.ScreenPivot - step1).Length() < 2f);
        // This tap only deselects the reel; the next one is its second selection, which hides the
        // pointer and the background.
        g.Tap(1);
        g.Tap(1);
        Assert.False(pointer.gameObject.activeSelf);
        Assert.False(tut.tutorialBg!.activeSelf);
    }

    private static void Vector2Of(System.Numerics.Vector3 p, out System.Numerics.Vector2 v) => v = new(p.X, p.Y);
}
