using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.PlayerData;
using Kordel.Game.Settings;

namespace Kordel.Game.Tests.Ads;

/// <summary>
/// A headless run whose first scene builds the player record and the ad services, as the game's
/// first scene does; a second scene to load shows what survives. Settings are the defaults with
/// what the test changes.
/// </summary>
internal sealed class AdStage : IDisposable
{
    public const string First = "AdFirst";
    public const string Other = "AdOther";

    public AdStage(string ads = "house", Func<SettingValues, SettingValues>? settings = null, Action? buildFirst = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "kordel-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Seed = 1 });
        var values = GameSettings.Defaults.With(GameSettings.Ads, ads);
        GameSettings.Use(Host.World, settings?.Invoke(values) ?? values);
        Host.Boot(new Game(buildFirst));
        Frames(3);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }
    public MemoryLogSink Log => Host.LogCapture;

    public AdsManager Ads => AdsManager.instance ?? throw new InvalidOperationException("no façade");
    public AdmobAdListener Adapter => AdmobAdListener.instance ?? throw new InvalidOperationException("no adapter");
    public HouseAdPanel Panel => HouseAdPanel.instance ?? throw new InvalidOperationException("no house panel");
    public PlayerDataSerializeable Record => PlayerDataController.Instance!.playerData;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Tap(string name) => Xunit.Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "tap " + name));

    public void Key(string name) => Xunit.Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "key " + name));

    /// <summary>Loads the other scene and waits until it is there.</summary>
    public void LoadOther() => Xunit.Assert.Equal(ScriptResult.Success, ScriptRunner.Run(Host, "scene " + Other));

    /// <summary>Waits out the shown ad's countdown, closes it with its button and lets the next one load.</summary>
    public void WatchAndClose()
    {
        Seconds(Panel.remaining + 0.1f);
        Tap("OnClickCloseHouseAd");
        Frames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class Game(Action? buildFirst) : IGame
    {
        public string FirstScene => First;

        public void Register(World world, HostOptions options)
        {
            world.Scenes.Register(First, 0, _ =>
            {
                PlayerDataTemplate.Create();
                AdServices.Create();
                buildFirst?.Invoke();
            });
            world.Scenes.Register(Other, 1, _ => new GameObject("Nothing"));
        }
    }
}

/// <summary>A stand-in for the menu hub's coin payout and the level list's unlock.</summary>
internal sealed class RewardTargets : Behaviour, IMenuCoinReward, ILevelUnlockReward
{
    public readonly List<int> coins = new();
    public int unlocks;

    public void StartCoinAnim(int amount) => coins.Add(amount);

    public void UnlockLevel() => unlocks++;
}

/// <summary>A screen that asked for a rewarded video and records what it was told.</summary>
internal sealed class AskingScreen : Behaviour
{
    public readonly List<bool> answers = new();

    public void OnReward(bool ok) => answers.Add(ok);
}
