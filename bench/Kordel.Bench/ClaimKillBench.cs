namespace Kordel.Bench;

/// <summary>
/// Hundreds of kills of the real game while it claims a won level: after each, a restart must
/// show the coins and the next level together, or neither.
/// </summary>
internal static class ClaimKillBench
{
    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0]) : 200;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        var rig = new ClaimKillRig(line => { if (!line.EndsWith(": Neither") && !line.EndsWith(": Both")) Console.Error.WriteLine(line); });
        var results = rig.Run(kills, seed);
        var counts = results.GroupBy(r => r.Outcome).ToDictionary(g => g.Key, g => g.Count());
        int Count(ClaimKillRig.Outcome o) => counts.GetValueOrDefault(o);
        Console.WriteLine($"{kills} kills during a claim: {Count(ClaimKillRig.Outcome.Both)} kept coins and next level, " +
                          $"{Count(ClaimKillRig.Outcome.Neither)} kept neither, {Count(ClaimKillRig.Outcome.PaidTwice)} paid twice, " +
                          $"{Count(ClaimKillRig.Outcome.PaymentLost)} lost the payment, {Count(ClaimKillRig.Outcome.Other)} other; " +
                          $"{results.Count(r => r.Cut)} kills cut a claim short (finished at the next start), " +
                          $"{results.Count(r => !r.Struck)} runs ended before the claim");
        return Count(ClaimKillRig.Outcome.PaidTwice) + Count(ClaimKillRig.Outcome.PaymentLost) + Count(ClaimKillRig.Outcome.Other) == 0 ? 0 : 1;
    }
}
