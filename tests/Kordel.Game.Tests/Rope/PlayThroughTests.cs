/*
 * Wins whole boards by letting Solver plan the moves and carrying them out as pairs of taps. One
 * test starts from the game scene and follows the win through to its panel; the other solves small
 * boards read back from the running game. Solver moves count reels from zero and taps from one,
 * hence the + 1. The board must settle after each move, because the next one relies on its result.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class PlayThroughTests
{
    [Fact]
    public void The_first_level_is_won_from_scene_load_by_taps_alone()
    {
        using var g = new RopeHost(scene: GameScene.Name);
        // The plan comes from the level file, not from the running board, so it fits only while
        // the scene opens on that first level.
        var level = RopeLevels.Load(RopeLevels.DefaultPath)[0];
        var solution = Solver.Solve(level.ToPuzzleState());
        Assert.True(solution.IsSolved);
        // The scene's start screen, when it has one, opens play with its button.
        g.Frames(2);
        if (GameObject.Find("Init") != null) Assert.Equal(0, Kordel.Engine.Hosting.ScriptRunner.Run(g.Host, "tap Init\nframes 2").ExitCode);
        g.Ready();

        foreach (var move in solution.Moves)
        {
            g.Tap(move.From + 1);
            g.Tap(move.To + 1);
            g.Settle();
        }

        // The completion result is logged some time after the last move, so it is waited for.
        Assert.True(g.Host.RunUntil(() => g.Count("Check For All Reel Matched. Result All Match True") > 0, 5f));
        Assert.Equal(GameManager.GameState.Finished, g.Game.state);
        g.Seconds(3.1f);
        Assert.True(g.Game._UIManager!._GameWin!.Content!.activeSelf);
        Assert.Equal(0, g.World.ExceptionCount);
        // Neither refusal may appear, which shows that the solver's rules agree with the game's on
        // this level.
        Assert.Equal(0, g.Count("Swipe Break Due To No Color match"));
        Assert.Equal(0, g.Count("You can't Swipe Reel due to UnMatch count"));
    }

    [Theory]
    [InlineData(3, new[] { "Blue Red Red Red", "Red Blue Blue Blue", "- - - -" })]
    [InlineData(5, new[] { "- Red Red Red", "Red Blue Blue Blue", "Blue Green Green Green", "- - - Green", "- - - -" })]
    public void Hand_boards_are_won_by_following_the_solver(int count, string[] reels)
    {
        using var g = RopeHost.Of(reels).Ready();
        Assert.Equal(count, g.Board.ReelList.Count);
        // Solving the live state also tests that starting merges left the colours in place.
        var solution = Solver.Solve(LiveState(g));
        Assert.True(solution.IsSolved);
        foreach (var move in solution.Moves)
        {
            g.Tap(move.From + 1);
            g.Tap(move.To + 1);
            g.Settle();
        }
        Assert.True(g.Host.RunUntil(() => g.Board.AllReelCompleted, 5f));
    }

    /// <summary>
    /// Turns each slot's colour into its name, then into the RopeColour number the solver works
    /// with. A slot without rope becomes Free, and a name that is not in the enum makes Enum.Parse
    /// throw.
    /// </summary>
    private static PuzzleState LiveState(RopeHost g)
    {
        var reels = g.Board.ReelList.Select(r => r.RopeTransmitters.Select(s => s.HasColored ? (int)Enum.Parse<RopeColour>(RopeHost.ColourName(s.colour)) : PuzzleState.Free).ToArray()).ToArray();
        return PuzzleState.FromColourIds(reels);
    }
}
