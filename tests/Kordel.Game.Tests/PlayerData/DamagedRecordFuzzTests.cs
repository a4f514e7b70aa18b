/*
 * Damages a valid player record in many ways and checks that loading ends either in a usable
 * record or in a clean refusal. One test decodes damaged bytes in memory and bounds the memory
 * each decode allocates, another forges a huge list capacity, and the last goes through
 * PlayerDataStore and checks the files left on disk. ValidFile supplies the sound bytes and Mutate
 * the damaged copies. Random seeds are fixed, so a failure comes back with the same input as long
 * as the order of random calls is unchanged.
 */
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>Mutated and truncated copies of a valid record file fed to the loader.</summary>
public class DamagedRecordFuzzTests
{
    /// <summary>
    /// Values at and around the limits of one-, two- and four-byte integers, plus small and
    /// negative ones, for overwriting lengths and counts.
    /// </summary>
    private static readonly int[] Awkward = [0, 1, -1, 2, 255, 256, 65535, 65536, 1 << 20, int.MaxValue, int.MinValue, 0x7FFFFFC7];

    private static byte[] ValidFile() => NrbfRecordCodec.Serialize(
        PlayerDataStore.CreateFromDefaults(PlayerDataDefaults.Create()), PlayerDataFormat.Record);

    /// <summary>One damaged copy: byte and bit flips, awkward integers over length and count fields, cuts, splices.</summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        // Works on a copy, so each damaged file starts again from the sound bytes.
        var bytes = new List<byte>(valid);
        int edits = 1 + random.Next(4);
        // Makes one to four edits, but stops once a cut has emptied the list, because there is
        // then no byte left to index.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    byte[] value = BitConverter.GetBytes(Awkward[random.Next(Awkward.Length)]);
                    // Overwrites in place and stops at the end of the data: at offset 8 of 10
                    // bytes, only two of the four are written.
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = value[i];
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 5:
                    bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    int from = random.Next(bytes.Count);
                    // Copies 1 to 32 of the file's own bytes to another place, which can repeat
                    // whole well-formed fragments. GetRange makes a separate list, so inserting it
                    // cannot disturb its source.
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + random.Next(32))));
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Both lists must exist and hold no null entries.
    /// </summary>
    private static void AssertUsable(PlayerDataSerializeable record)
    {
        Assert.NotNull(record.CarsList);
        Assert.NotNull(record.envioronmentList);
        Assert.All(record.CarsList, Assert.NotNull);
        Assert.All(record.envioronmentList, Assert.NotNull);
    }

    [Fact]
    public async Task Ten_thousand_damaged_payloads_each_end_in_a_usable_record_without_escaping_exceptions()
    {
        byte[] valid = ValidFile();
        var defaults = PlayerDataDefaults.Create();
        var random = new Random(20240611);
        int rejected = 0;
        long worstAllocation = 0;

        // Run away from the test thread so a decoder that never returns fails the test instead of stalling it.
        var run = Task.Run(() =>
        {
            for (int n = 0; n < 10_000; n++)
            {
                // Starts with plain cuts at lengths 0, 1, 2 and so on, then moves to mutations.
                // With a 2,000-byte file, runs 0 to 1,999 are cuts and the other 8,000 are
                // mutations.
                byte[] damaged = n < valid.Length ? valid[..n] : Mutate(valid, random);
                // The counter covers the current thread only. That works because the loop has no
                // await and so stays on one thread.
                long before = GC.GetAllocatedBytesForCurrentThread();
                bool ok = RecordFile<PlayerDataSerializeable>.TryDecode(damaged, PlayerDataFormat.Record, out var record, out string reason);
                worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);

                if (ok)
                {
                    // Some damage still decodes. Such a record must survive the merge with the
                    // defaults and be writable again, and an exception from either step fails the
                    // test.
                    PlayerDataStore.HandleIncreamentData(record!, defaults);
                    AssertUsable(record!);
                    NrbfRecordCodec.Serialize(record!, PlayerDataFormat.Record);
                }
                else
                {
                    Assert.False(string.IsNullOrWhiteSpace(reason));
                    rejected++;
                }
            }
        });
        // Rethrows whatever failed inside the loop, or throws a timeout after five minutes.
        await run.WaitAsync(TimeSpan.FromMinutes(5));

        // At least half must be refused, which shows that the damage really reaches the decoder.
        Assert.InRange(rejected, 5_000, 10_000);
        // A forged length or count must not make the reader allocate for it.
        Assert.InRange(worstAllocation, 0, 4 << 20);
    }

    [Theory]
    [InlineData(65_537)]
    [InlineData(1 << 24)]
    [InlineData(0x7FFFFFC7)]
    public void A_forged_list_capacity_is_refused_without_allocating_for_it(int capacity)
    {
        // A list of 5 with 295 spare slots, then the array length and the null run patched, so the
        // file stays well-formed while claiming a huge capacity.
        var record = PlayerDataStore.CreateFromDefaults(PlayerDataDefaults.Create());
        // The list's backing array now has 300 slots, 5 used and 295 null, which puts both numbers
        // into the file to be found and patched.
        record.CarsList.Capacity = 300;
        byte[] bytes = NrbfRecordCodec.Serialize(record, PlayerDataFormat.Record);
        // Adding 5 skips the 0x00 byte and the four bytes 1, 0, 0, 0, so the index points at the
        // 300. Below, adding 1 skips the 0x0E byte to reach the 295.
        int lengthAt = IndexOf(bytes, [0x00, 1, 0, 0, 0, .. BitConverter.GetBytes(300), 0x04]) + 5;
        int nullsAt = IndexOf(bytes, [0x0E, .. BitConverter.GetBytes(295)]) + 1;
        BitConverter.GetBytes(capacity).CopyTo(bytes, lengthAt);
        // Entries and nulls must still add up to the claimed length: for 65,537 that is 5 +
        // 65,532.
        BitConverter.GetBytes(capacity - 5).CopyTo(bytes, nullsAt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = RecordFile<PlayerDataSerializeable>.TryDecode(bytes, PlayerDataFormat.Record, out _, out string reason);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.Contains("capacity", reason);
        Assert.InRange(allocated, 0, 4 << 20);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        int at = haystack.AsSpan().IndexOf(needle);
        // Stops here when the pattern is missing; otherwise -1 plus an offset would patch the
        // wrong bytes.
        Assert.True(at >= 0, "pattern not found in the sample file");
        return at;
    }

    [Fact]
    public void Damaged_files_on_disk_are_kept_byte_for_byte_and_replaced_by_a_loadable_record()
    {
        byte[] valid = ValidFile();
        var defaults = PlayerDataDefaults.Create();
        var fresh = PlayerDataStore.CreateFromDefaults(defaults);
        var random = new Random(7);
        string folder = Samples.TempFolder();
        string file = Path.Combine(folder, "GameState.Gd");
        try
        {
            for (int n = 0; n < 300; n++)
            {
                // Every tenth file is a plain cut, possibly down to nothing but never the whole
                // file, since the upper bound of Next is exclusive.
                byte[] damaged = n % 10 == 0 ? valid[..random.Next(valid.Length)] : Mutate(valid, random);
                File.WriteAllBytes(file, damaged);
                var errors = new List<string>();
                var loaded = new PlayerDataStore(folder, defaults, _ => { }, errors.Add).Load();

                AssertUsable(loaded);
                // Decoding the same bytes directly decides which outcome the store must show: file
                // left alone, or file set aside and replaced.
                bool readable = RecordFile<PlayerDataSerializeable>.TryDecode(damaged, PlayerDataFormat.Record, out _, out _);
                if (readable)
                {
                    Assert.Empty(errors);
                    Assert.Equal(damaged, File.ReadAllBytes(file));
                    Assert.False(File.Exists(file + ".damaged"));
                    continue;
                }
                // Exactly one error is expected, and it must name the file.
                Assert.Contains(file, Assert.Single(errors));
                Assert.Equal(damaged, File.ReadAllBytes(file + ".damaged"));
                RecordAssert.Equal(fresh, loaded);
                Assert.True(RecordFile<PlayerDataSerializeable>.TryDecode(File.ReadAllBytes(file), PlayerDataFormat.Record, out var saved, out _));
                RecordAssert.Equal(fresh, saved!);
                // Cleared for the next round, since a readable file must leave no such copy
                // behind.
                File.Delete(file + ".damaged");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
