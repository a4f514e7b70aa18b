using Kordel.Engine;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Autoplay;

/// <summary>
/// The solver against the game: its moves for a shipped level, planned from the level file alone,
/// tapped into the real board one by one, give after every move the board the solver expects and
/// end in the game's own win.
/// </summary>
public class SolverCrossCheckTests
{
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => LevelFile.Load(RopeLevels.DefaultPath));

    // The tutorial and levels of 4, 6, 10, 13 and 14 reels, with one or two empty reels, easy and hard.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(19)]
    [InlineData(71)]
    [InlineData(131)]
    [InlineData(199)]
    [InlineData(999)]
    public void The_solvers_moves_tapped_on_the_board_win_the_level(int level)
    {
        var def = Shipped.Value[level];
        var start = def.ToPuzzleState();
        var plan = Solver.Solve(start);
        Assert.True(plan.IsSolved);

        using var g = new PlayHost(Shipped.Value, levelNo: level).EnterPlay();
        Assert.Equal(level, g.Game._LevelManager!.CurrentLevelNo);
        Assert.Equal(start, LiveBoard.Read(g.Board));

        var expected = start;
        foreach (var move in plan.Moves)
        {
            g.Move(move.From + 1, move.To + 1);
            expected = expected.Apply(move);
            Assert.Equal(expected, LiveBoard.Read(g.Board));
        }
        Assert.True(expected.IsWon);
        // The completion check looks 2 s after the last merge, then the panel follows 3 s later.
        Assert.True(g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 6f), "the game did not declare the win");
        Assert.True(g.Host.RunUntil(() => GameObject.Find("OnClaim") != null, 4f), "no claim button");
        Assert.Equal(0, g.World.ExceptionCount);
    }
}
