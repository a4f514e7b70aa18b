namespace Kordel.Engine;

/// <summary>
/// A component that sits in its world's <see cref="RenderRegistry"/> while it is enabled,
/// active in the hierarchy and not destroyed, so a backend walks plain lists each frame.
/// </summary>
public abstract class RegisteredComponent : Component
{
    private bool _enabled = true;
    private bool _active;
    private World? _world;

    private protected RegisteredComponent() { }

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Sync(); }
    }

    /// <summary>True once the component has been destroyed.</summary>
    private protected bool Removed { get; private set; }

    /// <summary>The world the component was made in, found once.</summary>
    private protected World OwnerWorld => _world ??= World.Current;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        _active = active;
        Sync();
    }

    internal override void OnRemoved()
    {
        Removed = true;
        _active = false;
        Sync();
    }

    private void Sync() => Register(RenderRegistry.For(OwnerWorld), _enabled && _active && !Removed);

    /// <summary>Adds this component to the registry's list for its kind, or takes it out.</summary>
    private protected abstract void Register(RenderRegistry registry, bool on);
}
