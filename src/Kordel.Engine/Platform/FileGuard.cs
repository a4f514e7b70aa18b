namespace Kordel.Engine;

/// <summary>
/// What the game remembers about its data files for the life of the process: files it found
/// unreadable and could not set aside (they are never written over), and files whose saves are
/// failing (only the first failure is logged, and the save that works again).
/// </summary>
public static class FileGuard
{
    private static readonly HashSet<string> Held = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    private static string Key(string path) => Path.GetFullPath(path);

    /// <summary>Marks a file that must be left exactly as it was found.</summary>
    public static void Hold(string path)
    {
        lock (Held) Held.Add(Key(path));
    }

    public static bool IsHeld(string path)
    {
        lock (Held) return Held.Contains(Key(path));
    }

    /// <summary>True while the last save of the file failed.</summary>
    public static bool IsFailing(string path)
    {
        lock (Failing) return Failing.Contains(Key(path));
    }

    /// <summary>Logs <paramref name="message"/> if this is the first failed save of the file since it last saved.</summary>
    public static void SaveFailed(string path, string message, Action<string>? logError = null)
    {
        bool first;
        lock (Failing) first = Failing.Add(Key(path));
        if (first) (logError ?? Log.Error)(message);
    }

    /// <summary>After failed saves, logs that the file is saved again.</summary>
    public static void SaveWorked(string path)
    {
        bool recovered;
        lock (Failing) recovered = Failing.Remove(Key(path));
        if (recovered) Log.Info($"Saved {path} again after the failures above");
    }
}
