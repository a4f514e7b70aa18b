
namespace Kordel.Engine;

/// <summary>
/// Everything one running game owns: objects, scenes, clocks, routines, tweens, input and
/// services. A host creates it and makes it current; the static facades (Time, Input,
/// SceneManager, Log...) read the current world. One world runs at a time per process.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;

    /// <summary>The world of the running host.</summary>
    public static World Current
    {
        get => _threadCurrent ?? _current ?? throw new InvalidOperationException("No world is running; create a host first.");
    }

    public static bool HasCurrent => (_threadCurrent ?? _current) is not null;

    /// <summary>Makes this world the current one for the whole process.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    public World(EngineServices services, int seed = 0)
    {
        Services = services;
        Random = new RandomSource(seed);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Invoker = new Invoker(this);
        Tweens = new TweenRunner(this);
        MakeCurrent();
    }

    public EngineServices Services { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Invoker Invoker { get; }
    public TweenRunner Tweens { get; }
    public Dictionary<string, Prefab> Prefabs { get; } = new();

    /// <summary>Screen size in pixels, set by the host.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Engine subsystems (physics, UI, audio...) that take part in every frame.</summary>
    public List<IFrameSystem> Systems { get; } = new();

    /// <summary>Finds a registered subsystem by type, creating none.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Finds or adds a subsystem.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IFrameSystem
    {
        var s = GetSystem<T>();
        if (s is not null) return s;
        s = create(this);
        Systems.Add(s);
        Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return s;
    }
}

/// <summary>A subsystem called at fixed points of the frame.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order { get; }

    /// <summary>After input is read, before any behaviour runs (UI hit testing lives here).</summary>
    void EarlyUpdate() { }

    /// <summary>Once per fixed step, after FixedUpdate of behaviours (physics lives here).</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate, before drawing.</summary>
    void LateFrame() { }

    /// <summary>A scene was unloaded; drop what belonged to it.</summary>
    void SceneUnloaded(Scene scene) { }
}
