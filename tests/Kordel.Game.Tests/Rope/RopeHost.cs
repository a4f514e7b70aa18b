using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Game.Sound;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>
/// The game scene on the headless host, with the shipped levels or a test's own, played through
/// taps: a script's "tap ReelN" or a tap at a screen point.
/// </summary>
internal sealed class RopeHost : IDisposable
{
    private readonly string _dir;
    private readonly bool _ownDir;

    /// <param name="dataDir">A data folder to use (and keep) instead of a fresh one of its own.</param>
    public RopeHost(IReadOnlyList<LevelDefinition>? levels = null, int levelNo = 0, int seed = 1, float? step = null, string? scene = null, string? dataDir = null)
    {
        _ownDir = dataDir is null;
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "kordel-rope-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = seed, FixedDt = step });
        Host.World.Services.Prefs.SetInt("GameLevelNo", levelNo);
        // "Gameplay" is the game scene straight in play, without its start screen.
        Host.World.MakeCurrent();
        var game = new SceneOnly(levels);
        game.Register(Host.World, Host.Options);
        Host.World.Scenes.LoadNow(scene ?? (Host.World.Scenes.IsRegistered(PlayScene) ? PlayScene : GameScene.Name));
    }

    public const string PlayScene = "Gameplay";

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLogSink Log => Host.LogCapture;

    public string DataDir => _dir;

    public ReelManager Board => ReelManager.instance ?? throw new InvalidOperationException("no board");
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game controller");
    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("no sound manager");

    public Reel Reel(int number) => Board.ReelList[number - 1];

    /// <summary>Runs until the board's show and first merges are done and the flags have been read once.</summary>
    public RopeHost Ready()
    {
        Assert.True(Host.RunUntil(() => ReelManager.instance is { ShowFinished: true }, 30f), "the board never finished its show");
        Host.RunSeconds(2.2f);
        return this;
    }

    /// <summary>A host on a board of the given reels (see <see cref="Boards.Level"/>).</summary>
    public static RopeHost Of(params string[] reels) => new([Boards.Level(reels)]);

    /// <summary>Taps the reel as a script would ("tap ReelN"): press on one frame, release on the next.</summary>
    public void Tap(int reel)
    {
        var result = ScriptRunner.Run(Host, "tap Reel" + reel);
        Assert.Equal(0, result.ExitCode);
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Waits until the board is idle and nothing is pending on the reels, then until their flags are fresh.</summary>
    public void Settle()
    {
        Assert.True(Host.RunUntil(() => !Board.SwitchProcessing && !Board.ReelList.Exists(r => r.IsInvoking()), 20f), "the board never settled");
        Host.RunSeconds(2.5f);
    }

    /// <summary>Colour names of a reel's slots, top first; "-" for a free slot.</summary>
    public string Stack(int reel) => string.Join(" ", Reel(reel).RopeTransmitters.Select(Name));

    public static string Name(RopeTransmitter s) => s.HasColored ? ColourName(s.colour) : "-";

    public static string ColourName(Color c)
    {
        for (int i = 0; i < RopeColours.Count; i++)
            if (RopePalette.Of((RopeColour)i) == c) return RopeColours.Name((RopeColour)i);
        return "?";
    }

    /// <summary>Piece kinds of a reel's slots, top first (1..4).</summary>
    public string Kinds(int reel) => string.Join("", Reel(reel).RopeTransmitters.Select(s => ((int)s.mergeType).ToString()));

    public int Count(string line) => Log.Count(line);

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownDir) return;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class SceneOnly(IReadOnlyList<LevelDefinition>? levels) : IGame
    {
        public string FirstScene => GameScene.Name;

        public void Register(World world, HostOptions options) => GameScene.Register(world, levels);
    }
}
