/*
 * Calls methods of a Behaviour by name, either at once or when game time reaches a due moment,
 * optionally repeating. Schedule resolves the name by reflection and appends an entry, and
 * RunFrame then makes the calls that are due. Finished or cancelled entries are only flagged
 * during the walk and removed by DropDead afterwards, so a callback may schedule or cancel calls
 * while the list is being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kordel.Engine;

/// <summary>Calls scheduled by method name on game time (Invoke / InvokeRepeating).</summary>
public sealed class Invoker
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public required Action Call;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached as null too, so a missing name costs one search per runtime type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private bool _inFrame;

    internal Invoker(World world) => _world = world;

    /// <summary>Scheduled calls not yet dropped (benchmarks watch it for leaks).</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Climbs from the runtime type to its bases, one declared level at a time, because reflection
    /// on a derived type does not return private methods of its base classes. The most derived
    /// match wins.
    /// </summary>
    private static MethodInfo? Lookup(Type t, string method) => Methods.GetOrAdd((t, method), static k =>
    {
        for (var type = k.Item1; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>Calls a parameterless method by name now; false when there is none.</summary>
    internal static bool CallByName(Behaviour b, string method)
    {
        var m = Lookup(b.GetType(), method);
        if (m is null) return false;
        try { m.Invoke(b, null); }
        catch (TargetInvocationException e) { World.ReportException(b, e.InnerException ?? e); }
        return true;
    }

    internal void Schedule(Behaviour target, string method, float delay, float repeat)
    {
        var m = Lookup(target.GetType(), method);
        if (m is null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no method '{method}'.");
            return;
        }
        // A method with a result (a routine, a flag) is still callable by name.
        Action call = m.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), target, m)
            : () => m.Invoke(target, null);
        // A negative delay counts as 0. At game time 5 a delay of 2 falls due at 7.
        _entries.Add(new Entry { Target = target, Method = method, Call = call, At = _world.Time.GameTime + Math.Max(0, delay), Repeat = repeat });
    }

    internal bool IsInvoking(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>
    /// Only sets flags, leaving the list intact for a walk in progress; a null method matches all
    /// calls of the target.
    /// </summary>
    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) e.Cancelled = true;
    }

    internal void RunFrame()
    {
        if (_entries.Count == 0) return;
        // The small tolerance keeps rounding in the summed clock from pushing a due call to the
        // next frame.
        double now = _world.Time.GameTime + 1e-9;
        // The count is fixed up front, so calls scheduled by a callback wait for a later RunFrame.
        int n = _entries.Count;
        bool anyDone = false;
        _inFrame = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = _entries[i];
                if (e.Cancelled) { anyDone = true; continue; }
                if (e.At > now) continue;
                if (e.Target.IsDestroyed) { e.Cancelled = true; anyDone = true; continue; }
                // The entry is updated before the call, so a one-shot method no longer counts as
                // invoking and can schedule itself again. Repeats step from the due time, not from
                // now: due at 1.0 with repeat 0.5 and run at 1.2, the next is 1.5.
                if (e.Repeat > 0) e.At += e.Repeat;
                else { e.Cancelled = true; anyDone = true; }
                // A throwing call is reported and the walk goes on; a repeating entry stays
                // scheduled.
                try { e.Call(); }
                catch (TargetInvocationException ex) { World.ReportException(e.Target, ex.InnerException ?? ex); }
                catch (Exception ex) { World.ReportException(e.Target, ex); }
            }
        }
        finally { _inFrame = false; }
        if (anyDone) DropDead();
    }

    /// <summary>Forgets cancelled calls (not while the frame walks the list).</summary>
    internal void DropDead()
    {
        if (_inFrame) return;
        _entries.RemoveAll(static e => e.Cancelled || e.Target.IsDestroyed);
    }
}
