namespace Kordel.Levels;

/// <summary>Checks that a level is well formed: something the board can show and the rules can play.</summary>
public static class LevelValidator
{
    /// <summary>Fewest reels a board can frame.</summary>
    public const int MinReels = 3;

    /// <summary>Most reels a board can frame.</summary>
    public const int MaxReels = 14;

    /// <summary>Ropes of each colour in a level.</summary>
    public const int RopesPerColour = 4;

    /// <summary>
    /// The problems of a level, each a short phrase (empty when the level is well formed): reel count
    /// outside 3..14, a reel without four slots, a filled slot without colour, a rope above a free
    /// slot, a colour without exactly four ropes, figures that disagree with the reels, tutorial
    /// indices out of range. Solvability is not checked here (see <see cref="Solver"/>).
    /// </summary>
    public static IReadOnlyList<string> Validate(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<string>();
        int reelCount = level.Reels.Count;
        if (reelCount < MinReels || reelCount > MaxReels)
            problems.Add($"has {reelCount} reels, expected {MinReels}..{MaxReels}");

        var ropes = new int[RopeColours.Count];
        for (int r = 0; r < reelCount; r++)
        {
            var reel = level.Reels[r];
            if (reel.Slots.Count != PuzzleState.SlotsPerReel)
            {
                problems.Add($"reels[{r}] has {reel.Slots.Count} slots, expected {PuzzleState.SlotsPerReel}");
                continue;
            }
            if (reel.Init.Count != PuzzleState.SlotsPerReel)
            {
                problems.Add($"reels[{r}].init has {reel.Init.Count} entries, expected {PuzzleState.SlotsPerReel}");
                continue;
            }
            for (int s = 0; s < PuzzleState.SlotsPerReel; s++)
            {
                if (reel.Init[s] && reel.Slots[s] is null)
                    problems.Add($"reels[{r}].slots[{s}] starts filled but has no colour");
                if (reel.StartingRope(s) is { } colour) ropes[(int)colour]++;
            }
            for (int s = PuzzleState.SlotsPerReel - 1; s >= 0; s--)
                if (reel.StartingRope(s) is null && s > 0 && reel.StartingRope(s - 1) is not null)
                {
                    problems.Add($"reels[{r}] has a rope in slot {s - 1} above free slot {s} (ropes sit at the bottom)");
                    break;
                }
            if (reel.TutorialIndex < -1 || reel.TutorialIndex >= level.Tutorial.Count)
                problems.Add(level.Tutorial.Count == 0
                    ? $"reels[{r}].tutorialIndex is {reel.TutorialIndex} but the level has no tutorial steps"
                    : $"reels[{r}].tutorialIndex is {reel.TutorialIndex}, expected -1..{level.Tutorial.Count - 1}");
        }

        int colours = 0;
        for (int c = 0; c < ropes.Length; c++)
        {
            if (ropes[c] == 0) continue;
            colours++;
            if (ropes[c] != RopesPerColour)
                problems.Add($"{RopeColours.Name((RopeColour)c)} has {ropes[c]} ropes, expected {RopesPerColour}");
        }
        if (colours == 0) problems.Add("holds no rope");
        if (level.Colours != colours)
            problems.Add($"colours is {level.Colours} but the reels hold {colours}");
        if (level.Empty != reelCount - colours)
            problems.Add($"empty is {level.Empty} but {reelCount} reels for {colours} colours leave {reelCount - colours}");
        if (colours > 0 && reelCount <= colours)
            problems.Add($"{reelCount} reels for {colours} colours leave no room to move");
        if (level.Moves < 0) problems.Add($"moves is {level.Moves}, expected 0 or more");
        if (level.Seed < 0) problems.Add($"seed is {level.Seed}, expected 0 or more");
        for (int i = 0; i < level.Tutorial.Count; i++)
            if (level.Tutorial[i] < 0 || level.Tutorial[i] >= reelCount)
                problems.Add($"tutorial[{i}] is {level.Tutorial[i]}, expected a reel index 0..{reelCount - 1}");
        return problems;
    }
}
