/*
 * Serialises a sample record with NrbfRecordCodec and reads the bytes back with
 * System.Formats.Nrbf, so an error made alike in the codec's writer and reader can't hide. The
 * test walks down from the root record to its two lists and then to single items, checking type
 * names, member order, primitive types and values. Expected values come from the sample object
 * itself, mostly through reflection, so the member names in the file must equal the field names of
 * the class.
 */
using System.Formats.Nrbf;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>Our files read through the framework's independent decoder, so they are real MS-NRBF.</summary>
public class NrbfDecoderInteropTests
{
    /// <summary>
    /// The map holds the decoded records by their ids, which lets the test count records that
    /// aren't reachable as a member, such as the library record.
    /// </summary>
    private static ClassRecord Decode(byte[] bytes, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> map)
    {
        using var stream = new MemoryStream(bytes);
        return (ClassRecord)NrbfDecoder.Decode(stream, out map);
    }

    /// <summary>
    /// Names are compared as a sequence, so order counts as well as presence. The type is checked
    /// before the value so that a member written as another primitive type fails with its name and
    /// both types.
    /// </summary>
    private static void AssertMembers(ClassRecord record, params (string Name, object Value)[] expected)
    {
        Assert.Equal(expected.Select(e => e.Name), record.MemberNames);
        foreach (var (name, value) in expected)
        {
            object? raw = record.GetRawValue(name);
            Assert.NotNull(raw);
            Assert.True(value.GetType() == raw.GetType(), $"{name}: {raw.GetType().Name} instead of {value.GetType().Name}");
            Assert.Equal(value, raw);
        }
    }

    [Fact]
    public void Root_list_and_item_carry_every_member_with_its_primitive_type()
    {
        var sample = Samples.Distinct();
        byte[] bytes = NrbfRecordCodec.Serialize(sample, PlayerDataFormat.Record);
        var root = Decode(bytes, out var records);

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("Kordel.Game.PlayerData.PlayerDataSerializeable", root.TypeName.FullName);
        Assert.Equal("Kordel.Game", root.TypeName.AssemblyName?.FullName);
        // The root and the items name the same assembly, so one library record has to serve them
        // all.
        Assert.Single(records.Values, r => r.RecordType == SerializationRecordType.BinaryLibrary);

        string[] rootOrder =
        [
            "PlayerGold", "PlayerCash", "Rank", "xpoints", "CarsList", "envioronmentList", "CurrentSelectedVehicle",
            "LastUnlockedVehicle", "CurrentMode", "CurrentEnvironment", "SelectedControl", "isVibrationOn", "isPromoClicked",
            "isRateUSDone", "isFlipedUI", "currentSelectFarmLevel", "currentSelectModernLevel", "currentSelectedClimbingLevel",
            "currentSelectedAmusementparkingLevel", "LastUnlockedModernLevel", "LastUnlockedClimbingLevel", "LastUnlockedFarmLevel",
            "lastUnlockedAmusementparkingLevel", "lastUnlockedDrawAndPlayLevel", "SensivityValue", "SensitivityValue2", "BestTime",
            "isNotFirstTime", "isHighQuality", "isFpsOn", "isSoundOn", "isMusicOn", "SoundValue",
        ];
        Assert.Equal(rootOrder, root.MemberNames);
        // The two lists are left out here because they are stored as records of their own, not as
        // primitive values; they are checked further down.
        var primitives = rootOrder.Where(n => n is not ("CarsList" or "envioronmentList"))
            .Select(n => (n, typeof(PlayerDataSerializeable).GetField(n)!.GetValue(sample)!)).ToArray();
        foreach (var (name, value) in primitives)
        {
            object? raw = root.GetRawValue(name);
            Assert.True(raw?.GetType() == value.GetType(), $"{name}: {raw?.GetType().Name} instead of {value.GetType().Name}");
            Assert.Equal(value, raw);
        }

        var cars = root.GetClassRecord("CarsList")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, cars.RecordType);
        Assert.Equal("System.Collections.Generic.List`1[[Kordel.Game.PlayerData.PlayerCar, Kordel.Game]]", cars.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], cars.MemberNames);
        // The three fields are those of the framework's own List class. Three cars were added one
        // by one, which makes both the size and the version 3.
        Assert.Equal(3, cars.GetRawValue("_size"));
        Assert.Equal(3, cars.GetRawValue("_version"));
        // The backing array is stored at its full capacity: Samples.Distinct makes the list with
        // room for 8, so slots 0 to 2 hold cars and slots 3 to 7 are null.
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(cars.GetRawValue("_items"));
        Assert.Equal(8, items.Length);
        SerializationRecord?[] slots = items.GetArray();
        Assert.All(slots[3..], Assert.Null);

        // Slot 1 holds the car with ID 2, whose sample values include an UnlockPrice of 2000, a
        // Speed of 92.5, isLocked true and isFullyUpgraded false.
        var car = Assert.IsAssignableFrom<ClassRecord>(slots[1]);
        Assert.Equal("Kordel.Game.PlayerData.PlayerCar", car.TypeName.FullName);
        Assert.Equal("Kordel.Game", car.TypeName.AssemblyName?.FullName);
        var expectedCar = sample.CarsList[1];
        AssertMembers(car,
            ("ID", expectedCar.ID), ("UnlockPrice", expectedCar.UnlockPrice), ("UpgradePrice", expectedCar.UpgradePrice),
            ("UpgradeLevel", expectedCar.UpgradeLevel), ("Speed", expectedCar.Speed), ("Acceleration", expectedCar.Acceleration),
            ("Control", expectedCar.Control), ("N2O", expectedCar.N2O), ("isLocked", expectedCar.isLocked),
            ("isFullyUpgraded", expectedCar.isFullyUpgraded));
        Assert.Equal([1, 2, 3], slots[..3].Select(s => ((ClassRecord)s!).GetInt32("ID")));

        var environments = root.GetClassRecord("envioronmentList")!;
        Assert.Equal("System.Collections.Generic.List`1[[Kordel.Game.PlayerData.PlayerEnvironment, Kordel.Game]]", environments.TypeName.FullName);
        // The second environment is used because its price and lock differ from zero and false, so
        // a member that was dropped would show.
        var environment = (ClassRecord)((SZArrayRecord<SerializationRecord>)environments.GetRawValue("_items")!).GetArray()[1]!;
        AssertMembers(environment, ("ID", 2), ("UnlockPrice", 3000), ("isLocked", true));
    }
}
