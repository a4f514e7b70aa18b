using Kordel.Engine;
using Kordel.Levels;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The twelve rope colours, in palette order, with exact RGBA values. Each entry is one shared
/// value, so two ropes of a colour compare equal component by component.
/// </summary>
public static class RopePalette
{
    private static readonly Color[] Colours =
    [
        Color.FromRgba32(0xE5, 0x2B, 0x2B), // Red
        Color.FromRgba32(0xFF, 0x8C, 0x1A), // Orange
        Color.FromRgba32(0xFF, 0xDD, 0x2E), // Yellow
        Color.FromRgba32(0x9C, 0xE0, 0x2C), // Lime
        Color.FromRgba32(0x1E, 0x9A, 0x48), // Green
        Color.FromRgba32(0x2E, 0xD3, 0xE6), // Cyan
        Color.FromRgba32(0x2F, 0x5B, 0xE8), // Blue
        Color.FromRgba32(0x8E, 0x44, 0xD0), // Purple
        Color.FromRgba32(0xFF, 0x7E, 0xC0), // Pink
        Color.FromRgba32(0x7A, 0x48, 0x22), // Brown
        Color.FromRgba32(0xF7, 0xF7, 0xF2), // White
        Color.FromRgba32(0x78, 0x7E, 0x88), // Gray
    ];

    public static int Count => Colours.Length;

    public static Color Of(RopeColour colour) => Colours[(int)colour];

    /// <summary>A new material of a rope colour.</summary>
    public static Material MaterialOf(RopeColour colour) => new(Of(colour)) { name = "Rope " + RopeColours.Name(colour) };

    /// <summary>The material of a slot that starts without rope; never drawn.</summary>
    public static Material EmptyMaterial() => new(new Color(0f, 0f, 0f, 0f)) { name = "Rope none" };
}
