/*
 * Holds a fixed list of twelve levels, built once by the static initialiser and handed out through
 * All. Build lists the boards with R for a reel's four slots, Empty for a bare reel and L for a
 * whole level. RopeLevels takes the list whole when a level file yields nothing, and otherwise
 * picks single entries by position to fill in missing numbers, so a level's Index must equal its
 * place in the list.
 */
using Kordel.Levels;
using static Kordel.Levels.RopeColour;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// Levels made by hand, played when the level file is missing or holds none: a gentle tutorial
/// first, then boards of three to fourteen reels. Each is solvable (the tests prove it).
/// </summary>
public static class HandLevels
{
    /// <summary>
    /// Slots run from the top of the reel down, because ReelTemplate lists its top segment first:
    /// R(Red, Blue, Blue, Blue) is one Red over three Blue. A null slot starts without rope.
    /// </summary>
    private static ReelDefinition R(params RopeColour?[] slots) => ReelDefinition.Of(slots);

    private static ReelDefinition Empty() => R(null, null, null, null);

    private static LevelDefinition L(int index, int moves, params ReelDefinition[] reels)
    {
        var colours = new HashSet<RopeColour>();
        foreach (var r in reels)
            foreach (var s in r.Slots)
                if (s is { } c) colours.Add(c);
        // Empty is derived, so it is right only while each colour fills exactly one reel's worth
        // of slots: 12 colours on 14 reels give 2.
        return new LevelDefinition { Index = index, Colours = colours.Count, Empty = reels.Length - colours.Count, Moves = moves, Reels = reels };
    }

    public static IReadOnlyList<LevelDefinition> All { get; } = Build();

    private static List<LevelDefinition> Build() =>
    [
        new LevelDefinition
        {
            // Three moves solve it: Blue from reel 0 to the bare reel 2, Red from reel 1 onto reel
            // 0, then Blue onto reel 1. Tutorial holds the two taps of the first move.
            Index = 0, Colours = 2, Empty = 1, Moves = 3, Tutorial = [0, 2],
            Reels =
            [
                new ReelDefinition([Blue, Red, Red, Red], [true, true, true, true], 1),
                R(Red, Blue, Blue, Blue),
                new ReelDefinition([null, null, null, null], [false, false, false, false], 0),
            ],
        },
        L(1, 3, R(Green, Yellow, Yellow, Yellow), R(Yellow, Green, Green, Green), Empty()),
        L(2, 4, R(Pink, Cyan, Pink, Cyan), R(Cyan, Pink, Cyan, Pink), Empty(), Empty()),
        L(3, 5, R(Orange, Purple, Orange, Purple), R(Purple, Orange, Purple, Orange), Empty()),
        L(4, 6, R(Red, Blue, Green, Red), R(Blue, Green, Red, Blue), R(Green, Red, Blue, Green), Empty(), Empty()),
        L(5, 7, R(Lime, White, Brown, Lime), R(White, Brown, Lime, White), R(Brown, Lime, White, Brown), Empty(), Empty()),
        L(6, 8, R(Yellow, Pink, Blue, Cyan), R(Cyan, Yellow, Pink, Blue), R(Blue, Cyan, Yellow, Pink), R(Pink, Blue, Cyan, Yellow), Empty(), Empty()),
        L(7, 9, R(Red, Orange, Yellow, Green), R(Green, Red, Orange, Yellow), R(Yellow, Green, Red, Orange), R(Orange, Yellow, Green, Red), Empty(), Empty(), Empty()),
        L(8, 10, R(Purple, Gray, Lime, Blue), R(Blue, Purple, Gray, Lime), R(Lime, Blue, Purple, Gray), R(Gray, Lime, Blue, Purple), R(null, null, null, null), Empty()),
        L(9, 12, R(Red, Cyan, Brown, Pink), R(Pink, Red, Cyan, White), R(White, Pink, Red, Cyan), R(Brown, White, Pink, Red), R(Cyan, Brown, White, Brown), Empty(), Empty()),
        L(10, 14, R(Orange, Green, Blue, Purple), R(Yellow, Orange, Green, Blue), R(Purple, Yellow, Orange, Green), R(Blue, Purple, Yellow, Orange), R(Green, Blue, Purple, Yellow), Empty(), Empty(), Empty()),
        L(11, 18,
            R(Red, Orange, Yellow, Lime), R(Green, Cyan, Blue, Purple), R(Pink, Brown, White, Gray),
            R(Orange, Yellow, Lime, Green), R(Cyan, Blue, Purple, Pink), R(Brown, White, Gray, Red),
            R(Yellow, Lime, Green, Cyan), R(Blue, Purple, Pink, Brown), R(White, Gray, Red, Orange),
            R(Lime, Green, Cyan, Blue), R(Purple, Pink, Brown, White), R(Gray, Red, Orange, Yellow),
            Empty(), Empty()),
    ];
}
