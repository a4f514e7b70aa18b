using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Kordel.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class WindowSettings
{
    public string Title { get; set; } = "Kordel";

    /// <summary>Anti-aliasing with four samples per pixel.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>Wait for the display and hold 60 fps; off for benchmarks.</summary>
    public bool VSync { get; set; } = true;

    public int TargetFps { get; set; } = 60;

    /// <summary>Try to open the sound device (the game goes on silently without one).</summary>
    public bool Audio { get; set; } = true;

    public bool Resizable { get; set; } = true;

    /// <summary>Open at the size and place of the last run and remember them on close (needs a data folder).</summary>
    public bool RememberPlacement { get; set; } = true;
}

/// <summary>
/// The desktop host: a raylib window that feeds mouse and keyboard to the world, draws it with
/// the lit shader, then the UI, and saves screenshots. The frame loop is the engine's.
/// </summary>
public sealed class RaylibHost : GameHost
{
    private readonly SceneRenderer _scene;
    private readonly TextureCache _textures = new();
    private readonly WindowHabits _window;
    private readonly WindowKeyFilter _gameKeys;
    private readonly WindowSettings _settings;
    private bool _closeRequested;
    private readonly DesktopInputFeed _feed = new();
    private readonly IDeviceInput _devices;
    private readonly MouseButtonHook? _mouseHook;
    private float _shakeTime;
    private float _shakeStrength;
    private bool _disposed;
    private readonly Queue<(string path, int scale)> _captures = new();
    private bool _lastCaptureOk;
    private readonly RaylibAudio _audio;
    private readonly NativeHeap _heap = new();

