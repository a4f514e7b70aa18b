/*
 * Runs PlayerDataController inside a HeadlessHost whose data folder is a temporary one, and checks
 * what reaches the disk and what survives in memory. Restart swaps the host but keeps the folder,
 * so whatever a test finds afterwards was read from files. The scene tests register small scenes
 * that each bring an inactive copy of the store, and a controller that offers it to
 * ActivateStandby on waking. Log lines are read from the current host's capture.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.PlayerData;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>The store component on the headless host: first run, restarts, scene loads, stand-by copies.</summary>
public sealed class PlayerDataControllerTests : IDisposable
{
    private readonly string _folder = Samples.TempFolder();
    private HeadlessHost _host;

    public PlayerDataControllerTests() => _host = NewHost();

    /// <summary>
    /// The host goes first, so that it is shut down before its data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost NewHost() => new(new HostOptions { DataDir = _folder });

    /// <summary>
    /// The old host is disposed before the new one opens the same folder, so the two never work on
    /// it at once.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = NewHost();
    }

    /// <summary>
    /// Joined with a plain slash because the logged path is compared as text in this form.
    /// </summary>
    private string FilePath => _folder + "/GameState.Gd";

    /// <summary>
    /// Reads the capture of whichever host is current, so after Restart it lists only the new
    /// host's errors.
    /// </summary>
    private string[] Errors => [.. _host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    /// <summary>What a hub or game controller does when it wakes.</summary>
    private sealed class SceneController : Behaviour
    {
        public GameObject? standby;

        protected override void Awake() => PlayerDataController.ActivateStandby(standby);
    }

    /// <summary>
    /// The copy is made inactive so that it doesn't become the store by itself. The controller
    /// receives it through the AddComponent callback because its Awake already needs it. The names,
    /// such as HubStore and GameStore, let a test tell which scene's copy is awake.
    /// </summary>
    private void RegisterSceneWithStandby(string name, int index) =>
        _host.World.Scenes.Register(name, index, _ =>
        {
            var standby = PlayerDataTemplate.Create(active: false);
            standby.name = name + "Store";
            new GameObject(name + "Controller").AddComponent<SceneController>(c => c.standby = standby);
        });

    [Fact]
    public void First_run_creates_the_file_at_once_with_the_new_record_values()
    {
        // Nothing calls Save here: creating the component is enough to write the file.
        var store = PlayerDataTemplate.Create().GetComponent<PlayerDataController>();

        Assert.True(File.Exists(FilePath));
        Assert.Same(store, PlayerDataController.Instance);
        var defaults = PlayerDataDefaults.Create();
        var r = store!.playerData;
        Assert.Equal((defaults.PlayerGold, defaults.PlayerCash, 1), (r.PlayerGold, r.PlayerCash, r.Rank));
        Assert.True(r.isSoundOn);
        Assert.True(r.isVibrationOn);
        Assert.Equal(1.0f, r.SoundValue);
        Assert.Equal(500000.0f, r.BestTime);
        Assert.Equal(5, r.CarsList.Count);
        Assert.Equal(4, r.envioronmentList.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_restart_loads_what_was_saved_and_logs_the_path()
    {
        var store = PlayerDataTemplate.Create().GetComponent<PlayerDataController>()!;
        store.playerData.PlayerGold = 4321;
        // A change inside a list item is saved along with the plain members, so both depths are
        // checked after the restart.
        store.playerData.CarsList[2].isLocked = false;
        Assert.True(store.Save());

        Restart();
        var reloaded = PlayerDataTemplate.Create().GetComponent<PlayerDataController>()!;
        Assert.Equal(4321, reloaded.playerData.PlayerGold);
        Assert.False(reloaded.playerData.CarsList[2].isLocked);
        Assert.True(_host.LogCapture.Contains("Path " + _folder + "/GameState.Gd"));
    }

    [Fact]
    public void The_store_survives_scene_loads_and_stand_by_copies_wake_only_when_none_is_alive()
    {
        RegisterSceneWithStandby("Hub", 0);
        RegisterSceneWithStandby("Game", 1);

        // Opened directly: no store yet, so the scene's own copy wakes.
        _host.World.Scenes.LoadNow("Hub");
        var store = PlayerDataController.Instance;
        Assert.NotNull(store);
        Assert.Equal("HubStore", store.name);
        // This value is never saved by the test, so finding 77 after the scene change shows that
        // the same record stayed in memory and wasn't loaded again.
        store.playerData.PlayerGold = 77;

        // Unlike LoadNow, this load is only requested here, and the frames that follow carry it
        // out.
        SceneManager.LoadScene("Game");
        _host.RunFrames(2);

        Assert.Same(store, PlayerDataController.Instance);
        Assert.Equal(77, store.playerData.PlayerGold);
        Assert.Single(EngineObject.FindObjectsOfType<PlayerDataController>());
        // The second scene's copy exists but must still be asleep, which is why the lookup has to
        // include inactive objects.
        Assert.False(GameObject.FindIncludingInactive("GameStore")!.activeSelf);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Without_a_defaults_object_the_built_in_ones_are_used_with_one_information_line()
    {
        // The component is added to a bare object instead of coming from the template, so it finds
        // no defaults object beside it.
        var store = new GameObject("Store").AddComponent<PlayerDataController>();

        Assert.Equal(PlayerDataDefaults.Create().PlayerGold, store.playerData.PlayerGold);
        var line = Assert.Single(_host.LogCapture.Entries, e => e.Text.Contains("no object with player defaults"));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_damaged_file_is_kept_and_the_defaults_are_used_with_one_error_line()
    {
        byte[] damaged = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 5, 9];
        File.WriteAllBytes(FilePath, damaged);

        var store = PlayerDataTemplate.Create().GetComponent<PlayerDataController>()!;

        Assert.Contains(FilePath, Assert.Single(Errors));
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged"));
        Assert.Equal(PlayerDataDefaults.Create().PlayerGold, store.playerData.PlayerGold);
        // The first-run record took the damaged file's place.
        Restart();
        // A second start without errors shows that the file now on disk can be read.
        Assert.Equal(PlayerDataDefaults.Create().PlayerGold, PlayerDataTemplate.Create().GetComponent<PlayerDataController>()!.playerData.PlayerGold);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Preference_keys_read_their_defaults_on_a_fresh_install_and_keep_what_is_written()
    {
        // The default belongs to the reading call where one is passed: with nothing stored,
        // GetLevel gives 1 by itself and 9 when asked with 9. An item that was never unlocked
        // reads as -1, which keeps it apart from index 0.
        Assert.Equal(0, GamePrefs.GameLevelNo);
        Assert.Equal(0, GamePrefs.SkipMainMenu);
        Assert.Equal(1, GamePrefs.GetLevel());
        Assert.Equal(9, GamePrefs.GetLevel(9));
        Assert.Equal(-1, GamePrefs.GetItemUnlocked());
        Assert.Equal(0, GamePrefs.ItemUnlockedatLevel);
        Assert.Equal(0, GamePrefs.matchcounter);

        GamePrefs.GameLevelNo = 3;
        GamePrefs.SetItemUnlocked(2);
        GamePrefs.matchcounter = 4;
        // Flushed before the restart, so that the new host finds the values on disk.
        GamePrefs.Flush();
        Restart();

        // Read through the raw key names, one of which contains a space. Changing a key would
        // leave values stored under the old one unread.
        Assert.Equal(3, Prefs.GetInt("GameLevelNo"));
        Assert.Equal(2, Prefs.GetInt("Item Unlocked"));
        Assert.Equal(4, Prefs.GetInt("matchcounter"));
        Assert.Equal(0, GamePrefs.SkipMainMenu);
    }
}
