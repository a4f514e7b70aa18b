using System.Numerics;

namespace Kordel.Engine.Tests.PhysicsTests;

/// <summary>A walled tray and a heap of mixed bodies dropped into it from a seed.</summary>
internal static class Heap
{
    public const float Half = 3f;      // inner half width of the tray
    public const float WallHeight = 2.5f;

    public static void Tray()
    {
        World3D.Box("tray floor", new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 1, 1, 2 * Half + 1));
        World3D.Box("wall -x", new Vector3(-Half - 0.25f, WallHeight / 2, 0), new Vector3(0.5f, WallHeight, 2 * Half + 1));
        World3D.Box("wall +x", new Vector3(Half + 0.25f, WallHeight / 2, 0), new Vector3(0.5f, WallHeight, 2 * Half + 1));
        World3D.Box("wall -z", new Vector3(0, WallHeight / 2, -Half - 0.25f), new Vector3(2 * Half + 1, WallHeight, 0.5f));
        World3D.Box("wall +z", new Vector3(0, WallHeight / 2, Half + 0.25f), new Vector3(2 * Half + 1, WallHeight, 0.5f));
    }

    /// <summary>Bodies of four kinds in turn, at seeded points over the tray, turned at random.</summary>
    public static List<Rigidbody> Drop(int count, int seed)
    {
        var rng = new RandomSource(seed);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"item{i}") { tag = "Selectable" };
            // Four by four per layer, a little off the grid, layers 0.7 m apart.
            int cell = i % 16, layer = i / 16;
            go.transform.position = new Vector3(-2.1f + 1.4f * (cell % 4) + rng.Range(-0.3f, 0.3f), 1f + 0.7f * layer, -2.1f + 1.4f * (cell / 4) + rng.Range(-0.3f, 0.3f));
            go.transform.rotation = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f) + 0.01f));
            float s = rng.Range(0.35f, 0.6f);
            switch (i % 4)
            {
                case 0: go.AddComponent<BoxCollider>(b => b.size = new Vector3(s, s * 0.8f, s * 1.2f)); break;
                case 1: go.AddComponent<SphereCollider>(c => c.radius = s * 0.5f); break;
                case 2: go.AddComponent<CapsuleCollider>(c => { c.radius = s * 0.3f; c.height = s * 1.4f; }); break;
                default: go.AddComponent<CylinderCollider>(c => { c.radius = s * 0.45f; c.height = s * 0.7f; }); break;
            }
            bodies.Add(go.AddComponent<Rigidbody>(r => { r.mass = 0.5f + s; r.angularDrag = 1f; r.drag = 0.1f; }));
        }
        return bodies;
    }
}
