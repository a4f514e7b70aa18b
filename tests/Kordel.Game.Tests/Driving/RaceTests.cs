/*
 * Runs races on a DrivingHost and reads the outcome from RaceManager.Current, the HUD and the
 * player record, and apart from that feeds small JSON texts to RaceLevels.Parse. Start waits out
 * the countdown and by default holds the opponents still, so that only the player's driving
 * changes the standing; DriveThrough then takes the player over one gate at a time. Longer drives
 * use the console commands racedrive and autoplay. The manager is reached through a static
 * property, so a host with a race scene must be up before Race is used. The parser tests need no
 * host and delete their temporary file even when a check fails.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Driving;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Race;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Driving;

/// <summary>The race tracks on the headless host: gates, laps, the running order, wrong way, the finish and its pay, autoplay.</summary>
public sealed class RaceTests
{
    /// <summary>
    /// Looked up afresh on each use, so after a reload it gives the new race's manager. With no
    /// race running it throws a plain message instead of leaving a null to fail later.
    /// </summary>
    private static RaceManager Race => RaceManager.Current ?? throw new InvalidOperationException("no race");

    /// <summary>A track with the countdown run out; with <paramref name="parkOpponents"/> the opponents stay on the grid.</summary>
    private static DrivingHost Start(string scene = DrivingScenes.RaceTrackCar, bool parkOpponents = true)
    {
        var d = new DrivingHost(scene);
        // The pattern also fails while there is no manager yet, so the wait covers both the scene
        // coming up and the countdown.
        Assert.True(d.Host.RunUntil(() => RaceManager.Current is { started: true }, 5f), "the race did not start");
        if (parkOpponents)
            foreach (var r in Race.racers)
                if (!r.isPlayer) r.car!.held = true;
        return d;
    }

    /// <summary>Puts the player a few metres before gate <paramref name="gate"/>, facing along the track, and drives through it by held keys.</summary>
    private static void DriveThrough(DrivingHost d, int gate)
    {
        var route = Race.route!;
        // Gate g lies g × Spacing along the loop. For gate 0 this gives -6, which Wrap turns into
        // six units before the end of the lap, so the start line is approached like any other
        // gate.
        float along = route.Wrap(gate * Race.Spacing - 6f);
        var at = route.PointAt(along);
        // The route works in ground-plan points, so the point's Y goes in as the pose's Z.
        d.PlaceCar(new LotPose(at.X, at.Y, route.HeadingAt(along)));
        d.Hold(2.5f, Key.Up);
    }

    /// <summary>
    /// Gate 0 is both the start line and the finish: the first pass only opens the lap, and the lap
    /// is complete when gate 0 is passed again. On a track of 6 gates, passing 0 to 5 gives
    /// gatesPassed = 6 and still no lap; the seventh pass makes Laps return 1.
    /// </summary>
    [Fact]
    public void A_lap_counts_only_through_every_gate_in_order()
    {
        using var d = Start();
        var me = Race.Player!;
        int gates = Race.Gates;
        DriveThrough(d, 0);
        Assert.Equal(1, me.gatesPassed);
        // Cutting across to a later gate, or straight back to the line, counts nothing.
        DriveThrough(d, 2);
        // Gate 1 is due at this point, so neither gate 2 nor gate 0 counts and the total stays at
        // 1.
        DriveThrough(d, 0);
        Assert.Equal(1, me.gatesPassed);
        Assert.Equal(0, me.Laps(gates));
        Assert.False(d.Hud.LapCompleteGo!.activeSelf);
        // Starts at 1 because gate 0 has already been counted.
        for (int g = 1; g < gates; g++) DriveThrough(d, g);
        Assert.Equal(gates, me.gatesPassed);
        Assert.Equal("LAP 1/2", Race.lapText!.text);
        DriveThrough(d, 0);
        Assert.Equal(1, me.Laps(gates));
        Assert.Equal("LAP 2/2", Race.lapText!.text);
        // The notice shows for two seconds (of which the drive through took some).
        Assert.True(d.Hud.LapCompleteGo!.activeSelf);
        d.Seconds(2f);
        Assert.False(d.Hud.LapCompleteGo.activeSelf);
    }

    [Fact]
    public void Driving_against_the_track_shows_the_notice_and_a_marker_over_the_next_gate_and_turning_back_hides_both()
    {
        using var d = Start();
        d.Hold(0.5f, Key.Down);
        Assert.False(d.Hud.wrongWay!.activeSelf);
        // Half a second of reversing is not enough for the notice, but two seconds in all are. The
        // delay keeps a short shunt from setting it off.
        d.Hold(1.5f, Key.Down);
        Assert.True(d.Hud.wrongWay.activeSelf);
        // No gate has been passed, so the next one is gate 0; -1 stands for no marked gate.
        Assert.Equal(0, Race.markedGate);
        var marker = GameObject.Find(RaceScene.WarningTemplate);
        Assert.NotNull(marker);
        var over = Race.gates[0].markerPoint!;
        Assert.Same(over, marker!.transform.parent);
        Assert.Equal(over.position.Y + 2f, marker.transform.position.Y, 2);
        d.Hold(2f, Key.Up);
        Assert.False(d.Hud.wrongWay.activeSelf);
        Assert.Equal(-1, Race.markedGate);
        // The marker object is looked for only after one more frame, while markedGate is already
        // back at -1 before it.
        d.Host.RunFrames(1);
        Assert.Null(GameObject.Find(RaceScene.WarningTemplate));
    }

    /// <summary>
    /// The opponents are held on the grid, so each car the player passes moves it up by exactly one
    /// place. The watcher looks at the text every frame, and the expected list fails on a skipped
    /// place as well as on one that flickers back.
    /// </summary>
    [Fact]
    public void The_place_goes_up_as_the_player_passes_the_cars_on_the_grid()
    {
        using var d = Start();
        var text = d.Hud.posText[0];
        Assert.Equal("6/6 Pos", text.text);
        var watch = new GameObject("Watch").AddComponent<TextWatch>(w => w.text = text);
        d.Run("racedrive 10");
        Assert.Equal(["6/6 Pos", "5/6 Pos", "4/6 Pos", "3/6 Pos", "2/6 Pos", "1/6 Pos"], watch.seen);
    }

    /// <summary>
    /// Collects the different texts in the order they appear, once for each change. A text that
    /// returns after another is added again, which is what exposes a flicker.
    /// </summary>
    private sealed class TextWatch : Behaviour
    {
        public UIText? text;
        public readonly List<string> seen = new();

        protected override void Update()
        {
            if (text is not null && (seen.Count == 0 || seen[^1] != text.text)) seen.Add(text.text);
        }
    }

    [Fact]
    public void When_every_opponent_is_home_first_the_player_loses_in_sixth_place_with_no_coins()
    {
        using var d = Start(parkOpponents: false);
        // Level is replaced by a copy with one lap, so the opponents finish sooner. The player is
        // never driven and stays last of six.
        Race.level = Race.level! with { Laps = 1 };
        int gold = d.Record.PlayerGold;
        Assert.True(d.Host.RunUntil(() => isGameOver, 120f), "the opponents never finished");
        Assert.False(isPlayerWin);
        d.Seconds(1.2f);
        d.DismissAd();
        Assert.Equal("Lost", d.GameOver.winOrLose);
        Assert.Equal(0, d.GameOver.coinReward);
        Assert.Equal(gold, d.Record.PlayerGold);
        Assert.Equal("6TH PLACE", Race.lostTitle!.text);
    }

    /// <summary>
    /// Builds its own host instead of calling Start, so the opponents are free and autoplay has to
    /// win a real race. It runs for both tracks, as each keeps its own progress under its own
    /// preference key.
    /// </summary>
    [Theory]
    [InlineData(DrivingScenes.RaceTrackCar)]
    [InlineData(DrivingScenes.RaceTrackBike)]
    public void Autoplay_races_by_held_keys_and_a_win_pays_once_and_opens_the_next_race(string scene)
    {
        using var d = new DrivingHost(scene);
        var r = d.Record;
        int gold = r.PlayerGold, cash = r.PlayerCash;
        int farm = r.LastUnlockedFarmLevel, modern = r.LastUnlockedModernLevel;
        d.Run("autoplay 1");
        Assert.Contains(d.Host.LogCapture.Entries, e => e.Text == "Autoplay won level 1");
        d.Seconds(1.5f);
        d.DismissAd();
        var (low, high) = GameOverMenuManager.CoinRange(1);
        // The upper end of CoinRange is exclusive and InRange includes both ends, hence high - 1.
        Assert.InRange(r.PlayerGold - gold, low, high - 1);
        Assert.InRange(r.PlayerCash - cash, 500, 999);
        int paid = r.PlayerGold;
        d.Seconds(3f);
        // Three more seconds on the result screen must add nothing, or the win would be paid
        // twice.
        Assert.Equal(paid, r.PlayerGold);
        // The parking modes' progress is not the race's.
        Assert.Equal(farm, r.LastUnlockedFarmLevel);
        Assert.Equal(modern, r.LastUnlockedModernLevel);
        // The value kept for this track is the number of the next race, so winning race 1 stores
        // 2.
        Assert.Equal(2, Prefs.GetInt(RaceLevels.PrefKey(scene)));
        var stored = new PlayerDataStore(d.Dir, PlayerDataDefaults.Create(), _ => { }, _ => { }).Load();
        Assert.Equal(paid, stored.PlayerGold);
        // Retry plays the same race again; the next race is the second.
        d.Tap("Retry");
        Assert.True(d.Host.RunUntil(() => RaceManager.Current is { started: true }, 8f));
        Assert.Equal(1, Race.level!.Number);
    }
}

/// <summary>The race level file: the shipped one reads clean, a bad race is left out with one line, a track left with none plays the built-in races.</summary>
public sealed class RaceLevelFileTests
{
    [Fact]
    public void The_shipped_races_read_without_an_error_line()
    {
        var (tracks, errors) = RaceLevels.Parse(Path.Combine(Kordel.Game.Driving.Levels.DrivingLevelFile.DefaultFolder, RaceLevels.FileName));
        Assert.Empty(errors);
        // The comparison depends on order: the car track has to come first in the file.
        Assert.Equal([DrivingScenes.RaceTrackCar, DrivingScenes.RaceTrackBike], tracks.Select(t => t.Scene));
        Assert.All(tracks, t => Assert.True(t.Races.Count >= 3));
    }

    /// <summary>
    /// Each row breaks one rule in a race placed ahead of a good one. The good race is numbered 1
    /// and is still accepted, so a refused race uses up no number. The line says Race 1 even for
    /// the row numbered 2, which means it names the position reached and not the number written in
    /// the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "race": 2, "laps": 2, "pace": [0.8, 0.8, 0.8, 0.8, 0.8] }""", "is numbered 2, expected 1")]
    [InlineData("""{ "race": 1, "laps": 0, "pace": [0.8, 0.8, 0.8, 0.8, 0.8] }""", "laps must be 1 to 9")]
    [InlineData("""{ "race": 1, "laps": 2, "pace": [0.8, 0.8] }""", "pace needs one figure for each of the 5 opponents")]
    [InlineData("""{ "race": 1, "laps": 2, "pace": [0.8, 0.8, 0.8, 0.8, 3] }""", "pace 3 is outside 0.5 to 1.3")]
    [InlineData("""{ "race": 1, "pace": [0.8, 0.8, 0.8, 0.8, 0.8] }""", "laps")]
    public void A_bad_race_is_refused_in_one_line_and_the_good_ones_stay(string bad, string reason)
    {
        // A new GUID in the name keeps test runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "kordel-race-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ \"tracks\": [ { \"scene\": \"T\", \"gates\": 6, \"races\": [ " + bad
            + ", { \"race\": 1, \"laps\": 3, \"pace\": [0.9, 0.9, 0.9, 0.9, 0.9] } ] } ] }");
        try
        {
            var (tracks, errors) = RaceLevels.Parse(path);
            var line = Assert.Single(errors);
            Assert.StartsWith("Race 1 of T in race.json is refused: ", line);
            Assert.Contains(reason, line);
            // The good race has 3 laps, a figure no bad row uses, so this proves which of the two
            // was kept.
            Assert.Equal(3, Assert.Single(tracks).Races.Single().Laps);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a tracks value of the wrong type, to a track
    /// whose only race is refused for its 99 laps. In each case the parser reports the trouble and
    /// returns no track instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "tracks": 5 }""")]
    [InlineData("""{ "tracks": [ { "scene": "T", "gates": 2, "races": [] } ] }""")]
    [InlineData("""{ "tracks": [ { "scene": "T", "gates": 6, "races": [ { "race": 1, "laps": 99, "pace": [1, 1, 1, 1, 1] } ] } ] }""")]
    public void A_file_or_track_with_nothing_usable_gives_error_lines_and_no_track(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), "kordel-race-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var (tracks, errors) = RaceLevels.Parse(path);
            Assert.Empty(tracks);
            Assert.NotEmpty(errors);
            Assert.All(errors, e => Assert.DoesNotContain('\n', e));
        }
        finally { File.Delete(path); }
        // The built-in races do not depend on the scene name: even the made-up T gets three.
        Assert.Equal(3, RaceLevels.BuiltIn("T").Races.Count);
    }
}
