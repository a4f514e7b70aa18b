using Kordel.Raylib;
using Xunit;

namespace Kordel.Game.Tests.Desktop;

/// <summary>When the C heap's free pages are handed back: two seconds of frames after a scene load, a later load postponing it.</summary>
public sealed class NativeHeapTests
{
    [Theory]
    // Frames run at each scene load count in turn, and the trims asked for by then.
    [InlineData(new[] { 119 }, 0)]
    [InlineData(new[] { 120 }, 1)]
    [InlineData(new[] { 100, 100 }, 0)]
    [InlineData(new[] { 100, 120 }, 1)]
    public void A_trim_follows_the_last_scene_load(int[] framesPerLoad, int trims)
    {
        if (!NativeHeap.TrimNow()) return; // not glibc: nothing is ever trimmed
        var heap = new NativeHeap();
        for (int load = 0; load < framesPerLoad.Length; load++)
            for (int i = 0; i < framesPerLoad[load]; i++) heap.Frame(load);
        Assert.Equal(trims, heap.Trims);
    }
}
