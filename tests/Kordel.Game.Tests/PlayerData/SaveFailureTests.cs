/*
 * Makes the saves of preferences and of the player record fail together, lets them work again, and
 * counts the log lines on the way. The balance tests beside it need no files: they check
 * Balance.Add at the ends of the int range and Balance.TrySpend around the price.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>Saves that keep failing log once, and once more when they work again; balances never wrap.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-savefail-" + Guid.NewGuid().ToString("N"));

    public SaveFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_run_of_failed_saves_logs_its_first_failure_and_the_recovery()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir });
        // Prefs and Log are static, so this host's world has to be current for their values and
        // lines to end up here.
        host.World.MakeCurrent();
        var store = new PlayerDataStore(_dir, PlayerDataDefaults.Create(), Log.Info, Log.Error);
        // Loaded while writing still works, since a first load creates the file.
        var record = store.Load();
        // Both saves write to a temporary name first. A directory of that name makes the write
        // fail, and deleting it ends the failure.
        string[] blockers = [Path.Combine(_dir, "prefs.json.tmp"), Path.Combine(_dir, "GameState.Gd.tmp")];
        foreach (var b in blockers) Directory.CreateDirectory(b);

        for (int i = 1; i <= 5; i++)
        {
            Prefs.SetInt("GameLevelNo", i);
            record.PlayerGold = i;
            Assert.False(store.Save(record));
        }
        var log = host.LogCapture.Entries;
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Text.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Text.StartsWith("Could not save", StringComparison.Ordinal));

        foreach (var b in blockers) Directory.Delete(b);
        Prefs.SetInt("GameLevelNo", 9);
        Assert.True(store.Save(record));
        Assert.True(store.Save(record));
        // The two lines are one for the preferences and one for the record. The second successful
        // save adds none, so recovery is logged once per file.
        Assert.Equal(2, host.LogCapture.Entries.Count(e => e.Level == LogLevel.Info && e.Text.StartsWith("Saved ", StringComparison.Ordinal) && e.Text.EndsWith(" again after the failures above", StringComparison.Ordinal)));
        Assert.Equal(9, new PreferenceStore(_dir).GetInt("GameLevelNo"));
    }

    /// <summary>
    /// Ordinary int addition would wrap in the first three cases: 2147483637 plus 200 would turn
    /// negative. The sum stops at the limit instead, at both ends.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 200, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void A_balance_change_stops_at_the_limits(int balance, int amount, int after)
        => Assert.Equal(after, Balance.Add(balance, amount));

    /// <summary>
    /// A price equal to the balance is allowed and leaves 0; one more is refused and leaves 100. A
    /// price of -5 is refused too, since subtracting it would raise the balance.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(0, 1, false, 0)]
    [InlineData(50, -5, false, 50)]
    public void A_purchase_never_takes_a_balance_below_zero(int balance, int price, bool bought, int after)
    {
        Assert.Equal(bought, Balance.TrySpend(ref balance, price));
        Assert.Equal(after, balance);
    }
}
