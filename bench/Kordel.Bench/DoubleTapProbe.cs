/*
 * Finds buttons that react differently to two quick taps than to one. For each scene and walk
 * length, Run calls Trial twice with the same seed, and the two trials differ only in the number
 * of taps at the last step. Trial plays the walk on a fresh host and returns the end state as
 * named strings, which Run compares key by key. The comparison relies on both walks being
 * identical up to the last step, so whatever chooses a button has to be repeatable.
 */
using System.Globalization;
using System.Reflection;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Fast repeated taps: the same seeded walk through a scene's buttons is played twice on fresh
/// hosts, ending once in a single tap and once in two quick taps on the same button. Where the
/// two quick taps leave more behind (scene loads, coins, cash, levels, pop-ups), it is listed.
/// </summary>
internal static class DoubleTapProbe
{
    private static readonly string[] Never = ["QuitGame", "OnClickQuit"];

    public static int Run(string[] args)
    {
        int points = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var only = args.Skip(2).ToList();
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Dir() }))
        {
            new KordelGame().Register(probe.World, probe.Options);
            scenes = probe.World.Scenes.Names.Order(StringComparer.Ordinal).ToList();
        }
        if (only.Count > 0) scenes = scenes.Where(only.Contains).ToList();
        var found = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var scene in scenes)
            for (int k = 0; k < points; k++)
            {
                // Walk k makes k steps before the final one, on its own seed: seed 1 and k = 3
                // give 1003.
                var one = Trial(scene, seed * 1000 + k, k, taps: 1, out string button);
                // Empty when no button was reachable at the last step or the game asked to quit,
                // so there is nothing to compare.
                if (button.Length == 0) continue;
                var two = Trial(scene, seed * 1000 + k, k, taps: 2, out _);
                // Keys missing from either result are skipped. A difference in either direction is
                // listed, such as loads 1 vs 2.
                foreach (var (key, v1) in one)
                    if (two.TryGetValue(key, out var v2) && v2 != v1 && key != "frame")
                    {
                        string k2 = $"{scene}: {button} twice -> {key} {v1} vs {v2}";
                        found[k2] = found.GetValueOrDefault(k2) + 1;
                    }
            }
        foreach (var (k, n) in found) Console.WriteLine($"{n,3} x {k}");
        Console.WriteLine($"{found.Count} differences");
        return 0;
    }

    private static string Dir() => Path.Combine(Path.GetTempPath(), "kordel-dtap-" + Guid.NewGuid().ToString("N"));

    private static Dictionary<string, string> Trial(string scene, int seed, int steps, int taps, out string button)
    {
        string dir = Dir();
        button = "";
        var result = new Dictionary<string, string>();
        try
        {
            // Without this reset, static state from the first trial could reach the second and
            // show up as a difference.
            FuzzBench.ResetStatics();
            // The host's seed is the same for each trial; the seed parameter steers only the walk.
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            new KordelGame().Register(host.World, host.Options);
            host.World.Scenes.LoadNow(scene);
            var w = host.World;
            var rng = new Random(seed);
            host.RunFrames(90);
            for (int s = 0; s <= steps; s++)
            {
                // Sorted by name, so that the same random index picks the same button in both
                // trials.
                var r = UiProbeBench.Reachable().Where(x => !Never.Contains(x.s.gameObject.name)).OrderBy(x => x.s.gameObject.name, StringComparer.Ordinal).ToList();
                if (r.Count == 0) { host.RunFrames(30); continue; }
                var (sel, rect) = r[rng.Next(r.Count)];
                // Only the last step uses the requested number of taps; with steps = 0 it is the
                // sole step.
                int n = s == steps ? taps : 1;
                if (s == steps) button = sel.gameObject.name;
                int loads = w.Scenes.LoadCount;
                // Each tap is one frame down and one frame up, so two taps take four frames. The
                // position stays fixed, even if the first tap has already changed what lies under
                // it.
                for (int i = 0; i < n; i++)
                {
                    w.Input.SetPointer(rect.center, true);
                    host.Frame(host.Step);
                    w.Input.SetPointer(rect.center, false);
                    host.Frame(host.Step);
                }
                // The last step gets 240 frames for its effects to play out; earlier steps get 40
                // to 79.
                host.RunFrames(s == steps ? 240 : 40 + rng.Next(40));
                if (s == steps) result["loads"] = (w.Scenes.LoadCount - loads).ToString(CultureInfo.InvariantCulture);
                // Clearing the button makes Run drop this walk. If only the double tap quits, the
                // result holds just "loads", and that alone is compared.
                if (host.QuitRequested) { button = ""; return result; }
            }
            result["scene"] = w.Scenes.ActiveScene.name;
            if (PlayerDataController.Instance is { } store)
                foreach (var f in typeof(PlayerDataSerializeable).GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (f.FieldType == typeof(int)) result[f.Name] = f.GetValue(store.playerData)!.ToString()!;
            // A preference that is not set reads as -1, which keeps it apart from a stored 0.
            foreach (var p in new[] { "GameLevelNo", "Level" }) result["pref " + p] = w.Services.Prefs.GetInt(p, -1).ToString(CultureInfo.InvariantCulture);
            // Without duplicates and in fixed order, the text differs only when the set of
            // reachable names does.
            result["reachable"] = string.Join(" ", UiProbeBench.Reachable().Select(x => x.s.gameObject.name).Distinct().Order(StringComparer.Ordinal));
            result["errors"] = host.LogCapture.Entries.Count(e => e.Level != LogLevel.Info).ToString(CultureInfo.InvariantCulture);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return result;
    }
}
