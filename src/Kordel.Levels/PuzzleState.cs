using System.Text;

namespace Kordel.Levels;

/// <summary>
/// An immutable rope board: reels of four slots, each slot free or holding a rope of one colour.
/// Build it from a level (<see cref="LevelDefinition.ToPuzzleState"/>) or from the live board
/// (<see cref="FromColourIds(IReadOnlyList{IReadOnlyList{int}})"/>). Moves follow the game's rules exactly (<see cref="CanMove"/>).
/// </summary>
public sealed class PuzzleState : IEquatable<PuzzleState>
{
    /// <summary>Slots per reel.</summary>
    public const int SlotsPerReel = ReelCode.Slots;

    /// <summary>Colour id of a free slot.</summary>
    public const int Free = -1;

    /// <summary>Largest number of reels a board may have.</summary>
    public const int MaxReels = StateKey.MaxReels;

    private readonly ushort[] _reels;

    internal PuzzleState(ushort[] reels) => _reels = reels;

    /// <summary>
    /// Builds a board from colour ids per reel, each reel listed top to bottom (index 0 = top) with
    /// <see cref="Free"/> for a free slot. Colour ids are palette indices (<see cref="RopeColour"/>).
    /// </summary>
    /// <exception cref="ArgumentException">A reel does not have four slots, a colour id is out of
    /// range, a free slot lies above a rope, or the reel count is outside 1..<see cref="MaxReels"/>.</exception>
    public static PuzzleState FromColourIds(IReadOnlyList<IReadOnlyList<int>> reels)
    {
        ArgumentNullException.ThrowIfNull(reels);
        if (reels.Count < 1 || reels.Count > MaxReels)
            throw new ArgumentException($"a board has 1..{MaxReels} reels, got {reels.Count}", nameof(reels));
        var codes = new ushort[reels.Count];
        for (int r = 0; r < reels.Count; r++)
        {
            var slots = reels[r];
            if (slots.Count != SlotsPerReel)
                throw new ArgumentException($"reel {r} has {slots.Count} slots, expected {SlotsPerReel}", nameof(reels));
            int code = 0;
            bool ropeAbove = false;
            for (int s = 0; s < SlotsPerReel; s++)
            {
                int id = slots[s];
                if (id == Free)
                {
                    if (ropeAbove)
                        throw new ArgumentException($"reel {r} has a free slot {s} below a rope (ropes sit at the bottom)", nameof(reels));
                    continue;
                }
                if (id < 0 || id >= RopeColours.Count)
                    throw new ArgumentException($"reel {r} slot {s} has colour id {id}, expected -1..{RopeColours.Count - 1}", nameof(reels));
                ropeAbove = true;
                code |= (id + 1) << (4 * (SlotsPerReel - 1 - s));
            }
            codes[r] = (ushort)code;
        }
        return new PuzzleState(codes);
    }

    /// <summary>Same as <see cref="FromColourIds(IReadOnlyList{IReadOnlyList{int}})"/> for jagged arrays.</summary>
    public static PuzzleState FromColourIds(params int[][] reels) => FromColourIds((IReadOnlyList<IReadOnlyList<int>>)reels);

    /// <summary>Number of reels.</summary>
    public int ReelCount => _reels.Length;

    internal ReadOnlySpan<ushort> Codes => _reels;

    /// <summary>Colour id in a slot (0 = top), or <see cref="Free"/>.</summary>
    public int GetSlot(int reel, int slot)
    {
        if ((uint)slot >= SlotsPerReel) throw new ArgumentOutOfRangeException(nameof(slot));
        int nibble = ReelCode.Nibble(_reels[reel], SlotsPerReel - 1 - slot);
        return nibble - 1;
    }

    /// <summary>The board as colour ids per reel, top to bottom, <see cref="Free"/> for free slots.</summary>
    public int[][] ToColourIds()
    {
        var result = new int[_reels.Length][];
        for (int r = 0; r < _reels.Length; r++)
        {
            result[r] = new int[SlotsPerReel];
            for (int s = 0; s < SlotsPerReel; s++) result[r][s] = GetSlot(r, s);
        }
        return result;
    }

    /// <summary>Number of ropes on a reel.</summary>
    public int RopeCount(int reel) => ReelCode.Count[_reels[reel]];

    /// <summary>Number of free slots on a reel.</summary>
    public int FreeSlots(int reel) => SlotsPerReel - ReelCode.Count[_reels[reel]];

    /// <summary>Colour id of the top rope, or <see cref="Free"/> for a reel without rope.</summary>
    public int TopColour(int reel) => ReelCode.Top[_reels[reel]] - 1;

