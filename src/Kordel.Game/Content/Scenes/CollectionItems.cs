/*
 * Supplies the collection page with its items, each a name paired with a delegate that draws into
 * a transform handed to it. Creating the array draws nothing; the work happens when the page calls
 * Draw for a cell. Reels build a 3D spool, bake it to a sprite and show that, with flat art as the
 * fallback. The other items start from Tile, a masked rounded rectangle, and lay patches, stripes
 * or dots over it.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Game.Content.Showcase;
using Kordel.Levels;
using static Kordel.Game.GameUI.GameSceneUi;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// The collection's items: three reels (thumbnails baked from 3D rope spools in the rope
/// palette), three quilts and three wallpapers (drawn from shapes), each in its cell.
/// </summary>
public static class CollectionItems
{
    /// <summary>
    /// Draw receives the holder the art goes under; the collection page passes a 110 by 110
    /// rectangle, which the 84 by 98 tiles and 108 square thumbnails fit inside.
    /// </summary>
    public sealed record Item(string Name, Action<Transform> Draw);

    /// <summary>
    /// Array order is the order of the cells. The grid has three columns, so each run of three
    /// entries fills a row: reels, quilts, then wallpapers.
    /// </summary>
    public static readonly Item[] All =
    [
        new("Sunrise Reel", t => Reel(t, "Sunrise", [RopeColour.Red, RopeColour.Orange, RopeColour.Yellow, RopeColour.Pink])),
        new("Forest Reel", t => Reel(t, "Forest", [RopeColour.Green, RopeColour.Lime, RopeColour.Brown, RopeColour.Green])),
        new("Ocean Reel", t => Reel(t, "Ocean", [RopeColour.Blue, RopeColour.Cyan, RopeColour.Purple, RopeColour.White])),
        new("Patchwork", t => Quilt(t, [Palette.Coral, Palette.GoldLight, Palette.Lavender, Palette.Green])),
        new("Picnic", t => Quilt(t, [Palette.Coral, Palette.Surface, Palette.Coral, Palette.Surface])),
        new("Meadow", t => Quilt(t, [Palette.Green, Palette.GoldLight, Palette.GreenLip, Palette.Gold])),
        new("Sunset Stripes", t => Stripes(t, Palette.GoldLight, [Palette.Coral, Palette.Gold, Palette.Lavender])),
        new("Sea Dots", t => Dots(t, Color.FromRgba32(0xA8, 0xD4, 0xFA), Palette.Surface)),
        new("Candy Waves", t => Stripes(t, Color.FromRgba32(0xFF, 0xD6, 0xE2), [Palette.Surface, Palette.Coral.WithAlpha(0.6f)])),
    ];

    /// <summary>A thumbnail of a spool wound with the given ropes, baked once per run and look.</summary>
    private static void Reel(Transform t, string name, RopeColour[] ropes)
    {
        // Built inactive: never drawn in the scene, only baked.
        var model = ShowcaseModels.Spool("Reel" + name, [.. ropes.Select(RopePalette.Of)]);
        model.SetActive(false);
        var sprite = ThumbnailBaker.Current.Bake(model, new ThumbnailFraming { width = 112, height = 112, yaw = 30f, pitch = 22f, padding = 0.04f });
        // The spool is needed just for the bake, so it goes before the null check and both
        // outcomes clean it up.
        EngineObject.Destroy(model);
        if (sprite is null)
        {
            // A null bake falls back to flat art, which takes one colour: the first rope's.
            ReelArt(t, Vector2.Zero, 0.68f, RopePalette.Of(ropes[0]));
            return;
        }
        var image = Decor(UIBuilder.CreateImage("Thumbnail", t, new Vector2(108, 108), Color.white, ImageShape.Rectangle));
        image.sprite = sprite;
    }

    private static UIImage Tile(Transform t, Color back)
    {
        var tile = Decor(UIBuilder.CreateImage("Tile", t, new Vector2(84, 98), back, ImageShape.RoundedRectangle, 14));
        // The mask trims what reaches past the tile, which the drawings below rely on to run over
        // its edge.
        tile.gameObject.AddComponent<UIMask>();
        return tile;
    }

    private static void Quilt(Transform t, Color[] colours)
    {
        var tile = Tile(t, Palette.WhiteLip);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 3; c++)
            {
                // The index runs on across rows, so with four colours the rows start at 0, 3, 2
                // and 1 and equal colours form diagonals.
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
            // Stripes are 200 long so that, tilted by 30 degrees, their ends still lie outside the
            // 98 high tile. A pitch of 30 leaves about 26 between tilted centre lines, so some 10
            // of background shows between them.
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
                // Odd rows shift by 11, half the pitch of 22. Their last dot is centred at x = 44,
                // past the tile's half width of 42, so the mask leaves just a sliver of it.
                d.rectTransform.anchoredPosition = new Vector2(-33 + c * 22 + (r % 2) * 11, 44 - r * 22);
            }
        tile.outlineColor = Palette.Surface;
        tile.outlineWidth = 3;
    }
}
