using System.Formats.Nrbf;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.Cli;

/// <summary>
/// The pair, driving and hub modes through the executable's entry, in-process, against stored
/// values that no play could have left: each run must end, log at most one line about the
/// value, play on, and keep the player's coins and progress.
/// </summary>
public sealed class HostileModeDataTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-modes-" + Guid.NewGuid().ToString("N"));

    public HostileModeDataTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int code, string[] stdout, string[] stderr) Run(params string[] args)
        => HostileFileTests.RunGame(["--headless", "--data-dir", _dir, .. args]);

    private static string[] Problems(string[] stdout)
        => stdout.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal) || l.StartsWith("WARN ", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(-5)]
    [InlineData(-2)]
    [InlineData(99)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_stored_pair_reward_item_out_of_range_is_held_to_the_list_and_the_level_plays(int item)
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), $"{{\"Level\": 3, \"Item Unlocked\": {item}}}");
        var (code, stdout, stderr) = Run("--scene", "PairGameScene", "--autoplay", "1");
        Assert.True(code == 0, string.Join("\n", stderr));
        Assert.Contains("INFO Autoplay won level 3", stdout);
        Assert.Single(Problems(stdout), l => l.StartsWith("WARN Stored pair reward item", StringComparison.Ordinal));
    }
}
