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

    // The way a player gets there from the hub: the mode's card, then the place's card (bought
    // with coins when locked), or for the ramp climb the loading screen straight from its card.
    public static TheoryData<int, GAME_MODES, string> Environments => new()
    {
        { 1, GAME_MODES.MODERN, "tap SelectMode_1\ntap SelectEnviornMent_1" },
        { 2, GAME_MODES.AMU, "tap SelectMode_2\ntap SelectEnviornMent_2\ntap UnlockEnviornment" },
        { 3, GAME_MODES.CLIMBING, "tap SelectMode_3" },
        { 4, GAME_MODES.AMUSEMENTPARKING, "tap SelectMode_4\ntap SelectEnviornMent_4\ntap UnlockEnviornment" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void From_the_hub_it_drives_five_levels_and_the_record_shows_the_progress_and_the_coins(int environment, GAME_MODES mode, string taps)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 3 });
        Kordel.Game.Autoplay.AutoPlayer.Register();
        host.Boot(new KordelGame(), Kordel.Game.GameUI.SceneFlow.UIScene);
        host.RunFrames(5);
        var store = PlayerDataController.Instance!;
        // Coins for the places; the holiday card opens with hill progress.
        store.playerData.PlayerGold = 20000;
        if (mode == GAME_MODES.AMUSEMENTPARKING) store.playerData.LastUnlockedModernLevel = 21;
        // The start-up number: the ramp card must not play it.
        CurrentLevelNumber = 32;
        int cash = store.playerData.PlayerCash;
        // The place's price, when the taps buy it (the ramp card's place is not bought).
        int price = taps.Contains("UnlockEnviornment", StringComparison.Ordinal) ? store.playerData.envioronmentList[environment - 1].UnlockPrice : 0;
        int gold = store.playerData.PlayerGold - price;
        // Autoplay straight after the last tap, while the place is still loading behind the notice.
        var result = ScriptRunner.Run(host, "tap OnClickDrivingModes\n" + taps + "\nautoplay 5");
        Assert.Equal(ScriptResult.Success, result);
        Assert.Equal(DrivingModes.EnvironmentScene(environment), host.World.Scenes.ActiveScene.name);
        Assert.Equal(mode, CurrentGameMode);
        var won = host.LogCapture.Entries.Where(e => e.Text.StartsWith("Autoplay won level ", StringComparison.Ordinal)).Select(e => e.Text).ToArray();
        Assert.Equal(["Autoplay won level 1", "Autoplay won level 2", "Autoplay won level 3", "Autoplay won level 4", "Autoplay won level 5"], won);
        // Let the last result screen save.
        host.RunSeconds(1f);
        var r = store.playerData;
        Assert.Equal(6, DrivingModes.LastUnlocked(r, mode));
        Assert.Equal(6, DrivingModes.CurrentSelected(r, mode));
        if (mode != GAME_MODES.CLIMBING) Assert.Equal(environment, r.CurrentEnvironment);
        // Coins: three wins of levels 1 to 3 and two of levels 4 and 5; cash on every result.
        int gained = r.PlayerGold - gold;
        Assert.InRange(gained, 3 * 800 + 2 * 2200, 3 * 999 + 2 * 2499);
        Assert.InRange(r.PlayerCash - cash, 5 * 500, 5 * 999);
        var stored = new PlayerDataStore(_dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(r.PlayerGold, stored.PlayerGold);
        Assert.Equal(6, DrivingModes.LastUnlocked(stored, mode));
    }

    [Fact]
    public void Started_on_the_loading_screen_it_waits_for_the_place_and_drives_its_selected_level()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, Seed = 3 });
        Kordel.Game.Autoplay.AutoPlayer.Register();
        CurrentGameMode = GAME_MODES.MODERN;
        CurrentLevelNumber = 32;
        host.Boot(new KordelGame(), Kordel.Game.Content.Driving.DrivingScenes.LoadingPortrait);
        Assert.Equal(ScriptResult.Success, ScriptRunner.Run(host, "autoplay 1"));
        Assert.Equal(OffCityEnv, host.World.Scenes.ActiveScene.name);
        Assert.Contains(host.LogCapture.Entries, e => e.Text == "Autoplay won level 1");
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Text.Contains(" moves", StringComparison.Ordinal));
    }
}
