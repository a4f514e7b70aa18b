using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>
/// Idle copies of templates, filed by template name, so rope pieces need not be built in the
/// middle of a move. Copies are handed out first in, first out; a used copy comes back only
/// through <see cref="PoolObject"/>.
/// </summary>
public class ObjectPool : Behaviour
{
    private static ObjectPool? _instance;

    public static ObjectPool? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public Prefab[] objectPrefabs = [];
    public List<GameObject>[] pooledObjects = [];
    public int[] amountToBuffer = [];
    public int defaultBufferAmount = 3;
    public GameObject? containerObject;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
    }

    protected override void Start()
    {
        containerObject = new GameObject("ObjectPool");
        pooledObjects = new List<GameObject>[objectPrefabs.Length];
        for (int i = 0; i < objectPrefabs.Length; i++) pooledObjects[i] = new List<GameObject>();
        for (int i = 0; i < objectPrefabs.Length; i++)
        {
            int n = i < amountToBuffer.Length ? amountToBuffer[i] : defaultBufferAmount;
            for (int k = 0; k < n; k++)
            {
                var copy = objectPrefabs[i].Instantiate();
                copy.name = objectPrefabs[i].Name;
                PoolObject(copy);
            }
        }
    }

    /// <summary>An active copy of the named template at the scene root, or null.</summary>
    public GameObject? GetObjectForType(string objectType, bool onlyPooled) => Take(objectType, onlyPooled, null, activate: true);

    /// <summary>As <see cref="GetObjectForType(string, bool)"/>, placed at <paramref name="pos"/> before it wakes.</summary>
    public GameObject? GetObjectForType(string objectType, bool onlyPooled, Transform pos) => Take(objectType, onlyPooled, pos, activate: true);

    /// <summary>A copy of the named template at the scene root; a pooled one is left inactive.</summary>
    public GameObject? GetObjectForType2(string objectType, bool onlyPooled) => Take(objectType, onlyPooled, null, activate: false);

    private GameObject? Take(string objectType, bool onlyPooled, Transform? pos, bool activate)
    {
        for (int i = 0; i < objectPrefabs.Length; i++)
        {
            var prefab = objectPrefabs[i];
            if (prefab.Name != objectType) continue;
            var list = i < pooledObjects.Length ? pooledObjects[i] : null;
            while (list != null && list.Count > 0)
            {
                var pooled = list[0];
                list.RemoveAt(0);
                if (pooled == null) continue;
                pooled.transform.SetParent(null);
                if (pos != null) pooled.transform.SetPositionAndRotation(pos.position, pos.rotation);
                if (activate) pooled.SetActive(true);
                return pooled;
            }
            if (onlyPooled) return null;
            var fresh = prefab.Instantiate();
            if (pos != null) fresh.transform.SetPositionAndRotation(pos.position, pos.rotation);
            return fresh;
        }
        return null;
    }

    /// <summary>Files an object back under the container, at the end of its template's list.</summary>
    public void PoolObject(GameObject obj)
    {
        for (int i = 0; i < objectPrefabs.Length; i++)
        {
            obj.SetActive(false);
            if (objectPrefabs[i].Name != obj.name) continue;
            if (containerObject != null) obj.transform.SetParent(containerObject.transform);
            if (i < pooledObjects.Length) pooledObjects[i].Add(obj);
            return;
        }
    }
}
