/*
 * Measures resident memory of the game and of a raylib-only yardstick, and judges the game's peak
 * against one fixed budget. Run plays the board inside this process, while Shipped starts the real
 * executable and samples it from outside. Bare draws the same board without the game's renderer,
 * then adds the game's GL actions one by one. Both launches Bare in child processes, reads their
 * snapshots back from temporary files, runs the shipped measurement and subtracts the median runs.
 * Snapshot labels such as "peak" and "end" tie these paths together: Both looks them up by name.
 */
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
    /// <summary>
    /// In bytes: 150 * 1,048,576 = 157,286,400. A peak of exactly this size still passes, and Mb
    /// divides by the same factor, so it prints as 150.0 MB.
    /// </summary>
    private const long PeakBudget = 150L << 20;

    /// <summary>
    /// Shared by the entry points, though each reads just a part: Bare ignores Warmup, Runs and
    /// Hub, and Shipped uses only Seconds and Runs.
    /// </summary>
    private sealed record Options(float Seconds, bool Msaa, bool Warmup, string? MapOut, int Runs, bool Hub)
    {
        public static Options Parse(string[] args)
        {
            // The defaults hold when an argument is absent: three runs of 180 seconds with
            // anti-aliasing and warm-up on.
            string? mapOut = null;
            int runs = 3;
            var rest = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                // An option that takes a value also consumes the next argument, so the 5 in
                // "--runs 5" is not later read as seconds. Given last, with no value, it falls
                // through to the rest and has no effect. A run count below 1 becomes 1; one that
                // is not a whole number throws.
                if (args[i] == "--map-out" && i + 1 < args.Length) mapOut = args[++i];
                else if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
                else rest.Add(args[i]);
            }
            float seconds = 180f;
            // A bare number anywhere among the remaining arguments sets the duration, and the last
            // one wins: "60 120" gives 120 seconds. Other unknown words are ignored.
            foreach (var a in rest)
                if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
            return new Options(seconds, !rest.Contains("--no-msaa"), !rest.Contains("--no-warmup"), mapOut, runs, rest.Contains("--hub"));
        }
    }

    /// <summary>Snapshots taken through a run, in order, written for a parent process when asked.</summary>
    private sealed class Moments
    {
        /// <summary>
        /// Open to callers so that a map taken earlier, such as the one at the peak, can be added
        /// under its label afterwards.
        /// </summary>
        public readonly List<(string Label, ResidentMap Map)> List = [];

        public void Take(string label) => List.Add((label, ResidentMap.Take()));

        public void Save(string? path)
        {
            // Without "--map-out" nothing is written and the snapshots serve only the printed
            // table.
            if (path is null) return;
            using var w = new StreamWriter(path);
            foreach (var (label, map) in List)
            {
                // This header is what Load splits on, so no line of a serialized map may begin
                // with the word "moment" and a tab.
                w.Write("moment\t" + label + "\n");
                w.Write(map.Serialize());
            }
        }

        public static List<(string Label, ResidentMap Map)> Load(string path)
        {
            var result = new List<(string, ResidentMap)>();
            string? label = null;
            var lines = new List<string>();
            // The extra header at the end flushes the last snapshot, since a map is parsed only
            // when the next header arrives. An empty file yields an empty list, which Both takes
            // as a run without figures.
            foreach (var line in File.ReadLines(path).Append("moment\t"))
            {
                if (!line.StartsWith("moment\t", StringComparison.Ordinal)) { lines.Add(line); continue; }
                if (label is not null) result.Add((label, ResidentMap.Parse(lines)));
                // The prefix is seven characters with its tab, so "moment\tpeak" leaves "peak".
                label = line[7..];
                lines.Clear();
            }
            return result;
        }
    }

    /// <summary>
    /// Returns 0 only when the peak stays within the budget; an unfinished board, a stopped player
    /// or a peak over the budget gives 1.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = Options.Parse(args);
        // A fresh folder for each call keeps saved progress from an earlier run out of the
        // figures. The host is declared inside the try block, so it is disposed before the finally
        // block deletes this folder.
        string dir = Path.Combine(Path.GetTempPath(), "kordel-window-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var moments = new Moments();
        try
        {
            // The plain figure is read before the breakdown, so what the breakdown itself
            // allocates is not counted in it.
            long before = Resident();
            moments.Take("start");
            // Started after the "start" snapshot, so whatever warm-up adds shows in the later
            // moments and not in the baseline.
            if (o.Warmup) CodeWarmup.Start(typeof(KordelGame).Assembly, typeof(World).Assembly, typeof(Kordel.Levels.Solver).Assembly, typeof(RaylibHost).Assembly);
            using var host = new RaylibHost(new HostOptions { DataDir = dir, Seed = 1 }, new WindowSettings { Audio = true, RememberPlacement = false, Msaa = o.Msaa });
            long window = Resident();
            moments.Take("window");
            // "--hub" starts as a player does, on the splash and the hub, for a few seconds first.
            if (o.Hub)
            {
                host.Boot(new KordelGame());
                // At most 300 frames, fewer if the host asks to stop.
                for (int i = 0; i < 300 && host.Step(); i++) { }
                moments.Take("hub");
            }
            else host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.Gameplay);
            int level = LargestBoard.Level();
            if (!LargestBoard.Open(host, level, host.Step)) { Console.Error.WriteLine("window-memory: the board never finished its show"); return 1; }
            long shown = Resident();
            moments.Take("board");
            int wins = 0;
            var player = LargestBoard.Player(host, level, _ => wins++);
            // Starting from the board figure means a run that ends before its first sample still
            // reports a sensible peak.
            long peak = shown, peakHeap = 0, peakCommitted = 0;
            // The last entry is the "board" snapshot just taken, which stands as the peak's
            // breakdown until a larger one replaces it.
            ResidentMap peakMap = moments.List[^1].Map;
            var ours = host.Footprint();
            var sw = Stopwatch.StartNew();
            double nextSample = 0;
            var samples = new List<long>();
            while (sw.Elapsed.TotalSeconds < o.Seconds)
            {
                // A stopped player makes the run worthless, so it returns without figures. A host
                // that stops stepping merely ends the loop, and the shorter run is still reported
                // and judged.
                if (!player.BeforeFrame()) { Console.Error.WriteLine($"window-memory: the player stopped: {player.Result}"); return 1; }
                if (!host.Step()) break;
                if (sw.Elapsed.TotalSeconds >= nextSample)
                {
                    // Advances by one second from the planned time, not from now. After a stall
                    // the missed samples are taken on consecutive frames: due at 10 but reached at
                    // 13.2, four frames in a row take a sample before the next is due at 14.
                    nextSample += 1;
                    long rss = Resident();
                    samples.Add(rss);
                    // A breakdown only when the peak grows by a megabyte: reading the map takes a few ms.
                    if (rss > peakMap.TotalKb * 1024 + (1 << 20)) peakMap = ResidentMap.Take();
                    // Tracked apart from peakMap, which may trail it by up to a megabyte, so the
                    // table's "peak" column can differ a little from this figure.
                    peak = Math.Max(peak, rss);
                    // Passing false avoids forcing a collection, which would disturb the run; the
                    // figure therefore includes garbage not yet collected.
                    peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                    peakCommitted = Math.Max(peakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                    var now = host.Footprint();
                    // The whole record is kept from the moment with the largest total, so the
                    // parts printed later belong together and are not maxima from different
                    // seconds.
                    if (now.Total > ours.Total) ours = now;
                }
            }
            moments.List.Add(("peak", peakMap));
            moments.Take("end");
            moments.Save(o.MapOut);
            Console.WriteLine($"window-memory: level {level} played by taps in the window for {sw.Elapsed.TotalSeconds:F0} s ({wins} wins, {host.FramesRun} frames, audio {(host.AudioAvailable ? "on" : "off")}, {(o.Msaa ? "4x MSAA" : "no MSAA")}, code warm-up {(o.Warmup ? "on" : "off")})");
            // With no samples, the "last" figure falls back to the one read when the board was
            // shown.
            Console.WriteLine($"  resident: before the window {Mb(before)}, window and GL open {Mb(window)}, board shown {Mb(shown)}, peak {Mb(peak)}, last {Mb(samples.Count > 0 ? samples[^1] : shown)}");
            // The two peaks may fall in different seconds, so the native share is an estimate from
            // their difference, not a reading.
            Console.WriteLine($"  managed: heap peak {Mb(peakHeap)}, committed by the collector peak {Mb(peakCommitted)}; the rest of the peak is native: {Mb(peak - peakCommitted)}");
            Console.WriteLine($"  ours outside the heap (largest seen): {Mb(ours.Total)} = mesh buffers {Mb(ours.MeshBuffers)} + kept index arrays {Mb(ours.KeptIndices)} + sprites and targets {Mb(ours.Textures)} + scene layer {Mb(ours.SceneLayer)} + font atlases {Mb(ours.FontAtlases)} + sounds {Mb(ours.Sounds)}");
            Console.WriteLine($"  lit shader variants compiled: {host.LitVariants} of {LitPrograms.Count}; C heap handed back {host.HeapTrims} times");
            Console.Write(ResidentMap.Table(moments.List));
            bool ok = peak <= PeakBudget;
            Console.WriteLine($"  target: peak resident <= {Mb(PeakBudget)}: {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be removed because of an I/O error must not turn a finished
            // measurement into a failure.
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
        // Returns 0 once the drawing has been measured; the budget is not applied to the
        // yardstick.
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
            // The headless host has no window to close, so the frame callback runs one frame and
            // always answers true.
            if (!LargestBoard.Open(board, level, () => { board.RunFrames(1); return true; })) { Console.Error.WriteLine("window-memory-bare: the board never finished its show"); return 1; }
            // Drops garbage left from building the board, so the baseline that later figures are
            // subtracted from is closer to what the board really keeps.
            GC.Collect();
            long before = Resident();
            moments.Take("board");
            var options = board.Options;
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            // Raylib reads these flags when it creates the window, so they must be set before
            // InitWindow.
            RL.SetConfigFlags((o.Msaa ? Raylib_cs.ConfigFlags.Msaa4xHint : 0) | Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
            RL.InitWindow(options.Width, options.Height, "Kordel");
            // Returns before the inner try block, so CloseWindow is not called for a window that
            // never opened.
            if (!RL.IsWindowReady()) { Console.Error.WriteLine("window-memory-bare: no window (no display?)"); return 1; }
            RL.SetTargetFPS(60);
            try
            {
                // A few frames so the swap chain and its buffers exist before the reading.
                for (int i = 0; i < 5; i++) { RL.BeginDrawing(); RL.ClearBackground(Raylib_cs.Color.White); RL.EndDrawing(); }
                long window = Resident();
                moments.Take("window");
                // Declared inside the inner try block so that it is disposed before CloseWindow
                // takes the GL context away.
                using var bare = new WindowBench.BareLoop(board.World);
                long uploaded = Resident();
                // Run needs a list for its times, but they are not used here. It is allocated once
                // and cleared on each pass so that it does not grow into the memory being
                // measured.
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
                // Runs after the table is printed and after "peak" and "end" are taken, so its
                // additions stay out of the yardstick's own figures. It appends the "actions"
                // moment, which the later save passes on to Both.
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
        // Each entry holds a difference, not a total. The steps are cumulative: nothing is
        // released in between, so their order decides which step is charged for shared memory.
        var steps = new List<(string Label, ResidentMap Map)>();
        var prev = ResidentMap.Take();
        void Step(string label)
        {
            var now = ResidentMap.Take();
            steps.Add((label, ResidentMap.Delta(prev, now)));
            // Moving the baseline forward charges each step only with what came after the previous
            // one.
            prev = now;
        }
        void Frames(int n, Action? draw = null)
        {
            // The yardstick's own scene is drawn first in each frame, so a step's extra drawing
            // comes on top of the load already measured.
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
            // The index is a set of bits: 0 is the plain variant, and the vertex colour, fog and
            // unlit bits each switch one feature on. Vertex colour goes to both stages because
            // they are linked into one program and must agree on what passes between them.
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
            // The time covers two whole frames, including the wait for the 60 frames a second
            // limit, so about 33 ms is pacing and not shader work.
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
        // Text is drawn with both fonts so that the step covers using the atlases as well as
        // loading them.
        Frames(2, () =>
        {
            RL.DrawTextEx(UiFonts.Regular.font, "Level 123 Coins 4567", new Vector2(20, 20), 32, 0, Raylib_cs.Color.Black);
            RL.DrawTextEx(UiFonts.Bold.font, "Level 123 Coins 4567", new Vector2(20, 60), 18, 0, Raylib_cs.Color.Black);
        });
        Step("fonts");
        // When no layer can be created, the table has no layer row at all.
        using var layer = SceneLayer.TryCreate();
        if (layer is not null)
        {
            RL.BeginDrawing();
            bare.DrawFrame();
            // The copy has to come before EndDrawing, because the back buffer's content is not
            // dependable once the buffers are swapped. If either call fails, the 30 replay frames
            // are skipped and the row is labelled "layer-no".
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
        // Only the trim itself is timed. Its row can be negative, since pages may go back to the
        // system.
        long trimT0 = Stopwatch.GetTimestamp();
        ResidentMap.TrimCHeap();
        double trimMs = Stopwatch.GetElapsedTime(trimT0).TotalMilliseconds;
        Step("trim");
        // Taken while the shaders, fonts and scene layer are still loaded, so this total includes
        // them all.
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
        // Counts one byte per pixel, so a 20 by 32 glyph adds 640. Glyphs without image data are
        // skipped, and the cast makes the product 64-bit.
        long sum = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Image.Data != null) sum += (long)font.Glyphs[i].Image.Width * font.Glyphs[i].Image.Height;
        return sum;
    }

    /// <summary>
    /// The game as shipped, measured from outside: the real executable with its own runtime
    /// settings and code warm-up, started from the hub as a player starts it, driven by a script
    /// that opens the largest board and autoplays it by taps over and over (wins, claims, reloads).
    /// Its resident set is read each second; after the time the process is ended. Repeated runs
    /// share one cache folder, so runs after the first replay the runtime's record of compiled
    /// methods as a returning player's start does. Prints each run's peak, their median with
    /// min–max, and the median run's breakdown at its peak.
    /// </summary>
    public static int Shipped(string[] args)
    {
        // Judges the median run's peak, not the worst one, against the budget. Having no complete
        // run counts as failure.
        var o = Options.Parse(args);
        var runs = Shipped(o.Seconds, o.Runs, out var ends);
        if (runs.Count == 0) return 1;
        var med = MedianRun(runs);
        Console.WriteLine("  resident by holder at each run's peak and at its last reading (MB)");
        // Both lists hold only runs that lasted the full time, in the same order, so an index
        // pairs a peak with its end. The numbers count kept runs and can differ from those printed
        // while running.
        Console.Write(ResidentMap.Table([.. runs.SelectMany((m, i) => new[] { ($"run {i + 1} peak", m), ($"run {i + 1} end", ends[i]) })], libraries: 8));
        bool ok = med.TotalKb * 1024 <= PeakBudget;
        Console.WriteLine($"  target: peak resident <= {Mb(PeakBudget)}: {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static List<ResidentMap> Shipped(float seconds, int runs, out List<ResidentMap> ends)
    {
        ends = [];
        var medians = new List<double>();
        string root = Path.Combine(Path.GetTempPath(), "kordel-window-memory-shipped-" + Guid.NewGuid().ToString("N"));
        string cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(cache);
        int level = LargestBoard.Level();
        // The claim after each win moves the saved level on; the script sets it back before each load.
        string script = Path.Combine(root, "play.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Repeat($"pref {Kordel.Game.PlayerData.PreferenceKeys.GameLevelNo} {level}\nscene {Kordel.Game.GameUI.SceneFlow.Gameplay}\nautoplay 1\n", 100)));
        var peaks = new List<ResidentMap>();
        try
        {
            for (int run = 0; run < runs; run++)
            {
                // Saved data is separate for each run, so progress does not carry over; only the
                // cache folder is shared.
                string data = Path.Combine(root, "data" + run);
                var psi = GameProcess("--data-dir", data, "--seed", "1", "--script", script);
                psi.Environment["XDG_CACHE_HOME"] = cache;
                using var p = Process.Start(psi)!;
                // The output is read and thrown away. Left unread, a full pipe would block the
                // game in the middle of a run.
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                var sw = Stopwatch.StartNew();
                var peak = new ResidentMap();
                var last = new ResidentMap();
                var samples = new List<long>();
                long window = 0;
                while (sw.Elapsed.TotalSeconds < seconds && !p.HasExited)
                {
                    Thread.Sleep(1000);
                    var map = ResidentMap.Take(p.Id);
                    // A zero total holds no figure, so it must not enter the median or replace the
                    // last good reading.
                    if (map.TotalKb == 0) continue;
                    samples.Add(map.TotalKb);
                    last = map;
                    // The first reading that has this software GL driver mapped marks the window
                    // as open. If the library never appears, the figure prints as 0.0 MB.
                    if (window == 0 && map.LibraryKb.ContainsKey("swrast_dri.so")) window = map.TotalKb;
                    if (map.TotalKb > peak.TotalKb) peak = map;
                }
                // Noted before the kill, because afterwards the process has exited in either case
                // and an early end could not be told apart.
                bool early = p.HasExited;
                if (!early) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                // A game without a single reading is not expected to do better next time, so the
                // remaining runs are dropped; earlier ones still count.
                if (samples.Count == 0) { Console.Error.WriteLine("window-memory-shipped: the game gave no readings (no display?)"); break; }
                // For an even count this takes the upper middle reading: of four samples, the
                // third.
                var sorted = samples.Order().ToArray();
                Console.WriteLine($"window-memory-shipped run {run + 1}: level {level} by the real executable for {sw.Elapsed.TotalSeconds:F0} s{(run > 0 ? " (compiled-method record replayed)" : " (first start)")}{(early ? $", ENDED EARLY with exit code {p.ExitCode}" : "")}: " +
                                  $"resident first reading with the window {Short(window * 1024)} MB, median {Short(sorted[sorted.Length / 2] * 1024)} MB, peak {Short(sorted[^1] * 1024)} MB, last {Short(samples[^1] * 1024)} MB");
                // A run that ended early is printed above but left out of the results, since its
                // peak covers less time.
                if (!early)
                {
                    peaks.Add(peak);
                    ends.Add(last);
                    medians.Add(sorted[sorted.Length / 2] / 1024.0);
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        if (peaks.Count > 0)
            Console.WriteLine($"window-memory-shipped: over {peaks.Count} runs of {seconds:F0} s, median (min–max): peak resident {LargestBoard.Spread(peaks.Select(m => m.TotalKb / 1024.0).ToList(), "F1")} MB, " +
                              $"each run's median reading {LargestBoard.Spread(medians, "F1")} MB");
        return peaks;
    }

    // The run whose figure is the median (the lower middle one of an even count).
    private static ResidentMap MedianRun(List<ResidentMap> runs) => runs.OrderBy(m => m.TotalKb).ElementAt((runs.Count - 1) / 2);

    /// <summary>
    /// Prefers the executable beside this program and falls back to running the library through
    /// dotnet.
    /// </summary>
    private static ProcessStartInfo GameProcess(params string[] args)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Kordel.exe" : "Kordel");
        var psi = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Kordel.dll") } };
        // Needed for redirecting the output and for the caller's change to the environment.
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// The yardstick and the shipped game in turn, each in its own process for clean figures,
    /// repeated: each one's peaks with median and min–max, then the median runs' breakdowns side by
    /// side, the game's peak less the yardstick's.
    /// </summary>
    public static int Both(string[] args)
    {
        var o = Options.Parse(args);
        // Written with a decimal point whatever the system's culture, because the child parses it
        // that way.
        string seconds = o.Seconds.ToString(CultureInfo.InvariantCulture);
        var bare = new List<List<(string Label, ResidentMap Map)>>();
        for (int run = 0; run < o.Runs; run++)
        {
            string map = Path.GetTempFileName();
            try
            {
                // The exit code is ignored; whether the map file holds a "peak" decides if the run
                // counts. The anti-aliasing switch reaches only the yardstick, not the shipped
                // game.
                Child(["window-memory-bare", seconds, "--map-out", map, .. args.Where(f => f == "--no-msaa")]);
                var moments = Moments.Load(map);
                if (moments.Any(m => m.Label == "peak")) bare.Add(moments);
            }
            finally { File.Delete(map); }
        }
        // Starts after all the yardstick runs have finished, so the two programs do not compete
        // for memory.
        var shipped = Shipped(o.Seconds, o.Runs, out var shippedEnds);
        if (bare.Count == 0 || shipped.Count == 0) { Console.Error.WriteLine("window-memory-both: a program gave no figures"); return 1; }
        var barePeaks = bare.Select(m => m.First(x => x.Label == "peak").Map).ToList();
        // Goes from the median peak back to its whole run. Peaks of 130, 120 and 140 MB sort to
        // 120, 130, 140, the middle one is 130, and so the first run is used.
        var bareMed = bare[barePeaks.IndexOf(MedianRun(barePeaks))];
        var barePeak = MedianRun(barePeaks);
        var gamePeak = MedianRun(shipped);
        var gameEnd = shippedEnds[shipped.IndexOf(gamePeak)];
        // Present whenever "peak" is, because Bare adds both before it saves.
        var bareEnd = bareMed.First(x => x.Label == "end").Map;
        Console.WriteLine($"window-memory-both ({o.Seconds:F0} s each, {o.Runs} runs each): peak resident, median (min–max): yardstick {LargestBoard.Spread(barePeaks.Select(m => m.TotalKb / 1024.0).ToList(), "F1")} MB, " +
                          $"shipped game {LargestBoard.Spread(shipped.Select(m => m.TotalKb / 1024.0).ToList(), "F1")} MB");
        var columns = new List<(string, ResidentMap)>();
        foreach (var (l, m) in bareMed.Where(m => m.Label is "start" or "board" or "window" or "peak" or "actions")) columns.Add(("bare " + l, m));
        columns.Add(("game peak", gamePeak));
        // The yardstick comes first, so a positive figure is what the game holds beyond it.
        columns.Add(("game-bare", ResidentMap.Delta(barePeak, gamePeak)));
        columns.Add(("game end", gameEnd));
        columns.Add(("end-bare end", ResidentMap.Delta(bareEnd, gameEnd)));
        Console.WriteLine("  resident by holder, the median runs (MB); the yardstick's \"actions\" are the game's GL actions done on it");
        Console.Write(ResidentMap.Table(columns, libraries: 14));
        return 0;
    }

    private static int Child(string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, so the assembly must come first
        // in the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowMemoryBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Waits without a time limit; the child's output is not redirected.
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Takes bytes and formats with the current culture, unlike Short, which always uses a decimal
    /// point and leaves the unit to the caller.
    /// </summary>
    private static string Mb(long b) => $"{b / (1024.0 * 1024.0):F1} MB";

    private static string Short(long b) => (b / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static long Resident()
    {
        using var p = Process.GetCurrentProcess();
        // A Process object caches its figures, so they are refreshed before the working set is
        // read, in bytes.
        p.Refresh();
        return p.WorkingSet64;
    }
}
