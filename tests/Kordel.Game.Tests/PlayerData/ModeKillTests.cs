using Kordel.Bench;
using Xunit;
using Xunit.Abstractions;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>
/// The real game process is killed at random moments of the pair mode's and a race's saves,
/// each of which touches two keys or two files; the data folder must then read whole and agree
/// with itself. (The mode-kill benchmark runs the same rig many more times, and over the
/// parking levels and the garage as well.)
/// </summary>
public class ModeKillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(ModeKillRig.Mode.Pair)]
    [InlineData(ModeKillRig.Mode.Race)]
    public void A_kill_during_a_modes_saves_leaves_files_that_are_whole_and_agree(ModeKillRig.Mode mode)
    {
        var kills = new ModeKillRig(output.WriteLine).Run(mode, kills: 8, seed: 3);
        Assert.All(kills, k => Assert.True(k.Fault is null, k.Detail + ": " + k.Fault));
        Assert.True(kills.Count(k => k.Struck) >= 6, "most kills should land in the saves");
    }
}
