/*
 * Opens one real window on the hub scene with a fixed seed and a fresh temporary data folder, then
 * goes round four screens, the main menu among them, as often as Runs asks. A screen is opened,
 * left to run untimed for 30 frames, then stepped flat out for the given seconds while frame times
 * are collected. Means and medians go into Runs, which prints them at the end; the detailed line
 * is written in the last round only.
 */
using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Menu;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Window frame rate of the hub's driving screens, uncapped: mode selection, the environment
/// and level screen, and the garage, whose turntable the garage camera draws into a render
/// texture every frame under the interface.
/// </summary>
public static class GarageBench
{
    public static int Run(string[] args)
    {
        // Takes the arguments by reference, so it must come before args[0] is read as the seconds.
        var runs = Runs.From(ref args, 3);
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5f;
        var dir = Path.Combine(Path.GetTempPath(), "kordel-garage-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new RaylibHost(new HostOptions { Seed = 1, DataDir = dir }, new WindowSettings { VSync = false, Audio = false, Resizable = false });
            host.Boot(new KordelGame(), "UIScene");
            for (int i = 0; i < 10; i++) host.Step();
            Console.WriteLine($"{seconds:0.#} s per screen, no vsync, the screens in turn {runs.Count} times in one window; the last round:");
            for (int run = 0; run < runs.Count; run++)
            {
                foreach (var screen in new[] { MenuNames.MAIN_MENU, MenuNames.MODE_SELCT_MENU, MenuNames.ENVIORNMENT_SELECTION, MenuNames.VEHICLE_MENU })
                {
                    var hub = MainMenuManager.Instance!;
                    if (hub.currentMenuName != screen) hub.showMenu(screen);
                    hub.CloseSubMenu();
                    // Untimed frames keep the cost of opening the screen out of its figures.
                    for (int i = 0; i < 30; i++) host.Step();
                    // Room for 65,536 frame times is reserved before the byte counter is read, so
                    // the list adds nothing to the allocation figure until it outgrows that.
                    var times = new List<double>(1 << 16);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var sw = Stopwatch.StartNew();
                    double last = 0;
                    while (sw.Elapsed.TotalSeconds < seconds && host.Step())
                    {
                        double now = sw.Elapsed.TotalSeconds;
                        times.Add(now - last);
                        last = now;
                    }
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    var sorted = times.ToArray();
                    Array.Sort(sorted);
                    double mean = times.Count / sw.Elapsed.TotalSeconds;
                    runs.Add(screen + " fps mean", mean, "F0");
                    // Times are sorted ascending, so the middle one inverted is the median rate:
                    // 0.002 s gives 500 fps.
                    runs.Add(screen + " fps median", 1.0 / sorted[sorted.Length / 2], "F0");
                    if (runs.Last(run))
                        Console.WriteLine($"{screen}: {mean:0} fps mean, {1.0 / sorted[sorted.Length / 2]:0} median, {1.0 / sorted[(int)(sorted.Length * 0.95)]:0} at the 95th percentile; "
                            + $"{host.DrawnTriangles} triangles in {host.DrawnRenderers} meshes; {allocated / Math.Max(1, times.Count)} bytes allocated a frame");
                }
            }
            runs.Print("garage");
            return 0;
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its folder is deleted.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
