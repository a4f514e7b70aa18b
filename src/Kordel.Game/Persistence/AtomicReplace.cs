namespace Kordel.Game.Persistence;

/// <summary>
/// Replaces a file so that a crash, a kill or a full disk at any moment leaves either the old
/// content or the new one, never a mix: the bytes go to a temporary file in the same folder,
/// are flushed to the disk, and the temporary file is then renamed over the target.
/// </summary>
public static class AtomicReplace
{
    public static string TemporaryPath(string path) => path + ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // One fixed temporary name per target: a save killed half-way leaves at most one stray
        // file, which the next save truncates. A concurrent save of the same file fails to open it.
        string temporary = TemporaryPath(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
