/*
 * Measures driving without a window and checks that the levels can be played through. Frame picks
 * between Drive, which steers by a fixed pattern in each environment, and Race, which follows the
 * race line; both load a scene, count its meshes, run 120 warm-up frames and then time each frame
 * into an array that is sorted for the median and p95. Sweep measures nothing per frame: it runs
 * the autoplay script and reads the outcome from the captured log. Each environment or track gets
 * a new host with its own data folder, so no progress carries over.
 */
using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Driving headless: each environment's triangles and draws, and the frame time while the car
/// drives a level (gas held, steering back and forth); and a sweep that autoplays every level
/// of every mode.
/// </summary>
public static class DrivingBench
{
    /// <summary>
    /// One mode per environment, and the list that both Drive and Sweep walk. The pairs go straight
    /// to DrivingModes.LoadEnvironment.
    /// </summary>
    private static readonly (int env, MConstants.GAME_MODES mode)[] Places =
    [
        (1, MConstants.GAME_MODES.MODERN),
        (2, MConstants.GAME_MODES.AMU),
        (3, MConstants.GAME_MODES.CLIMBING),
        (4, MConstants.GAME_MODES.AMUSEMENTPARKING),
    ];

    public static int Frame(string[] args)
    {
        // Runs.From takes args by reference and may replace the array, so positional arguments are
        // read only after it.
        var runs = Runs.From(ref args);
        bool race = args.Length > 0 && args[0] == "race";
        int code = runs.Repeat(() => race ? Race(args[1..], runs) : Drive(args, runs));
        runs.Print(race ? "drive race" : "drive");
        return code;
    }

