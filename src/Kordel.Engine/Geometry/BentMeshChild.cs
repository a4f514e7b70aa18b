namespace Kordel.Engine.Geometry;

/// <summary>Creates the object that shows a bent mesh: a named child with a filter, a renderer and a bender.</summary>
public static class BentMeshChild
{
    /// <summary>A new child of <paramref name="parent"/> named <paramref name="name"/>, carrying a mesh filter, a mesh renderer and a mesh bender.</summary>
    public static GameObject Create(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<MeshBender>();
        return go;
    }

    /// <summary>The direct child of <paramref name="parent"/> named <paramref name="name"/>, created when there is none.</summary>
    public static GameObject FindOrCreate(string name, Transform parent)
    {
        var found = parent.Find(name);
        return found is not null ? found.gameObject : Create(name, parent);
    }
}
