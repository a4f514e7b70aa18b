using Kordel.Game.Persistence;

namespace Kordel.Game.PlayerData;

/// <summary>
/// Loads, repairs, creates and saves the player record file. <see cref="PlayerDataController"/>
/// owns the live record and delegates here, so the rules run the same with or without a scene.
/// </summary>
public sealed class PlayerDataStore
{
    public const string DefaultFileName = "/GameState.Gd";

    private readonly string _persistentDataPath;
    private readonly string _fileName;
    private readonly Action<string> _logInfo;
    private readonly RecordFile<PlayerDataSerializeable>? _file;

    /// <param name="persistentDataPath">
    /// The data folder; <paramref name="fileName"/> is appended as it stands (it starts with a
    /// slash). An empty folder means a run without storage: records then live in memory only,
    /// rather than landing at the root of the file system.
    /// </param>
    public PlayerDataStore(string persistentDataPath, PlayerData defaults, Action<string> logInfo, Action<string> logError, string fileName = DefaultFileName)
    {
        _persistentDataPath = persistentDataPath;
        _fileName = fileName;
        Defaults = defaults;
        _logInfo = logInfo;
        if (persistentDataPath.Length > 0)
            _file = new RecordFile<PlayerDataSerializeable>(FilePath, PlayerDataFormat.Record, logError);
    }

    public string FilePath => _persistentDataPath + _fileName;

    public PlayerData Defaults { get; }

    /// <summary>
    /// The stored record, repaired. No file, or a file that is not a readable record (set aside
    /// first, with one error line), gives the first-run record, saved at once.
    /// </summary>
    public PlayerDataSerializeable Load()
    {
        if (_file is null || !_file.Exists)
            return LoadSaveDeafultData();
        _logInfo("Path " + _persistentDataPath + _fileName);
        if (_file.TryLoad(out var record) != RecordLoadStatus.Loaded || record is null)
            return LoadSaveDeafultData();
        // The repaired record is stored by whichever caller saves next.
        HandleIncreamentData(record, Defaults);
        return record;
    }

    /// <summary>Writes the whole record; a failure is logged and leaves the previous file intact.</summary>
    public bool Save(PlayerDataSerializeable record) => _file is null || _file.Save(record);

    /// <summary>A new record from the defaults, saved at once.</summary>
    public PlayerDataSerializeable LoadSaveDeafultData()
    {
        var record = CreateFromDefaults(Defaults);
        Save(record);
        return record;
    }

    /// <summary>A new record with the authored balances, vehicles and environments.</summary>
    public static PlayerDataSerializeable CreateFromDefaults(PlayerData defaults)
    {
        var record = new PlayerDataSerializeable
        {
            PlayerGold = defaults.PlayerGold,
            PlayerCash = defaults.PlayerCash,
            CarsList = [],
            envioronmentList = [],
        };
        foreach (var car in defaults.CarsList)
            record.CarsList.Add(car.ToPlayerCar());
        foreach (var environment in defaults.envioronmentList)
            record.envioronmentList.Add(environment.ToPlayerEnvironment());
        return record;
    }

    /// <summary>
    /// Brings an older record up to the current defaults: level progress of 0 or less becomes 1 and
    /// vehicles added to the defaults since are appended. Environments are left as saved.
    /// </summary>
    public static void HandleIncreamentData(PlayerDataSerializeable record, PlayerData defaults)
    {
        record.LastUnlockedFarmLevel = AtLeastOne(record.LastUnlockedFarmLevel);
        record.LastUnlockedModernLevel = AtLeastOne(record.LastUnlockedModernLevel);
        record.LastUnlockedClimbingLevel = AtLeastOne(record.LastUnlockedClimbingLevel);
        record.lastUnlockedAmusementparkingLevel = AtLeastOne(record.lastUnlockedAmusementparkingLevel);
        record.lastUnlockedDrawAndPlayLevel = AtLeastOne(record.lastUnlockedDrawAndPlayLevel);

        for (int i = record.CarsList.Count; i < defaults.CarsList.Count; i++)
            record.CarsList.Add(defaults.CarsList[i].ToPlayerCar());
    }

    private static int AtLeastOne(int level) => level <= 0 ? 1 : level;
}
