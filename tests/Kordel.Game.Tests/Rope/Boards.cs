using Kordel.Levels;

namespace Kordel.Game.Tests.Rope;

/// <summary>Test boards written as text: one string per reel, slots top first, "-" for a free slot.</summary>
internal static class Boards
{
    public static LevelDefinition Level(params string[] reels) => Level(0, reels);

    public static LevelDefinition Level(int index, params string[] reels)
    {
        var defs = new List<ReelDefinition>();
        foreach (var r in reels)
        {
            var slots = r.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(s => s == "-" ? (RopeColour?)null : Enum.Parse<RopeColour>(s)).ToArray();
            defs.Add(ReelDefinition.Of(slots));
        }
        return new LevelDefinition { Index = index, Reels = defs };
    }
}
