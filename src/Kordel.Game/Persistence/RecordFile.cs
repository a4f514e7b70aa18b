using Kordel.Engine;

namespace Kordel.Game.Persistence;

/// <summary>How a record file load ended.</summary>
public enum RecordLoadStatus
{
    /// <summary>No file: the caller starts a new record.</summary>
    Missing,

    /// <summary>The file held a valid record.</summary>
    Loaded,

    /// <summary>The file could not be read as a record; it was set aside and one error was logged.</summary>
    Damaged,
}

/// <summary>
/// One record class stored in one MS-NRBF file. Saves are atomic; a file that exists but is not a
/// readable record is moved aside as "&lt;name&gt;.damaged" (then ".damaged.1", ...) so that the
/// caller can start afresh without destroying what was there.
/// </summary>
public sealed class RecordFile<T>(string path, NrbfClassMap<T> map, Action<string> logError) where T : class, new()
{

    public string Path { get; } = path;

    public bool Exists => File.Exists(Path);

    /// <summary>Reads the record; on <see cref="RecordLoadStatus.Damaged"/> or <see cref="RecordLoadStatus.Missing"/> <paramref name="record"/> is null.</summary>
    public RecordLoadStatus TryLoad(out T? record)
    {
        record = null;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(Path, NrbfFormat.MaxPayloadBytes);
        }
        catch (FileNotFoundException)
        {
            return RecordLoadStatus.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return RecordLoadStatus.Missing;
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
            return RecordLoadStatus.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but unreadable (permissions, a lock): it may read again next time, so it
            // stays exactly as it is and this run's saves leave it alone.
            FileGuard.Hold(Path);
            logError($"Could not read {Path} ({e.Message}); it is left as it is and not written over, and this run starts from the defaults");
            return RecordLoadStatus.Damaged;
        }

        if (TryDecode(bytes, map, out record, out string? reason))
            return RecordLoadStatus.Loaded;
        SetAside(reason);
        return RecordLoadStatus.Damaged;
    }

    /// <summary>The in-memory half of <see cref="TryLoad"/>: decodes without touching any file.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> bytes, NrbfClassMap<T> map, out T? record, out string reason)
    {
        try
        {
            record = NrbfRecordCodec.Deserialize(bytes, map);
            reason = string.Empty;
            return true;
        }
        catch (InvalidDataException e)
        {
            record = null;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes the record atomically through <see cref="SaveQueue"/>; on failure logs one error and
    /// leaves the old file as it was. False when it failed now; a queued save answers true.
    /// </summary>
    /// <remarks>
    /// Only the first of a run of failed saves is logged, and the save that works again. A file
    /// that was unreadable and could not be set aside is never written over.
    /// </remarks>
    public bool Save(T record)
    {
        if (FileGuard.IsHeld(Path)) return false;
        string path = Path;
        return SaveQueue.Write(path, NrbfRecordCodec.Serialize(record, map), e => $"Could not save {path}: {e.Message}", logError);
    }

    private void SetAside(string reason)
    {
        string? kept = AtomicFile.KeepDamaged(Path);
        if (kept is null) FileGuard.Hold(Path);
        logError(kept is null
            ? $"Could not read {Path} ({reason}); it could not be set aside, so it is left as it is and not written over"
            : $"Could not read {Path} ({reason}); kept it as {kept}");
    }
}
