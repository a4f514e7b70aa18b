/*
 * Holds two separate jobs. Startup relaunches the running program with ChildCommand once per run,
 * and Child, in that new process, times one start and answers with a single line of three numbers
 * on standard output, which Startup parses and sums up as medians. Shots drives one window through
 * the splash and the hub in a fixed order and saves a picture at each stop. Both Child and Shots
 * work on a temporary data folder of their own, so saved progress does not affect them.
 */
using System.Diagnostics;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Menu;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Start-up in the window: from process start to the splash's first frame on screen, and to the
/// menu hub's first frame (which follows the splash's 5 s wait and the hub's background load).
/// Each run is a fresh process with a fresh data folder. Also saves a picture of every hub screen.
/// </summary>
public static class HubBench
{
    /// <summary>
    /// Startup passes this word to the relaunched program to ask for one measured start.
    /// </summary>
    public const string ChildCommand = "startup-child";

    public static int Startup(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var self = Environment.ProcessPath!;
        var dll = typeof(HubBench).Assembly.Location;
        var splash = new List<double>();
        var hub = new List<double>();
        var afterWait = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Only standard output is captured, since it carries the result; the child's breakdown
            // on standard error goes straight to the console.
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false, RedirectStandardError = false };
            // Under the dotnet host the process path is dotnet itself, so the assembly has to be
            // its first argument, ahead of the command.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(ChildCommand);
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var parts = output.Trim().Split(' ');
            // The output must be exactly three space-separated numbers, so any other text a child
            // writes to standard output fails the run, and one failed run ends the benchmark
            // without medians.
            if (p.ExitCode != 0 || parts.Length != 3)
            {
                Console.Error.WriteLine($"run {i + 1} failed: {output.Trim()}");
                return 1;
            }
            splash.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
            hub.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            afterWait.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
            Console.WriteLine($"run {i + 1}: splash's first frame {splash[^1]:0} ms, hub's first frame {hub[^1]:0} ms (its load after the wait {afterWait[^1]:0} ms)");
        }
        Console.WriteLine($"median (min–max) of {runs}: process start to the splash's first frame {LargestBoard.Spread(splash, "0")} ms; to the hub's first frame {LargestBoard.Spread(hub, "0")} ms, " +
                          $"of which {SplashScreen.WaitSeconds * 1000:0} ms is the splash's wait and {LargestBoard.Spread(afterWait, "0")} ms the hub's load and first frame");
        return 0;
    }

    /// <summary>One measured start: prints "splash-ms hub-ms load-ms".</summary>
    public static int Child(string[] args)
    {
        // Counting from the process's own start time includes the runtime's start-up before Main.
        // Both instants are in UTC because subtracting dates ignores their kind.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double Since() => (DateTime.UtcNow - started).TotalMilliseconds;
        var dir = Path.Combine(Path.GetTempPath(), "kordel-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            double entered = Since();
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { Audio = false, RememberPlacement = false });
            double window = Since();
            host.Boot(new KordelGame());
            double booted = Since();
            host.Step();
            double splash = Since();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  runtime to Main {entered:0} ms, window open {window - entered:0} ms, splash built {booted - window:0} ms, first frame drawn {splash - booted:0} ms"));
            // Stays negative until the splash is first seen with its load under way, which marks
            // the end of the wait. It is checked once before each step, so it is accurate to about
            // a frame. With the load seen at 5900 ms and the hub drawn at 6200 ms, the third
            // number is 300.0.
            double waitEnds = -1;
            while (host.World.Scenes.ActiveScene.name != "UIScene")
            {
                if (waitEnds < 0 && EngineObject.FindObjectOfType<SplashScreen>() is { loading: not null }) waitEnds = Since();
                // A host that stops early returns 1 with no result line, which Startup reports as
                // a failed run.
                if (!host.Step()) return 1;
            }
            // The loop ends as soon as the hub is the active scene; this further step draws it, so
            // its time belongs to the hub's first frame.
            host.Step();
            double hub = Since();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{splash:0.0} {hub:0.0} {hub - waitEnds:0.0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Saves a PNG of the splash, the hub and each of its pop-ups, pages and panels into a folder.</summary>
    public static int Shots(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : "hub-shots";
        Directory.CreateDirectory(outDir);
        var dir = Path.Combine(Path.GetTempPath(), "kordel-shots-" + Guid.NewGuid().ToString("N"));
        using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { Audio = false, RememberPlacement = false });
        host.Boot(new KordelGame());
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++) host.Step();
        }
        void Shot(string name)
        {
            host.SaveScreenshot(Path.Combine(outDir, name + ".png"));
            Console.WriteLine($"saved {name}.png");
        }
        Run(40);
        Shot("splash");
        while (host.World.Scenes.ActiveScene.name != "UIScene") host.Step();
        Run(30);
        Shot("hub");
        var hub = MainMenuManager.Instance!;
        foreach (var popup in Enum.GetValues<SubMenuNames>())
        {
            if (popup == SubMenuNames.MENUMIDBAR) continue;
            if (popup == SubMenuNames.SETTING_MENU) hub.openSettings();
            else hub.showSubMenu(popup);
            Run(20);
            Shot("popup-" + popup);
            // Closing the pop-up and going back to the home tab gives the next picture the same
            // starting point.
            hub.CloseSubMenu();
            hub.OnClickHomeBtn();
            Run(5);
        }
        hub.OnClickWallpaperBtn();
        Run(20);
        Shot("tab-wallpaper");
        hub.OnClickHomeBtn();
        hub.OpenRatePopup();
        Run(20);
        Shot("rate-1");
        // The rating pop-up must already be open here, as the lookup result is used without a null
        // check; this call leads to its second page.
        FindComponent<RateUIMenuManager>()!.enjoyingGame();
        Run(10);
        Shot("rate-2");
        FindComponent<RateUIMenuManager>()!.closeRateUs();
        hub.OpenCrossPromotion();
        Run(20);
        Shot("cross-promotion");
        FindComponent<Kordel.Game.Promo.CrossPromotion>()!.OnClose();
        hub.shareText();
        Run(10);
        Shot("share-notice");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Gives null when the scene holds no such component.
    /// </summary>
    private static T? FindComponent<T>() where T : class => EngineObject.FindObjectOfType<T>();
}
