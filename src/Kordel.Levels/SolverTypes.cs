namespace Kordel.Levels;

/// <summary>Outcome of a solver run.</summary>
public enum SolveStatus
{
    /// <summary>A solution was found (zero moves when the board is already won).</summary>
    Solved,
    /// <summary>The search went through every reachable board: no move sequence wins.</summary>
    Unsolvable,
    /// <summary>The budget ran out before a solution or a proof of unsolvability was found.</summary>
    BudgetExceeded,
}

/// <summary>Limits of a solver run. The defaults solve every shipped level and are deterministic.</summary>
public sealed record SolverOptions
{
    /// <summary>Boards the shortest-path search may store before it gives up on a shortest solution
    /// and falls back to a depth-first search that takes the first solution it finds.</summary>
    public int ShortestSearchStates { get; init; } = 400_000;

    /// <summary>Boards the depth-first fallback may visit before the run reports <see cref="SolveStatus.BudgetExceeded"/>.</summary>
    public int FallbackSearchStates { get; init; } = 2_000_000;

    /// <summary>Optional wall-clock limit over both searches. Unlike the state budgets it makes the
    /// result depend on machine speed, so leave it unset where results are stored or compared.</summary>
    public TimeSpan? TimeBudget { get; init; }

    /// <summary>Default options.</summary>
    public static SolverOptions Default { get; } = new();
}

/// <summary>Result of <see cref="Solver.Solve"/>.</summary>
public sealed class SolveResult
{
    internal SolveResult(SolveStatus status, IReadOnlyList<ReelMove> moves, bool isShortest, long statesExplored, long successors)
    {
        Status = status;
        Moves = moves;
        IsShortest = isShortest;
        StatesExplored = statesExplored;
        AverageBranching = statesExplored == 0 ? 0 : (double)successors / statesExplored;
    }

    /// <summary>How the run ended.</summary>
    public SolveStatus Status { get; }

    /// <summary>True when <see cref="Status"/> is <see cref="SolveStatus.Solved"/>.</summary>
    public bool IsSolved => Status == SolveStatus.Solved;

    /// <summary>The solution, in the reel indices of the board that was solved; empty unless solved.</summary>
    public IReadOnlyList<ReelMove> Moves { get; }

    /// <summary>Number of moves of the solution (0 unless solved).</summary>
    public int SolutionLength => Moves.Count;

    /// <summary>True when the solution is proven to be as short as any (the shortest-path search finished).</summary>
    public bool IsShortest { get; }

    /// <summary>Boards the search expanded (distinct up to reel order).</summary>
    public long StatesExplored { get; }

    /// <summary>Mean number of distinct successor boards of an expanded board.</summary>
    public double AverageBranching { get; }
}

/// <summary>Result of <see cref="Solver.Explore"/>: figures over the boards reachable from a start.</summary>
public sealed class ExplorationResult
{
    internal ExplorationResult(int states, int expanded, int deadEnds, int winning, long successors, bool complete, int shortest)
    {
        States = states;
        Expanded = expanded;
        DeadEnds = deadEnds;
        WinningStates = winning;
        IsComplete = complete;
        ShortestSolution = shortest;
        DeadEndRatio = expanded == 0 ? 0 : (double)deadEnds / expanded;
        AverageBranching = expanded == 0 ? 0 : (double)successors / expanded;
    }

    /// <summary>Distinct boards (up to reel order) found.</summary>
    public int States { get; }

    /// <summary>Boards whose moves were all followed (won boards are not expanded: the level ends there).</summary>
    public int Expanded { get; }

    /// <summary>Expanded boards from which no sequence of moves wins any more.</summary>
    public int DeadEnds { get; }

    /// <summary>Won boards found.</summary>
    public int WinningStates { get; }

    /// <summary>True when every reachable board was expanded, so the figures are exact; otherwise
    /// boards left unexpanded are taken as possibly winnable and <see cref="DeadEnds"/> is a lower bound.</summary>
    public bool IsComplete { get; }

    /// <summary>Shortest solution length, or -1 when no won board was reached.</summary>
    public int ShortestSolution { get; }

    /// <summary><see cref="DeadEnds"/> / <see cref="Expanded"/>: the share of the positions a player can reach
    /// that are traps (the level can no longer be won from them).</summary>
    public double DeadEndRatio { get; }

    /// <summary>Mean number of distinct successor boards of an expanded, not yet won board.</summary>
    public double AverageBranching { get; }
}
