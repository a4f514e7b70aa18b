using System.Diagnostics;
using System.Text.Json;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Kills the real game at random moments while the pair, race, parking or garage mode saves,
/// then reads the data folder: the record and the preferences must each parse whole, nothing
/// may be set aside as damaged, and what they say together must be a state the game can leave
/// (a reward item unlocked with its level noted; a race moved on only once its coins are paid;
/// a level moved on together with its coins; a vehicle owned exactly when its price is paid).
/// Used by the mode-kill benchmark and by a test.
/// </summary>
public sealed class ModeKillRig(Action<string> note)
{
    public enum Mode { Pair, Race, Parking, Garage }

    public sealed record Kill(int DelayMicroseconds, bool Struck, bool Changed, string? Fault, string Detail);

    private const string RecordName = "GameState.Gd";
    private const string PrefsName = "prefs.json";
    private const string RaceKey = "RaceLevel_Race_Track_01";
    private const int GarageGold = 6000, SecondCarPrice = 5000;

    private sealed record State(PlayerDataSerializeable Record, IReadOnlyDictionary<string, int> Prefs);

    public List<Kill> Run(Mode mode, int kills, int seed, int maxDelayMicroseconds = 4000)
    {
        var random = new Random(seed);
        string root = Path.Combine(Path.GetTempPath(), "kordel-modekill-" + Guid.NewGuid().ToString("N"));
        string prepared = Path.Combine(root, "prepared");
        string script = Path.Combine(root, "play.txt");
        var results = new List<Kill>();
        try
        {
            if (ClaimKillRig.RunGame(prepared, "--frames", "5") != 0) throw new InvalidOperationException("the game did not start");
            Prepare(mode, prepared, script);
            var before = Read(prepared, out string? unreadable) ?? throw new InvalidOperationException("the prepared folder does not read: " + unreadable);
            for (int k = 0; k < kills; k++)
            {
                string work = Path.Combine(root, "run" + k);
                ClaimKillRig.CopyFolder(prepared, work);
                int delay = random.Next(0, maxDelayMicroseconds + 1);
                bool struck = KillDuringSave(work, delay, Arguments(mode, script), ArmedBy(mode));
                var after = Read(work, out string? fault);
                if (after is not null) fault = Judge(mode, before, after);
                if (Directory.GetFiles(work, "*.damaged*").Length > 0) fault ??= "a file was set aside as damaged";
                bool changed = after is not null && !Same(before, after);
                string detail = $"{mode} kill {k} after {delay} us{(struck ? "" : " (ran to its end)")}: {(changed ? "saved" : "unchanged")}" + (after is null ? "" : $" (gold {after.Record.PlayerGold}, prefs {string.Join(' ', after.Prefs.Select(p => p.Key + "=" + p.Value))})");
                results.Add(new Kill(delay, struck, changed, fault, detail));
                note(detail + (fault is null ? "" : ": " + fault));
                Directory.Delete(work, recursive: true);
            }
            return results;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Prepare(Mode mode, string folder, string script)
    {
        switch (mode)
        {
            case Mode.Pair:
                // The third level unlocks the first reward item as it starts.
                File.WriteAllText(Path.Combine(folder, PrefsName), "{\"Level\": 3}");
                break;
            case Mode.Parking:
                File.WriteAllText(script, "wait 7\ntap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap OnClickDrive\nwait 3\nautoplay 1\n");
                break;
            case Mode.Garage:
                var store = new PlayerDataStore(folder, PlayerDataDefaults.Create(), _ => { }, _ => { });
                var record = store.Load();
                record.PlayerGold = GarageGold;
                if (!store.Save(record)) throw new InvalidOperationException("could not prepare the record");
                File.WriteAllText(script, "wait 7\ntap OnClickDrivingModes\ntap SelectMode_1\ntap onLevelClick_1\ntap loadNextCar\nwait 2\ntap Unlock\nframes 5\n");
                break;
        }
    }

    private static string[] Arguments(Mode mode, string script) => mode switch
    {
        Mode.Pair => ["--seed", "1", "--scene", "PairGameScene", "--autoplay", "1"],
        Mode.Race => ["--seed", "1", "--scene", "Race_Track_01", "--autoplay", "1"],
        _ => ["--seed", "1", "--script", script],
    };

    // The saves of interest come after this line of the game's output (the menus save before them).
    private static string? ArmedBy(Mode mode) => mode switch
    {
        Mode.Race => "INFO Finished",
        Mode.Parking => "INFO Event level_start",
        Mode.Garage => "INFO MConstants.CurrentLevelNumber",
        _ => null,
    };

    /// <summary>What is wrong with <paramref name="after"/> next to <paramref name="before"/>, or null.</summary>
    private static string? Judge(Mode mode, State before, State after)
    {
        int Pref(State s, string key, int absent) => s.Prefs.TryGetValue(key, out int v) ? v : absent;
        int gold0 = before.Record.PlayerGold, gold1 = after.Record.PlayerGold;
        switch (mode)
        {
            case Mode.Pair:
                var unlock0 = (Pref(before, "Item Unlocked", -1), Pref(before, "ItemUnlockedatLevel", 0));
                var unlock1 = (Pref(after, "Item Unlocked", -1), Pref(after, "ItemUnlockedatLevel", 0));
                if (unlock1 != unlock0 && unlock1 != (unlock0.Item1 + 1, 3))
                    return $"reward item {unlock1.Item1} noted as unlocked at level {unlock1.Item2} (before: {unlock0.Item1} at {unlock0.Item2})";
                return null;
            case Mode.Race:
                bool moved = Pref(after, RaceKey, 1) != Pref(before, RaceKey, 1);
                return moved && gold1 <= gold0 ? $"the race moved on to {Pref(after, RaceKey, 1)} but its coins were not paid (gold {gold0} -> {gold1})" : null;
            case Mode.Parking:
                bool next = after.Record.LastUnlockedFarmLevel != before.Record.LastUnlockedFarmLevel;
                return next != (gold1 > gold0) ? $"level {before.Record.LastUnlockedFarmLevel} -> {after.Record.LastUnlockedFarmLevel} with gold {gold0} -> {gold1}" : null;
            case Mode.Garage:
                bool owned = !after.Record.CarsList[1].isLocked;
                return owned != (gold1 == gold0 - SecondCarPrice) ? $"vehicle 2 {(owned ? "owned" : "locked")} with gold {gold0} -> {gold1}" : null;
        }
        return null;
    }

    private static bool Same(State a, State b) =>
        a.Record.PlayerGold == b.Record.PlayerGold && a.Prefs.Count == b.Prefs.Count && a.Prefs.All(p => b.Prefs.TryGetValue(p.Key, out int v) && v == p.Value);

    private static State? Read(string folder, out string? fault)
    {
        fault = null;
        if (!RecordFile<PlayerDataSerializeable>.TryDecode(File.ReadAllBytes(Path.Combine(folder, RecordName)), PlayerDataFormat.Record, out var record, out string reason))
        {
            fault = "the record does not read: " + reason;
            return null;
        }
        var prefs = new Dictionary<string, int>();
        string path = Path.Combine(folder, PrefsName);
        if (File.Exists(path))
        {
            try
            {
                foreach (var p in JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path)) ?? []) prefs[p.Key] = p.Value;
            }
            catch (JsonException e)
            {
                fault = "the preferences do not read: " + e.Message;
                return null;
            }
        }
        return new State(record!, prefs);
    }

