/*
 * Interpolates a float or an object's uniform scale over game time, with optional delay, easing,
 * ping-pong and callbacks. The static factories hand a new tween to the current world's
 * TweenRunner, and the Set methods configure it by chaining. Each RunFrame passes the scaled frame
 * time to Tween.Advance, which applies the value and reports whether the tween goes on. Cancelling
 * or finishing only clears IsRunning; DropDead removes such tweens after the walk, so callbacks
 * may add or cancel tweens freely.
 */
using System.Numerics;

namespace Kordel.Engine;

/// <summary>
/// A timed interpolation on game time. Tweens run in the order they were started, so when
/// several drive the same target the one started last writes last.
/// </summary>
public sealed class Tween
{
    internal enum Kind : byte { Value, Scale }

    internal Kind kind;
    internal GameObject? target;
    internal float from, to, duration, delay, elapsed;
    /// <summary>
    /// Value tweens set this at creation; Scale tweens leave it false, so from is read once the
    /// delay has passed.
    /// </summary>
    internal bool fromCaptured;
    internal Ease ease = Ease.Default;
    internal Action<float>? onUpdate;
    internal Action? onStart, onComplete;
    internal bool started;
    internal int loops; // -1 forever (ping-pong), 0 once
    internal bool pingPong;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Current interpolated value.</summary>
    public float CurrentValue { get; internal set; }

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetOnUpdate(Action<float> a) { onUpdate = a; return this; }
    public Tween SetOnStart(Action a) { onStart = a; return this; }
    public Tween SetOnComplete(Action a) { onComplete = a; return this; }

    /// <summary>Repeats back and forth forever (never completes).</summary>
    public Tween SetPingPong() { loops = -1; pingPong = true; return this; }

    /// <summary>
    /// Leaves the object at its current value, and onComplete does not run.
    /// </summary>
    public void Cancel() => IsRunning = false;

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>; bind <see cref="SetOnUpdate"/>.</summary>
    public static Tween Value(GameObject? owner, float from, float to, float duration)
        => World.Current.Tweens.Add(new Tween { kind = Kind.Value, target = owner, from = from, to = to, duration = duration, fromCaptured = true });

    /// <summary>Tweens an object's uniform local scale from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween Scale(GameObject target, float to, float duration)
        => World.Current.Tweens.Add(new Tween { kind = Kind.Scale, target = target, to = to, duration = duration });

    /// <summary>Cancels every tween bound to the object.</summary>
    public static void CancelAll(GameObject target) => World.Current.Tweens.CancelFor(target);

    public static bool IsTweening(GameObject target) => World.Current.Tweens.AnyFor(target);

    /// <summary>Advance by <paramref name="dt"/>; returns false when finished.</summary>
    internal bool Advance(float dt)
    {
        if (target is not null && target.IsDestroyed) { IsRunning = false; return false; }
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            // Time left over after the delay goes into the tween: a delay of 0.10 with a step of
            // 0.16 leaves 0.06 to advance.
            dt = -delay;
            delay = 0;
        }
        if (!started)
        {
            started = true;
            if (!fromCaptured)
            {
                from = target!.transform.localScale.X;
                fromCaptured = true;
            }
            onStart?.Invoke();
            // onStart may have cancelled the tween, in which case no value is written.
            if (!IsRunning) return false;
        }
        elapsed += dt;
        // A zero or negative duration jumps straight to the end and avoids the division.
        float t = duration <= 0 ? 1f : elapsed / duration;
        bool done = t >= 1f;
        if (done && loops != 0)
        {
            // The overshoot carries into the next leg: with duration 1 and elapsed 1.2, the ends
            // swap and the way back begins at 0.2. Only one leg is turned per call, so the clamp
            // covers a step longer than a whole leg.
            elapsed -= duration;
            if (pingPong) (from, to) = (to, from);
            t = duration <= 0 ? 1f : MathUtil.Clamp01(elapsed / duration);
            done = false;
        }
        float w = Easing.Evaluate(ease, MathF.Min(t, 1f));
        CurrentValue = from + (to - from) * w;
        // Lands exactly on the end value, which the blend above could miss by rounding.
        if (done) CurrentValue = to;
        // Written before onUpdate, so the callback sees the new scale.
        if (kind == Kind.Scale && target is not null) target.transform.localScale = new Vector3(CurrentValue);
        onUpdate?.Invoke(CurrentValue);
        if (done)
        {
            // Cleared before onComplete, so the callback no longer finds this tween running.
            IsRunning = false;
            onComplete?.Invoke();
            return false;
        }
        // onUpdate may have cancelled the tween.
        return IsRunning;
    }
}

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new(256);
    private bool _inFrame;

    internal TweenRunner(World world) => _world = world;

    public int Count => _tweens.Count;

    internal Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    internal void RunFrame()
    {
        // Scaled time, so at time scale 0 tweens hold their place.
        float dt = _world.Time.DeltaTime;
        // Tweens added by callbacks lie beyond n and first advance in the next RunFrame.
        int n = _tweens.Count;
        bool anyDone = false;
        _inFrame = true;
        try
        {
            anyDone = Advance(dt, n);
        }
        finally { _inFrame = false; }
        if (anyDone) DropDead();
    }

    private bool Advance(float dt, int n)
    {
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsRunning) { anyDone = true; continue; }
            try
            {
                if (!t.Advance(dt)) anyDone = true;
            }
            catch (Exception e)
            {
                // A throwing callback ends its own tween only; the rest still advance.
                // LastException keeps the first one recorded, while the count goes on rising.
                t.IsRunning = false;
                anyDone = true;
                Log.Error($"Tween callback failed: {e.Message}");
                _world.ExceptionCount++;
                _world.LastException ??= e;
            }
        }
        return anyDone;
    }

    /// <summary>
    /// Flags without removing, so it can be called from a callback during the walk.
    /// </summary>
    internal void CancelFor(GameObject go)
    {
        foreach (var t in _tweens) if (ReferenceEquals(t.target, go)) t.IsRunning = false;
    }

    internal bool AnyFor(GameObject go)
    {
        // Cancelled tweens may still be in the list, hence the IsRunning test.
        foreach (var t in _tweens) if (t.IsRunning && ReferenceEquals(t.target, go)) return true;
        return false;
    }

    /// <summary>Forgets finished tweens (not while the frame walks the list).</summary>
    internal void DropDead()
    {
        if (_inFrame) return;
        _tweens.RemoveAll(static t => !t.IsRunning || (t.target is not null && t.target.IsDestroyed));
    }
}
