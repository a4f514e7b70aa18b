/*
 * Authors the levels of four driving modes, writes one file per mode and parses each file again at
 * once. Parse errors go to the error stream and are added up over all modes, so one bad file does
 * not stop the rest. The result is a process-style code: 0 without errors, otherwise 1.
 */
using Kordel.Game.Driving.Levels;
using Kordel.Game.PlayerData;

namespace Kordel.LevelTool;

/// <summary>Writes the driving modes' level files from their authoring rules, and checks each by reading it back.</summary>
internal static class DrivingLevels
{
    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        int bad = 0;
        foreach (var mode in new[] { MConstants.GAME_MODES.MODERN, MConstants.GAME_MODES.AMU, MConstants.GAME_MODES.CLIMBING, MConstants.GAME_MODES.AMUSEMENTPARKING })
        {
            var levels = DrivingLevelAuthoring.Mode(mode, MConstants.MAX_LEVELS);
            var path = Path.GetFullPath(Path.Combine(folder, DrivingLevelFile.FileName(mode)));
            File.WriteAllText(path, DrivingLevelFile.Write(levels));
            var (read, errors) = DrivingLevelFile.Parse(path);
            foreach (var e in errors) Console.Error.WriteLine(e);
            bad += errors.Count;
            // A two-point route without hurdles counts as plain, except on level 1; the number is
            // only printed and does not affect the result.
            int fallbacks = levels.Count(l => l.Route.Count == 2 && l.Hurdles.Count == 0 && l.Number > 1);
            Console.WriteLine($"{path}: {read.Count} levels, {levels.Sum(l => l.Hurdles.Count)} hurdles, {levels.Sum(l => l.Ramps.Count)} ramps, {levels.Sum(l => l.Crates)} crates, {fallbacks} plain");
        }
        return bad == 0 ? 0 : 1;
    }
}
