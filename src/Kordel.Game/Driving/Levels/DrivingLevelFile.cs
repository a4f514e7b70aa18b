using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Levels;

/// <summary>
/// The level lists of the driving modes: one JSON file per mode under Content/Driving/Levels.
/// Reading checks every level (numbers 1 to the last in order, poses on the lot, known hurdle
/// kinds, a route of at least two points ending in the spot); a bad level is logged in one line
/// and left out, and a level missing from a file is played as a plain straight drive.
/// </summary>
public static class DrivingLevelFile
{
    /// <summary>Half the side of the square lot every level is played on.</summary>
    public const float LotHalf = 34f;

    /// <summary>The most hurdles a level may hold, and the most ramps, checkpoints, followers or route points.</summary>
    public const int MaxHurdles = 200, MaxPieces = 32;

    public static readonly string[] HurdleKinds = ["cone", "barrier", "car", "hay", "barrel"];

    public static string FileName(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.MODERN => "modern.json",
        MConstants.GAME_MODES.AMU => "amu.json",
        MConstants.GAME_MODES.CLIMBING => "climbing.json",
        MConstants.GAME_MODES.AMUSEMENTPARKING => "amusement.json",
        _ => "drawandplay.json",
    };

    /// <summary>The largest level file read: a mode's fifty levels take about 150 KB.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Driving", "Levels");

    private static readonly Dictionary<string, IReadOnlyList<DrivingLevel>> Cache = new();

