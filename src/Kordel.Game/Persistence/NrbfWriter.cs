using System.Text;

namespace Kordel.Game.Persistence;

/// <summary>
/// Writes the individual MS-NRBF records, byte for byte, in little-endian order. It knows nothing
/// about object graphs; <see cref="NrbfGraphWriter"/> decides which record comes when.
/// </summary>
internal sealed class NrbfWriter
{
    // Record type tags of the records we emit.
    private const byte SerializedStreamHeader = 0;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private const byte BinaryArraySingle = 0;

    private readonly BinaryWriter _out;

    public NrbfWriter(Stream stream) => _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

    public void Flush() => _out.Flush();

    public void Header(int rootId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: no remoting headers
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    public void Library(int libraryId, string name)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        String(name);
    }

    /// <summary>Class record of one of our own classes; member values must follow.</summary>
    public void ClassStart(int objectId, string typeName, IReadOnlyList<NrbfMemberInfo> members, int libraryId)
    {
        _out.Write(ClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, typeName, members);
        _out.Write(libraryId);
    }

    /// <summary>Class record of a framework class (the generic list); member values must follow.</summary>
    public void SystemClassStart(int objectId, string typeName, IReadOnlyList<NrbfMemberInfo> members)
    {
        _out.Write(SystemClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, typeName, members);
    }

    /// <summary>Single-dimension array of references to <paramref name="elementTypeName"/>; elements must follow.</summary>
    public void ClassArrayStart(int objectId, int length, string elementTypeName, int libraryId)
    {
        _out.Write(BinaryArray);
        _out.Write(objectId);
        _out.Write(BinaryArraySingle);
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write((byte)NrbfBinaryType.Class);
        String(elementTypeName);
        _out.Write(libraryId);
    }

    public void Int32(int value) => _out.Write(value);

    public void Boolean(bool value) => _out.Write(value);

    public void Single(float value) => _out.Write(value);

    public void StringObject(int objectId, string value)
    {
        _out.Write(BinaryObjectString);
        _out.Write(objectId);
        String(value);
    }

    public void Reference(int objectId)
    {
        _out.Write(MemberReference);
        _out.Write(objectId);
    }

    public void Null() => _out.Write(ObjectNull);

    /// <summary>A run of <paramref name="count"/> null slots, in the shortest record that holds it.</summary>
    public void Nulls(int count)
    {
        if (count <= 0)
            return;
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count <= byte.MaxValue)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    public void End() => _out.Write(MessageEnd);

    private void ClassInfoAndTypes(int objectId, string typeName, IReadOnlyList<NrbfMemberInfo> members)
    {
        _out.Write(objectId);
        String(typeName);
        _out.Write(members.Count);
        foreach (var m in members)
            String(m.Name);
        foreach (var m in members)
            _out.Write((byte)m.BinaryType);
        foreach (var m in members)
        {
            switch (m.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                    _out.Write((byte)m.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    String(m.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    String(m.ClassName!);
                    _out.Write(m.LibraryId);
                    break;
                case NrbfBinaryType.String:
                    break;
                default:
                    throw new InvalidOperationException($"member type {m.BinaryType} is not written by this codec");
            }
        }
    }

    // LengthPrefixedString: 7-bit encoded byte length, then UTF-8, which is what BinaryWriter does.
    private void String(string value) => _out.Write(value);
}

/// <summary>Wire type of a member (BinaryTypeEnumeration).</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
}

/// <summary>Primitive types we store (PrimitiveTypeEnumeration).</summary>
internal enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

/// <summary>Name and wire type of one member, as written in a class record's header.</summary>
internal readonly record struct NrbfMemberInfo(
    string Name,
    NrbfBinaryType BinaryType,
    NrbfPrimitive Primitive = NrbfPrimitive.None,
    string? ClassName = null,
    int LibraryId = 0);
