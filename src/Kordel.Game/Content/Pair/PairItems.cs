/*
 * Turns two tables of item definitions into prefab templates for the pair mode. Register walks the
 * everyday table and then the reward table, handing Prefabs a factory for every entry. When that
 * factory runs, Build assembles a new GameObject from the entry: mesh, collider, rigid body,
 * outline, pair id and floor shadow. The table rows hold the shape methods below as delegates, and
 * MeshOf runs one only when its mesh is not cached yet. Meshes are cached by item name and the two
 * materials are created on first use, so built objects share them. Mesh and hull are both enlarged
 * by ItemScale, which keeps them matched.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PairMatch;
using static Kordel.Game.Content.Pair.PairShapes;

namespace Kordel.Game.Content.Pair;

/// <summary>How an item touches the world: one simple shape around its mesh.</summary>
internal enum HullKind { Sphere, Box, Capsule, Cylinder }

/// <summary>One pair item: its name, pair identity, picture and hull.</summary>
internal sealed record PairItemDef(string Name, int Id, Func<PartMesh> Build, HullKind Hull, Vector3 HullSize, int HullAxis = 1);

/// <summary>
/// The pair items of the mode, built from primitives with vertex colours: the everyday set
/// every level draws from and the reward items unlocked along the way. Each becomes a template
/// with a body, a "Selectable" hull, a switched-off outline and its pair identity.
/// </summary>
public static class PairItems
{
    /// <summary>
    /// Palette shared by several shapes. Changing one of these recolours every shape that names it,
    /// while the colours written inline belong to a single part.
    /// </summary>
    private static readonly Color Wood = Hex3(0x8D6748);
    private static readonly Color Leaf = Hex3(0x43A047);
    private static readonly Color Ink = Hex3(0x26222B);
    private static readonly Color White = Hex3(0xFAFAF5);
    private static readonly Color Steel = Hex3(0xB8C2CC);
    private static readonly Color Gold = Hex3(0xF6B93B);

    /// <summary>
    /// HullSize is read according to Hull: a sphere uses X as radius, a box uses X, Y and Z as full
    /// edge lengths, a capsule or cylinder uses X as radius and Y as height. Values are given
    /// before ItemScale. HullAxis matters only to capsules; the lemon passes 0 because its mesh is
    /// longest along X. Names must be unique across both tables, since they key the mesh cache: a
    /// repeated name would show the first item's mesh.
    /// </summary>
    internal static readonly PairItemDef[] Everyday =
    [
        new("Apple", 1, Apple, HullKind.Sphere, new(0.5f, 0, 0)),
        new("Orange", 2, Orange, HullKind.Sphere, new(0.48f, 0, 0)),
        new("Pear", 3, Pear, HullKind.Capsule, new(0.4f, 1.2f, 0)),
        new("Lemon", 4, Lemon, HullKind.Capsule, new(0.36f, 1.05f, 0), 0),
        new("Donut", 5, Donut, HullKind.Cylinder, new(0.6f, 0.42f, 0)),
        new("Cupcake", 6, Cupcake, HullKind.Cylinder, new(0.45f, 1.0f, 0)),
        new("Duck", 7, Duck, HullKind.Sphere, new(0.55f, 0, 0)),
        new("Dice", 8, Dice, HullKind.Box, new(0.85f, 0.85f, 0.85f)),
        new("BeachBall", 9, BeachBall, HullKind.Sphere, new(0.55f, 0, 0)),
        new("Hammer", 10, Hammer, HullKind.Box, new(0.62f, 1.25f, 0.24f)),
        new("Screwdriver", 11, Screwdriver, HullKind.Capsule, new(0.15f, 1.25f, 0)),
        new("Mug", 12, Mug, HullKind.Cylinder, new(0.5f, 0.7f, 0)),
        new("TrafficCone", 13, TrafficCone, HullKind.Cylinder, new(0.45f, 1.0f, 0)),
        new("Mushroom", 14, Mushroom, HullKind.Cylinder, new(0.47f, 0.85f, 0)),
        new("SpinningTop", 15, SpinningTop, HullKind.Cylinder, new(0.42f, 0.85f, 0)),
        new("Carrot", 16, Carrot, HullKind.Capsule, new(0.2f, 1.25f, 0)),
        new("ToyCar", 17, ToyCar, HullKind.Box, new(1.0f, 0.6f, 0.62f)),
        new("Pencil", 18, Pencil, HullKind.Capsule, new(0.12f, 1.3f, 0)),
    ];

    /// <summary>
    /// Ids start at 101, clear of the everyday 1 to 18, so a reward does not share a pair identity
    /// with an everyday item. The row order is also the order of the list Register returns.
    /// </summary>
    internal static readonly PairItemDef[] Rewards =
    [
        new("Crown", 101, Crown, HullKind.Cylinder, new(0.46f, 0.72f, 0)),
        new("Diamond", 102, Diamond, HullKind.Sphere, new(0.45f, 0, 0)),
        new("Trophy", 103, Trophy, HullKind.Cylinder, new(0.42f, 1.05f, 0)),
        new("Rocket", 104, Rocket, HullKind.Capsule, new(0.3f, 1.3f, 0)),
        new("IceCream", 105, IceCream, HullKind.Capsule, new(0.3f, 1.25f, 0)),
        new("Gift", 106, Gift, HullKind.Box, new(0.8f, 0.9f, 0.8f)),
        new("Snowman", 107, Snowman, HullKind.Capsule, new(0.38f, 1.3f, 0)),
        new("Ufo", 108, Ufo, HullKind.Cylinder, new(0.55f, 0.45f, 0)),
        new("Lollipop", 109, Lollipop, HullKind.Box, new(0.72f, 1.2f, 0.24f)),
        new("Robot", 110, Robot, HullKind.Box, new(0.72f, 0.9f, 0.62f)),
        new("Bell", 111, Bell, HullKind.Cylinder, new(0.45f, 0.95f, 0)),
    ];

    /// <summary>Every item is authored about one unit across and shown this much larger.</summary>
    public const float ItemScale = 1.3f;

    /// <summary>Names of the everyday items, in template order.</summary>
    public static IReadOnlyList<string> EverydayNames => Array.ConvertAll(Everyday, d => d.Name);

    /// <summary>Names of the reward items, in unlock order.</summary>
    public static IReadOnlyList<string> RewardNames => Array.ConvertAll(Rewards, d => d.Name);

    /// <summary>
    /// Keyed by item name and guarded by locking the dictionary itself. MeshOf is the only code
    /// that reads or fills it, and entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new();
    /// <summary>
    /// One instance serves the shadows of all items, so changing it at run time changes them all.
    /// </summary>
    private static readonly Lazy<Material> ShadowMaterial = new(() =>
    {
        var m = Material.Unlit(new Color(0.02f, 0.1f, 0.08f, 0.42f));
        m.name = "ItemShadow";
        return m;
    });
    /// <summary>
    /// Plain white because the colours are carried by the mesh vertices. That is what lets
    /// differently coloured items share one material.
    /// </summary>
    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Color.white) { name = "PairItem" });

    /// <summary>The merged mesh of an item, built once per process.</summary>
    internal static Mesh MeshOf(PairItemDef def)
    {
        // The lock is held through the whole build, so two threads asking for the same item get
        // one mesh, and the dictionary is not written concurrently.
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(def.Name, out var mesh))
            {
                mesh = def.Build().Build(def.Name);
                // The scaled values are written through this array and not assigned back, so the
                // step relies on vertices exposing the mesh's live array. MarkChanged then
                // announces the edit.
                var v = mesh.vertices;
                for (int i = 0; i < v.Length; i++) v[i] *= ItemScale;
                mesh.MarkChanged();
                // Must follow the scaling: Build sizes the shadow from these bounds, and older
                // ones would be too small by the factor 1.3.
                mesh.RecalculateBounds();
                // Stored last, so a shape method that throws leaves no half-made entry and the
                // next call tries again.
                Meshes[def.Name] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Registers every item template; returns the everyday set and the reward items, in order.</summary>
    public static (List<Prefab> everyday, List<Prefab> rewards) Register()
    {
        // Select is lazy; ToList forces the registrations to happen here, everyday items before
        // rewards and each table in row order.
        var everyday = Everyday.Select(RegisterOne).ToList();
        var rewards = Rewards.Select(RegisterOne).ToList();
        return (everyday, rewards);
    }

    private static Prefab RegisterOne(PairItemDef def) => Prefabs.Register(def.Name, () => Build(def));

    internal static GameObject Build(PairItemDef def)
    {
        var go = new GameObject(def.Name) { tag = SelectObject.SelectableTag };
        go.AddComponent<MeshFilter>(f => f.sharedMesh = MeshOf(def));
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = SharedMaterial.Value);
        // Scaled by the same factor MeshOf applies to the vertices. The mug's radius 0.5 and
        // height 0.7 become 0.65 and 0.91.
        var hull = def.HullSize * ItemScale;
        // There is no default branch, so a new HullKind needs its own case here or the item is
        // built without a collider.
        switch (def.Hull)
        {
            case HullKind.Sphere: go.AddComponent<SphereCollider>(c => c.radius = hull.X); break;
            case HullKind.Box: go.AddComponent<BoxCollider>(c => c.size = hull); break;
            case HullKind.Capsule:
                go.AddComponent<CapsuleCollider>(c =>
                {
                    c.radius = hull.X;
                    c.height = hull.Y;
                    c.direction = def.HullAxis;
                });
                break;
            case HullKind.Cylinder:
                // HullAxis is not passed on here, so setting it on a cylinder entry has no effect.
                go.AddComponent<CylinderCollider>(c =>
                {
                    c.radius = hull.X;
                    c.height = hull.Y;
                });
                break;
        }
        // The same mass and damping for all items, so a large item is no heavier than a small one.
        go.AddComponent<Rigidbody>(b =>
        {
            b.mass = 1f;
            b.drag = 0.1f;
            b.angularDrag = 0.4f;
        });
        // Added up front but disabled, so highlighting an item only has to enable the component.
        go.AddComponent<Outline>(o =>
        {
            o.color = Hex3(0xFFE066);
            o.width = 0.06f;
            o.enabled = false;
        });
        go.AddComponent<ObjectProperties>(p => p.id = def.Id);
        // These bounds already include ItemScale, so the radius below must not be multiplied by it
        // again.
        var size = MeshOf(def).bounds.size;
        go.AddComponent<ItemShadow>(b =>
        {
            b.disc = BlobShadow.DiscMesh;
            b.material = ShadowMaterial.Value;
            b.floorY = PairArt.FloorTop;
            // Takes the larger horizontal extent, as a full width and not a half, and ignores
            // height. A mesh 1.3 wide and 1.0 deep gives 1.43.
            b.radius = 1.1f * MathF.Max(size.X, size.Z);
        });
        return go;
    }

    // ---- The everyday set -------------------------------------------------------------

    private static PartMesh Apple() => new PartMesh()
        .Add(Ball, Hex3(0xE53935), Vector3.Zero, scale: new(1f, 0.9f, 1f))
        .Add(Stick, Wood, new(0, 0.5f, 0), new(0, 0, 12), new(0.08f, 0.3f, 0.08f))
        .Add(Bead, Leaf, new(0.13f, 0.5f, 0), new(0, 0, -25), new(0.3f, 0.06f, 0.16f));

    /// <summary>
    /// The blend weight is p.Y + 0.4, so the skin is the darker orange at p.Y = -0.4 and lightens
    /// upward, reaching 0.9 of the way at p.Y = 0.5.
    /// </summary>
    private static PartMesh Orange() => new PartMesh()
        .Add(Ball, (p, _) => Color.Lerp(Hex3(0xFB8C00), Hex3(0xFFB74D), p.Y + 0.4f), Vector3.Zero, scale: new(0.96f, 0.92f, 0.96f))
        .Add(Bead, Leaf, new(0.08f, 0.46f, 0), new(0, 0, -15), new(0.28f, 0.05f, 0.14f))
        .Add(Stick, Wood, new(0, 0.45f, 0), null, new(0.06f, 0.08f, 0.06f));

    private static PartMesh Pear() => new PartMesh()
        .Add(Ball, Hex3(0xC0CA33), new(0, -0.18f, 0), scale: new(0.84f, 0.8f, 0.84f))
        .Add(Ball, Hex3(0xCDDC39), new(0, 0.22f, 0), scale: new(0.54f, 0.62f, 0.54f))
        .Add(Stick, Wood, new(0, 0.58f, 0), new(0, 0, -10), new(0.06f, 0.24f, 0.06f));

    /// <summary>
    /// Laid out along X, with a small bead at either end. Turning it upright would also require
    /// changing HullAxis in its table row.
    /// </summary>
    private static PartMesh Lemon() => new PartMesh()
        .Add(Ball, Hex3(0xFDD835), Vector3.Zero, scale: new(0.9f, 0.68f, 0.68f))
        .Add(Bead, Hex3(0xF9C825), new(0.46f, 0, 0), scale: new(0.14f, 0.14f, 0.14f))
        .Add(Bead, Hex3(0xF9C825), new(-0.46f, 0, 0), scale: new(0.14f, 0.14f, 0.14f));

    /// <summary>
    /// The icing ring is as wide as the dough but raised by 0.08 and flattened to 0.7 of its
    /// height, so the underside still shows dough.
    /// </summary>
    private static PartMesh Donut() => new PartMesh()
        .Add(Ring, Hex3(0xE0A96D), Vector3.Zero, scale: new(0.8f, 1.0f, 0.8f))
        .Add(Ring, Hex3(0xF06292), new(0, 0.08f, 0), scale: new(0.8f, 0.7f, 0.8f))
        .Add(Box, Hex3(0xFFF176), new(0.3f, 0.2f, 0.1f), new(0, 30, 0), new(0.12f, 0.03f, 0.04f))
        .Add(Box, Hex3(0x4FC3F7), new(-0.25f, 0.2f, 0.2f), new(0, -40, 0), new(0.12f, 0.03f, 0.04f))
        .Add(Box, White, new(0.05f, 0.2f, -0.34f), new(0, 80, 0), new(0.12f, 0.03f, 0.04f))
        .Add(Box, Hex3(0x81C784), new(-0.2f, 0.2f, -0.25f), new(0, 10, 0), new(0.12f, 0.03f, 0.04f));

    /// <summary>
    /// Adding pi moves the angle to 0 to 2 pi, and dividing by pi/6 cuts the wrapper into 12
    /// sectors coloured by parity. An angle of pi/4 gives 7.5, sector 7, odd, hence the lighter
    /// colour. The sector count must stay even, or two equal colours would meet at the seam.
    /// </summary>
    private static PartMesh Cupcake() => new PartMesh()
        .Add(Tube, (p, _) => (int)MathF.Floor((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.PI / 6f)) % 2 == 0 ? Hex3(0x4DB6AC) : Hex3(0x80CBC4), new(0, -0.22f, 0), null, new(0.72f, 0.5f, 0.72f))
        .Add(Ball, Hex3(0xF8BBD0), new(0, 0.1f, 0), scale: new(0.9f, 0.55f, 0.9f))
        .Add(Ball, Hex3(0xF48FB1), new(0, 0.26f, 0), scale: new(0.55f, 0.38f, 0.55f))
        .Add(Bead, Hex3(0xD32F2F), new(0, 0.46f, 0), scale: new(0.22f, 0.22f, 0.22f));

    /// <summary>
    /// Faces +X: the beak cone is turned -90 degrees about Z to point that way, the eyes mirror
    /// each other in Z and the tail sits at -X.
    /// </summary>
    private static PartMesh Duck() => new PartMesh()
        .Add(Ball, Hex3(0xFFD600), new(-0.05f, -0.1f, 0), scale: new(1.05f, 0.72f, 0.82f))
        .Add(Ball, Hex3(0xFFE033), new(0.24f, 0.3f, 0), scale: new(0.5f, 0.5f, 0.5f))
        .Add(Cone, Hex3(0xFB8C00), new(0.58f, 0.27f, 0), new(0, 0, -90), new(0.2f, 0.22f, 0.14f))
        .Add(Bead, Ink, new(0.38f, 0.4f, 0.17f), scale: new(0.08f, 0.08f, 0.08f))
        .Add(Bead, Ink, new(0.38f, 0.4f, -0.17f), scale: new(0.08f, 0.08f, 0.08f))
        .Add(Ball, Hex3(0xFFC400), new(-0.52f, 0.08f, 0), new(0, 0, 40), new(0.28f, 0.12f, 0.3f));

    private static PartMesh Dice()
    {
        var m = new PartMesh().Add(Box, White, Vector3.Zero, scale: new(0.85f, 0.85f, 0.85f));
        // h is just over half the cube's 0.85 edge, and d is the step between pips. A pip 0.02
        // thick centred at 0.43 spans 0.42 to 0.44, so it stands 0.015 out of the face at 0.425.
        const float h = 0.43f, d = 0.22f;
        var pip = new Vector3(0.15f, 0.02f, 0.15f);
        // Places pips on one face. u and v are the two directions lying in the face, and each spot
        // counts steps of d along them.
        void Face(Vector3 normal, Vector3 u, Vector3 v, (float, float)[] spots)
        {
            foreach (var (a, b) in spots)
            {
                // For the +X face, spot (1, 1) lands at (0.43, 0.22, 0.22).
                var at = normal * h + u * a * d + v * b * d;
                // Turns the pip's thin Y side onto the face normal: about Z for the X faces, about
                // X for the Z faces. The normal's sign can be ignored because a box looks the same
                // flipped.
                var euler = normal.Y != 0 ? Vector3.Zero : normal.X != 0 ? new Vector3(0, 0, 90) : new Vector3(90, 0, 0);
                m.Add(Box, normal.Y > 0.5f ? Hex3(0xD32F2F) : Ink, at, euler, pip);
            }
        }
        // Opposite faces add up to seven: 1 and 6 on Y, 2 and 5 on X, 3 and 4 on Z. Only this
        // single pip is red, as its normal points up.
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, [(0, 0)]);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, [(-1, -1), (1, 1), (-1, 1), (1, -1), (-1, 0), (1, 0)]);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, [(-1, -1), (1, 1)]);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, [(-1, -1), (1, 1), (-1, 1), (1, -1), (0, 0)]);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, [(-1, -1), (0, 0), (1, 1)]);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, [(-1, -1), (1, 1), (-1, 1), (1, -1)]);
        return m;
    }

    private static PartMesh BeachBall()
    {
        Color[] stripes = [Hex3(0xE53935), White, Hex3(0x1E88E5), Hex3(0xFDD835), White, Hex3(0x43A047)];
        return new PartMesh().Add(Ball, (p, _) =>
        {
            if (MathF.Abs(p.Y) > 0.44f) return White;
            // Maps the angle to one of six stripes; angle 0 gives 0.5 * 6 = 3, the yellow one. An
            // angle of exactly pi gives 6, which the remainder folds back to 0 and so keeps the
            // index inside the array.
            int k = (int)MathF.Floor((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.PI * 2f) * 6f) % 6;
            return stripes[k];
        }, Vector3.Zero, scale: new(1.08f, 1.08f, 1.08f));
    }

    /// <summary>
    /// The lighter plate is 0.24 high and deep against the head's 0.22, so it caps the head's -X
    /// end and is not buried in it.
    /// </summary>
    private static PartMesh Hammer() => new PartMesh()
        .Add(Tube, Hex3(0xC08552), new(0, -0.1f, 0), null, new(0.14f, 1.0f, 0.14f))
        .Add(Tube, Hex3(0x5D4037), new(0, -0.52f, 0), null, new(0.17f, 0.16f, 0.17f))
        .Add(Box, Hex3(0x607D8B), new(0.05f, 0.48f, 0), null, new(0.6f, 0.22f, 0.22f))
        .Add(Box, Hex3(0x90A4AE), new(-0.27f, 0.48f, 0), null, new(0.06f, 0.24f, 0.24f));

    private static PartMesh Screwdriver() => new PartMesh()
        .Add(Pill, Hex3(0xE53935), new(0, -0.34f, 0), null, new(0.28f, 0.28f, 0.28f))
        .Add(Tube, Hex3(0xFFCA28), new(0, -0.1f, 0), null, new(0.2f, 0.06f, 0.2f))
        .Add(Stick, Steel, new(0, 0.25f, 0), null, new(0.08f, 0.62f, 0.08f))
        .Add(Box, Steel, new(0, 0.58f, 0), null, new(0.1f, 0.08f, 0.03f));

    /// <summary>
    /// The mug is a solid tube. The drink is a thin disc whose top, at 0.35, sits 0.01 above the
    /// rim at 0.34, and the white band is slightly wider than the body so that it shows.
    /// </summary>
    private static PartMesh Mug() => new PartMesh()
        .Add(Tube, Hex3(0x1E88E5), Vector3.Zero, null, new(0.72f, 0.68f, 0.72f))
        .Add(Tube, Hex3(0x6D4C41), new(0, 0.33f, 0), null, new(0.62f, 0.04f, 0.62f))
        .Add(Ring, Hex3(0x1565C0), new(0.38f, 0, 0), new(90, 0, 0), new(0.36f, 0.7f, 0.42f))
        .Add(Tube, White, new(0, 0.05f, 0), null, new(0.735f, 0.1f, 0.735f));

    private static PartMesh TrafficCone() => new PartMesh()
        .Add(Cone, Hex3(0xFF6D00), new(0, 0.04f, 0), null, new(0.72f, 0.86f, 0.72f))
        .Add(Tube, White, new(0, 0.06f, 0), null, new(0.42f, 0.14f, 0.42f))
        .Add(Box, Hex3(0xE65100), new(0, -0.43f, 0), null, new(0.86f, 0.1f, 0.86f));

    private static PartMesh Mushroom() => new PartMesh()
        .Add(Tube, Hex3(0xFFF3E0), new(0, -0.18f, 0), null, new(0.34f, 0.5f, 0.34f))
        .Add(Ball, Hex3(0xE53935), new(0, 0.12f, 0), scale: new(0.94f, 0.56f, 0.94f))
        .Add(Bead, White, new(0.22f, 0.32f, 0.1f), scale: new(0.14f, 0.07f, 0.14f))
        .Add(Bead, White, new(-0.2f, 0.33f, 0.14f), scale: new(0.12f, 0.07f, 0.12f))
        .Add(Bead, White, new(0.02f, 0.38f, -0.2f), scale: new(0.13f, 0.07f, 0.13f))
        .Add(Bead, White, new(-0.05f, 0.4f, 0.03f), scale: new(0.1f, 0.06f, 0.1f));

    /// <summary>
    /// The lower cone is flipped to stand on its point. The band uses sectors of pi/4, eight in
    /// all, coloured by parity: an angle of 1 radian gives 5.27, sector 5, odd, so purple.
    /// </summary>
    private static PartMesh SpinningTop() => new PartMesh()
        .Add(Cone, Hex3(0x8E24AA), new(0, -0.18f, 0), new(180, 0, 0), new(0.82f, 0.44f, 0.82f))
        .Add(Tube, (p, _) => (int)MathF.Floor((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.PI / 4f)) % 2 == 0 ? Hex3(0xFDD835) : Hex3(0xAB47BC), new(0, 0.08f, 0), null, new(0.84f, 0.12f, 0.84f))
        .Add(Cone, Hex3(0xBA68C8), new(0, 0.2f, 0), null, new(0.7f, 0.14f, 0.7f))
        .Add(Stick, Hex3(0x5D4037), new(0, 0.34f, 0), null, new(0.09f, 0.24f, 0.09f));

    private static PartMesh Carrot() => new PartMesh()
        .Add(Cone, (p, _) => Color.Lerp(Hex3(0xEF6C00), Hex3(0xFF9800), p.Y + 0.5f), new(0, -0.1f, 0), new(180, 0, 0), new(0.38f, 0.95f, 0.38f))
        .Add(Cone, Leaf, new(0, 0.52f, 0), new(0, 0, 12), new(0.1f, 0.34f, 0.1f))
        .Add(Cone, Hex3(0x66BB6A), new(0.07f, 0.5f, 0.04f), new(20, 0, -30), new(0.09f, 0.3f, 0.09f))
        .Add(Cone, Hex3(0x2E7D32), new(-0.07f, 0.5f, -0.03f), new(-20, 0, 30), new(0.09f, 0.3f, 0.09f));

    private static PartMesh ToyCar()
    {
        // One pale blue box makes all the windows: it is a little longer and wider than the cabin
        // but lower, so it shows as a band around it.
        var m = new PartMesh()
            .Add(Box, Hex3(0xE53935), new(0, -0.04f, 0), null, new(0.96f, 0.26f, 0.5f))
            .Add(Box, Hex3(0xEF5350), new(-0.06f, 0.18f, 0), null, new(0.52f, 0.22f, 0.46f))
            .Add(Box, Hex3(0x90CAF9), new(-0.06f, 0.18f, 0), null, new(0.54f, 0.15f, 0.47f))
            .Add(Box, Hex3(0xFFF59D), new(0.49f, -0.02f, 0.15f), null, new(0.02f, 0.07f, 0.1f))
            .Add(Box, Hex3(0xFFF59D), new(0.49f, -0.02f, -0.15f), null, new(0.02f, 0.07f, 0.1f));
        // Four wheels, each turned 90 degrees about X so the axle runs along Z. The factor 1.08
        // moves the hub from 0.26 to about 0.281, so it pokes out of the tyre on the outer side.
        foreach (float x in (float[])[-0.3f, 0.3f])
            foreach (float z in (float[])[-0.26f, 0.26f])
                m.Add(Tube, Ink, new(x, -0.17f, z), new(90, 0, 0), new(0.26f, 0.1f, 0.26f))
                 .Add(Tube, Steel, new(x, -0.17f, z * 1.08f), new(90, 0, 0), new(0.12f, 0.1f, 0.12f));
        return m;
    }

    /// <summary>
    /// The lead cone ends 0.01 below the wooden one and is wider than the wood at the height where
    /// it starts, so it covers the wooden tip.
    /// </summary>
    private static PartMesh Pencil() => new PartMesh()
        .Add(Hex, Hex3(0xFBC02D), new(0, 0.05f, 0), null, new(0.22f, 0.9f, 0.22f))
        .Add(Cone, Hex3(0xF5DEB3), new(0, -0.52f, 0), new(180, 0, 0), new(0.22f, 0.24f, 0.22f))
        .Add(Cone, Ink, new(0, -0.61f, 0), new(180, 0, 0), new(0.08f, 0.08f, 0.08f))
        .Add(Tube, Steel, new(0, 0.53f, 0), null, new(0.23f, 0.08f, 0.23f))
        .Add(Tube, Hex3(0xF48FB1), new(0, 0.62f, 0), null, new(0.22f, 0.12f, 0.22f));

    // ---- Reward items -----------------------------------------------------------------

    private static PartMesh Crown()
    {
        // The red tube is narrower than the gold band but 0.02 taller, so it shows as a lining
        // inside the rim without cutting through the side.
        var m = new PartMesh()
            .Add(Tube, Gold, new(0, -0.12f, 0), null, new(0.84f, 0.34f, 0.84f))
            .Add(Tube, Hex3(0xB71C1C), new(0, -0.12f, 0), null, new(0.7f, 0.36f, 0.7f))
            .Add(Ring, Hex3(0xFFD54F), new(0, -0.28f, 0), null, new(0.82f, 0.4f, 0.82f));
        for (int i = 0; i < 5; i++)
        {
            // Five points, 72 degrees apart. With an odd count the alternating bead colours cannot
            // close evenly: points 4 and 0 are neighbours and both blue.
            float a = i * MathF.PI * 2f / 5f;
            var at = new Vector3(MathF.Cos(a) * 0.36f, 0.16f, MathF.Sin(a) * 0.36f);
            m.Add(Cone, Gold, at, null, new(0.2f, 0.3f, 0.2f))
             .Add(Bead, i % 2 == 0 ? Hex3(0x29B6F6) : Hex3(0xEC407A), at + new Vector3(0, 0.18f, 0), scale: new(0.1f, 0.1f, 0.1f));
        }
        return m;
    }

    /// <summary>
    /// The flipped lower half reaches up to 0.03 and the upper half starts at 0.02, so the overlap
    /// leaves no gap at the girdle. Moving one half means moving the other.
    /// </summary>
    private static PartMesh Diamond() => new PartMesh()
        .Add(Facet, Hex3(0x4DD0E1), new(0, 0.14f, 0), null, new(0.9f, 0.24f, 0.9f))
        .Add(Facet, Hex3(0x26C6DA), new(0, -0.22f, 0), new(180, 0, 0), new(0.9f, 0.5f, 0.9f))
        .Add(Hex, Hex3(0xB2EBF2), new(0, 0.27f, 0), null, new(0.5f, 0.02f, 0.5f));

    /// <summary>
    /// The handles are rings stood upright and partly sunk into the cup. The name plate sits at z =
    /// 0.251, just past the base's front at 0.25, so it is not hidden inside.
    /// </summary>
    private static PartMesh Trophy() => new PartMesh()
        .Add(Cone, Gold, new(0, 0.2f, 0), new(180, 0, 0), new(0.76f, 0.62f, 0.76f))
        .Add(Tube, Hex3(0xFFD54F), new(0, 0.5f, 0), null, new(0.77f, 0.04f, 0.77f))
        .Add(Ring, Gold, new(0.36f, 0.3f, 0), new(90, 0, 0), new(0.26f, 0.5f, 0.3f))
        .Add(Ring, Gold, new(-0.36f, 0.3f, 0), new(90, 0, 0), new(0.26f, 0.5f, 0.3f))
        .Add(Stick, Hex3(0xD08710), new(0, -0.2f, 0), null, new(0.12f, 0.3f, 0.12f))
        .Add(Box, Hex3(0x5D4037), new(0, -0.42f, 0), null, new(0.5f, 0.16f, 0.5f))
        .Add(Box, Gold, new(0, -0.42f, 0.251f), null, new(0.2f, 0.07f, 0.01f));

    private static PartMesh Rocket()
    {
        var m = new PartMesh()
            .Add(Tube, White, new(0, -0.05f, 0), null, new(0.5f, 0.8f, 0.5f))
            .Add(Cone, Hex3(0xE53935), new(0, 0.53f, 0), null, new(0.5f, 0.36f, 0.5f))
            .Add(Tube, Hex3(0x1E88E5), new(0, 0.15f, 0.2f), new(90, 0, 0), new(0.2f, 0.14f, 0.2f))
            .Add(Cone, Hex3(0xFF9800), new(0, -0.56f, 0), new(180, 0, 0), new(0.3f, 0.22f, 0.3f));
        // 2.094 is 120 degrees in radians for the position, while the rotation takes degrees. The
        // yaw is negative because a positive one turns +X towards -Z, and the fin must follow its
        // position: fin 1 sits near (-0.15, 0.26) in X and Z with yaw -120.
        for (int i = 0; i < 3; i++)
            m.Add(Box, Hex3(0xE53935), new(MathF.Cos(i * 2.094f) * 0.3f, -0.35f, MathF.Sin(i * 2.094f) * 0.3f), new(0, -i * 120f, 0), new(0.22f, 0.3f, 0.05f));
        return m;
    }

    /// <summary>
    /// Diagonal stripes, each 1/8 wide in p.X + p.Z. A sum of 0.1 gives 8.8, floor 8, the light
    /// colour; 0.2 gives 9.6, floor 9, the dark one.
    /// </summary>
    private static PartMesh IceCream() => new PartMesh()
        .Add(Cone, (p, _) => ((int)MathF.Floor((p.X + p.Z) * 8f + 8f) % 2 == 0) ? Hex3(0xD7A86E) : Hex3(0xC48A4A), new(0, -0.25f, 0), new(180, 0, 0), new(0.52f, 0.75f, 0.52f))
        .Add(Ball, Hex3(0xF8BBD0), new(0, 0.14f, 0), scale: new(0.56f, 0.5f, 0.56f))
        .Add(Ball, Hex3(0xA5D6A7), new(0, 0.45f, 0), scale: new(0.48f, 0.44f, 0.48f))
        .Add(Bead, Hex3(0xD32F2F), new(0, 0.68f, 0), scale: new(0.13f, 0.13f, 0.13f));

    /// <summary>
    /// The ribbons are two crossed boxes 0.86 long, so they stand 0.01 out of the 0.84 wide lid on
    /// each side.
    /// </summary>
    private static PartMesh Gift() => new PartMesh()
        .Add(Box, Hex3(0x7E57C2), new(0, -0.08f, 0), null, new(0.78f, 0.62f, 0.78f))
        .Add(Box, Hex3(0x9575CD), new(0, 0.25f, 0), null, new(0.84f, 0.14f, 0.84f))
        .Add(Box, Gold, new(0, 0.02f, 0), null, new(0.86f, 0.84f, 0.14f))
        .Add(Box, Gold, new(0, 0.02f, 0), null, new(0.14f, 0.84f, 0.86f))
        .Add(Ring, Hex3(0xFFCA28), new(0.13f, 0.4f, 0), new(90, 0, 30), new(0.26f, 0.5f, 0.2f))
        .Add(Ring, Hex3(0xFFCA28), new(-0.13f, 0.4f, 0), new(90, 0, -30), new(0.26f, 0.5f, 0.2f));

    /// <summary>
    /// Faces +Z: the nose cone is tipped 90 degrees about X to point that way, and the eyes sit on
    /// the same side.
    /// </summary>
    private static PartMesh Snowman() => new PartMesh()
        .Add(Ball, White, new(0, -0.32f, 0), scale: new(0.7f, 0.66f, 0.7f))
        .Add(Ball, White, new(0, 0.12f, 0), scale: new(0.52f, 0.5f, 0.52f))
        .Add(Ball, White, new(0, 0.46f, 0), scale: new(0.38f, 0.38f, 0.38f))
        .Add(Cone, Hex3(0xFB8C00), new(0, 0.46f, 0.24f), new(90, 0, 0), new(0.08f, 0.2f, 0.08f))
        .Add(Bead, Ink, new(0.08f, 0.52f, 0.16f), scale: new(0.06f, 0.06f, 0.06f))
        .Add(Bead, Ink, new(-0.08f, 0.52f, 0.16f), scale: new(0.06f, 0.06f, 0.06f))
        .Add(Tube, Ink, new(0, 0.64f, 0), null, new(0.44f, 0.03f, 0.44f))
        .Add(Tube, Ink, new(0, 0.73f, 0), null, new(0.26f, 0.18f, 0.26f))
        .Add(Tube, Hex3(0xE53935), new(0, 0.3f, 0), null, new(0.42f, 0.07f, 0.42f));

    private static PartMesh Ufo()
    {
        var m = new PartMesh()
            .Add(Ball, Steel, Vector3.Zero, scale: new(1.08f, 0.26f, 1.08f))
            .Add(Ball, Hex3(0x80DEEA), new(0, 0.1f, 0), scale: new(0.48f, 0.42f, 0.48f))
            .Add(Tube, Hex3(0x78909C), new(0, -0.1f, 0), null, new(0.4f, 0.08f, 0.4f));
        for (int i = 0; i < 8; i++)
        {
            // Eight lights, 45 degrees apart; the even count lets the two colours alternate all
            // the way round.
            float a = i * MathF.PI / 4f;
            m.Add(Bead, i % 2 == 0 ? Hex3(0xFFEB3B) : Hex3(0xFF5252), new(MathF.Cos(a) * 0.44f, 0.02f, MathF.Sin(a) * 0.44f), scale: new(0.09f, 0.09f, 0.09f));
        }
        return m;
    }

    private static PartMesh Lollipop()
    {
        Color[] swirl = [Hex3(0xEC407A), White, Hex3(0x7E57C2), White];
        return new PartMesh()
            .Add(Tube, (p, _) =>
            {
                float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                float a = MathF.Atan2(p.Z, p.X);
                // The angle picks one of four colour sectors, and r * 3 shifts them with distance
                // from the centre, which bends them into a spiral. Adding 40 keeps the value
                // positive, since a negative remainder would be an invalid index, and being a
                // multiple of 4 it does not change the colour. With r = 0.2 and a = 0 the result
                // is 42.4, index 2, purple.
                int k = (int)MathF.Floor((a / (MathF.PI * 2f) + r * 3f) * 4f + 40f) % 4;
                return swirl[k];
            }, new(0, 0.25f, 0), new(90, 0, 0), new(0.72f, 0.2f, 0.72f))
            .Add(Stick, White, new(0, -0.3f, 0), null, new(0.07f, 0.6f, 0.07f));
    }

    /// <summary>
    /// Eyes and mouth are centred on the body's front face at z = 0.3, so half of their thickness
    /// stands out. The side discs are turned about Z to face along X.
    /// </summary>
    private static PartMesh Robot() => new PartMesh()
        .Add(Box, Hex3(0x78909C), new(0, -0.05f, 0), null, new(0.7f, 0.6f, 0.6f))
        .Add(Tube, Hex3(0xFFEB3B), new(0.15f, 0.02f, 0.3f), new(90, 0, 0), new(0.16f, 0.04f, 0.16f))
        .Add(Tube, Hex3(0xFFEB3B), new(-0.15f, 0.02f, 0.3f), new(90, 0, 0), new(0.16f, 0.04f, 0.16f))
        .Add(Box, Ink, new(0, -0.17f, 0.3f), null, new(0.34f, 0.07f, 0.02f))
        .Add(Stick, Steel, new(0, 0.34f, 0), null, new(0.05f, 0.2f, 0.05f))
        .Add(Bead, Hex3(0xE53935), new(0, 0.46f, 0), scale: new(0.12f, 0.12f, 0.12f))
        .Add(Tube, Hex3(0x546E7A), new(0.37f, -0.05f, 0), new(0, 0, 90), new(0.2f, 0.06f, 0.2f))
        .Add(Tube, Hex3(0x546E7A), new(-0.37f, -0.05f, 0), new(0, 0, 90), new(0.2f, 0.06f, 0.2f));

    /// <summary>
    /// The ball swallows the cone's tip, at 0.3, and gives the bell a round top up to 0.41. The
    /// clapper bead reaches below the rim so that it can be seen from the side.
    /// </summary>
    private static PartMesh Bell() => new PartMesh()
        .Add(Cone, Gold, new(0, -0.05f, 0), null, new(0.86f, 0.7f, 0.86f))
        .Add(Ball, Gold, new(0, 0.2f, 0), scale: new(0.42f, 0.42f, 0.42f))
        .Add(Tube, Hex3(0xD08710), new(0, -0.38f, 0), null, new(0.9f, 0.06f, 0.9f))
        .Add(Bead, Hex3(0x8D6E63), new(0, -0.42f, 0), scale: new(0.16f, 0.16f, 0.16f))
        .Add(Ring, Hex3(0xD08710), new(0, 0.44f, 0), new(90, 0, 0), new(0.16f, 0.4f, 0.16f))
        .Add(Tube, Hex3(0xE53935), new(0, 0.14f, 0), null, new(0.44f, 0.06f, 0.44f));
}
