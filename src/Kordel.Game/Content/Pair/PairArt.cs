using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.Content.Pair.PairShapes;

namespace Kordel.Game.Content.Pair;

/// <summary>The pair scene's set pieces: the walled tray, the tutorial hand and the star.</summary>
internal static class PairArt
{
    /// <summary>Top of the tray's floor; pair objects rest on it.</summary>
    public const float FloorTop = -0.3f;

    /// <summary>Inner half extents of the tray (x, z).</summary>
    public static readonly Vector2 Inner = new(5.3f, 6.3f);

    public const float WallHeight = 1.7f;

    /// <summary>The layer ray casts pass through by default.</summary>
    public const int IgnoreRaycast = 2;
    private const float WallThickness = 0.5f;

    private static readonly Lazy<Mesh> TrayMesh = new(BuildTrayMesh);
    private static readonly Lazy<Mesh> HandMesh = new(BuildHandMesh);
    private static readonly Lazy<Mesh> StarMesh = new(() => Star(0.16f, 0.07f, 0.05f, Hex3(0xFFD23F), Hex3(0xE8A317)));

    public static Mesh StarShape => StarMesh.Value;

    /// <summary>The tray as drawn (one mesh) with a static box for its floor and each wall.</summary>
    public static GameObject BuildTray()
    {
        var tray = GameObjectFactory.CreateMeshObject("Tray", TrayMesh.Value, new Material(Color.white) { name = "Tray" });
        float floorDepth = 1f;
        AddBox(tray, "Floor", new Vector3(0, FloorTop - floorDepth * 0.5f, 0), new Vector3(Inner.X * 2 + 2, floorDepth, Inner.Y * 2 + 2));
        float wy = FloorTop + WallHeight * 0.5f;
        // The walls reach well above their drawn rims so a lively heap never spills over them.
        var tall = new Vector3(0, 4f, 0);
        AddBox(tray, "WallLeft", new Vector3(-Inner.X - WallThickness * 0.5f, wy + 2f, 0), new Vector3(WallThickness, WallHeight, Inner.Y * 2 + 2 * WallThickness) + tall);
        AddBox(tray, "WallRight", new Vector3(Inner.X + WallThickness * 0.5f, wy + 2f, 0), new Vector3(WallThickness, WallHeight, Inner.Y * 2 + 2 * WallThickness) + tall);
        AddBox(tray, "WallFar", new Vector3(0, wy + 2f, -Inner.Y - WallThickness * 0.5f), new Vector3(Inner.X * 2, WallHeight, WallThickness) + tall);
        AddBox(tray, "WallNear", new Vector3(0, wy + 2f, Inner.Y + WallThickness * 0.5f), new Vector3(Inner.X * 2, WallHeight, WallThickness) + tall);
        return tray;
    }

    private static void AddBox(GameObject tray, string name, Vector3 centre, Vector3 size)
    {
        // Out of the pointer's ray casts: a tap meant for an item near a wall must reach it.
        var part = new GameObject(name, tray.transform) { layer = IgnoreRaycast };
        part.transform.localPosition = centre;
        part.AddComponent<BoxCollider>(c => c.size = size);
    }

