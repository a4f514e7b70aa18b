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
    private readonly Action<string> _logError;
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
        _logError = logError;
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
        if (HoldFigures(record, Defaults) is { Count: > 0 } held)
            _logError($"Player record {FilePath}: {string.Join("; ", held)}");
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

    /// <summary>
    /// Holds figures no play can leave to ones the game can run on: a vehicle figure that is not a
    /// number (its default then), is below zero or is far past the garage's full scale (a car that
    /// cannot move, or one the physics cannot follow), a steering sensitivity or volume that
    /// is not a number or is past its slider, and a coin or cash balance below zero (shown and
    /// spent as none). Returns one note per held value.
    /// </summary>
    public static List<string> HoldFigures(PlayerDataSerializeable record, PlayerData defaults)
    {
        var held = new List<string>();
        record.PlayerGold = AtLeastZero(held, "coins", record.PlayerGold);
        record.PlayerCash = AtLeastZero(held, "cash", record.PlayerCash);
        for (int i = 0; i < record.CarsList.Count; i++)
        {
            var car = record.CarsList[i];
            var d = defaults.CarsList.Count == 0 ? null : defaults.CarsList[Math.Min(i, defaults.CarsList.Count - 1)];
            string who = $"vehicle {i + 1}";
            car.Speed = Hold(held, who + " speed", car.Speed, d?.Speed ?? 0, FiguresHeadroom * Menu.Driving.Garage.VehicleMenuManager.MAX_SPEED);
            car.Acceleration = Hold(held, who + " acceleration", car.Acceleration, d?.Acceleration ?? 0, FiguresHeadroom * Menu.Driving.Garage.VehicleMenuManager.MAX_ACC);
            car.Control = Hold(held, who + " control", car.Control, d?.Control ?? 0, FiguresHeadroom * Menu.Driving.Garage.VehicleMenuManager.MAX_CTRL);
            car.N2O = Hold(held, who + " nitro", car.N2O, d?.N2O ?? 0, FiguresHeadroom * Menu.Driving.Garage.VehicleMenuManager.MAX_N2O);
        }
        // Below the slider's low end the pause screen raises it itself.
        record.SensivityValue = Hold(held, "steering sensitivity", record.SensivityValue, 1f, Driving.Hud.SenstivityController.Highest, float.NegativeInfinity);
        record.SoundValue = Hold(held, "sound volume", record.SoundValue, 1f, 1f);
        return held;
    }

    /// <summary>How far past the garage's full scale a vehicle figure may stand: records of other versions may hold more.</summary>
    public const float FiguresHeadroom = 10f;

    private static int AtLeastZero(List<string> held, string what, int value)
    {
        if (value >= 0) return value;
        held.Add($"{what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is held at 0");
        return 0;
    }

    private static float Hold(List<string> held, string what, float value, float fallback, float most, float least = 0f)
    {
        if (value >= least && value <= most) return value;
        float to = float.IsNaN(value) ? fallback : Math.Clamp(value, least, most);
        held.Add($"{what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is held at {to.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return to;
    }
}
