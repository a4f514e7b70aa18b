using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Rope;
using Kordel.Levels;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The rope levels as templates: read from the shipped level file (the hand-made levels when it
/// is missing or holds none), one template per level. A level template holds its board, whose
/// reels are placed by <see cref="BoardLayout"/> and named Reel1 … ReelN in board order.
/// </summary>
public static class RopeLevels
{
    public const string BoardName = "Board";

    /// <summary>Degrees each reel leans towards the camera.</summary>
    public const float ReelLean = 12f;

    /// <summary>The shipped level file beside the game's assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Levels", LevelFile.FileName);

    /// <summary>The levels of <paramref name="path"/>, keeping the good ones of a damaged file; the hand-made set when none is left.</summary>
    public static IReadOnlyList<LevelDefinition> Load(string path)
    {
        var result = LevelFile.LoadLenient(path);
        if (result.Levels.Count == 0)
        {
            // One line for a file that cannot be used at all.
            for (int i = 0; i < result.Errors.Count - 1; i++) Log.Error(result.Errors[i]);
            Log.Error((result.Errors.Count > 0 ? result.Errors[^1] : "No rope levels in " + path) + "; playing the built-in levels");
            return HandLevels.All;
        }
        // Level numbers are saved: a damaged level keeps its number, played by a built-in one.
        var byNumber = new SortedDictionary<int, LevelDefinition>();
        foreach (var level in result.Levels) byNumber[level.Index] = level;
        int count = Math.Max(byNumber.Keys.Last() + 1, result.Damaged.Count > 0 ? result.Damaged.Max() + 1 : 0);
        var levels = new List<LevelDefinition>(count);
        var replaced = new Dictionary<int, int>();
        for (int n = 0; n < count; n++)
        {
            if (byNumber.TryGetValue(n, out var good))
            {
                levels.Add(good);
                continue;
            }
            int stand = StandIn(n);
            replaced[n] = stand;
            var hand = HandLevels.All[stand];
            levels.Add(new LevelDefinition
            {
                Index = n, Seed = hand.Seed, Colours = hand.Colours, Empty = hand.Empty, Moves = hand.Moves,
                Tutorial = n == 0 ? hand.Tutorial : [], Reels = hand.Reels,
            });
        }
        foreach (var e in result.Errors)
        {
            int? n = null;
            foreach (var (number, _) in replaced)
                if (e.StartsWith($"{path}: level {number}: ", StringComparison.Ordinal)) { n = number; break; }
            Log.Error(n is { } k ? $"{e}; playing built-in level {replaced[k]} as level {k}" : e);
        }
        return levels;
    }

    // The built-in level of the same number, or past those one of them but the tutorial.
    private static int StandIn(int number)
    {
        int count = HandLevels.All.Count;
        if (number < count) return number;
        return count > 1 ? 1 + (number - 1) % (count - 1) : 0;
    }

    /// <summary>Registers one template per level ("Level1", "Level2" …) and returns them in level order.</summary>
    public static List<Prefab> Register(IReadOnlyList<LevelDefinition> levels, Prefab reelTemplate)
    {
        var list = new List<Prefab>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            var def = levels[i];
            int index = i;
            list.Add(Prefabs.Register("Level" + (i + 1), () => Build(def, index, reelTemplate)));
        }
        return list;
    }

    /// <summary>Where the board puts each reel of a level of <paramref name="reels"/> reels (world space, board at the origin).</summary>
    public static Vector3 ReelCentre(BoardLayout.Layout layout, int reel)
    {
        var c = layout.Centres[reel] * layout.Scale;
        return new Vector3(c.X, c.Y, 0f);
    }

    private static readonly Lazy<Mesh> ShelfMesh = new(() => Primitives.Box(Vector3.One));
    private static readonly Material ShelfMaterial = new(Color.FromRgba32(0xB9, 0x85, 0x58)) { name = "Shelf" };

    // A wooden shelf under each row, for the reels to stand on.
    private static void BuildShelves(Transform board, BoardLayout.Layout layout, float centreOffset)
    {
        int first = 0;
        for (int row = 0; row < layout.RowSizes.Count; row++)
        {
            int n = layout.RowSizes[row];
            float y = layout.Centres[first].Y - centreOffset * 0.5f + ReelTemplate.Bottom * 0.5f;
            var shelf = GameObjectFactory.CreateMeshObject("Shelf" + (row + 1), ShelfMesh.Value, ShelfMaterial, board);
            shelf.transform.localPosition = new Vector3(0f, y - 0.06f, 0f);
            shelf.transform.localScale = new Vector3((n - 1) * BoardLayout.PitchX + 0.95f, 0.12f, 1.0f);
            first += n;
        }
    }

    private static GameObject Build(LevelDefinition def, int index, Prefab reelTemplate)
    {
        var root = new GameObject("Level");
        var level = root.AddComponent<Level>(l => l.LevelIndex = index);
        var boardObject = new GameObject(BoardName, root.transform);
        var layout = BoardLayout.Compute(def.Reels.Count);
        boardObject.transform.localScale = new Vector3(layout.Scale);
        var board = boardObject.AddComponent<ReelManager>();
        level.reelManager = board;

        float centreOffset = (ReelTemplate.Bottom + ReelTemplate.Top) / 2f;
        for (int r = 0; r < def.Reels.Count; r++)
        {
            var reelDef = def.Reels[r];
            var go = reelTemplate.Instantiate(boardObject.transform);
            go.name = "Reel" + (r + 1);
            var reel = go.GetComponent<Reel>()!;
            var c = layout.Centres[r];
            go.transform.localPosition = new Vector3(c.X, c.Y - centreOffset * reel.ReelScale, 0f);
            // Leaning a little towards the camera, so even the top row's caps read as discs.
            go.transform.localRotation = MathUtil.Euler(ReelLean, 0f, 0f);
            reel.tutorialIndex = reelDef.TutorialIndex;
            reel.RopeMaterials.Clear();
            for (int s = 0; s < reel.RopeTransmitters.Count; s++)
            {
                var colour = s < reelDef.Slots.Count ? reelDef.Slots[s] : null;
                reel.RopeMaterials.Add(colour is { } k ? RopePalette.MaterialOf(k) : RopePalette.EmptyMaterial());
                reel.RopeTransmitters[s].IsInit = s < reelDef.Init.Count && reelDef.Init[s] && colour is not null;
            }
            board.ReelList.Add(reel);
        }
        BuildShelves(boardObject.transform, layout, centreOffset);
        return root;
    }
}
