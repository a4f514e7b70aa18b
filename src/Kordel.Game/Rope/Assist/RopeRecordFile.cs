using System.Globalization;
using System.Text.Json;
using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>
/// A small table of whole numbers kept in a JSON file of its own in the data folder (the rope
/// game's personal bests, its options). Written whole through a temporary file; a damaged file
/// is set aside as "NAME.damaged" with one log line and the table starts empty; one that cannot
/// be read is left exactly as it is and never written over. Without a data folder it lives in memory.
/// </summary>
public sealed class RopeRecordFile
{
    public const string BestsFileName = "rope-bests.json";
    public const string OptionsFileName = "rope-options.json";

    /// <summary>The largest file read: a thousand levels' bests take a few tens of kilobytes.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string _what;

    /// <param name="folder">The data folder, or null for memory only.</param>
    /// <param name="fileName">The file's name in that folder.</param>
    /// <param name="what">What the file holds, for its log lines ("Personal bests").</param>
    public RopeRecordFile(string? folder, string fileName, string what)
    {
        _what = what;
        if (string.IsNullOrEmpty(folder)) return;
        _path = Path.Combine(folder, fileName);
        Load();
    }

    public string? FilePath => _path;

    public int? Get(string key) => _values.TryGetValue(key, out int v) ? v : null;

    public int Get(string key, int fallback) => _values.TryGetValue(key, out int v) ? v : fallback;

    public void Set(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Load()
    {
        // Already found unreadable this run and logged once: left alone, the table starts empty.
        if (FileGuard.IsHeld(_path!)) return;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(_path!, MaxBytes);
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes) ?? throw new JsonException("empty document");
            foreach (var (k, v) in doc)
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new JsonException($"key '{k}' is not a whole number");
                _values[k] = i;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            FileGuard.Hold(_path!);
            Log.Error($"{_what} file {_path} cannot be read ({OneLine(e.Message)}); starting empty; it is left as it is and not written over.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidDataException)
        {
            _values.Clear();
            var kept = AtomicFile.KeepDamaged(_path!);
            if (kept is null) FileGuard.Hold(_path!);
            Log.Error($"{_what} file {_path} is damaged ({OneLine(e.Message)}); starting empty" + (kept is null
                ? "; it could not be set aside, so it is left as it is and not written over."
                : $", kept as {Path.GetFileName(kept)}."));
        }
    }

    private void Save()
    {
        if (_path is null || FileGuard.IsHeld(_path)) return;
        string path = _path;
        SaveQueue.Write(path, JsonSerializer.SerializeToUtf8Bytes(_values, Indented), e => $"{_what} could not be saved to {path}: {e.Message}");
    }

    private static string OneLine(string s) => s.Length > 200 ? s[..200] + "…" : s.ReplaceLineEndings(" ");
}
