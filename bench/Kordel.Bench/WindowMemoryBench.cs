using System.Diagnostics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Resident memory of the game in the window (needs a display) while the largest shipped board
/// is played by taps, sampled every second: before the window opens, with the window and its GL
/// context open, with the board shown, then its peak over the run. The managed heap's share is
/// read alongside, so what is left is native: the window, the sound and GL libraries and the
/// software rasteriser's buffers.
/// </summary>
internal static class WindowMemoryBench
{
    private const long PeakBudget = 150L << 20;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            long before = Resident();
            CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(RaylibHost).Assembly);
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { Audio = true, RememberPlacement = false });
            long window = Resident();
            host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.Gameplay);
            int level = LargestBoard.Level();
            if (!LargestBoard.Open(host, level, host.Step)) { Console.Error.WriteLine("window-memory: the board never finished its show"); return 1; }
            long shown = Resident();
            int wins = 0;
            var player = LargestBoard.Player(host, level, _ => wins++);
            long peak = shown, peakHeap = 0, peakCommitted = 0;
            var sw = Stopwatch.StartNew();
            double nextSample = 0;
            var samples = new List<long>();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (!player.BeforeFrame()) { Console.Error.WriteLine($"window-memory: the player stopped: {player.Result}"); return 1; }
                if (!host.Step()) break;
                if (sw.Elapsed.TotalSeconds >= nextSample)
                {
                    nextSample += 1;
                    long rss = Resident();
                    samples.Add(rss);
                    peak = Math.Max(peak, rss);
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                    peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                }
            }
            static string Mb(long b) => $"{b / (1024.0 * 1024.0):F1} MB";
            Console.WriteLine($"window-memory: level {level} played by taps in the window for {sw.Elapsed.TotalSeconds:F0} s ({wins} wins, {host.FramesRun} frames, audio {(host.AudioAvailable ? "on" : "off")})");
            Console.WriteLine($"  resident: before the window {Mb(before)}, window and GL open {Mb(window)}, board shown {Mb(shown)}, peak {Mb(peak)}, last {Mb(samples.Count > 0 ? samples[^1] : shown)}");
            Console.WriteLine($"  managed: heap peak {Mb(peakHeap)}, committed by the collector peak {Mb(peakCommitted)}; the rest of the peak is native: {Mb(peak - peakCommitted)}");
            bool ok = peak <= PeakBudget;
            Console.WriteLine($"  target: peak resident <= {Mb(PeakBudget)}: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
