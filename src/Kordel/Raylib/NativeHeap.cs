using System.Runtime.InteropServices;

namespace Kordel.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system now and then. A software GL driver compiles
/// each new shader and pipeline state with a code generator that allocates and frees tens of
/// megabytes; the C allocator keeps those pages resident unless asked. The trim runs on a pool
/// thread (it takes a millisecond or two), a couple of seconds after each scene load and then
/// every half minute. Only with glibc; elsewhere it does nothing.
/// </summary>
internal sealed class NativeHeap
{
    private const int AfterLoadFrames = 120, EveryFrames = 1800;

    private static int _available = OperatingSystem.IsLinux() ? 1 : 0;
    private int _running;
    private int _seenLoads = -1;
    private long _due = AfterLoadFrames;
    private long _frame;

    /// <summary>Trims run so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Call once a frame with the world's scene load count.</summary>
    public void Frame(int loads)
    {
        if (loads != _seenLoads)
        {
            _seenLoads = loads;
            _due = _frame + AfterLoadFrames;
        }
        _frame++;
        if (_frame < _due || Volatile.Read(ref _available) == 0) return;
        _due = _frame + EveryFrames;
        if (Interlocked.Exchange(ref _running, 1) == 1) return;
        Trims++;
        ThreadPool.UnsafeQueueUserWorkItem(static self =>
        {
            TrimNow();
            Volatile.Write(ref self._running, 0);
        }, this, preferLocal: false);
    }

    /// <summary>Returns the C heap's free pages to the system at once (glibc); false where it cannot.</summary>
    public static bool TrimNow()
    {
        if (Volatile.Read(ref _available) == 0) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no trim): the pages stay with the allocator.
            Volatile.Write(ref _available, 0);
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
