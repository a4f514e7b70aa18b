using Kordel.Bench;
using Xunit;
using Xunit.Abstractions;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>
/// The real game process is killed while it claims a won level, at random moments of the claim's
/// saves; started again, it has paid the level's coins exactly when it has moved on to the next
/// level. (The claim-kill benchmark runs the same rig hundreds of times.)
/// </summary>
public class ClaimKillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_kill_during_a_claim_leaves_both_the_coins_and_the_next_level_or_neither()
    {
        var rig = new ClaimKillRig(output.WriteLine);
        var kills = rig.Run(kills: 8, seed: 7);
        Assert.All(kills, k => Assert.True(k.Outcome is ClaimKillRig.Outcome.Both or ClaimKillRig.Outcome.Neither, k.Detail + ": " + k.Outcome));
        Assert.True(kills.Count(k => k.Struck) >= 6, "most kills should land in the claim");
    }
}
