using System.Formats.Nrbf;

namespace Kordel.Game.Persistence;

/// <summary>One member of a mapped class: its wire description and how to move its value.</summary>
internal abstract class NrbfMember<T>(string name) where T : class
{
    public string Name { get; } = name;

    public abstract NrbfMemberInfo Info { get; }

    public abstract void Write(NrbfGraphWriter graph, T owner);

    /// <summary>Reads the member from <paramref name="record"/>; throws <see cref="InvalidDataException"/> on a mismatch.</summary>
    public abstract void Read(ClassRecord record, T owner);

    protected InvalidDataException Mismatch(object? found, string expected) =>
        new($"member {Name} holds {found?.GetType().Name ?? "null"}, expected {expected}");
}

/// <summary>A primitive member (Int32, Boolean or Single), written inline in its class record.</summary>
internal sealed class PrimitiveMember<T, TValue>(
    string name, NrbfPrimitive primitive, Func<T, TValue> get, Action<T, TValue> set, Action<NrbfWriter, TValue> write)
    : NrbfMember<T>(name)
    where T : class
    where TValue : struct
{
    public override NrbfMemberInfo Info => new(Name, NrbfBinaryType.Primitive, primitive);

    public override void Write(NrbfGraphWriter graph, T owner) => write(graph.Out, get(owner));

    public override void Read(ClassRecord record, T owner)
    {
        object? raw = record.GetRawValue(Name);
        set(owner, raw is TValue value ? value : throw Mismatch(raw, primitive.ToString()));
    }
}

/// <summary>A string member; a null string is written as a null object and read back as "".</summary>
internal sealed class StringMember<T>(string name, Func<T, string?> get, Action<T, string> set) : NrbfMember<T>(name) where T : class
{
    public override NrbfMemberInfo Info => new(Name, NrbfBinaryType.String);

    public override void Write(NrbfGraphWriter graph, T owner)
    {
        string? value = get(owner);
        if (value is null)
            graph.Out.Null();
        else
            graph.Out.StringObject(graph.NewId(), value);
    }

    public override void Read(ClassRecord record, T owner)
    {
        object? raw = record.GetRawValue(Name);
        set(owner, raw switch
        {
            null => string.Empty,
            string value => value,
            _ => throw Mismatch(raw, "String"),
        });
    }
}

/// <summary>
/// A <see cref="List{T}"/> member, stored as the framework list record: <c>_items</c> (an array as
/// long as the capacity, null past the size), <c>_size</c> and <c>_version</c>. We cannot see the
/// list's own modification count, so <c>_version</c> is written as the size (the count a list
/// filled by appending would have) and ignored on reading. A null list reads back as empty.
/// </summary>
internal sealed class ListMember<T, TItem>(string name, NrbfClassMap<TItem> items, Func<T, List<TItem>?> get, Action<T, List<TItem>> set)
    : NrbfMember<T>(name)
    where T : class
    where TItem : class, new()
{
    private readonly NrbfMemberInfo[] _listMembers =
    [
        new(NrbfFormat.ListItems, NrbfBinaryType.Class, ClassName: items.TypeName + "[]", LibraryId: NrbfFormat.LibraryId),
        new(NrbfFormat.ListSize, NrbfBinaryType.Primitive, NrbfPrimitive.Int32),
        new(NrbfFormat.ListVersion, NrbfBinaryType.Primitive, NrbfPrimitive.Int32),
    ];

    public override NrbfMemberInfo Info => new(Name, NrbfBinaryType.SystemClass, ClassName: items.ListTypeName);

    public override void Write(NrbfGraphWriter graph, T owner)
    {
        List<TItem>? list = get(owner);
        if (list is null)
        {
            graph.Out.Null();
            return;
        }
        int listId = graph.NewId();
        graph.Out.Reference(listId);
        graph.Defer(() => WriteList(graph, listId, list));
    }

    private void WriteList(NrbfGraphWriter graph, int listId, List<TItem> list)
    {
        int capacity = list.Capacity;
        int size = list.Count;
        graph.Out.SystemClassStart(listId, items.ListTypeName, _listMembers);
        int arrayId = graph.NewId();
        graph.Out.Reference(arrayId);
        graph.Out.Int32(size);
        graph.Out.Int32(size);
        graph.Defer(() => WriteItems(graph, arrayId, list, size, capacity));
    }

    private void WriteItems(NrbfGraphWriter graph, int arrayId, List<TItem> list, int size, int capacity)
    {
        graph.Out.ClassArrayStart(arrayId, capacity, items.TypeName, NrbfFormat.LibraryId);
        int nulls = 0;
        for (int i = 0; i < capacity; i++)
        {
            TItem? item = i < size ? list[i] : null;
            if (item is null)
            {
                nulls++;
                continue;
            }
            graph.Out.Nulls(nulls);
            nulls = 0;
            int itemId = graph.NewId();
            graph.Out.Reference(itemId);
            graph.Defer(() => items.Write(graph, itemId, item));
        }
        graph.Out.Nulls(nulls);
    }

    public override void Read(ClassRecord record, T owner)
    {
        object? raw = record.GetRawValue(Name);
        if (raw is null)
        {
            set(owner, []);
            return;
        }
        if (raw is not ClassRecord listRecord || listRecord.TypeName.FullName != items.ListTypeName)
            throw Mismatch(raw, items.ListTypeName);
        if (!listRecord.HasMember(NrbfFormat.ListItems) || !listRecord.HasMember(NrbfFormat.ListSize))
            throw new InvalidDataException($"list {Name} lacks {NrbfFormat.ListItems} or {NrbfFormat.ListSize}");

        object? rawItems = listRecord.GetRawValue(NrbfFormat.ListItems);
        object? rawSize = listRecord.GetRawValue(NrbfFormat.ListSize);
        if (rawItems is not SZArrayRecord<SerializationRecord> slots)
            throw new InvalidDataException($"list {Name} has no array of records for {NrbfFormat.ListItems}");
        if (rawSize is not int size)
            throw new InvalidDataException($"list {Name} has no Int32 {NrbfFormat.ListSize}");
        // Check the declared length before anything is allocated for it.
        int capacity = slots.Length;
        if (capacity > NrbfFormat.MaxListCapacity)
            throw new InvalidDataException($"list {Name} claims a capacity of {capacity}");
        if (size < 0 || size > capacity)
            throw new InvalidDataException($"list {Name} has size {size} for capacity {capacity}");

        SerializationRecord?[] slotRecords = slots.GetArray(allowNulls: true);
        var list = new List<TItem>(capacity);
        for (int i = 0; i < size; i++)
        {
            if (slotRecords[i] is not ClassRecord itemRecord)
                throw new InvalidDataException($"list {Name} has no {items.TypeName} at {i}");
            list.Add(items.Read(itemRecord));
        }
        set(owner, list);
    }
}
