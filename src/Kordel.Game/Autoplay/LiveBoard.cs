using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;

namespace Kordel.Game.Autoplay;

/// <summary>Reads the running board as the solver sees it: each reel's slots top to bottom, palette ids, -1 for free.</summary>
public static class LiveBoard
{
    /// <summary>The board's reels in board order, as a solver state.</summary>
    /// <exception cref="InvalidOperationException">A rope carries a colour outside the palette, or the stack is not in a readable shape.</exception>
    public static PuzzleState Read(ReelManager board)
    {
        var reels = new int[board.ReelList.Count][];
        for (int r = 0; r < reels.Length; r++) reels[r] = ReadReel(board.ReelList[r], r);
        try { return PuzzleState.FromColourIds(reels); }
        catch (ArgumentException e) { throw new InvalidOperationException("the live board cannot be read: " + e.Message, e); }
    }

    private static int[] ReadReel(Reel reel, int r)
    {
        var slots = reel.RopeTransmitters;
        if (slots.Count != PuzzleState.SlotsPerReel)
            throw new InvalidOperationException($"Reel{r + 1} has {slots.Count} slots, expected {PuzzleState.SlotsPerReel}");
        var ids = new int[slots.Count];
        for (int s = 0; s < slots.Count; s++)
        {
            var seg = slots[s];
            if (seg == null || !seg.HasColored) { ids[s] = PuzzleState.Free; continue; }
            ids[s] = ColourId(seg.colour)
                ?? throw new InvalidOperationException($"Reel{r + 1} slot {s} holds a rope of colour {seg.colour}, which is not in the palette");
        }
        return ids;
    }

    /// <summary>The palette index of an exact rope colour, or null.</summary>
    public static int? ColourId(Color c)
    {
        for (int i = 0; i < RopePalette.Count; i++)
            if (RopePalette.Of((RopeColour)i) == c) return i;
        return null;
    }
}