    // Runs the game; once its output has shown <paramref name="armedBy"/>, the moment the record
    // or the preferences change (a save has started or finished), waits the given time and kills
    // the process outright.
    private static bool KillDuringSave(string dataDir, int delayMicroseconds, string[] args, string? armedBy)
    {
        string record = Path.Combine(dataDir, RecordName), prefs = Path.Combine(dataDir, PrefsName);
        int armed = armedBy is null ? 1 : 0;
        using var child = Process.Start(ClaimKillRig.GameStart(dataDir, args))!;
        child.OutputDataReceived += (_, e) =>
        {
            if (armedBy is not null && e.Data?.StartsWith(armedBy, StringComparison.Ordinal) == true) Volatile.Write(ref armed, 1);
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        bool struck = false;
        // A save shows first as its temporary file, then as the renamed file.
        ((long, DateTime), (long, DateTime), bool) Stamps() => (ClaimKillRig.Stamp(record), ClaimKillRig.Stamp(prefs), File.Exists(record + ".tmp") || File.Exists(prefs + ".tmp"));
        var before = armedBy is null ? Stamps() : default;
        bool watching = armedBy is null;
        while (!child.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (!watching)
            {
                if (Volatile.Read(ref armed) == 0) { Thread.SpinWait(20); continue; }
                before = Stamps();
                watching = true;
            }
            if (Stamps() != before)
            {
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(20);
                struck = !child.HasExited;
                break;
            }
        }
        // The game is one process: a plain kill strikes at once, without walking a process tree first.
        try { child.Kill(); } catch (InvalidOperationException) { }
        child.WaitForExit();
        return struck;
    }
}
