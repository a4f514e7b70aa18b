using System.Text.Json;
using Kordel.Engine;

namespace Kordel.Game.Content.Pair;

/// <summary>
/// The pair levels: the number of pairs of each level, read from "Content/Pair/levels.json". A
/// damaged or missing file is logged once and a plain ramp stands in, so the mode still plays.
/// </summary>
public static class PairLevels
{
    public const int MaxPairs = 40;

    /// <summary>The largest level file read: a few hundred pair counts take a few KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Pair", "levels.json");

    private static readonly Lazy<IReadOnlyList<int>> ShippedLevels = new(() => Load(DefaultPath));

    public static IReadOnlyList<int> Shipped => ShippedLevels.Value;

    public static IReadOnlyList<int> Load(string path)
    {
        try
        {
            using var doc = BoundedFile.ReadJson(path, MaxFileBytes);
            if (!doc.RootElement.TryGetProperty("pairsPerLevel", out var list) || list.ValueKind != JsonValueKind.Array)
                return Fallback($"Pair levels {path} have no \"pairsPerLevel\" list");
            var pairs = new List<int>(list.GetArrayLength());
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < 1 || n > MaxPairs)
                    return Fallback($"Pair levels {path}: level {pairs.Count + 1} is not a pair count from 1 to {MaxPairs}");
                pairs.Add(n);
            }
            return pairs.Count > 0 ? pairs : Fallback($"Pair levels {path} list no level");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            return Fallback($"Pair levels {path} could not be read ({e.Message})");
        }
    }

    /// <summary>Three pairs at first, one more every two levels, up to twenty.</summary>
    public static IReadOnlyList<int> Ramp(int levels = 50) => Enumerable.Range(0, levels).Select(i => Math.Min(20, 3 + i / 2)).ToList();

    private static IReadOnlyList<int> Fallback(string why)
    {
        Log.Error(why + "; playing a plain ramp of levels instead");
        return Ramp();
    }
}
