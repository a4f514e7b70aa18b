using Kordel.Engine;
using Kordel.Game.Persistence;

namespace Kordel.Game.Promo;

/// <summary>
/// The hub's promoted games and which of them the player already followed, kept in
/// "/Promodata.Gd" next to the player record (same codec, same whole-file atomic writes).
/// Loads when it wakes and survives scene loads.
/// </summary>
public sealed class PromoDataController : Behaviour
{
    public const string DefaultFileName = "/Promodata.Gd";

    private static PromoDataController? _instance;
    private World? _world;

    public static PromoDataController? Instance =>
        _instance is { } c && Alive(c) && World.HasCurrent && ReferenceEquals(c._world, World.Current) ? c : null;

    /// <summary>The live promoted-game list.</summary>
    public PromoDataSrialized playerData = new();

    /// <summary>The object carrying the <see cref="PromoData"/> defaults.</summary>
    public GameObject? defaultPlayerDataObject;

    public string fileName = DefaultFileName;

    protected override void Awake()
    {
        _world = World.Current;
        _instance = this;
        Load();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private string Folder => Application.persistentDataPath;

    private RecordFile<PromoDataSrialized>? File() =>
        Folder.Length == 0 ? null : new RecordFile<PromoDataSrialized>(Folder + fileName, PromoDataFormat.Record, Log.Error);

    /// <summary>Reads the file, or builds and saves the defaults when there is none or it cannot be read (one line).</summary>
    public void Load()
    {
        var file = File();
        if (file is null || !file.Exists)
        {
            LoadSaveDeafultData();
            return;
        }
        Log.Info("Path " + Folder + fileName);
        if (file.TryLoad(out var data) == RecordLoadStatus.Loaded && data is not null)
            playerData = data;
        else
            LoadSaveDeafultData();
    }

    public void LoadSaveDeafultData()
    {
        playerData = new PromoDataSrialized();
        var defaults = defaultPlayerDataObject != null ? defaultPlayerDataObject.GetComponent<PromoData>() : null;
        if (defaults != null)
            foreach (var d in defaults.PromoListList)
                playerData.PromoListList.Add(new PromoDataSerializeableScript { gameLink = d.gameLink, Id = d.Id, isPromoClicked = d.isPromoClicked });
        Save();
    }

    /// <summary>Writes the whole list; a failure logs one error and leaves the previous file intact.</summary>
    public bool Save() => File()?.Save(playerData) ?? true;
}
