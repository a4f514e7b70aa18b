using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// A static surface made of a mesh's triangles: terrain, ramps, kerbs. It never moves under
/// physics (one placed under a body is ignored, with a warning), but follows its transform when
/// moved and is rebuilt when its mesh changes or its scale does. Bodies meet a triangle from the
/// side its winding faces (counter-clockwise seen from that side), so a terrain's triangles face
/// up; rays hit either face. Degenerate triangles are skipped; a mesh with none left collides
/// with nothing, and a mesh that cannot be used is skipped by rays too (one warning line each).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    // Built from the mesh with the transform's scale baked in, in the transform's rotated frame.
    internal TriangleTree? tree;
    internal int builtMeshVersion = -1;
    internal Mesh? builtMesh;
    internal Vector3 builtScale;
    internal List<Jitter2.Collision.Shapes.TriangleShape>? meshShapes;
    internal TriangleTree? jitterTree;
    internal string? warned;

    /// <summary>The mesh whose triangles collide.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Triangles that collide after degenerate ones were dropped (0 before the first step).</summary>
    public int triangleCount => tree?.TriangleCount ?? 0;

    private protected override LocalShape BuildShape(in Matrix4x4 rel, Quaternion rotation)
        => new(ShapeKind.Box, Vector3.Zero, rotation, Vector3.Zero);

    /// <summary>The triangles as they would be built now, or null when the mesh is missing.</summary>
    internal TriangleTree? CurrentTree()
    {
        var scale = transform.lossyScale;
        if (_mesh is null) { tree = null; builtMesh = null; return null; }
        if (tree is not null && ReferenceEquals(builtMesh, _mesh) && builtMeshVersion == _mesh.Version && builtScale == scale) return tree;
        tree = TriangleTree.Build(_mesh.vertices, _mesh.triangles, scale);
        builtMesh = _mesh;
        builtMeshVersion = _mesh.Version;
        builtScale = scale;
        return tree;
    }

    /// <summary>World-space box around the triangles (empty at the position when there are none).</summary>
    internal Bounds WorldBounds()
    {
        var t = CurrentTree();
        if (t is null || t.TriangleCount == 0) return new Bounds(transform.position, Vector3.Zero);
        var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        return t.Bounds.Transformed(m);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (warned is not null || (registered && FindOwner() is { registered: true }) || isTrigger) return false;
        var t = CurrentTree();
        if (t is null || t.TriangleCount == 0) return false;
        var rot = transform.rotation;
        var inv = Quaternion.Conjugate(rot);
        var o = Vector3.Transform(origin - transform.position, inv);
        var d = Vector3.Transform(direction, inv);
        if (!t.Raycast(o, d, maxDistance, out distance, out var n)) return false;
        normal = Vector3.Normalize(Vector3.Transform(n, rot));
        return true;
    }
}
