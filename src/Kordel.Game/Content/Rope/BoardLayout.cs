using System.Numerics;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// Places 3 to 14 (or more) reels in centred rows inside the board area the game camera frames,
/// choosing the number of columns that shows the reels largest, fuller rows on top.
/// </summary>
public static class BoardLayout
{
    /// <summary>Centre-to-centre distance of neighbouring reels at board scale 1.</summary>
    public const float PitchX = 1.12f;
    public const float PitchY = 2.3f;

    /// <summary>The board area the camera frames, centred on the origin (world units).</summary>
    public const float AreaWidth = 5.6f;
    public const float AreaHeight = 7.2f;

    /// <summary>Small boards grow at most this much.</summary>
    public const float MaxScale = 1.75f;

    public readonly record struct Layout(float Scale, IReadOnlyList<int> RowSizes, IReadOnlyList<Vector2> Centres);

    /// <summary>Board scale and each reel's centre (board space, before the scale), in board order.</summary>
    public static Layout Compute(int reels)
    {
        reels = Math.Max(reels, 1);
        int bestCols = 1;
        float bestScale = 0f;
        for (int cols = 1; cols <= 5; cols++)
        {
            int rows = (reels + cols - 1) / cols;
            float scale = MathF.Min(MathF.Min(AreaWidth / (cols * PitchX), AreaHeight / (rows * PitchY)), MaxScale);
            // On a tie the wider board wins: fewer rows, shorter rope flights.
            if (scale >= bestScale - 1e-4f) { bestScale = MathF.Max(scale, bestScale); bestCols = cols; }
        }
        int rowCount = (reels + bestCols - 1) / bestCols;
        var sizes = new int[rowCount];
        for (int r = 0; r < rowCount; r++) sizes[r] = reels / rowCount + (r < reels % rowCount ? 1 : 0);
        var centres = new List<Vector2>(reels);
        for (int r = 0; r < rowCount; r++)
        {
            float y = ((rowCount - 1) / 2f - r) * PitchY;
            for (int c = 0; c < sizes[r]; c++)
                centres.Add(new Vector2((c - (sizes[r] - 1) / 2f) * PitchX, y));
        }
        return new Layout(bestScale, sizes, centres);
    }
}
