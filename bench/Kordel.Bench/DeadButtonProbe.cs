/*
 * Looks for buttons whose tap has no visible effect. Run reads the scene names from a short-lived
 * host, then Walk takes each scene on a fresh host and data folder, tapping random reachable
 * buttons. Signature turns the noticeable state into a string before and after each tap, and equal
 * strings mark the tap as dead. The dead and alive collections are shared by all walks, so the
 * final list can tell a button that never worked from one that did at some other time.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Buttons that do nothing: a seeded walk taps reachable buttons one at a time and compares what
/// a player could notice a second later (scene, panels, texts, buttons, the record, links opened,
/// shares, haptics, analytics, the log). A tap that changed none of it is listed.
/// </summary>
internal static class DeadButtonProbe
{
    /// <summary>
    /// Objects with these names are not tapped. A quit request ends a walk, whatever steps remain.
    /// </summary>
    private static readonly string[] Never = ["QuitGame", "OnClickQuit", "QuitButton"];

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // Arguments from the third on limit the run to scenes with exactly these names.
        var only = args.Skip(2).ToList();
        List<string> scenes;
        using (var probe = new HeadlessHost(new HostOptions { DataDir = Dir() }))
        {
            new KordelGame().Register(probe.World, probe.Options);
            scenes = probe.World.Scenes.Names.Where(n => !n.EndsWith("Showcase", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        }
        if (only.Count > 0) scenes = scenes.Where(only.Contains).ToList();
        var dead = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var alive = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in scenes) Walk(scene, steps, seed, dead, alive);
        // Dead keys read "button on scene" while alive holds bare names, so the part before " on "
        // is looked up. An effect at any tap of that name adds the note, the same scene included.
        foreach (var (k, n) in dead)
            Console.WriteLine($"{n,4} x {k}{(alive.Contains(k.Split(" on ")[0]) ? "   (did something elsewhere)" : "")}");
        Console.WriteLine($"{dead.Count} taps that changed nothing");
        return 0;
    }

    private static string Dir() => Path.Combine(Path.GetTempPath(), "kordel-dead-" + Guid.NewGuid().ToString("N"));

    private static void Walk(string scene, int steps, int seed, SortedDictionary<string, int> dead, HashSet<string> alive)
    {
        string dir = Dir();
        try
        {
            // Static state outlives a host within the process, so it is reset before each new one.
            FuzzBench.ResetStatics();
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = seed });
            new KordelGame().Register(host.World, host.Options);
            host.World.Scenes.LoadNow(scene);
            var w = host.World;
            var rng = new Random(seed);
            host.RunFrames(60);
            for (int s = 0; s < steps && !host.QuitRequested; s++)
            {
                var r = UiProbeBench.Reachable().Where(x => !Never.Contains(x.s.gameObject.name)).ToList();
                // An empty screen still uses up a step, so the walk ends even if no button ever
                // appears.
                if (r.Count == 0) { host.RunFrames(30); continue; }
                var (sel, rect) = r[rng.Next(r.Count)];
                // Read before the tap, which may change the scene or remove the button.
                string name = sel.gameObject.name, where = w.Scenes.ActiveScene.name;
                string before = Signature(host);
                w.Input.QueueTap(rect.center);
                host.RunFrames(60);
                string key = $"{name} on {where}";
                if (Signature(host) == before) dead[key] = dead.GetValueOrDefault(key) + 1;
                else alive.Add(name);
                // Once a tap has led to another scene, each step has a 5% chance of going back, so
                // the walk explores both. The draws come from the seeded generator.
                if (w.Scenes.ActiveScene.name != scene && rng.NextDouble() < 0.05) { w.Scenes.LoadScene(scene); host.RunFrames(60); }
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Only equality of two results matters. A change in something not appended here leaves the tap
    /// counted as dead.
    /// </summary>
    private static string Signature(HeadlessHost host)
    {
        var w = host.World;
        var sb = new StringBuilder(w.Scenes.ActiveScene.name).Append('|').Append(w.Scenes.LoadCount).Append('|');
        foreach (var t in EngineObject.FindObjectsOfType<UIText>())
            if (t.isActiveAndEnabled) sb.Append(t.text).Append(';');
        // Three letters of each active object's name keep the string short while still showing
        // that a panel opened or closed; Min covers shorter names.
        foreach (var g in EngineObject.FindObjectsOfType<UIRect>())
            if (g.gameObject.activeInHierarchy) sb.Append(g.gameObject.name[..Math.Min(3, g.gameObject.name.Length)]);
        // Fields that are not primitive, such as strings and lists, are skipped. Without a
        // controller nothing is added.
        if (PlayerDataController.Instance is { } c)
            foreach (var f in typeof(PlayerDataSerializeable).GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.FieldType.IsPrimitive) sb.Append(f.GetValue(c.playerData)).Append(',');
        var p = host.Recording;
        sb.Append(p.OpenedUrls.Count).Append(p.Shares.Count).Append(p.Haptics.Count).Append('|');
        sb.Append(w.Services.RecentAnalytics.ToList().Count).Append(string.Join(",", w.Services.RecentAnalytics.ToList().Select(e => e.Name).TakeLast(3)));
        sb.Append(host.LogCapture.Entries.Count).Append('|').Append(w.Time.TimeScale);
        return sb.ToString();
    }
}
