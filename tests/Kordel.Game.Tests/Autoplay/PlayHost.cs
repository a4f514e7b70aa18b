using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Autoplay;

/// <summary>The game scene on the headless host with the given levels, entered as a player does and played by taps.</summary>
internal sealed class PlayHost : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-play-" + Guid.NewGuid().ToString("N"));

    public PlayHost(IReadOnlyList<LevelDefinition> levels, int levelNo = 0)
    {
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 1 });
        Host.World.Services.Prefs.SetInt("GameLevelNo", levelNo);
        Host.Boot(new SceneOnly(levels), GameScene.Name);
        AutoPlayer.Register();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLogSink Log => Host.LogCapture;
    public ReelManager Board => ReelManager.instance ?? throw new InvalidOperationException("no board");
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game controller");

    /// <summary>Presses the start screen's play button if there is one, then waits until the board takes taps.</summary>
    public PlayHost EnterPlay()
    {
        Assert.True(Host.RunUntil(() => InPlay || GameObject.Find("Init") != null, 10f), "neither a start screen nor play");
        if (!InPlay) Assert.Equal(ScriptResult.Success, Run("tap Init"));
        Assert.True(Host.RunUntil(() => InPlay && Board.ShowFinished && Idle, 60f), "the board never took taps");
        return this;
    }

    public ScriptResult Run(string script) => ScriptRunner.Run(Host, script);

    /// <summary>Taps a source reel then a destination reel (numbers from 1) and waits until the move and its merge are done.</summary>
    public void Move(int from, int to)
    {
        Assert.Equal(ScriptResult.Success, Run($"tap Reel{from}\ntap Reel{to}"));
        Settle();
    }

    public void Settle() => Assert.True(Host.RunUntil(() => Idle, 10f), "the board never settled");

    public bool Idle => !Board.SwitchProcessing && !Board.ReelList.Exists(r => r.IsInvoking(nameof(Reel.UpdateReelCombination)));

    public string[] Won => Log.Entries.Where(e => e.Text.StartsWith("Autoplay won level ", StringComparison.Ordinal)).Select(e => e.Text).ToArray();

    private bool InPlay => GameManager.instance is { state: GameManager.GameState.Gameplay } && ReelManager.instance != null;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class SceneOnly(IReadOnlyList<LevelDefinition> levels) : IGame
    {
        public string FirstScene => GameScene.Name;

        public void Register(World world, HostOptions options) => GameScene.Register(world, levels);
    }
}
