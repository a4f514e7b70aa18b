using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Game.Rope;
using static Kordel.Game.Rope.RopeTransmitter;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The rope piece templates of one, two, three and four slots. A piece's root stands at its
/// lowest slot; its slots lie <see cref="RopeShape.SlotHeight"/> apart above it, each with its
/// coil spline and the end point at the spline's end. A single piece carries its segment on the
/// root and draws under its first child; a merged piece has one child object per slot, top
/// first, and draws every slot under its first child.
/// </summary>
public static class RopePieces
{
    public const string SingleName = "RopePart1";

    /// <summary>Template names by slot count (index 0 = single).</summary>
    public static readonly string[] Names = [SingleName, "RopePart2", "RopePart3", "RopePart4"];

    private static readonly Material Unset = RopePalette.EmptyMaterial();

    /// <summary>Registers the four templates and returns them, single first.</summary>
    public static Prefab[] Register()
    {
        var list = new Prefab[4];
        list[0] = Prefabs.Register(Names[0], BuildSingle);
        for (int n = 2; n <= 4; n++)
        {
            int slots = n;
            list[n - 1] = Prefabs.Register(Names[n - 1], () => BuildMerged(slots));
        }
        return list;
    }

    private static GameObject BuildSingle()
    {
        var root = new GameObject(SingleName);
        new GameObject("Mesh", root.transform);
        var (spline, end) = BuildSpline(root.transform, Vector3.Zero);
        root.AddComponent<RopeTransmitter>(r => Configure(r, RopeTransmitterType.Parent, RopeMergeType.One, 0, root.transform, spline, end));
        return root;
    }

    private static GameObject BuildMerged(int n)
    {
        var root = new GameObject(Names[n - 1]);
        new GameObject("Meshes", root.transform);
        for (int k = 1; k <= n; k++)
        {
            var slot = new GameObject("Slot" + k, root.transform);
            var (spline, end) = BuildSpline(slot.transform, new Vector3(0f, RopeShape.SlotHeight * (n - k), 0f));
            int id = k;
            slot.AddComponent<RopeTransmitter>(r => Configure(r, RopeTransmitterType.Child, (RopeMergeType)n, id, root.transform, spline, end));
        }
        return root;
    }

    private static (Spline spline, Transform end) BuildSpline(Transform parent, Vector3 offset)
    {
        var go = new GameObject("Spline", parent);
        go.transform.localPosition = offset;
        var spline = go.AddComponent<Spline>();
        spline.SetNodes(RopeShape.CoilNodes());
        var end = new GameObject("EndPoint", go.transform);
        end.transform.localPosition = RopeShape.EndPoint;
        return (spline, end.transform);
    }

    private static void Configure(RopeTransmitter r, RopeTransmitterType type, RopeMergeType kind, int id, Transform root, Spline spline, Transform end)
    {
        r.RTType = type;
        r.mergeType = kind;
        r.Child_ID = id;
        r.Parent = root;
        r.spline = spline;
        r.EndPoint = end;
        r.mesh = RopeShape.Mesh;
        r.material = Unset;
        r.minRate = 0f;
        r.rotation = Vector3.Zero;
        r.scale = Vector3.One;
        r.DurationInSecond = 1f;
    }
}
