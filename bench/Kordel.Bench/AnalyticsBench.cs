/*
 * Checks the analytics sink in two independent ways. Cost stays in one process: it raises events
 * on a headless host, times each call and each frame, and reads the events file once the sink is
 * flushed. Kill works across processes: KillOneChild starts this same program with ChildCommand,
 * the child writes into a shared folder, and the parent reads the files after each kill. Parent
 * and child share just that folder and the line "ready" on standard output. Kill returns 1 if
 * anything failed to parse.
 */
using System.Diagnostics;
using System.Text.Json;
using Kordel.Engine;
using Kordel.Engine.Hosting;

namespace Kordel.Bench;

/// <summary>
/// The analytics sink: what raising an event costs the frame thread, and what a kill in the
/// middle of writing leaves in the events file.
/// </summary>
internal static class AnalyticsBench
{
    /// <summary>
    /// KillOneChild passes this word first and the folder second, then waits for the "ready" line
    /// that Child prints, so the program's command dispatch has to lead there.
    /// </summary>
    public const string ChildCommand = "analytics-kill-child";

    /// <summary>Time and bytes on the calling thread per event, and frame time with events raised every frame.</summary>
    public static int Cost(string[] args)
    {
        // Passed by ref, so this has to run before CostOnce reads args[0] as the event count.
        var runs = Runs.From(ref args);
        int code = runs.Repeat(() => CostOnce(args, runs));
        runs.Print("analytics");
        return code;
    }

