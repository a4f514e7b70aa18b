/*
 * Compares the speed of the engine's host with plain raylib drawing the same scene in the same
 * window, and prints both rates and their ratio. Run reads the arguments, boots one host and, for
 * each scene, opens it, steps it 30 frames and builds a BareLoop from the world as it then stands.
 * Measure times the two in turn through BareLoop.Run and RunHost, which append seconds per frame
 * to lists that Fps turns into rates; pictures are taken only after the timing. BareLoop draws
 * through the host's window, so it has to be created after the host and disposed before it.
 */
using System.Diagnostics;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game;
using Kordel.Game.Content.Showcase;
using Kordel.Game.PlayerData;
using Kordel.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Kordel.Engine.Color;
using EMesh = Kordel.Engine.Mesh;
using EMaterial = Kordel.Engine.Material;
using RMesh = Raylib_cs.Mesh;

namespace Kordel.Bench;

/// <summary>
/// Window frame rate, uncapped, in one window: a bare raylib loop drawing a scene's meshes with
/// the same shader, against our host running that scene. Rounds alternate so both see the
/// same machine state. Scenes: the start scene, a board of 14 spools of four tori each, and a
/// driving-style environment of more than 20,000 triangles with a car, its own camera and an
/// interface overlay of images (sliced panels, painted icons, baked thumbnails, a fill bar).
/// </summary>
public static class WindowBench
{
    private const string SpoolsScene = "BenchSpools";
    private const string EnvironmentScene = "BenchEnvironment";

    /// <summary>The game's rope scene on the largest shipped board: at rest, then played by taps.</summary>
    private const string RopeScene = "rope";

    /// <summary>
    /// Once the named options are cut out, the first argument left is the seconds per loop and the
    /// rest are scene names. "--pref K 3 5 rope" thus sets K to 3 and measures the rope scene for 5
    /// seconds. Returns 0, or 1 when the rope board does not finish its show.
    /// </summary>
    public static int Run(string[] args)
    {
        // "--shots DIR" saves a picture of each scene as measured.
        string? shots = null;
        int at = Array.IndexOf(args, "--shots");
        if (at >= 0 && at + 1 < args.Length)
        {
            shots = args[at + 1];
            // Cuts out the option and its value and joins what stands on either side: with
            // "--shots" at index 1 of four arguments, items 0 and 3 remain.
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        // "--data-dir DIR" and "--pref KEY VALUE" (repeatable) set up the run's data before the game boots.
        string? dataDir = null;
        var prefs = new List<(string key, int value)>();
        // The index moves on only when nothing was cut out. After a cut the next unread argument
        // has slid into position i, so stepping on would skip it.
        for (int i = 0; i < args.Length;)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) { dataDir = args[i + 1]; args = [.. args[..i], .. args[(i + 2)..]]; }
            else if (args[i] == "--pref" && i + 2 < args.Length) { prefs.Add((args[i + 1], int.Parse(args[i + 2], System.Globalization.CultureInfo.InvariantCulture))); args = [.. args[..i], .. args[(i + 3)..]]; }
            else i++;
        }
        // The invariant culture makes "2.5" mean two and a half whatever the machine's regional
        // settings are.
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10f;
        var scenes = args.Length > 1 ? args[1..] : [RopeScene];
        const float slice = 0.5f;

