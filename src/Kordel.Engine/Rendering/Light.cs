using System.Numerics;

namespace Kordel.Engine;

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Component
{
    private bool _enabled = true;
    private bool _active;
    private bool _removed;
    private World? _world;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Sync(); }
    }

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (world space).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The first active light of the current world, or null.</summary>
    public static Light? main
    {
        get
        {
            var l = RenderRegistry.Current.Lights;
            return l.Count > 0 ? l[0] : null;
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
