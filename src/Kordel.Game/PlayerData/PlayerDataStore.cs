using Kordel.Game.Persistence;

namespace Kordel.Game.PlayerData;

/// <summary>
/// Loads, repairs, creates and saves the player record file. The store component delegates its
/// lifecycle here, so the logic runs the same with or without a scene around it.
/// </summary>
public sealed class PlayerDataStore
{
    public const string DefaultFileName = "/GameState.Gd";

    private readonly string _persistentDataPath;
    private readonly string _fileName;
    private readonly PlayerData _defaults;
    private readonly Action<string> _logInfo;
    private readonly RecordFile<PlayerDataSerializeable> _file;

    /// <param name="persistentDataPath">The data folder; <paramref name="fileName"/> is appended as it stands (it starts with a slash).</param>
    public PlayerDataStore(string persistentDataPath, PlayerData defaults, Action<string> logInfo, Action<string> logError, string fileName = DefaultFileName)
    {
        _persistentDataPath = persistentDataPath;
        _fileName = fileName;
        _defaults = defaults;
        _logInfo = logInfo;
        _file = new RecordFile<PlayerDataSerializeable>(FilePath, PlayerDataFormat.Record, logError);
    }

    public string FilePath => _persistentDataPath + _fileName;

    /// <summary>The live record; replaced by every load.</summary>
    public PlayerDataSerializeable playerData { get; set; } = new();

    /// <summary>
    /// Reads the file into <see cref="playerData"/> and repairs it. No file, or a file that is not a
    /// readable record (set aside first), gives the first-run record, saved at once.
    /// </summary>
    public void Load()
    {
        if (!_file.Exists)
        {
            LoadSaveDeafultData();
            return;
        }
        _logInfo("Path " + _persistentDataPath + _fileName);
        if (_file.TryLoad(out var record) != RecordLoadStatus.Loaded || record is null)
        {
            LoadSaveDeafultData();
            return;
        }
        playerData = record;
        // The repaired record is stored by whichever caller saves next.
        HandleIncreamentData();
    }

    /// <summary>Writes the whole record; a failure is logged and leaves the previous file intact.</summary>
    public bool Save() => _file.Save(playerData);

    public void LoadSaveDeafultData()
    {
        playerData = CreateFromDefaults(_defaults);
        Save();
    }

    public void HandleIncreamentData() => HandleIncreamentData(playerData, _defaults);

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
