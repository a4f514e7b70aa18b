/*
 * Tests Solver mainly against Boards.ReferenceShortest, a slow search that shares only the board
 * rules with it. Lengths, unsolvable verdicts and dead-end counts must agree, and returned moves
 * are replayed on the board to show that they win. Other tests cover reel numbering, independence
 * of reel order and what happens when the state budgets run out. The reference search keeps boards
 * that differ only in reel order apart, so the compared boards have to stay small.
 */
using Kordel.Levels;

namespace Kordel.Levels.Tests;

public class SolverTests
{
    [Theory]
    [InlineData("BRRR RBBB ....", 3)]          // the tutorial
    [InlineData("RRBB BBRR ....", 3)]
    [InlineData(".RRR .BBB ...R ...B", 2)]
    [InlineData("ROGR GOOR GRGO ....  ....", -2)] // length checked against the reference search
    [InlineData("RRRR BBBB ....", 0)]          // already won
    public void Finds_a_shortest_solution_that_wins(string text, int expected)
    {
        var board = Boards.Parse(text);
        var result = Solver.Solve(board);
        // A negative expectation is a marker, not a length: the reference search then supplies the
        // number.
        int shortest = expected >= 0 ? expected : Boards.ReferenceShortest(board);
        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.True(result.IsShortest);
        Assert.Equal(shortest, result.SolutionLength);
        var end = Boards.Play(board, result.Moves);
        Assert.True(end.IsWon || result.SolutionLength == 0 && board.IsWon);
    }

    [Theory]
    [InlineData("BRRB BRRB ....")]
    [InlineData(".... .... ....")]             // no rope: nothing to win
    [InlineData("RBGR GBRB BGRG")]             // no free slot, no move
    public void Proves_unsolvable_boards(string text)
    {
        var board = Boards.Parse(text);
        // The reference search must agree first, so a wrong row fails here and not as a solver
        // error.
        Assert.Equal(-1, Boards.ReferenceShortest(board));
        var result = Solver.Solve(board);
        Assert.Equal(SolveStatus.Unsolvable, result.Status);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void Agrees_with_the_reference_search_on_generated_boards()
    {
        // Two colour counts, two empty counts and 25 seeds give 100 boards, and both verdicts are
        // accepted as long as the two searches agree.
        for (int colours = 2; colours <= 3; colours++)
            for (int empty = 1; empty <= 2; empty++)
                for (long seed = 0; seed < 25; seed++)
                {
                    var board = LevelGenerator.Layout(seed, colours, empty);
                    var result = Solver.Solve(board);
                    int reference = Boards.ReferenceShortest(board);
                    Assert.Equal(reference < 0 ? SolveStatus.Unsolvable : SolveStatus.Solved, result.Status);
                    if (reference >= 0)
                    {
                        Assert.Equal(reference, result.SolutionLength);
                        Assert.True(Boards.Play(board, result.Moves).IsWon);
                    }
                }
    }

    [Fact]
    public void Moves_name_the_reels_of_the_board_as_given()
    {
        var board = Boards.Parse(".... RBBB BRRR");
        var result = Solver.Solve(board);
        // This is the tutorial board reversed. Blue goes from reel 2 to the free reel 0, red
        // completes reel 2, and blue then completes reel 1. A solver that reorders reels inside
        // its search must translate its moves back to these numbers.
        Assert.Equal([new ReelMove(2, 0), new ReelMove(1, 2), new ReelMove(0, 1)], result.Moves);
    }

    [Fact]
    public void Search_is_the_same_for_every_reel_order()
    {
        var board = LevelGenerator.Layout(7, 6, 2);
        var reordered = PuzzleState.FromColourIds(board.ToColourIds().Reverse().ToArray());
        var a = Solver.Solve(board);
        var b = Solver.Solve(reordered);
        Assert.Equal(a.SolutionLength, b.SolutionLength);
        // Equal state counts show that the search itself does not depend on reel order; only the
        // reel numbers in the moves may differ.
        Assert.Equal(a.StatesExplored, b.StatesExplored);
        Assert.True(Boards.Play(reordered, b.Moves).IsWon);
    }

    [Fact]
    public void Falls_back_to_any_solution_when_the_shortest_search_runs_out()
    {
        var board = LevelGenerator.Layout(3, 8, 2);
        var shortest = Solver.Solve(board);
        // Two states are too few to finish the shortest search on this board, so the answer comes
        // from the fallback, which promises a win but not the least number of moves.
        var fallback = Solver.Solve(board, new SolverOptions { ShortestSearchStates = 2 });
        Assert.Equal(SolveStatus.Solved, fallback.Status);
        Assert.False(fallback.IsShortest);
        Assert.True(fallback.SolutionLength >= shortest.SolutionLength);
        Assert.True(Boards.Play(board, fallback.Moves).IsWon);

        var starved = Solver.Solve(board, new SolverOptions { ShortestSearchStates = 2, FallbackSearchStates = 2 });
        // Running out of budget proves nothing about the board, so the status must not be
        // Unsolvable.
        Assert.Equal(SolveStatus.BudgetExceeded, starved.Status);
        Assert.Empty(starved.Moves);
    }

    [Fact]
    public void Exploration_counts_the_positions_that_can_no_longer_win()
    {
        for (long seed = 0; seed < 10; seed++)
        {
            var board = LevelGenerator.Layout(seed, 4, 1);
            var walk = Solver.Explore(board);
            Assert.True(walk.IsComplete);

            // Recount from scratch: every reachable board up to reel order, each judged by the reference search.
            var seen = new Dictionary<PuzzleState, PuzzleState> { [board.Canonical()] = board };
            var queue = new Queue<PuzzleState>([board]);
            int dead = 0, expanded = 0;
            while (queue.Count > 0)
            {
                var b = queue.Dequeue();
                // A won board counts as a state but is neither expanded nor tested as a dead end,
                // so seen.Count can exceed expanded.
                if (b.IsWon) continue;
                expanded++;
                // Each expanded board gets a full search of its own, which is affordable only
                // because these boards have 4 colours and 1 empty reel.
                if (Boards.ReferenceShortest(b) < 0) dead++;
                foreach (var move in b.LegalMoves())
                {
                    var after = b.Apply(move);
                    // The canonical form is the key, so boards that differ only in reel order
                    // count once, while the queue holds the board as it was first reached.
                    if (seen.TryAdd(after.Canonical(), after)) queue.Enqueue(after);
                }
            }
            Assert.Equal(seen.Count, walk.States);
            Assert.Equal(expanded, walk.Expanded);
            Assert.Equal(dead, walk.DeadEnds);
            // Both sides use -1 when the board cannot be won.
            Assert.Equal(Boards.ReferenceShortest(board), walk.ShortestSolution);
        }
    }
}
