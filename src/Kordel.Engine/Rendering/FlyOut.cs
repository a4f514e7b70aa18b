using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Items (coins, stars, small meshes or UI images) that burst out of one point and fly along
/// curves to another, one after the other: a reward flying to its counter, pieces flying to a
/// slot. Items come from a fixed pool made once; a launch uses the free ones and never makes more.
/// In world space items move by their transform; with <see cref="uiSpace"/> they are UI rects
/// moved by their anchored position in their parent's space.
/// </summary>
public sealed class FlyOut : Behaviour
{
    private struct Flight
    {
        public GameObject item;
        public Vector3 from, c1, c2, to;
        public float delay, elapsed;
        public bool active;
    }

    private readonly List<GameObject> _pool = new();
    private Flight[] _flights = [];
    private int _active;

    /// <summary>Builds one item under the given parent; called <see cref="poolSize"/> times, once.</summary>
    public Func<Transform, GameObject>? itemFactory { get; set; }

    /// <summary>Where the items live (this object when not set; the canvas panel for UI items).</summary>
    public Transform? itemParent { get; set; }

    public int poolSize { get; set; } = 16;

    /// <summary>Seconds each item takes from start to target.</summary>
    public float duration { get; set; } = 0.8f;

    /// <summary>Seconds between one item's start and the next.</summary>
    public float stagger { get; set; } = 0.04f;

    /// <summary>How far items first burst out from the start, as a fraction of the start-to-target distance.</summary>
    public float spread { get; set; } = 0.35f;

    public Ease ease { get; set; } = Ease.InOutQuad;

    /// <summary>Positions in the UI rects' parent space (x, y) instead of world space.</summary>
    public bool uiSpace { get; set; }

    /// <summary>Run on real time, so the flight goes on while the game is paused.</summary>
    public bool unscaledTime { get; set; }

    /// <summary>Scale of each item at the start and at the target.</summary>
    public float startScale { get; set; } = 1f;
    public float endScale { get; set; } = 0.6f;

    /// <summary>Called with each item as it reaches the target (it goes back to the pool right after).</summary>
    public event Action<GameObject>? arrived;

    /// <summary>Items in the air now.</summary>
    public int activeCount => _active;

    /// <summary>Items made so far (the pool's size once it exists).</summary>
    public int createdCount => _pool.Count;

    /// <summary>A factory for world-space items drawing a shared mesh and material.</summary>
    public static Func<Transform, GameObject> MeshItems(Mesh mesh, Material material, string name = "FlyItem")
        => parent => GameObjectFactory.CreateMeshObject(name, mesh, material, parent);

    protected internal override void Start() => EnsurePool();

    private void EnsurePool()
    {
        if (_pool.Count > 0 || itemFactory is null) return;
        var parent = itemParent ?? transform;
        _flights = new Flight[Math.Max(1, poolSize)];
        for (int i = 0; i < _flights.Length; i++)
        {
            var go = itemFactory(parent);
            go.SetActive(false);
            _pool.Add(go);
            _flights[i].item = go;
        }
    }

    /// <summary>
    /// Sends up to <paramref name="count"/> items from <paramref name="from"/> to <paramref name="to"/>;
    /// returns how many went (fewer when the pool is busy).
    /// </summary>
    public int Launch(int count, Vector3 from, Vector3 to)
    {
        EnsurePool();
        var rnd = World.Current.Random;
        float dist = Vector3.Distance(from, to);
        var dir = dist > 1e-5f ? (to - from) / dist : Vector3.UnitY;
        var side = uiSpace ? new Vector3(-dir.Y, dir.X, 0f) : Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
        int sent = 0;
        for (int i = 0; i < _flights.Length && sent < count; i++)
        {
            ref var f = ref _flights[i];
            if (f.active) continue;
            // Out to a random point around the start, then round to the target.
            float a = rnd.Range(0f, 6.2831855f);
            var burst = uiSpace ? new Vector3(MathF.Cos(a), MathF.Sin(a), 0f)
                : Vector3.Normalize(side * MathF.Cos(a) + Vector3.Cross(side, dir) * MathF.Sin(a) + dir * 0.2f);
            f.from = from;
            f.c1 = from + burst * (spread * MathF.Max(dist, 1e-3f));
            f.c2 = Vector3.Lerp(from, to, 0.75f) + side * (rnd.Range(-0.15f, 0.15f) * dist);
            f.to = to;
            f.delay = sent * stagger;
            f.elapsed = 0f;
            f.active = true;
            Place(f.item, from, startScale);
            f.item.SetActive(f.delay <= 0f);
            _active++;
            sent++;
        }
        return sent;
    }

    /// <summary>Stops every flight; items go back to the pool without arriving.</summary>
    public void Clear()
    {
        for (int i = 0; i < _flights.Length; i++)
        {
            if (!_flights[i].active) continue;
            _flights[i].active = false;
            _flights[i].item.SetActive(false);
        }
        _active = 0;
    }

    protected internal override void Update()
    {
        if (_active == 0) return;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        for (int i = 0; i < _flights.Length; i++)
        {
            ref var f = ref _flights[i];
            if (!f.active) continue;
            f.elapsed += dt;
            float t = (f.elapsed - f.delay) / MathF.Max(1e-4f, duration);
            if (t < 0f) continue;
            if (!f.item.activeSelf) f.item.SetActive(true);
            if (t >= 1f)
            {
                Place(f.item, f.to, endScale);
                f.active = false;
                f.item.SetActive(false);
                _active--;
                try { arrived?.Invoke(f.item); }
                catch (Exception e) { World.ReportException(this, e); }
                continue;
            }
            float k = Easing.Evaluate(ease, t);
            Place(f.item, Bezier(f.from, f.c1, f.c2, f.to, k), startScale + (endScale - startScale) * t);
        }
    }

    /// <summary>Where an item is on a cubic curve at <paramref name="t"/> in [0, 1].</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    private void Place(GameObject item, Vector3 p, float scale)
    {
        if (uiSpace && item.GetComponent<UIRect>() is { } rect) rect.anchoredPosition = new Vector2(p.X, p.Y);
        else item.transform.position = p;
        item.transform.localScale = new Vector3(scale);
    }
}
