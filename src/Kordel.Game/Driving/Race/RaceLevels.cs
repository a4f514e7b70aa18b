using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kordel.Engine;

namespace Kordel.Game.Driving.Race;

/// <summary>One race on a track: how many laps, and the pace of the five opponents (a share of the player's car: top speed and pull).</summary>
public sealed record RaceLevel(int Number, int Laps, IReadOnlyList<float> Pace);

/// <summary>A track's races and how many checkpoint gates split its lap (the first one is the start and finish line).</summary>
public sealed record RaceTrackLevels(string Scene, int Gates, IReadOnlyList<RaceLevel> Races);

/// <summary>
/// The races of each track, read from Content/Driving/Levels/race.json and checked like the
/// parking levels: a bad race is left out with one log line, a track with none left plays the
/// built-in races. Which race a track opens on is kept in the preferences.
/// </summary>
public static class RaceLevels
{
    public const string FileName = "race.json";
    public const int Opponents = 5;
    public const int MaxLaps = 9;
    public const float MinPace = 0.5f, MaxPace = 1.3f;
    public const int MinGates = 4, MaxGates = 24;
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly Dictionary<string, IReadOnlyList<RaceTrackLevels>> Cache = new();
    private static readonly ConditionalWeakTable<World, Dictionary<string, int>> Replays = new();

    /// <summary>What a track plays when its file has nothing usable.</summary>
    public static RaceTrackLevels BuiltIn(string scene) => new(scene, 8,
    [
        new RaceLevel(1, 2, [0.78f, 0.82f, 0.86f, 0.9f, 0.94f]),
        new RaceLevel(2, 3, [0.82f, 0.86f, 0.9f, 0.94f, 0.98f]),
        new RaceLevel(3, 3, [0.86f, 0.9f, 0.94f, 0.98f, 1.02f]),
    ]);

    /// <summary>The races of a track from the shipped file (read once per run).</summary>
    public static RaceTrackLevels For(string scene)
    {
        var path = Path.Combine(Levels.DrivingLevelFile.DefaultFolder, FileName);
        IReadOnlyList<RaceTrackLevels> tracks;
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out tracks!))
            {
                var (read, errors) = Parse(path);
                foreach (var e in errors) Log.Error(e);
                Cache[path] = tracks = read;
            }
        }
        foreach (var t in tracks)
            if (t.Scene == scene) return t;
        return BuiltIn(scene);
    }

    public static string PrefKey(string scene) => "RaceLevel_" + scene;

    /// <summary>The race a track opens on: one asked for by the last result screen, else the one the preferences keep.</summary>
    public static int Selected(string scene, int count)
    {
        int n = Replays.TryGetValue(World.Current, out var asked) && asked.TryGetValue(scene, out int r) ? r : Prefs.GetInt(PrefKey(scene), 1);
        n = Math.Clamp(n, 1, Math.Max(1, count));
        // A reload of the track (retry from the pause screen) plays the same race.
        PlayNext(scene, n);
        return n;
    }

    /// <summary>Leaving the tracks for the menu: their next opening plays what the preferences keep.</summary>
    public static void ForgetReplays()
    {
        if (World.HasCurrent && Replays.TryGetValue(World.Current, out var asked)) asked.Clear();
    }

    /// <summary>Makes the track's next opening play race <paramref name="number"/> (retry, next race) without storing it.</summary>
    public static void PlayNext(string scene, int number) => Replays.GetOrCreateValue(World.Current)[scene] = number;

    /// <summary>After a won race: the track opens on the race after it from now on (kept in the preferences).</summary>
    public static void Advance(string scene, int won, int count)
    {
        int next = Math.Min(won + 1, count);
        if (next <= Prefs.GetInt(PrefKey(scene), 1)) return;
        Prefs.SetInt(PrefKey(scene), next);
        Prefs.Save();
    }

    public static (IReadOnlyList<RaceTrackLevels> Tracks, IReadOnlyList<string> Errors) Parse(string path)
    {
        var errors = new List<string>();
        var tracks = new List<RaceTrackLevels>();
        if (Levels.DrivingLevelFile.OpenList(path, MaxFileBytes, $"Race levels {FileName}", "tracks", errors, out var list) is not { } doc) return (tracks, errors);
        using (doc)
        {
            foreach (var t in list.EnumerateArray())
            {
                string scene;
                int gates;
                JsonElement races;
                try
                {
                    scene = Field(t, "scene", JsonValueKind.String).GetString()!;
                    gates = Int(t, "gates");
                    if (gates is < MinGates or > MaxGates) throw new FormatException($"gates must be {MinGates} to {MaxGates}");
                    races = Field(t, "races", JsonValueKind.Array);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    errors.Add($"A track of {FileName} is refused: {e.Message}");
                    continue;
                }
                var read = new List<RaceLevel>();
                int index = 0;
                foreach (var r in races.EnumerateArray())
                {
                    index++;
                    try
                    {
                        var pace = Field(r, "pace", JsonValueKind.Array);
                        var race = new RaceLevel(Int(r, "race"), Int(r, "laps"),
                            pace.EnumerateArray().Select(p => p.ValueKind == JsonValueKind.Number ? p.GetSingle() : throw new FormatException("pace figures must be numbers")).ToList());
                        int expected = read.Count == 0 ? 1 : read[^1].Number + 1;
                        if (race.Number != expected) throw new FormatException($"is numbered {race.Number}, expected {expected}");
                        if (race.Laps is < 1 or > MaxLaps) throw new FormatException($"laps must be 1 to {MaxLaps}");
                        if (race.Pace.Count != Opponents) throw new FormatException($"pace needs one figure for each of the {Opponents} opponents");
                        foreach (var p in race.Pace)
                            if (!(p >= MinPace && p <= MaxPace)) throw new FormatException($"pace {p.ToString(CultureInfo.InvariantCulture)} is outside {MinPace.ToString(CultureInfo.InvariantCulture)} to {MaxPace.ToString(CultureInfo.InvariantCulture)}");
                        read.Add(race);
                    }
                    catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
                    {
                        errors.Add($"Race {index} of {scene} in {FileName} is refused: {e.Message}");
                    }
                }
                if (read.Count == 0)
                {
                    errors.Add($"Track {scene} in {FileName} has no race left; it plays the built-in races");
                    continue;
                }
                tracks.Add(new RaceTrackLevels(scene, gates, read));
            }
        }
        return (tracks, errors);
    }

    private static JsonElement Field(JsonElement e, string name, JsonValueKind kind)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) throw new FormatException($"{name} is missing");
        if (v.ValueKind != kind) throw new FormatException($"{name} is not a {(kind == JsonValueKind.Array ? "list" : kind.ToString().ToLowerInvariant())}");
        return v;
    }

    private static int Int(JsonElement e, string name) =>
        Field(e, name, JsonValueKind.Number).TryGetInt32(out int v) ? v : throw new FormatException($"{name} is not a whole number");
}