    private static int Drive(string[] args, Runs runs)
    {
        // Arguments are frames, then level. Frames must be at least 1, since the median is read
        // from the array even when nothing was timed.
        int frames = args.Length > 0 ? int.Parse(args[0]) : 1200;
        int level = args.Length > 1 ? int.Parse(args[1]) : 40;
        Console.WriteLine($"headless frame while driving, level {level} of each mode, {frames} frames after warm-up (target: median <= 1 ms in the largest)");
        foreach (var (env, mode) in Places)
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDir = Path.Combine(Path.GetTempPath(), "kordel-bench-drive-" + Guid.NewGuid().ToString("N")) });
            host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
            host.RunFrames(3);
            DrivingModes.LoadEnvironment(env, mode, level);
            host.RunFrames(30);
            var (tris, draws) = Count();
            var input = host.World.Input;
            input.PressKey(Key.Up);
            var times = new double[frames];
            long before = 0;
            // Frames -120 to -1 are warm-up: they are stepped like the others, but only i >= 0 is
            // stored in times.
            for (int i = -120; i < frames; i++)
            {
                // Weave left and right every second so the car keeps turning and meeting things.
                bool left = (i / 60) % 2 == 0;
                // From frame 0 the quotient is 0 up to frame 59, so the car goes left, and 1 from
                // 60 to 119, so it goes right. The opposite key is let go in the same frame, so
                // the two are not held together.
                if (left) { input.PressKey(Key.Left); input.ReleaseKey(Key.Right); }
                else { input.PressKey(Key.Right); input.ReleaseKey(Key.Left); }
                // The baseline is read once, after the warm-up, so loading and first-use
                // allocations stay out of the bytes per frame. It counts this thread only.
                if (i == 0) before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                long t1 = Stopwatch.GetTimestamp();
                if (i >= 0) times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            // With 1200 sorted frames the median is entry 600 and p95 is entry 1140.
            runs.Add(DrivingModes.EnvironmentScene(env) + " median ms", times[frames / 2]);
            runs.Add(DrivingModes.EnvironmentScene(env) + " p95 ms", times[(int)(frames * 0.95)]);
            var car = CarController.Player;
            Console.WriteLine($"{DrivingModes.EnvironmentScene(env)}: {tris} triangles in {draws} meshes; median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, max {times[^1]:F3} ms; {bytes / (double)frames:F0} bytes per frame; car at {car?.transform.position}; {MConstants.collisionCount} collisions{(MConstants.isGameOver ? ", level over" : "")}");
        }
        return 0;
    }

    /// <summary>
    /// "drive race [frames]": each race track with six cars racing (the player on the race line
    /// by held keys, five opponents on their own wheel colliders): frame time while racing.
    /// </summary>
    private static int Race(string[] args, Runs runs)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 2400;
        Console.WriteLine($"headless frame while racing six cars, {frames} frames after the countdown (target: median <= 1 ms)");
        foreach (var scene in new[] { Kordel.Game.Content.Driving.DrivingScenes.RaceTrackCar, Kordel.Game.Content.Driving.DrivingScenes.RaceTrackBike })
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDir = Path.Combine(Path.GetTempPath(), "kordel-bench-race-" + Guid.NewGuid().ToString("N")) });
            host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
            host.RunFrames(3);
            SceneManager.LoadScene(scene);
            host.RunFrames(2);
            // Timing starts only once the countdown is over. If the race has not started after 10
            // seconds, the exception ends the benchmark rather than letting it time a standing
            // grid.
            if (!host.RunUntil(() => Kordel.Game.Driving.Race.RaceManager.Current is { started: true }, 10f)) throw new InvalidOperationException("the race did not start");
            var (tris, draws) = Count();
            // The player drives the race line by held keys, a frame at a time, as autoplay does.
            var drive = Kordel.Game.Driving.Autoplay.DrivingAutoPlayer.DriveRace(host.World, float.PositiveInfinity);
            var times = new double[frames];
            long before = 0;
            for (int i = -120; i < frames; i++)
            {
                // The driver is advanced by hand, once before each frame, so its keys are set when
                // the frame reads them. It runs outside the two timestamps, but its allocations
                // after frame 0 fall inside the byte count.
                drive.MoveNext();
                if (i == 0) before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(host.Step);
                long t1 = Stopwatch.GetTimestamp();
                if (i >= 0) times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            runs.Add(scene + " median ms", times[frames / 2]);
            runs.Add(scene + " p95 ms", times[(int)(frames * 0.95)]);
            var race = Kordel.Game.Driving.Race.RaceManager.Current!;
            Console.WriteLine($"{scene}: {tris} triangles in {draws} meshes; median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, max {times[^1]:F3} ms; {bytes / (double)frames:F0} bytes per frame; player {race.Player?.position}/6 after {race.raceTime:F1} s, {race.Player?.gatesPassed} gates");
        }
        return 0;
    }

    /// <summary>
    /// Counts per renderer, so a mesh shared by two renderers adds its triangles twice and makes
    /// two draws. Renderers without a mesh are skipped. It reads World.Current, so the host to be
    /// counted must be the current one.
    /// </summary>
    private static (int triangles, int draws) Count()
    {
        int tris = 0, draws = 0;
        foreach (var r in RenderRegistry.For(World.Current).Renderers)
        {
            if (r.filter?.sharedMesh is not { } m) continue;
            tris += m.triangleCount;
            draws++;
        }
        return (tris, draws);
    }

    /// <summary>Autoplays every level of every mode, one host per mode; reports the levels that were not won at the first try.</summary>
    public static int Sweep(string[] args)
    {
        // Arguments are level count, first level and environment, where 0 means all environments.
        // "5 10 3" plays five levels from level 10 in environment 3 alone.
        int count = args.Length > 0 ? int.Parse(args[0]) : MConstants.MAX_LEVELS;
        int first = args.Length > 1 ? int.Parse(args[1]) : 1;
        int only = args.Length > 2 ? int.Parse(args[2]) : 0;
        int failures = 0;
        foreach (var (env, mode) in Places)
        {
            if (only != 0 && env != only) continue;
            var sw = Stopwatch.StartNew();
            using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDir = Path.Combine(Path.GetTempPath(), "kordel-bench-sweep-" + Guid.NewGuid().ToString("N")) });
            // Comes before the script runs, as the script consists of the autoplay command alone.
            Kordel.Game.Autoplay.AutoPlayer.Register();
            host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
            host.RunFrames(3);
            DrivingModes.LoadEnvironment(env, mode, first);
            host.RunFrames(3);
            var result = ScriptRunner.Run(host, "autoplay " + count);
            // The figures come from the opening words of log messages. If the autoplay or
            // collision texts are reworded, these counts drop to zero without any error.
            var lost = host.LogCapture.Entries.Where(e => e.Text.StartsWith("Autoplay lost", StringComparison.Ordinal)).Select(e => e.Text).ToList();
            int hits = host.LogCapture.Entries.Count(e => e.Text.StartsWith("Collision ", StringComparison.Ordinal));
            int won = host.LogCapture.Entries.Count(e => e.Text.StartsWith("Autoplay won", StringComparison.Ordinal));
            Console.WriteLine($"{DrivingModes.EnvironmentScene(env)} ({mode}): {won} won, {lost.Count} retried, {hits} collisions, exit {result.ExitCode} {result.Message} in {sw.Elapsed.TotalSeconds:F1} s");
            foreach (var l in lost) Console.WriteLine("  " + l);
            // Lost levels are listed but do not fail the sweep by themselves; only the script's
            // exit code does.
            if (result.ExitCode != 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }
}
