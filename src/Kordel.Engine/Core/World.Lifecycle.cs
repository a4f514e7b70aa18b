/*
 * Moves components through their life cycle and searches the loaded scenes. Structural changes
 * reach Refresh, which compares an object's active state and a behaviour's enabled flag with
 * isLive, then issues Awake, OnEnable or OnDisable. While construction is open, changes gather in
 * _deferred and are refreshed when the outermost level closes. Live behaviours sit in _live, and
 * frame passes skip them until RunPendingStarts has marked them started. Destroy queues its work
 * for ProcessDestroys, while DestroyImmediate does it at once.
 */
namespace Kordel.Engine;

public sealed partial class World
{
    private readonly List<Behaviour?> _live = new(256);
    /// <summary>
    /// Number of null slots in _live. RemoveLive raises it and CompactLive resets it, so a pass
    /// without removals skips compaction.
    /// </summary>
    private int _liveHoles;
    /// <summary>
    /// Live behaviours waiting for Start. One that is disabled before its turn stays here, and
    /// queuedForStart keeps it from being added twice.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(64);
    private int _constructionDepth;
    private List<Component> _deferred = new();
    private readonly Stack<List<Component>> _spareLists = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The second value is an absolute game time: a delay of 0.5 requested at 2.0 is stored as 2.5.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();

