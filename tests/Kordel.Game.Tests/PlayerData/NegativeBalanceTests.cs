/*
 * Saves a record with a balance below zero, starts the hub on the same temporary folder, and
 * follows the balance through start, display and the next win. The record is written through a
 * PlayerDataStore of its own first, so the host meets it as an existing file. Start-up has to
 * leave that file alone; only the save after a win changes it, and another new store then reads
 * the result back from disk.
 */
using Kordel.Engine;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Tests.Menu;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>A stored coin or cash balance below zero (a damaged or edited record) counts as none.</summary>
public sealed class NegativeBalanceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-negative-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(-500, -20, "coins -500 is held at 0; cash -20 is held at 0")]
    [InlineData(int.MinValue, 7, "coins -2147483648 is held at 0")]
    public void A_negative_balance_shows_as_none_with_one_line_and_the_file_stays_until_the_player_earns(int gold, int cash, string note)
    {
        Directory.CreateDirectory(_dir);
        var store = new PlayerDataStore(_dir, PlayerDataDefaults.Create(), _ => { }, _ => { });
        var record = store.Load();
        record.PlayerGold = gold;
        record.PlayerCash = cash;
        Assert.True(store.Save(record));
        // Taken after the save and before the host starts, so comparing against it shows whether
        // starting up rewrote the file.
        var bytes = File.ReadAllBytes(store.FilePath);

        using var h = new HubHost(scene: "Gameplay", dataDir: _dir);
        h.Seconds(3f);
        // Each balance is judged by itself: cash of -20 reads as 0, while the 7 in the second case
        // stays 7 beside a coin balance that is held.
        Assert.Equal((0, Math.Max(0, cash)), (h.Record.PlayerGold, h.Record.PlayerCash));
        Assert.Equal("0", UIManager.instance!.goldCoins!.text);
        var problems = h.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
        Assert.Equal($"Player record {store.FilePath}: {note}", Assert.Single(problems).Text);
        Assert.Equal(bytes, File.ReadAllBytes(store.FilePath));

        // Winning pays from none, and that save stores the balance as it stands.
        Assert.Equal(0, h.Run("autoplay 1").ExitCode);
        int earned = h.Record.PlayerGold;
        Assert.True(earned > 0);
        Assert.Equal(earned, new PlayerDataStore(_dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load().PlayerGold);
    }
}
