using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kordel.Levels;

/// <summary>
/// Reads and writes the level file: a JSON object whose "levels" list holds one object per level
/// ("index", "seed", "colours", "empty", "moves", optional "tutorial", and "reels", each reel with
/// "slots" top to bottom, "init" and an optional "tutorialIndex"). Every level is checked with
/// <see cref="LevelValidator"/> on the way in; faults are reported with the file and the level.
/// </summary>
public static class LevelFile
{
    /// <summary>Name of the shipped level file.</summary>
    public const string FileName = "levels.json";

    /// <summary>Reads a level file; any fault in the file or in one level throws.</summary>
    /// <exception cref="LevelFileException">The file is missing, unreadable, not valid JSON, or holds an invalid level.</exception>
    public static IReadOnlyList<LevelDefinition> Load(string path) => Read(ReadFile(path), path, strict: true).Levels;

    /// <summary>Parses level file text; <paramref name="sourceName"/> names it in messages.</summary>
    /// <exception cref="LevelFileException">The text is not valid JSON or holds an invalid level.</exception>
    public static IReadOnlyList<LevelDefinition> Parse(string json, string sourceName) =>
        Read(Encoding.UTF8.GetBytes(json), sourceName, strict: true).Levels;

    /// <summary>
    /// Reads a level file, keeping every well-formed level and one message per fault, so a damaged
    /// file costs only its bad levels. Never throws for a bad or missing file.
    /// A JSON syntax error ends the reading: the levels before it are kept.
    /// </summary>
    public static LevelLoadResult LoadLenient(string path)
    {
        byte[]? bytes;
        try { bytes = ReadFile(path); }
        catch (LevelFileException e) { return new LevelLoadResult([], [e.Message]); }
        return Read(bytes, path, strict: false);
    }

    /// <summary>Lenient form of <see cref="Parse"/> (see <see cref="LoadLenient"/>).</summary>
    public static LevelLoadResult ParseLenient(string json, string sourceName) =>
        Read(Encoding.UTF8.GetBytes(json), sourceName, strict: false);

