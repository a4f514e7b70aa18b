namespace Kordel.Engine;

public enum PrimitiveKind { Cube, Sphere, Capsule, Cylinder, Cone, Torus, Quad, Plane }

/// <summary>Builds objects that draw a primitive shape, with a matching collider when asked.</summary>
public static class GameObjectFactory
{
    // Read-only unit meshes shared by every primitive object; MeshFilter.mesh copies on write.
    private static readonly Lazy<Mesh>[] Shared =
    [
        new(() => Primitives.Box(1f)),
        new(() => Primitives.Sphere(0.5f, 24, 16)),
        new(() => Primitives.Capsule(0.5f, 2f, 16)),
        new(() => Primitives.Cylinder(0.5f, 2f, 36)),
        new(() => Primitives.Cone(0.5f, 1f, 24)),
        new(() => Primitives.Torus(0.5f, 0.15f, 32, 12)),
        new(() => Primitives.Quad(1f)),
        new(() => Primitives.Plane(10f, 10f)),
    ];

    /// <summary>The shared unit mesh of a primitive kind (do not modify it).</summary>
    public static Mesh SharedMesh(PrimitiveKind kind) => Shared[(int)kind].Value;

    /// <summary>An object with a filter holding the kind's shared mesh and a renderer with its own material.</summary>
    public static GameObject CreatePrimitive(PrimitiveKind kind, string? name = null, Transform? parent = null, Color? color = null, bool withCollider = false)
    {
        var go = new GameObject(name ?? kind.ToString(), parent);
        go.AddComponent<MeshFilter>().sharedMesh = SharedMesh(kind);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color ?? Color.white) { name = kind.ToString() };
        if (withCollider) AddCollider(go, kind);
        return go;
    }

    /// <summary>Adds the collider that fits the kind's shared mesh (the cone and torus get a cylinder around them).</summary>
    public static Collider AddCollider(GameObject go, PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Cube => go.AddComponent<BoxCollider>(),
        PrimitiveKind.Sphere => go.AddComponent<SphereCollider>(),
        PrimitiveKind.Capsule => go.AddComponent<CapsuleCollider>(),
        PrimitiveKind.Cylinder => go.AddComponent<CylinderCollider>(),
        PrimitiveKind.Cone => go.AddComponent<CylinderCollider>(c => c.height = 1f),
        PrimitiveKind.Torus => go.AddComponent<CylinderCollider>(c => { c.radius = 0.65f; c.height = 0.3f; }),
        PrimitiveKind.Quad => go.AddComponent<BoxCollider>(c => c.size = new System.Numerics.Vector3(1f, 1f, 0.01f)),
        _ => go.AddComponent<BoxCollider>(c => c.size = new System.Numerics.Vector3(10f, 0.01f, 10f)),
    };

    /// <summary>An object drawing the given mesh with the given material (both may be shared).</summary>
    public static GameObject CreateMeshObject(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
