/*
 * Assembles display models out of generated meshes, with no collider or rigidbody added. Car,
 * Spool and Coil each create a root object, make the meshes and materials they need, and attach
 * the pieces through Part. Within one model, pieces share meshes and materials, so editing a
 * shared material recolours all of its users. The root gets no position here, leaving placement to
 * the caller; y = 0 is the level the model stands on.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Showcase;

/// <summary>Small models built from primitives: a car, a rope spool, a coil, used by the engine's test scenes and benchmarks.</summary>
public static class ShowcaseModels
{
    public static readonly Color Wood = Color.FromRgba32(0xC8, 0xA0, 0x7A);
    public static readonly Color Tyre = Color.FromRgba32(0x33, 0x33, 0x3A);
    public static readonly Color Glass = Color.FromRgba32(0x9C, 0xC8, 0xE6);
    public static readonly Color Chrome = Color.FromRgba32(0xD8, 0xD8, 0xDE);
    /// <summary>
    /// Only the reference is readonly: writing to an element changes the palette for every user.
    /// </summary>
    public static readonly Color[] Ropes =
    [
        Color.FromRgba32(0xF0, 0x8A, 0x7E), Color.FromRgba32(0xF5, 0xC8, 0x6A), Color.FromRgba32(0x7C, 0xC9, 0xB0),
        Color.FromRgba32(0x8F, 0xB6, 0xE8), Color.FromRgba32(0xB3, 0x9D, 0xDE),
    ];

    /// <summary>
    /// A low-poly car about 4 units long facing −Z: body, cabin, windows, bumpers, lamps and four
    /// wheels (tyre and hub). <paramref name="detail"/> sets the wheel and lamp sides (more sides, more triangles).
    /// </summary>
    public static GameObject Car(string name, Color paint, Transform? parent = null, int detail = 24)
    {
        var root = new GameObject(name, parent);
        var body = new Material(paint) { name = "Paint" };
        var dark = new Material(Tyre) { name = "Tyre" };
        var glass = new Material(Glass) { name = "Glass" };
        var chrome = new Material(Chrome) { name = "Chrome" };
        Part("Body", Primitives.Box(new Vector3(1.8f, 0.55f, 4f)), body, root, new Vector3(0, 0.65f, 0));
        Part("Cabin", Primitives.Box(new Vector3(1.55f, 0.5f, 2f)), body, root, new Vector3(0, 1.15f, 0.25f));
        // The cabin's front face is at -0.75 and the pane spans -0.795 to -0.745, so it is
        // slightly sunk in yet clearly in front. The other windows follow the same rule.
        Part("Windscreen", Primitives.Box(new Vector3(1.45f, 0.4f, 0.05f)), glass, root, new Vector3(0, 1.15f, -0.77f));
        Part("RearWindow", Primitives.Box(new Vector3(1.45f, 0.4f, 0.05f)), glass, root, new Vector3(0, 1.15f, 1.27f));
        // Runs twice, with side -1 for the left and +1 for the right.
        for (int side = -1; side <= 1; side += 2)
            Part(side < 0 ? "WindowLeft" : "WindowRight", Primitives.Box(new Vector3(0.05f, 0.36f, 1.7f)), glass, root, new Vector3(side * 0.78f, 1.15f, 0.25f));
        Part("BumperFront", Primitives.Box(new Vector3(1.85f, 0.2f, 0.2f)), chrome, root, new Vector3(0, 0.45f, -2.05f));
        Part("BumperRear", Primitives.Box(new Vector3(1.85f, 0.2f, 0.2f)), chrome, root, new Vector3(0, 0.45f, 2.05f));
        // Half the detail, but at least 8 sides: 24 gives 12, and anything below 16 gives 8. The
        // tyre further down uses the detail unbounded.
        var lamp = Primitives.Cylinder(0.13f, 0.08f, Math.Max(8, detail / 2));
        var lampGlow = new Material(Color.FromRgba32(0xFF, 0xF4, 0xC8)) { name = "Lamp" };
        // The turn about X points the cylinder's flat end forwards. Both lamps have the same name,
        // so a search by name cannot tell them apart.
        for (int side = -1; side <= 1; side += 2)
            Part("Lamp", lamp, lampGlow, root, new Vector3(side * 0.6f, 0.7f, -2.02f), MathUtil.Euler(90, 0, 0));
        var tyre = Primitives.Cylinder(0.42f, 0.32f, detail);
        // 0.02 longer than the tyre is wide, so the hub shows by 0.01 on each side.
        var hub = Primitives.Cylinder(0.22f, 0.34f, Math.Max(8, detail / 2));
        for (int i = 0; i < 4; i++)
        {
            // Even numbers are left and the first two are front: 0 front left, 1 front right, 2
            // rear left, 3 rear right.
            float x = (i % 2 == 0 ? -1 : 1) * 0.85f, z = (i < 2 ? -1 : 1) * 1.3f;
            var wheel = new GameObject($"Wheel{i + 1}", root.transform);
            // The height equals the tyre's radius, so the tyre just touches y = 0.
            wheel.transform.localPosition = new Vector3(x, 0.42f, z);
            // The turn sits on the wheel object, so tyre and hub need none, and the axle is the
            // wheel's own Y axis; spin it about that.
            wheel.transform.localRotation = MathUtil.Euler(0, 0, 90);
            Part("Tyre", tyre, dark, wheel, Vector3.Zero);
            Part("Hub", hub, chrome, wheel, Vector3.Zero);
        }
        return root;
    }

    /// <summary>A wooden spool with <paramref name="ropes"/> coloured coils wound on it, standing upright.</summary>
    public static GameObject Spool(string name, IReadOnlyList<Color> ropes, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        var wood = new Material(Wood) { name = "Wood" };
        // The core stands from 0 to 1.2, and the flanges, 0.08 thick, end flush with it at both
        // ends.
        Part("Core", Primitives.Cylinder(0.3f, 1.2f, 24), wood, root, new Vector3(0, 0.6f, 0));
        var flange = Primitives.Cylinder(0.62f, 0.08f, 32);
        Part("Bottom", flange, wood, root, new Vector3(0, 0.04f, 0));
        Part("Top", flange, wood, root, new Vector3(0, 1.16f, 0));
        // The inner radius, 0.42 - 0.12 = 0.30, is that of the core, so the rope lies tight on it;
        // the outer 0.54 stays within the flange's 0.62.
        var ring = Primitives.Torus(0.42f, 0.12f, 24, 10);
        // The step of 0.24 is the rope's thickness, so coils touch, the first resting on the
        // bottom flange at 0.08. Four end at 1.04, under the top flange at 1.12; a fifth would be
        // centred at 1.16, in the flange itself. An empty list gives a bare spool.
        for (int i = 0; i < ropes.Count; i++)
            Part($"Rope{i + 1}", ring, new Material(ropes[i]) { name = "Rope" }, root, new Vector3(0, 0.2f + i * 0.24f, 0));
        return root;
    }

    /// <summary>A loose coil of rope: rings of one colour stacked and shifted a little.</summary>
    public static GameObject Coil(string name, Color rope, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        var ring = Primitives.Torus(0.5f, 0.1f, 28, 10);
        var m = new Material(rope) { name = "Rope" };
        // Sine and cosine of the index give shifts of up to 0.06 that look irregular but are the
        // same in every coil. The loops rise by 0.17, less than their thickness of 0.2, so they
        // sink into each other a little and the tilts open fewer gaps.
        for (int i = 0; i < 4; i++)
            Part($"Loop{i + 1}", ring, m, root, new Vector3(MathF.Sin(i * 1.7f) * 0.06f, 0.1f + i * 0.17f, MathF.Cos(i * 1.3f) * 0.06f), MathUtil.Euler(i * 4f, i * 30f, -i * 3f));
        return root;
    }

    /// <summary>
    /// Sizes are built into the mesh, so no scale is set. A null rotation leaves the object's own
    /// as it was created.
    /// </summary>
    private static GameObject Part(string name, Mesh mesh, Material mat, GameObject parent, Vector3 at, Quaternion? rotation = null)
    {
        var go = GameObjectFactory.CreateMeshObject(name, mesh, mat, parent.transform);
        go.transform.localPosition = at;
        if (rotation is { } r) go.transform.localRotation = r;
        return go;
    }
}
