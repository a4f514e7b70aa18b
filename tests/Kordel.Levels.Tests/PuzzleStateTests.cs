using Kordel.Levels;

namespace Kordel.Levels.Tests;

public class PuzzleStateTests
{
    [Theory]
    [InlineData("RRBB .... ....", 0, 1, true)]     // a run of two onto an empty reel
    [InlineData("RRBB ..RB ....", 0, 1, true)]     // onto the same colour with room for the run
    [InlineData("RRRB .RBB ....", 0, 1, false)]    // run of three, two free slots: all or nothing
    [InlineData("RRBB ..BR ....", 0, 1, false)]    // top colours differ
    [InlineData(".... RRBB ....", 0, 1, false)]    // source without rope
    [InlineData("RRRR .... BBBB", 0, 1, false)]    // complete reel is never a source
    [InlineData("RBBB RRRR ....", 0, 1, false)]    // full destination
    [InlineData("RBBB .RBB ....", 0, 0, false)]    // same reel
    [InlineData("RBBB .RBB ....", 0, 3, false)]    // no such reel
    public void CanMove_follows_the_game_rules(string board, int from, int to, bool legal) =>
        Assert.Equal(legal, Boards.Parse(board).CanMove(from, to));

    [Fact]
    public void Apply_moves_the_whole_top_run_into_the_lowest_free_slots()
    {
        var after = Boards.Parse(".RRB ...R ....").Apply(0, 1);
        Assert.Equal(Boards.Parse("...B .RRR ...."), after);
        Assert.Throws<InvalidOperationException>(() => after.Apply(0, 1));
    }

    [Theory]
    [InlineData(".OOB", 2, 1)]
    [InlineData("RBBB", 1, 0)]
    [InlineData("....", 0, -1)]
    public void Top_run_is_the_maximal_same_coloured_run(string reel, int run, int colour)
    {
        var board = Boards.Parse(reel);
        Assert.Equal(run, board.TopRunLength(0));
        Assert.Equal(colour, board.TopColour(0));
    }

    [Theory]
    [InlineData("RRRR .... BBBB", true)]
    [InlineData("RRRR RRBB ....", false)]
    [InlineData(".RRR ...R ....", false)]
    [InlineData(".... .... ....", false)] // no rope at all is no win
    public void IsWon_needs_every_rope_holding_reel_complete(string board, bool won) =>
        Assert.Equal(won, Boards.Parse(board).IsWon);

    [Theory]
    [InlineData(new[] { 0, -1, 1, 1 })]   // free slot below a rope
    [InlineData(new[] { 12, 1, 1, 1 })]   // colour id out of range
    [InlineData(new[] { 1, 1, 1 })]       // three slots
    public void FromColourIds_refuses_malformed_reels(int[] reel) =>
        Assert.Throws<ArgumentException>(() => PuzzleState.FromColourIds(reel, [-1, -1, -1, -1]));

    [Fact]
    public void Colour_ids_round_trip_top_to_bottom()
    {
        int[][] reels = [[-1, 3, 3, 11], [0, 1, 2, 3], [-1, -1, -1, -1]];
        var board = PuzzleState.FromColourIds(reels);
        Assert.Equal(reels, board.ToColourIds());
        Assert.Equal(11, board.GetSlot(0, 3));
        Assert.Equal(1, board.FreeSlots(0));
    }

    [Fact]
    public void Canonical_form_ignores_reel_order_only()
    {
        var a = Boards.Parse("BRRR RBBB ....");
        var b = Boards.Parse(".... RBBB BRRR");
        Assert.True(a.EqualsUpToReelOrder(b));
        Assert.Equal(a.Canonical(), b.Canonical());
        Assert.NotEqual(a, b);
        Assert.False(a.EqualsUpToReelOrder(Boards.Parse("BRRR BRBB ....")));
        Assert.False(a.EqualsUpToReelOrder(Boards.Parse("BRRR RBBB .... ....")));
    }
}
