using Kordel.Engine;

namespace Kordel.Game.PlayerData;

/// <summary>
/// The player record store: loads the record when it wakes (creating and saving it on the first
/// run), survives scene loads, and saves the whole record whenever a caller asks. Callers change
/// <see cref="playerData"/> directly through <see cref="Instance"/> and then call <see cref="Save"/>.
/// </summary>
public sealed class PlayerDataController : Behaviour
{
    private static PlayerDataController? _instance;
    private World? _world;
    private bool _warnedNoDefaults;

    /// <summary>The live record; replaced by every load.</summary>
    public PlayerDataSerializeable playerData = new();

    /// <summary>The object carrying the <see cref="PlayerData"/> defaults.</summary>
    public GameObject? defaultPlayerDataObject;

    /// <summary>Appended to the data folder as it stands.</summary>
    public string fileName = PlayerDataStore.DefaultFileName;

    /// <summary>
    /// The store that woke last in the running world, or null. Tied to its world, so a store left
    /// over from an earlier host never passes for the current one.
    /// </summary>
    public static PlayerDataController? Instance =>
        _instance is { } store && Alive(store) && World.HasCurrent && ReferenceEquals(store._world, World.Current) ? store : null;

    /// <summary>
    /// For scene controllers waking up: brings the scene's inactive copy of the store to life only
    /// when no store is alive, so a scene opened directly still has a record and normal play keeps one.
    /// </summary>
    public static void ActivateStandby(GameObject? standby)
    {
        if (Instance is null && Alive(standby))
            standby!.SetActive(true);
    }

    protected override void Awake()
    {
        _world = World.Current;
        _instance = this;
        Load();
        LevelClaim.ReplayPending();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Writes the whole record; a failure logs one error and leaves the previous file intact.</summary>
    public bool Save() => Store().Save(playerData);

    /// <summary>The record's file.</summary>
    public string FilePath => Application.persistentDataPath + fileName;

    /// <summary>Reads the file into <see cref="playerData"/>, or creates the first-run record.</summary>
    public void Load() => playerData = Store().Load();

    /// <summary>Builds a new record from the defaults and saves it.</summary>
    public void LoadSaveDeafultData() => playerData = Store().LoadSaveDeafultData();

    /// <summary>Repairs and tops up the record that was just loaded.</summary>
    public void HandleIncreamentData() => PlayerDataStore.HandleIncreamentData(playerData, Defaults());

    // Built per call so that a changed file name or defaults object takes effect at once.
    private PlayerDataStore Store() =>
        new(Application.persistentDataPath, Defaults(), Log.Info, Log.Error, fileName);

    private PlayerData Defaults()
    {
        var defaults = Alive(defaultPlayerDataObject) ? defaultPlayerDataObject!.GetComponent<PlayerData>() : null;
        if (defaults is not null)
            return defaults;
        if (!_warnedNoDefaults)
        {
            _warnedNoDefaults = true;
            Log.Info($"{name} has no object with player defaults; using the built-in ones");
        }
        return PlayerDataDefaults.Create();
    }
}
