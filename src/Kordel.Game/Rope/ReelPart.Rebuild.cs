using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Rope;

public partial class ReelPart
{
    /// <summary>
    /// Puts the reel back to a given stack: every slot becomes a single piece again, holding the
    /// rope of <paramref name="slots"/> (top first; null for a free slot, which keeps
    /// <paramref name="freeMaterial"/>). Slots marked in <paramref name="windOn"/> wind their rope
    /// on from the end point; the others show at once. Same-coloured runs are merged afterwards
    /// by <see cref="Reel.UpdateReelCombination"/>, as after the level's show.
    /// </summary>
    public void Rebuild(IReadOnlyList<Material?> slots, IReadOnlyList<bool> windOn, Material freeMaterial)
    {
        var stack = reel != null ? reel.RopeTransmitters : null;
        if (stack == null) return;
        int n = stack.Count;
        if (slots.Count != n) throw new ArgumentException($"{gameObject.name} has {n} slots, not {slots.Count}", nameof(slots));
        var old = new List<RopeTransmitter>(stack);
        var fresh = new List<RopeTransmitter>(n);
        for (int i = 0; i < n; i++)
        {
            var piece = TakePiece(ReelParts[0], new Vector3(0f, (n - 1 - i) * SlotSpacing, 0f));
            var seg = piece != null ? piece.GetComponentInChildren<RopeTransmitter>(true) : null;
            if (seg == null)
            {
                // No piece to be had: the reel keeps what it has rather than lose slots.
                foreach (var s in fresh) Destroy(s.Parent != null ? s.Parent.gameObject : s.gameObject);
                return;
            }
            fresh.Add(seg);
        }
        stack.Clear();
        for (int i = 0; i < n; i++)
        {
            var seg = fresh[i];
            stack.Add(seg);
            seg.material = slots[i] ?? freeMaterial;
            seg.IsInit = slots[i] != null;
            seg.Initialized();
            if (seg.IsInit && windOn[i]) seg.AddReel(null);
        }
        if (reelEffect != null && !IsWhole(slots)) reelEffect.SetActive(false);
        RetirePieces(old, 0f);
        NewReelInitialized = true;
    }

    private static bool IsWhole(IReadOnlyList<Material?> slots)
    {
        if (slots.Count == 0 || slots[0] == null) return false;
        var c = slots[0]!.GetColor(Material.ColorProperty);
        foreach (var m in slots)
            if (m == null || m.GetColor(Material.ColorProperty) != c) return false;
        return true;
    }
}
