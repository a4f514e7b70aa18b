namespace Kordel.Engine;

/// <summary>
/// Reads files that anyone could have put in the game's way: only regular files, and never more
/// than a cap that fits what the file is for. Nothing is opened that could block (a named pipe
/// waits for a writer forever) or never end (a device such as an endless stream of zeros).
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when there is none, and
    /// <see cref="InvalidDataException"/> with a short reason when it is not a regular file with
    /// content, or holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        // What the saves queued before it write.
        SaveQueue.WaitIdle();
        long length = CheckedLength(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read == bytes.Length && stream.ReadByte() >= 0) throw new InvalidDataException("it grew while it was read");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The JSON document of <see cref="ReadAllBytes"/> (a leading byte-order mark is allowed).</summary>
    public static System.Text.Json.JsonDocument ReadJson(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return System.Text.Json.JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
    }

    /// <summary>
    /// The size of the regular file at <paramref name="path"/> (following links), or the reason it
    /// cannot be read as one. An empty file cannot be told from a device or a pipe without
    /// opening it, so it is refused the same way.
    /// </summary>
    public static long CheckedLength(string path, long maxBytes)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
            throw new FileNotFoundException("no such file", path);
        }
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
            info = new FileInfo(target.FullName);
        if (!info.Exists) throw new InvalidDataException("it is not a regular file");
        long length = ((FileInfo)info).Length;
        if (length == 0) throw new InvalidDataException("it is empty or not a regular file (a device, pipe or socket)");
        if (length > maxBytes) throw new InvalidDataException($"it holds {length} bytes, more than the {maxBytes} such a file can hold");
        return length;
    }
}
