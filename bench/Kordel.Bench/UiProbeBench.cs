/*
 * Explores each scene with seeded random taps and records what looks wrong to a player as counted
 * lines of text. Run lists the scenes with a throwaway host, calls Probe for each and prints the
 * findings in ordinal order; they do not affect the exit code, which is 0. Probe alternates two
 * jobs on the frame counter: an inspection of the screen, sometimes followed by Esc, and a tap.
 * Both rely on Reachable for the buttons a tap would really hit, and Key turns that list into a
 * text that shows whether the screen changed. The log sink adds to the same dictionary, so
 * additions go through the locking Add.
 */
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;

namespace Kordel.Bench;

/// <summary>
/// Wanders every scene by random taps on the buttons a player can reach, and every few seconds
/// checks what a player would: Esc does something (or the screen is one that keeps Esc for
/// itself), every reachable button lies on screen, and something stays tappable.
/// </summary>
internal static class UiProbeBench
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 120f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int width = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 540;
        int height = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 960;
        var only = args.Skip(4).ToList();
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "kordel-probe-" + Guid.NewGuid().ToString("N")) }))
        {
            new KordelGame().Register(probe.World, probe.Options);
            scenes = probe.World.Scenes.Names.Order(StringComparer.Ordinal).ToList();
        }
        if (only.Count > 0) scenes = scenes.Where(only.Contains).ToList();
        // One dictionary for the whole run, so the same finding in several scenes adds to a single
        // count.
        var findings = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var scene in scenes) Probe(scene, seconds, seed, width, height, findings);
        foreach (var (k, n) in findings) Console.WriteLine($"{n,5} x {k}");
        return 0;
    }

    /// <summary>
    /// Takes the enabled, interactable controls with a screen centre and casts a ray at that
    /// centre. Only the centre is tested, so a button whose middle is covered by a pop-up is left
    /// out even if its edge shows.
    /// </summary>
    internal static List<(UISelectable s, RectF rect)> Reachable()
    {
        var list = new List<(UISelectable, RectF)>();
        var ui = UISystem.Find();
        if (ui is null) return list;
        foreach (var s in EngineObject.FindObjectsOfType<UISelectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable()) continue;
            if (!UISystem.TryGetScreenCenter(s.gameObject, out var c)) continue;
            var hit = ui.Raycast(c);
            if (hit is null) continue;
            bool mine = false;
            // The ray often hits a child such as a label, so the parents are climbed until the
            // control itself is found. A hit on something else reaches the root and leaves mine
            // false.
            for (var t = hit.transform; t is not null; t = t.parent)
                if (ReferenceEquals(t.gameObject, s.gameObject)) { mine = true; break; }
            if (mine) list.Add((s, s.GetComponent<UIRect>()!.ScreenRect));
        }
        return list;
    }

    /// <summary>
    /// Builds the comparable text of a screen from the scene name and up to 14 distinct, sorted
    /// button names. Two screens with the same names give the same key, wherever the buttons stand.
    /// Panel names are added when nothing is reachable or PROBE_PANELS is 1.
    /// </summary>
    private static string Key(World w, List<(UISelectable s, RectF rect)> r)
        => w.Scenes.ActiveScene.name + " [" + string.Join(" ", r.Select(x => x.s.gameObject.name).Distinct().Order(StringComparer.Ordinal).Take(14)) + "]"
           + (r.Count == 0 || Environment.GetEnvironmentVariable("PROBE_PANELS") == "1" ? " panels " + Panels() : "");

    /// <summary>
    /// Lists the active direct children of each enabled canvas, at most 20, to tell which panels
    /// were up when a finding was made.
    /// </summary>
    private static string Panels()
    {
        var names = new List<string>();
        foreach (var c in UISystem.Find()?.Canvases ?? [])
        {
            if (!c.isActiveAndEnabled) continue;
            var t = c.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.activeSelf) names.Add(c.gameObject.name + "/" + t.GetChild(i).gameObject.name);
        }
        return string.Join(",", names.Take(20));
    }

    /// <summary>
    /// Nothing here catches an exception thrown by a frame or a load: the finally blocks clean up
    /// and it ends the whole run. Exceptions the world counted itself become a finding at the end.
    /// </summary>
    private static void Probe(string scene, float seconds, int seed, int width, int height, SortedDictionary<string, int> findings)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kordel-probe-" + Guid.NewGuid().ToString("N"));
        var rng = new Random(seed);
        try
        {
            FuzzBench.ResetStatics();
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = seed, Width = width, Height = height });
            Log.RemoveSink(host.LogCapture);
            var sink = new Sink(findings, () => host.World.Scenes.ActiveScene?.name ?? "?");
            Log.AddSink(sink);
            try
            {
                new KordelGame().Register(host.World, host.Options);
                host.World.Scenes.LoadNow(scene);
                var w = host.World;
                // Counts loop passes, not simulated frames: taps and Esc run extra frames inside a
                // pass, so the scene plays somewhat longer than the requested seconds.
                int total = (int)(seconds / host.Step), away = 0, stuck = 0;
                for (int f = 0; f < total; f++)
                {
                    if (w.Scenes.ActiveScene.name != scene && ++away > (int)(20f / host.Step)) { w.Scenes.LoadScene(scene); away = 0; }
                    // Passes 45, 135, 225 and so on. These are odd, so an inspection never falls
                    // on the same pass as a tap, which needs a multiple of 20.
                    if (f % 90 == 45)
                    {
                        var r0 = Reachable();
                        string k0 = Key(w, r0);
                        foreach (var (s, rect) in r0)
                            if (rect.xMin < -1 || rect.yMin < -1 || rect.xMax > w.ScreenWidth + 1 || rect.yMax > w.ScreenHeight + 1)
                                Add(findings, $"off screen {w.ScreenWidth}x{w.ScreenHeight}: {w.Scenes.ActiveScene.name} {s.gameObject.name} {rect}");
                        foreach (var t in EngineObject.FindObjectsOfType<UIText>())
                            if (t.isActiveAndEnabled && Suspicious(t.text))
                                Add(findings, $"odd text in {w.Scenes.ActiveScene.name}: {t.gameObject.name} '{t.text}'");
                        // Reported from the ninth empty inspection in a row, which is 8 gaps of 90
                        // passes, or 12 s at 60 frames a second. One reachable button starts the
                        // count again.
                        if (r0.Count == 0) { if (++stuck > 8) Add(findings, $"nothing tappable for 12 s: {w.Scenes.ActiveScene.name} seed {seed} panels {Panels()}"); }
                        else stuck = 0;
                        if (rng.NextDouble() < 0.5)
                        {
                            w.Input.PressKey(Kordel.Engine.Key.Escape);
                            host.Frame(host.Step);
                            w.Input.ReleaseKey(Kordel.Engine.Key.Escape);
                            // Gives the screen 40 frames to react and finish its transition before
                            // the keys are compared.
                            for (int i = 0; i < 40; i++) host.Frame(host.Step);
                            if (host.QuitRequested) { Add(findings, $"esc quits: {k0}"); return; }
                            string k1 = Key(w, Reachable());
                            // An equal key means the same scene and button names as before, which
                            // is taken as Esc having done nothing.
                            if (k1 == k0) Add(findings, $"esc ignored: {k0}");
                            // The Esc branch has already run 41 frames, so the pass ends without
                            // the usual one.
                            continue;
                        }
                    }
                    if (f % 20 == 0)
                    {
                        var r = Reachable();
                        if (r.Count > 0)
                        {
                            var (s, rect) = r[rng.Next(r.Count)];
                            // Tapping one of these would end the probe of this scene early, so the
                            // pass is dropped without running a frame.
                            if (s.gameObject.name is "QuitGame" or "OnClickQuit" or "QuitButton") continue;
                            w.Input.SetPointer(rect.center, true);
                            host.Frame(host.Step);
                            // Only sets the release; the frame at the end of the pass delivers it
                            // and completes the tap.
                            w.Input.SetPointer(rect.center, false);
                        }
                        else if (rng.NextDouble() < 0.5)
                        {
                            var p = new Vector2(rng.NextSingle() * w.ScreenWidth, rng.NextSingle() * w.ScreenHeight);
                            w.Input.SetPointer(p, true);
                            host.Frame(host.Step);
                            w.Input.SetPointer(p, false);
                        }
                    }
                    host.Frame(host.Step);
                    if (host.QuitRequested) { Add(findings, $"quit reached in {w.Scenes.ActiveScene.name}"); return; }
                }
                if (w.ExceptionCount > 0) Add(findings, $"{scene}: {w.ExceptionCount} thrown, first {w.LastException}");
            }
            finally { Log.RemoveSink(sink); }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Matches text that looks like a formatting slip: unfilled placeholders such as {0}, NaN,
    /// Infinity, null, the "New Text" label, the leading digits of int.MaxValue, and exponents. A
    /// minus before a digit counts at the start or after a character that is neither a word
    /// character nor a colon, so "gold -5" matches but "1-2" does not.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Odd = new(@"\{\d*\}|NaN|Infinity|\bnull\b|New Text|(^|[^\w:])-\d|2147483|E\+\d", System.Text.RegularExpressions.RegexOptions.Compiled);

    private static bool Suspicious(string text) => Odd.IsMatch(text);

    private static void Add(SortedDictionary<string, int> d, string k) { lock (d) d[k] = d.GetValueOrDefault(k) + 1; }

    private sealed class Sink(SortedDictionary<string, int> d, Func<string> where) : ILogSink
    {
        /// <summary>
        /// Keeps everything but Info, cut to 140 characters and tagged with the scene active at the
        /// moment of writing.
        /// </summary>
        public void Write(LogEntry e)
        {
            if (e.Level == LogLevel.Info) return;
            Add(d, $"log {e.Level} in {where()}: {(e.Text.Length > 140 ? e.Text[..140] : e.Text)}");
        }
    }
}
