namespace Kordel.Bench;

/// <summary>
/// Kills of the real game while the pair, race, parking and garage modes save: after each, the
/// record and the preferences must be whole and agree (see <see cref="ModeKillRig"/>).
/// </summary>
internal static class ModeKillBench
{
    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 50;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        var modes = args.Length > 2 ? args[2..].Select(Enum.Parse<ModeKillRig.Mode>).ToArray() : Enum.GetValues<ModeKillRig.Mode>();
        int faults = 0;
        var rig = new ModeKillRig(line => { if (line.Contains(": ", StringComparison.Ordinal) && Environment.GetEnvironmentVariable("KORDEL_BENCH_VERBOSE") is { Length: > 0 } || line.Contains("): ", StringComparison.Ordinal)) Console.Error.WriteLine(line); });
        foreach (var mode in modes)
        {
            var results = rig.Run(mode, kills, seed);
            int bad = results.Count(r => r.Fault is not null);
            faults += bad;
            Console.WriteLine($"{mode}: {kills} kills: {bad} left a torn or disagreeing state; {results.Count(r => r.Struck && r.Changed)} struck after the save had changed something, " +
                              $"{results.Count(r => r.Struck && !r.Changed)} before it had, {results.Count(r => !r.Struck)} runs ended first");
        }
        return faults == 0 ? 0 : 1;
    }
}
