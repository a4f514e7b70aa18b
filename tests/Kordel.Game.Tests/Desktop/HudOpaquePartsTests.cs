using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Raylib;
using Xunit;

namespace Kordel.Game.Tests.Desktop;

/// <summary>
/// The window skips shading the 3D image where the interface paints fully opaque colour. Only
/// what is certainly painted over may be named: a translucent, faded, textured, rotated or
/// partly filled image names nothing, and a masked one nothing outside its mask.
/// </summary>
public sealed class HudOpaquePartsTests
{
    private static readonly Vector2 Centre = new(270, 480);

    public enum Case { Opaque, Ellipse, Translucent, FadedGroup, Rotated, HalfFilled, Masked }

    [Theory]
    [InlineData(Case.Opaque)]
    [InlineData(Case.Ellipse)]
    [InlineData(Case.Translucent)]
    [InlineData(Case.FadedGroup)]
    [InlineData(Case.Rotated)]
    [InlineData(Case.HalfFilled)]
    [InlineData(Case.Masked)]
    public void Only_what_an_opaque_shape_certainly_covers_is_named(Case c)
    {
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var parent = canvas.transform;
        // A mask 100 px wide across the shape's middle.
        if (c == Case.Masked)
        {
            var mask = UIBuilder.CreateImage("Mask", parent, new Vector2(100, 400), Color.white.WithAlpha(0.5f), ImageShape.Rectangle);
            mask.gameObject.AddComponent<UIMask>();
            parent = mask.transform;
        }
        if (c == Case.FadedGroup) parent.gameObject.AddComponent<UICanvasGroup>(g => g.alpha = 0.9f);
        var shape = c == Case.Ellipse ? ImageShape.Ellipse : ImageShape.RoundedRectangle;
        var size = c == Case.Ellipse ? new Vector2(120, 120) : new Vector2(200, 80);
        var image = UIBuilder.CreateImage("Button", parent, size, c == Case.Translucent ? new Color(0.2f, 0.4f, 0.8f, 0.95f) : new Color(0.2f, 0.4f, 0.8f), shape, cornerRadius: 20);
        if (c == Case.Rotated) image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        if (c == Case.HalfFilled)
        {
            image.fillMethod = FillMethod.Horizontal;
            image.fillAmount = 0.5f;
        }
        host.RunFrames(1);

        UiRenderer.Prepare(host.World);
        var tris = UiRenderer.OpaqueTriangles;

        if (c is Case.Translucent or Case.FadedGroup or Case.Rotated or Case.HalfFilled)
        {
            Assert.Empty(tris);
            return;
        }
        Assert.True(Covers(tris, Centre), "the shape's middle is not named");
        var shown = c == Case.Masked ? new RectF(Centre.X - 50, Centre.Y - 40, 100, 80) : new RectF(Centre.X - size.X / 2, Centre.Y - size.Y / 2, size.X, size.Y);
        foreach (var p in tris)
        {
            // Inside what is painted, and for the ellipse inside its round edge.
            Assert.InRange(p.X, shown.xMin, shown.xMax);
            Assert.InRange(p.Y, shown.yMin, shown.yMax);
            if (c == Case.Ellipse) Assert.True(Vector2.Distance(p, Centre) <= 59f, $"{p} is on or past the ellipse's edge");
        }
        // The rounded corners are left out: a point in a corner's curve is not named.
        if (c == Case.Opaque) Assert.False(Covers(tris, new Vector2(shown.xMin + 3, shown.yMin + 3)));
    }

    private static bool Covers(IReadOnlyList<Vector2> tris, Vector2 p)
    {
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
