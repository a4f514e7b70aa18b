namespace Kordel.Levels;

/// <summary>The rope colours, in palette order. The numeric value is the colour id used by <see cref="PuzzleState"/>.</summary>
public enum RopeColour
{
    /// <summary>Palette entry 0.</summary>
    Red,
    /// <summary>Palette entry 1.</summary>
    Orange,
    /// <summary>Palette entry 2.</summary>
    Yellow,
    /// <summary>Palette entry 3.</summary>
    Lime,
    /// <summary>Palette entry 4.</summary>
    Green,
    /// <summary>Palette entry 5.</summary>
    Cyan,
    /// <summary>Palette entry 6.</summary>
    Blue,
    /// <summary>Palette entry 7.</summary>
    Purple,
    /// <summary>Palette entry 8.</summary>
    Pink,
    /// <summary>Palette entry 9.</summary>
    Brown,
    /// <summary>Palette entry 10.</summary>
    White,
    /// <summary>Palette entry 11.</summary>
    Gray,
}

/// <summary>Names and ids of the rope palette.</summary>
public static class RopeColours
{
    /// <summary>Number of colours in the palette.</summary>
    public const int Count = 12;

    private static readonly string[] Names =
        ["Red", "Orange", "Yellow", "Lime", "Green", "Cyan", "Blue", "Purple", "Pink", "Brown", "White", "Gray"];

    /// <summary>The colour names in palette order, exactly as level files spell them.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>The file name of a colour.</summary>
    public static string Name(RopeColour colour) => Names[(int)colour];

    /// <summary>Parses an exact (case-sensitive) colour name; numbers and other spellings are refused.</summary>
    public static bool TryParse(string? name, out RopeColour colour)
    {
        int i = name is null ? -1 : Array.IndexOf(Names, name);
        colour = i < 0 ? default : (RopeColour)i;
        return i >= 0;
    }
}
