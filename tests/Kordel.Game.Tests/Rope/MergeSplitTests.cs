/*
 * Exercises the merge and split methods of ReelPart on small three-reel boards. Each test builds a
 * RopeHost from slot strings written top to bottom and, apart from the starting-run cases, calls
 * ReelPart directly. The outcome is read from the reel's kinds string, its colour string, the
 * identity of its slot objects and the log. In a kinds string each digit is the size of the piece
 * its slot belongs to, so "1333" is one single slot above a piece of three. The flag passed to a
 * merge picks its mode: false groups ropes of a colour, true groups free slots.
 */
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class MergeSplitTests
{
    private static ReelPart Part(RopeHost g, int reel) => g.Reel(reel).GetComponent<ReelPart>()!;

    /// <summary>
    /// The two other reels start empty and add no merge lines of their own, so log counts over the
    /// whole board speak for reel 1 alone.
    /// </summary>
    private static RopeHost Board(string first) => RopeHost.Of(first, "- - - -", "- - - -").Ready();

    /// <summary>
    /// The log line for two carries no reel name, so "Red Red Blue Blue" writes the same text twice
    /// and expects 2, while "Red Blue Red Blue" has no neighbours of one colour and expects 0.
    /// </summary>
    [Theory]
    [InlineData("Green Red Red Red", "1333", "Merge 3 Reels Successfully Reel1", 1)]
    [InlineData("- Red Red Red", "1333", "Merge 3 Reels Successfully Reel1", 1)]
    [InlineData("Red Red Blue Blue", "2222", "Merge 2 Reels Successfully", 2)]
    [InlineData("Red Red Red Red", "4444", "Merge 4 Reels Successfully Reel1", 1)]
    [InlineData("Red Blue Red Blue", "1111", "Merge 2 Reels Successfully", 0)]
    public void The_starting_runs_are_merged_into_pieces_of_their_length(string reel, string kinds, string line, int times)
    {
        using var g = Board(reel);
        Assert.Equal(kinds, g.Kinds(1));
        Assert.Equal(reel, g.Stack(1));
        Assert.Equal(times, g.Count(line));
        // For "1333" only index 0 is of type One, so only it may be a Parent; the three grouped
        // slots must have another type.
        var stack = g.Reel(1).RopeTransmitters;
        // Each piece's slots share its root, which stands at the piece's lowest slot.
        for (int i = 0; i < 4; i++)
            Assert.Equal(stack[i].mergeType == RopeTransmitter.RopeMergeType.One, stack[i].RTType == RopeTransmitter.RopeTransmitterType.Parent);
    }

    [Fact]
    public void A_rope_merge_of_an_existing_piece_finds_nothing_and_changes_nothing()
    {
        using var g = Board("- - Red Red");
        // A copy is taken so that later changes to the reel's list cannot alter the expected
        // value.
        var before = g.Reel(1).RopeTransmitters.ToArray();
        // The two reds already became a piece of two while the board got ready, so no single ropes
        // are left to pair.
        Part(g, 1).MergeTwoRopeInReel(false);
        Assert.Equal(1, g.Count("No Color Reel Founded"));
        Assert.Equal(before, g.Reel(1).RopeTransmitters);
    }

    [Fact]
    public void An_empty_merge_groups_the_lowest_free_slots_into_a_hidden_piece()
    {
        using var g = Board("- - - Blue");
        var before = g.Reel(1).RopeTransmitters.ToArray();
        Part(g, 1).MergeTwoRopeInReel(true);

        var after = g.Reel(1).RopeTransmitters;
        // Indexes 0 to 2 are free and the lowest two of them, 1 and 2, are grouped; index 0 stays
        // single, which gives "1221".
        Assert.Equal("1221", g.Kinds(1));
        Assert.Equal("- - - Blue", g.Stack(1));
        Assert.Same(before[0], after[0]);
        Assert.Same(before[3], after[3]);
        // The piece has a generated mesh object although it holds no rope, so its renderer has to
        // be off.
        Assert.False(after[1].generated!.GetComponent<Kordel.Engine.MeshRenderer>()!.enabled);
        Assert.Equal(1, g.Count("Merge 2 Reels Successfully"));

        // The replaced slots stay a quarter of a second, then go.
        g.Seconds(0.2f);
        // The array still holds its references after the objects are destroyed, so the engine's
        // own == null is needed here; Assert.Null would only look at the reference.
        Assert.True(before[1] != null && before[2] != null);
        g.Seconds(0.1f);
        Assert.True(before[1] == null && before[2] == null);
    }

    /// <summary>
    /// The first two reels have two free slots where three or four are needed, the last has one
    /// where two are needed.
    /// </summary>
    [Theory]
    [InlineData("- - Red Blue", 3, "Not Empty Reel FoundedReel1")]
    [InlineData("- - Red Blue", 4, "Not Empty Reel FoundedReel1")]
    [InlineData("- Red Red Blue", 2, "Not Empty Reel Founded")]
    public void An_empty_merge_without_enough_free_slots_is_refused(string reel, int n, string error)
    {
        using var g = Board(reel);
        var before = g.Reel(1).RopeTransmitters.ToArray();
        if (n == 2) Part(g, 1).MergeTwoRopeInReel(true);
        else if (n == 3) Part(g, 1).MergeThreeRopeInReel(true);
        else Part(g, 1).MergeFourRopeInReel(true);
        // A completion check shows up within 2.1 seconds of a successful four merge, so none after
        // 2.5 seconds means none was started.
        g.Seconds(2.5f);

        Assert.Contains(g.Log.Entries, e => e.Text == error && e.Level == Kordel.Engine.LogLevel.Error);
        Assert.Equal(before, g.Reel(1).RopeTransmitters);
        Assert.Equal(0, g.Count("Check For All Reel Matched. Result All Match False"));
    }

    [Fact]
    public void A_four_merge_lights_the_effect_even_when_it_finds_too_few_ropes()
    {
        using var g = Board("- Red Red Blue");
        var effect = Part(g, 1).reelEffect!;
        var before = g.Reel(1).RopeTransmitters.ToArray();
        // The effect must be off beforehand, or the later check could not credit the merge with
        // lighting it.
        Assert.False(effect.activeSelf);
        Part(g, 1).MergeFourRopeInReel(false);
        Assert.True(effect.activeSelf);
        Assert.Equal(1, g.Count("No Color Reel Founded Reel1"));
        Assert.Equal(before, g.Reel(1).RopeTransmitters);
    }

    [Fact]
    public void An_empty_four_merge_prepares_the_reel_and_starts_a_completion_check()
    {
        using var g = Board("- - - -");
        Part(g, 1).MergeFourRopeInReel(true);
        Assert.Equal("4444", g.Kinds(1));
        Assert.True(Part(g, 1).reelEffect!.activeSelf);
        // The check has reported by this time, and its result is false because the reels are
        // empty.
        g.Seconds(2.1f);
        Assert.Equal(1, g.Count("Check For All Reel Matched. Result All Match False"));
    }

    /// <summary>
    /// The lowest n of the four free slots are grouped, so 2 gives "1122" and 3 gives "1333".
    /// </summary>
    [Theory]
    [InlineData(2, "1122")]
    [InlineData(3, "1333")]
    [InlineData(4, "4444")]
    public void A_split_turns_an_empty_piece_back_into_single_free_slots_at_once(int n, string grouped)
    {
        using var g = Board("- - - -");
        var part = Part(g, 1);
        if (n == 2) part.MergeTwoRopeInReel(true);
        else if (n == 3) part.MergeThreeRopeInReel(true);
        else part.MergeFourRopeInReel(true);
        g.Frames(20);
        Assert.Equal(grouped, g.Kinds(1));
        // The enum's numeric value equals the piece size. ToArray runs the query now; left lazy,
        // it would run after the split and miss the old slots.
        var piece = g.Reel(1).RopeTransmitters.Where(s => (int)s.mergeType == n).ToArray();

        if (n == 2) part.SplitTwoRopeInReel();
        else if (n == 3) part.SplitThreeRopeInReel();
        else part.SplitFourRopeInReel();

        // No frame runs between the split and this check, so the regrouping has to be complete
        // when the call returns.
        Assert.Equal("1111", g.Kinds(1));
        Assert.Equal("- - - -", g.Stack(1));
        Assert.Equal(1, g.Count($"Release {n} Reels Successfully"));
        // The new singles stand where the piece's slots stood, top to bottom.
        var stack = g.Reel(1).RopeTransmitters;
        for (int i = 0; i + 1 < 4; i++)
            Assert.True(stack[i].transform.localPosition.Y > stack[i + 1].transform.localPosition.Y);
        // One frame is enough for the split piece's slots to go, whereas slots replaced by a merge
        // linger for a quarter of a second.
        g.Frames(1);
        Assert.All(piece, s => Assert.True(s == null));
    }

    [Fact]
    public void Two_empty_pieces_of_two_are_split_in_one_call()
    {
        using var g = RopeHost.Of("Red Red Blue Blue", "- - - -", "- - - -").Ready();
        // The reds go to reel 2 and then the blues to reel 3, which leaves reel 1 with two pieces
        // of two and no rope.
        g.Tap(1); g.Tap(2); g.Settle();
        g.Tap(1); g.Tap(3); g.Settle();
        Assert.Equal("- - - -", g.Stack(1));
        Assert.Equal("2222", g.Kinds(1));

        Part(g, 1).SplitTwoRopeInReel();

        Assert.Equal("1111", g.Kinds(1));
        var texts = g.Log.Entries.Select(e => e.Text).ToList();
        // The first split reports that two slots remain, and the very next entry must be the
        // second split's line, which shows that one call handled both pieces.
        int repeat = texts.IndexOf("Release 2 Reels Successfully. 2 Remain Re iteration Occurs");
        Assert.True(repeat >= 0);
        Assert.Equal("Release 2 Reels Successfully", texts[repeat + 1]);
    }

    [Fact]
    public void Splits_leave_filled_pieces_and_too_few_free_slots_alone()
    {
        using var g = RopeHost.Of("Red Red Red Red", "- Green Green Green", "- - - -").Ready();
        // Comparing slot objects as well as kinds also catches a piece that was replaced by an
        // equal one.
        var full = g.Reel(1).RopeTransmitters.ToArray();
        Part(g, 1).SplitFourRopeInReel();
        Part(g, 2).SplitThreeRopeInReel();

        Assert.Equal(full, g.Reel(1).RopeTransmitters);
        Assert.Equal("4444", g.Kinds(1));
        Assert.Equal("1333", g.Kinds(2));
        Assert.DoesNotContain(g.Log.Entries, e => e.Text.StartsWith("Release", StringComparison.Ordinal));
    }
}