    /// <summary>Behaviours that currently receive frame calls (may contain nulls mid-frame).</summary>
    internal int LiveCount => _live.Count;

    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        // Only the outermost level flushes: with two levels open, the first call takes the depth
        // from 2 to 1 and returns.
        if (--_constructionDepth > 0) return;
        if (_deferred.Count == 0) return;
        // Take the batch first: an Awake that builds more objects flushes its own batch,
        // so it wakes before that Instantiate returns and never re-enters this one.
        var batch = _deferred;
        _deferred = RentList();
        try
        {
            for (int i = 0; i < batch.Count; i++) Refresh(batch[i]);
        }
        finally
        {
            ReturnList(batch);
        }
    }

    private List<Component> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        // Cleared before pooling so a spare list keeps no components alive and the next renter
        // gets it empty. The caller must not use the list after returning it.
        list.Clear();
        _spareLists.Push(list);
    }

    internal void RegisterObject(GameObject go) => Scenes.AddRoot(go);

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0) { _deferred.Add(c); return; }
        Refresh(c);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAttached || b.gameObject.IsDestroyed) return;
        if (_constructionDepth > 0) { _deferred.Add(b); return; }
        Refresh(b);
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // Under construction only the affected components are noted. Refresh reads their state at
        // the flush, so several toggles collapse into the final one.
        if (_constructionDepth > 0) { CollectSubtree(go, _deferred); return; }
        var list = RentList();
        try
        {
            // The subtree is copied first because Awake, OnEnable or OnDisable may add components
            // or children, which would break a loop over the live collections.
            CollectSubtree(go, list);
            foreach (var c in list) Refresh(c);
        }
        finally
        {
            ReturnList(list);
        }
    }

    internal void OnReparented(GameObject go, Transform? newParent) => Scenes.Reparent(go, newParent);

    private static void CollectSubtree(GameObject go, List<Component> into)
    {
        // An object's own components go in before its children's, so parents are refreshed first.
        // Inactive children are included, as Refresh decides from activeInHierarchy what each one
        // needs.
        into.AddRange(go.components);
        foreach (var child in go.transform.children) CollectSubtree(child.gameObject, into);
    }

    /// <summary>Brings one component's calls in line with its object's state.</summary>
    private void Refresh(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.gameObject;
        bool active = go.activeInHierarchy;
        if (c is Behaviour b)
        {
            if (active && !b.awoken)
            {
                // Set before the call, so a nested Refresh, for instance from Awake changing its
                // own enabled flag, cannot run Awake again.
                b.awoken = true;
                SafeCall(b, static x => x.Awake());
                // Awake may destroy the component or its object, or switch the object off, so both
                // are checked again before going live.
                if (b.IsDestroyed || go.IsDestroyed) return;
                active = go.activeInHierarchy;
            }
            bool want = active && b.enabled && !b.IsDestroyed;
            // Makes repeated refreshes harmless: a behaviour deferred twice in one batch gets a
            // single OnEnable.
            if (want == b.isLive) return;
            if (want)
            {
                // The flag and slot are in place before OnEnable runs, so a behaviour that
                // disables itself there is found and removed correctly by the nested Refresh.
                b.isLive = true;
                b.liveIndex = _live.Count;
                _live.Add(b);
                if (!b.started && !b.queuedForStart)
                {
                    b.queuedForStart = true;
                    _pendingStart.Add(b);
                }
                SafeCall(b, static x => x.OnEnable());
            }
            else
            {
                RemoveLive(b);
                SafeCall(b, static x => x.OnDisable());
                // Routines stop only when the object is inactive; disabling just the behaviour
                // leaves them running.
                if (!active) Routines.StopAll(b);
            }
        }
        else
        {
            c.OnHierarchyActiveChanged(active);
        }
    }

    private void RemoveLive(Behaviour b)
    {
        b.isLive = false;
        // The slot is cleared only if it still holds this behaviour. It becomes null instead of
        // being removed, because a frame pass may be walking the list and shifting entries would
        // make it skip one.
        if (b.liveIndex >= 0 && b.liveIndex < _live.Count && ReferenceEquals(_live[b.liveIndex], b))
        {
            _live[b.liveIndex] = null;
            _liveHoles++;
        }
        b.liveIndex = -1;
    }

    /// <summary>
    /// Closes the holes in place, keeping order and rewriting each liveIndex. For example [A, null,
    /// C] becomes [A, C], C's index goes from 2 to 1 and one tail slot is cut. Must not run while a
    /// loop over _live is in progress, since entries move.
    /// </summary>
    private void CompactLive()
    {
        if (_liveHoles == 0) return;
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var b = _live[r];
            if (b is null) continue;
            b.liveIndex = w;
            _live[w++] = b;
        }
        _live.RemoveRange(w, _live.Count - w);
        _liveHoles = 0;
    }

    /// <summary>Calls Start on behaviours that became live since the last call.</summary>
    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Count is read on each turn, so behaviours that go live during a Start call get their own
        // Start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.started || !b.isLive) continue;
            b.started = true;
            SafeCall(b, static x => x.Start());
        }
        // Behaviours that are not live and have not started stay queued, so they get Start once
        // they are enabled again.
        _pendingStart.RemoveAll(static b => b.started || b.IsDestroyed);
    }

    internal void RunUpdate()
    {
        // The count is fixed up front, so behaviours added during the pass wait for a later one.
        // Removals only leave nulls, which keeps every index below n valid until CompactLive.
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b is null || !b.started) continue;
            try { b.Update(); } catch (Exception e) { ReportException(b, e); }
        }
        CompactLive();
    }

    internal void RunLateUpdate()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b is null || !b.started) continue;
            try { b.LateUpdate(); } catch (Exception e) { ReportException(b, e); }
        }
        CompactLive();
    }

    internal void RunFixedUpdate()
    {
        int n = _live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _live[i];
            if (b is null || !b.started) continue;
            try { b.FixedUpdate(); } catch (Exception e) { ReportException(b, e); }
        }
        CompactLive();
    }

    /// <summary>Runs a callback for every live behaviour of type T (physics and UI deliver through it).</summary>
    internal void ForEachLive<T>(Action<T> action) where T : class
    {
        // Includes behaviours whose Start has not run yet. Exceptions from the callback are not
        // caught here and end the loop.
        int n = _live.Count;
        for (int i = 0; i < n; i++)
            if (_live[i] is T t) action(t);
    }

    internal static void SafeCall(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); } catch (Exception e) { ReportException(b, e); }
    }

    /// <summary>An exception in a component is logged and the frame goes on, like a script error would.</summary>
    internal static void ReportException(EngineObject where, Exception e)
    {
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}");
        Current.ExceptionCount++;
        // Keeps the first exception since the value was last null; later ones only raise the
        // count.
        Current.LastException ??= e;
    }

    /// <summary>Number of exceptions thrown by components (tests and scripts check it stays 0).</summary>
    public int ExceptionCount { get; internal set; }

    public Exception? LastException { get; internal set; }

    internal void Destroy(EngineObject obj, float delay)
    {
        // A zero or negative delay goes straight to the queue, where an object is held once at
        // most.
        if (delay > 0) _delayedDestroys.Add((obj, Time.GameTime + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public void DestroyImmediate(EngineObject obj) => DestroyNow(obj);

    internal void ProcessDestroys()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited. The small
        // tolerance lets a time that falls short only by rounding count as due.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (Time.GameTime + 1e-9 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
            }
        }
        // Destroying may queue more (OnDestroy destroying others); drain fully.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                // A transform cannot go alone: destroying it takes its whole object and subtree.
                DestroyObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        var comps = RentList();
        try { DestroyObject(go, comps); }
        finally { ReturnList(comps); }
    }

    private void DestroyObject(GameObject go, List<Component> comps)
    {
        // Works on a snapshot, so callbacks that change component lists do not disturb the loops.
        // Every live behaviour in the subtree gets OnDisable before the first OnDestroy.
        CollectSubtree(go, comps);
        // Disable first, then destroy, then mark, so OnDestroy can still read its objects.
        foreach (var c in comps)
            if (c is Behaviour b && b.isLive)
            {
                RemoveLive(b);
                SafeCall(b, static x => x.OnDisable());
            }
        foreach (var c in comps) DestroyComponent(c);
        var objects = new List<GameObject>();
        CollectObjects(go, objects);
        // Only the top object is unlinked; links inside the subtree stay as they are. The objects
        // are marked last, after all component callbacks.
        go.transform.parent?.children.Remove(go.transform);
        Scenes.RemoveRoot(go);
        foreach (var o in objects) o.IsDestroyed = true;
    }

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) CollectObjects(c.gameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Needed when a single component is destroyed, and when a callback made a behaviour
            // live again after the disabling loop.
            if (b.isLive)
            {
                RemoveLive(b);
                SafeCall(b, static x => x.OnDisable());
            }
            Routines.StopAll(b);
            Invoker.Cancel(b, null);
            // A behaviour that never woke, such as one on an object that was never active, gets no
            // OnDestroy.
            if (b.awoken) SafeCall(b, static x => x.OnDestroy());
        }
        else
        {
            c.OnHierarchyActiveChanged(false);
        }
        c.OnRemoved();
        c.IsDestroyed = true;
    }

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, name, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyed) return null;
        // Checking activeSelf is enough, because the search never descends past an inactive
        // object. The first match wins, with an object tested before its children.
        if (!includeInactive && !go.activeSelf) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                var found = FindTag(root, tag);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        // Unlike FindIn, there is no option to include inactive objects.
        if (go.IsDestroyed || !go.activeSelf) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindTag(c.gameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>(1);
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
            {
                // Collects one root at a time, so later roots are not searched once a match is
                // found. Disabled behaviours are passed over unless includeInactive is set.
                root.CollectInChildren(list, includeInactive);
                foreach (var t in list)
                    if (includeInactive || t is not Behaviour b || b.enabled) return t;
                list.Clear();
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots)
                root.CollectInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(static t => t is Behaviour b && !b.enabled);
        return list;
    }

    /// <summary>Every object of every loaded scene, depth first (tools and the automation interface use it).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        // Roots are copied per scene, and Walk copies children, so a caller may create or destroy
        // objects while enumerating.
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.roots.ToArray())
                foreach (var o in Walk(root)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        // Tested when the walk arrives, so an object destroyed earlier in the enumeration is
        // skipped along with its children.
        if (go.IsDestroyed) yield break;
        yield return go;
        foreach (var c in go.transform.children.ToArray())
            foreach (var o in Walk(c.gameObject)) yield return o;
    }
}
