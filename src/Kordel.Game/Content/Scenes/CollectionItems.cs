using System.Numerics;
using Kordel.Engine;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

/// <summary>The collection's items: three reels, three quilts and three wallpapers, each drawn in its cell.</summary>
public static class CollectionItems
{
    public sealed record Item(string Name, Action<Transform> Draw);

    public static readonly Item[] All =
    [
        new("Coral Reel", t => ReelArt(t, Vector2.Zero, 0.68f, Palette.Coral)),
        new("Mint Reel", t => ReelArt(t, Vector2.Zero, 0.68f, Palette.Green)),
        new("Berry Reel", t => ReelArt(t, Vector2.Zero, 0.68f, Palette.Lavender)),
        new("Patchwork", t => Quilt(t, [Palette.Coral, Palette.GoldLight, Palette.Lavender, Palette.Green])),
        new("Picnic", t => Quilt(t, [Palette.Coral, Palette.Surface, Palette.Coral, Palette.Surface])),
        new("Meadow", t => Quilt(t, [Palette.Green, Palette.GoldLight, Palette.GreenLip, Palette.Gold])),
        new("Sunset Stripes", t => Stripes(t, Palette.GoldLight, [Palette.Coral, Palette.Gold, Palette.Lavender])),
        new("Sea Dots", t => Dots(t, Color.FromRgba32(0xA8, 0xD4, 0xFA), Palette.Surface)),
        new("Candy Waves", t => Stripes(t, Color.FromRgba32(0xFF, 0xD6, 0xE2), [Palette.Surface, Palette.Coral.WithAlpha(0.6f)])),
    ];

    private static UIImage Tile(Transform t, Color back)
    {
        var tile = Decor(UIBuilder.CreateImage("Tile", t, new Vector2(84, 98), back, ImageShape.RoundedRectangle, 14));
        tile.gameObject.AddComponent<UIMask>();
        return tile;
    }

    private static void Quilt(Transform t, Color[] colours)
    {
        var tile = Tile(t, Palette.WhiteLip);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 3; c++)
            {
                var patch = Decor(UIBuilder.CreateImage("Patch", tile.transform, new Vector2(26, 22), colours[(r * 3 + c) % colours.Length], ImageShape.RoundedRectangle, 5));
                patch.rectTransform.anchoredPosition = new Vector2(-30 + c * 30, 39 - r * 26);
            }
        tile.outlineColor = Palette.Surface;
        tile.outlineWidth = 3;
    }

    private static void Stripes(Transform t, Color back, Color[] colours)
    {
        var tile = Tile(t, back);
        for (int i = 0; i < 6; i++)
        {
            var s = Decor(UIBuilder.CreateImage("Stripe", tile.transform, new Vector2(16, 200), colours[i % colours.Length], ImageShape.Rectangle));
            s.rectTransform.anchoredPosition = new Vector2(-70 + i * 30, 0);
            s.transform.localRotation = MathUtil.Euler(0, 0, 30);
        }
        tile.outlineColor = Palette.Surface;
        tile.outlineWidth = 3;
    }

    private static void Dots(Transform t, Color back, Color dot)
    {
        var tile = Tile(t, back);
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 4; c++)
            {
                var d = Decor(UIBuilder.CreateImage("Dot", tile.transform, new Vector2(12, 12), dot, ImageShape.Ellipse));
                d.rectTransform.anchoredPosition = new Vector2(-33 + c * 22 + (r % 2) * 11, 44 - r * 22);
            }
        tile.outlineColor = Palette.Surface;
        tile.outlineWidth = 3;
    }
}