        var options = new HostOptions { Seed = 1, DataDir = dataDir };
        using var host = new RaylibHost(options, new WindowSettings { VSync = false, Audio = false, Resizable = false });
        foreach (var (key, value) in prefs) host.World.Services.Prefs.SetInt(key, value);
        host.Boot(new KordelGame());
        host.World.Scenes.Register(SpoolsScene, 900, _ => BuildSpools());
        host.World.Scenes.Register(EnvironmentScene, 901, _ => BuildEnvironment());
        Console.WriteLine($"window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, 4x MSAA, no vsync; {seconds:0.#} s per loop in alternating slices of {slice} s");
        // An environment opened straight plays the mode and level the game holds now; a race track
        // sets that level to its race, the parking driver moves it on. Each scene is opened on the
        // start-up values, as --scene opens it, so it measures the same level wherever it stands in the list.
        var (startMode, startLevel) = (MConstants.CurrentGameMode, MConstants.CurrentLevelNumber);
        foreach (var scene in scenes)
        {
            ScriptRunner? player = null;
            string label = scene;
            if (scene == RopeScene)
            {
                int level = LargestBoard.Level();
                // Opening the board takes frames of its own, so it is handed host.Step to advance
                // them. A failure ends the whole run, and scenes later in the list are not
                // measured.
                if (!LargestBoard.Open(host, level, host.Step))
                {
                    Console.Error.WriteLine($"window: level {level} never finished its show");
                    return 1;
                }
                label = $"rope level {level} at rest";
                player = LargestBoard.Player(host, level);
            }
            else
            {
                (MConstants.CurrentGameMode, MConstants.CurrentLevelNumber) = (startMode, startLevel);
                host.World.Scenes.LoadNow(scene);
            }
            // These frames run before the BareLoop is built, because its constructor copies the
            // meshes, their places and the view as they are at that moment.
            for (int i = 0; i < 30; i++) host.Step();
            // Decided by what the loaded world holds, not by the scene's name, so a scene with a
            // car gets a driver however it was registered.
            bool driving = DrivenCar.InScene(host.World);
            if (driving)
            {
                label = $"{scene} at rest";
                player = DrivenCar.Player(host);
                Console.WriteLine(Kordel.Game.Driving.Race.RaceManager.Current is not null
                    ? $"{scene}: race {MConstants.CurrentLevelNumber}"
                    : $"{scene}: level {MConstants.CurrentLevelNumber} of mode {MConstants.CurrentGameMode}");
            }
            // Disposed at the end of this pass through the loop, so one scene's GL meshes and
            // shader are released before the next scene is opened and while the window still
            // exists.
            using var bare = new BareLoop(host.World);
            // The rest measurement has to come first: it passes no player, and once the player has
            // run the scene is no longer as it was opened.
            Measure(host, bare, label, seconds, slice, shots, null);
            // Only a driven scene is followed. On the rope board the bare loop goes on drawing the
            // meshes collected at rest while the host's board is being played. The label changes
            // with it, from "rope level 12 at rest" to "rope level 12 played by taps", which also
            // keeps the picture names apart.
            if (player is not null)
                Measure(host, bare, label.Replace("at rest", driving ? "driven" : "played by taps"), seconds, slice, shots, player, follow: driving);
            // Keys the driver held stay down otherwise, and the next scene's car would drive off.
            if (driving) DrivenCar.LetGo(host.World);
        }
        return 0;
    }

    private static void Measure(RaylibHost host, BareLoop bare, string label, float seconds, float slice, string? shots, ScriptRunner? player, bool follow = false)
    {
        // Sized up front so the measurement itself does not allocate.
        var bareTimes = new List<double>(1 << 20);
        var hostTimes = new List<double>(1 << 20);
        long allocated = 0;
        // One second of each loop as a warm-up, whose times and allocated bytes are thrown away.
        // The player already acts during it, so the measured part starts with the scene a second
        // into its play.
        bare.Run(1f, bareTimes);
        RunHost(host, 1f, hostTimes, player);
        bareTimes.Clear();
        hostTimes.Clear();
        // Short alternating slices: load from other processes hits both loops alike.
        for (float t = 0; t < seconds; t += slice)
        {
            // A moving view: the yardstick draws the scene as the host last showed it.
            if (follow) bare.Follow(host.World);
            bare.Run(slice, bareTimes);
            // Each loop gets its own full share of time: 10 seconds in slices of 0.5 make 20
            // rounds, about 20 seconds in all. A length that is not a multiple of the slice is
            // rounded up, so 0.7 gives two rounds.
            allocated += RunHost(host, slice, hostTimes, player);
        }
        var (bareMean, bareMedian) = Fps(bareTimes);
        var (hostMean, hostMedian) = Fps(hostTimes);
        Console.WriteLine($"{label}: {bare.Triangles} triangles in {bare.Draws} meshes (host drew {host.DrawnTriangles} in {host.DrawnRenderers}; {Images(host.World)} UI images with textures, {host.TextureUploads} texture uploads so far)");
        Console.WriteLine($"  bare raylib: {bareMean:0.0} fps mean, {bareMedian:0.0} fps at the median frame");
        Console.WriteLine($"  our host:    {hostMean:0.0} fps mean, {hostMedian:0.0} fps at the median frame");
        Console.WriteLine($"  interface: {Kordel.Raylib.ShapeBatch.Triangles} shape triangles in {Kordel.Raylib.ShapeBatch.Draws} draws in the last frame");
        if (player?.Result is { } r) Console.WriteLine($"  the player stopped: {r}");
        if (shots is not null)
        {
            // The same state drawn with and without the layer, without skipping what the HUD hides, and the yardstick's picture.
            string name = label.Replace(' ', '-');
            // This picture, with every switch at its normal setting, is the reference for most
            // comparisons below. Each switch is put back right after its picture, so that a pair
            // differs in one setting only and the next scene is measured with the normal ones.
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}.png"));
            host.SceneLayer = false;
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}-no-layer.png"));
            host.SceneLayer = true;
            Console.WriteLine($"  pictures with and without the scene layer: {DifferingPixels(Path.Combine(shots, $"window-{name}.png"), Path.Combine(shots, $"window-{name}-no-layer.png"))} pixels differ");
            // The scene layer is off here as well, so this picture is compared with the no-layer
            // one and not with the reference. Only the skipping under the HUD then differs between
            // the two.
            host.HiddenUnderUi = false;
            host.SceneLayer = false;
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}-all-shaded.png"));
            host.SceneLayer = true;
            host.HiddenUnderUi = true;
            Console.WriteLine($"  pictures with and without the scene skipped under the opaque HUD: {DifferingPixels(Path.Combine(shots, $"window-{name}-no-layer.png"), Path.Combine(shots, $"window-{name}-all-shaded.png"))} pixels differ");
            // This switch and the two after it are static on UiRenderer, not held by this host, so
            // a value left changed would carry over into later measurements.
            Kordel.Raylib.UiRenderer.CacheOutlinedTexts = false;
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}-texts-drawn.png"));
            Kordel.Raylib.UiRenderer.CacheOutlinedTexts = true;
            var (px, largest) = Difference(Path.Combine(shots, $"window-{name}.png"), Path.Combine(shots, $"window-{name}-texts-drawn.png"));
            Console.WriteLine($"  pictures with outlined texts kept and drawn anew: {px} pixels differ, by at most {largest} in a channel");
            Kordel.Raylib.UiRenderer.ShapesAsQuads = false;
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}-shapes-as-triangles.png"));
            Kordel.Raylib.UiRenderer.ShapesAsQuads = true;
            (px, largest) = Difference(Path.Combine(shots, $"window-{name}.png"), Path.Combine(shots, $"window-{name}-shapes-as-triangles.png"));
            Console.WriteLine($"  pictures with round shapes as quads and as triangles: {px} pixels differ, by at most {largest} in a channel");
            Kordel.Raylib.UiRenderer.GroupShapes = false;
            host.SaveScreenshot(Path.Combine(shots, $"window-{name}-in-walk-order.png"));
            Kordel.Raylib.UiRenderer.GroupShapes = true;
            (px, largest) = Difference(Path.Combine(shots, $"window-{name}.png"), Path.Combine(shots, $"window-{name}-in-walk-order.png"));
            Console.WriteLine($"  pictures with plain shapes drawn ahead and in walk order: {px} pixels differ, by at most {largest} in a channel");
            bare.Shot(Path.Combine(shots, $"window-{name}-bare.png"));
        }
        // A ratio below 1 means the host is slower: 240 fps against 300 gives 0.800. The bytes are
        // summed over the measured slices only and divided by the host's frames.
        Console.WriteLine($"  ratio {hostMean / bareMean:0.000} mean, {hostMedian / bareMedian:0.000} median; host allocates {allocated / (double)hostTimes.Count:0.0} bytes per frame");
    }

    private static int DifferingPixels(string a, string b) => Difference(a, b).pixels;

    /// <summary>Pixels whose colour differs, and the largest difference in any channel (-1 for pictures of different sizes).</summary>
    private static (int pixels, int largest) Difference(string a, string b)
        => PictureDiff.Difference(a, b) is { } d ? (d.Pixels, d.Largest) : (-1, -1);

    /// <summary>
    /// The search takes no world as an argument, so the wanted one is made current first.
    /// </summary>
    private static int Images(World world)
    {
        world.MakeCurrent();
        return EngineObject.FindObjectsOfType<UIImage>().Count(i => i.texture is not null);
    }

    /// <summary>
    /// The mean is frames divided by total time, not an average of the single rates, so slow frames
    /// weigh by how long they last. Times of 0.01, 0.01 and 0.04 s give 3 / 0.06 = 50 fps mean but
    /// 100 fps at the median. With an even count the slower of the two middle frames is taken. The
    /// list must hold at least one time.
    /// </summary>
    private static (double mean, double median) Fps(List<double> frameSeconds)
    {
        double total = 0;
        foreach (var t in frameSeconds) total += t;
        var sorted = frameSeconds.ToArray();
        Array.Sort(sorted);
        return (frameSeconds.Count / total, 1.0 / sorted[sorted.Length / 2]);
    }

    /// <summary>
    /// Steps the host for the given time, appends each frame's seconds to the list and returns the
    /// bytes allocated meanwhile. Only this thread's allocations are counted, the player's among
    /// them. It ends early when Step returns false.
    /// </summary>
    private static long RunHost(RaylibHost host, float seconds, List<double> times, ScriptRunner? player)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // A player that has finished is dropped for the rest of this slice, and frames go on
            // being timed without it. The caller keeps its own reference, so the next slice asks
            // the player again.
            if (player is not null && !player.BeforeFrame()) player = null;
            if (!host.Step()) break;
            // Each time runs from the end of one frame to the end of the next, so the player's
            // work before the step counts as part of the host's frame.
            double now = sw.Elapsed.TotalSeconds;
            times.Add(now - last);
            last = now;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>The scene's meshes as they stand, drawn by raylib alone: no engine, no registry.</summary>
    internal sealed unsafe class BareLoop : IDisposable
    {
        private readonly List<(RMesh mesh, Matrix4x4 model, Vector4 color)> _items = new();
        /// <summary>
        /// Keyed by object identity, so a mesh shared by many renderers is uploaded once and found
        /// again on later calls of Collect. Entries stay until Dispose, even when their mesh has
        /// left the scene.
        /// </summary>
        private readonly Dictionary<EMesh, RMesh> _uploaded = new(ReferenceEqualityComparer.Instance);
        private readonly Shader _shader;
        private Raylib_cs.Material _material;
        private readonly int _locBase, _locEmission, _locGloss;
        private Camera3D _camera;
        private readonly Raylib_cs.Color _background;

        // The lit shader as the game first shipped it, kept here unchanged so the yardstick
        // stays fixed while the game's own shader gets cheaper.
        private const string YardstickVertex = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            out vec3 fragPosition;
            out vec3 fragNormal;
            out vec4 fragColor;
            void main()
            {
                fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
                fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        /// <summary>
        /// fogOn, fogRange, fogColor and unlit are not set by this class; OpenGL starts uniforms at
        /// zero, so the yardstick draws fully lit and without fog. The diffuse term blends plain
        /// and wrapped light: 1 facing the light, 0.1 edge-on, 0 facing away. The shoulder bends
        /// what exceeds 0.8 and approaches 1: an input of 1.0 gives k = 0.2 and comes out as 0.9.
        /// </summary>
        private const string YardstickFragment = """
            #version 330
            in vec3 fragPosition;
            in vec3 fragNormal;
            in vec4 fragColor;
            uniform vec4 baseColor;
            uniform vec3 emission;
            uniform float gloss;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambient;
            uniform vec3 viewPos;
            uniform vec3 fogColor;
            uniform vec2 fogRange;
            uniform float fogOn;
            uniform float unlit;
            out vec4 finalColor;
            // A soft shoulder above 0.8 so brightly lit pale surfaces keep their shading.
            vec3 shoulder(vec3 c)
            {
                vec3 k = max(c - 0.8, 0.0);
                return min(c, 0.8) + k / (1.0 + k / 0.2);
            }
            void main()
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -lightDir;
                vec3 v = normalize(viewPos - fragPosition);
                float ndl = dot(n, l);
                float diffuse = max(ndl, 0.0) * 0.8 + (ndl * 0.5 + 0.5) * 0.2;
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 48.0) * gloss * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                vec4 base = baseColor * fragColor;
                vec3 sky = ambient * (0.85 + 0.15 * n.y);
                vec3 c = base.rgb * (sky + lightColor * diffuse) + lightColor * spec + rim * 0.18 * (sky + base.rgb) + emission;
                c = mix(c, base.rgb + emission, unlit);
                float fog = fogOn * clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                finalColor = vec4(mix(shoulder(c), fogColor, fog), base.a);
            }
            """;

        /// <summary>
        /// Needs an open window for the GL calls and a main camera in the world. Collect goes first
        /// because it makes the world current before the light, ambient colour and camera are
        /// looked up through static members.
        /// </summary>
        public BareLoop(World world)
        {
            Collect(world);
            _shader = RL.LoadShaderFromMemory(YardstickVertex, YardstickFragment);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader;
            // Only the uniforms set by hand need a location. raylib finds mvp, matModel and
            // matNormal by their names when it loads the shader and fills them in at each
            // DrawMesh.
            _locBase = RL.GetShaderLocation(_shader, "baseColor");
            _locEmission = RL.GetShaderLocation(_shader, "emission");
            _locGloss = RL.GetShaderLocation(_shader, "gloss");
            // Light, ambient colour and background are read once here; Follow renews only the
            // meshes and the view. Without a light the scene is lit in white from straight above.
            var light = Light.main;
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "lightDir"), light?.direction ?? -Vector3.UnitY, ShaderUniformDataType.Vec3);
            var lc = light is null ? Vector3.One : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "lightColor"), lc, ShaderUniformDataType.Vec3);
            var amb = RenderSettings.ambientLight;
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "ambient"), new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
            _locView = RL.GetShaderLocation(_shader, "viewPos");
            var cam = Camera.main!;
            var (br, bg, bb, ba) = cam.backgroundColor.ToRgba32();
            _background = new Raylib_cs.Color(br, bg, bb, ba);
            // Has to come after _locView is set, since Aim sends the camera position to that
            // location.
            Aim();
        }

        private readonly int _locView;

        /// <summary>
        /// Both counts describe the last Collect, and so what each DrawFrame draws until the next
        /// one.
        /// </summary>
        public int Triangles { get; private set; }
        public int Draws { get; private set; }

        /// <summary>Takes the scene's meshes, where they stand now, and its main camera's view again.</summary>
        public void Follow(World world)
        {
            // Measure calls this between slices, so collecting and uploading meshes not seen
            // before stay out of the frame times.
            Collect(world);
            Aim();
        }

        private void Collect(World world)
        {
            world.MakeCurrent();
            _items.Clear();
            Triangles = 0;
            foreach (var r in RenderRegistry.For(world).Renderers)
            {
                // Leaves out renderers with nothing to draw. There is no test for whether a mesh
                // is in view: each listed renderer with triangles is drawn, which is why the
                // host's own counts, printed beside these, can differ.
                if (r.filter?.sharedMesh is not { } m || m.triangleCount == 0) continue;
                if (!_uploaded.TryGetValue(m, out var gpu)) _uploaded[m] = gpu = Upload(m);
                // raylib reads the translation from the fourth column (M14, M24, M34), so the
                // engine's matrix is turned over before it is stored. A renderer without a
                // material is drawn white. Colour is all that is taken from the material; gloss
                // and emission are fixed in DrawFrame.
                _items.Add((gpu, Matrix4x4.Transpose(r.transform.localToWorldMatrix), (r.sharedMaterial?.color ?? EColor.white).ToVector4()));
                Triangles += m.triangleCount;
            }
            Draws = _items.Count;
        }

        private void Aim()
        {
            // Between a scene's unload and the next one's start there may be no camera: keep the last view.
            if (Camera.main is not { } cam) return;
            RL.SetShaderValue(_shader, _locView, cam.transform.position, ShaderUniformDataType.Vec3);
            // raylib wants a point to look at, not a direction, so the forward vector is added to
            // the position. The same position goes to the shader above, because highlights and rim
            // light depend on it.
            _camera = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, cam.transform.up, cam.fieldOfView, CameraProjection.Perspective);
        }

        /// <summary>
        /// Copies an engine mesh into raylib's layout and sends it to the GPU. Positions and
        /// normals take 12 bytes a vertex (three floats), texture coordinates 8 and each index 2.
        /// With 16-bit indices, the vertex numbers of a mesh have to stay within 0 to 65535.
        /// </summary>
        private static RMesh Upload(EMesh m)
        {
            int n = m.vertexCount;
            var gpu = new RMesh { VertexCount = n, TriangleCount = m.triangleCount };
            // The arrays come from raylib's own allocator because raylib frees the index array
            // later, in UnloadMesh.
            gpu.Vertices = (float*)RL.MemAlloc((uint)(n * 12));
            gpu.Normals = (float*)RL.MemAlloc((uint)(n * 12));
            gpu.TexCoords = (float*)RL.MemAlloc((uint)(n * 8));
            gpu.Indices = (ushort*)RL.MemAlloc((uint)(m.triangles.Length * 2));
            // Normals and texture coordinates may be shorter than the vertex list or empty: a
            // missing normal points straight up and a missing coordinate is zero.
            for (int i = 0; i < n; i++)
            {
                ((Vector3*)gpu.Vertices)[i] = m.vertices[i];
                ((Vector3*)gpu.Normals)[i] = i < m.normals.Length ? m.normals[i] : Vector3.UnitY;
                ((Vector2*)gpu.TexCoords)[i] = i < m.uv.Length ? m.uv[i] : default;
            }
            for (int i = 0; i < m.triangles.Length; i++) gpu.Indices[i] = (ushort)m.triangles[i];
            // Passed by reference because raylib writes the buffer ids into the struct; false asks
            // for static buffers. The copies can be freed only after this call, and their pointers
            // are set to null so that UnloadMesh does not free them a second time.
            RL.UploadMesh(ref gpu, false);
            // As the game does: the GL buffers hold the data; only the index array is kept (it picks indexed drawing).
            RL.MemFree(gpu.Vertices); gpu.Vertices = null;
            RL.MemFree(gpu.Normals); gpu.Normals = null;
            RL.MemFree(gpu.TexCoords); gpu.TexCoords = null;
            return gpu;
        }

        /// <summary>
        /// Appends to the list without clearing it, so several slices add up. EndDrawing swaps the
        /// buffers and polls input, and both count towards the frame time. A request to close the
        /// window ends the slice early.
        /// </summary>
        public void Run(float seconds, List<double> times)
        {
            var sw = Stopwatch.StartNew();
            double last = 0;
            while (sw.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
            {
                RL.BeginDrawing();
                DrawFrame();
                RL.EndDrawing();
                double now = sw.Elapsed.TotalSeconds;
                times.Add(now - last);
                last = now;
            }
        }

        public void Shot(string path)
        {
            RL.BeginDrawing();
            DrawFrame();
            // Read before EndDrawing, while the buffer just drawn is still the one being read;
            // after the swap it would no longer be sure to hold this frame.
            var image = RL.LoadImageFromScreen();
            // Drops the alpha channel, so the saved picture is opaque whatever alpha the shader
            // wrote.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            RL.ExportImage(image, path);
            RL.UnloadImage(image);
            RL.EndDrawing();
        }

        /// <summary>
        /// Shared by Run and Shot, which open and close the frame around it.
        /// </summary>
        public void DrawFrame()
        {
            RL.ClearBackground(_background);
            RL.BeginMode3D(_camera);
            foreach (var (mesh, model, color) in _items)
            {
                // Emission and gloss are the same for all meshes yet sent with each one. That is
                // part of the yardstick's cost, so moving them out of the loop would shift its
                // rate and make new ratios incomparable with earlier ones.
                RL.SetShaderValue(_shader, _locBase, color, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(_shader, _locEmission, Vector3.Zero, ShaderUniformDataType.Vec3);
                RL.SetShaderValue(_shader, _locGloss, 0.35f, ShaderUniformDataType.Float);
                RL.DrawMesh(mesh, _material, model);
            }
            RL.EndMode3D();
        }

        public void Dispose()
        {
            foreach (var gpu in _uploaded.Values) RL.UnloadMesh(gpu);
            // raylib's UnloadMaterial also unloads a shader that is not its default one, so
            // _shader is released here and must not be unloaded separately.
            RL.UnloadMaterial(_material);
        }
    }

    /// <summary>A board of 14 spools (rows of 3 and 4), each a core, two flanges and four rope rings.</summary>
    private static void BuildSpools()
    {
        // The tag marks this as the main camera, which BareLoop's constructor requires.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 13f, 9f);
        camera.transform.LookAt(new Vector3(0f, 0f, 0.4f));
        camera.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.backgroundColor = EColor.FromRgba32(0xF3, 0xEA, 0xDF); });
        var light = new GameObject("Light");
        light.transform.rotation = MathUtil.Euler(-50f, -35f, 0f);
        light.AddComponent<Light>();

        // One mesh of each kind serves the whole board: 14 spools of 7 parts make 98 draws, but
        // the bare loop uploads only three meshes.
        var ring = Primitives.Torus(0.5f, 0.15f, 24, 12);
        var core = Primitives.Cylinder(0.3f, 1f, 24);
        var flange = Primitives.Cylinder(0.62f, 0.06f, 24);
        var wood = new EMaterial(EColor.FromRgba32(0xC8, 0xA0, 0x7A));
        var ropes = new[]
        {
            new EMaterial(EColor.FromRgba32(0xF0, 0x8A, 0x7E)), new EMaterial(EColor.FromRgba32(0xF5, 0xC8, 0x6A)),
            new EMaterial(EColor.FromRgba32(0x7C, 0xC9, 0xB0)), new EMaterial(EColor.FromRgba32(0x8F, 0xB6, 0xE8)),
        };
        int[] rows = [3, 4, 3, 4];
        int n = 0;
        for (int row = 0; row < rows.Length; row++)
            for (int col = 0; col < rows[row]; col++)
            {
                var spool = new GameObject($"Spool{++n}");
                // Centres each row on x = 0: a row of three stands at -1.45, 0 and 1.45, a row of
                // four at -2.175, -0.725, 0.725 and 2.175. The four rows lie at z = -2.7, -0.9,
                // 0.9 and 2.7.
                spool.transform.position = new Vector3((col - (rows[row] - 1) / 2f) * 1.45f, 0f, (row - 1.5f) * 1.8f);
                spool.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
                GameObjectFactory.CreateMeshObject("Core", core, wood, spool.transform);
                // Runs for -1 and 1 only, one flange at each end. The offset 0.53 is half the
                // core's length of 1 plus half the flange's thickness of 0.06, so the flange sits
                // flush on the core.
                for (int end = -1; end <= 1; end += 2)
                    GameObjectFactory.CreateMeshObject("Flange", flange, wood, spool.transform).transform.localPosition = new Vector3(0f, end * 0.53f, 0f);
                for (int i = 0; i < 4; i++)
                {
                    // n is already counted up, so the first spool takes colours 1, 2, 3, 0 and the
                    // second 2, 3, 0, 1: each has all four, in an order shifted by one.
                    var r = GameObjectFactory.CreateMeshObject($"Rope{i + 1}", ring, ropes[(n + i) % 4], spool.transform);
                    r.transform.localScale = new Vector3(1f, 0.85f, 1f);
                    // Puts the rings at -0.375, -0.125, 0.125 and 0.375 along the core, evenly
                    // spaced about its middle.
                    r.transform.localPosition = new Vector3(0f, -0.375f + i * 0.25f, 0f);
                }
            }
    }

    /// <summary>
    /// A road through a field: a car from primitives behind which its camera follows, spools and
    /// coils of rope by the road, trees and houses, all in view; over it a bar of images.
    /// </summary>
    private static void BuildEnvironment()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 6.5f, 11f);
        camera.transform.LookAt(new Vector3(0f, 0.5f, -8f));
        camera.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = EColor.FromRgba32(0xDC, 0xE8, 0xF2); c.farClipPlane = 200f; });
        var light = new GameObject("Light");
        light.transform.rotation = MathUtil.Euler(-50f, -35f, 0f);
        light.AddComponent<Light>();

        GameObjectFactory.CreateMeshObject("Ground", Primitives.Plane(80f, 80f), new EMaterial(EColor.FromRgba32(0xB8, 0xD4, 0x9C)));
        var road = GameObjectFactory.CreateMeshObject("Road", Primitives.Box(new Vector3(5f, 0.05f, 60f)), new EMaterial(EColor.FromRgba32(0x8A, 0x86, 0x82)));
        // The road runs from z = 10 to z = -50. Its underside lies at 0.005, just clear of the
        // ground, so the two surfaces do not flicker through each other.
        road.transform.position = new Vector3(0f, 0.03f, -20f);
        var car = ShowcaseModels.Car("Car", EColor.FromRgba32(0xE0, 0x4F, 0x4F), detail: 32);
        car.transform.position = new Vector3(0f, 0.05f, 2f);
        ShowcaseModels.Car("ParkedCar", EColor.FromRgba32(0x4F, 0x86, 0xE0), detail: 32).transform.position = new Vector3(-4.2f, 0.05f, -6f);

        var ropes = ShowcaseModels.Ropes;
        for (int i = 0; i < 8; i++)
        {
            // Four neighbouring colours out of five, wrapping round: the first spool has 0 to 3,
            // the eighth 2, 3, 4, 0. The palette must hold at least five.
            var spool = ShowcaseModels.Spool($"Spool{i + 1}", [ropes[i % 5], ropes[(i + 1) % 5], ropes[(i + 2) % 5], ropes[(i + 3) % 5]]);
            // Even numbers stand left of the road and odd ones right, at distances of 4.2, 5.1 and
            // 6.0 in turn, from z = -2 back to -20.2.
            spool.transform.position = new Vector3((i % 2 == 0 ? -1 : 1) * (4.2f + (i % 3) * 0.9f), 0f, -2f - i * 2.6f);
        }
        for (int i = 0; i < 3; i++)
            ShowcaseModels.Coil($"Coil{i + 1}", ropes[i + 1]).transform.position = new Vector3(4.5f + i * 1.3f, 0f, 1.5f);
        var trunk = Primitives.Cylinder(0.15f, 1f, 10);
        var crown = Primitives.Cone(0.9f, 2.2f, 16);
        var bark = new EMaterial(ShowcaseModels.Wood);
        var leaves = new EMaterial(EColor.FromRgba32(0x5E, 0x9E, 0x6A));
        for (int i = 0; i < 48; i++)
        {
            var tree = new GameObject($"Tree{i + 1}");
            // The whole-number division gives both trees of a pair the same z, one on each side,
            // in 24 rows from 1 to -54.2. The remainder runs 0, 2, 4, 1, 3, so the distances from
            // the road look scattered but are the same in each run.
            tree.transform.position = new Vector3((i % 2 == 0 ? -1 : 1) * (8.5f + (i * 7 % 5) * 1.1f), 0f, 1f - (i / 2) * 2.4f);
            GameObjectFactory.CreateMeshObject("Trunk", trunk, bark, tree.transform).transform.localPosition = new Vector3(0, 0.5f, 0);
            GameObjectFactory.CreateMeshObject("Crown", crown, leaves, tree.transform).transform.localPosition = new Vector3(0, 1f, 0);
        }
        var wall = new EMaterial(EColor.FromRgba32(0xF1, 0xE6, 0xD8));
        var roofMat = new EMaterial(EColor.FromRgba32(0xC0, 0x5A, 0x4A));
        var roof = Primitives.Cone(2.1f, 1.2f, 4);
        for (int i = 0; i < 6; i++)
        {
            var house = GameObjectFactory.CreateMeshObject($"House{i + 1}", Primitives.Box(new Vector3(2.6f, 2f, 2.6f)), wall);
            house.transform.position = new Vector3((i % 2 == 0 ? -1 : 1) * 15f, 1f, -4f - i * 6f);
            var top = GameObjectFactory.CreateMeshObject("Roof", roof, roofMat, house.transform);
            top.transform.localPosition = new Vector3(0, 1f, 0);
            // A cone with four sides is a pyramid with its corners on the axes; 45 degrees lines
            // its edges up with the walls. They then lie about 1.48 from the middle and overhang
            // the walls, at 1.3, a little.
            top.transform.localRotation = MathUtil.Euler(0, 45, 0);
        }

        // The overlay: a sliced bar with a coin, a fill and thumbnails baked from the scene's models.
        ShowcaseArt.Register(SpriteLibrary.Current);
        var canvas = UIBuilder.CreateCanvas("Hud");
        var bar = UIBuilder.CreateImage("TopBar", canvas.transform, new Vector2(510, 96), EColor.white);
        bar.spriteName = ShowcaseArt.Panel;
        bar.imageType = ImageType.Sliced;
        UIBuilder.Place(bar.rectTransform, new Vector2(0.5f, 1f), new Vector2(0, -60));
        var coin = UIBuilder.CreateImage("Coin", bar.transform, new Vector2(56, 56), EColor.white);
        coin.spriteName = ShowcaseArt.Coin;
        UIBuilder.Place(coin.rectTransform, new Vector2(0f, 0.5f), new Vector2(44, 0));
        var fill = UIBuilder.CreateImage("Fuel", bar.transform, new Vector2(150, 22), EColor.white);
        fill.spriteName = ShowcaseArt.Bar;
        fill.imageType = ImageType.Sliced;
        fill.fillMethod = FillMethod.Horizontal;
        // Shows 65 percent of the bar, 97.5 of its 150 units.
        fill.fillAmount = 0.65f;
        UIBuilder.Place(fill.rectTransform, new Vector2(0f, 0.5f), new Vector2(160, 0));
        var stash = new GameObject("ThumbnailModels");
        // Switched off before the models are put under it, so they serve as subjects for the baker
        // without being active in the scene.
        stash.SetActive(false);
        var models = new[]
        {
            ShowcaseModels.Car("ThumbCar", EColor.FromRgba32(0xE0, 0x4F, 0x4F), stash.transform),
            ShowcaseModels.Spool("ThumbSpool", [ropes[0], ropes[2], ropes[3]], stash.transform),
            ShowcaseModels.Coil("ThumbCoil", ropes[4], stash.transform),
        };
        for (int i = 0; i < models.Length; i++)
        {
            var thumb = UIBuilder.CreateImage($"Thumb{i + 1}", bar.transform, new Vector2(80, 80), EColor.white);
            // Baked at 96 by 96 and shown at 80 by 80. The baked sprite is set directly, where the
            // other images go by a registered name.
            thumb.sprite = ThumbnailBaker.Current.Bake(models[i], new ThumbnailFraming { width = 96, height = 96 });
            thumb.preserveAspect = true;
            // Counted from the bar's right edge: -50, -138 and -226. A step of 88 leaves a gap of
            // 8 between thumbnails 80 wide.
            UIBuilder.Place(thumb.rectTransform, new Vector2(1f, 0.5f), new Vector2(-50 - i * 88, 0));
        }
    }
}
