namespace Kordel.Engine;

/// <summary>
/// Highlights an object (and its children) with a coloured silhouette drawn around its meshes.
/// </summary>
public sealed class Outline : Component
{
    private bool _enabled = true;
    private bool _active;
    private bool _removed;
    private World? _world;
    private readonly List<MeshRenderer> _targets = new(4);
    private int _targetsVersion = -1;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Sync(); }
    }

    public Color color { get; set; } = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Thickness in world units.</summary>
    public float width { get; set; } = 0.04f;

    /// <summary>The visible renderers of this object and its children (cached until the registry changes).</summary>
    public IReadOnlyList<MeshRenderer> Targets
    {
        get
        {
            var reg = RenderRegistry.For(_world ??= World.Current);
            if (_targetsVersion != reg.Version)
            {
                _targets.Clear();
                gameObject.CollectInChildren(_targets, includeInactive: false);
                _targets.RemoveAll(static r => !r.isVisible);
                _targetsVersion = reg.Version;
            }
            return _targets;
        }
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        _active = active;
        Sync();
    }

    internal override void OnRemoved()
    {
        _removed = true;
        Sync();
    }

    private void Sync()
    {
        _world ??= World.Current;
        RenderRegistry.For(_world).Set(this, _enabled && _active && !_removed);
    }
}
