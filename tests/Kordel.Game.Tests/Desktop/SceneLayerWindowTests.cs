using Kordel.Game.Content.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Desktop;

/// <summary>A test that needs a window: skipped, with the reason, where neither a display nor xvfb-run is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } && XvfbRun() is null)
            Skip = "needs a window: no DISPLAY is set and xvfb-run is not installed";
    }

    public static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
}

/// <summary>
/// The window keeps what stands still in a scene layer drawn once and redraws only what moves;
/// the pictures it shows must be those of drawing everything every frame, at rest and mid-move.
/// </summary>
public sealed class SceneLayerWindowTests : WindowPictures
{
    [WindowFact]
    public void The_board_drawn_through_the_scene_layer_looks_as_drawn_in_full_at_rest_and_mid_move()
    {
        // The shipped board with the most reels, and its first solved move.
        var levels = LevelFile.Load(RopeLevels.DefaultPath);
        int level = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i].Reels.Count);
        var move = Solver.Solve(levels[level].ToPuzzleState()).Moves[0];
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), $"{{\"GameLevelNo\": {level}}}");

        RunScript([
            "wait 3",
            $"screenshot {Png("rest")}", "layer off", $"screenshot {Png("rest-full")}", "layer on",
            $"tap Reel{move.From + 1}", $"tap Reel{move.To + 1}", "frames 4",
            $"screenshot {Png("move")}", "layer off", $"screenshot {Png("move-full")}", "layer on",
            "quit"], "--scene", "Gameplay");

        Assert.True(Differing(Png("rest"), Png("move")) > 200, "the move did not change the picture");
        Assert.True(Differing(Png("rest"), Png("rest-full")) <= Tolerance, "at rest the layer's picture differs from the full drawing");
        Assert.True(Differing(Png("move"), Png("move-full")) <= Tolerance, "mid-move the layer's picture differs from the full drawing");
    }

    // A few stray pixels of the 540x960 picture at most.
    private const int Tolerance = 50;

    /// <summary>Pixels whose colour differs by more than a step of rounding in any channel.</summary>
    private static int Differing(string a, string b) => Differing(a, b, above: 2);
}
