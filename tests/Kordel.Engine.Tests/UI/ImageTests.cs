/*
 * Checks how UI images resolve their sprites and turn them into triangles. Most tests create an
 * image through the Image helper, set its fill, slicing or aspect options, and pass it to Build,
 * which fills a UIImageGeometry for a given rectangle. They then compare vertex positions, texture
 * coordinates and covered area with values worked out by hand. The missing-sprite test instead
 * runs the whole bed and uses DrawRecorder to see which graphics the UI hands over for drawing.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class ImageTests
{
    /// <summary>Records what the UI hands a host to draw.</summary>
    private sealed class DrawRecorder : IUIDrawVisitor
    {
        /// <summary>
        /// Names in the order in which Draw was called; canvases and clips are ignored because the
        /// test asks just what is drawn.
        /// </summary>
        public readonly List<string> Drawn = new();
        public void BeginCanvas(Canvas canvas) { }
        public void Draw(UIGraphic graphic, in UIFrame frame, float alpha) => Drawn.Add(graphic.name);
        public void PushClip(RectF screenRect) { }
        public void PopClip() { }
    }

    private static UIImage Image(UITestBed bed, string name, Vector2 size, Texture? tex = null)
    {
        var img = UIBuilder.CreateImage(name, bed.Root, size, Color.white);
        img.texture = tex;
        return img;
    }

    /// <summary>
    /// Builds straight from a rectangle, so the geometry tests depend on neither layout nor a
    /// frame; scale is pixels per canvas unit.
    /// </summary>
    private static UIImageGeometry Build(UIImage img, RectF rect, float scale = 1f)
    {
        var g = new UIImageGeometry();
        g.Build(img, rect, scale);
        return g;
    }

    [Fact]
    public void A_missing_sprite_logs_one_line_draws_nothing_and_the_game_goes_on()
    {
        using var bed = new UITestBed();
        // The library gets a factory and not a sprite. The later Assert.Same shows that the image
        // and a separate Get share one instance.
        SpriteLibrary.Current.Register("Coin", () => new Sprite(16, 16));
        var coin = Image(bed, "CoinIcon", new Vector2(40, 40));
        coin.spriteName = "Coin";
        var missing = Image(bed, "LockIcon", new Vector2(40, 40));
        missing.spriteName = "Lock";
        var again = Image(bed, "LockIcon2", new Vector2(40, 40));
        again.spriteName = "Lock";
        bed.Frame();
        // Tapping where the missing image lies must not throw, as input still passes over an
        // element that draws nothing.
        bed.Tap(missing.rectTransform.ScreenCenter);

        Assert.NotNull(coin.sprite);
        Assert.Same(coin.sprite, SpriteLibrary.Current.Get("Coin"));
        Assert.True(missing.spriteMissing && missing.drawsNothing && missing.texture is null);
        // Two images ask for the same missing name, yet one line is logged, so the report is made
        // once per name and not per image.
        Assert.Equal(1, bed.Host.LogCapture.Count("Sprite 'Lock' is not in the game; its image draws nothing."));
        var rec = new DrawRecorder();
        bed.System.Walk(rec);
        Assert.Contains("CoinIcon", rec.Drawn);
        Assert.DoesNotContain("LockIcon", rec.Drawn);
        Assert.DoesNotContain("LockIcon2", rec.Drawn);
        Assert.Empty(new UIImageGeometry().Vertices.ToArray());

        // Giving it a real sprite later draws it again.
        missing.sprite = new Sprite(8, 8);
        Assert.False(missing.drawsNothing);
    }

    public static TheoryData<FillMethod, FillOrigin, float, float, float, float, float> Fills => new()
    {
        // method, origin, amount, expected covered fraction, expected min u, max u, min v (v from the top)
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0.25f, 0f, 0.25f, 0f },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.25f, 0.75f, 1f, 0f },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0.5f, 0f, 1f, 0.5f },
        { FillMethod.Vertical, FillOrigin.Top, 0.3f, 0.3f, 0f, 1f, 0f },
        { FillMethod.Radial360, FillOrigin.Top, 0.25f, 0.25f, 0.5f, 1f, 0f },
        { FillMethod.Radial360, FillOrigin.Top, 0.5f, 0.5f, 0.5f, 1f, 0f },
        { FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 0f, 0f, 0f },
        { FillMethod.None, FillOrigin.Left, 0.1f, 1f, 0f, 1f, 0f },
    };

    /// <summary>
    /// Filling cuts the sprite and does not squeeze it: a quarter from the right shows u 0.75 to 1.
    /// A radial fill from the top runs clockwise, so amount 0.25 covers the upper right quarter,
    /// and 0.5 the right half. With FillMethod.None the amount is ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_amounts_show_the_right_part_of_the_sprite(FillMethod method, FillOrigin origin, float amount, float covered, float uMin, float uMax, float vMin)
    {
        using var bed = new UITestBed();
        var img = Image(bed, "Bar", new Vector2(100, 100), new Sprite(64, 64));
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Placed away from the origin, so texture coordinates computed from absolute positions
        // would fail the checks below.
        var rect = new RectF(10, 20, 100, 100);
        var g = Build(img, rect);
        Assert.Equal(covered * 100 * 100, g.CoveredArea(), 0);
        // An empty fill must produce no vertices, and the test stops here because Min and Max
        // throw on an empty array.
        if (covered == 0) { Assert.Equal(0, g.Count); return; }
        var v = g.Vertices.ToArray();
        Assert.Equal(uMin, v.Min(x => x.uv.X), 3);
        Assert.Equal(uMax, v.Max(x => x.uv.X), 3);
        Assert.Equal(vMin, v.Min(x => x.uv.Y), 3);
        // Texture coordinates follow the position across the rectangle.
        foreach (var x in v)
        {
            Assert.Equal((x.position.X - rect.x) / rect.width, x.uv.X, 3);
            Assert.Equal((x.position.Y - rect.y) / rect.height, x.uv.Y, 3);
        }
    }

    public static TheoryData<float, float, int, int, float, float, float, float> Aspects => new()
    {
        // rect w, h, sprite w, h -> drawn x, y, w, h (rect at the origin)
        { 200, 100, 50, 50, 50, 0, 100, 100 },
        { 100, 200, 200, 100, 0, 75, 100, 50 },
        { 120, 60, 40, 20, 0, 0, 120, 60 },
        { 90, 90, 10, 30, 30, 0, 30, 90 },
    };

    /// <summary>
    /// The sprite is scaled by the smaller of the two ratios and centred in what is left. A 50×50
    /// sprite in 200×100 takes min(4, 2) = 2, giving 100×100 at x = (200 - 100) / 2 = 50. The
    /// helper and the built vertices must agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Aspects))]
    public void Preserve_aspect_centres_the_largest_fitting_rectangle(float rw, float rh, int sw, int sh, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), UIGeometry.FitPreservingAspect(new RectF(0, 0, rw, rh), sw, sh));
        using var bed = new UITestBed();
        var img = Image(bed, "Icon", new Vector2(rw, rh), new Sprite(sw, sh));
        img.preserveAspect = true;
        var v = Build(img, new RectF(0, 0, rw, rh)).Vertices.ToArray();
        Assert.Equal(x, v.Min(p => p.position.X), 3);
        Assert.Equal(y, v.Min(p => p.position.Y), 3);
        Assert.Equal(x + w, v.Max(p => p.position.X), 3);
        Assert.Equal(y + h, v.Max(p => p.position.Y), 3);
    }

    /// <summary>
    /// Corners measure border times scale, so 8 becomes 16 at scale 2. In the 10×10 case two
    /// borders of 8 do not fit; they shrink to 5 each, the middle strips vanish and four corner
    /// cells remain.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1f, true, 9, 8f)]
    [InlineData(200, 100, 1f, false, 8, 8f)]
    [InlineData(200, 100, 2f, true, 9, 16f)]
    [InlineData(10, 10, 1f, true, 4, 5f)]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle(float w, float h, float scale, bool center, int cells, float corner)
    {
        using var bed = new UITestBed();
        var sprite = new Sprite(32, 32) { border = SpriteBorder.All(8) };
        var img = Image(bed, "Panel", new Vector2(w, h), sprite);
        img.imageType = ImageType.Sliced;
        img.fillCenter = center;
        var rect = new RectF(0, 0, w * scale, h * scale);
        var g = Build(img, rect, scale);
        // Each cell is a quad of two triangles, and cells without size are left out.
        Assert.Equal(cells * 2, g.TriangleCount);
        var v = g.Vertices.ToArray();
        // The top-left cell: from the corner to the border, showing the sprite's first 8 pixels.
        var topLeft = v.Chunk(3).Where(t => t.All(p => p.position.X <= corner + 1e-3f && p.position.Y <= corner + 1e-3f)).SelectMany(t => t).ToArray();
        Assert.Equal(corner, topLeft.Max(p => p.position.X), 3);
        // 8 of 32 pixels is 0.25. This also holds for the shrunken corners, which squeeze the
        // whole border instead of cutting it.
        Assert.Equal(0.25f, topLeft.Max(p => p.uv.X), 3);
        Assert.Equal(0.25f, topLeft.Max(p => p.uv.Y), 3);
        // Without its centre the panel covers the full area less the inner rectangle: at 200×100
        // that is 20000 - 184 * 84 = 4544.
        float area = center ? rect.width * rect.height : rect.width * rect.height - (rect.width - 2 * corner) * (rect.height - 2 * corner);
        Assert.Equal(area, g.CoveredArea(), 1);
    }

    [Fact]
    public void A_sliced_bar_fills_with_its_borders_and_native_size_follows_the_sprite()
    {
        using var bed = new UITestBed();
        var sprite = new Sprite(32, 16) { border = new SpriteBorder(8, 4, 8, 4), pixelsPerUnit = 2f };
        var img = Image(bed, "Bar", new Vector2(10, 10), sprite);
        img.SetNativeSize();
        // Pixels divided by pixelsPerUnit: 32 / 2 = 16 and 16 / 2 = 8. The size of 10×10 given
        // above is replaced.
        Assert.Equal(new Vector2(16, 8), img.rectTransform.sizeDelta);
        img.imageType = ImageType.Sliced;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        // The fill cuts the finished sliced layout at half of the 200 width, so the right border
        // is not shown and nothing passes x = 100.
        var g = Build(img, new RectF(0, 0, 200, 40));
        Assert.Equal(100 * 40, g.CoveredArea(), 1);
        Assert.Equal(100f, g.Vertices.ToArray().Max(p => p.position.X), 3);
    }

    [Fact]
    public void A_turned_image_turns_its_triangles_about_the_pivot()
    {
        using var bed = new UITestBed();
        var img = Image(bed, "Arrow", new Vector2(100, 20), new Sprite(8, 8));
        var g = new UIImageGeometry();
        // With y pointing down, 90 degrees about the top-left corner turns the right end (100, 0)
        // to (0, 100) and the lower edge (0, 20) to (-20, 0). The area of 100 * 20 stays the same.
        g.Build(img, new RectF(0, 0, 100, 20), 1f, new Vector2(0, 0), 90f);
        var v = g.Vertices.ToArray();
        Assert.Equal(0f, v.Max(p => p.position.X), 3);
        Assert.Equal(-20f, v.Min(p => p.position.X), 3);
        Assert.Equal(100f, v.Max(p => p.position.Y), 3);
        Assert.Equal(2000f, g.CoveredArea(), 1);
    }
}
