namespace Kordel.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with a material. Drawn
/// only while enabled and active in the hierarchy.
/// </summary>
public sealed class MeshRenderer : RegisteredComponent
{
    private Material? _material;
    private bool _ownedMaterial;
    private MeshFilter? _filter;
    internal int registryIndex = -1;

    /// <summary>True while this renderer is drawn (enabled, active, not destroyed).</summary>
    public bool isVisible => registryIndex >= 0;

    public bool castShadows { get; set; } = true;

    public bool receiveShadows { get; set; } = true;

    /// <summary>The material as given, possibly shared.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _ownedMaterial = false; }
    }

    /// <summary>This renderer's own material: a shared one is copied on first access so edits stay local.</summary>
    public Material material
    {
        get
        {
            if (_material is null) { _material = new Material(); _ownedMaterial = true; }
            else if (!_ownedMaterial) { _material = new Material(_material); _ownedMaterial = true; }
            return _material;
        }
        set { _material = value; _ownedMaterial = true; }
    }

    /// <summary>True when <see cref="material"/> is this renderer's own copy rather than a shared one.</summary>
    internal bool ownsMaterial => _ownedMaterial;

    /// <summary>The filter on the same object, found once.</summary>
    public MeshFilter? filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = Removed ? null : gameObject.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds => filter?.sharedMesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);

    private protected override void Register(RenderRegistry registry, bool on) => registry.Set(this, on);
}
