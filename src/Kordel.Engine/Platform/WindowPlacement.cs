using System.Text.Json;

namespace Kordel.Engine;

/// <summary>Where the desktop window was and how big: position of its top-left corner (desktop pixels) and its inner size.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height);

/// <summary>
/// Remembers the window's size and position across runs in its own small file in the data
/// folder, written whole through a temporary file. A damaged file or a value that is off every
/// screen gives one log line and the default; the file itself is left for the next save to
/// replace.
/// </summary>
public static class WindowPlacementStore
{
    public const string FileName = "window.json";

    /// <summary>Sizes outside this range are not a window anyone had.</summary>
    public const int MinSize = 160, MaxSize = 16384;

    /// <summary>Pixels of the window's top strip that must lie on a screen for it to be reachable.</summary>
    private const int GripWidth = 64, GripHeight = 24;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// The remembered placement, or null for the default: no file yet (silently), a damaged
    /// file, a size out of range, or a position whose title strip is on none of
    /// <paramref name="screens"/> (desktop rectangles of the monitors).
    /// </summary>
    public static WindowPlacement? Load(string dataFolder, IReadOnlyList<RectF> screens)
    {
        string path = PathIn(dataFolder);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            // Four numbers: anything longer, a device or a pipe is not a placement.
            text = System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(path, 64 * 1024));
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Window placement '{path}' is damaged ({e.Message}); the window opens at its default size and place.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement '{path}' could not be read ({e.Message}); the window opens at its default size and place.");
            return null;
        }
        WindowPlacement p;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            p = new WindowPlacement(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"Window placement '{path}' is damaged; the window opens at its default size and place.");
            return null;
        }
        if (p.width < MinSize || p.height < MinSize || p.width > MaxSize || p.height > MaxSize)
        {
            Log.Warning($"Window placement '{path}' has a size of {p.width}x{p.height}, outside {MinSize}..{MaxSize}; the window opens at its default size and place.");
            return null;
        }
        if (!OnAScreen(p, screens))
        {
            Log.Warning($"Window placement '{path}' puts the window at ({p.x}, {p.y}), off every screen; the window opens at its default size and place.");
            return null;
        }
        return p;
    }

    /// <summary>True when enough of the window's top strip lies on one of the screens to grab it.</summary>
    public static bool OnAScreen(WindowPlacement p, IReadOnlyList<RectF> screens)
    {
        var grip = new RectF(p.x, p.y, Math.Min(p.width, 10_000), GripHeight);
        foreach (var s in screens)
        {
            var common = grip.Intersect(s);
            if (common.width >= Math.Min(GripWidth, p.width) && common.height >= GripHeight) return true;
        }
        return false;
    }

    /// <summary>Writes the placement; a failure is one log line, never an exception.</summary>
    public static bool Save(string dataFolder, WindowPlacement p)
    {
        string path = PathIn(dataFolder);
        try
        {
            AtomicFile.WriteAllText(path, $"{{\"x\": {p.x}, \"y\": {p.y}, \"width\": {p.width}, \"height\": {p.height}}}\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement '{path}' not saved: {e.Message}");
            return false;
        }
    }

    private static int Int(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var v = root.GetProperty(name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new FormatException(name);
        return i;
    }
}
