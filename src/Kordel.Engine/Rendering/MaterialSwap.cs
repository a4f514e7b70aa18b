namespace Kordel.Engine;

/// <summary>
/// Swaps what every renderer under an object draws with (a highlight, a ghost, a paint job) and
/// puts the originals back. Renderers added after a swap are not touched.
/// </summary>
public sealed class MaterialSwap : Behaviour
{
    private readonly List<(MeshRenderer renderer, Material? original, bool owned)> _saved = new();

    /// <summary>The material drawn now in place of the originals; null when none is swapped in.</summary>
    public Material? current { get; private set; }

    public bool isSwapped => current is not null;

    /// <summary>Every renderer under the object draws <paramref name="material"/> (shared, not copied).</summary>
    public void Apply(Material material)
    {
        if (current is null)
        {
            _saved.Clear();
            foreach (var r in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) _saved.Add((r, r.sharedMaterial, r.ownsMaterial));
        }
        current = material;
        foreach (var (r, _, _) in _saved)
            if (!r.IsDestroyed) r.sharedMaterial = material;
    }

    /// <summary>Every renderer draws its own material again.</summary>
    public void Restore()
    {
        if (current is null) return;
        foreach (var (r, original, owned) in _saved)
        {
            if (r.IsDestroyed) continue;
            if (owned && original is not null) r.material = original;
            else r.sharedMaterial = original;
        }
        _saved.Clear();
        current = null;
    }
}
