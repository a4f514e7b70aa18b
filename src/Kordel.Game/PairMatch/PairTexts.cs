using System.Globalization;

namespace Kordel.Game.PairMatch;

/// <summary>The pair mode's own words, in one place.</summary>
public static class PairTexts
{
    public const string SelectTheObject = "Select the Object";
    public const string SelectTheSecond = "Great! Now select the second object.";
    public const string Awesome = "Awesome!";
    public const string NotMatch = "Not Match";

    /// <summary>A multiplier as its labels read it, such as "3X".</summary>
    public static string Multiplier(int multiplier)
    {
        if (multiplier < 0 || multiplier >= Multipliers.Length) return multiplier.ToString(CultureInfo.InvariantCulture) + "X";
        // Built once each: the bar running dry sets its label with nothing allocated.
        return Multipliers[multiplier] ??= multiplier.ToString(CultureInfo.InvariantCulture) + "X";
    }

    private static readonly string?[] Multipliers = new string?[100];

    public static string LevelLabel(int level) => "Level: " + level.ToString(CultureInfo.InvariantCulture);
}
