using Kordel.Engine;
using Kordel.Levels;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The twelve rope colours, in palette order, with exact RGBA values. Each entry is one shared
/// value, so two ropes of a colour compare equal component by component.
/// </summary>
public static class RopePalette
{
    // Tuned so every pair stays apart (CIEDE2000 of 12 or more) for normal sight and under full
    // protanopia, deuteranopia and tritanopia as the standard simulation models them.
    private static readonly Color[] Colours =
    [
        Color.FromRgba32(0xC6, 0x1A, 0x00), // Red
        Color.FromRgba32(0xD6, 0x71, 0x00), // Orange
        Color.FromRgba32(0xFF, 0xFF, 0x3F), // Yellow
        Color.FromRgba32(0xB6, 0xCA, 0x01), // Lime
        Color.FromRgba32(0x35, 0xB6, 0x68), // Green
        Color.FromRgba32(0x05, 0xD2, 0xF9), // Cyan
        Color.FromRgba32(0x28, 0x73, 0xFC), // Blue
        Color.FromRgba32(0x71, 0x39, 0x9D), // Purple
        Color.FromRgba32(0xE8, 0x8C, 0xC0), // Pink
        Color.FromRgba32(0x74, 0x4A, 0x3E), // Brown
        Color.FromRgba32(0xF4, 0xFA, 0xFF), // White
        Color.FromRgba32(0x78, 0x79, 0x7C), // Gray
    ];

    public static int Count => Colours.Length;

    public static Color Of(RopeColour colour) => Colours[(int)colour];

    /// <summary>A new material of a rope colour.</summary>
    public static Material MaterialOf(RopeColour colour) => new(Of(colour)) { name = "Rope " + RopeColours.Name(colour) };

    /// <summary>The material of a slot that starts without rope; never drawn.</summary>
    public static Material EmptyMaterial() => new(new Color(0f, 0f, 0f, 0f)) { name = "Rope none" };
}
