/*
 * Times saving and loading of the default player record in a fresh temporary folder, and times
 * encoding and decoding apart from the disk. Run lets Runs repeat Once; each pass creates its own
 * store, warms it up, fills one sorted array of times per operation and passes it to Report.
 * Report prints the figures and also adds the median to the shared _runs, which therefore has to
 * be set for the whole of Repeat. A pass returns 1 when the Save or Load median exceeds 1 ms.
 */
using System.Diagnostics;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>Save and load of the first-run player record through the real file path.</summary>
internal static class SaveLoadBench
{
    private static Runs? _runs;

    public static int Run(string[] args)
    {
        // From takes args by reference, so Once must get the array as it stands after this call,
        // with the iteration count first.
        _runs = Runs.From(ref args);
        try
        {
            int code = _runs.Repeat(() => Once(args));
            _runs.Print("save-load");
            return code;
        }
        finally { _runs = null; }
    }

    private static int Once(string[] args)
    {
        int iterations = args.Length > 0 ? int.Parse(args[0]) : 2000;
        string folder = Path.Combine(Path.GetTempPath(), "kordel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var defaults = PlayerDataDefaults.Create();
            var store = new PlayerDataStore(folder, defaults, _ => { }, e => throw new InvalidOperationException(e));
            var record = store.LoadSaveDeafultData();
            // Held in memory so that the decode measurement below includes no file reading.
            byte[] bytes = File.ReadAllBytes(store.FilePath);

            // Untimed rounds, so that first-call costs such as JIT compilation stay out of the
            // samples.
            for (int i = 0; i < 200; i++)
            {
                store.Save(record);
                store.Load();
            }

            double[] save = Measure(iterations, () => store.Save(record));
            double[] load = Measure(iterations, () => store.Load());
            double[] encode = Measure(iterations, () => NrbfRecordCodec.Serialize(record, PlayerDataFormat.Record));
            double[] decode = Measure(iterations, () => NrbfRecordCodec.Deserialize<PlayerDataSerializeable>(bytes, PlayerDataFormat.Record));

            Console.WriteLine($"default record: {bytes.Length} bytes, {iterations} runs each (ms)");
            Report("Save (encode + temp file + flush to disk + rename)", save);
            Report("Load (read + decode + repair)", load);
            Report("encode only", encode);
            Report("decode only", decode);
            bool ok = Median(save) <= 1.0 && Median(load) <= 1.0;
            Console.WriteLine(ok ? "within budget: median <= 1 ms for Save and Load" : "OVER BUDGET: a median exceeds 1 ms");
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(int iterations, Action action)
    {
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Median and Report pick values by rank, so they depend on this ascending order.
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// An even count gives the upper middle value: 2000 samples give index 1000. An empty array
    /// throws.
    /// </summary>
    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static void Report(string what, double[] sorted)
    {
        // The label up to " (" names the metric, so the Load line is stored as "Load median ms".
        _runs?.Add(what.Split(" (")[0] + " median ms", Median(sorted), "F4");
        Console.WriteLine($"  {what,-52} median {Median(sorted):F4}  p90 {sorted[sorted.Length * 9 / 10]:F4}  max {sorted[^1]:F4}");
    }
}
