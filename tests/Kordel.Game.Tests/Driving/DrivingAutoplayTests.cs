using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Driving;

/// <summary>"autoplay N" in the driving environments: from the hub into each one, five levels by held keys.</summary>
public sealed class DrivingAutoplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-drive-auto-" + Guid.NewGuid().ToString("N"));

    public DrivingAutoplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Time.timeScale = 1f;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<int, GAME_MODES> Environments => new()
    {
        { 1, GAME_MODES.MODERN },
        { 2, GAME_MODES.AMU },
        { 3, GAME_MODES.CLIMBING },
        { 4, GAME_MODES.AMUSEMENTPARKING },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void From_the_hub_it_drives_five_levels_and_the_record_shows_the_progress_and_the_coins(int environment, GAME_MODES mode)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 3 });
        Kordel.Game.Autoplay.AutoPlayer.Register();
        host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
        host.RunFrames(5);
        var store = PlayerDataController.Instance!;
        int gold = store.playerData.PlayerGold;
        int cash = store.playerData.PlayerCash;
        // What the level menu hands over: the mode, its selected level, the environment's scene.
        Assert.True(DrivingModes.LoadEnvironment(environment, mode));
        host.RunFrames(3);
        Assert.Equal(DrivingModes.EnvironmentScene(environment), host.World.Scenes.ActiveScene.name);
        var rewards = new List<int>();
        host.World.Scenes.sceneLoaded += _ => { };
        var result = ScriptRunner.Run(host, "autoplay 5");
        Assert.Equal(ScriptResult.Success, result);
        var won = host.LogCapture.Entries.Where(e => e.Text.StartsWith("Autoplay won level ", StringComparison.Ordinal)).Select(e => e.Text).ToArray();
        Assert.Equal(["Autoplay won level 1", "Autoplay won level 2", "Autoplay won level 3", "Autoplay won level 4", "Autoplay won level 5"], won);
        // Let the last result screen save.
        host.RunSeconds(1f);
        var r = store.playerData;
        Assert.Equal(6, DrivingModes.LastUnlocked(r, mode));
        Assert.Equal(6, DrivingModes.CurrentSelected(r, mode));
        Assert.Equal(environment, r.CurrentEnvironment);
        // Coins: three wins of levels 1 to 3 and two of levels 4 and 5; cash on every result.
        int gained = r.PlayerGold - gold;
        Assert.InRange(gained, 3 * 800 + 2 * 2200, 3 * 999 + 2 * 2499);
        Assert.InRange(r.PlayerCash - cash, 5 * 500, 5 * 999);
        var stored = new PlayerDataStore(_dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(r.PlayerGold, stored.PlayerGold);
        Assert.Equal(6, DrivingModes.LastUnlocked(stored, mode));
        _ = rewards;
    }
}
