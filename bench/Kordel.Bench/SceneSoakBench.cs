using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.W, Key.A, Key.S, Key.D, Key.N, Key.P, Key.R, Key.F11, Key.Alpha1, Key.Alpha0,
    ];

    private static readonly Key[] Held = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space];

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 120f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var only = args.Skip(2).ToList();
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "kordel-soak-probe-" + Guid.NewGuid().ToString("N")) }))
        {
            new KordelGame().Register(probe.World, probe.Options);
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
        var rng = new Random(seed);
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
            Log.RemoveSink(host.LogCapture);
            var sink = new ErrorSink(errors);
            Log.AddSink(sink);
            try
            {
                new KordelGame().Register(host.World, host.Options);
                host.World.Scenes.LoadNow(scene);
                host.World.Scenes.sceneLoaded += s => visits[s.name] = visits.GetValueOrDefault(s.name) + 1;
                var input = host.World.Input;
                bool down = false;
                Key? holding = null;
                int holdFrames = 0, pauseFrames = 0, away = 0;
                int total = (int)MathF.Ceiling(seconds / host.Step);
                for (; frames < total; frames++)
                {
                    var w = host.World;
                    if (host.QuitRequested && quits == 0) quits++;
                    // Back to the scene under test after a while elsewhere.
                    if (w.Scenes.ActiveScene.name != scene && ++away > (int)(20f / host.Step))
                    {
                        w.Scenes.LoadScene(scene);
                        away = 0;
                        returns++;
                    }
                    if (pauseFrames > 0 && --pauseFrames == 0) w.Time.TimeScale = 1f;
                    else if (pauseFrames == 0 && rng.NextDouble() < 0.002)
                    {
                        pauseFrames = rng.Next(10, 120);
                        w.Time.TimeScale = 0f;
                    }
                    if (holding is { } h && --holdFrames <= 0)
                    {
                        input.ReleaseKey(h);
                        holding = null;
                    }

                    double r = rng.NextDouble();
                    if (down)
                    {
                        // A drag drifts, then lets go somewhere.
                        if (r < 0.6) input.SetPointer(input.PointerPosition + new Vector2(rng.Next(-40, 41), rng.Next(-40, 41)), true);
                        else { input.SetPointer(r < 0.8 ? input.PointerPosition : RandomPoint(w, rng), false); down = false; }
                    }
                    else if (r < 0.25)
                    {
                        var buttons = EngineObject.FindObjectsOfType<UIButton>();
                        if (buttons.Count > 0 && TapTargets.Resolve(buttons[rng.Next(buttons.Count)].gameObject) is { } at)
                        {
                            input.SetPointer(at, true);
                            down = true;
                            taps++;
                        }
                    }
                    else if (r < 0.40)
                    {
                        input.SetPointer(RandomPoint(w, rng), true);
                        down = true;
                    }
                    else if (r < 0.46)
                    {
                        input.PressKey(Keys[rng.Next(Keys.Length)]);
                        keys++;
                    }
                    else if (r < 0.49 && holding is null)
                    {
                        holding = Held[rng.Next(Held.Length)];
                        holdFrames = rng.Next(10, 240);
                        input.PressKey(holding.Value);
                    }
                    else if (r < 0.50)
                    {
                        input.AddScroll(rng.Next(-3, 4));
                    }

                    long before = Stopwatch.GetTimestamp();
                    host.Frame(host.Step);
                    double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                    if (ms > slowest) { slowest = ms; slowestAt = w.Scenes.ActiveScene.name; }
                    framesIn[w.Scenes.ActiveScene.name] = framesIn.GetValueOrDefault(w.Scenes.ActiveScene.name) + 1;
                    foreach (var k in Keys) if (k != holding) input.ReleaseKey(k);
                }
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
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {frames} frames ({seconds} s) in {wall.Elapsed.TotalSeconds:0.0} s, {taps} button taps, {keys} keys, slowest frame {slowest:0} ms ({slowestAt}), " +
            $"{returns} returns, quit asked {quits > 0}; loads {string.Join(", ", visits.Select(kv => $"{kv.Key} {kv.Value}"))}; frames in {string.Join(", ", framesIn.Select(kv => $"{kv.Key} {kv.Value}"))}"));
        foreach (var (text, n) in errors.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n} x {text}");
        if (thrown is not null) Console.WriteLine($"  {exceptions} exception(s), first: {thrown}");
        return exceptions == 0;
    }

    private static Vector2 RandomPoint(World w, Random rng) => new((float)rng.NextDouble() * w.ScreenWidth, (float)rng.NextDouble() * w.ScreenHeight);

    private sealed class ErrorSink(Dictionary<string, int> errors) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Info) return;
            string key = $"{entry.Level} {(entry.Text.Length > 160 ? entry.Text[..160] : entry.Text)}";
            lock (errors) errors[key] = errors.GetValueOrDefault(key) + 1;
        }
    }
}
