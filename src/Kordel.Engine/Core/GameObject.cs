namespace Kordel.Engine;

/// <summary>An object of the world: a transform, a list of components, a name, tag and layer.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        components.Add(transform);
        Scene = World.Current.Scenes.ActiveSceneForNewObjects;
        World.Current.RegisterObject(this);
        if (parent is not null) transform.SetParent(parent, false);
    }

    public Transform transform { get; }

    /// <summary>Drops a destroyed object's links to its hierarchy and components, so holding it holds nothing else.</summary>
    internal void LetGo()
    {
        transform.Unlink();
        components.RemoveAll(static c => c is not Transform);
    }

    /// <summary>The scene that owns this object (survivors are moved to the persistent set).</summary>
    public Scene? Scene { get; internal set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31, used by ray-cast masks.</summary>
    public int layer { get; set; }

    /// <summary>Marked to survive scene loads (only meaningful on a root).</summary>
    internal bool Persistent { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        World.Current.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component configured before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        var w = World.Current;
        w.BeginConstruction();
        try
        {
            AddComponent(c);
            configure(c);
        }
        finally
        {
            w.EndConstruction();
        }
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        World.Current.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name, includeInactive: false);

    /// <summary>The first object with this name, active or not.</summary>
    public static GameObject? FindIncludingInactive(string name) => World.Current.FindByName(name, includeInactive: true);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    /// <summary>Calls a parameterless method by name on every behaviour of this object.</summary>
    public void SendMessage(string method)
    {
        foreach (var c in components.ToArray())
            if (c is Behaviour b) Invoker.CallByName(b, method);
    }
}
