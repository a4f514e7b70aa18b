/*
 * Checks that a system which joins the world while the frame's systems are being run neither
 * breaks that frame nor disturbs the later ones. Adder asks for the physics world from inside its
 * own EarlyUpdate, and the host then runs three frames.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Hosting;

public class SystemAddedMidFrameTests
{
    private sealed class OneScene : IGame
    {
        public string FirstScene => "Only";

        public void Register(World world, HostOptions options) => world.Scenes.Register("Only", 0, _ => { });
    }

    private sealed class Adder : IFrameSystem
    {
        public int Order => -100;
        public int earlyRuns;

        public void EarlyUpdate()
        {
            earlyRuns++;
            // What a tap that makes the first collider does: the physics system joins now.
            PhysicsWorld.Of(World.Current);
        }
    }

    [Fact]
    public void A_system_added_while_the_systems_run_joins_without_breaking_the_frame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kordel-sys-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir }))
        {
            host.Boot(new OneScene());
            var adder = host.World.GetOrAddSystem(_ => new Adder());
            host.RunFrames(3);
            // Three frames must give exactly three calls: the growing list may neither skip nor
            // repeat the adder.
            Assert.Equal(3, adder.earlyRuns);
            Assert.Contains(host.World.Systems, s => s is PhysicsWorld);
        }
        // Deleted after the using block, once the host that was given this directory is disposed.
        Directory.Delete(dir, true);
    }
}