    /// <summary>Length of the same-coloured run on top of a reel (0 for a reel without rope).</summary>
    public int TopRunLength(int reel) => ReelCode.Run[_reels[reel]];

    /// <summary>True when a reel holds four ropes of one colour.</summary>
    public bool IsComplete(int reel) => ReelCode.Complete[_reels[reel]];

    /// <summary>True when at least one reel holds rope and every reel that holds rope is complete.</summary>
    public bool IsWon => IsWonCodes(_reels);

    internal static bool IsWonCodes(ReadOnlySpan<ushort> reels)
    {
        bool any = false;
        foreach (ushort v in reels)
        {
            if (v == 0) continue;
            if (!ReelCode.Complete[v]) return false;
            any = true;
        }
        return any;
    }

    /// <summary>True when at least one reel starts complete (the generator refuses such layouts).</summary>
    public bool HasCompleteReel
    {
        get
        {
            foreach (ushort v in _reels) if (ReelCode.Complete[v]) return true;
            return false;
        }
    }

    /// <summary>
    /// True when the game accepts the move: different reels, the source holds rope and is not
    /// complete, the destination has at least as many free slots as the source's top run and its
    /// top rope has the run's colour or it holds no rope.
    /// </summary>
    public bool CanMove(int from, int to)
    {
        if ((uint)from >= (uint)_reels.Length || (uint)to >= (uint)_reels.Length || from == to) return false;
        return CanMoveCodes(_reels[from], _reels[to]);
    }

    internal static bool CanMoveCodes(ushort src, ushort dst)
    {
        int count = ReelCode.Count[src];
        if (count == 0 || ReelCode.Complete[src]) return false;
        int run = ReelCode.Run[src];
        if (SlotsPerReel - ReelCode.Count[dst] < run) return false;
        return dst == 0 || ReelCode.Top[dst] == ReelCode.Top[src];
    }

    /// <summary>The board after a move.</summary>
    /// <exception cref="InvalidOperationException">The move is not legal (see <see cref="CanMove"/>).</exception>
    public PuzzleState Apply(int from, int to)
    {
        if (!CanMove(from, to)) throw new InvalidOperationException($"illegal move {new ReelMove(from, to)} on {this}");
        var next = (ushort[])_reels.Clone();
        ApplyCodes(next, from, to);
        return new PuzzleState(next);
    }

    /// <summary>The board after a move.</summary>
    public PuzzleState Apply(ReelMove move) => Apply(move.From, move.To);

    internal static void ApplyCodes(Span<ushort> reels, int from, int to)
    {
        ushort src = reels[from];
        int run = ReelCode.Run[src];
        reels[to] = ReelCode.Push(reels[to], ReelCode.Top[src], run);
        reels[from] = ReelCode.Pop(src, run);
    }

    /// <summary>Every move the game accepts on this board, sources then destinations in board order.</summary>
    public IEnumerable<ReelMove> LegalMoves()
    {
        for (int f = 0; f < _reels.Length; f++)
            for (int t = 0; t < _reels.Length; t++)
                if (f != t && CanMoveCodes(_reels[f], _reels[t])) yield return new ReelMove(f, t);
    }

    /// <summary>The same board with its reels in canonical order (sorted by content, reels without rope last).</summary>
    public PuzzleState Canonical()
    {
        var sorted = (ushort[])_reels.Clone();
        StateKey.Canonical(sorted);
        return new PuzzleState(sorted);
    }

    /// <summary>True when both boards hold the same reels, in whatever order.</summary>
    public bool EqualsUpToReelOrder(PuzzleState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return _reels.Length == other._reels.Length && Key().Equals(other.Key());
    }

    internal StateKey Key()
    {
        Span<ushort> copy = stackalloc ushort[_reels.Length];
        _reels.CopyTo(copy);
        return StateKey.Canonical(copy);
    }

    /// <inheritdoc/>
    public bool Equals(PuzzleState? other) => other is not null && _reels.AsSpan().SequenceEqual(other._reels);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as PuzzleState);

    /// <inheritdoc/>
    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (ushort v in _reels) h.Add(v);
        return h.ToHashCode();
    }

    /// <summary>Shows the board as reels of colour initials top to bottom, "..." for free: "[Blu Red Red Red] [... ... ... ...]".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int r = 0; r < _reels.Length; r++)
        {
            if (r > 0) sb.Append(' ');
            sb.Append('[');
            for (int s = 0; s < SlotsPerReel; s++)
            {
                if (s > 0) sb.Append(' ');
                int id = GetSlot(r, s);
                sb.Append(id < 0 ? "..." : RopeColours.All[id][..3]);
            }
            sb.Append(']');
        }
        return sb.ToString();
    }
}
