using System.Text.Json;

namespace Kordel.Engine;

/// <summary>
/// Integer preferences kept in a JSON file in the data folder ("prefs.json"). Writes go
/// through a temporary file; a damaged file is kept aside, logged once, and defaults apply.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly Dictionary<string, int> _values = new();
    private readonly string? _path;
    private bool _dirty;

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
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in doc)
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _values[k] = i;
                else throw new JsonException($"key '{k}' is not an integer");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            var kept = AtomicFile.KeepDamaged(_path, move: false);
            Log.Error($"Preferences file {_path} is damaged ({e.Message}); using defaults" + (kept is null ? "." : $", kept as {Path.GetFileName(kept)}."));
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _dirty = true; Save(); }
    }

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (_path is null || !_dirty) return;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(sorted, Indented));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}

/// <summary>Preference facade for scripts.</summary>
public static class Prefs
{
    private static PreferenceStore S => World.Current.Services.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
