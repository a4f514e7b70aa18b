/*
 * Checks that LevelGenerator builds boards that depend only on the seed and the knobs, and that it
 * keeps only those that fit. Layout deals a board without judging it, TryGenerate returns null for
 * one it rejects, and Generate tries seeds until a level meets the target or the attempts run out.
 * The tests replay solutions through Boards and compare verdicts with Solver.
 */
using Kordel.Levels;

namespace Kordel.Levels.Tests;

public class GeneratorTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    [InlineData(12, 2)]
    public void Layout_is_a_function_of_the_seed(int colours, int empty)
    {
        for (long seed = 0; seed < 20; seed++)
        {
            var a = LevelGenerator.Layout(seed, colours, empty);
            Assert.Equal(a, LevelGenerator.Layout(seed, colours, empty));
            Assert.Equal(colours + empty, a.ReelCount);
            Assert.False(a.HasCompleteReel);
            // Free slots have the id -1 and are dropped before grouping. With 12 colours and 2
            // empty reels this leaves 12 groups of 4, or 48 ropes on 14 reels.
            var ropes = a.ToColourIds().SelectMany(r => r).Where(c => c >= 0).GroupBy(c => c).ToList();
            Assert.Equal(colours, ropes.Count);
            Assert.All(ropes, g => Assert.Equal(4, g.Count()));
            Assert.Equal(empty, Enumerable.Range(0, a.ReelCount).Count(r => a.RopeCount(r) == 0));
        }
        // A Layout that ignored its seed would pass the checks above, so at least two of the
        // twenty boards must differ.
        var distinct = Enumerable.Range(0, 20).Select(s => LevelGenerator.Layout(s, colours, empty).ToString()).Distinct().Count();
        Assert.True(distinct > 1);
    }

    [Fact]
    public void Generated_levels_meet_the_target_and_are_solved()
    {
        var options = new GeneratorOptions
        {
            Colours = 6, EmptyReels = 2,
            Target = new DifficultyTarget { MinMoves = 19, MaxMoves = 20, MinDeadEndRatio = 0.02 },
        };
        var level = LevelGenerator.Generate(100, options);
        Assert.InRange(level.Figures.Moves, 19, 20);
        Assert.True(level.Figures.DeadEndRatio >= 0.02);
        Assert.True(Boards.Play(level.Start, level.Solution).IsWon);
        // The level carries the seed that was accepted, which need not be the 100 the search began
        // with, and that seed alone must rebuild the board.
        Assert.Equal(level.Start, LevelGenerator.Layout(level.Seed, 6, 2));
        Assert.Equal(level.Seed, LevelGenerator.Generate(100, options).Seed);
    }

    [Fact]
    public void Unsolvable_layouts_are_rejected()
    {
        var options = new GeneratorOptions { Colours = 5, EmptyReels = 1 };
        var verdicts = Enumerable.Range(0, 30).Select(s => (Seed: (long)s, Level: LevelGenerator.TryGenerate(s, options))).ToList();
        Assert.Contains(verdicts, v => v.Level is null);
        // With no target set, the verdict must match solvability in both directions: no solvable
        // layout is refused and no unsolvable one is let through.
        Assert.All(verdicts, v => Assert.Equal(v.Level is not null, Solver.Solve(LevelGenerator.Layout(v.Seed, 5, 1)).IsSolved));
    }

    [Fact]
    public void Impossible_targets_and_bad_knobs_are_refused()
    {
        var impossible = new GeneratorOptions { Colours = 3, Target = new DifficultyTarget { MinMoves = 100 }, MaxAttempts = 20 };
        Assert.Throws<InvalidOperationException>(() => LevelGenerator.Generate(0, impossible));
        // The accepted ranges are 2 to 12 colours and 1 to 2 empty reels; these four calls step
        // just outside each end.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Layout(0, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Layout(0, 13, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Layout(0, 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Layout(0, 4, 3));
    }
}
