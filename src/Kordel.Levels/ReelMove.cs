namespace Kordel.Levels;

/// <summary>One move: the top run of reel <see cref="From"/> goes onto reel <see cref="To"/> (zero-based board indices).</summary>
public readonly record struct ReelMove(int From, int To)
{
    /// <summary>Shows the move with the one-based reel names the board uses ("Reel1→Reel3").</summary>
    public override string ToString() => $"Reel{From + 1}→Reel{To + 1}";
}
