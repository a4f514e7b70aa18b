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

    // The executable writes a claim's files on the save thread; the next level's load looks for a
    // claim cut short meanwhile. It must not take the claim still being written for one (it logged
    // the live journal as damaged, about once in four claims).
    [Fact]
    public void Claims_in_a_row_on_the_save_thread_are_never_taken_for_ones_cut_short()
    {
        string data = Path.Combine(Path.GetTempPath(), "kordel-inarow-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ClaimKillRig.RunGame(data, "--frames", "3"));
            var lines = new List<string>();
            using var game = System.Diagnostics.Process.Start(ClaimKillRig.GameStart(data, "--seed", "1", "--autoplay", "10"))!;
            game.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (lines) lines.Add(l); };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game hung");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(10, lines.Count(l => l.StartsWith("INFO Autoplay won level ", StringComparison.Ordinal)));
            Assert.DoesNotContain(lines, l => l.Contains("claim", StringComparison.OrdinalIgnoreCase) && !l.StartsWith("INFO Autoplay", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(data, "*.damaged*"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
