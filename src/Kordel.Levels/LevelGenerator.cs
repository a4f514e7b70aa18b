namespace Kordel.Levels;

/// <summary>Difficulty a generated level must meet. Every bound is inclusive.</summary>
public sealed record DifficultyTarget
{
    /// <summary>Fewest moves of the shortest solution.</summary>
    public int MinMoves { get; init; }

    /// <summary>Most moves of the shortest solution.</summary>
    public int MaxMoves { get; init; } = int.MaxValue;

    /// <summary>Lowest share of reachable positions that are dead ends.</summary>
    public double MinDeadEndRatio { get; init; }

    /// <summary>Highest share of reachable positions that are dead ends.</summary>
    public double MaxDeadEndRatio { get; init; } = 1;

    /// <summary>Lowest mean number of distinct moves per position.</summary>
    public double MinBranching { get; init; }

    /// <summary>Highest mean number of distinct moves per position.</summary>
    public double MaxBranching { get; init; } = double.MaxValue;

    /// <summary>Any solvable level.</summary>
    public static DifficultyTarget Any { get; } = new();

    internal bool Accepts(LevelFigures f) =>
        f.Moves >= MinMoves && f.Moves <= MaxMoves
        && f.DeadEndRatio >= MinDeadEndRatio && f.DeadEndRatio <= MaxDeadEndRatio
        && f.AverageBranching >= MinBranching && f.AverageBranching <= MaxBranching;
}

/// <summary>Knobs of the generator.</summary>
public sealed record GeneratorOptions
{
    /// <summary>Number of colours, 2..12 (four ropes each, one full reel per colour).</summary>
    public int Colours { get; init; } = 3;

    /// <summary>Number of reels that start without rope, 1 or 2.</summary>
    public int EmptyReels { get; init; } = 1;

    /// <summary>The difficulty the level must have.</summary>
    public DifficultyTarget Target { get; init; } = DifficultyTarget.Any;

    /// <summary>Seeds tried (<c>FirstSeed</c>, <c>FirstSeed + 1</c>, ...) before <see cref="LevelGenerator.Generate"/> gives up.</summary>
    public int MaxAttempts { get; init; } = 2000;

    /// <summary>Budget of the solver run that grades each candidate.</summary>
    public SolverOptions Solver { get; init; } = SolverOptions.Default;

    /// <summary>Boards explored to measure dead ends and branching (figures over a partial walk are lower bounds).</summary>
    public int ExploreStates { get; init; } = 200_000;
}

/// <summary>Difficulty figures of a level.</summary>
/// <param name="Moves">Moves of the solver's solution.</param>
/// <param name="IsShortest">True when that solution is proven shortest.</param>
/// <param name="DeadEndRatio">Share of the explored positions from which the level can no longer be won.</param>
/// <param name="AverageBranching">Mean number of distinct moves per explored position.</param>
/// <param name="ExploredStates">Positions explored to measure the two figures above.</param>
/// <param name="ExplorationComplete">True when every reachable position was explored (exact figures).</param>
public sealed record LevelFigures(int Moves, bool IsShortest, double DeadEndRatio, double AverageBranching,
    int ExploredStates, bool ExplorationComplete);

/// <summary>A level made by <see cref="LevelGenerator"/>.</summary>
/// <param name="Seed">The seed that gives this layout with <see cref="LevelGenerator.Layout"/>.</param>
/// <param name="Colours">Number of colours.</param>
/// <param name="EmptyReels">Number of reels without rope.</param>
/// <param name="Start">The starting board.</param>
/// <param name="Solution">The solver's solution.</param>
/// <param name="Figures">The level's difficulty.</param>
public sealed record GeneratedLevel(long Seed, int Colours, int EmptyReels, PuzzleState Start,
    IReadOnlyList<ReelMove> Solution, LevelFigures Figures);

