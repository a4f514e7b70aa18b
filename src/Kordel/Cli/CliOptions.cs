/*
 * Turns the argument list into a HostOptions in one pass from left to right. The local functions
 * Value and NoValue share the loop's index and the text after an equals sign, so --seed=5 and
 * --seed 5 give the same result. NonEmpty, Int and Step check the text and return the value to
 * store. The first argument that does not fit throws CliError, which Cli.Run prints and turns into
 * exit code 2. A repeated option overwrites the earlier value.
 */
using System.Globalization;
using Kordel.Engine.Hosting;

namespace Kordel;

/// <summary>A refused command line: one line for stderr, exit code 2.</summary>
public sealed class CliError(string message) : Exception(message);

/// <summary>The command-line options of the desktop executable.</summary>
public static class CliOptions
{
    /// <summary>
    /// Plain text that nothing ties to the switch in Parse: a new or changed option must be edited
    /// in both places.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project src/Kordel -- [options]
          --headless            no window, GPU or audio; a fixed step per frame (default 1/60 s)
          --data-dir DIR        the persistent data folder (default: the user's data folder for Kordel)
          --seed N              seed every random draw of the game
          --scene NAME          start in that scene instead of the first one
          --frames N            quit after N frames
          --script FILE         run the commands of FILE, then quit
          --log FILE            write every log line there as well
          --screenshot FILE     (window mode) save a PNG of the last frame before quitting
          --fixed-dt SECONDS    the step of the headless clock
          --autoplay N          play the next N levels (rope, or pair in the pair scene), then quit
          --uncapped            (window mode) lift the 60 fps cap, for measuring
          --help                show this list
        script commands, one a line, '#' starts a comment:
          wait SECONDS | frames N | tap NAME | tapxy X Y | key NAME | scene NAME
          pref KEY INT | screenshot FILE | autoplay N | quit
        exit codes: 0 success, 1 a crash, 2 a refused option, script line or name
        """;

    /// <summary>Reads the arguments; null when help was asked for.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // The split is at the first equals sign, so --log=a=b gives the value a=b. At least
            // one character must follow the dashes; --=x stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new CliError($"{arg} needs a value");
                // Moving the index makes the loop skip the value. It is taken even when it starts
                // with a dash, which lets --seed -5 work.
                return args[++i];
            }
            void NoValue()
            {
                if (inline is not null) throw new CliError($"{arg} takes no value");
            }
            switch (arg)
            {
                // Returns at once, so arguments after --help are not checked, while a bad one
                // before it is still refused.
                case "--help" or "-h": NoValue(); return null;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--data-dir": o.DataDir = NonEmpty(arg, Value()); break;
                case "--seed": o.Seed = Int(arg, Value(), int.MinValue); break;
                case "--scene": o.Scene = NonEmpty(arg, Value()); break;
                case "--frames": o.Frames = Int(arg, Value(), 0); break;
                case "--script": o.Script = NonEmpty(arg, Value()); break;
                case "--log": o.LogFile = NonEmpty(arg, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(arg, Value()); break;
                case "--fixed-dt": o.FixedDt = Step(arg, Value()); break;
                case "--autoplay": o.Autoplay = Int(arg, Value(), 0); break;
                case "--uncapped": NoValue(); o.Uncapped = true; break;
                default:
                    throw new CliError(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Catches --log= and blank text, which Value passes on as they are.
    /// </summary>
    private static string NonEmpty(string opt, string v)
        => string.IsNullOrWhiteSpace(v) ? throw new CliError($"{opt} needs a value") : v;

    /// <summary>
    /// Only digits with an optional leading sign pass; spaces, separators and numbers beyond the
    /// int range, such as 2147483648, are refused. The minimum of 0 also selects the wording of the
    /// message.
    /// </summary>
    private static int Int(string opt, string v, int min)
        => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n : throw new CliError($"{opt} needs {(min == 0 ? "a whole number of 0 or more" : "a whole number")}, not '{v}'");

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on any machine. Exponents are
    /// accepted: 1e-2 gives 0.01, while 0 and 1.5 are refused.
    /// </summary>
    private static float Step(string opt, string v)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0 && f <= 1
            ? f : throw new CliError($"{opt} needs a number of seconds above 0 and at most 1, not '{v}'");
}
