using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Settings;
using Kordel.Game.Sound;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.GameUI;

/// <summary>
/// The game scene on the headless host from a fresh data folder, driven by the real frame loop
/// and script taps on the buttons' names.
/// </summary>
internal sealed class GameUiHost : IDisposable
{
    private readonly string _dir;

    /// <param name="ads">The authored ad network: "house" (our own ads) or "none".</param>
    public GameUiHost(string scene = SceneFlow.Gameplay, int levelNo = 0, int skipMainMenu = 0, IReadOnlyList<LevelDefinition>? levels = null, string ads = "house")
    {
        _dir = Path.Combine(Path.GetTempPath(), "kordel-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 1 });
        Host.World.Services.Prefs.SetInt("GameLevelNo", levelNo);
        if (skipMainMenu != 0) Host.World.Services.Prefs.SetInt("SkipMainMenu", skipMainMenu);
        GameSettings.Use(Host.World, GameSettings.Defaults.With(GameSettings.Ads, ads));
        Host.Boot(new SceneOnly(levels), scene);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string Scene => World.Scenes.ActiveScene.name;
    public int Loads => World.Scenes.LoadCount;

    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("no interface");
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game controller");
    public PowerMeter Meter => UI._GameWin!.Content!.GetComponent<PowerMeter>()!;
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData;
    public SoundManager Sound => SoundManager.instance!;
    public List<HapticPulse> Haptics => Host.Recording.Haptics;
    public string SavePath => _dir + PlayerDataStore.DefaultFileName;

    /// <summary>Presses and releases over the named active object, as a script's "tap NAME" does.</summary>
    public void Tap(string name) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "tap " + name));

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs until the board has shown its reels and their first merges are over.</summary>
    public GameUiHost Ready()
    {
        Assert.True(Host.RunUntil(() => ReelManager.instance is { ShowFinished: true }, 30f), "the board never finished its show");
        Seconds(2.2f);
        return this;
    }

    /// <summary>Shows the win panel the way the win routine ends, and runs a frame.</summary>
    public GameUiHost ShowWin()
    {
        UI._GameWin!.Show();
        Frames(1);
        return this;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames and counts the frames after which the record file had changed.</summary>
    public int RunCountingSaves(float seconds)
    {
        int saves = 0;
        var last = Stamp();
        for (int i = 0, n = (int)MathF.Ceiling(seconds / Host.Step); i < n; i++)
        {
            Host.Frame(Host.Step);
            var now = Stamp();
            if (now != last) saves++;
            last = now;
        }
        return saves;
    }

    /// <summary>True when the record file changed while <paramref name="action"/> ran.</summary>
    public bool Saves(Action action)
    {
        var before = Stamp();
        action();
        return Stamp() != before;
    }

    private (long, string) Stamp()
    {
        var info = new FileInfo(SavePath);
        return info.Exists ? (info.LastWriteTimeUtc.Ticks, Convert.ToBase64String(File.ReadAllBytes(SavePath))) : (0, "");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class SceneOnly(IReadOnlyList<LevelDefinition>? levels) : IGame
    {
        public string FirstScene => GameScene.Name;

        public void Register(World world, HostOptions options) => GameScene.Register(world, levels);
    }
}
