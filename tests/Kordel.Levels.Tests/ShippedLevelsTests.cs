/*
 * Checks the level file that ships with the game, both level by level and as a whole. The file is
 * loaded once, on first use, and shared by all cases. Each level is solved afresh and, apart from
 * the hand-made level 0, rebuilt from its seed, so a change to the solver's results or to the
 * generator's layouts shows up here as well as a bad edit of the file.
 */
using Kordel.Levels;

namespace Kordel.Levels.Tests;

public class ShippedLevelsTests
{
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Levels = new(() => LevelFile.Load(Repo.ShippedLevels()));

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        // The indices come from a fixed count, not from the file, so a short file gives failing
        // cases instead of fewer cases.
        for (int i = 0; i < 1000; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void File_holds_1000_levels_in_order()
    {
        Assert.Equal(1000, Levels.Value.Count);
        Assert.Equal(Enumerable.Range(0, 1000), Levels.Value.Select(l => l.Index));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_is_well_formed_and_solvable_in_its_stored_moves(int index)
    {
        var level = Levels.Value[index];
        Assert.InRange(level.Reels.Count, 3, 14);
        Assert.All(level.Reels, r => Assert.Equal(4, r.Slots.Count));
        var board = level.ToPuzzleState();
        var ropes = board.ToColourIds().SelectMany(r => r).Where(c => c >= 0).GroupBy(c => c).ToList();
        Assert.Equal(level.Colours, ropes.Count);
        Assert.All(ropes, g => Assert.Equal(4, g.Count()));
        Assert.Equal(level.Reels.Count, level.Colours + level.Empty);
        Assert.False(board.HasCompleteReel);

        var result = Solver.Solve(board);
        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.True(result.IsShortest);
        // The stored count must equal the shortest length, so a level that can be won in fewer
        // moves fails too.
        Assert.Equal(level.Moves, result.SolutionLength);
        Assert.True(Boards.Play(board, result.Moves).IsWon);

        if (index > 0)
            Assert.Equal(board, LevelGenerator.Layout(level.Seed, level.Colours, level.Empty));
    }

    [Fact]
    public void Tutorial_is_the_hand_made_swap()
    {
        var tutorial = Levels.Value[0];
        Assert.Equal(Boards.Parse("BRRR RBBB ...."), tutorial.ToPuzzleState());
        Assert.Equal([0, 2], tutorial.Tutorial);
        // Selecting the first reel moves the pointer on to the empty reel its rope goes to.
        Assert.Equal([1, -1, -1], tutorial.Reels.Select(r => r.TutorialIndex));
        // The blue rope waits on reel 2, the red one drops onto RRR to complete reel 0, and the
        // blue one then completes reel 1.
        Assert.Equal([new ReelMove(0, 2), new ReelMove(1, 0), new ReelMove(2, 1)], Solver.Solve(tutorial.ToPuzzleState()).Moves);
    }

    [Fact]
    public void Difficulty_climbs_from_small_boards_to_the_largest()
    {
        var levels = Levels.Value;
        Assert.All(levels.Skip(1).Take(10), l => Assert.InRange(l.Colours, 2, 4));
        // The largest board has 12 colours and 2 empty reels, 14 reels in all.
        Assert.Contains(levels.Skip(150), l => l.Colours == 12 && l.Reels.Count == 14);
        Assert.True(levels.Skip(150).Average(l => l.Moves) > 2 * levels.Skip(1).Take(50).Average(l => l.Moves));
        // After the opening, every block of ten ends on a level easier than the one before it.
        for (int i = 20; i < levels.Count; i += 10)
            Assert.True(levels[i].Moves < levels[i - 1].Moves, $"level {i} should be a breather after level {i - 1}");
    }
}
