/*
 * Records the physics callbacks an object receives and builds the small scenes the physics tests
 * run in. A test opens a host, makes shapes with Box or Sphere, then chains Body and Log onto them
 * to add a rigidbody or a recorder. ContactLog appends one string per callback in the order they
 * arrive, to be read raw or through Compact.
 */
using System.Numerics;
using Kordel.Engine.Hosting;

namespace Kordel.Engine.Tests.PhysicsTests;

/// <summary>Writes the physics calls its object receives as "Enter other", "Stay other", ...</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Calls = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Runs inside this object's FixedUpdate, so a test can act in each physics step and not just
    /// between frames.
    /// </summary>
    public Action<ContactLog>? OnFixed;

    protected internal override void FixedUpdate() => OnFixed?.Invoke(this);
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("Enter " + other.name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("Stay " + other.name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("Exit " + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("Collision " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    /// <summary>The calls with runs of Stay collapsed to one "Stay×n".</summary>
    public List<string> Compact()
    {
        var result = new List<string>();
        int stays = 0;
        string? last = null;
        foreach (var c in Calls)
        {
            // Merges only neighbouring equal entries: "Enter a", "Stay a", "Stay a", "Exit a"
            // gives "Enter a", "Stay a×2", "Exit a", while Stays of two objects that alternate
            // remain separate as ×1.
            if (c.StartsWith("Stay ") && c == last) { stays++; continue; }
            Flush();
            last = c;
            stays = 1;
        }
        // The last run is still held in last when the loop ends; without this it would be lost.
        // With no calls last is null and the result stays empty.
        Flush();
        return result;

        void Flush()
        {
            if (last is null) return;
            result.Add(last.StartsWith("Stay ") ? $"{last}×{stays}" : last);
        }
    }
}

internal static class World3D
{
    /// <summary>A headless host whose every frame is exactly one 0.02 s physics step.</summary>
    public static HeadlessHost Host() => new(new HostOptions { FixedDt = 0.02f });

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.AddComponent<BoxCollider>(b => b.size = size ?? Vector3.One);
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>(s => s.radius = radius);
        return go;
    }

    public static Rigidbody Body(this GameObject go, float mass = 1f, bool kinematic = false, bool gravity = true)
        => go.AddComponent<Rigidbody>(r => { r.mass = mass; r.isKinematic = kinematic; r.useGravity = gravity; });

    public static ContactLog Log(this GameObject go) => go.AddComponent<ContactLog>();
}
