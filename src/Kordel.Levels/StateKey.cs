using System.Runtime.CompilerServices;

namespace Kordel.Levels;

/// <summary>
/// A board up to reel order: the reel codes sorted in descending order (empty reels last),
/// four codes to a word. Two boards that differ only by the order of their reels share a key.
/// </summary>
internal readonly struct StateKey : IEquatable<StateKey>
{
    public const int MaxReels = 16;

    public readonly ulong A, B, C, D;

    private StateKey(ulong a, ulong b, ulong c, ulong d) { A = a; B = b; C = c; D = d; }

    /// <summary>Sorts <paramref name="reels"/> in place (descending) and packs it.</summary>
    public static StateKey Canonical(Span<ushort> reels)
    {
        // Insertion sort: boards are at most 16 reels and a move changes only two of them.
        for (int i = 1; i < reels.Length; i++)
        {
            ushort x = reels[i];
            int j = i - 1;
            while (j >= 0 && reels[j] < x) { reels[j + 1] = reels[j]; j--; }
            reels[j + 1] = x;
        }
        return Pack(reels);
    }

    /// <summary>Packs reels that are already in canonical order.</summary>
    public static StateKey Pack(ReadOnlySpan<ushort> sorted)
    {
        Span<ulong> w = stackalloc ulong[4];
        w.Clear();
        for (int i = 0; i < sorted.Length; i++) w[i >> 2] |= (ulong)sorted[i] << (16 * (i & 3));
        return new StateKey(w[0], w[1], w[2], w[3]);
    }

    public void Unpack(Span<ushort> reels)
    {
        for (int i = 0; i < reels.Length; i++)
        {
            ulong word = (i >> 2) switch { 0 => A, 1 => B, 2 => C, _ => D };
            reels[i] = (ushort)(word >> (16 * (i & 3)));
        }
    }

    public bool Equals(StateKey other) => A == other.A && B == other.B && C == other.C && D == other.D;

    public override bool Equals(object? obj) => obj is StateKey k && Equals(k);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public override int GetHashCode()
    {
        ulong h = A * 0x9E3779B97F4A7C15UL;
        h = (h ^ (h >> 29) ^ B) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 31) ^ C) * 0x94D049BB133111EBUL;
        h = (h ^ (h >> 30) ^ D) * 0x9E3779B97F4A7C15UL;
        return (int)(h ^ (h >> 32));
    }
}
