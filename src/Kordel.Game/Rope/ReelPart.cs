using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.Rope.RopeTransmitter;

namespace Kordel.Game.Rope;

/// <summary>
/// Rebuilds a reel's rope stack out of pieces of one to four slots. A merge replaces N
/// neighbours by one piece of N (filled ropes of one colour, or the lowest free slots before a
/// run of N arrives); a split turns an empty piece of N back into N single free slots. New
/// pieces come from the object pool; replaced ones are destroyed. The stack keeps its length.
/// </summary>
public partial class ReelPart : Behaviour
{
    /// <summary>Distance between neighbouring slots along the reel's axis.</summary>
    public const float SlotSpacing = 0.8f;

    public bool NewReelInitialized;
    public Reel? reel;

    /// <summary>Piece templates: 0 single, 1 of two, 2 of three, 3 of four slots.</summary>
    public Prefab[] ReelParts = new Prefab[4];
    public GameObject? reelEffect;

    public void MergeTwoReelDebugger() => MergeTwoRopeInReel(false);
    public void MergeThreeReelDebugger() => MergeThreeRopeInReel(false);
    public void MergeFourReelDebugger() => MergeFourRopeInReel(false);

    public void MergeTwoRopeInReel(bool SearchForEmpty) => Merge(2, SearchForEmpty);
    public void MergeThreeRopeInReel(bool SearchForEmpty) => Merge(3, SearchForEmpty);
    public void MergeFourRopeInReel(bool SearchForEmpty) => Merge(4, SearchForEmpty);

    private void Merge(int n, bool searchForEmpty)
    {
        var stack = reel != null ? reel.RopeTransmitters : null;
        if (stack == null) return;
        NewReelInitialized = true;
        var slots = new RopeTransmitter?[n];
        if (searchForEmpty)
        {
            NewReelInitialized = false;
            int next = n - 1;
            for (int i = stack.Count - 1; i >= 0 && next >= 0; i--)
                if (stack[i].IsRemove) slots[next--] = stack[i];
            if (next >= 0)
            {
                // The text runs straight into the name, unlike the no-colour line's trailing space.
                Log.Error(n == 2 ? "Not Empty Reel Founded" : "Not Empty Reel Founded" + gameObject.name);
                return;
            }
        }
        else
        {
            int taken = 0;
            for (int i = 1; i < stack.Count && taken < n; i++)
            {
                var cur = stack[i];
                var prev = stack[i - 1];
                if (!cur.HasColored || (int)cur.mergeType == n || prev.IsRemove || !SameColour(prev, cur)) continue;
                if (taken == 0) slots[taken++] = prev;
                if (taken < n) slots[taken++] = cur;
            }
        }
        if (n == 4 && reelEffect != null) reelEffect.SetActive(true);
        if (Array.IndexOf(slots, null) >= 0)
        {
            Log.Info(n == 2 ? "No Color Reel Founded" : "No Color Reel Founded " + gameObject.name);
            return;
        }
        if (n == 3) Log.Info("Search For empt " + (searchForEmpty ? "True" : "False"));

        var slotList = new List<RopeTransmitter>(n);
        foreach (var s in slots) slotList.Add(s!);
        var colour = (n == 2 ? slotList[0] : slotList[n - 1]).material;
        var positions = new int[n];
        for (int k = 0; k < n; k++) positions[k] = stack.IndexOf(slotList[k]);

        var piece = TakePiece(ReelParts[n - 1], PieceRootPosition(slotList[n - 1]));
        if (piece == null) return;
        var segments = piece.GetComponentsInChildren<RopeTransmitter>(true);
        for (int k = 0; k < n && k < segments.Count; k++) stack.Insert(positions[k], segments[k]);
        for (int k = 0; k < n && k < segments.Count; k++)
        {
            var c = segments[k];
            c.material = colour;
            c.IsInit = NewReelInitialized;
            c.Initialized();
        }
        foreach (var s in slotList) stack.Remove(s);
        RetirePieces(slotList, 0.25f);

        if (n == 4)
        {
            var board = ReelManager.Instance();
            if (board != null) board.StartCoroutine(board.CheckAllReelCompleted());
        }
        Log.Info(n == 2 ? "Merge 2 Reels Successfully" : $"Merge {n} Reels Successfully {gameObject.name}");
    }

    private static Vector3 PieceRootPosition(RopeTransmitter slot)
        => slot.Parent != null ? slot.Parent.localPosition : slot.transform.localPosition;

    /// <summary>A pooled piece under this reel at <paramref name="localPosition"/>, unscaled.</summary>
    private GameObject? TakePiece(Prefab? template, Vector3 localPosition)
    {
        var pool = ObjectPool.instance;
        if (template == null || pool == null)
        {
            Log.Error("No object pool or piece template for " + gameObject.name);
            return null;
        }
        var piece = pool.GetObjectForType(template.Name, false);
        if (piece == null)
        {
            Log.Error("The object pool has no template named " + template.Name);
            return null;
        }
        piece.transform.SetParent(transform, false);
        piece.transform.localScale = Vector3.One;
        piece.transform.localPosition = localPosition;
        return piece;
    }

    /// <summary>
    /// Destroys the pieces the replaced slots came from, with their rope meshes. A piece whose
    /// slots have all left the stack goes whole; a piece that still holds a slot of the stack is
    /// kept and loses only the replaced slots, so no slot is taken from the stack and no old
    /// rope stays drawn.
    /// </summary>
    private void RetirePieces(List<RopeTransmitter> slots, float delay)
    {
        var stack = reel!.RopeTransmitters;
        foreach (var s in slots)
        {
            var root = s.Parent != null ? s.Parent : s.transform;
            if (!HoldsStackSegment(root, stack))
            {
                Destroy(root.gameObject, delay);
                continue;
            }
            Destroy(s.gameObject, delay);
            if (s.generated != null) Destroy(s.generated, delay);
        }
    }

    private static bool HoldsStackSegment(Transform root, List<RopeTransmitter> stack)
    {
        foreach (var seg in root.gameObject.GetComponentsInChildren<RopeTransmitter>(true))
            if (stack.Contains(seg)) return true;
        return false;
    }
}
