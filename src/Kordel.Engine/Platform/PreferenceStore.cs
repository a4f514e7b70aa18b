using System.Text.Json;

namespace Kordel.Engine;

/// <summary>
/// Integer preferences kept in a JSON file in the data folder ("prefs.json"). Writes go
/// through a temporary file; a damaged file is kept aside, logged once, and defaults apply.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preferences file read: a few dozen integer keys take a few hundred bytes.</summary>
    public const int MaxBytes = 256 * 1024;
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly Dictionary<string, int> _values = new();
    private readonly string? _path;
    // Changes made, and the last change a written save held (a save may be written on another thread).
    private int _changes, _saved;
    private bool Dirty => _changes != Volatile.Read(ref _saved);

    /// <summary>A store backed by <paramref name="folder"/>, or memory only when null.</summary>
    public PreferenceStore(string? folder)
    {
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    private void Load()
    {
        if (_path is null) return;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(_path, MaxBytes);
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in doc)
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _values[k] = i;
                else throw new JsonException($"key '{k}' is not an integer");
            }
        }
        catch (FileNotFoundException)
        {
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but unreadable (permissions, a lock): it may read again next time.
            _values.Clear();
            FileGuard.Hold(_path);
            Log.Error($"Preferences file {_path} cannot be read ({OneLine(e.Message)}); using defaults; it is left as it is and not written over.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidDataException)
        {
            _values.Clear();
            // Moved, not copied: it is reported once and never duplicated. One that cannot be
            // moved stays exactly as it is, and this run's changes live in memory only.
            var kept = AtomicFile.KeepDamaged(_path);
            if (kept is null) FileGuard.Hold(_path);
            Log.Error($"Preferences file {_path} is damaged ({OneLine(e.Message)}); using defaults" + (kept is null
                ? "; it could not be set aside, so it is left as it is and not written over."
                : $", kept as {Path.GetFileName(kept)}."));
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changes++;
        Save();
    }

    /// <summary>Sets several keys with one write of the file: a kill leaves all of them or none.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values)
        {
            if (_values.TryGetValue(key, out var old) && old == value) continue;
            _values[key] = value;
            _changes++;
        }
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _changes++; Save(); }
    }

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>Writes pending changes (through <see cref="SaveQueue"/>).</summary>
    public void Save()
    {
        if (_path is null || !Dirty || FileGuard.IsHeld(_path)) return;
        var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
        int change = _changes;
        string path = _path;
        SaveQueue.Write(path, JsonSerializer.SerializeToUtf8Bytes(sorted, Indented),
            e => $"Preferences could not be saved to {path}: {e.Message}", written: () => Volatile.Write(ref _saved, change));
    }

    private static string OneLine(string s) => s.Length > 200 ? s[..200] + "…" : s.ReplaceLineEndings(" ");
}

/// <summary>Preference facade for scripts.</summary>
public static class Prefs
{
    private static PreferenceStore S => World.Current.Services.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetInts(params ReadOnlySpan<(string Key, int Value)> values) => S.SetInts(values);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
