/*
 * Drives each registered scene with seeded random input and counts what goes wrong. Run uses a
 * throwaway host to list the scene names, then calls Soak once per scene and turns the number of
 * failures into the exit code. Soak gives each scene its own data folder, host and RandomInput, so
 * a scene's run starts from the same seed whichever scenes ran before it. Log entries arrive
 * through ErrorSink, while exceptions come from the world's counter or from the catch around the
 * loop; only exceptions make a scene fail.
 */
using System.Diagnostics;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;

namespace Kordel.Bench;

/// <summary>
/// Random input on every registered scene: for each, a fresh data folder and headless host start
/// the real game in that scene, then every frame does something a restless player might (taps
/// on whatever button is up, presses and drags anywhere, keys and held arrows, a pause of the
/// clock). The game may wander to other scenes through its buttons; now and then the soak goes
/// back. Reports every exception, every error line, the slowest frame and the scenes visited.
/// Fails when anything threw.
/// </summary>
internal static class SceneSoakBench
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 120f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // Arguments after the seconds and the seed are scene names; a name that is not registered
        // selects nothing.
        var only = args.Skip(2).ToList();
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "kordel-soak-probe-" + Guid.NewGuid().ToString("N")) }))
        {
            // This host runs no frames: registering the game is enough to fill the scene list.
            new KordelGame().Register(probe.World, probe.Options);
            // Ordinal order keeps the sequence of scenes the same under every culture.
            scenes = probe.World.Scenes.Names.Order(StringComparer.Ordinal).ToList();
        }
        if (only.Count > 0) scenes = scenes.Where(only.Contains).ToList();
        int failed = 0;
        foreach (var scene in scenes)
            if (!Soak(scene, seconds, seed)) failed++;
        Console.WriteLine(failed == 0 ? $"all {scenes.Count} scenes survived {seconds} s of random input each" : $"{failed} of {scenes.Count} scenes threw");
        return failed == 0 ? 0 : 1;
    }

    private static bool Soak(string scene, float seconds, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kordel-scene-soak-" + Guid.NewGuid().ToString("N"));
        var visits = new Dictionary<string, int>();
        var framesIn = new Dictionary<string, int>();
        var errors = new Dictionary<string, int>();
        var wall = Stopwatch.StartNew();
        double slowest = 0;
        string slowestAt = "";
        int frames = 0, taps = 0, keys = 0, quits = 0, returns = 0;
        Exception? thrown = null;
        int exceptions = 0;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = seed });
            // The host's own capture is detached, leaving ErrorSink to collect the entries of this
            // run.
            Log.RemoveSink(host.LogCapture);
            var sink = new ErrorSink(errors);
            Log.AddSink(sink);
            try
            {
                new KordelGame().Register(host.World, host.Options);
                host.World.Scenes.LoadNow(scene);
                // Subscribed after the starting LoadNow, so visits counts the loads that follow,
                // including the returns made below.
                host.World.Scenes.sceneLoaded += s => visits[s.name] = visits.GetValueOrDefault(s.name) + 1;
                var player = new RandomInput(seed);
                int away = 0;
                // Rounded up so a partial step still gets a frame: 10.1 s at a step of 0.25 s is
                // 40.4, so 41 frames.
                int total = (int)MathF.Ceiling(seconds / host.Step);
                for (; frames < total; frames++)
                {
                    var w = host.World;
                    // Used as a flag that stays at 0 or 1; the soak goes on after the game asks to
                    // quit.
                    if (host.QuitRequested && quits == 0) quits++;
                    // Back to the scene under test after a while elsewhere.
                    if (w.Scenes.ActiveScene.name != scene && ++away > (int)(20f / host.Step))
                    {
                        w.Scenes.LoadScene(scene);
                        away = 0;
                        returns++;
                    }
                    player.BeforeFrame(w);
                    long before = Stopwatch.GetTimestamp();
                    host.Frame(host.Step);
                    double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                    // The name is read after the frame, so a frame that swaps scenes is charged to
                    // the scene it arrived in.
                    if (ms > slowest) { slowest = ms; slowestAt = w.Scenes.ActiveScene.name; }
                    framesIn[w.Scenes.ActiveScene.name] = framesIn.GetValueOrDefault(w.Scenes.ActiveScene.name) + 1;
                }
                taps = player.ButtonTaps;
                keys = player.Keys;
                // Read while the host still exists, since it is disposed at the end of this try
                // block. An exception that escapes the loop skips these lines and is counted in
                // the catch instead.
                exceptions = host.World.ExceptionCount;
                thrown = host.World.LastException;
            }
            finally { Log.RemoveSink(sink); }
        }
        catch (Exception e)
        {
            thrown = e;
            exceptions++;
        }
        finally
        {
            // Runs after the host is disposed. A folder that is missing or still in use raises an
            // IOException, which must not change the scene's result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {frames} frames ({seconds} s) in {wall.Elapsed.TotalSeconds:0.0} s, {taps} button taps, {keys} keys, slowest frame {slowest:0} ms ({slowestAt}), " +
            $"{returns} returns, quit asked {quits > 0}; loads {string.Join(", ", visits.Select(kv => $"{kv.Key} {kv.Value}"))}; frames in {string.Join(", ", framesIn.Select(kv => $"{kv.Key} {kv.Value}"))}"));
        foreach (var (text, n) in errors.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n} x {text}");
        if (thrown is not null) Console.WriteLine($"  {exceptions} exception(s), first: {thrown}");
        return exceptions == 0;
    }

    private sealed class ErrorSink(Dictionary<string, int> errors) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Info) return;
            // Keyed by level and at most 160 characters, so long messages that differ only further
            // on share one count.
            string key = $"{entry.Level} {(entry.Text.Length > 160 ? entry.Text[..160] : entry.Text)}";
            // The lock lets entries be written from several threads, as Dictionary does not
            // support concurrent writes.
            lock (errors) errors[key] = errors.GetValueOrDefault(key) + 1;
        }
    }
}