    public RaylibHost(HostOptions options, WindowSettings? settings = null) : base(options, new DesktopPlatform())
    {
        _settings = settings ?? new WindowSettings();
        var flags = (ConfigFlags)0;
        if (_settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_settings.VSync) flags |= ConfigFlags.VSyncHint;
        // raylib writes its own lines to stdout, which is the game's log; keep it to real errors.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(flags);
        if (DisplayCheck.Problem() is { } noDisplay) throw new NoDisplayException(noDisplay);
        RL.InitWindow(options.Width, options.Height, _settings.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        RL.SetExitKey(KeyboardKey.Null);
        _window = new WindowHabits(_settings.RememberPlacement ? options.DataDir : null);
        _window.Restore();
        _mouseHook = MouseButtonHook.TryInstall();
        _devices = new RaylibDeviceInput(_mouseHook);
        _gameKeys = new WindowKeyFilter(_devices);
        RL.SetTargetFPS(_settings.VSync ? _settings.TargetFps : 0);
        if (_settings.Audio && SoundDeviceLikely())
        {
            AudioAvailable = RaylibAudio.OpenDevice();
        }
        _audio = new RaylibAudio(AudioAvailable);
        AudioSystem.Of(World).UseBackend(_audio);
        _scene = new SceneRenderer();
        UiRenderer.Textures = _textures;
        Desktop.Capture = Capture;
        Desktop.Shake = pulse => { _shakeTime = 0.12f; _shakeStrength = pulse == HapticPulse.Heavy ? 0.06f : 0.03f; };
        PollSize();
    }

    /// <summary>
    /// On Linux, a sound card or a sound server socket must exist; trying without one only
    /// fills stderr with the sound library's complaints.
    /// </summary>
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    public DesktopPlatform Desktop => (DesktopPlatform)Platform;

    /// <summary>True when a sound device opened; the audio system plays only then.</summary>
    public bool AudioAvailable { get; }

    /// <summary>The window was closed, or the game asked to quit.</summary>
    public override bool QuitRequested => _closeRequested || Desktop.QuitRequested;

    /// <summary>Frames run by <see cref="Step"/> and <see cref="RunUntilClosed"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Renderers and triangles drawn in the last frame (after culling).</summary>
    public int DrawnRenderers => _scene.DrawnLastFrame;
    public int DrawnTriangles => _scene.TrianglesLastFrame;

    /// <summary>What the game itself holds outside the managed heap now, in bytes.</summary>
    public NativeFootprint Footprint()
    {
        var (buffers, kept) = _scene.MeshBytes();
        return new NativeFootprint(buffers, kept, _textures.Bytes(), _scene.LayerBytes, UiFonts.AtlasBytes(), _audio.Bytes());
    }

    /// <summary>Times the C heap's free pages were handed back so far.</summary>
    public int HeapTrims => _heap.Trims;

    /// <summary>Lit shader variants compiled so far.</summary>
    public int LitVariants => _scene.LitVariants;

    /// <summary>Meshes on the GPU now.</summary>
    public int GpuMeshCount => _scene.GpuMeshCount;

    /// <summary>Keep what stands still in the scene layer (on by default; off draws everything every frame).</summary>
    public bool SceneLayer { get; set; } = true;

    /// <summary>Redraws of the scene layer (what stood still is kept there), and renderers it showed last frame.</summary>
    public int SceneLayerBuilds => _scene.LayerBuilds;
    public int SceneLayeredLastFrame => _scene.LayeredLastFrame;

    /// <summary>Runs one frame of the measured frame time; false once the window is closing.</summary>
    public bool Step()
    {
        if (QuitRequested) return false;
        Frame(Math.Clamp(RL.GetFrameTime(), 0f, 0.25f));
        FramesRun++;
        _heap.Frame(World.Scenes.LoadCount);
        return !QuitRequested;
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> have run.</summary>
    public int RunUntilClosed(int? maxFrames = null)
    {
        int n = 0;
        while ((maxFrames is null || n < maxFrames) && Step()) n++;
        return n;
    }

    /// <summary>
    /// Saves the world as it is now (as the last frame showed it) to a PNG: draws one more frame
    /// and reads it back. Also writes any screenshot the game asked for that is still pending.
    /// </summary>
    public bool SaveScreenshot(string path) => CaptureNow(path, 1);

    /// <summary>Draws the world as it stands once more and saves that picture at once.</summary>
    public override bool CaptureNow(string path, int scale)
    {
        _captures.Enqueue((path, Math.Max(1, scale)));
        _lastCaptureOk = true;
        World.MakeCurrent();
        Render();
        return _lastCaptureOk;
    }

    public override void Resize(int width, int height)
    {
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        RL.SetWindowSize(width, height);
        PollSize();
    }

    protected override void PollInput(InputState input)
    {
        if (!_devices.WindowOpen) _closeRequested = true;
        PollSize();
        _window.Poll();
        _feed.Poll(_gameKeys, input);
    }

    private void PollSize()
    {
        World.ScreenWidth = Math.Max(1, RL.GetScreenWidth());
        World.ScreenHeight = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>Sprite uploads to the GPU so far.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>
    /// Whether the 3D image skips what the interface covers with opaque colour (on by default;
    /// benchmarks turn it off to compare pictures).
    /// </summary>
    public bool HiddenUnderUi { get; set; } = true;

    protected override void Render()
    {
        _scene.BeginFrame(World);
        _textures.BeginFrame();
        _scene.DrawOffscreen(World, _textures);
        UiRenderer.Prepare(World);
        RL.BeginDrawing();
        _scene.Draw(World, World.ScreenWidth, World.ScreenHeight, ShakeOffset(), screen: SceneLayer, hidden: HiddenUnderUi ? UiRenderer.OpaqueTriangles : null);
        UiRenderer.Paint(screen: true);
        if (_captures.Count > 0) WriteCaptures();
        RL.EndDrawing();
    }

    // The game asks during its frame; the picture is taken once this frame is drawn.
    private bool Capture(string path, int scale)
    {
        _captures.Enqueue((path, scale));
        return true;
    }

    private void WriteCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        while (_captures.TryDequeue(out var c))
        {
            bool ok = c.scale == 1 ? WriteScreen(c.path) : WriteOffscreen(c.path, c.scale);
            _lastCaptureOk &= ok;
        }
    }

    private static string? PrepareFolder(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot '{path}' not saved: {e.Message}");
            return null;
        }
    }

    // The back buffer as drawn, anti-aliasing resolved by the read.
    private static bool WriteScreen(string path)
    {
        if (PrepareFolder(path) is not { } full) return false;
        var image = RL.LoadImageFromScreen();
        return Export(image, full, path);
    }

    private static bool Export(Image image, string full, string path)
    {
        // Blending leaves partial alpha behind; a screenshot is opaque.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) Log.Error($"Screenshot '{path}' could not be written.");
        return ok;
    }

    private Vector3 ShakeOffset()
    {
        if (_shakeTime <= 0f) return default;
        _shakeTime -= World.Time.UnscaledDeltaTime;
        float t = (float)World.Time.RealTime * 90f;
        return new Vector3(MathF.Sin(t), MathF.Cos(t * 1.3f), 0f) * _shakeStrength;
    }

    /// <summary>
    /// Draws the world again into an off-screen image of <paramref name="scale"/> times the
    /// window size (drawn at twice that and reduced when it fits, for smooth edges).
    /// </summary>
    private bool WriteOffscreen(string path, int scale)
    {
        if (PrepareFolder(path) is not { } full) return false;
        int w = World.ScreenWidth * scale, h = World.ScreenHeight * scale;
        int ss = Math.Max(w, h) * 2 <= 4096 ? scale * 2 : scale;
        int rw = World.ScreenWidth * ss, rh = World.ScreenHeight * ss;
        var target = RL.LoadRenderTexture(rw, rh);
        if (target.Id == 0)
        {
            Log.Error($"Screenshot '{path}' not saved: no off-screen target of {rw}x{rh}.");
            return false;
        }
        RL.BeginTextureMode(target);
        _scene.Draw(World, rw, rh);
        RL.BeginMode2D(new Camera2D { Zoom = ss });
        UiRenderer.Draw(World);
        RL.EndMode2D();
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        RL.ImageFlipVertical(ref image);
        if (ss != scale) RL.ImageResize(ref image, w, h);
        return Export(image, full, path);
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_captures.Count > 0) { World.MakeCurrent(); Render(); }
        _window.Save();
        _scene.Dispose();
        _textures.Dispose();
        if (ReferenceEquals(UiRenderer.Textures, _textures)) UiRenderer.Textures = null;
        if (AudioAvailable) RL.CloseAudioDevice();
        _mouseHook?.Dispose();
        RL.CloseWindow();
        base.Dispose();
    }
}

/// <summary>
/// Bytes the game has handed to the GL driver and the sound library: mesh buffers (and the
/// index arrays kept beside them), sprites and drawing targets, the scene layer, font atlases
/// (with mipmaps) and sound buffers.
/// </summary>
public readonly record struct NativeFootprint(long MeshBuffers, long KeptIndices, long Textures, long SceneLayer, long FontAtlases, long Sounds)
{
    public long Total => MeshBuffers + KeptIndices + Textures + SceneLayer + FontAtlases + Sounds;
}
