using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>
/// A small test course: a ground plate, a ramp mesh that climbs 1.6 m along -Z onto a plateau,
/// and a row of posts to steer round. The ramp is one mesh drawn and collided alike.
/// </summary>
public static class ShowcaseCourse
{
    private static readonly Color Grass = Color.FromRgba32(0x9C, 0xCC, 0x8A);
    private static readonly Color Tarmac = Color.FromRgba32(0x8E, 0x8A, 0x99);
    private static readonly Color Post = Color.FromRgba32(0xF5, 0xC8, 0x6A);

    /// <summary>
    /// The ground, a ramp from <paramref name="rampStart"/> climbing <paramref name="height"/> over
    /// <paramref name="length"/> along -Z turned by <paramref name="yawDegrees"/> about the vertical,
    /// a plateau of <paramref name="plateau"/> after it, and posts beside the foot of the ramp.
    /// </summary>
    public static GameObject Build(Vector3 rampStart, float yawDegrees = 0f, float length = 8f, float plateau = 10f, float height = 1.6f,
        float groundSize = 80f, int posts = 4, Transform? parent = null)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var ground = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cube, "Ground", parent, Grass, withCollider: true);
        ground.tag = "Land";
        ground.transform.localScale = new Vector3(groundSize, 1f, groundSize);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        var ramp = GameObjectFactory.CreateMeshObject("Ramp", RampMesh(6f, length, height, plateau), new Material(Tarmac) { name = "Ramp" }, parent);
        ramp.transform.SetPositionAndRotation(rampStart, yaw);
        ramp.tag = "Land";
        ramp.AddComponent<MeshCollider>(m => m.sharedMesh = ramp.GetComponent<MeshFilter>()!.sharedMesh);

        for (int i = 0; i < posts; i++)
        {
            var post = GameObjectFactory.CreatePrimitive(PrimitiveKind.Cylinder, "Post" + (i + 1), parent, Post, withCollider: true);
            post.transform.localScale = new Vector3(0.35f, 0.5f, 0.35f);
            post.transform.position = rampStart + Vector3.Transform(new Vector3(-5f, 0.5f, 3f - 4f * i), yaw);
        }
        return ramp;
    }

    /// <summary>
    /// A wedge <paramref name="width"/> wide whose top rises along -Z over <paramref name="length"/>
    /// to <paramref name="height"/>, then runs flat for <paramref name="plateau"/>; sides and end closed.
    /// Top triangles face up (counter-clockwise seen from above).
    /// </summary>
    public static Mesh RampMesh(float width, float length, float height, float plateau)
    {
        float w = width / 2f, z1 = -length, z2 = -length - plateau;
        var v = new List<Vector3>();
        var t = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(new(-w, 0, 0), new(w, 0, 0), new(w, height, z1), new(-w, height, z1));           // slope
        Quad(new(-w, height, z1), new(w, height, z1), new(w, height, z2), new(-w, height, z2)); // plateau
        Quad(new(w, 0, z2), new(-w, 0, z2), new(-w, height, z2), new(w, height, z2));         // far end
        Quad(new(-w, 0, 0), new(-w, height, z1), new(-w, height, z2), new(-w, 0, z2));        // left side
        Quad(new(w, 0, 0), new(w, 0, z2), new(w, height, z2), new(w, height, z1));            // right side
        var mesh = new Mesh("Ramp") { vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
