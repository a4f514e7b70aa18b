/*
 * Runs NrbfRecordCodec on a small class pair defined here, to cover what the player record lacks:
 * string members, including null ones. The two class maps tie the private classes to the type and
 * member names written in the file. One test reads the bytes back with the codec and the other
 * with the framework's decoder, and together they show where a null string turns into an empty
 * one.
 */
using System.Formats.Nrbf;
using Kordel.Game.Persistence;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>The same codec on the promoted-games record shape: a list of entries with a string member.</summary>
public class PromoShapeCodecTests
{
    private sealed class Entry
    {
        public int Id;
        public string gameLink = "";
        public bool isPromoClicked;
    }

    private sealed class Root
    {
        public List<Entry> PromoListList = [];
    }

    /// <summary>
    /// The order of these calls is the order of the members in the file, which the decoder test
    /// checks. The class name written is the one given here, not the name of the C# class.
    /// </summary>
    private static readonly NrbfClassMap<Entry> EntryMap = new NrbfClassMap<Entry>("Kordel.Game.Promo.PromoDataSerializeableScript")
        .Int32("Id", e => e.Id, (e, v) => e.Id = v)
        .String("gameLink", e => e.gameLink, (e, v) => e.gameLink = v)
        .Boolean("isPromoClicked", e => e.isPromoClicked, (e, v) => e.isPromoClicked = v);

    /// <summary>
    /// The list takes the entry map as well, because the codec needs it to write and read the
    /// items.
    /// </summary>
    private static readonly NrbfClassMap<Root> RootMap = new NrbfClassMap<Root>("Kordel.Game.Promo.PromoDataSrialized")
        .List("PromoListList", EntryMap, r => r.PromoListList, (r, v) => r.PromoListList = v);

    // Plain, empty, missing, non-ASCII, and long enough for a two-byte length prefix.
    private static readonly string?[] Links = ["https://example.com/a?id=1", "", null, "jeu-ünï-✓", new string('x', 300)];

    private static Root Sample()
    {
        // Room for 8 with five entries leaves three null slots at the end of the stored array.
        var root = new Root { PromoListList = new List<Entry>(8) };
        // IDs run from 1 to 5 and the flag is true at odd indexes, so for IDs 2 and 4. The null
        // link at index 2 is let through on purpose.
        for (int i = 0; i < Links.Length; i++)
            root.PromoListList.Add(new Entry { Id = i + 1, gameLink = Links[i]!, isPromoClicked = i % 2 == 1 });
        return root;
    }

    [Fact]
    public void Strings_round_trip_and_a_missing_one_reads_back_empty()
    {
        byte[] bytes = NrbfRecordCodec.Serialize(Sample(), RootMap);
        var back = NrbfRecordCodec.Deserialize(bytes, RootMap);

        // The null link comes back as an empty string, so after reading it can't be told from the
        // link that was empty to begin with.
        Assert.Equal(Links.Select(l => l ?? ""), back.PromoListList.Select(e => e.gameLink));
        Assert.Equal([1, 2, 3, 4, 5], back.PromoListList.Select(e => e.Id));
        Assert.Equal([false, true, false, true, false], back.PromoListList.Select(e => e.isPromoClicked));
        Assert.Equal(8, back.PromoListList.Capacity);
        Assert.Equal(bytes, NrbfRecordCodec.Serialize(Sample(), RootMap));
    }

    [Fact]
    public void The_framework_decoder_sees_string_members_as_strings()
    {
        using var stream = new MemoryStream(NrbfRecordCodec.Serialize(Sample(), RootMap));
        var root = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal("Kordel.Game.Promo.PromoDataSrialized", root.TypeName.FullName);
        Assert.Equal(["PromoListList"], root.MemberNames);
        var list = root.GetClassRecord("PromoListList")!;
        Assert.Equal("System.Collections.Generic.List`1[[Kordel.Game.Promo.PromoDataSerializeableScript, Kordel.Game]]", list.TypeName.FullName);
        Assert.Equal(5, list.GetInt32("_size"));
        var slots = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(8, slots.Length);
        var entries = slots[..5].Cast<ClassRecord>().ToArray();
        Assert.All(entries, e => Assert.Equal(["Id", "gameLink", "isPromoClicked"], e.MemberNames));
        // Compared with the links as they are, null included: the file does store a null, and it
        // is the codec's reader that makes it empty.
        Assert.Equal(Links, entries.Select(e => e.GetRawValue("gameLink")));
        Assert.Equal([1, 2, 3, 4, 5], entries.Select(e => e.GetInt32("Id")));
        Assert.Equal(true, entries[1].GetRawValue("isPromoClicked"));
        Assert.All(slots[5..], Assert.Null);
    }
}
