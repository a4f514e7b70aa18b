using System.Collections;

namespace Kordel.Engine;

/// <summary>A running routine. Yield null for the next frame, a wait instruction, another
/// routine (run nested) or a <see cref="Coroutine"/> (wait for it to finish).</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte { None, NextFrame, GameTime, RealTime, EndOfFrame, Fixed, Custom, Routine }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double resumeAt;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal int lastStepFrame = -1;

    internal readonly RoutineScheduler? scheduler;

    internal Coroutine(Behaviour owner, IEnumerator routine, RoutineScheduler? scheduler)
    {
        this.owner = owner;
        this.scheduler = scheduler;
        stack.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it will not resume.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        custom = null;
        awaited = null;
        scheduler?.OnFinished();
    }
}
