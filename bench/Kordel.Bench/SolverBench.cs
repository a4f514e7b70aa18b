/*
 * Solves each level of the level file in turn, timing the whole run and each level, and checks the
 * results against the file. SolveAll has Runs repeat Once and print the collected figures; Once
 * pins the process, loads the boards, solves one untimed and then times them all. A pass returns 1
 * if any level is unsolved or its solution length differs from the level's Moves.
 */
using System.Diagnostics;
using Kordel.Levels;

namespace Kordel.Bench;

/// <summary>Solves every shipped level on one thread and reports the total and the slowest level.</summary>
internal static class SolverBench
{
    public static int SolveAll(string[] args)
    {
        var runs = Runs.From(ref args);
        int code = runs.Repeat(() => Once(args, runs));
        runs.Print("solve-all");
        return code;
    }

    private static int Once(string[] args, Runs runs)
    {
        string file = args.Length > 0 ? args[0] : ShippedLevels();
        PinToOneCore();
        var levels = LevelFile.Load(file);
        // Converted before the clock starts, so the total covers solving and not the building of
        // states.
        var boards = levels.Select(l => l.ToPuzzleState()).ToArray();

        Solver.Solve(boards[0]); // load the lookup tables and compile the search before timing

        var total = Stopwatch.StartNew();
        var each = new Stopwatch();
        double max = 0;
        int slowest = 0, unsolved = 0, wrongLength = 0;
        long states = 0;
        for (int i = 0; i < boards.Length; i++)
        {
            each.Restart();
            var result = Solver.Solve(boards[i]);
            double ms = each.Elapsed.TotalMilliseconds;
            states += result.StatesExplored;
            // The index is zero-based, and a tie keeps the earlier level.
            if (ms > max) { max = ms; slowest = i; }
            // An unsolved level is counted here only; its length is not compared.
            if (!result.IsSolved) unsolved++;
            else if (result.SolutionLength != levels[i].Moves) wrongLength++;
        }
        total.Stop();
        runs.Add("total ms", total.Elapsed.TotalMilliseconds, "F1");
        runs.Add("slowest level ms", max, "F2");

        Console.WriteLine($"solve-all: {boards.Length} levels from {file}");
        Console.WriteLine($"  total {total.Elapsed.TotalMilliseconds:F1} ms, mean {total.Elapsed.TotalMilliseconds / boards.Length:F2} ms, " +
                          $"max {max:F2} ms (level {slowest}), {states} states explored");
        Console.WriteLine($"  unsolved {unsolved}, move count differing from the file {wrongLength}");
        return unsolved == 0 && wrongLength == 0 ? 0 : 1;
    }

    private static void PinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
                Process.GetCurrentProcess().ProcessorAffinity = 1;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"  (could not pin to one core: {e.Message})");
        }
    }

    private static string ShippedLevels()
    {
        // Climbs from the current folder to the root, then from the program's folder, and takes
        // the first folder holding Kordel.sln.
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kordel.sln")))
                    return Path.Combine(dir.FullName, "src", "Kordel.Game", "Content", "Levels", LevelFile.FileName);
        throw new InvalidOperationException("Kordel.sln not found above the current folder; pass the level file path");
    }
}
