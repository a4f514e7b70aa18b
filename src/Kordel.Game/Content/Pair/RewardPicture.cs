/*
 * Builds a small UI object for one item by baking its mesh into a sprite and putting a readable
 * label under it. Build creates the root under the given parent and returns it, so the caller can
 * place, hide or destroy picture and label together.
 */
using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.Content.Pair.PairWidgets;
using P = Kordel.Game.GameUI.GameSceneUi.Palette;

namespace Kordel.Game.Content.Pair;

/// <summary>The unlock panel's picture of one reward item: a thumbnail baked from its model, with its name.</summary>
internal static class RewardPicture
{
    public const int PictureSize = 256;

    /// <summary>
    /// Bakes are always 256 pixels square whatever size Build is given; the UI image scales the
    /// sprite to fit.
    /// </summary>
    private static readonly ThumbnailFraming Framing = new() { width = PictureSize, height = PictureSize, yaw = 28f, pitch = 24f, padding = 0.06f };

    public static GameObject Build(Transform parent, PairItemDef def, Vector2 at, float size)
    {
        var root = UIBuilder.CreateRect("RewardPicture" + def.Name, parent, new Vector2(size), at);
        var picture = Decor(UIBuilder.CreateImage("Picture", root.transform, new Vector2(size), Color.white, ImageShape.Rectangle));
        picture.sprite = ThumbnailBaker.Current.Bake(PairItems.MeshOf(def), Color.white, Framing);
        picture.preserveAspect = true;
        // The label sits 48 below the picture's lower edge: with size 200 its offset is -148 and
        // its width 320.
        Text(root.transform, "Name", Spaced(def.Name), new Vector2(size * 1.6f, 40), new Vector2(0, -size * 0.5f - 48), 32, P.Ink);
        return root.gameObject;
    }

    /// <summary>
    /// Puts a space before each capital except the first letter, so "PaperPlane" becomes "Paper
    /// Plane". A run of capitals is split letter by letter.
    /// </summary>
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
