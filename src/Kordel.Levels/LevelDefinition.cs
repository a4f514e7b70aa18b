namespace Kordel.Levels;

/// <summary>One reel of a level as authored: four slots listed top to bottom.</summary>
public sealed class ReelDefinition
{
    /// <summary>Builds a reel. The lists are copied; <see cref="LevelValidator"/> checks their shape.</summary>
    /// <param name="slots">Colour of each slot, top to bottom; null for a slot without colour.</param>
    /// <param name="init">Per slot: true when it starts holding its rope, false when it starts free.</param>
    /// <param name="tutorialIndex">Tutorial step the pointer moves to when this reel is selected; -1 for none.</param>
    public ReelDefinition(IEnumerable<RopeColour?> slots, IEnumerable<bool> init, int tutorialIndex = -1)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(init);
        Slots = slots.ToArray();
        Init = init.ToArray();
        TutorialIndex = tutorialIndex;
    }

    /// <summary>A reel whose coloured slots start filled and whose null slots start free.</summary>
    public static ReelDefinition Of(params RopeColour?[] slots) =>
        new(slots, slots.Select(s => s.HasValue));

    /// <summary>Colour of each slot, top to bottom (index 0 = top); null where no colour is set.</summary>
    public IReadOnlyList<RopeColour?> Slots { get; }

    /// <summary>Per slot: whether it starts holding its rope. A slot that names a colour but is false starts free.</summary>
    public IReadOnlyList<bool> Init { get; }

    /// <summary>Tutorial step the pointer moves to when this reel is selected; -1 when the reel takes no part.</summary>
    public int TutorialIndex { get; }

    /// <summary>The rope a slot starts with: its colour when it starts filled, otherwise null.</summary>
    public RopeColour? StartingRope(int slot) => Init[slot] ? Slots[slot] : null;
}

/// <summary>A level as stored in the level file.</summary>
public sealed class LevelDefinition
{
    /// <summary>Zero-based level number; equal to the level's place in the file.</summary>
    public int Index { get; init; }

    /// <summary>Seed the generator made the layout from (0 for hand-made levels).</summary>
    public long Seed { get; init; }

    /// <summary>Number of distinct rope colours.</summary>
    public int Colours { get; init; }

    /// <summary>Reels beyond one per colour (the reels that start without rope in generated levels).</summary>
    public int Empty { get; init; }

    /// <summary>Moves of the solver's solution.</summary>
    public int Moves { get; init; }

    /// <summary>Per tutorial step, the zero-based reel index the pointer points at; empty when the level has no tutorial.</summary>
    public IReadOnlyList<int> Tutorial { get; init; } = [];

    /// <summary>The reels in board order (reel i is named "Reel{i+1}" on the board).</summary>
    public IReadOnlyList<ReelDefinition> Reels { get; init; } = [];

    /// <summary>The starting board of the level.</summary>
    /// <exception cref="ArgumentException">The level is not well formed (see <see cref="LevelValidator"/>).</exception>
    public PuzzleState ToPuzzleState()
    {
        var reels = new int[Reels.Count][];
        for (int r = 0; r < reels.Length; r++)
        {
            var reel = Reels[r];
            if (reel.Slots.Count != PuzzleState.SlotsPerReel || reel.Init.Count != PuzzleState.SlotsPerReel)
                throw new ArgumentException($"reel {r} does not have {PuzzleState.SlotsPerReel} slots");
            reels[r] = new int[PuzzleState.SlotsPerReel];
            for (int s = 0; s < reels[r].Length; s++)
                reels[r][s] = reel.StartingRope(s) is { } colour ? (int)colour : PuzzleState.Free;
        }
        return PuzzleState.FromColourIds(reels);
    }

    /// <summary>A level whose reels are the board <paramref name="start"/> (every rope starts filled).</summary>
    public static LevelDefinition FromPuzzle(int index, long seed, PuzzleState start, int moves)
    {
        ArgumentNullException.ThrowIfNull(start);
        var reels = new List<ReelDefinition>();
        var colours = new HashSet<int>();
        for (int r = 0; r < start.ReelCount; r++)
        {
            var slots = new RopeColour?[PuzzleState.SlotsPerReel];
            for (int s = 0; s < slots.Length; s++)
            {
                int id = start.GetSlot(r, s);
                if (id >= 0) { slots[s] = (RopeColour)id; colours.Add(id); }
            }
            reels.Add(ReelDefinition.Of(slots));
        }
        return new LevelDefinition
        {
            Index = index, Seed = seed, Colours = colours.Count, Empty = start.ReelCount - colours.Count,
            Moves = moves, Reels = reels,
        };
    }
}
