/*
 * Exercises PlayerDataStore directly on a temporary folder, without a host or scenes. Save turns
 * the record into bytes in one file; Load reads them back, appends cars that the defaults have and
 * the record lacks, raises last unlocked levels to at least 1, and falls back to the defaults when
 * the file is missing or unreadable. Information and error lines are collected in two lists, so
 * tests can check how many were written as well as what they say. Tests that need a record back
 * unchanged pass defaults without cars.
 */
using Kordel.Engine;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;
using Xunit;
using Defaults = Kordel.Game.PlayerData.PlayerData;

namespace Kordel.Game.Tests.PlayerData;

public sealed class PlayerDataStoreTests : IDisposable
{
    private readonly string _folder = Samples.TempFolder();
    private readonly List<string> _info = [];
    private readonly List<string> _errors = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call makes a new store over the same folder, and all of them add to the same two line
    /// lists.
    /// </summary>
    private PlayerDataStore Store(Defaults? defaults = null) =>
        new(_folder, defaults ?? PlayerDataDefaults.Create(), _info.Add, _errors.Add);

    private string FilePath => Path.Combine(_folder, "GameState.Gd");

    [Fact]
    public void Saving_twice_writes_identical_bytes_that_load_to_the_same_record()
    {
        // Defaults without cars, so the load adds none and the record must come back unchanged.
        var store = Store(new Defaults());
        Assert.True(store.Save(Samples.Distinct()));
        byte[] first = File.ReadAllBytes(FilePath);
        Assert.True(store.Save(Samples.Distinct()));
        Assert.Equal(first, File.ReadAllBytes(FilePath));

        var loaded = store.Load();
        RecordAssert.Equal(Samples.Distinct(), loaded);
        // The load wrote this line; the two saves before it added nothing.
        Assert.Equal(["Path " + _folder + "/GameState.Gd"], _info);
        // The loaded record saves back to the very same bytes, spare capacity included.
        Assert.True(store.Save(loaded));
        Assert.Equal(first, File.ReadAllBytes(FilePath));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Covers an empty list with and without room, a full list, and lists with far more room than
    /// items.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(3, 3)]
    [InlineData(3, 300)]
    [InlineData(5, 1000)]
    public void A_list_keeps_its_items_in_order_whatever_its_spare_capacity(int count, int capacity)
    {
        var record = new PlayerDataSerializeable { CarsList = new List<PlayerCar>(capacity) };
        // The IDs run downwards (10, 9, 8 and so on), so a codec that sorted the items would be
        // noticed.
        for (int i = 0; i < count; i++)
            record.CarsList.Add(Samples.Car(10 - i));
        var store = Store(new Defaults());
        Assert.True(store.Save(record));

        var loaded = store.Load();
        RecordAssert.Equal(record, loaded);
        // Capacity is part of what is stored, since the list's whole backing array goes into the
        // file. Three cars with room for 300 come back with room for 300.
        Assert.Equal(capacity, loaded.CarsList.Capacity);
    }

    /// <summary>
    /// The defaults hold five cars. With two saved, cars 100 and 101 stay at indexes 0 and 1, and
    /// the defaults at indexes 2, 3 and 4 are appended. With seven saved, nothing is added and
    /// nothing is cut off.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 5)]
    [InlineData(5, 5)]
    [InlineData(7, 7)]
    public void Loading_appends_only_the_missing_trailing_cars(int savedCars, int carsAfterLoad)
    {
        var defaults = PlayerDataDefaults.Create();
        var saved = PlayerDataStore.CreateFromDefaults(defaults);
        saved.CarsList = [.. Enumerable.Range(100, savedCars).Select(Samples.Car)];
        // One of the four default environments is removed to show that, unlike the cars, this list
        // isn't filled up on load: it still has 3 entries.
        saved.envioronmentList.RemoveAt(3);
        var store = Store(defaults);
        store.Save(saved);

        var cars = store.Load().CarsList;
        Assert.Equal(carsAfterLoad, cars.Count);
        for (int i = 0; i < savedCars; i++)
            RecordAssert.Equal(Samples.Car(100 + i), cars[i]);
        // Missing cars are matched by position and not by ID: index i of the loaded list takes
        // index i of the defaults.
        for (int i = savedCars; i < cars.Count; i++)
            RecordAssert.Equal(defaults.CarsList[i].ToPlayerCar(), cars[i]);
        Assert.Equal(3, store.Load().envioronmentList.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void Last_unlocked_levels_of_zero_or_less_load_as_one(int saved, int loaded)
    {
        var store = Store();
        // The selected farm level gets the same number as a control. Only the last unlocked levels
        // are raised, so a saved -4 loads as 1 in those five members and stays -4 in this one.
        store.Save(new PlayerDataSerializeable
        {
            LastUnlockedFarmLevel = saved, LastUnlockedModernLevel = saved, LastUnlockedClimbingLevel = saved,
            lastUnlockedAmusementparkingLevel = saved, lastUnlockedDrawAndPlayLevel = saved,
            currentSelectFarmLevel = saved,
        });

        var r = store.Load();
        Assert.Equal([loaded, loaded, loaded, loaded, loaded],
            [r.LastUnlockedFarmLevel, r.LastUnlockedModernLevel, r.LastUnlockedClimbingLevel, r.lastUnlockedAmusementparkingLevel, r.lastUnlockedDrawAndPlayLevel]);
        Assert.Equal(saved, r.currentSelectFarmLevel);
    }

    [Fact]
    public void First_run_creates_the_file_at_once_from_the_defaults()
    {
        var defaults = PlayerDataDefaults.Create();
        var store = Store(defaults);
        var r = store.Load();

        Assert.True(File.Exists(FilePath));
        Assert.Equal((defaults.PlayerGold, defaults.PlayerCash, 1), (r.PlayerGold, r.PlayerCash, r.Rank));
        Assert.Equal(defaults.CarsList.Select(c => c.ID), r.CarsList.Select(c => c.ID));
        Assert.Equal(defaults.envioronmentList.Select(e => e.UnlockPrice), r.envioronmentList.Select(e => e.UnlockPrice));
        // There was no file to read, so not even the path line is logged, and a first run isn't an
        // error.
        Assert.Empty(_info);
        Assert.Empty(_errors);
        // This second load reads the file that the first one wrote, so it shows that the returned
        // record and the stored one agree.
        RecordAssert.Equal(r, store.Load());
    }

    /// <summary>
    /// An empty file, a few bytes of another format and a record that ends too early all have to
    /// take the same path.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7B, 0x22, 0x7D })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_damaged_file_is_kept_aside_and_the_defaults_take_over(byte[] damaged)
    {
        File.WriteAllBytes(FilePath, damaged);
        // An earlier damaged copy already holds the plain name. It must not be overwritten, so the
        // new one goes to the next name, ending in .damaged.1.
        File.WriteAllBytes(FilePath + ".damaged", [42]);
        var defaults = PlayerDataDefaults.Create();
        var store = Store(defaults);
        var loaded = store.Load();

        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged.1"));
        Assert.Equal([42], File.ReadAllBytes(FilePath + ".damaged"));
        Assert.Contains(FilePath, Assert.Single(_errors));
        RecordAssert.Equal(PlayerDataStore.CreateFromDefaults(defaults), loaded);
        // The fresh record replaced the damaged one on disk.
        RecordAssert.Equal(loaded, store.Load());
        // Still the one error from the first load: the second found a good file.
        Assert.Single(_errors);
    }

    [Fact]
    public void A_record_of_the_other_shape_counts_as_damaged()
    {
        // The bytes are a well-formed record, only of another class, so this failure comes from
        // the check of the root type and not from reading broken data.
        var promoLike = new NrbfClassMap<PlayerEnvironment>("Kordel.Game.Promo.PromoDataSrialized")
            .Int32("ID", e => e.ID, (e, v) => e.ID = v);
        File.WriteAllBytes(FilePath, NrbfRecordCodec.Serialize(new PlayerEnvironment { ID = 3 }, promoLike));
        Store().Load();
        Assert.Contains("PlayerDataSerializeable", Assert.Single(_errors));
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void A_failed_save_logs_one_error_and_leaves_the_old_file()
    {
        var store = Store();
        // Loaded before the obstacle is set up, because this first load has to create the file
        // that must later be unchanged.
        var record = store.Load();
        byte[] before = File.ReadAllBytes(FilePath);
        // A directory squatting on the temporary name makes the write fail the same way a full
        // or read-only disk would, whatever the user running the tests may do.
        Directory.CreateDirectory(AtomicFile.TemporaryPath(FilePath));
        record.PlayerGold = 1;

        Assert.False(store.Save(record));
        Assert.Contains(FilePath, Assert.Single(_errors));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void Without_a_data_folder_the_record_lives_in_memory_only()
    {
        var store = new PlayerDataStore("", PlayerDataDefaults.Create(), _info.Add, _errors.Add);
        var record = store.Load();
        // Saving reports success although no file is written, so callers need no special case for
        // running without a folder.
        Assert.True(store.Save(record));
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(PlayerDataDefaults.Create().PlayerGold, record.PlayerGold);
        Assert.Empty(_errors);
    }
}
