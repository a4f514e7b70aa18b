namespace Kordel.Engine;

/// <summary>
/// The game's saves, written in the order they were made. With <see cref="Background"/> on (the
/// executable turns it on) they are written on one background thread, so the frame that saves
/// does not wait for the disk's flush; off (tests, tools), at once on the caller's thread. What
/// is written is taken on the caller's thread when the save is made; a synchronous
/// <see cref="AtomicFile"/> write or a file read first waits for the saves queued before it.
/// </summary>
public static class SaveQueue
{
    private static readonly Queue<Action> Jobs = new();
    private static readonly object Gate = new();
    private static int _pending;
    private static Thread? _worker;

    /// <summary>Write on the background thread (true) or at once (false, the default).</summary>
    public static bool Background { get; set; }

    /// <summary>True on the thread that writes the queued saves.</summary>
    public static bool OnWorker => _worker is not null && Thread.CurrentThread == _worker;

    /// <summary>Saves queued and not yet written.</summary>
    public static int Pending { get { lock (Gate) return _pending; } }

    /// <summary>Runs <paramref name="job"/> at once, or queues it after the saves before it; true when it ran at once.</summary>
    public static bool Run(Action job)
    {
        if (!Background || OnWorker)
        {
            WaitIdle();
            job();
            return true;
        }
        lock (Gate)
        {
            Jobs.Enqueue(job);
            _pending++;
            _worker ??= StartWorker();
            Monitor.PulseAll(Gate);
        }
        return false;
    }

    /// <summary>Waits until every queued save is written (at once when none is, and on the worker itself).</summary>
    public static void WaitIdle()
    {
        if (OnWorker) return;
        lock (Gate)
        {
            if (_pending == 0) return;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (_pending > 0) Monitor.Wait(Gate);
            _waitedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            Waits++;
        }
    }

    private static long _waitedTicks;

    /// <summary>Times a caller had to wait for queued saves, and how long in all (milliseconds).</summary>
    public static int Waits { get; private set; }
    public static double WaitedMilliseconds { get { lock (Gate) return _waitedTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency; } }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through <see cref="AtomicFile"/>,
    /// now or queued. A failure is logged through <see cref="FileGuard"/> (only the first of a run,
    /// and the save that works again). True when it was written now, or queued.
    /// </summary>
    public static bool Write(string path, byte[] bytes, Func<Exception, string> failure, Action<string>? logError = null, Action? written = null)
    {
        bool ok = true;
        Run(() =>
        {
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
                FileGuard.SaveWorked(path);
                written?.Invoke();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileGuard.SaveFailed(path, failure(e), logError);
                ok = false;
            }
        });
        return ok;
    }

    private static Thread StartWorker()
    {
        var t = new Thread(Work) { IsBackground = true, Name = "Saves" };
        t.Start();
        // Queued saves are written before the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitIdle();
        return t;
    }

    private static void Work()
    {
        while (true)
        {
            Action job;
            lock (Gate)
            {
                while (Jobs.Count == 0) Monitor.Wait(Gate);
                job = Jobs.Dequeue();
            }
            try { job(); }
            catch (Exception e)
            {
                // A save that throws must not stop the saves after it.
                Log.Error($"A save failed: {e.Message}");
            }
            lock (Gate)
            {
                _pending--;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
