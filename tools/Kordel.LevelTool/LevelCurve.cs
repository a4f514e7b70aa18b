using Kordel.Levels;

namespace Kordel.LevelTool;

/// <summary>What one shipped level should be like.</summary>
/// <param name="Colours">Colours of the level.</param>
/// <param name="Empty">Empty reels.</param>
/// <param name="Rank">Where to pick among the graded candidates, 0 = easiest, 1 = hardest.</param>
/// <param name="MinMoves">Shortest solution allowed.</param>
/// <param name="MaxMoves">Longest solution allowed.</param>
/// <param name="Kind">Role in the curve, shown in the table.</param>
internal sealed record LevelPlan(int Colours, int Empty, double Rank, int MinMoves, int MaxMoves, string Kind);

/// <summary>
/// The difficulty curve of the shipped levels. Colours grow from 2 to 12 in tiers of twenty levels;
/// in each block of ten, levels climb from easy to hard candidates, the ninth is a hard one (a single
/// spare reel while small boards still allow it, else a long and trap-rich layout) and the tenth is
/// a breather with three colours fewer.
/// </summary>
internal static class LevelCurve
{
    public const int LevelCount = 1000;

    /// <summary>Seeds of level i are tried from i × SeedStride upwards.</summary>
    public const long SeedStride = 1000;

    private static readonly LevelPlan[] Opening =
    [
        new(2, 1, 0.3, 0, 4, "ramp"),
        new(2, 1, 0.8, 0, 6, "ramp"),
        new(3, 2, 0.2, 0, 7, "ramp"),
        new(3, 2, 0.6, 0, 8, "ramp"),
        new(3, 1, 0.3, 0, 8, "ramp"),
        new(4, 2, 0.2, 0, 10, "ramp"),
        new(4, 2, 0.5, 0, 11, "ramp"),
        new(3, 1, 0.8, 0, 10, "ramp"),
        new(4, 1, 0.5, 0, 12, "hard"),
        new(3, 2, 0.1, 0, 8, "breather"),
    ];

    public static LevelPlan For(int level)
    {
        if (level < 1 || level >= LevelCount) throw new ArgumentOutOfRangeException(nameof(level));
        if (level <= Opening.Length) return Opening[level - 1];
        int colours = Math.Min(LevelGenerator.MaxColours, 5 + (level - 11) / 20);
        int step = level % 10;
        return step switch
        {
            0 => new LevelPlan(Math.Max(4, colours - 3), 2, 0.15, 0, int.MaxValue, "breather"),
            9 when colours <= 8 => new LevelPlan(colours, 1, 0.5, 0, int.MaxValue, "hard"),
            9 => new LevelPlan(colours, 2, 0.95, 3 * colours, int.MaxValue, "hard"),
            _ => new LevelPlan(colours, 2, 0.2 + 0.6 * (step - 1) / 7, 0, int.MaxValue, "ramp"),
        };
    }

    /// <summary>Ranking used to place candidates: traps first, length second.</summary>
    public static double Score(LevelFigures f) => f.DeadEndRatio + 0.01 * f.Moves;

    /// <summary>Candidates graded per level: few single-spare layouts are solvable, so those pools are wider.</summary>
    public static int PoolSize(LevelPlan plan) => plan.Empty == 1 ? 800 : 40;
}
