using System.Formats.Nrbf;

namespace Kordel.Game.Persistence;

/// <summary>
/// Declares how a record class is stored: its type name and its members, in file order. Built once
/// per class with the fluent methods and then shared; the same map drives writing and reading.
/// </summary>
public sealed class NrbfClassMap<T> where T : class, new()
{
    private readonly List<NrbfMember<T>> _members = [];
    private NrbfMemberInfo[] _infos = [];

    public NrbfClassMap(string typeName) => TypeName = typeName;

    public string TypeName { get; }

    public string ListTypeName => NrbfFormat.ListTypeName(TypeName);

    public IEnumerable<string> MemberNames => _members.Select(m => m.Name);

    public NrbfClassMap<T> Int32(string name, Func<T, int> get, Action<T, int> set) =>
        Add(new PrimitiveMember<T, int>(name, NrbfPrimitive.Int32, get, set, static (w, v) => w.Int32(v)));

    public NrbfClassMap<T> Boolean(string name, Func<T, bool> get, Action<T, bool> set) =>
        Add(new PrimitiveMember<T, bool>(name, NrbfPrimitive.Boolean, get, set, static (w, v) => w.Boolean(v)));

    public NrbfClassMap<T> Single(string name, Func<T, float> get, Action<T, float> set) =>
        Add(new PrimitiveMember<T, float>(name, NrbfPrimitive.Single, get, set, static (w, v) => w.Single(v)));

    public NrbfClassMap<T> String(string name, Func<T, string?> get, Action<T, string> set) =>
        Add(new StringMember<T>(name, get, set));

    public NrbfClassMap<T> List<TItem>(string name, NrbfClassMap<TItem> items, Func<T, List<TItem>?> get, Action<T, List<TItem>> set)
        where TItem : class, new() =>
        Add(new ListMember<T, TItem>(name, items, get, set));

    private NrbfClassMap<T> Add(NrbfMember<T> member)
    {
        if (_members.Any(m => m.Name == member.Name))
            throw new ArgumentException($"member {member.Name} is declared twice", nameof(member));
        _members.Add(member);
        _infos = [.. _members.Select(m => m.Info)];
        return this;
    }

    internal void Write(NrbfGraphWriter graph, int objectId, T value)
    {
        graph.Out.ClassStart(objectId, TypeName, _infos, NrbfFormat.LibraryId);
        foreach (var member in _members)
            member.Write(graph, value);
    }

    internal T Read(ClassRecord record)
    {
        if (record.TypeName.FullName != TypeName || record.TypeName.AssemblyName?.FullName != NrbfFormat.LibraryName)
            throw new InvalidDataException($"expected a {TypeName}, found a {record.TypeName.AssemblyQualifiedName}");
        var value = new T();
        foreach (var member in _members)
        {
            // Every member must be there: a record missing one is from another version, and
            // guessing the gap would hand the game a half-initialised record.
            if (!record.HasMember(member.Name))
                throw new InvalidDataException($"{TypeName} has no member {member.Name}");
            member.Read(record, value);
        }
        return value;
    }
}
