namespace Kordel.Engine.Hosting;

/// <summary>The game a host runs: registers its scenes and templates and names the first scene.</summary>
public interface IGame
{
    /// <summary>Registers scenes, templates and services into the fresh world.</summary>
    void Register(World world, HostOptions options);

    /// <summary>The scene to open when none is asked for on the command line.</summary>
    string FirstScene { get; }
}

/// <summary>
/// One frame loop for every host. Subclasses provide the frame time, input and drawing; the
/// headless host overrides only what differs (fixed step, no window, no audio).
/// </summary>
public abstract class GameHost : IDisposable
{
    private double _fixedAccumulator;
    private readonly ILogSink? _earlySink;

    protected GameHost(HostOptions options, IPlatform platform) : this(options, platform, null) { }

    /// <param name="earlySink">A log sink added before the services start, so it also sees
    /// what they report while loading (a damaged preferences file); removed on dispose.</param>
    protected GameHost(HostOptions options, IPlatform platform, ILogSink? earlySink)
    {
        Options = options;
        Platform = platform;
        _earlySink = earlySink;
        if (earlySink is not null) Log.AddSink(earlySink);
        var services = new EngineServices(options.DataDir, platform);
        World = new World(services, options.Seed ?? Environment.TickCount);
        if (options.FixedDt is { } f) World.Time.FixedDeltaTime = MathF.Min(f, 1f / 30f);
    }

    public HostOptions Options { get; }
    public IPlatform Platform { get; }
    public World World { get; }

    /// <summary>True once a quit was asked for (by the game, a script or the window).</summary>
    public virtual bool QuitRequested => Platform is RecordingPlatform r && r.QuitRequested;

    /// <summary>Registers the game and opens its first scene (or the one given).</summary>
    public void Boot(IGame game, string? scene = null)
    {
        World.MakeCurrent();
        game.Register(World, Options);
        World.Scenes.LoadNow(scene ?? Options.Scene ?? game.FirstScene);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds.</summary>
    public void Frame(float unscaledDt)
    {
        var w = World;
        w.MakeCurrent();
        w.Services.Dispatcher.Drain();
        PollInput(w.Input);
        w.Time.BeginFrame(unscaledDt);
        w.Input.BeginFrame(w.Time.RealTime);
        // By index: a system may be added mid-frame (a tap that makes the first collider).
        for (int i = 0; i < w.Systems.Count; i++) w.Systems[i].EarlyUpdate();

        float fixedDt = w.Time.FixedDeltaTime;
        _fixedAccumulator += w.Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < 8)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            w.Time.InFixedStep = true;
            w.RunPendingStarts();
            w.RunFixedUpdate();
            w.Routines.RunFixed();
            for (int i = 0; i < w.Systems.Count; i++) w.Systems[i].FixedStep(fixedDt);
            w.Time.InFixedStep = false;
        }
        if (steps == 8) _fixedAccumulator = 0;

        w.RunPendingStarts();
        w.RunUpdate();
        w.Invoker.RunFrame();
        w.Routines.RunFrame();
        w.Tweens.RunFrame();
        w.RunLateUpdate();
        for (int i = 0; i < w.Systems.Count; i++) w.Systems[i].LateFrame();
        Render();
        w.Routines.RunEndOfFrame();
        w.ProcessDestroys();
        w.Scenes.ProcessLoads();
    }

    /// <summary>
    /// Saves a picture of the frame as it stands now, between frames (a script's screenshot):
    /// nothing queued since, such as the script's next key, can show in it.
    /// </summary>
    public virtual bool CaptureNow(string path, int scale) => Platform.CaptureScreenshot(path, scale);

    /// <summary>Asks for a window of this size (headless: the screen simply takes it).</summary>
    public virtual void Resize(int width, int height)
    {
        World.ScreenWidth = width;
        World.ScreenHeight = height;
    }

    /// <summary>Feeds the device's input into the world (headless: nothing).</summary>
    protected virtual void PollInput(InputState input) { }

    /// <summary>Draws the world (headless: nothing).</summary>
    protected virtual void Render() { }

    public virtual void Dispose()
    {
        if (_earlySink is not null) Log.RemoveSink(_earlySink);
        // Systems may hold unmanaged memory (the physics simulation does).
        foreach (var s in World.Systems) (s as IDisposable)?.Dispose();
        World.Services.Dispose();
        GC.SuppressFinalize(this);
    }
}
