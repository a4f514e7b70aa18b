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
            var ours = host.Footprint();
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
                    var now = host.Footprint();
                    if (now.Total > ours.Total) ours = now;
                }
            }
            Console.WriteLine($"window-memory: level {level} played by taps in the window for {sw.Elapsed.TotalSeconds:F0} s ({wins} wins, {host.FramesRun} frames, audio {(host.AudioAvailable ? "on" : "off")})");
            Console.WriteLine($"  resident: before the window {Mb(before)}, window and GL open {Mb(window)}, board shown {Mb(shown)}, peak {Mb(peak)}, last {Mb(samples.Count > 0 ? samples[^1] : shown)}");
            Console.WriteLine($"  managed: heap peak {Mb(peakHeap)}, committed by the collector peak {Mb(peakCommitted)}; the rest of the peak is native: {Mb(peak - peakCommitted)}");
            Console.WriteLine($"  ours outside the heap (largest seen): {Mb(ours.Total)} = mesh buffers {Mb(ours.MeshBuffers)} + kept index arrays {Mb(ours.KeptIndices)} + sprites and targets {Mb(ours.Textures)} + scene layer {Mb(ours.SceneLayer)} + font atlases {Mb(ours.FontAtlases)} + sounds {Mb(ours.Sounds)}");
            Console.WriteLine($"  left to the window system, GL driver and runtime: {Mb(peak - peakCommitted - ours.Total)} (compare window-memory-bare)");
            bool ok = peak <= PeakBudget;
            Console.WriteLine($"  target: peak resident <= {Mb(PeakBudget)}: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The yardstick: the same board's meshes drawn by raylib alone with the bare loop's plain
    /// shader, in a window of the same size and flags (4x MSAA, vsync, resizable) and no sound.
    /// "--no-msaa" drops the anti-aliasing samples to show their share.
    /// The board is built on a headless host, so nothing of ours touches GL but the meshes.
    /// What this process holds with the window open is the window system and the GL driver's.
    /// </summary>
    public static int Bare(string[] args)
    {
        // "--no-msaa" opens the window without anti-aliasing samples, to see their share.
        bool msaa = !args.Contains("--no-msaa");
        args = [.. args.Where(a => a != "--no-msaa")];
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-memory-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            long start = Resident();
            using var board = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            board.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.Gameplay);
            int level = LargestBoard.Level();
            if (!LargestBoard.Open(board, level, () => { board.RunFrames(1); return true; })) { Console.Error.WriteLine("window-memory-bare: the board never finished its show"); return 1; }
            GC.Collect();
            long before = Resident();
            var options = board.Options;
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            Raylib_cs.Raylib.SetConfigFlags((msaa ? Raylib_cs.ConfigFlags.Msaa4xHint : 0) | Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, "Kordel");
            if (!Raylib_cs.Raylib.IsWindowReady()) { Console.Error.WriteLine("window-memory-bare: no window (no display?)"); return 1; }
            Raylib_cs.Raylib.SetTargetFPS(60);
            try
            {
                // A few frames so the swap chain and its buffers exist before the reading.
                for (int i = 0; i < 5; i++) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White); Raylib_cs.Raylib.EndDrawing(); }
                long window = Resident();
                using var bare = new WindowBench.BareLoop(board.World);
                long uploaded = Resident();
                var times = new List<double>(1 << 12);
                long peak = uploaded, peakCommitted = 0;
                var sw = Stopwatch.StartNew();
                long last = uploaded;
                while (sw.Elapsed.TotalSeconds < seconds && !Raylib_cs.Raylib.WindowShouldClose())
                {
                    times.Clear();
                    bare.Run(1f, times);
                    last = Resident();
                    peak = Math.Max(peak, last);
                    peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                }
                Console.WriteLine($"window-memory-bare: level {level}'s {bare.Draws} meshes ({bare.Triangles} triangles) drawn by raylib alone for {sw.Elapsed.TotalSeconds:F0} s, window {options.Width}x{options.Height}, {(msaa ? "4x MSAA" : "no MSAA")}, vsync, no sound");
                Console.WriteLine($"  resident: at start {Mb(start)}, board built headless {Mb(before)}, window and GL open {Mb(window)} (+{Mb(window - before)}), meshes uploaded {Mb(uploaded)}, peak {Mb(peak)}, last {Mb(last)}");
                Console.WriteLine($"  managed: committed by the collector peak {Mb(peakCommitted)} (the headless board); window, GL driver and drawing: {Mb(peak - before)}");
            }
            finally
            {
                Raylib_cs.Raylib.CloseWindow();
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Mb(long b) => $"{b / (1024.0 * 1024.0):F1} MB";

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
