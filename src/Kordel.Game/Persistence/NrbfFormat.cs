namespace Kordel.Game.Persistence;

/// <summary>
/// The fixed names and limits of our MS-NRBF record files.
/// </summary>
/// <remarks>
/// Every class of ours is recorded under the library <see cref="LibraryName"/> ("Kordel.Game", no
/// version, so files do not change with the build number). A list of our class <c>Ns.Item</c> is a
/// framework class record named <c>System.Collections.Generic.List`1[[Ns.Item, Kordel.Game]]</c>
/// whose <c>_items</c> member is an array of <c>Ns.Item</c> in the same library. The type names in
/// a file are only compared against these strings; nothing is ever resolved or created from them.
/// </remarks>
public static class NrbfFormat
{
    public const string LibraryName = "Kordel.Game";

    /// <summary>Largest file we agree to decode; a real record is a few kilobytes.</summary>
    public const int MaxPayloadBytes = 1 << 20;

    /// <summary>Largest list capacity we agree to allocate while reading.</summary>
    public const int MaxListCapacity = 1 << 16;

    internal const int RootId = 1;
    internal const int LibraryId = 2;
    internal const int FirstObjectId = 3;

    internal const string ListItems = "_items";
    internal const string ListSize = "_size";
    internal const string ListVersion = "_version";

    public static string ListTypeName(string itemTypeName) =>
        $"System.Collections.Generic.List`1[[{itemTypeName}, {LibraryName}]]";
}
