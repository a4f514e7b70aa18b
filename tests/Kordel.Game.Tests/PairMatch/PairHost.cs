using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.Content.Pair;
using Kordel.Game.PairMatch;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Settings;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>
/// The pair scene on the headless host from a fresh data folder, driven by the real frame loop
/// with pointer input injected as a player's mouse would give it.
/// </summary>
internal sealed class PairHost : IDisposable
{
    private readonly string _dir;

    public PairHost(int level = 2, IReadOnlyList<int>? levels = null, Action<PreferenceStore>? prefs = null, int seed = 1, string ads = "house")
    {
        _dir = Path.Combine(Path.GetTempPath(), "kordel-pair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = seed });
        if (level != 0) Host.World.Services.Prefs.SetInt("Level", level);
        prefs?.Invoke(Host.World.Services.Prefs);
        GameSettings.Use(Host.World, GameSettings.Defaults.With(GameSettings.Ads, ads));
        Host.Boot(new SceneOnly(levels), PairGameScene.Name);
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLogSink Log => Host.LogCapture;
    public Levelgenerator Generator => Levelgenerator.Instance ?? throw new InvalidOperationException("no generator");
    public Matcher Matcher => Generator.refmatchcounter!;
    public SelectObject Selector => Matcher.selectObjectScript!;
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no game controller");
    public DimondController Boosters => DimondController.Instance ?? throw new InvalidOperationException("no boosters");
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData;
    public SoundManager Sound => SoundManager.instance!;
    public PreferenceStore Prefs => World.Services.Prefs;
    public Camera Camera => Camera.main!;
    public string DataDir => _dir;

    public List<ObjectProperties> Live => Generator.itempair.Where(p => p).ToList();

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    public bool Until(Func<bool> condition, float seconds = 30f) => Host.RunUntil(condition, seconds);

    /// <summary>Waits until every object of the heap lies still.</summary>
    public void Settle(float seconds = 20f) =>
        Assert.True(Until(() => Live.All(p => p.GetComponent<Rigidbody>()!.IsSleeping() || p.isSelected), seconds), "the heap never came to rest");

    public Vector2 ScreenOf(GameObject go)
    {
        var p = Camera.WorldToScreenPoint(go.GetComponent<Collider>()!.bounds.center);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point where a ray from the camera meets this object first, if any.</summary>
    public Vector2? VisiblePoint(GameObject go) => PairAutoPlayer.VisiblePoint(Camera, go);

    /// <summary>Presses on one frame and releases on the next over the object, as a mouse click does.</summary>
    public void Click(GameObject go)
    {
        var at = VisiblePoint(go) ?? throw new InvalidOperationException($"{go.name} is hidden under others");
        ClickAt(at);
    }

    public void ClickAt(Vector2 at)
    {
        World.Input.SetPointer(at, true);
        Host.Frame(Host.Step);
        World.Input.SetPointer(at, false);
        Host.Frame(Host.Step);
    }

    public void Press(Vector2 at)
    {
        World.Input.SetPointer(at, true);
        Host.Frame(Host.Step);
    }

    public void MoveHeld(Vector2 at, int frames = 1)
    {
        World.Input.SetPointer(at, true);
        Host.RunFrames(frames);
    }

    public void Release()
    {
        World.Input.SetPointer(World.Input.PointerPosition, false);
        Host.Frame(Host.Step);
    }

    /// <summary>Presses and releases over the named active object, as a script's "tap NAME" does.</summary>
    public void Tap(string name) => Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "tap " + name));

    public ScriptResult Run(string script) => ScriptRunner.Run(Host, script);

    /// <summary>Two live objects of one pair, both visible to the camera.</summary>
    public (ObjectProperties a, ObjectProperties b) VisiblePair()
    {
        foreach (var group in Live.GroupBy(p => p.id))
        {
            var seen = group.Where(p => VisiblePoint(p.gameObject) != null).ToList();
            if (seen.Count >= 2) return (seen[0], seen[1]);
        }
        throw new InvalidOperationException("no pair in view");
    }

    /// <summary>Two visible live objects of different pairs.</summary>
    public (ObjectProperties a, ObjectProperties b) VisibleMismatch()
    {
        var seen = Live.Where(p => VisiblePoint(p.gameObject) != null).ToList();
        foreach (var a in seen)
            foreach (var b in seen)
                if (a.id != b.id) return (a, b);
        throw new InvalidOperationException("no mismatch in view");
    }

    /// <summary>Sits through the house video to its end and closes it, as a player would.</summary>
    public void WatchVideo()
    {
        var ad = HouseAdPanel.instance ?? throw new InvalidOperationException("no video panel");
        Assert.True(ad.isShowing, "no video is showing");
        Assert.True(Until(() => ad.finished, GameSettings.HouseRewardedSeconds.Value + 2f), "the video never finished");
        Tap("OnClickCloseHouseAd");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed class SceneOnly(IReadOnlyList<int>? levels) : IGame
    {
        public string FirstScene => PairGameScene.Name;

        public void Register(World world, HostOptions options) => PairGameScene.Register(world, levels);
    }
}
