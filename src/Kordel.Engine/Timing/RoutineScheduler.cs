/*
 * Drives coroutines by stepping their enumerators and recording what each one waits for. Start
 * runs a routine at once up to its first wait; the frame, fixed-step and end-of-frame passes then
 * resume those whose wait is over. Step handles nesting through the coroutine's stack and turns
 * each yielded value into a wait. Stopped routines stay in the list, counted by _finished, until
 * DropDead compacts it outside a pass.
 */
using System.Collections;

namespace Kordel.Engine;

/// <summary>Runs routines once per frame after Update, and again at the end of the frame for
/// those that wait for it. A routine stops with its owner's object.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new(256);
    /// <summary>
    /// Stopped routines still held in _running; Count subtracts them.
    /// </summary>
    private int _finished;
    /// <summary>
    /// A depth rather than a flag, so the list stays locked until the outermost pass ends.
    /// </summary>
    private int _passDepth;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count - _finished;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            // Gets no scheduler, because stopping it must not raise _finished for a routine that
            // was never listed.
            var dead = new Coroutine(owner, routine, null);
            dead.Stop();
            return dead;
        }
        var co = new Coroutine(owner, routine, this);
        _running.Add(co);
        // Stamped before the step, so a frame pass later in this same frame does not advance the
        // routine a second time.
        co.lastStepFrame = _world.Time.FrameCount;
        Step(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (ReferenceEquals(co.owner, owner)) co.Stop();
        }
    }

    /// <summary>
    /// Coroutine.Stop returns early when already stopped, so each routine is counted once.
    /// </summary>
    internal void OnFinished() => _finished++;

    /// <summary>Per-frame pass for routines waiting on frames, clocks and conditions.</summary>
    internal void RunFrame() => Pass(endOfFrame: false, fixedStep: false);

    internal void RunEndOfFrame() => Pass(endOfFrame: true, fixedStep: false);

    internal void RunFixed() => Pass(endOfFrame: false, fixedStep: true);

    private void Pass(bool endOfFrame, bool fixedStep)
    {
        _passDepth++;
        try { PassCore(endOfFrame, fixedStep); }
        finally { _passDepth--; }
        // Compacts only when more than 32 are finished and they make up over half the list, to
        // avoid a sweep for every ending. With 40 finished, a list of 70 is compacted and a list
        // of 100 is not.
        if (_finished > 32 && _finished * 2 > _running.Count) DropDead();
    }

    private void PassCore(bool endOfFrame, bool fixedStep)
    {
        // Routines started during the pass lie beyond n and are not visited by it.
        int n = _running.Count;
        int frame = _world.Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            if (co.owner.IsDestroyed) { co.Stop(); continue; }
            bool ready;
            // End-of-frame and fixed waits skip the frame stamp check below, so they can resume in
            // the frame they were set, and a fixed wait can resume on several fixed steps within
            // one frame.
            switch (co.wait)
            {
                case Coroutine.WaitKind.EndOfFrame: ready = endOfFrame; break;
                case Coroutine.WaitKind.Fixed: ready = fixedStep; break;
                default:
                    if (endOfFrame || fixedStep) continue;
                    // A routine started or resumed this frame waits for the next one.
                    if (co.lastStepFrame == frame) continue;
                    ready = co.wait switch
                    {
                        Coroutine.WaitKind.NextFrame or Coroutine.WaitKind.None => true,
                        Coroutine.WaitKind.GameTime => _world.Time.GameTime + 1e-9 >= co.resumeAt,
                        Coroutine.WaitKind.RealTime => _world.Time.RealTime + 1e-9 >= co.resumeAt,
                        Coroutine.WaitKind.Custom => !co.custom!.keepWaiting,
                        Coroutine.WaitKind.Routine => !co.awaited!.IsRunning,
                        _ => true,
                    };
                    break;
            }
            if (!ready) continue;
            co.lastStepFrame = frame;
            Step(co);
        }
    }

    /// <summary>Forgets finished routines (not while a pass walks the list).</summary>
    internal void DropDead()
    {
        if (_passDepth > 0) return;
        _running.RemoveAll(static c => !c.IsRunning);
        _finished = 0;
    }

    /// <summary>
    /// Advances the innermost enumerator until something has to be waited for. When a nested one
    /// ends it is popped and its parent goes on within the same step.
    /// </summary>
    private void Step(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                World.ReportException(co.owner, e);
                co.Stop();
                return;
            }
            // Stop has already cleared the stack, so going on to Pop would throw.
            if (!co.IsRunning) return; // stopped from inside
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.GameTime;
                    // Measured from the clock at the yield: 0.5 s yielded at 10.0 resumes in the
                    // first frame pass at or after 10.5. Even 0 seconds waits for the next frame
                    // because of the frame stamp.
                    co.resumeAt = _world.Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.RealTime;
                    co.resumeAt = _world.Time.RealTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.Fixed;
                    return;
                case CustomYieldInstruction c:
                    // A condition that is already met costs no frame; the loop moves straight on.
                    if (!c.keepWaiting) continue;
                    co.wait = Coroutine.WaitKind.Custom;
                    co.custom = c;
                    return;
                case Coroutine other:
                    if (!other.IsRunning) continue;
                    co.wait = Coroutine.WaitKind.Routine;
                    co.awaited = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // An unrecognised value waits one frame, just as null does.
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        // The outermost enumerator has ended; clearing IsRunning is also what releases routines
        // awaiting this one.
        co.Stop();
    }
}
