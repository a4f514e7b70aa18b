using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kordel.Bench;

/// <summary>
/// Resident memory of the game in the window (needs a display) while the largest shipped board
/// is played by taps, sampled every second: before the window opens, with the window and its GL
/// context open, with the board shown, then its peak over the run. Each moment is broken down
/// by what holds the pages (<see cref="ResidentMap"/>), beside what the game itself handed to
/// GL and the sound library.
/// </summary>
internal static class WindowMemoryBench
{
    private const long PeakBudget = 150L << 20;

    private sealed record Options(float Seconds, bool Msaa, bool Warmup, string? MapOut)
    {
        public static Options Parse(string[] args)
        {
            string? mapOut = null;
            var rest = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--map-out" && i + 1 < args.Length) mapOut = args[++i];
                else rest.Add(args[i]);
            }
            float seconds = 180f;
            foreach (var a in rest)
                if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
            return new Options(seconds, !rest.Contains("--no-msaa"), !rest.Contains("--no-warmup"), mapOut);
        }
    }

    /// <summary>Snapshots taken through a run, in order, written for a parent process when asked.</summary>
    private sealed class Moments
    {
        public readonly List<(string Label, ResidentMap Map)> List = [];

        public void Take(string label) => List.Add((label, ResidentMap.Take()));

        public void Save(string? path)
        {
            if (path is null) return;
            using var w = new StreamWriter(path);
            foreach (var (label, map) in List)
            {
                w.Write("moment\t" + label + "\n");
                w.Write(map.Serialize());
            }
        }

        public static List<(string Label, ResidentMap Map)> Load(string path)
        {
            var result = new List<(string, ResidentMap)>();
            string? label = null;
            var lines = new List<string>();
            foreach (var line in File.ReadLines(path).Append("moment\t"))
            {
                if (!line.StartsWith("moment\t", StringComparison.Ordinal)) { lines.Add(line); continue; }
                if (label is not null) result.Add((label, ResidentMap.Parse(lines)));
                label = line[7..];
                lines.Clear();
            }
            return result;
        }
    }

    public static int Run(string[] args)
    {
        var o = Options.Parse(args);
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var moments = new Moments();
        try
        {
            long before = Resident();
            moments.Take("start");
            if (o.Warmup) CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(RaylibHost).Assembly);
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { Audio = true, RememberPlacement = false, Msaa = o.Msaa });
            long window = Resident();
            moments.Take("window");
            host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.Gameplay);
            int level = LargestBoard.Level();
            if (!LargestBoard.Open(host, level, host.Step)) { Console.Error.WriteLine("window-memory: the board never finished its show"); return 1; }
            long shown = Resident();
            moments.Take("board");
            int wins = 0;
            var player = LargestBoard.Player(host, level, _ => wins++);
            long peak = shown, peakHeap = 0, peakCommitted = 0;
            ResidentMap peakMap = moments.List[^1].Map;
            var ours = host.Footprint();
            var sw = Stopwatch.StartNew();
            double nextSample = 0;
            var samples = new List<long>();
            while (sw.Elapsed.TotalSeconds < o.Seconds)
            {
                if (!player.BeforeFrame()) { Console.Error.WriteLine($"window-memory: the player stopped: {player.Result}"); return 1; }
                if (!host.Step()) break;
                if (sw.Elapsed.TotalSeconds >= nextSample)
                {
                    nextSample += 1;
                    long rss = Resident();
                    samples.Add(rss);
                    // A breakdown only when the peak grows by a megabyte: reading the map takes a few ms.
                    if (rss > peakMap.TotalKb * 1024 + (1 << 20)) peakMap = ResidentMap.Take();
                    peak = Math.Max(peak, rss);
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                    peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                    var now = host.Footprint();
                    if (now.Total > ours.Total) ours = now;
                }
            }
            moments.List.Add(("peak", peakMap));
            moments.Take("end");
            moments.Save(o.MapOut);
            Console.WriteLine($"window-memory: level {level} played by taps in the window for {sw.Elapsed.TotalSeconds:F0} s ({wins} wins, {host.FramesRun} frames, audio {(host.AudioAvailable ? "on" : "off")}, {(o.Msaa ? "4x MSAA" : "no MSAA")}, code warm-up {(o.Warmup ? "on" : "off")})");
            Console.WriteLine($"  resident: before the window {Mb(before)}, window and GL open {Mb(window)}, board shown {Mb(shown)}, peak {Mb(peak)}, last {Mb(samples.Count > 0 ? samples[^1] : shown)}");
            Console.WriteLine($"  managed: heap peak {Mb(peakHeap)}, committed by the collector peak {Mb(peakCommitted)}; the rest of the peak is native: {Mb(peak - peakCommitted)}");
            Console.WriteLine($"  ours outside the heap (largest seen): {Mb(ours.Total)} = mesh buffers {Mb(ours.MeshBuffers)} + kept index arrays {Mb(ours.KeptIndices)} + sprites and targets {Mb(ours.Textures)} + scene layer {Mb(ours.SceneLayer)} + font atlases {Mb(ours.FontAtlases)} + sounds {Mb(ours.Sounds)}");
            Console.WriteLine($"  lit shader variants compiled: {host.LitVariants} of {LitPrograms.Count}");
            Console.Write(ResidentMap.Table(moments.List));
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
    /// Afterwards the game's own GL actions are done one at a time in this window (its lit
    /// shader variants compiled and drawn, its font atlases, its scene layer), each with what
    /// it added.
    /// </summary>
    public static int Bare(string[] args)
    {
        var o = Options.Parse(args);
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-memory-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var moments = new Moments();
        try
        {
            long start = Resident();
            moments.Take("start");
            using var board = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
            board.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.Gameplay);
            int level = LargestBoard.Level();
            if (!LargestBoard.Open(board, level, () => { board.RunFrames(1); return true; })) { Console.Error.WriteLine("window-memory-bare: the board never finished its show"); return 1; }
            GC.Collect();
            long before = Resident();
            moments.Take("board");
            var options = board.Options;
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            RL.SetConfigFlags((o.Msaa ? Raylib_cs.ConfigFlags.Msaa4xHint : 0) | Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
            RL.InitWindow(options.Width, options.Height, "Kordel");
            if (!RL.IsWindowReady()) { Console.Error.WriteLine("window-memory-bare: no window (no display?)"); return 1; }
            RL.SetTargetFPS(60);
            try
            {
                // A few frames so the swap chain and its buffers exist before the reading.
                for (int i = 0; i < 5; i++) { RL.BeginDrawing(); RL.ClearBackground(Raylib_cs.Color.White); RL.EndDrawing(); }
                long window = Resident();
                moments.Take("window");
                using var bare = new WindowBench.BareLoop(board.World);
                long uploaded = Resident();
                var times = new List<double>(1 << 12);
                long peak = uploaded, peakCommitted = 0;
                ResidentMap peakMap = ResidentMap.Take();
                var sw = Stopwatch.StartNew();
                long last = uploaded;
                while (sw.Elapsed.TotalSeconds < o.Seconds && !RL.WindowShouldClose())
                {
                    times.Clear();
                    bare.Run(1f, times);
                    last = Resident();
                    if (last > peakMap.TotalKb * 1024 + (1 << 20)) peakMap = ResidentMap.Take();
                    peak = Math.Max(peak, last);
                    peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                }
                moments.List.Add(("peak", peakMap));
                moments.Take("end");
                Console.WriteLine($"window-memory-bare: level {level}'s {bare.Draws} meshes ({bare.Triangles} triangles) drawn by raylib alone for {sw.Elapsed.TotalSeconds:F0} s, window {options.Width}x{options.Height}, {(o.Msaa ? "4x MSAA" : "no MSAA")}, vsync, no sound");
                Console.WriteLine($"  resident: at start {Mb(start)}, board built headless {Mb(before)}, window and GL open {Mb(window)} (+{Mb(window - before)}), meshes uploaded {Mb(uploaded)}, peak {Mb(peak)}, last {Mb(last)}");
                Console.WriteLine($"  managed: committed by the collector peak {Mb(peakCommitted)} (the headless board); window, GL driver and drawing: {Mb(peak - before)}");
                Console.Write(ResidentMap.Table(moments.List));
                GameActions(bare, options.Width, options.Height, moments);
            }
            finally
            {
                RL.CloseWindow();
            }
            moments.Save(o.MapOut);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The game's GL actions one at a time on top of the yardstick, each with what it added.
    private static void GameActions(WindowBench.BareLoop bare, int width, int height, Moments moments)
    {
        var steps = new List<(string Label, ResidentMap Map)>();
        var prev = ResidentMap.Take();
        void Step(string label)
        {
            var now = ResidentMap.Take();
            steps.Add((label, ResidentMap.Delta(prev, now)));
            prev = now;
        }
        void Frames(int n, Action? draw = null)
        {
            for (int i = 0; i < n; i++)
            {
                RL.BeginDrawing();
                bare.DrawFrame();
                draw?.Invoke();
                RL.EndDrawing();
            }
        }

        var perVariant = new List<string>();
        var compileMs = new List<string>();
        var shaders = new Raylib_cs.Shader[LitPrograms.Count];
        for (int k = 0; k < LitPrograms.Count; k++)
        {
            long r0 = Resident();
            long t0 = Stopwatch.GetTimestamp();
            bool color = (k & LitPrograms.VertexColor) != 0;
            shaders[k] = RL.LoadShaderFromMemory(LitShader.LitVertex(color), LitShader.LitFragment((k & LitPrograms.Fog) != 0, color, (k & LitPrograms.Unlit) != 0));
            compileMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
            perVariant.Add(Short(Resident() - r0));
        }
        Step("8 lit");
        // The software driver builds each shader's machine code when it is first drawn with.
        var cube = RL.GenMeshCube(0.5f, 0.5f, 0.5f);
        var drawn = new List<string>();
        var drawMs = new List<string>();
        var camera = new Raylib_cs.Camera3D(new Vector3(0, 2, 4), Vector3.Zero, Vector3.UnitY, 45, Raylib_cs.CameraProjection.Perspective);
        for (int k = 0; k < LitPrograms.Count; k++)
        {
            long r0 = Resident();
            long t0 = Stopwatch.GetTimestamp();
            var material = RL.LoadMaterialDefault();
            material.Shader = shaders[k];
            Frames(2, () =>
            {
                RL.BeginMode3D(camera);
                RL.DrawMesh(cube, material, Matrix4x4.Identity);
                RL.EndMode3D();
            });
            drawn.Add(Short(Resident() - r0));
            drawMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        }
        Step("8 drawn");
        UiFonts.EnsureLoaded();
        Frames(2, () =>
        {
            RL.DrawTextEx(UiFonts.Regular.font, "Level 123 Coins 4567", new Vector2(20, 20), 32, 0, Raylib_cs.Color.Black);
            RL.DrawTextEx(UiFonts.Bold.font, "Level 123 Coins 4567", new Vector2(20, 60), 18, 0, Raylib_cs.Color.Black);
        });
        Step("fonts");
        using var layer = SceneLayer.TryCreate();
        if (layer is not null)
        {
            RL.BeginDrawing();
            bare.DrawFrame();
            bool made = layer.Ensure(width, height) && layer.CopyFromScreen();
            RL.EndDrawing();
            for (int i = 0; i < 30 && made; i++)
            {
                RL.BeginDrawing();
                layer.CopyToScreen();
                RL.EndDrawing();
            }
            Step(made ? "layer" : "layer-no");
        }
        long trimT0 = Stopwatch.GetTimestamp();
        ResidentMap.TrimCHeap();
        double trimMs = Stopwatch.GetElapsedTime(trimT0).TotalMilliseconds;
        Step("trim");
        moments.Take("actions");
        Console.WriteLine("  the game's GL actions done one at a time on top of the yardstick, what each added (MB):");
        Console.WriteLine($"    8 lit shader variants compiled: {string.Join(" ", perVariant)} MB in {string.Join(" ", compileMs)} ms; then each drawn twice: {string.Join(" ", drawn)} MB in {string.Join(" ", drawMs)} ms");
        Console.WriteLine($"    glyph images kept beside the two font atlases: {Short(GlyphImageBytes(UiFonts.Regular.font) + (UiFonts.HasRealBold ? GlyphImageBytes(UiFonts.Bold.font) : 0))} MB; C heap trimmed in {trimMs:F2} ms");
        Console.Write(ResidentMap.Table(steps, libraries: 4));
        foreach (var s in shaders) RL.UnloadShader(s);
        RL.UnloadMesh(cube);
    }

    private static unsafe long GlyphImageBytes(Raylib_cs.Font font)
    {
        long sum = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Image.Data != null) sum += (long)font.Glyphs[i].Image.Width * font.Glyphs[i].Image.Height;
        return sum;
    }

    /// <summary>
    /// Both programs in turn, each in its own process for clean figures, and their breakdowns
    /// side by side: the yardstick's and the game's moments, then the game's peak less the yardstick's.
    /// </summary>
    public static int Both(string[] args)
    {
        var o = Options.Parse(args);
        string seconds = o.Seconds.ToString(CultureInfo.InvariantCulture);
        var flags = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        string bareMap = Path.GetTempFileName(), gameMap = Path.GetTempFileName();
        try
        {
            int bareExit = Child(["window-memory-bare", seconds, "--map-out", bareMap, .. flags.Where(f => f == "--no-msaa")]);
            int gameExit = Child(["window-memory", seconds, "--map-out", gameMap, .. flags]);
            var bare = Moments.Load(bareMap);
            var game = Moments.Load(gameMap);
            if (bare.Count == 0 || game.Count == 0) { Console.Error.WriteLine("window-memory-both: a child gave no figures"); return 1; }
            var columns = new List<(string, ResidentMap)>();
            foreach (var (l, m) in bare.Where(m => m.Label is "start" or "window" or "peak" or "actions")) columns.Add(("bare " + l, m));
            foreach (var (l, m) in game.Where(m => m.Label is "start" or "window" or "board" or "peak")) columns.Add(("game " + l, m));
            var barePeak = bare.First(m => m.Label == "peak").Map;
            var gamePeak = game.First(m => m.Label == "peak").Map;
            columns.Add(("game-bare", ResidentMap.Delta(barePeak, gamePeak)));
            Console.WriteLine($"window-memory-both ({o.Seconds:F0} s each): resident by holder, the yardstick's moments beside the game's (MB)");
            Console.Write(ResidentMap.Table(columns, libraries: 14));
            return gameExit == 0 && bareExit == 0 ? 0 : 1;
        }
        finally
        {
            File.Delete(bareMap);
            File.Delete(gameMap);
        }
    }

    private static int Child(string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowMemoryBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string Mb(long b) => $"{b / (1024.0 * 1024.0):F1} MB";

    private static string Short(long b) => (b / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }
}
