using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Kordel.Game.Persistence;

/// <summary>
/// Writes a record class as one MS-NRBF stream with our own writer and reads it back through
/// <see cref="NrbfDecoder"/>, copying members by name onto a fresh object of the mapped class.
/// </summary>
/// <remarks>
/// The stream is: header, the one library record, the root class record with its member values,
/// then every referred object in the order first referred to (lists, their item arrays, items),
/// then the end record. Each item is a full class record, so every record states its own member
/// names and types.
/// </remarks>
public static class NrbfRecordCodec
{
    private static readonly PayloadOptions DecoderOptions = new()
    {
        // Our deepest name is a list of one class; anything much larger is not ours.
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
        UndoTruncatedTypeNames = false,
    };

    public static byte[] Serialize<T>(T root, NrbfClassMap<T> map) where T : class, new()
    {
        using var buffer = new MemoryStream(4096);
        Serialize(buffer, root, map);
        return buffer.ToArray();
    }

    public static void Serialize<T>(Stream stream, T root, NrbfClassMap<T> map) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        var output = new NrbfWriter(stream);
        var graph = new NrbfGraphWriter(output);
        output.Header(NrbfFormat.RootId);
        output.Library(NrbfFormat.LibraryId, NrbfFormat.LibraryName);
        map.Write(graph, NrbfFormat.RootId, root);
        graph.WritePending();
        output.End();
        output.Flush();
    }

    /// <summary>Decodes one record; any fault of the payload is reported as <see cref="InvalidDataException"/>.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> payload, NrbfClassMap<T> map) where T : class, new()
    {
        if (payload.Length > NrbfFormat.MaxPayloadBytes)
            throw new InvalidDataException($"{payload.Length} bytes is larger than any record");
        if (!NrbfDecoder.StartsWithPayloadHeader(payload.Span))
            throw new InvalidDataException("not an NRBF stream");
        try
        {
            using var stream = AsStream(payload);
            SerializationRecord root = NrbfDecoder.Decode(stream, DecoderOptions, leaveOpen: false);
            if (root is not ClassRecord rootRecord)
                throw new InvalidDataException($"the root is a {root.RecordType}, not a class record");
            return map.Read(rootRecord);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder signals bad input with several exception types; to us they all mean
            // "this file is not a record".
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static MemoryStream AsStream(ReadOnlyMemory<byte> payload) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(payload, out ArraySegment<byte> segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(payload.ToArray(), writable: false);
}
