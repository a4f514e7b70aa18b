namespace Kordel.Engine;

/// <summary>
/// What a world has to draw: the renderers, cameras, lights, outlines and particle bursts that
/// are active and enabled now. Components add and remove themselves as their state changes,
/// so a backend walks plain lists each frame without searching the hierarchy.
/// </summary>
public sealed class RenderRegistry
{
    // Kept beside the world rather than in its system list, so a renderer created inside a
    // system callback (a trigger spawning an object) never changes a list being iterated.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, RenderRegistry> ByWorld = new();

    private readonly List<MeshRenderer> _renderers = new(256);
    private readonly List<Camera> _cameras = new(2);
    private readonly List<Light> _lights = new(1);
    private readonly List<Outline> _outlines = new(4);
    private readonly List<ParticleBurst> _particles = new(4);

    internal RenderRegistry() { }

    /// <summary>The registry of the current world.</summary>
    public static RenderRegistry Current => For(World.Current);

    public static RenderRegistry For(World world) => ByWorld.GetValue(world, static _ => new RenderRegistry());

    /// <summary>Bumped whenever a list changes.</summary>
    public int Version { get; private set; }

    /// <summary>Colour of the light that comes from everywhere.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f, 1f);

    /// <summary>Linear fog by distance from the camera, for cameras that allow it.</summary>
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.86f, 1f);
    public float FogStartDistance { get; set; } = 20f;
    public float FogEndDistance { get; set; } = 120f;

    private readonly List<Camera> _drawOrder = new(2);
    private int _drawOrderVersion = -1;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Outline> Outlines => _outlines;
    public IReadOnlyList<ParticleBurst> Particles => _particles;

    internal void Set(MeshRenderer r, bool on)
    {
        if (on == (r.registryIndex >= 0)) return;
        if (on)
        {
            r.registryIndex = _renderers.Count;
            _renderers.Add(r);
        }
        else
        {
            // Swap-remove: pooled objects toggle often and draw order is not meaningful.
            int i = r.registryIndex;
            int last = _renderers.Count - 1;
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.registryIndex = i;
            _renderers.RemoveAt(last);
            r.registryIndex = -1;
        }
        Version++;
    }

    internal void Set(Camera c, bool on) => SetOrdered(_cameras, c, on);
    internal void Set(Light l, bool on) => SetOrdered(_lights, l, on);
    internal void Set(Outline o, bool on) => SetOrdered(_outlines, o, on);
    internal void Set(ParticleBurst p, bool on) => SetOrdered(_particles, p, on);

    internal void CameraOrderChanged() => _drawOrderVersion = -1;

    /// <summary>
    /// Active cameras in the order they draw: those with a target texture first, then those on
    /// the screen, each group by depth, equal depths in the order they were enabled.
    /// </summary>
    public IReadOnlyList<Camera> CameraDrawOrder
    {
        get
        {
            if (_drawOrderVersion == Version) return _drawOrder;
            _drawOrder.Clear();
            _drawOrder.AddRange(_cameras);
            // Insertion sort: stable, and the list is short.
            for (int i = 1; i < _drawOrder.Count; i++)
            {
                var c = _drawOrder[i];
                int j = i - 1;
                while (j >= 0 && DrawsAfter(_drawOrder[j], c)) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
                _drawOrder[j + 1] = c;
            }
            _drawOrderVersion = Version;
            return _drawOrder;
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool ta = a.targetTexture is not null, tb = b.targetTexture is not null;
        if (ta != tb) return tb;
        return a.depth > b.depth;
    }

    private void SetOrdered<T>(List<T> list, T item, bool on) where T : class
    {
        int i = list.IndexOf(item);
        if (on == (i >= 0)) return;
        if (on) list.Add(item);
        else list.RemoveAt(i);
        Version++;
    }

    /// <summary>Triangles the active renderers would draw (outlines not counted).</summary>
    public int CountTriangles()
    {
        int n = 0;
        foreach (var r in _renderers)
            if (r.filter?.sharedMesh is { } m) n += m.triangleCount;
        return n;
    }
}

/// <summary>Scene-wide lighting settings of the current world.</summary>
public static class RenderSettings
{
    public static Color ambientLight
    {
        get => RenderRegistry.Current.AmbientLight;
        set => RenderRegistry.Current.AmbientLight = value;
    }

    public static bool fog
    {
        get => RenderRegistry.Current.Fog;
        set => RenderRegistry.Current.Fog = value;
    }

    public static Color fogColor
    {
        get => RenderRegistry.Current.FogColor;
        set => RenderRegistry.Current.FogColor = value;
    }

    public static float fogStartDistance
    {
        get => RenderRegistry.Current.FogStartDistance;
        set => RenderRegistry.Current.FogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => RenderRegistry.Current.FogEndDistance;
        set => RenderRegistry.Current.FogEndDistance = value;
    }
}
