/*
 * Checks the driving level files from three sides: the shipped files, files that are damaged or
 * hostile, and the mode mapping in DrivingModes that picks record fields, event names and scenes.
 * Most tests call DrivingLevelFile.Parse, which hands back the levels it accepted together with a
 * list of error lines, so a refusal is read from that list and not caught as an exception. Tests
 * that need a file of their own write it into _dir, a folder made by the constructor and deleted
 * by Dispose. One test starts a DrivingHost instead, to see what a mode without a list does in the
 * running game.
 */
using Kordel.Engine;
using Kordel.Game.Content.Pair;
using Kordel.Game.Driving;
using Kordel.Game.Driving.Levels;
using Kordel.Game.PlayerData;
using Xunit;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Tests.Driving;

/// <summary>The driving level files: what ships, how a bad file is read, the mode mapping they hang on.</summary>
public sealed class DrivingLevelFileTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so the fresh Guid gives each theory row its
    /// own folder and the fixed name levels.json cannot clash between rows.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-dlevels-" + Guid.NewGuid().ToString("N"));

    public DrivingLevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException here is swallowed, so a folder that cannot be removed does not turn a
        // passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The modes that ship a level file. DRAW_N_PLAY is left out because it has none; its own test
    /// below covers that.
    /// </summary>
    public static TheoryData<GAME_MODES> Modes => new() { GAME_MODES.MODERN, GAME_MODES.AMU, GAME_MODES.CLIMBING, GAME_MODES.AMUSEMENTPARKING };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_ships_fifty_clean_levels_that_get_harder(GAME_MODES mode)
    {
        var (levels, errors) = DrivingLevelFile.Parse(Path.Combine(DrivingLevelFile.DefaultFolder, DrivingLevelFile.FileName(mode)));
        Assert.Empty(errors);
        // Compares the whole sequence, so a gap, a repeat or a wrong order fails as well as a
        // wrong count. It also guards the averages below, which would throw on an empty list.
        Assert.Equal(Enumerable.Range(1, MAX_LEVELS), levels.Select(l => l.Number));
        // Sums the straight distances between neighbouring route points: zipping the route with
        // itself shifted by one gives the pairs (0,1), (1,2) and so on.
        static float Length(DrivingLevel l) => l.Route.Zip(l.Route.Skip(1), (a, b) => System.Numerics.Vector2.Distance(a, b)).Sum();
        var early = levels.Take(10).ToList();
        var late = levels.Skip(40).ToList();
        // Harder is judged on averages of levels 1 to 10 against those from 41 on, so single
        // levels may go against the trend. Hurdles must rise by more than 3 per level on average.
        Assert.True(late.Average(l => l.Hurdles.Count) > early.Average(l => l.Hurdles.Count) + 3);
        Assert.True(late.Average(l => l.Route.Count) > early.Average(l => l.Route.Count));
        // Late routes may be a little shorter, since their difficulty can come from turns and
        // hurdles: with an early average of 50, a late one of 46 passes and one of 45 fails.
        Assert.True(late.Average(Length) > early.Average(Length) * 0.9f);
        if (mode == GAME_MODES.AMU) Assert.True(levels.Count(l => l.Ramps.Count > 0) >= 40);
        if (mode == GAME_MODES.MODERN) Assert.True(levels.Count(l => l.Crates > 0) >= 10);
        if (mode is GAME_MODES.CLIMBING or GAME_MODES.AMUSEMENTPARKING) Assert.True(levels.Count(l => l.Followers.Count > 0) >= 30);
    }

    /// <summary>
    /// Ties the shipped files to DrivingLevelAuthoring. A file edited by hand fails here, so a
    /// change to a level belongs in the authoring rules, with the file then written again from
    /// them.
    /// </summary>
    [Fact]
    public void The_shipped_files_are_what_the_authoring_rules_make()
    {
        foreach (var mode in new[] { GAME_MODES.MODERN, GAME_MODES.AMU, GAME_MODES.CLIMBING, GAME_MODES.AMUSEMENTPARKING })
        {
            var shipped = File.ReadAllText(Path.Combine(DrivingLevelFile.DefaultFolder, DrivingLevelFile.FileName(mode)));
            // The comparison is of the raw text, so spacing, number format and line ends count as
            // much as the values.
            Assert.Equal(DrivingLevelFile.Write(DrivingLevelAuthoring.Mode(mode)), shipped);
        }
    }

    /// <summary>
    /// Each row is a level and a piece of the message that must refuse it. A row should break one
    /// rule only: where the spot moves to x 90, the route's end moves with it, so the complaint is
    /// about the lot and not about the route. The long rows sit just over their limits: 201 hurdles
    /// against 200, and 40 repeated points plus the final one, 41, against 32.
    /// </summary>
    public static TheoryData<string, string> BadLevels => new()
    {
        { "{\"level\":2,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]]}", "is numbered 2, expected 1" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":90,\"z\":5,\"heading\":0},\"route\":[[0,-26],[90,5]]}", "spot (90, 5) is off the lot" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,1]]}", "route does not end in the spot" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]],\"hurdles\":[{\"kind\":\"cow\",\"x\":1,\"z\":1,\"heading\":0}]}", "unknown hurdle kind \"cow\"" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]],\"ramps\":[{\"x\":0,\"z\":0,\"heading\":0,\"height\":3,\"slope\":2,\"top\":1,\"width\":4}]}", "ramp is too steep or too narrow" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]],\"crates\":9}", "crates must be 0 to 4" },
        { "{\"level\":1,\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]]}", "" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]],\"hurdles\":["
          + string.Join(",", Enumerable.Repeat("{\"kind\":\"cone\",\"x\":1,\"z\":1,\"heading\":0}", 201)) + "]}", "201 hurdles is more than the 200 a level may hold" },
        { "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":["
          + string.Join(",", Enumerable.Repeat("[0,-26]", 40)) + ",[0,5]]}", "41 route points is more than the 32" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_is_refused_in_one_line_and_the_good_ones_around_it_are_kept(string bad, string why)
    {
        const string good = "{\"level\":1,\"start\":{\"x\":0,\"z\":-26,\"heading\":0},\"spot\":{\"x\":0,\"z\":5,\"heading\":0},\"route\":[[0,-26],[0,5]]}";
        var path = Path.Combine(_dir, "levels.json");
        // The good level comes second yet is numbered 1. It is accepted only because a refused
        // level does not use up its number; were numbers counted by place in the list, it would be
        // refused too and Assert.Single on the errors would fail.
        File.WriteAllText(path, "{\"levels\":[" + bad + "," + good + "]}");
        var (levels, errors) = DrivingLevelFile.Parse(path);
        var line = Assert.Single(errors);
        Assert.StartsWith("Driving level 1 of levels.json is refused: ", line);
        Assert.Contains(why, line);
        Assert.Single(levels);
    }

    // What stands in a level file's place may be a pipe (a read would wait for good), an endless
    // device or far too much: the driving, race and pair parsers refuse it in one line, without hanging.
    [Theory]
    [InlineData("driving", "pipe")]
    [InlineData("driving", "endless")]
    [InlineData("driving", "huge")]
    [InlineData("race", "pipe")]
    [InlineData("race", "endless")]
    [InlineData("race", "huge")]
    [InlineData("pair", "pipe")]
    [InlineData("pair", "endless")]
    [InlineData("pair", "huge")]
    public void A_level_file_that_is_a_pipe_a_device_or_too_large_is_refused_in_one_line(string parser, string kind)
    {
        var path = Path.Combine(_dir, "levels.json");
        // The pipe would block a plain read, and /dev/zero would feed one without end. The huge
        // file is well-formed JSON, an empty list padded with 5 << 20 (5,242,880) spaces, so only
        // its size can get it refused.
        if (kind == "pipe") Cli.HostileFileTests.MakePipe(path);
        else if (kind == "endless") File.CreateSymbolicLink(path, "/dev/zero");
        else File.WriteAllText(path, "{\"levels\": [" + new string(' ', 5 << 20) + "]}");
        // Only the pair loader needs this sink, since its errors are read from the log. The
        // finally block takes it out again because Log is shared beyond this test.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        IReadOnlyList<string> errors;
        try
        {
            // WithinTime bounds the call, so a parser that does block fails the test and does not
            // stall the whole run.
            errors = Cli.HostileFileTests.WithinTime(() => parser switch
            {
                "driving" => DrivingLevelFile.Parse(path).Errors,
                "race" => Kordel.Game.Driving.Race.RaceLevels.Parse(path).Errors,
                _ => PairErrors(path, sink),
            }, "the parser");
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(kind == "huge" ? "more than the" : "not a regular file", Assert.Single(errors));
    }

    /// <summary>
    /// Brings PairLevels to the shape of the other two parsers by collecting the error entries it
    /// logs. Filtering on the path, unique through _dir, keeps out errors that other code logs
    /// meanwhile.
    /// </summary>
    private static List<string> PairErrors(string path, MemoryLogSink sink)
    {
        PairLevels.Load(path);
        return sink.Entries.Where(e => e.Level == LogLevel.Error && e.Text.Contains(path)).Select(e => e.Text).ToList();
    }

    [Theory]
    [InlineData("not json at all", "cannot be read")]
    [InlineData("{\"rounds\":[]}", "has no \"levels\" list")]
    public void A_damaged_file_is_one_line_and_a_level_it_lacks_plays_as_a_straight_drive(string text, string why)
    {
        var path = Path.Combine(_dir, "broken.json");
        File.WriteAllText(path, text);
        var (levels, errors) = DrivingLevelFile.Parse(path);
        Assert.Empty(levels);
        Assert.Contains(why, Assert.Single(errors));
        var plain = DrivingLevelFile.Fallback(7);
        Assert.Equal(7, plain.Number);
        Assert.Empty(plain.Hurdles);
        Assert.Equal(new System.Numerics.Vector2(plain.Spot.X, plain.Spot.Z), plain.Route[^1]);
    }

    [Fact]
    public void A_mode_without_a_level_list_drives_the_plain_level_without_reading_a_file_or_logging_an_error()
    {
        using var g = new DrivingHost(OffCityEnv, GAME_MODES.DRAW_N_PLAY, level: 3);
        Assert.Equal(OffCityEnv, g.Scene);
        var plain = DrivingLevelFile.Fallback(3);
        Assert.Equal(plain.Number, g.Level.Number);
        Assert.Equal(plain.Route, g.Level.Route);
        Assert.Empty(g.Level.Hurdles);
        // The second condition also catches a line about a driving level logged below error level,
        // such as a refusal.
        Assert.DoesNotContain(g.Host.LogCapture.Entries, e => e.Level == LogLevel.Error || e.Text.Contains("Driving level"));
        Assert.False(File.Exists(Path.Combine(DrivingLevelFile.DefaultFolder, DrivingLevelFile.FileName(GAME_MODES.DRAW_N_PLAY))));
        Assert.Empty(DrivingLevelFile.ForMode(GAME_MODES.DRAW_N_PLAY));
        Assert.Equal(0, g.World.ExceptionCount);
    }

    public static TheoryData<GAME_MODES, string, string, string> Fields => new()
    {
        { GAME_MODES.MODERN, "LastUnlockedFarmLevel", "currentSelectFarmLevel", "level_start_modern" },
        { GAME_MODES.AMU, "LastUnlockedModernLevel", "currentSelectModernLevel", "level_start_amu" },
        { GAME_MODES.CLIMBING, "LastUnlockedClimbingLevel", "currentSelectedClimbingLevel", "level_start_industry" },
        { GAME_MODES.AMUSEMENTPARKING, "lastUnlockedAmusementparkingLevel", "currentSelectedAmusementparkingLevel", "level_start_field" },
    };

    /// <summary>
    /// The record's field names do not follow the mode names: MODERN uses the Farm fields and AMU
    /// the Modern ones. Reading them by reflection pins the exact field, which a round trip through
    /// DrivingModes alone would not; the different values 17 and 9 expose a swap of the two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void Each_mode_reads_and_writes_its_own_record_fields(GAME_MODES mode, string lastField, string selectedField, string startEvent)
    {
        var r = new PlayerDataSerializeable();
        DrivingModes.SetLastUnlocked(r, mode, 17);
        DrivingModes.SetCurrentSelected(r, mode, 9);
        Assert.Equal(17, typeof(PlayerDataSerializeable).GetField(lastField)!.GetValue(r));
        Assert.Equal(9, typeof(PlayerDataSerializeable).GetField(selectedField)!.GetValue(r));
        Assert.Equal(17, DrivingModes.LastUnlocked(r, mode));
        Assert.Equal(9, DrivingModes.CurrentSelected(r, mode));
        Assert.Equal(startEvent, DrivingModes.LevelStartEvent(mode));
    }

    [Fact]
    public void Level_events_of_mode_4_and_the_environment_scenes_are_as_named()
    {
        // Event endings cannot be derived from the mode: "field" ends the fail event of
        // DRAW_N_PLAY but the start event of AMUSEMENTPARKING, whose fail event ends in "holiday".
        Assert.Equal("level_fail_field", DrivingModes.LevelFailEvent(GAME_MODES.DRAW_N_PLAY));
        Assert.Equal("level_complete_drawandplay", DrivingModes.LevelCompleteEvent(GAME_MODES.DRAW_N_PLAY));
        Assert.Equal("level_fail_holiday", DrivingModes.LevelFailEvent(GAME_MODES.AMUSEMENTPARKING));
        // Environments count from 1, and a number past the fourth gives null, not an exception.
        Assert.Equal(["Farm_Car_Parking", "Climb_Parking_Env", "City_Car_Parking_Final", "My Holiday Car 01"], Enumerable.Range(1, 4).Select(DrivingModes.EnvironmentScene));
        Assert.Null(DrivingModes.EnvironmentScene(5));
    }
}
