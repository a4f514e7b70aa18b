/*
 * Run stores a first record, then repeatedly has KillOneChild start this program as a saving
 * child, kill it and return the last generation number it reported. ReadGeneration then decodes
 * the file and tells which generation it holds, or what is wrong with it. The check rests on two
 * agreements: Child reports a number only after saving it, and Generation and ReadGeneration use
 * the same formulas.
 */
using Kordel.Engine;
using System.Diagnostics;
using Kordel.Game.Persistence;
using Kordel.Game.PlayerData;

namespace Kordel.Bench;

/// <summary>
/// Kills a process that saves the player record in a loop, many times at random moments, and
/// checks that the file then always holds a whole record: the last one reported saved, or the
/// one being saved when the kill came, never a torn mix.
/// </summary>
internal static class SaveKillBench
{
    /// <summary>
    /// First argument of the child process; the folder and the first generation follow it and
    /// become Child's arguments.
    /// </summary>
    public const string ChildCommand = "save-kill-child";

    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 200;
        string folder = Path.Combine(Path.GetTempPath(), "kordel-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A fixed default seed repeats the same series of delays, though the moment each kill
        // lands still varies with the machine.
        var random = new Random(args.Length > 1 ? int.Parse(args[1]) : 1);
        int newer = 0, same = 0, strayTemp = 0, failures = 0;
        try
        {
            var seed = new PlayerDataStore(folder, PlayerDataDefaults.Create(), _ => { }, Console.Error.WriteLine);
            // Puts a whole record in place before the first child starts, so there is a file to
            // read after any kill.
            seed.Save(Generation(0));
            int next = 1;
            for (int k = 0; k < kills; k++)
            {
                int lastAcknowledged = KillOneChild(folder, next, random.Next(0, 40));
                // After a last report of 12 the file may hold 12 or 13, so the next child starts
                // at 14. Its numbers then cannot be confused with what the previous child left.
                next = lastAcknowledged + 2;
                int found = ReadGeneration(seed.FilePath, out string? fault);
                // One above the last report is valid too, since the child can be killed after the
                // save took effect but before its number was printed.
                bool consistent = fault is null && (found == lastAcknowledged || found == lastAcknowledged + 1);
                if (!consistent)
                {
                    failures++;
                    Console.Error.WriteLine($"kill {k}: file holds {(fault ?? $"generation {found}")}, last reported saved {lastAcknowledged}");
                }
                else if (found == lastAcknowledged)
                {
                    same++;
                }
                else
                {
                    newer++;
                }
                // A leftover temporary file is only counted, as the kill may fall while it is
                // being written. A file with "damaged" in its name is a failure, even when the
                // record reads well.
                if (File.Exists(AtomicFile.TemporaryPath(seed.FilePath)))
                    strayTemp++;
                if (Directory.GetFiles(folder, "*.damaged*").Length > 0)
                    failures++;
            }
            Console.WriteLine($"{kills} kills: file whole every time: {failures == 0}; " +
                              $"{same} held the last reported save, {newer} the save in flight, " +
                              $"{strayTemp} kills landed while a temporary file was open");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Saves generation after generation until killed, reporting each one after it is stored.</summary>
    public static int Child(string[] args)
    {
        string folder = args[0];
        int generation = int.Parse(args[1]);
        var store = new PlayerDataStore(folder, PlayerDataDefaults.Create(), _ => { }, Console.Error.WriteLine);
        while (true)
        {
            if (!store.Save(Generation(generation)))
                return 1;
            // Must stay after the save. Console output is flushed on each write, so the number is
            // on its way to the parent before the next save begins.
            Console.Out.WriteLine(generation);
            generation++;
        }
    }

    private static int KillOneChild(string folder, int firstGeneration, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(SaveKillBench).Assembly.Location);
        start.ArgumentList.Add(ChildCommand);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(firstGeneration.ToString());

        // Written by the output handler on another thread and read here, hence the volatile
        // access.
        int last = firstGeneration - 1;
        using var saved = new SemaphoreSlim(0);
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            // The end of the output arrives as null data, which fails to parse and is ignored.
            if (int.TryParse(e.Data, out int g))
            {
                Volatile.Write(ref last, g);
                // Numbers only rise, so the semaphore is released once, at the first completed
                // save.
                if (g == firstGeneration)
                    saved.Release();
            }
        };
        child.BeginOutputReadLine();
        // Let the child get into its loop before the kill, then strike at a random moment.
        if (!saved.Wait(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("the saving child never saved");
        Thread.Sleep(delayMs);
        child.Kill();
        // Without a timeout this also waits until the redirected output has been handled to its
        // end. Reading last earlier could miss a report and make a good file look too new.
        child.WaitForExit();
        return Volatile.Read(ref last);
    }

    /// <summary>A record whose every part is derived from one number, so a torn file cannot pass as whole.</summary>
    private static PlayerDataSerializeable Generation(int n)
    {
        // For n = 7 this gives gold 7, cash -7, 49 points and two cars removed, with each
        // remaining car at level 7. The number of cars changes with n, so the record varies in
        // length as well as in values.
        var record = PlayerDataStore.CreateFromDefaults(PlayerDataDefaults.Create());
        record.PlayerGold = n;
        record.PlayerCash = -n;
        record.xpoints = n * 7;
        record.CarsList.RemoveRange(0, n % 5);
        foreach (var car in record.CarsList)
            car.UpgradeLevel = n;
        record.CarsList.Capacity = 5 + n % 11;
        return record;
    }

    private static int ReadGeneration(string path, out string? fault)
    {
        fault = null;
        if (!RecordFile<PlayerDataSerializeable>.TryDecode(File.ReadAllBytes(path), PlayerDataFormat.Record, out var record, out string reason))
        {
            fault = "an unreadable record: " + reason;
            return -1;
        }
        // Gold serves as the reference that the other parts must agree with: gold 7 beside cash -6
        // is a mix. The number is returned even then, so callers must look at fault first.
        int n = record!.PlayerGold;
        bool whole = record.PlayerCash == -n && record.xpoints == n * 7 && record.CarsList.Count == 5 - n % 5
                     && record.CarsList.All(c => c.UpgradeLevel == n);
        if (!whole)
            fault = $"a record mixing generations around {n}";
        return n;
    }
}