/// <summary>
/// Makes rope levels from seeds. A layout is a function of (seed, colours, empty reels) alone:
/// the colours are drawn from the palette, their ropes shuffled over one full reel per colour, and
/// the empty reels put last. Candidates that are unsolvable or miss the target are rejected.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Smallest colour count.</summary>
    public const int MinColours = 2;

    /// <summary>Largest colour count.</summary>
    public const int MaxColours = RopeColours.Count;

    /// <summary>
    /// The layout of a seed: <paramref name="colours"/> full reels then <paramref name="emptyReels"/>
    /// empty ones. Shuffles are redrawn (from the same sequence) until no reel starts complete.
    /// </summary>
    public static PuzzleState Layout(long seed, int colours, int emptyReels)
    {
        Check(colours, emptyReels);
        var rng = new SeededRandom((ulong)seed);
        Span<int> palette = stackalloc int[RopeColours.Count];
        for (int i = 0; i < palette.Length; i++) palette[i] = i;
        rng.Shuffle(palette);
        var chosen = palette[..colours];

        var ropes = new int[colours * PuzzleState.SlotsPerReel];
        for (int i = 0; i < ropes.Length; i++) ropes[i] = chosen[i / PuzzleState.SlotsPerReel];
        int[][] reels;
        do
        {
            rng.Shuffle<int>(ropes);
            reels = new int[colours + emptyReels][];
            for (int r = 0; r < reels.Length; r++)
                reels[r] = r < colours ? ropes[(r * 4)..(r * 4 + 4)] : [-1, -1, -1, -1];
        }
        while (HasCompleteReel(reels));
        return PuzzleState.FromColourIds(reels);
    }

    /// <summary>
    /// Grades the layout of one seed: null when it is unsolvable within the budget or misses the target.
    /// </summary>
    public static GeneratedLevel? TryGenerate(long seed, GeneratorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var start = Layout(seed, options.Colours, options.EmptyReels);
        var solved = Solver.Solve(start, options.Solver);
        if (!solved.IsSolved) return null;
        var t = options.Target;
        if (solved.SolutionLength > t.MaxMoves) return null;
        if (solved.IsShortest && solved.SolutionLength < t.MinMoves) return null;
        var figures = Measure(start, solved, options.ExploreStates);
        return t.Accepts(figures) ? new GeneratedLevel(seed, options.Colours, options.EmptyReels, start, solved.Moves, figures) : null;
    }

    /// <summary>
    /// Tries seeds from <paramref name="firstSeed"/> upwards and returns the first level that meets the target.
    /// </summary>
    /// <exception cref="InvalidOperationException">No seed within <see cref="GeneratorOptions.MaxAttempts"/> met the target.</exception>
    public static GeneratedLevel Generate(long firstSeed, GeneratorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Check(options.Colours, options.EmptyReels);
        for (int attempt = 0; attempt < options.MaxAttempts; attempt++)
        {
            var level = TryGenerate(firstSeed + attempt, options);
            if (level is not null) return level;
        }
        throw new InvalidOperationException(
            $"no level with {options.Colours} colours and {options.EmptyReels} empty reels met {options.Target} in {options.MaxAttempts} seeds from {firstSeed}");
    }

    /// <summary>
    /// Grades <paramref name="count"/> seeds from <paramref name="firstSeed"/> upwards and returns every
    /// level that meets the target, in seed order, so a caller can pick by its own ranking.
    /// </summary>
    public static IReadOnlyList<GeneratedLevel> Candidates(long firstSeed, int count, GeneratorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Check(options.Colours, options.EmptyReels);
        var result = new List<GeneratedLevel>();
        for (int i = 0; i < count; i++)
            if (TryGenerate(firstSeed + i, options) is { } level) result.Add(level);
        return result;
    }

    /// <summary>Measures a board: the solver's move count plus dead ends and branching over a walk of its positions.</summary>
    public static LevelFigures Measure(PuzzleState start, SolveResult solved, int exploreStates = 200_000)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(solved);
        var walk = Solver.Explore(start, exploreStates);
        return new LevelFigures(solved.SolutionLength, solved.IsShortest, walk.DeadEndRatio, walk.AverageBranching,
            walk.States, walk.IsComplete);
    }

    private static void Check(int colours, int emptyReels)
    {
        if (colours < MinColours || colours > MaxColours)
            throw new ArgumentOutOfRangeException(nameof(colours), colours, $"colours must be {MinColours}..{MaxColours}");
        if (emptyReels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(emptyReels), emptyReels, "empty reels must be 1 or 2");
    }

    private static bool HasCompleteReel(int[][] reels)
    {
        foreach (var reel in reels)
            if (reel[0] >= 0 && Array.TrueForAll(reel, c => c == reel[0])) return true;
        return false;
    }
}
