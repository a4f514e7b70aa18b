/*
 * Breaks an empty piece of two, three or four slots back into single free slots, so a run of
 * another size can land on the reel. Split gathers the empty slots, AddSingle puts pooled singles
 * into the stack among them, and only then are the old slots removed and destroyed. ReelManager
 * must read the destination's free slots again afterwards, as its earlier list may hold retired
 * ones.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Rope;

public partial class ReelPart
{
    public void SplitTwoRopeInReel() => Split(2);
    public void SplitThreeRopeInReel() => Split(3);
    public void SplitFourRopeInReel() => Split(4);

    /// <summary>Turns the lowest empty piece of <paramref name="n"/> slots into single free slots.</summary>
    private void Split(int n)
    {
        var stack = reel != null ? reel.RopeTransmitters : null;
        if (stack == null) return;
        var collected = new List<RopeTransmitter>(n);
        for (int i = stack.Count - 1; i >= 0; i--)
            if ((int)stack[i].mergeType == n && stack[i].IsRemove) collected.Add(stack[i]);
        if (collected.Count < n) return;

        // collected[0] is slot n (bottom) ... collected[n-1] is slot 1 (top).
        var slots = new List<RopeTransmitter>(n);
        for (int k = n - 1; k >= 0; k--) slots.Add(collected[k]);
        var colour = slots[n - 2].material;
        var positions = new int[n];
        for (int k = 0; k < n; k++) positions[k] = stack.IndexOf(slots[k]);
        var basePosition = PieceRootPosition(slots[n - 1]);

        if (n == 2)
        {
            // Top first: the piece a slot higher goes where slot 1 stood, then the lower one at slot 2.
            AddSingle(basePosition, 1, positions[0], colour, stack);
            AddSingle(basePosition, 0, positions[1], colour, stack);
        }
        else
        {
            // Bottom up, so an insertion shifts only entries below those still to come: with n = 3
            // at indexes 1, 2, 3, singles go in at 3, 2, 1, at heights 0, 0.8 and 1.6 above the
            // base.
            for (int j = 0; j < n; j++) AddSingle(basePosition, j, positions[n - 1 - j], colour, stack);
        }
        // The old slots must leave the stack first, because RetirePieces keeps any piece that
        // still holds a stack slot.
        foreach (var s in slots) stack.Remove(s);
        RetirePieces(slots, 0f);

        // Four empty slots of kind two are two pairs; this pass split the lower one, so a second
        // takes the other.
        if (n == 2 && collected.Count == 4)
        {
            Log.Info("Release 2 Reels Successfully. 2 Remain Re iteration Occurs");
            Split(2);
            return;
        }
        Log.Info($"Release {n} Reels Successfully");
    }

    private void AddSingle(Vector3 basePosition, int step, int position, Material? colour, List<RopeTransmitter> stack)
    {
        var piece = TakePiece(ReelParts[0], basePosition + new Vector3(0f, SlotSpacing * step, 0f));
        if (piece == null) return;
        var seg = piece.GetComponentInChildren<RopeTransmitter>(true);
        if (seg == null) return;
        stack.Insert(position, seg);
        NewReelInitialized = false;
        seg.material = colour;
        // False marks the slot as free, though it carries the old piece's material.
        seg.IsInit = false;
        seg.Initialized();
    }
}
