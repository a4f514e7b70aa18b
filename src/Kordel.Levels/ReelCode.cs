namespace Kordel.Levels;

/// <summary>
/// A reel packed into 16 bits: one nibble per slot, nibble 0 = bottom slot, value 0 = free,
/// colour id + 1 = rope. Ropes always sit at the bottom, so the nibbles above the count are 0.
/// Lookup tables make every per-reel question one array read in the solver's inner loop.
/// </summary>
internal static class ReelCode
{
    public const int Slots = 4;

    public static readonly byte[] Count = new byte[65536];
    public static readonly byte[] Top = new byte[65536];      // nibble of the top rope, 0 when empty
    public static readonly byte[] Run = new byte[65536];      // length of the top same-coloured run
    public static readonly byte[] Breaks = new byte[65536];   // colour changes from bottom to top
    public static readonly byte[] Bottom = new byte[65536];   // nibble of the bottom rope, 0 when empty
    public static readonly bool[] Complete = new bool[65536];

    static ReelCode()
    {
        for (int v = 0; v < 65536; v++)
        {
            int count = 0;
            while (count < Slots && ((v >> (4 * count)) & 0xF) != 0) count++;
            Count[v] = (byte)count;
            if (count == 0) continue;
            int top = Nibble(v, count - 1);
            Top[v] = (byte)top;
            Bottom[v] = (byte)Nibble(v, 0);
            int run = 1;
            while (run < count && Nibble(v, count - 1 - run) == top) run++;
            Run[v] = (byte)run;
            int breaks = 0;
            for (int k = 1; k < count; k++)
                if (Nibble(v, k) != Nibble(v, k - 1)) breaks++;
            Breaks[v] = (byte)breaks;
            Complete[v] = count == Slots && breaks == 0;
        }
    }

    public static int Nibble(int v, int k) => (v >> (4 * k)) & 0xF;

    public static ushort Pop(ushort v, int n) => (ushort)(v & ((1 << (4 * (Count[v] - n))) - 1));

    public static ushort Push(ushort v, int nibble, int n)
    {
        int pattern = 0;
        for (int k = 0; k < n; k++) pattern = (pattern << 4) | nibble;
        return (ushort)(v | (pattern << (4 * Count[v])));
    }
}