    private static Mesh BuildTrayMesh()
    {
        var felt = Hex3(0x44968A);
        var feltDark = Hex3(0x3D8C80);
        var wood = Hex3(0xB07A4F);
        var woodLight = Hex3(0xC99466);
        var woodDark = Hex3(0x8A5A36);
        var m = new PartMesh();
        // A felt floor with a faint checker so the heap reads in depth.
        const int cells = 6;
        float cw = Inner.X * 2 / cells, cd = Inner.Y * 2 / (cells + 1);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells + 1; j++)
            {
                var at = new Vector3(-Inner.X + cw * (i + 0.5f), FloorTop - 0.05f, -Inner.Y + cd * (j + 0.5f));
                m.Add(Box, (i + j) % 2 == 0 ? felt : feltDark, at, null, new Vector3(cw, 0.1f, cd));
            }
        float wy = FloorTop + WallHeight * 0.5f - 0.05f;
        float t = WallThickness;
        m.Add(Box, wood, new Vector3(-Inner.X - t * 0.5f, wy, 0), null, new Vector3(t, WallHeight, Inner.Y * 2 + 2 * t));
        m.Add(Box, wood, new Vector3(Inner.X + t * 0.5f, wy, 0), null, new Vector3(t, WallHeight, Inner.Y * 2 + 2 * t));
        m.Add(Box, woodDark, new Vector3(0, wy, -Inner.Y - t * 0.5f), null, new Vector3(Inner.X * 2, WallHeight, t));
        m.Add(Box, wood, new Vector3(0, wy, Inner.Y + t * 0.5f), null, new Vector3(Inner.X * 2, WallHeight, t));
        // Rounded rims on top of the walls.
        float rim = FloorTop + WallHeight - 0.05f;
        m.Add(Pill, woodLight, new Vector3(-Inner.X - t * 0.5f, rim, 0), new Vector3(90, 0, 0), new Vector3(t * 1.1f, (Inner.Y + t) * 1.0f, t * 0.7f));
        m.Add(Pill, woodLight, new Vector3(Inner.X + t * 0.5f, rim, 0), new Vector3(90, 0, 0), new Vector3(t * 1.1f, (Inner.Y + t) * 1.0f, t * 0.7f));
        m.Add(Pill, woodLight, new Vector3(0, rim, -Inner.Y - t * 0.5f), new Vector3(0, 0, 90), new Vector3(t * 0.7f, Inner.X + t, t * 1.1f));
        m.Add(Pill, woodLight, new Vector3(0, rim, Inner.Y + t * 0.5f), new Vector3(0, 0, 90), new Vector3(t * 0.7f, Inner.X + t, t * 1.1f));
        // The table under the tray.
        m.Add(Box, Hex3(0xE9D8C4), new Vector3(0, FloorTop - 0.62f, 0), null, new Vector3(40f, 1f, 40f));
        return m.Build("Tray");
    }

    /// <summary>A white cartoon glove pointing along +z with its fingertip at about (0.3, 0, 1.8).</summary>
    public static GameObject BuildHand()
    {
        var hand = new GameObject("TutorialHand");
        var pose = new GameObject("Pose", hand.transform);
        pose.transform.localRotation = MathUtil.Euler(-28f, 0f, 0f);
        // Large enough to read at a glance; the fingertip then rests just short of the object.
        pose.transform.localScale = new Vector3(1.55f);
        var mat = new Material(Color.white) { name = "Hand" };
        var model = GameObjectFactory.CreateMeshObject("HandModel", HandMesh.Value, mat, pose.transform);
        model.AddComponent<PairMatch.TapBob>(b =>
        {
            b.offset = new Vector3(0f, 0.18f, 0.14f);
            b.period = 0.9f;
        });
        return hand;
    }

    private static Mesh BuildHandMesh()
    {
        var glove = Hex3(0xFFFFFF);
        var shade = Hex3(0xE8E4EE);
        var cuff = Hex3(0x7E57C2);
        return new PartMesh()
            .Add(Ball, glove, new(0.3f, 0.9f, 0.55f), scale: new(0.7f, 0.36f, 0.8f))
            .Add(Pill, glove, new(0.3f, 0.95f, 1.25f), new(90, 0, 0), new(0.2f, 0.34f, 0.2f))
            .Add(Ball, shade, new(0.08f, 0.88f, 0.98f), scale: new(0.2f, 0.22f, 0.24f))
            .Add(Ball, shade, new(0.52f, 0.88f, 0.98f), scale: new(0.2f, 0.22f, 0.24f))
            .Add(Ball, shade, new(0.64f, 0.9f, 0.82f), scale: new(0.18f, 0.2f, 0.22f))
            .Add(Pill, glove, new(-0.04f, 0.92f, 0.62f), new(90, -50, 0), new(0.18f, 0.2f, 0.18f))
            .Add(Tube, cuff, new(0.3f, 0.9f, 0.1f), new(90, 0, 0), new(0.62f, 0.24f, 0.38f))
            .Build("TutorialHand");
    }

    /// <summary>One star of the fly-out: a small gold star that faces the camera.</summary>
    public static GameObject BuildStar()
    {
        var star = GameObjectFactory.CreateMeshObject("Star", StarShape, new Material(Color.white) { name = "Star", doubleSided = true });
        return star;
    }
}
