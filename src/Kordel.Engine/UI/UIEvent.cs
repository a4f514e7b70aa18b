/*
 * Keeps listeners in a list and calls them in the order they were added, from an array copied out
 * of that list. Changing the list sets a dirty flag, and only then does the next Invoke rebuild
 * the array, so repeated calls reuse it. Exceptions from listeners of both event types go to one
 * shared reporter.
 */
namespace Kordel.Engine;

/// <summary>A list of listeners a widget calls (click, value changed). A throwing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        // Drops only the first equal delegate, so a listener added twice still runs once per
        // Invoke.
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        // A snapshot lets listeners add or remove listeners while being called.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // The loop holds this array even if a nested Invoke replaces the field: a listener removed
        // meanwhile still runs in this pass.
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { UIEventErrors.Report(l, e); }
        }
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        // The flag is cleared before the calls, so a change made by a listener sets it again for
        // the next Invoke.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { UIEventErrors.Report(l, e); }
        }
    }
}

internal static class UIEventErrors
{
    public static void Report(Delegate listener, Exception e)
    {
        // Static methods and lambdas that capture locals have no engine object as Target and take
        // the other branch.
        if (listener.Target is EngineObject o) World.ReportException(o, e);
        else
        {
            Log.Error($"{e.GetType().Name} in UI listener {listener.Method.Name}: {e.Message}");
            if (World.HasCurrent)
            {
                World.Current.ExceptionCount++;
                // Keeps an exception already stored, while the count still rises.
                World.Current.LastException ??= e;
            }
        }
    }
}