    /// <summary>The level file text for <paramref name="levels"/>, one reel to a line.</summary>
    public static string Serialize(IReadOnlyList<LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        sb.Append("{\n  \"levels\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{\n      \"index\": {l.Index}, \"seed\": {l.Seed}, \"colours\": {l.Colours}, \"empty\": {l.Empty}, \"moves\": {l.Moves},\n");
            if (l.Tutorial.Count > 0)
                sb.Append("      \"tutorial\": [").AppendJoin(", ", l.Tutorial).Append("],\n");
            sb.Append("      \"reels\": [\n");
            for (int r = 0; r < l.Reels.Count; r++)
            {
                var reel = l.Reels[r];
                sb.Append("        { \"slots\": [")
                  .AppendJoin(", ", reel.Slots.Select(s => s is { } c ? $"\"{RopeColours.Name(c)}\"" : "null"))
                  .Append("], \"init\": [")
                  .AppendJoin(", ", reel.Init.Select(b => b ? "true" : "false"))
                  .Append(']');
                if (reel.TutorialIndex >= 0) sb.Append(CultureInfo.InvariantCulture, $", \"tutorialIndex\": {reel.TutorialIndex}");
                sb.Append(" }").Append(r + 1 < l.Reels.Count ? ",\n" : "\n");
            }
            sb.Append("      ]\n    }").Append(i + 1 < levels.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes a level file. The text goes to a temporary file first, so a failed write leaves the old file whole.</summary>
    public static void Save(string path, IReadOnlyList<LevelDefinition> levels)
    {
        string text = Serialize(levels);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        // Whatever stands at the temporary name is removed, not opened: a link there would have the
        // levels written into the file it names. Created anew, nothing put there since is followed.
        File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            stream.Write(new UTF8Encoding(false).GetBytes(text));
        File.Move(temp, full, overwrite: true);
    }

    private static byte[] ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return ReadRegular(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : $"cannot be read ({e.Message})";
            throw new LevelFileException($"{path}: {why}", path, null, e);
        }
    }

    /// <summary>The largest level file read; the shipped 200 levels take about 200 KB.</summary>
    public const long MaxBytes = 16L << 20;

    // Only a regular file, and never more than the cap: a pipe would block the open for good and
    // a device never ends. An empty file cannot be told from those without opening it.
    private static byte[] ReadRegular(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
            info = new FileInfo(target.FullName);
        if (!info.Exists) throw new InvalidDataException("it is not a regular file");
        long length = ((FileInfo)info).Length;
        if (length == 0) throw new InvalidDataException("it is empty or not a regular file (a device, pipe or socket)");
        if (length > MaxBytes) throw new InvalidDataException($"it holds {length} bytes, more than the {MaxBytes} a level file can hold");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length && stream.Read(bytes, read, bytes.Length - read) is var n and > 0) read += n;
        if (read == bytes.Length && stream.ReadByte() >= 0) throw new InvalidDataException("it grew while it was read");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>Collects levels and faults; in strict mode the first fault throws.</summary>
    private sealed class Sink(string source, bool strict)
    {
        public readonly List<LevelDefinition> Levels = [];
        public readonly List<string> Errors = [];
        public readonly List<int> Damaged = [];

        public void Fail(string what, int? level, Exception? inner = null)
        {
            string message = level is { } i ? $"{source}: level {i}: {what}" : $"{source}: {what}";
            if (strict) throw new LevelFileException(message, source, level, inner);
            Errors.Add(message);
            if (level is { } n && !Damaged.Contains(n)) Damaged.Add(n);
        }
    }

    private static LevelLoadResult Read(ReadOnlySpan<byte> bytes, string source, bool strict)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var sink = new Sink(source, strict);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        int position = -1;
        bool inLevels = false, inLevel = false, sawLevels = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                sink.Fail("expected an object with a \"levels\" list", null);
                return Result(sink);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isLevels = reader.ValueTextEquals("levels");
                reader.Read();
                if (!isLevels || sawLevels) { reader.Skip(); continue; }
                sawLevels = true;
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    sink.Fail("\"levels\" is not a list", null);
                    reader.Skip();
                    continue;
                }
                inLevels = true;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    position++;
                    inLevel = true;
                    using var doc = JsonDocument.ParseValue(ref reader);
                    inLevel = false;
                    ReadLevel(doc.RootElement, position, sink);
                }
                inLevels = false;
            }
            while (reader.Read()) { } // anything after the root object is a syntax error
            if (!sawLevels) sink.Fail("has no \"levels\" list", null);
        }
        catch (JsonException e)
        {
            int? level = inLevel ? position : inLevels ? position + 1 : null;
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            string rest = level is not null ? "; the levels after it were not read" : "";
            sink.Fail($"broken JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}{rest}", level, e);
        }
        return Result(sink);

        static LevelLoadResult Result(Sink sink) => new(sink.Levels, sink.Errors, sink.Damaged);
    }

    private static void ReadLevel(JsonElement e, int position, Sink sink)
    {
        var problems = new List<string>();
        if (e.ValueKind != JsonValueKind.Object)
        {
            sink.Fail("is not an object", position);
            return;
        }
        int index = Int(e, "index", problems, true) ?? position;
        if (index != position) problems.Add($"index is {index}, expected {position} (its place in the list)");
        long seed = Long(e, "seed", problems) ?? 0;
        int colours = Int(e, "colours", problems, true) ?? 0;
        int empty = Int(e, "empty", problems, true) ?? 0;
        int moves = Int(e, "moves", problems, true) ?? 0;

        var tutorial = new List<int>();
        if (e.TryGetProperty("tutorial", out var tut) && tut.ValueKind != JsonValueKind.Null)
        {
            if (tut.ValueKind != JsonValueKind.Array) problems.Add("\"tutorial\" is not a list");
            else
                foreach (var step in tut.EnumerateArray())
                {
                    if (step.ValueKind == JsonValueKind.Number && step.TryGetInt32(out int reel)) tutorial.Add(reel);
                    else { problems.Add($"tutorial[{tutorial.Count}] is not a whole number"); break; }
                }
        }

        var reels = new List<ReelDefinition>();
        if (!e.TryGetProperty("reels", out var reelList)) problems.Add("missing \"reels\"");
        else if (reelList.ValueKind != JsonValueKind.Array) problems.Add("\"reels\" is not a list");
        else
        {
            int r = 0;
            foreach (var reel in reelList.EnumerateArray())
            {
                if (ReadReel(reel, r, problems) is { } def) reels.Add(def);
                r++;
            }
        }

        if (problems.Count == 0)
        {
            var level = new LevelDefinition
            {
                Index = index, Seed = seed, Colours = colours, Empty = empty, Moves = moves,
                Tutorial = tutorial, Reels = reels,
            };
            problems.AddRange(LevelValidator.Validate(level));
            if (problems.Count == 0)
            {
                sink.Levels.Add(level);
                return;
            }
        }
        sink.Fail(string.Join("; ", problems), position);
    }

    private static ReelDefinition? ReadReel(JsonElement e, int r, List<string> problems)
    {
        int before = problems.Count;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"reels[{r}] is not an object");
            return null;
        }
        var slots = new List<RopeColour?>();
        if (!e.TryGetProperty("slots", out var slotList)) problems.Add($"reels[{r}] is missing \"slots\"");
        else if (slotList.ValueKind != JsonValueKind.Array) problems.Add($"reels[{r}].slots is not a list");
        else
            foreach (var slot in slotList.EnumerateArray())
            {
                int s = slots.Count;
                if (slot.ValueKind == JsonValueKind.Null) slots.Add(null);
                else if (slot.ValueKind == JsonValueKind.String && RopeColours.TryParse(slot.GetString(), out var colour)) slots.Add(colour);
                else
                {
                    problems.Add(slot.ValueKind == JsonValueKind.String
                        ? $"reels[{r}].slots[{s}] has unknown colour \"{slot.GetString()}\" (known: {string.Join(", ", RopeColours.All)})"
                        : $"reels[{r}].slots[{s}] is neither a colour name nor null");
                    slots.Add(null);
                }
            }

        var init = new List<bool>();
        if (!e.TryGetProperty("init", out var initList) || initList.ValueKind == JsonValueKind.Null)
            init.AddRange(slots.Select(s => s.HasValue));
        else if (initList.ValueKind != JsonValueKind.Array) problems.Add($"reels[{r}].init is not a list");
        else
            foreach (var flag in initList.EnumerateArray())
            {
                if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) init.Add(flag.GetBoolean());
                else { problems.Add($"reels[{r}].init[{init.Count}] is neither true nor false"); init.Add(false); }
            }

        int tutorialIndex = -1;
        if (e.TryGetProperty("tutorialIndex", out var ti) && ti.ValueKind != JsonValueKind.Null)
        {
            if (ti.ValueKind == JsonValueKind.Number && ti.TryGetInt32(out int value)) tutorialIndex = value;
            else problems.Add($"reels[{r}].tutorialIndex is not a whole number");
        }
        return problems.Count == before ? new ReelDefinition(slots, init, tutorialIndex) : null;
    }

    private static int? Int(JsonElement e, string name, List<string> problems, bool required = false)
    {
        long? value = Long(e, name, problems, required);
        if (value is null) return null;
        if (value < int.MinValue || value > int.MaxValue)
        {
            problems.Add($"\"{name}\" is out of range");
            return null;
        }
        return (int)value;
    }

    private static long? Long(JsonElement e, string name, List<string> problems, bool required = false)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null)
        {
            if (required) problems.Add($"missing \"{name}\"");
            return null;
        }
        if (p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out long value)) return value;
        problems.Add($"\"{name}\" is not a whole number");
        return null;
    }
}
