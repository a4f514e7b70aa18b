namespace Kordel.Engine;

/// <summary>
/// A named template: a factory that builds a fresh hierarchy. Lifecycle calls of the built
/// objects are held until the factory returns, so components can be wired before they wake.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var world = World.Current;
        world.BeginConstruction();
        GameObject go;
        try
        {
            go = _build();
            go.name = Name;
            if (parent is not null) go.transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            world.EndConstruction();
        }
        return go;
    }

    public override string ToString() => $"Prefab '{Name}'";
}

/// <summary>The registry of named templates of the running game.</summary>
public static class Prefabs
{
    public static void Register(Prefab prefab) => World.Current.Prefabs[prefab.Name] = prefab;

    public static Prefab Register(string name, Func<GameObject> build)
    {
        var p = new Prefab(name, build);
        Register(p);
        return p;
    }

    public static Prefab? Get(string name) => World.Current.Prefabs.GetValueOrDefault(name);
}
