namespace Kordel.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}

/// <summary>A registered scene: how to build its content.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>Progress of a background scene load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal int framesLeft;
    internal SceneDefinition? target;

    /// <summary>0..0.9 while loading, 1 once the scene has replaced the old one.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until set true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>True when the scene asked for is not in the build: nothing was or will be loaded.</summary>
    public bool failed { get; private set; }

    internal static AsyncOperation Failed() => new() { isDone = true, failed = true };

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    public override bool keepWaiting => !isDone;
}

/// <summary>Scenes by name and build index; loads replace the current scene at the end of a frame.</summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, SceneDefinition> _byName = new();
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private Scene _active = new("Untitled", -1);
    private SceneDefinition? _pendingLoad;
    private readonly List<AsyncOperation> _asyncLoads = new();

    /// <summary>Frames a background load takes before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 10;

    internal SceneRegistry(World world) => _world = world;

    public Scene ActiveScene => _active;

    internal Scene ActiveSceneForNewObjects => _active;

    /// <summary>The active scene and the survivors' scene.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return _active;
            yield return _persistent;
        }
    }

    public int SceneCountInBuildSettings => _byIndex.Count;

    /// <summary>Number of scene loads completed, for tests and tools.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? sceneLoaded;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        _byName[name] = def;
        _byIndex[buildIndex] = def;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;

    // A scene that is not in the build is one log line; the current scene goes on.
    private SceneDefinition? Resolve(string name)
    {
        if (name is not null && _byName.TryGetValue(name, out var d)) return d;
        Log.Error($"Scene '{name}' is not in this build");
        return null;
    }

    private SceneDefinition? Resolve(int index)
    {
        if (_byIndex.TryGetValue(index, out var d)) return d;
        Log.Error($"No scene has build index {index} in this build");
        return null;
    }

    /// <summary>Replaces the current scene at the end of this frame; false (one log line, nothing changes) when the scene is not in the build.</summary>
    public bool LoadScene(string name) => Request(Resolve(name));

    public bool LoadScene(int buildIndex) => Request(Resolve(buildIndex));

    private bool Request(SceneDefinition? def)
    {
        if (def is null) return false;
        _pendingLoad = def;
        return true;
    }

    /// <summary>
    /// Loads in the background over a few frames, then replaces the current scene. For a scene not
    /// in the build: one log line, and an operation that is already done, with progress 0 and
    /// <see cref="AsyncOperation.failed"/> set, so a loading screen waiting on it goes on.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name) => StartAsync(Resolve(name));

    public AsyncOperation LoadSceneAsync(int buildIndex) => StartAsync(Resolve(buildIndex));

    private AsyncOperation StartAsync(SceneDefinition? def)
    {
        if (def is null) return AsyncOperation.Failed();
        var op = new AsyncOperation { target = def, framesLeft = Math.Max(1, AsyncLoadFrames) };
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Builds a scene now, replacing the current one (hosts use it for the first scene); false when it is not in the build.</summary>
    public bool LoadNow(string name)
    {
        if (Resolve(name) is not { } def) return false;
        Swap(def);
        return true;
    }

    /// <summary>End-of-frame step: advance background loads, then perform a pending load.</summary>
    internal void ProcessLoads()
    {
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.progress = 0.9f * (1f - op.framesLeft / (float)Math.Max(1, AsyncLoadFrames));
            }
            if (op.framesLeft == 0 && op.allowSceneActivation && _pendingLoad is null)
            {
                _asyncLoads.RemoveAt(i);
                Swap(op.target!);
                op.Complete();
                return;
            }
        }
        if (_pendingLoad is { } def)
        {
            _pendingLoad = null;
            Swap(def);
        }
    }

    internal bool HasPendingLoad => _pendingLoad is not null;

    /// <summary>The scene a requested load will open at the end of the frame, else the latest background load's, else null.</summary>
    public string? IncomingScene => _pendingLoad?.Name ?? (_asyncLoads.Count > 0 ? _asyncLoads[^1].target?.Name : null);

    private void Swap(SceneDefinition def)
    {
        var old = _active;
        var closed = new List<GameObject>();
        // OnDestroy may build objects in the closing scene; those go too (a few rounds at most).
        for (int round = 0; round < 8 && old.roots.Count > 0; round++)
            foreach (var root in old.roots.ToArray())
            {
                if (!root.IsDestroyed)
                {
                    Collect(root, closed);
                    _world.DestroyImmediate(root);
                }
                old.roots.Remove(root);
            }
        old.roots.Clear();
        old.isLoaded = false;
        foreach (var s in _world.Systems) s.SceneUnloaded(old);
        _world.Routines.DropDead();
        _world.Tweens.DropDead();
        _world.Invoker.DropDead();
        // A reference to one object of the closed scene left in a static or a survivor would
        // otherwise hold the whole scene through its parents, children and components.
        foreach (var go in closed)
            if (go.IsDestroyed) go.LetGo();
        var scene = new Scene(def.Name, def.BuildIndex);
        _active = scene;
        _world.BeginConstruction();
        try { def.Build(scene); }
        catch (Exception e)
        {
            Log.Error($"Scene '{def.Name}' failed to build: {e.Message}");
            _world.ExceptionCount++;
            _world.LastException ??= e;
        }
        finally { _world.EndConstruction(); }
        LoadCount++;
        Log.Info($"Scene loaded: {def.Name}");
        sceneLoaded?.Invoke(scene);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }

    internal void AddRoot(GameObject go)
    {
        go.Scene = _active;
        _active.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.Scene?.roots.Remove(go);
    }

    internal void Reparent(GameObject go, Transform? newParent)
    {
        var oldScene = go.Scene;
        if (newParent is null)
        {
            var target = go.Persistent ? _persistent : (oldScene ?? _active);
            if (!target.roots.Contains(go)) target.roots.Add(go);
            return;
        }
        oldScene?.roots.Remove(go);
        SetSceneDeep(go, newParent.gameObject.Scene);
    }

    private static void SetSceneDeep(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.transform.children) SetSceneDeep(c.gameObject, scene);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.transform.parent is not null) return;
        root.Scene?.roots.Remove(root);
        if (!_persistent.roots.Contains(root)) _persistent.roots.Add(root);
        SetSceneDeep(root, _persistent);
    }
}

/// <summary>Scene loading for scripts.</summary>
public static class SceneManager
{
    public static bool LoadScene(string name) => World.Current.Scenes.LoadScene(name);
    public static bool LoadScene(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => World.Current.Scenes.LoadSceneAsync(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => World.Current.Scenes.LoadSceneAsync(buildIndex);
    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;
    public static int sceneCountInBuildSettings => World.Current.Scenes.SceneCountInBuildSettings;
}
