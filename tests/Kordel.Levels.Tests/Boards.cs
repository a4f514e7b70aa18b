using Kordel.Levels;

namespace Kordel.Levels.Tests;

/// <summary>Small helpers shared by the tests: boards from short text, a plain reference search.</summary>
internal static class Boards
{
    /// <summary>Parses "BRRR RBBB ...." style boards: one group per reel, top to bottom, '.' = free,
    /// letters R O Y L G C B P K N W A for the palette colours.</summary>
    public static PuzzleState Parse(string text)
    {
        const string letters = "ROYLGCBPKNWA";
        var reels = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(g => g.Select(ch => ch == '.' ? -1 : letters.IndexOf(ch)).ToArray())
            .ToArray();
        return PuzzleState.FromColourIds(reels);
    }

    /// <summary>
    /// Shortest solution length by breadth-first search over boards in their real reel order, with
    /// every legal move and no pruning: slow, but shares nothing with the solver beyond the rules.
    /// Returns -1 when no reachable board is won.
    /// </summary>
    public static int ReferenceShortest(PuzzleState start)
    {
        if (start.IsWon) return 0;
        var seen = new HashSet<PuzzleState> { start };
        var frontier = new List<PuzzleState> { start };
        for (int depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<PuzzleState>();
            foreach (var board in frontier)
                foreach (var move in board.LegalMoves())
                {
                    var after = board.Apply(move);
                    if (after.IsWon) return depth;
                    if (seen.Add(after)) next.Add(after);
                }
            frontier = next;
        }
        return -1;
    }

    /// <summary>The board after playing <paramref name="moves"/> (throws on an illegal move).</summary>
    public static PuzzleState Play(PuzzleState board, IEnumerable<ReelMove> moves)
    {
        foreach (var move in moves) board = board.Apply(move);
        return board;
    }
}

/// <summary>Finds files of the repository from the test's output folder.</summary>
internal static class Repo
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kordel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Kordel.sln not found above " + AppContext.BaseDirectory);
    }

    public static string ShippedLevels() =>
        Path.Combine(Root(), "src", "Kordel.Game", "Content", "Levels", LevelFile.FileName);
}