    private static int CostOnce(string[] args, Runs runs)
    {
        int events = args.Length > 0 ? int.Parse(args[0]) : 20_000;
        string folder = Path.Combine(Path.GetTempPath(), "kordel-analytics-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder });
            // Analytics.CustomEvent is static and takes no world, so the host's world has to be
            // the current one before any event is raised.
            host.World.MakeCurrent();
            var parameters = new Dictionary<string, object> { ["1.0.0"] = "Net_False" };
            // Compilation and first-use allocations fall into these calls, and the flush clears
            // them out before timing starts.
            for (int i = 0; i < 2000; i++) Analytics.CustomEvent("warm", parameters);
            host.World.Services.Analytics.Flush(TimeSpan.FromSeconds(30));

            var times = new double[events];
            // Read after the times array is allocated, so the array is not counted. The counter
            // covers this thread alone, including what the Flush calls below allocate on it.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < events; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Analytics.CustomEvent("Ads_Analysis", parameters);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // Runs at i = 499, 999 and so on, after the sample is stored, so waiting for the
                // sink is in no sample.
                if (i % 500 == 499) host.World.Services.Analytics.Flush(TimeSpan.FromSeconds(30));
            }
            long perEvent = (GC.GetAllocatedBytesForCurrentThread() - bytes) / events;
            // Sorted ascending, an index is a percentile: with 20,000 events the median is at
            // 10,000, the 99th at 19,800 and the maximum last.
            Array.Sort(times);

            var frames = new double[600];
            for (int f = 0; f < frames.Length; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < 10; i++) Analytics.CustomEvent("Mini_Events", parameters);
                host.RunFrames(1);
                frames[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(frames);
            runs.Add("raise median us", times[events / 2], "F2");
            runs.Add("raise 99th us", times[events * 99 / 100], "F2");
            runs.Add("frame with 10 events median ms", frames[frames.Length / 2]);
            var sink = host.World.Services.Analytics;
            // The file length read below should include events that are still waiting to be
            // written.
            sink.Flush(TimeSpan.FromSeconds(30));
            Console.WriteLine($"raise: median {times[events / 2]:F2} us, 99th {times[events * 99 / 100]:F2} us, max {times[^1]:F1} us, {perEvent} bytes per event on the frame thread");
            Console.WriteLine($"frame with 10 events: median {frames[frames.Length / 2]:F3} ms, 99th {frames[frames.Length * 99 / 100]:F3} ms; dropped {sink.Dropped}");
            var file = new FileInfo(Path.Combine(folder, AnalyticsOptions.DefaultFileName));
            Console.WriteLine($"events file {file.Length / 1024} KB (rotates at {sink.Options.MaxFileBytes / 1024} KB)");
            return 0;
        }
        finally
        {
            // The host is disposed on leaving the try block, before this delete. A folder that
            // cannot be removed must not replace the result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Kills a process writing events at random moments; every complete line must parse, and the next run must trim a cut one.</summary>
    public static int Kill(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 50;
        var random = new Random(args.Length > 1 ? int.Parse(args[1]) : 1);
        string folder = Path.Combine(Path.GetTempPath(), "kordel-analytics-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsOptions.DefaultFileName);
        int failures = 0, cut = 0;
        long lines = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                // The folder is kept between kills, so each child starts on what the last one
                // left. The delay is 5 to 59 ms, as the upper bound is exclusive.
                KillOneChild(folder, random.Next(5, 60));
                // A kill between a rotation's move and the new file leaves only the older file.
                var text = File.Exists(path) ? File.ReadAllText(path) : "";
                // A cut last line is an expected result of a kill in the current file, so it is
                // counted but is no failure. In the older file it is one.
                if (text.Length > 0 && !text.EndsWith('\n')) cut++;
                var older = File.Exists(path + ".1") ? File.ReadAllText(path + ".1") : "";
                if (older.Length > 0 && !older.EndsWith('\n')) failures++;
                // The piece after the last newline is dropped: "a\nb\ncu" gives a and b. If a
                // child appended to a cut line without trimming it, the joined line would count as
                // complete here and fail to parse.
                var complete = (older + text).Split('\n')[..^1];
                foreach (var line in complete)
                {
                    if (!Parses(line))
                    {
                        failures++;
                        Console.Error.WriteLine($"kill {k}: a complete line does not parse: {line[..Math.Min(60, line.Length)]}");
                    }
                }
                // Assigned, not added: the files carry over, so the last value is what remains
                // after all kills.
                lines = complete.Length;
            }
            Console.WriteLine($"{kills} kills: every complete line parsed: {failures == 0}; {cut} kills cut a line (trimmed by the next run); {lines} lines kept (file rotates at 1 MB)");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A JsonException becomes false, so a bad line is counted and the run goes on.
    /// </summary>
    private static bool Parses(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.TryGetProperty("name", out _) && doc.RootElement.TryGetProperty("parameters", out _);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Writes events until killed.</summary>
    public static int Child(string[] args)
    {
        using var sink = new AnalyticsSink(AnalyticsOptions.ForDataFolder(args[0]));
        var parameters = new Dictionary<string, object> { ["1.0.0"] = "Net_False", ["Events"] = new string('x', 200) };
        var e = new AnalyticsEvent("Mini_Events", parameters);
        // Events are on disk before "ready" is printed, so even the shortest delay strikes a file
        // with content.
        for (int i = 0; i < 200; i++) sink.Write(e, DateTimeOffset.UtcNow);
        sink.Flush(TimeSpan.FromSeconds(30));
        Console.Out.WriteLine("ready");
        // Never ends by itself; the parent's kill is what stops it, so the sink is not disposed in
        // an orderly way.
        while (true)
        {
            for (int i = 0; i < 50; i++) sink.Write(e, DateTimeOffset.UtcNow);
            Thread.Sleep(1);
        }
    }

    private static void KillOneChild(string folder, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument. A native executable takes ChildCommand directly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(AnalyticsBench).Assembly.Location);
        start.ArgumentList.Add(ChildCommand);
        start.ArgumentList.Add(folder);
        using var ready = new SemaphoreSlim(0);
        using var child = Process.Start(start)!;
        // Attached before reading begins, so the line cannot be missed. Data is null at the end of
        // the stream and simply does not match.
        child.OutputDataReceived += (_, e) => { if (e.Data == "ready") ready.Release(); };
        child.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the writing child never started");
        // Counted from "ready", so process start-up does not use up the delay.
        Thread.Sleep(delayMs);
        child.Kill();
        // The child must be gone before the caller reads the files and the next child opens them.
        child.WaitForExit();
    }
}
