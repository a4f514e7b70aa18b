using System.Globalization;

namespace Kordel.Bench;

/// <summary>
/// Repeated runs of a benchmark's measurement: "--runs N" on its command line (taken out of the
/// arguments), each run's figures collected by name, then one line per figure with the median
/// over the runs and their min–max.
/// </summary>
internal sealed class Runs
{
    private readonly List<(string Name, string Format, List<double> Values)> _figures = [];

    public int Count { get; }

    private Runs(int count) => Count = count;

    /// <summary>Reads and removes "--runs N" from <paramref name="args"/>.</summary>
    public static Runs From(ref string[] args, int fallback = 5)
    {
        int count = fallback;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) count = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else rest.Add(args[i]);
        }
        args = [.. rest];
        return new Runs(count);
    }

    /// <summary>
    /// Runs <paramref name="body"/> once per run, printing only the last run's own lines; the
    /// exit code is the worst of the runs'.
    /// </summary>
    public int Repeat(Func<int> body)
    {
        var stdout = Console.Out;
        int code = 0;
        for (int run = 0; run < Count; run++)
        {
            if (!Last(run)) Console.SetOut(TextWriter.Null);
            try { code = Math.Max(code, body()); }
            finally { Console.SetOut(stdout); }
        }
        return code;
    }

    /// <summary>True for the last run, whose full figures are printed.</summary>
    public bool Last(int run) => run == Count - 1;

    public void Add(string name, double value, string format = "F3")
    {
        var f = _figures.Find(x => x.Name == name);
        if (f.Values is null) _figures.Add(f = (name, format, []));
        f.Values.Add(value);
    }

    /// <summary>The median of a figure over the runs so far.</summary>
    public double Median(string name)
    {
        var s = _figures.Find(x => x.Name == name).Values.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>One line per figure: median (min–max) over the runs.</summary>
    public void Print(string title)
    {
        Console.WriteLine($"{title}: median (min–max) over {Count} runs");
        foreach (var (name, format, values) in _figures)
            Console.WriteLine($"  {name,-44} {LargestBoard.Spread(values, format)}");
    }
}
