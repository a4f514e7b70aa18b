/*
 * Turns script text into a list of commands, refusing the whole script at its first bad line so
 * that nothing runs from one that cannot be read. Parse cuts each line into a name, its words and
 * the raw rest, then Check tries the arguments and throws away their values. ScriptRunner reads
 * them again through the same public readers when it starts a command, so both sides apply the
 * same limits. Commands added by the game must be registered before Parse, or their names are
 * refused as unknown.
 */
using System.Globalization;

namespace Kordel.Engine.Hosting;

/// <summary>Reads automation scripts: one command a line, "#" starts a comment.</summary>
public static class ScriptParser
{
    /// <summary>Splits and checks every line; throws <see cref="ScriptError"/> at the first bad one.</summary>
    public static List<ScriptCommand> Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            // Cuts at the first "#" wherever it stands, so an object, scene or file name in a
            // script cannot contain one.
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Only the name is lowercased, to match the lowercase cases in Check and in the
            // runner; arguments keep their case.
            var name = words[0].ToLowerInvariant();
            // Keeps the spacing inside the argument text: "tap Big  Door" gives the words "Big"
            // and "Door" but the rest "Big  Door", so names with spaces work.
            var rest = line[words[0].Length..].Trim();
            var cmd = new ScriptCommand(name, words[1..], rest, source, i + 1);
            Check(cmd);
            commands.Add(cmd);
        }
        return commands;
    }

    private static void Check(ScriptCommand c)
    {
        switch (c.Name)
        {
            case "wait": Seconds(c, 0); Arity(c, 1); break;
            case "frames": Count(c, 0); Arity(c, 1); break;
            case "tap": if (c.Rest.Length == 0) throw Bad(c, "needs an object name"); break;
            case "tapxy": Arity(c, 2); Number(c, 0); Number(c, 1); break;
            case "key": Arity(c, 1); KeyOf(c); break;
            case "scene": if (c.Rest.Length == 0) throw Bad(c, "needs a scene name"); break;
            case "pref": Arity(c, 2); Int(c, 1); break;
            case "screenshot": if (c.Rest.Length == 0) throw Bad(c, "needs a file name"); break;
            // Passes even with no handler registered; the runner then refuses it when the command
            // starts.
            case "autoplay": Arity(c, 1); Count(c, 0); break;
            case "quit": Arity(c, 0); break;
            case "press": case "move": Arity(c, 2); Number(c, 0); Number(c, 1); break;
            case "release": Arity(c, 0); break;
            // Two points as x y x y, then the duration.
            case "drag": Arity(c, 5); for (int i = 0; i < 4; i++) Number(c, i); Seconds(c, 4); break;
            case "hold": Arity(c, 2); KeyOf(c); Seconds(c, 1); break;
            case "resize": Arity(c, 2); Size(c, 0); Size(c, 1); break;
            default:
                if (!ScriptRunner.IsRegistered(c.Name)) throw new ScriptError($"{c.Where}: unknown command '{c.Name}'");
                break;
        }
    }

    /// <summary>
    /// The message starts with the command's place, which the runner looks for so as not to add it
    /// twice.
    /// </summary>
    private static ScriptError Bad(ScriptCommand c, string why) => new($"{c.Where}: bad argument for '{c.Name}': {why}");

    private static void Arity(ScriptCommand c, int n)
    {
        if (c.Args.Count != n) throw Bad(c, n == 0 ? "takes no argument" : $"takes {n} argument{(n == 1 ? "" : "s")}, got {c.Args.Count}");
    }

    private static string Arg(ScriptCommand c, int i) => i < c.Args.Count ? c.Args[i] : throw Bad(c, $"argument {i + 1} is missing");

    /// <summary>The longest a script command may wait, hold or drag: past it a typo ("1e30") would never end.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>A number of seconds from 0 to <see cref="MaxSeconds"/>.</summary>
    public static float Seconds(ScriptCommand c, int i)
    {
        var f = Number(c, i);
        if (f < 0) throw Bad(c, $"'{Arg(c, i)}' is negative");
        return f <= MaxSeconds ? f : throw Bad(c, $"'{Arg(c, i)}' is more than {MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
    }

    public static float Number(ScriptCommand c, int i)
    {
        var s = Arg(c, i);
        // TryParse also accepts "NaN" and "Infinity", hence the finite check. The invariant
        // culture makes "0.5" read alike on every machine.
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw Bad(c, $"'{s}' is not a number");
    }

    public static int Int(ScriptCommand c, int i)
    {
        var s = Arg(c, i);
        // A sign is allowed, but "5.0", inner commas and values beyond the int range are refused.
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(c, $"'{s}' is not an integer");
    }

    /// <summary>The largest window side a script may ask for.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>A window side in pixels, 1 to <see cref="MaxWindowSide"/>.</summary>
    public static int Size(ScriptCommand c, int i)
    {
        var v = Int(c, i);
        return v is >= 1 and <= MaxWindowSide ? v : throw Bad(c, $"'{Arg(c, i)}' is not a size from 1 to {MaxWindowSide}");
    }

    /// <summary>A non-negative integer.</summary>
    public static int Count(ScriptCommand c, int i)
    {
        var v = Int(c, i);
        return v >= 0 ? v : throw Bad(c, $"'{Arg(c, i)}' is negative");
    }

    public static Key KeyOf(ScriptCommand c) => TryParseKey(Arg(c, 0), out var k) ? k : throw Bad(c, $"'{c.Args[0]}' is not a key");

    /// <summary>Key names are case-insensitive; "esc", "return" and the digits are accepted too.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        var n = name.ToLowerInvariant();
        key = n switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "ctrl" => Key.LeftControl,
            "shift" => Key.LeftShift,
            "-" => Key.Minus,
            "=" => Key.Equal,
            "[" => Key.LeftBracket,
            "]" => Key.RightBracket,
            _ when n.Length == 1 && char.IsAsciiDigit(n[0]) => Key.Alpha0 + (n[0] - '0'),
            _ => Key.None,
        };
        if (key != Key.None) return true;
        // Enum.TryParse also reads numbers, so without the first-character tests "12" would pass
        // as the key with that value. An empty name fails in TryParse, before name[0] is read.
        // After a false return, key may still hold a value and must not be used.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0]) && name[0] != '-';
    }
}
