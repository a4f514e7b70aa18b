using System.Globalization;
using System.Text;
using System.Text.Json;
using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.PlayerData;

/// <summary>
/// Claiming a won level pays coins into the player record and moves the saved level number on in
/// the preferences: two files, two saves. A small journal, written before either, names the
/// whole claim; it is removed once both are stored, and a journal found at start finishes the
/// claim it names. So after a kill at any moment the player has both the coins and the next
/// level, or neither, and a level is never paid twice.
/// </summary>
public static class LevelClaim
{
    public const string FileName = "level-claim.json";
    private const int MaxBytes = 4096;

    private sealed record Entry(int From, int To, int GoldBefore, int GoldAfter);

    private static string? JournalPath
        => Application.persistentDataPath is { Length: > 0 } dir ? Path.Combine(dir, FileName) : null;

    // Journals of this run's claims still being written on the save thread, by path (with a count:
    // a quick player can claim again before the last claim's files are down).
    private static readonly Dictionary<string, int> InFlight = new();

    /// <summary>Pays <paramref name="addGold"/> and advances to the next level, as one claim.</summary>
    public static void Claim(int addGold, LevelManager? levels)
    {
        var store = PlayerDataController.Instance;
        if (store is null || levels is null)
        {
            // Nothing to keep in step: only one of the two changes can happen.
            if (store is not null)
            {
                store.playerData.PlayerGold = Balance.Add(store.playerData.PlayerGold, addGold);
                store.Save();
            }
            levels?.ApplyNextLevel();
            return;
        }
        int before = store.playerData.PlayerGold;
        var entry = new Entry(levels.LevelNo, levels.NextLevelNo(), before, Balance.Add(before, addGold));
        // The files are written in this order, on the save thread in the executable: the frame
        // that claims does not wait for the disk.
        var journal = new Journal();
        string? path = JournalPath;
        Track(path, +1);
        SaveQueue.Run(() => journal.Written = Write(path, entry));
        store.playerData.PlayerGold = entry.GoldAfter;
        bool saved = store.Save();
        levels.ApplyLevel(entry.To);
        string record = store.FilePath;
        // A record that could not be saved keeps the journal: the next start pays it.
        SaveQueue.Run(() =>
        {
            if (journal.Written && saved && !FileGuard.IsFailing(record)) Remove(path);
            Track(path, -1);
        });
    }

    private static void Track(string? path, int change)
    {
        if (path is null) return;
        lock (InFlight)
        {
            int n = InFlight.GetValueOrDefault(path) + change;
            if (n > 0) InFlight[path] = n;
            else InFlight.Remove(path);
        }
    }

    private sealed class Journal
    {
        public bool Written;
    }

    /// <summary>Finishes a claim that a kill interrupted, if the last run left one; called at start.</summary>
    public static void ReplayPending()
    {
        if (JournalPath is not { } path) return;
        // A claim of this run still being written is not one cut short: reading its journal now
        // raced the save thread's removal (a false "damaged" line, or the live journal set aside).
        lock (InFlight)
            if (InFlight.ContainsKey(path)) return;
        // Nor is a level load the moment to wait for other queued saves: a journal left from
        // before is finished at a load with none queued.
        if (SaveQueue.Pending > 0 || !File.Exists(path)) return;
        if (!TryRead(path, out var entry))
        {
            string? kept = AtomicFile.KeepDamaged(path);
            Log.Error($"The unfinished level claim in {path} is damaged; " + (kept is null ? "it was left as it is" : $"kept it as {Path.GetFileName(kept)}"));
            return;
        }

        var store = PlayerDataController.Instance;
        PlayerDataStore? files = null;
        PlayerDataSerializeable record;
        if (store is not null)
        {
            record = store.playerData;
        }
        else
        {
            files = new PlayerDataStore(Application.persistentDataPath, PlayerDataDefaults.Create(), _ => { }, Log.Error);
            record = files.Load();
        }

        bool paid = record.PlayerGold == entry.GoldAfter;
        if (!paid && record.PlayerGold != entry.GoldBefore)
        {
            // The record is not the one the claim was made on (replaced or reset since): leave it.
            Log.Error($"An unfinished claim of level {entry.From} does not match the player record; it was dropped");
            Remove(path);
            return;
        }
        if (!paid)
        {
            record.PlayerGold = entry.GoldAfter;
            bool saved = store?.Save() ?? files!.Save(record);
            if (!saved) return; // the journal stays, to finish the claim next time
        }
        if (GamePrefs.GameLevelNo == entry.From) GamePrefs.GameLevelNo = entry.To;
        // After the saves above are written, and only if the record's was.
        string recordPath = store?.FilePath ?? files!.FilePath;
        SaveQueue.Run(() =>
        {
            if (!FileGuard.IsFailing(recordPath)) Remove(path);
        });
        Log.Info($"Finished the claim of level {entry.From} that was cut short: coins {(paid ? "were already paid" : "paid now")}, next level {entry.To}");
    }

    private static bool Write(string? path, Entry entry)
    {
        if (path is null) return false;
        try
        {
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{\"from\":{entry.From},\"to\":{entry.To},\"goldBefore\":{entry.GoldBefore},\"goldAfter\":{entry.GoldAfter}}}\n");
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not note the level claim in {path}: {e.Message}");
            return false;
        }
    }

    private static void Remove(string? path)
    {
        if (path is null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not remove the finished level claim {path}: {e.Message}");
        }
    }

    private static bool TryRead(string path, out Entry entry)
    {
        entry = new Entry(0, 0, 0, 0);
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            entry = new Entry(root.GetProperty("from").GetInt32(), root.GetProperty("to").GetInt32(),
                root.GetProperty("goldBefore").GetInt32(), root.GetProperty("goldAfter").GetInt32());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException
                                      or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}
