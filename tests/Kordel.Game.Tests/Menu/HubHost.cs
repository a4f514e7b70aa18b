using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Menu;
using Kordel.Game.PlayerData;
using Kordel.Game.Promo;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.Menu;

/// <summary>
/// The whole game on the headless host from a data folder (fresh unless one is handed over),
/// opened on the splash or straight on a named scene, driven by script taps and keys.
/// </summary>
internal sealed class HubHost : IDisposable
{
    private readonly bool _ownsDir;

    public HubHost(string? scene = "UIScene", string? dataDir = null, RecordingPlatform? platform = null, string ads = "house")
    {
        _ownsDir = dataDir is null;
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "kordel-hub-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost(new HostOptions { DataDir = Dir, Seed = 1 }, platform);
        GameSettings.Use(Host.World, GameSettings.Defaults.With(GameSettings.Ads, ads));
        Host.Boot(new KordelGame(), scene);
        Frames(1);
    }

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string Scene => World.Scenes.ActiveScene.name;
    public MainMenuManager Hub => MainMenuManager.Instance ?? throw new InvalidOperationException("no hub");
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData;
    public RecordingPlatform Platform => Host.Recording;
    public MemoryLogSink Log => Host.LogCapture;
    public string RecordPath => Dir + PlayerDataStore.DefaultFileName;
    public string PromoPath => Dir + PromoDataController.DefaultFileName;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.Of(World).Backend;

    public IEnumerable<string> Events => World.Services.RecentAnalytics.ToList().Select(e => e.Name);

    public void Tap(string name) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "tap " + name));

    public void Key(string key) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "key " + key));

    public ScriptResult Run(string script) => ScriptRunner.Run(Host, script);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public bool IsShown(string name) => GameObject.Find(name) is not null;

    /// <summary>The hub's pop-ups on display, by enum.</summary>
    /// <summary>The pop-ups on show (the tab pages under them not counted).</summary>
    public SubMenuNames[] OpenPopups() =>
        Enum.GetValues<SubMenuNames>().Where(p => !MainMenuManager.IsTabPage(p) && Hub.subMenusList[(int)p] is { activeSelf: true }).ToArray();

    /// <summary>The tab pages on show: the home tab's middle bar, the shop, the collection.</summary>
    public SubMenuNames[] Pages() =>
        Enum.GetValues<SubMenuNames>().Where(p => MainMenuManager.IsTabPage(p) && Hub.subMenusList[(int)p] is { activeSelf: true }).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
