/*
 * Command-line tool that generates, checks and prints the level file of the game. The top-level
 * statements separate the --file option from the command words, choose the command by pattern and
 * turn its result or failure into the exit code: 0 for success, 1 for failed work, 2 for a wrong
 * command line or a level number out of range. Generate writes the file that Table and Solve later
 * load, and all three rely on Solver to compare or replay solutions. LevelCurve supplies the plan,
 * pool size and ranking that Generate follows for every level after the tutorial.
 */
using System.Diagnostics;
using System.Globalization;
using Kordel.Levels;
using Kordel.LevelTool;

// Number formats must not follow the machine's locale, or the table would print decimal commas on
// some systems. This default reaches other threads, such as those of the parallel loop; the next
// assignment sets the current one.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string? file = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // The extra increment skips the path, so it is not taken for a command word. A trailing --file
    // without a value lands in rest, matches no command and ends in the usage text.
    if (args[i] == "--file" && i + 1 < args.Length) file = args[++i];
    else rest.Add(args[i]);
}

try
{
    // Runs before the command is examined, so without --file even a mistyped command needs the
    // repository to be found.
    file ??= Commands.ShippedFile();
    switch (rest)
    {
        case ["generate"]: return Commands.Generate(file);
        case ["table"]: return Commands.Table(file);
        // A word that is not an integer falls through to the usage text; a negative number parses
        // and is turned down by Solve.
        case ["solve", var n] when int.TryParse(n, out int level): return Commands.Solve(file, level);
        // Starts from the shipped path, not from file, so --file does not move this output. The
        // ".." leads from Content/Levels to Content/Driving/Levels.
        case ["driving"]: return DrivingLevels.Write(Path.Combine(Path.GetDirectoryName(Commands.ShippedFile())!, "..", "Driving", "Levels"));
        default:
            Console.Error.WriteLine("usage: Kordel.LevelTool [--file PATH] generate | table | solve N | driving");
            return 2;
    }
}
catch (LevelFileException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (InvalidOperationException e)
{
    // No repository above us, or a level the generator cannot make.
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (AggregateException e) when (e.InnerExceptions.All(static x => x is InvalidOperationException))
{
    // Parallel.For wraps what its iterations throw, so several levels can report here. One inner
    // exception of another type makes the filter fail and the whole error goes unhandled.
    foreach (var x in e.InnerExceptions) Console.Error.WriteLine(x.Message);
    return 1;
}

namespace Kordel.LevelTool
{
    internal static class Commands
    {
        /// <summary>The shipped level file, found from the repository root (the folder holding Kordel.sln).</summary>
        public static string ShippedFile()
        {
            // The current folder and its parents take precedence over those of the executable, and
            // the nearest solution file wins. The level file itself is not checked, so Generate
            // can create it.
            foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
                for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                    if (File.Exists(Path.Combine(dir.FullName, "Kordel.sln")))
                        return Path.Combine(dir.FullName, "src", "Kordel.Game", "Content", "Levels", LevelFile.FileName);
            throw new InvalidOperationException("Kordel.sln not found above the current folder; pass --file PATH");
        }

        /// <summary>The hand-made first level: two colours swapped across two reels, one empty reel.</summary>
        public static LevelDefinition Tutorial()
        {
            const RopeColour R = RopeColour.Red, B = RopeColour.Blue;
            bool[] full = [true, true, true, true];
            return new LevelDefinition
            {
                Index = 0, Seed = 0, Colours = 2, Empty = 1, Moves = 3,
                Tutorial = [0, 2],
                Reels =
                [
                    new ReelDefinition([B, R, R, R], full, 1),
                    new ReelDefinition([R, B, B, B], full),
                    new ReelDefinition([null, null, null, null], [false, false, false, false]),
                ],
            };
        }

        public static int Generate(string file)
        {
            var clock = Stopwatch.StartNew();
            var levels = new LevelDefinition[LevelCurve.LevelCount];
            var tutorial = Tutorial();
            // Checks the hand-entered move count before the long generation starts, so a changed
            // tutorial layout must come with a matching Moves.
            var tutorialSolution = Solver.Solve(tutorial.ToPuzzleState());
            if (tutorialSolution.SolutionLength != tutorial.Moves)
                throw new InvalidOperationException($"tutorial takes {tutorialSolution.SolutionLength} moves, expected {tutorial.Moves}");
            levels[0] = tutorial;
            // Levels are independent, so they are made in parallel; each result depends on its seeds only.
            Parallel.For(1, LevelCurve.LevelCount, i =>
            {
                var plan = LevelCurve.For(i);
                var options = new GeneratorOptions
                {
                    Colours = plan.Colours,
                    EmptyReels = plan.Empty,
                    Target = new DifficultyTarget { MinMoves = plan.MinMoves, MaxMoves = plan.MaxMoves },
                };
                var pool = LevelGenerator.Candidates(i * LevelCurve.SeedStride, LevelCurve.PoolSize(plan), options);
                // The second attempt repeats the same seeds with two empty reels. The plan itself
                // is unchanged, so the pool size stays 800 and the level is still ranked and
                // listed as "hard".
                if (pool.Count == 0 && plan.Empty == 1)
                    pool = LevelGenerator.Candidates(i * LevelCurve.SeedStride, LevelCurve.PoolSize(plan), options with { EmptyReels = 2 });
                if (pool.Count == 0) throw new InvalidOperationException($"level {i}: no candidate for {plan}");
                // Equal scores are ordered by seed, which keeps the pick independent of the order
                // in the pool.
                var ranked = pool.OrderBy(l => LevelCurve.Score(l.Figures)).ThenBy(l => l.Seed).ToList();
                // Maps rank 0..1 onto index 0..Count-1: with 40 candidates, rank 0.95 gives 37.05
                // and so index 37. Halves round to even, so rank 0.5 of 800 gives 399.5 and index
                // 400.
                var pick = ranked[(int)Math.Round(plan.Rank * (ranked.Count - 1))];
                // Each iteration writes only its own slot, so the array needs no lock.
                levels[i] = LevelDefinition.FromPuzzle(i, pick.Seed, pick.Start, pick.Figures.Moves);
            });
            // Reached only when every level was made, so a failed level leaves an existing file
            // untouched.
            try { LevelFile.Save(file, levels); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{file}: cannot be written ({e.Message})");
                return 1;
            }
            Console.WriteLine($"wrote {levels.Length} levels to {file} in {clock.Elapsed.TotalSeconds:F1} s");
            return 0;
        }

        public static int Table(string file)
        {
            var levels = LevelFile.Load(file);
            Console.WriteLine("level colours reels empty moves dead-end branching  kind      moves");
            int bad = 0;
            foreach (var level in levels)
            {
                var start = level.ToPuzzleState();
                var solved = Solver.Solve(start);
                var walk = Solver.Explore(start);
                // Level 0 has no plan, and LevelCurve.For throws for it.
                string kind = level.Index == 0 ? "tutorial" : LevelCurve.For(level.Index).Kind;
                // The stored moves are the level's par: they must be a proven shortest solution.
                string mark = solved.SolutionLength == level.Moves && solved.IsSolved && solved.IsShortest ? ""
                    : $"  (solver: {solved.Status} {solved.SolutionLength}{(solved.IsShortest ? "" : ", not proven shortest")})";
                // A mismatch only marks the row; the remaining levels are still printed and the
                // exit code becomes 1 at the end.
                if (mark.Length > 0) bad++;
                // The bar has one mark per two moves, rounded down: 7 moves print three.
                Console.WriteLine($"{level.Index,5} {level.Colours,7} {level.Reels.Count,5} {level.Empty,5} {level.Moves,5} {walk.DeadEndRatio,8:F2} {walk.AverageBranching,9:F2}  {kind,-9} {new string('#', level.Moves / 2)}{mark}");
            }
            return bad == 0 ? 0 : 1;
        }

        public static int Solve(string file, int index)
        {
            var levels = LevelFile.Load(file);
            if (index < 0 || index >= levels.Count)
            {
                Console.Error.WriteLine($"{file}: no level {index} (levels 0..{levels.Count - 1})");
                return 2;
            }
            var level = levels[index];
            var board = level.ToPuzzleState();
            var solved = Solver.Solve(board);
            Console.WriteLine($"level {index}: {level.Colours} colours, {level.Reels.Count} reels, stored moves {level.Moves}");
            Console.WriteLine($"start    {board}");
            if (!solved.IsSolved)
            {
                Console.WriteLine($"solver: {solved.Status} after {solved.StatesExplored} states");
                return 1;
            }
            // Replays the solution from the start position, carrying each resulting board into the
            // next move.
            for (int m = 0; m < solved.Moves.Count; m++)
            {
                board = board.Apply(solved.Moves[m]);
                Console.WriteLine($"{m + 1,3} {solved.Moves[m],-13} {board}");
            }
            Console.WriteLine($"{solved.SolutionLength} moves{(solved.IsShortest ? " (shortest)" : "")}, {solved.StatesExplored} states explored");
            return 0;
        }
    }
}
