/*
 * Builds one table of key pairs and a dictionary from it: DesktopInputFeed translates queued
 * presses through TryMap and scans Pairs to poll held keys.
 */
using Kordel.Engine;
using KK = Raylib_cs.KeyboardKey;

namespace Kordel.Raylib;

/// <summary>The keys the game knows, with the window's code for each.</summary>
internal static class KeyMap
{
    public static readonly (KK from, Key to)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs, since static initializers run in textual order; a window code listed
    /// twice would throw here, while a repeated game key (Enter, KpEnter) is fine.
    /// </summary>
    private static readonly Dictionary<KK, Key> ByCode = Pairs.ToDictionary(p => p.from, p => p.to);

    public static bool TryMap(KK code, out Key key) => ByCode.TryGetValue(code, out key);

    private static (KK, Key)[] Build()
    {
        var list = new List<(KK, Key)>
        {
            (KK.Escape, Key.Escape), (KK.Enter, Key.Enter), (KK.KpEnter, Key.Enter), (KK.Space, Key.Space),
            (KK.Backspace, Key.Backspace), (KK.Tab, Key.Tab),
            (KK.Left, Key.Left), (KK.Right, Key.Right), (KK.Up, Key.Up), (KK.Down, Key.Down),
            (KK.LeftShift, Key.LeftShift), (KK.RightShift, Key.RightShift),
            (KK.LeftControl, Key.LeftControl), (KK.RightControl, Key.RightControl),
            (KK.Minus, Key.Minus), (KK.Equal, Key.Equal), (KK.LeftBracket, Key.LeftBracket), (KK.RightBracket, Key.RightBracket),
        };
        // These loops need consecutive values in both enums: i = 2 pairs KK.A + 2 with Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add((KK.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KK.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KK.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
