/*
 * Plays the first shipped level from the start screen to the saved reward, using only taps. The
 * solver works out the moves from the level data, each move is tapped as a source reel and a
 * target reel, and the claim must then load the next level. The final gold is read from the save
 * file, so the test covers writing the record as well as changing it.
 */
using System.Formats.Nrbf;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

public class WinPathEndToEndTests
{
    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => LevelFile.Load(RopeLevels.DefaultPath));

    [Fact]
    public void From_a_fresh_folder_level_0_played_by_taps_and_claimed_saves_200_more_coins_and_shows_level_1()
    {
        using var g = new GameUiHost(SceneFlow.GameScene);
        g.Frames(5);
        g.Tap("Init");
        g.Ready();
        int gold = g.Record.PlayerGold;

        var solution = Solver.Solve(Shipped.Value[0].ToPuzzleState());
        Assert.True(solution.IsSolved);
        foreach (var move in solution.Moves)
        {
            // The solver counts reels from zero and the objects are named from one, so a move from
            // 0 to 2 taps Reel1 and then Reel3.
            g.Tap("Reel" + (move.From + 1));
            g.Tap("Reel" + (move.To + 1));
            // The next tap must wait until this switch is over, or the board would not be in the
            // state the solver assumed for the next move.
            Assert.True(g.Host.RunUntil(() => !ReelManager.instance!.SwitchProcessing, 10f), "the move never finished");
            g.Seconds(0.5f);
        }
        Assert.True(g.Host.RunUntil(() => g.UI._GameWin!.Content!.activeSelf, 10f), "the win panel never showed");
        Assert.True(g.UI.winConfeti!.activeSelf);

        int loads = g.Loads;
        g.Tap("OnClaim");
        Assert.True(g.Host.RunUntil(() => g.Loads > loads, 5f), "the next level never loaded");
        g.Frames(2);

        Assert.Equal(gold + 200, SavedGold(g.SavePath));
        Assert.Equal(1, GamePrefs.GameLevelNo);
        Assert.Equal("Gameplay", g.Scene);
        Assert.Equal(1, g.Game._LevelManager!.CurrentLevelNo);
        Assert.Equal(Shipped.Value[1].Reels.Count, ReelManager.instance!.ReelList.Count);
        Assert.Equal("LEVEL 2", g.UI._Gameplay!.txtLevel!.text);
        Assert.Equal(0, g.World.ExceptionCount);
    }

    /// <summary>
    /// Decodes the file on its own, without the game's loader, so a fault shared by the game's
    /// writer and reader cannot hide.
    /// </summary>
    private static int SavedGold(string path)
    {
        using var stream = File.OpenRead(path);
        var record = (ClassRecord)NrbfDecoder.Decode(stream);
        return record.GetInt32("PlayerGold");
    }
}
