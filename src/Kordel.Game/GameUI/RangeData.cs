using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// One painted sector of the reward dial: from <see cref="anglePercentMin"/> to
/// <see cref="anglePercentMax"/> of the swing (0 = the left end, 1 = the right end). Drawing
/// only; the payout follows the meter's formula.
/// </summary>
public sealed class RangeData
{
    public float anglePercentMin;
    public float anglePercentMax;
    public Color color;
    public Color textColor;
    public int multiplier;
}