    /// <summary>The levels of a mode from the shipped files, read once per run; none for a mode without a level list.</summary>
    public static IReadOnlyList<DrivingLevel> ForMode(MConstants.GAME_MODES mode)
    {
        // No file ships for such a mode: it plays the plain drive, which is not a fault.
        if (!DrivingModes.HasLevels(mode)) return [];
        var path = Path.Combine(DefaultFolder, FileName(mode));
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out var levels)) Cache[path] = levels = Load(path);
            return levels;
        }
    }

    /// <summary>Level <paramref name="number"/> of the mode, or a plain drive when the file lacks it.</summary>
    public static DrivingLevel Level(MConstants.GAME_MODES mode, int number)
    {
        foreach (var l in ForMode(mode))
            if (l.Number == number) return l;
        return Fallback(number);
    }

    /// <summary>A straight drive to a spot ahead: what a level missing from its file plays.</summary>
    public static DrivingLevel Fallback(int number) => new(
        number, new LotPose(0, -24, 0), new LotPose(0, 6, 0),
        [new Vector2(0, -24), new Vector2(0, 6)], [], [], [], [], 0);

    /// <summary>Reads and checks a level file; errors are logged, one line each.</summary>
    public static IReadOnlyList<DrivingLevel> Load(string path)
    {
        var (levels, errors) = Parse(path);
        foreach (var e in errors) Log.Error(e);
        return levels;
    }

    public static (IReadOnlyList<DrivingLevel> Levels, IReadOnlyList<string> Errors) Parse(string path)
    {
        var errors = new List<string>();
        var levels = new List<DrivingLevel>();
        string name = Path.GetFileName(path);
        if (OpenList(path, MaxFileBytes, $"Driving levels {name}", "levels", errors, out var list) is not { } doc) return (levels, errors);
        using (doc)
        {
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                try
                {
                    var level = ReadLevel(item);
                    int expected = levels.Count == 0 ? 1 : levels[^1].Number + 1;
                    if (level.Number != expected) throw new FormatException($"is numbered {level.Number}, expected {expected}");
                    Check(level);
                    levels.Add(level);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or JsonException)
                {
                    errors.Add($"Driving level {index} of {name} is refused: {e.Message}");
                }
            }
        }
        return (levels, errors);
    }

    private static void Check(DrivingLevel l)
    {
        static void OnLot(string what, float x, float z)
        {
            if (!float.IsFinite(x) || !float.IsFinite(z) || MathF.Abs(x) > LotHalf || MathF.Abs(z) > LotHalf)
                throw new FormatException($"{what} ({x.ToString(CultureInfo.InvariantCulture)}, {z.ToString(CultureInfo.InvariantCulture)}) is off the lot");
        }
        // The shipped levels hold a few dozen pieces at most; thousands would stall the level's
        // load and every frame after it.
        static void AtMost(string what, int count, int most)
        {
            if (count > most) throw new FormatException($"{count} {what} is more than the {most} a level may hold");
        }
        AtMost("hurdles", l.Hurdles.Count, MaxHurdles);
        AtMost("ramps", l.Ramps.Count, MaxPieces);
        AtMost("checkpoints", l.Checkpoints.Count, MaxPieces);
        AtMost("followers", l.Followers.Count, MaxPieces);
        AtMost("route points", l.Route.Count, MaxPieces);
        OnLot("start", l.Start.X, l.Start.Z);
        OnLot("spot", l.Spot.X, l.Spot.Z);
        if (l.Route.Count < 2) throw new FormatException("route needs at least two points");
        foreach (var p in l.Route) OnLot("route point", p.X, p.Y);
        if (Vector2.Distance(l.Route[^1], new Vector2(l.Spot.X, l.Spot.Z)) > 0.5f) throw new FormatException("route does not end in the spot");
        foreach (var h in l.Hurdles)
        {
            if (Array.IndexOf(HurdleKinds, h.Kind) < 0) throw new FormatException($"unknown hurdle kind \"{h.Kind}\"");
            OnLot("hurdle", h.X, h.Z);
        }
        foreach (var r in l.Ramps)
        {
            OnLot("ramp", r.X, r.Z);
            if (!(r.Height > 0 && r.Height <= 4 && r.Slope >= 2 * r.Height && r.Top >= 0 && r.Width >= 2.5f))
                throw new FormatException("ramp is too steep or too narrow");
        }
        foreach (var c in l.Checkpoints) OnLot("checkpoint", c.X, c.Y);
        foreach (var f in l.Followers)
        {
            if (f.Routes.Count == 0 || f.Routes.Any(r => r.Count != 4)) throw new FormatException("follower routes need four points each");
            AtMost("follower routes", f.Routes.Count, MaxPieces);
            if (!(f.Speed > 0 && f.Speed <= 2)) throw new FormatException("follower speed must be above 0 and at most 2");
        }
        if (l.Crates is < 0 or > 4) throw new FormatException("crates must be 0 to 4");
    }

    private static DrivingLevel ReadLevel(JsonElement e) => new(
        e.GetProperty("level").GetInt32(),
        Pose(e.GetProperty("start")),
        Pose(e.GetProperty("spot")),
        Points(e.GetProperty("route")),
        Many(e, "hurdles", h => new Hurdle(h.GetProperty("kind").GetString() ?? "", F(h, "x"), F(h, "z"), F(h, "heading"))),
        Many(e, "ramps", r => new Ramp(F(r, "x"), F(r, "z"), F(r, "heading"), F(r, "height"), F(r, "slope"), F(r, "top"), F(r, "width"))),
        e.TryGetProperty("checkpoints", out var cp) ? Points(cp) : [],
        Many(e, "followers", f => new Follower(f.GetProperty("routes").EnumerateArray().Select(r => (IReadOnlyList<Vector2>)Points(r)).ToList(), F(f, "speed"))),
        e.TryGetProperty("crates", out var c) ? c.GetInt32() : 0);

    private static LotPose Pose(JsonElement e) => new(F(e, "x"), F(e, "z"), F(e, "heading"));

    private static float F(JsonElement e, string name)
    {
        float v = e.GetProperty(name).GetSingle();
        if (!float.IsFinite(v)) throw new FormatException($"{name} is not a number");
        return v;
    }

    private static List<Vector2> Points(JsonElement e) =>
        e.EnumerateArray().Select(p => p.GetArrayLength() == 2 ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : throw new FormatException("a point needs two numbers")).ToList();

    private static List<T> Many<T>(JsonElement e, string name, Func<JsonElement, T> read) =>
        e.TryGetProperty(name, out var list) ? list.EnumerateArray().Select(read).ToList() : [];

    /// <summary>
    /// Reads a level file (bounded, regular files only) and finds its list of <paramref name="listName"/>;
    /// null, with one line in <paramref name="errors"/>, when either fails.
    /// </summary>
    internal static JsonDocument? OpenList(string path, long maxBytes, string what, string listName, List<string> errors, out JsonElement list)
    {
        list = default;
        JsonDocument doc;
        try
        {
            doc = BoundedFile.ReadJson(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            errors.Add($"{what} cannot be read: {FirstLine(e.Message)}");
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(listName, out list) || list.ValueKind != JsonValueKind.Array)
        {
            doc.Dispose();
            errors.Add($"{what} has no \"{listName}\" list");
            return null;
        }
        return doc;
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }

    /// <summary>Writes levels in the shipped format (used by the level tool).</summary>
    public static string Write(IReadOnlyList<DrivingLevel> levels)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            foreach (var l in levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", l.Number);
                WritePose(w, "start", l.Start);
                WritePose(w, "spot", l.Spot);
                WritePoints(w, "route", l.Route);
                if (l.Hurdles.Count > 0)
                {
                    w.WriteStartArray("hurdles");
                    foreach (var h in l.Hurdles)
                    {
                        w.WriteStartObject();
                        w.WriteString("kind", h.Kind);
                        Num(w, "x", h.X); Num(w, "z", h.Z); Num(w, "heading", h.Heading);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                if (l.Ramps.Count > 0)
                {
                    w.WriteStartArray("ramps");
                    foreach (var r in l.Ramps)
                    {
                        w.WriteStartObject();
                        Num(w, "x", r.X); Num(w, "z", r.Z); Num(w, "heading", r.Heading);
                        Num(w, "height", r.Height); Num(w, "slope", r.Slope); Num(w, "top", r.Top); Num(w, "width", r.Width);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                if (l.Checkpoints.Count > 0) WritePoints(w, "checkpoints", l.Checkpoints);
                if (l.Followers.Count > 0)
                {
                    w.WriteStartArray("followers");
                    foreach (var f in l.Followers)
                    {
                        w.WriteStartObject();
                        Num(w, "speed", f.Speed);
                        w.WriteStartArray("routes");
                        foreach (var r in f.Routes) WritePointArray(w, r);
                        w.WriteEndArray();
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                if (l.Crates > 0) w.WriteNumber("crates", l.Crates);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private static void Num(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, MathF.Round(v, 2));

    private static void WritePose(Utf8JsonWriter w, string name, LotPose p)
    {
        w.WriteStartObject(name);
        Num(w, "x", p.X); Num(w, "z", p.Z); Num(w, "heading", p.Heading);
        w.WriteEndObject();
    }

    private static void WritePoints(Utf8JsonWriter w, string name, IReadOnlyList<Vector2> points)
    {
        w.WritePropertyName(name);
        WritePointArray(w, points);
    }

    private static void WritePointArray(Utf8JsonWriter w, IReadOnlyList<Vector2> points)
    {
        w.WriteStartArray();
        foreach (var p in points)
        {
            w.WriteStartArray();
            w.WriteNumberValue(MathF.Round(p.X, 2));
            w.WriteNumberValue(MathF.Round(p.Y, 2));
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
