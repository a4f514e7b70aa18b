/*
 * Gives each usable mesh collider a static Jitter body of its own that carries its triangles. The
 * collider pass of each fixed step calls SyncMesh, which rebuilds the body when the triangle tree
 * is a different object and then lets it follow the transform. Building and dropping keep _byShape
 * in step, so a shape id leads back to its collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kordel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Builds or moves a mesh collider's static triangles.</summary>
    private void SyncMesh(MeshCollider m)
    {
        string? problem = null;
        TriangleTree? tree = null;
        // Only a registered owner counts; under an unregistered one the mesh stays static and
        // collides.
        if (m.FindOwner() is { registered: true }) problem = "moves with a body, and mesh colliders are static only; it is ignored";
        else if (m.isTrigger) problem = "is a trigger, and mesh colliders cannot be; it is ignored";
        else
        {
            tree = m.CurrentTree();
            if (tree is null) problem = "has no mesh; it collides with nothing";
            else if (tree.TriangleCount == 0) problem = "has no triangles with an area; it collides with nothing";
        }
        if (problem is not null)
        {
            if (m.jitterBody is not null) DropMesh(m);
            // This runs every step, so a problem is logged only when it differs from the last one.
            if (m.warned != problem) Log.Warning($"Physics: the mesh collider on \"{m.gameObject.name}\" {problem}.");
            m.warned = problem;
            return;
        }
        m.warned = null;
        if (!ReferenceEquals(m.jitterTree, tree)) BuildMesh(m, tree!);
        FollowTransform(m);
    }

    private void BuildMesh(MeshCollider m, TriangleTree tree)
    {
        DropMesh(m);
        if (_jitter.IsDisposed) return;
        int n = tree.TriangleCount;
        // Triangles share no vertices: triangle 2 takes slots 6, 7 and 8.
        var vertices = new JVector[n * 3];
        var indices = new int[n * 3];
        for (int i = 0; i < n; i++)
        {
            vertices[3 * i] = tree.VertexA(i).ToJ();
            vertices[3 * i + 1] = tree.VertexB(i).ToJ();
            vertices[3 * i + 2] = tree.VertexC(i).ToJ();
            indices[3 * i] = 3 * i;
            indices[3 * i + 1] = 3 * i + 1;
            indices[3 * i + 2] = 3 * i + 2;
        }
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        var shapes = new List<TriangleShape>(TriangleShape.CreateAllShapes(mesh));
        // The new body's pose version is -1, so the FollowTransform after this build places it.
        var body = NewStaticBody(m);
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapes) _byShape[s.ShapeId] = m;
        m.meshShapes = shapes;
        m.jitterBody = body;
        m.ownsStaticBody = true;
        m.jitterTree = tree;
    }

    private void DropMesh(MeshCollider m)
    {
        if (m.meshShapes is { } shapes)
            foreach (var s in shapes) _byShape.Remove(s.ShapeId);
        // Touching bodies are woken before the removal, while the contacts can still be read.
        if (m.jitterBody is { } body && !_jitter.IsDisposed)
        {
            WakeTouching(body);
            _jitter.Remove(body);
        }
        m.meshShapes = null;
        m.jitterBody = null;
        m.ownsStaticBody = false;
        m.jitterTree = null;
    }
}
