using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// Merges the opaque renderers under a root that never move into a few meshes, so static scenery
/// costs a few draw calls. With <c>bakeColors</c> renderers whose materials differ only in colour
/// share one merged mesh: the colour moves into the vertex colours. The originals stop drawing
/// (their colliders and objects stay); the merged objects are children of the root.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Name of each merged child (with a number after the first).</summary>
    public const string CombinedName = "Combined Mesh";

    public static List<MeshRenderer> Combine(GameObject root, bool bakeColors = true)
    {
        var groups = new Dictionary<object, (Material material, List<MeshPart> parts, List<MeshRenderer> sources)>();
        var order = new List<object>();
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.filter?.sharedMesh is not { } mesh || mesh.vertexCount == 0) continue;
            var mat = r.sharedMaterial ?? new Material();
            if (mat.isTransparent) continue; // drawn sorted, one by one
            object key = bakeColors ? Signature(mat) : mat;
            if (!groups.TryGetValue(key, out var g))
            {
                var shared = bakeColors ? new Material(mat) { color = Color.white, name = "Combined" } : mat;
                g = (shared, new List<MeshPart>(), new List<MeshRenderer>());
                groups[key] = g;
                order.Add(key);
            }
            g.parts.Add(new MeshPart(mesh, r.transform.localToWorldMatrix * toRoot, bakeColors ? mat.color : null));
            g.sources.Add(r);
        }
        var made = new List<MeshRenderer>();
        foreach (var key in order)
        {
            var (material, parts, sources) = groups[key];
            if (parts.Count < 2 && !bakeColors) continue;
            foreach (var mesh in MeshTools.Merge(parts, CombinedName))
            {
                var go = GameObjectFactory.CreateMeshObject(made.Count == 0 ? CombinedName : $"{CombinedName} {made.Count + 1}", mesh, material, root.transform);
                go.layer = root.layer;
                made.Add(go.GetComponent<MeshRenderer>()!);
            }
            foreach (var s in sources) s.enabled = false;
        }
        return made;
    }

    // Everything but the main colour that changes how a surface is drawn.
    private static (bool, bool, Color, float, int, bool) Signature(Material m)
        => (m.unlit, m.doubleSided, m.emission, m.HasProperty(Material.GlossinessProperty) ? m.GetFloat(Material.GlossinessProperty) : -1f, m.renderQueue, m.IsKeywordEnabled(Material.EmissionKeyword));
}
