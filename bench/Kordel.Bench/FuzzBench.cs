/*
 * Plays the game at random without a window and collects whatever goes wrong. Run lists the scenes
 * and calls Fuzz for each scene and seed; Fuzz launches a host on its own data folder, feeds it
 * input frame by frame, relaunches it when the game quits, and finally tests that Esc still has an
 * effect. Findings from Check, from the log Sink and from exceptions go into one dictionary, keyed
 * by message, so repeats are grouped. MConstants and the time scale are process-wide, so
 * ResetStatics has to run before every launch.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;

namespace Kordel.Bench;

/// <summary>
/// A restless new player on every scene, seed after seed: the soak's random input plus quick
/// double taps on buttons, taps on any frame of a load, resizes and every letter key. Every
/// second it checks what the player keeps: nothing thrown, no balance below zero or run away,
/// the record and preference files still read; at the end the game still answers Esc.
/// </summary>
internal static class FuzzBench
{
    public static int Run(string[] args)
    {
        // Arguments are seconds, seed count, first seed and then scene names: "30 2 5 UIScene"
        // plays UIScene for 30 seconds with seeds 5 and 6.
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 60f;
        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        int first = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var only = args.Skip(3).ToList();
        List<string> scenes;
        // This host only lists the scene names and is gone before the first run. Sorting keeps the
        // order the same from one run to the next.
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Dir() }))
        {
            new KordelGame().Register(probe.World, probe.Options);
            scenes = probe.World.Scenes.Names.Where(n => !n.EndsWith("Showcase", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        }
        // Names that match no listed scene are dropped silently, and a showcase scene cannot be
        // asked for because it has already been filtered out.
        if (only.Count > 0) scenes = scenes.Where(only.Contains).ToList();
        var findings = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var scene in scenes)
            for (int seed = first; seed < first + seeds; seed++)
            {
                ResetStatics();
                Fuzz(scene, seconds, seed, findings);
            }
        foreach (var (k, where) in findings)
            Console.WriteLine($"{where.Count,4} x {k}   (first: {where[0]})");
        Console.WriteLine($"{scenes.Count} scenes x {seeds} seeds x {seconds} s: {findings.Count} findings");
        // Log findings are printed but do not fail the run; any other finding gives exit code 1.
        // The test rests on the "log" prefix that Sink puts on its keys.
        return findings.Keys.Any(k => !k.StartsWith("log", StringComparison.Ordinal)) ? 1 : 0;
    }

    /// <summary>
    /// A snapshot of the writable static fields, taken once when this class is initialized, so it
    /// must happen before play changes them. Constants and readonly fields are left out as they are
    /// not to be written back. For a reference type the reference is kept, not a copy of its
    /// contents.
    /// </summary>
    private static readonly List<(FieldInfo, object?)> Statics = typeof(MConstants)
        .GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
        .Where(f => !f.IsLiteral && !f.IsInitOnly).Select(f => (f, f.GetValue(null))).ToList();

    /// <summary>The game's static settings as a fresh process starts with them, whatever the last run left.</summary>
    internal static void ResetStatics()
    {
        foreach (var (f, v) in Statics) f.SetValue(null, v);
        // A game left paused would otherwise hand its stopped clock to the next run.
        Time.timeScale = 1f;
    }

    private static string Dir() => Path.Combine(Path.GetTempPath(), "kordel-fuzz-" + Guid.NewGuid().ToString("N"));

    private static void Fuzz(string scene, float seconds, int seed, SortedDictionary<string, List<string>> findings)
    {
        string dir = Dir();
        // Chooses the taps, resizes and letter keys, apart from RandomInput, which gets the plain
        // seed. Both depend only on the seed, so a finding can be sought again with the same scene
        // and seed.
        var rng = new Random(seed * 7919);
        int frame = 0, relaunches = 0;
        string where() => $"{scene} seed {seed} frame {frame}";
        // Keeps at most 50 places per finding, so the printed count stops at 50. The key must not
        // contain the frame or seed, or equal findings would not be grouped.
        void add(string k) { if (!findings.TryGetValue(k, out var l)) findings[k] = l = []; if (l.Count < 50) l.Add(where()); }
        try
        {
            // Also used for relaunches: the same folder and seed, so the new game finds the files
            // the last one left.
            HeadlessHost Launch()
            {
                var h = new HeadlessHost(new HostOptions { DataDir = dir, Seed = seed });
                Log.RemoveSink(h.LogCapture);
                new KordelGame().Register(h.World, h.Options);
                h.World.Scenes.LoadNow(scene);
                return h;
            }
            var host = Launch();
            // FUZZ_BALANCE=N starts the player with N coins and N cash (near the limit, or none).
            if (int.TryParse(Environment.GetEnvironmentVariable("FUZZ_BALANCE"), out int balance) && PlayerDataController.Instance is { } start)
            {
                start.playerData.PlayerGold = start.playerData.PlayerCash = balance;
                start.Save();
            }
            // The lambda captures the variable, not its present value, so after a relaunch the
            // sink names the scene of the new host.
            var sink = new Sink(add, () => host.World.Scenes.ActiveScene?.name ?? "?");
            Log.AddSink(sink);
            try
            {
                var w = host.World;
                var player = new RandomInput(seed);
                // The frame budget covers the entire run; a relaunch does not start it again.
                int total = (int)(seconds / host.Step), away = 0, thrown = 0;
                for (; frame < total; frame++)
                {
                    if (host.QuitRequested)
                    {
                        // The player starts the game again on the same data folder.
                        var kept = Balances();
                        // The old host is closed before the new one opens the same folder. The
                        // balances were read while the old game was still running, as they must
                        // survive the restart unchanged.
                        host.Dispose();
                        ResetStatics();
                        host = Launch();
                        w = host.World;
                        // The new world has its own exception count, so the old mark would hide
                        // its first exceptions.
                        thrown = 0;
                        relaunches++;
                        Check(dir, add);
                        if (kept is not null && Balances() is { } now && now != kept) add($"balances {kept} before the quit, {now} after the restart");
                    }
                    // Time spent in other scenes adds up even over separate visits, and after more
                    // than 20 seconds of it the player is sent back to the scene under test.
                    if (w.Scenes.ActiveScene.name != scene && ++away > (int)(20f / host.Step)) { w.Scenes.LoadScene(scene); away = 0; }
                    double r = rng.NextDouble();
                    // About 2% of frames double tap, 0.3% resize, 0.7% press a letter and the rest
                    // go to RandomInput. While the pointer is down the first case is skipped, so a
                    // draw of 0.01 then falls through to the resize.
                    if (r < 0.02 && !w.Input.RawPointerDown)
                    {
                        // Two quick taps on one button, or on one spot, on four frames in a row.
                        var buttons = EngineObject.FindObjectsOfType<UIButton>();
                        // Falls back to a random point when there is no button or the chosen one
                        // gives no place to tap.
                        Vector2? at = buttons.Count > 0 ? TapTargets.Resolve(buttons[rng.Next(buttons.Count)].gameObject) : null;
                        var p = at ?? new Vector2(rng.NextSingle() * w.ScreenWidth, rng.NextSingle() * w.ScreenHeight);
                        w.Input.QueueTap(p);
                        w.Input.QueueTap(p);
                    }
                    else if (r < 0.023)
                    {
                        // Width and height are drawn separately, so shapes such as 1 x 3000 come
                        // up too.
                        int[] sizes = [1, 90, 360, 540, 640, 720, 960, 1280, 3000];
                        host.Resize(sizes[rng.Next(sizes.Length)], sizes[rng.Next(sizes.Length)]);
                    }
                    else if (r < 0.03)
                    {
                        // Relies on the 26 letters following one another in the Key enum.
                        var k = (Key)((int)Key.A + rng.Next(26));
                        w.Input.QueueKeyPress(k);
                    }
                    else player.BeforeFrame(w);
                    host.Frame(host.Step);
                    // Several exceptions in one frame give one finding, for the last of them.
                    if (w.ExceptionCount > thrown)
                    {
                        add($"thrown in {w.Scenes.ActiveScene.name}: {First(w.LastException)}");
                        thrown = w.ExceptionCount;
                    }
                    // Runs on frames 59, 119 and so on, the last of every 60.
                    if (frame % 60 == 59) Check(dir, add);
                }
                if (Environment.GetEnvironmentVariable("FUZZ_VERBOSE") == "1") Console.WriteLine($"{where()}: relaunches {relaunches}, quit {host.QuitRequested}, in {w.Scenes.ActiveScene.name}, loads {w.Scenes.LoadCount}, panels {Panels()}");
                if (host.QuitRequested) return;
                // Only a clock stopped by the random player is started again; a pause made by the
                // game itself is left for Esc to deal with.
                if (player.ClockStopped) w.Time.TimeScale = 1f;
                // Everything held is let go, so that Esc is the only input in the test below.
                foreach (var k in Enum.GetValues<Key>()) w.Input.ReleaseKey(k);
                if (w.Input.RawPointerDown) w.Input.PointerRelease(w.Input.PointerPosition);
                // A player waits out an ad's countdown before reaching for Esc.
                host.RunFrames(120);
                host.RunUntil(() => UiProbeBench.Reachable().Count > 0 && Kordel.Game.Ads.HouseAdPanel.instance is not { isShowing: true, blocksBackKey: true }, 15f);
                // ...and for the screen to settle (a level's first frames open its own cards).
                for (int i = 0; i < 20; i++)
                {
                    // Compares the state 30 frames apart and stops at the first pair that agrees,
                    // after at most 20 tries. Otherwise a card opening by itself could pass for an
                    // answer to Esc.
                    string s0 = State(w);
                    host.RunFrames(30);
                    if (State(w) == s0) break;
                }
                if (Environment.GetEnvironmentVariable("FUZZ_VERBOSE") == "1")
                    Console.WriteLine($"  then {State(w)} | {Panels()}");
                string before = State(w);
                w.Input.QueueKeyPress(Key.Escape);
                host.RunFrames(60);
                // Quitting counts as an answer, and so does any change in scene, time scale or
                // reachable controls. An effect outside those three would be reported as ignored.
                if (!host.QuitRequested && State(w) == before) add($"esc ignored at the end: {before} panels {Panels()}");
                Check(dir, add);
            }
            finally
            {
                // Removed before the host is disposed, so messages logged while closing do not
                // become findings.
                Log.RemoveSink(sink);
                host.Dispose();
            }
        }
        catch (Exception e) { add($"host threw: {First(e)}"); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Type, message and top stack line: enough to keep two faults apart, while the same fault from
    /// different seeds gives the same text.
    /// </summary>
    private static string First(Exception? e) => e is null ? "?" : e.GetType().Name + ": " + e.Message + " @ " + (e.StackTrace ?? "").Split('\n').FirstOrDefault()?.Trim();

    /// <summary>
    /// A text to compare screens by. Names are made distinct and sorted, so a change in the order
    /// of the controls alone does not count as a new state.
    /// </summary>
    private static string State(World w)
        => w.Scenes.ActiveScene.name + " t" + w.Time.TimeScale.ToString(CultureInfo.InvariantCulture) + " ["
           + string.Join(" ", UiProbeBench.Reachable().Select(x => x.s.gameObject.name).Distinct().Order(StringComparer.Ordinal)) + "]";

    private static string? Balances()
        => PlayerDataController.Instance is { } c ? $"gold {c.playerData.PlayerGold} cash {c.playerData.PlayerCash} xp {c.playerData.xpoints}" : null;

    /// <summary>
    /// Describes the screen for messages: each active child of an active canvas, with up to eight
    /// of its own active children, as canvas/panel{a,b}.
    /// </summary>
    private static string Panels()
    {
        var names = new List<string>();
        foreach (var c in UISystem.Find()?.Canvases ?? [])
        {
            if (!c.isActiveAndEnabled) continue;
            for (int i = 0; i < c.transform.childCount; i++)
            {
                var t = c.transform.GetChild(i);
                if (!t.gameObject.activeSelf) continue;
                var sub = new List<string>();
                for (int j = 0; j < t.childCount; j++) if (t.GetChild(j).gameObject.activeSelf) sub.Add(t.GetChild(j).gameObject.name);
                names.Add(c.gameObject.name + "/" + t.gameObject.name + "{" + string.Join(",", sub.Take(8)) + "}");
            }
        }
        return string.Join(" ", names);
    }

    /// <summary>
    /// A missing file is accepted, as the game may not have written it yet; only one that exists
    /// and cannot be read is a finding. Without a player data controller the balances are skipped.
    /// </summary>
    private static void Check(string dir, Action<string> add)
    {
        if (PlayerDataController.Instance is { } c)
        {
            var d = c.playerData;
            // 0 and 100,000,000 both pass; -1 and 100,000,001 do not.
            foreach (var (name, v) in new[] { ("gold", d.PlayerGold), ("cash", d.PlayerCash), ("xp", d.xpoints) })
                if (v < 0 || v > 100_000_000) add($"balance {name} is {v}");
        }
        // Joined without a separator, unlike the preference path below, so the constant has to
        // bring its own. If the path did not match the game's, File.Exists would be false and the
        // check would pass unnoticed.
        string record = dir + PlayerDataStore.DefaultFileName;
        if (File.Exists(record) && new RecordFile<PlayerDataSerializeable>(record, PlayerDataFormat.Record, _ => { }).TryLoad(out _) != RecordLoadStatus.Loaded)
            add("the record file does not read");
        string promo = dir + PromoDataController.DefaultFileName;
        if (File.Exists(promo) && new RecordFile<PromoDataSrialized>(promo, PromoDataFormat.Record, _ => { }).TryLoad(out _) != RecordLoadStatus.Loaded)
            add("the promo file does not read");
        string prefs = Path.Combine(dir, PreferenceStore.FileName);
        if (File.Exists(prefs))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
                // Only numeric preferences are judged, and -1 is still allowed.
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt64() < -1) add($"pref {p.Name} is {p.Value}");
            }
            catch (JsonException) { add("the preference file does not read"); }
        }
    }

    private sealed class Sink(Action<string> add, Func<string> scene) : ILogSink
    {
        public void Write(LogEntry e)
        {
            if (e.Level == LogLevel.Info) return;
            // Cut to 140 characters, so long messages that differ only near their end fall under
            // one key.
            add($"log {e.Level} in {scene()}: {(e.Text.Length > 140 ? e.Text[..140] : e.Text)}");
        }
    }
}
