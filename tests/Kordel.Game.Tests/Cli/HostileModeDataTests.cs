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

    // A vehicle figure that is not a number, infinite or far past the garage's scale left the car
    // standing on the start (its physics could not follow): it is held, with one line, and drives.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e38f)]
    public void A_stored_vehicle_figure_no_play_could_leave_is_held_and_the_level_is_won(float figure)
    {
        Assert.Equal(0, Run("--frames", "3").code);
        var store = new PlayerDataStore(_dir, PlayerDataDefaults.Create(), _ => { }, _ => { });
        var record = store.Load();
        var car = record.CarsList[0];
        car.Speed = car.Acceleration = car.Control = car.N2O = figure;
        Assert.True(store.Save(record));
        string script = Path.Combine(_dir, "drive.txt");
        File.WriteAllText(script, "wait 7\ntap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap OnClickDrive\nwait 3\nautoplay 1\n");

        var (code, stdout, stderr) = Run("--seed", "1", "--script", script);
        Assert.True(code == 0, string.Join("\n", stderr));
        Assert.Contains("INFO Autoplay won level 1", stdout);
        Assert.StartsWith("ERROR Player record", Assert.Single(Problems(stdout)));
    }
}
