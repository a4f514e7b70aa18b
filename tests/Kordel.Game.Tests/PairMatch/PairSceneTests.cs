/*
 * Builds the pair scene at level 8, expects seven pairs and no exceptions, then settles the heap.
 */
using Kordel.Engine;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

public sealed class PairSceneTests
{
    [Fact]
    public void The_scene_builds_and_its_heap_settles()
    {
        using var g = new PairHost(level: 8);
        Assert.Equal(0, g.World.ExceptionCount);
        Assert.Equal(2 * 7, g.Live.Count);
        g.Settle();
    }
}
