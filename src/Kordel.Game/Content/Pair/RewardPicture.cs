using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.Content.Pair.PairWidgets;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>The unlock panel's picture of one reward item.</summary>
internal static class RewardPicture
{
    public static GameObject Build(Transform parent, PairItemDef def, Vector2 at, float size)
    {
        var root = UIBuilder.CreateRect("RewardPicture" + def.Name, parent, new Vector2(size), at);
        var tint = DominantColour(def);
        var disc = Decor(UIBuilder.CreateImage("Disc", root.transform, new Vector2(size * 0.8f), tint, ImageShape.Ellipse));
        disc.outlineColor = P.Surface;
        disc.outlineWidth = 6;
        Text(root.transform, "Name", Spaced(def.Name), new Vector2(size * 1.6f, 40), new Vector2(0, -size * 0.5f - 8), 30, P.Ink);
        return root.gameObject;
    }

    /// <summary>The colour most of the item's vertices wear.</summary>
    internal static Color DominantColour(PairItemDef def)
    {
        var counts = new Dictionary<Color, int>();
        foreach (var c in PairItems.MeshOf(def).colors ?? []) counts[c] = counts.GetValueOrDefault(c) + 1;
        return counts.Count == 0 ? P.Lavender : counts.MaxBy(kv => kv.Value).Key;
    }

    private static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
