using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>A pool of copies of one template, handing out whichever copy is not active.</summary>
public class Objectpoolmanager : Behaviour
{
    private static Objectpoolmanager? _sharedinstance;

    public static Objectpoolmanager? sharedinstance
    {
        get => WorldBound.Live(_sharedinstance);
        set => _sharedinstance = value;
    }

    public List<GameObject> pooledObjects = new();
    public Prefab? objectToPool;
    public int amountToPool;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        sharedinstance = this;
    }

    protected override void Start()
    {
        if (objectToPool == null) return;
        for (int i = 0; i < amountToPool; i++)
        {
            var copy = objectToPool.Instantiate();
            copy.SetActive(false);
            pooledObjects.Add(copy);
        }
    }

    /// <summary>The first of the first <see cref="amountToPool"/> copies that is not active, else a new inactive copy.</summary>
    public GameObject? GetPooledObjects()
    {
        for (int i = 0; i < amountToPool && i < pooledObjects.Count; i++)
            if (pooledObjects[i] != null && !pooledObjects[i].activeInHierarchy) return pooledObjects[i];
        if (objectToPool == null) return null;
        var copy = objectToPool.Instantiate();
        copy.SetActive(false);
        pooledObjects.Add(copy);
        return copy;
    }
}
