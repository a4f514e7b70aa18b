namespace Kordel.Engine;

/// <summary>Writes files so that a crash, a kill or a full disk never leaves a half-written file behind.</summary>
public static class AtomicFile
{
    private const int MaxNumberedCopies = 100;

    /// <summary>The one temporary file a save of <paramref name="path"/> writes first.</summary>
    public static string TemporaryPath(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        // After the saves queued before it, never under them.
        SaveQueue.WaitIdle();
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // One fixed temporary name per target: a save killed half-way leaves at most one stray
        // file, which the next save replaces.
        string temporary = TemporaryPath(target);
        // Whatever stands at the temporary name is removed, never opened: a link there would have
        // the save written into the file it points at, a named pipe would block the save for good.
        // Created anew (exclusively), nothing put there in between is followed either.
        File.Delete(temporary);
        try
        {
            using (var fs = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Sets a damaged file aside as "name.damaged" (then ".damaged.1", ...) by moving it, so
    /// nothing is lost and nothing is duplicated; returns the new path, or null when it cannot
    /// be moved (the caller then leaves it where it is and must not write over it).
    /// </summary>
    public static string? KeepDamaged(string path)
    {
        SaveQueue.WaitIdle();
        try
        {
            string target = FreeDamagedPath(path);
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string FreeDamagedPath(string path)
    {
        string first = path + ".damaged";
        if (!File.Exists(first)) return first;
        for (int n = 1; n <= MaxNumberedCopies; n++)
        {
            string candidate = $"{first}.{n}";
            if (!File.Exists(candidate)) return candidate;
        }
        // Past that many, stop probing and fall back to a name that cannot repeat.
        return $"{first}.{DateTime.UtcNow:yyyyMMddHHmmssfffffff}";
    }
}
