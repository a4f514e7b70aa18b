namespace Kordel.Engine;

/// <summary>
/// Highlights an object (and its children) with a coloured silhouette drawn around its meshes.
/// </summary>
public sealed class Outline : RegisteredComponent
{
    private readonly List<MeshRenderer> _targets = new(4);
    private int _targetsVersion = -1;

    public Color color { get; set; } = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Thickness in world units.</summary>
    public float width { get; set; } = 0.04f;

    /// <summary>The visible renderers of this object and its children (cached until the registry changes).</summary>
    public IReadOnlyList<MeshRenderer> Targets
    {
        get
        {
            var reg = RenderRegistry.For(OwnerWorld);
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

    private protected override void Register(RenderRegistry registry, bool on) => registry.Set(this, on);
}
