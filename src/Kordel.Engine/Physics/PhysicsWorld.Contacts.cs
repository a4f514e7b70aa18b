/*
 * Turns each step's contacts and trigger overlaps into enter, stay and exit calls on behaviours.
 * UpdateContacts builds one set of solid pairs from Jitter's arbiters and one of trigger pairs
 * from the colliders' shapes, and compares each with the set kept from the previous step. The
 * differences are queued in lists, and only then does Dispatch call game code and empty them.
 * Pairs are keyed by collider ids regardless of order, and the current and next sets swap roles
 * after each comparison. Mesh colliders are left out of the trigger test.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Kordel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Solid pairs of the last finished step; the Next twin is filled during a step and then
    /// swapped in, so both dictionaries are reused.
    /// </summary>
    private Dictionary<(int, int), (Collider a, Collider b)> _touching = new();
    private Dictionary<(int, int), (Collider a, Collider b)> _touchingNext = new();
    private Dictionary<(int, int), (Collider a, Collider b)> _overlapping = new();
    private Dictionary<(int, int), (Collider a, Collider b)> _overlappingNext = new();
    /// <summary>
    /// Each entry carries two views of one collision, since the normal and relative velocity flip
    /// between the sides.
    /// </summary>
    private readonly List<(Collider a, Collider b, Collision forA, Collision forB)> _collisionEnters = new();
    private readonly List<(Collider a, Collider b, Collision forA, Collision forB)> _collisionStays = new();
    private readonly List<(Collider a, Collider b, Collision forA, Collision forB)> _collisionExits = new();
    /// <summary>
    /// Caches by behaviour type whether OnCollisionStay is overridden; static, so it is locked on
    /// use.
    /// </summary>
    private static readonly Dictionary<Type, bool> StayListeners = new();
    private readonly List<(Collider a, Collider b)> _enters = new();
    private readonly List<(Collider a, Collider b)> _stays = new();
    private readonly List<(Collider a, Collider b)> _exits = new();
    /// <summary>
    /// Scratch buffers indexed like _colliders, refilled when a trigger exists; entries past the
    /// current count are stale.
    /// </summary>
    private WorldShape[] _shapes = [];
    private Bounds[] _bounds = [];

    /// <summary>
    /// The smaller id goes first, so (7, 3) and (3, 7) both give (3, 7) and a pair is found
    /// whichever side reports it.
    /// </summary>
    private static (int, int) Key(Collider a, Collider b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    /// <summary>
    /// Both searches finish before any handler runs, so game code that adds or destroys objects
    /// cannot disturb the loops over bodies and colliders.
    /// </summary>
    private void UpdateContacts()
    {
        FindCollisions();
        FindOverlaps();
        Dispatch();
    }

    /// <summary>Solid pairs from Jitter's contacts; a pair new since the last step is a collision enter.</summary>
    private void FindCollisions()
    {
        _touchingNext.Clear();
        foreach (var rb in _bodies)
        {
            foreach (var arbiter in rb.body!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // A sliding contact can break after the solver used it; it still counts as touching.
                if ((Slots(data.UsageMask)) == 0) continue;
                var a = ColliderOf(data.Key.Key1);
                var b = ColliderOf(data.Key.Key2);
                if (a is null || b is null) continue;
                var key = Key(a, b);
                // The same pair can come up again through the other body or through another
                // arbiter; the first one found supplies the contacts.
                if (_touchingNext.ContainsKey(key)) continue;
                _touchingNext[key] = (a, b);
                // A resting pair whose bodies are both inactive gets no stay call, but it is
                // already in the next set, so it neither exits nor enters again.
                if (!_touching.ContainsKey(key)) _collisionEnters.Add(MakeCollision(a, b, arbiter, ref data));
                else if ((arbiter.Body1.IsActive || arbiter.Body2.IsActive) && (WantsStay(a) || WantsStay(b)))
                    _collisionStays.Add(MakeCollision(a, b, arbiter, ref data));
            }
        }
        foreach (var (key, pair) in _touching)
        {
            if (_touchingNext.ContainsKey(key)) continue;
            // With the contact gone there are no points to report, and the velocities are those
            // after the step, unlike enter and stay, which use the ones before it.
            var va = pair.a.owner?.velocity ?? Vector3.Zero;
            var vb = pair.b.owner?.velocity ?? Vector3.Zero;
            _collisionExits.Add((pair.a, pair.b, new Collision(pair.b, vb - va, []), new Collision(pair.a, va - vb, [])));
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    /// <summary>Whether a behaviour that hears this collider overrides OnCollisionStay (so stays cost nothing otherwise).</summary>
    private static bool WantsStay(Collider c)
    {
        if (c.IsDestroyed) return false;
        if (Listens(c.gameObject)) return true;
        return c.owner is { IsDestroyed: false } rb && rb.gameObject != c.gameObject && Listens(rb.gameObject);

        static bool Listens(GameObject go)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Behaviour { isLive: true } b) continue;
                var type = b.GetType();
                bool wants;
                lock (StayListeners)
                {
                    if (!StayListeners.TryGetValue(type, out wants))
                    {
                        var m = type.GetMethod(nameof(Behaviour.OnCollisionStay),
                            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                            [typeof(Collision)]);
                        // Reflection returns the most derived method, so a declaring type other
                        // than Behaviour means some subclass overrides it.
                        wants = m is not null && m.DeclaringType != typeof(Behaviour);
                        StayListeners[type] = wants;
                    }
                }
                if (wants) return true;
            }
            return false;
        }
    }

    /// <summary>Contact slots valid now or used by the last solve.</summary>
    private static uint Slots(uint usageMask) => (usageMask | (usageMask >> 4)) & (uint)ContactData.MaskContactAll;

    private static (Collider, Collider, Collision, Collision) MakeCollision(Collider a, Collider b, Arbiter arbiter, ref ContactData data)
    {
        // The solver has already changed the current velocities, so the ones saved before the step
        // give the speed of impact.
        var va = a.owner?.velocityBeforeStep ?? Vector3.Zero;
        var vb = b.owner?.velocityBeforeStep ?? Vector3.Zero;
        var origin = arbiter.Body1.Position.ToNumerics();
        int n = 0;
        Span<(Vector3 p, Vector3 n)> points = stackalloc (Vector3, Vector3)[4];
        // Packs the used slots together: with slots 0 and 2 set, they land at indices 0 and 1 and
        // n ends at 2. Positions are stored relative to the first body, hence the added origin.
        // The span is a parameter because a local function cannot capture one.
        void Take(uint bit, in ContactData.Contact c, Span<(Vector3, Vector3)> into, uint mask)
        {
            if ((mask & bit) != 0) into[n++] = (origin + c.RelativePosition1.ToNumerics(), c.Normal.ToNumerics());
        }
        uint usage = Slots(data.UsageMask);
        Take(ContactData.MaskContact0, data.Contact0, points, usage);
        Take(ContactData.MaskContact1, data.Contact1, points, usage);
        Take(ContactData.MaskContact2, data.Contact2, points, usage);
        Take(ContactData.MaskContact3, data.Contact3, points, usage);
        // Jitter's normal points from the first shape to the second.
        var forA = new ContactPoint[n];
        var forB = new ContactPoint[n];
        for (int i = 0; i < n; i++)
        {
            // ContactPoint wants the normal to point away from the other collider, so side a gets
            // it negated and side b as it is.
            forA[i] = new ContactPoint(points[i].p, -points[i].n, a, b);
            forB[i] = new ContactPoint(points[i].p, points[i].n, b, a);
        }
        // Each side sees the other's velocity minus its own: if a moves at 3 along X into a still
        // b, a is told -3 and b is told +3.
        return (a, b, new Collision(b, vb - va, forA), new Collision(a, va - vb, forB));
    }

    /// <summary>Pairs with a trigger: overlap tested on the shapes as their transforms are now.</summary>
    private void FindOverlaps()
    {
        int count = _colliders.Count;
        _overlappingNext.Clear();
        bool anyTrigger = false;
        // Without a trigger the costly part is skipped, but the comparison below still runs, so
        // overlaps from the last step get their exit.
        for (int i = 0; i < count && !anyTrigger; i++) anyTrigger = _colliders[i].isTrigger;
        if (anyTrigger)
        {
            // Growing to twice the count keeps a slowly filling scene from reallocating at every
            // step.
            if (_shapes.Length < count)
            {
                _shapes = new WorldShape[count * 2];
                _bounds = new Bounds[count * 2];
            }
            for (int i = 0; i < count; i++)
            {
                // Comparisons with NaN are false, so this box touches nothing; the shape slot
                // keeps its old value and must not be read.
                if (_colliders[i] is MeshCollider) { _bounds[i] = new Bounds(new Vector3(float.NaN), Vector3.Zero); continue; }
                _shapes[i] = _colliders[i].GetWorldShape();
                _bounds[i] = _shapes[i].Bounds;
            }
            for (int i = 0; i < count; i++)
            {
                var t = _colliders[i];
                if (!t.isTrigger || t is MeshCollider) continue;
                for (int j = 0; j < count; j++)
                {
                    if (i == j) continue;
                    var o = _colliders[j];
                    // Two triggers would meet twice, once from each side; only the pass with the
                    // lower index keeps them. A trigger and a solid collider meet once, as only
                    // triggers drive the outer loop.
                    if (o.isTrigger && j < i) continue;
                    if (o is MeshCollider) continue;
                    // A pair needs a body on one side, and two colliders of one body never meet.
                    if (t.owner is null && o.owner is null) continue;
                    if (t.owner is not null && ReferenceEquals(t.owner, o.owner)) continue;
                    // The cheap box test comes first, so the exact overlap test runs only for
                    // pairs whose boxes meet.
                    if (!Touch(_bounds[i], _bounds[j])) continue;
                    if (!WorldShape.Overlap(_shapes[i], _shapes[j])) continue;
                    _overlappingNext[Key(t, o)] = (t, o);
                }
            }
        }
        foreach (var (key, pair) in _overlappingNext)
        {
            if (_overlapping.ContainsKey(key)) _stays.Add(pair);
            else _enters.Add(pair);
        }
        foreach (var (key, pair) in _overlapping)
            if (!_overlappingNext.ContainsKey(key)) _exits.Add(pair);
        (_overlapping, _overlappingNext) = (_overlappingNext, _overlapping);
    }

    /// <summary>
    /// Bounds are inclusive, so a box ending at X = 1 touches one starting at X = 1.
    /// </summary>
    internal static bool Touch(in Bounds a, in Bounds b)
    {
        Vector3 amin = a.min, amax = a.max, bmin = b.min, bmax = b.max;
        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }

    /// <summary>
    /// Collision calls come before trigger calls, each in the order enter, stay, exit. The lambdas
    /// are static and take their argument as object, so no closure is allocated per call; the cast
    /// must match what is passed.
    /// </summary>
    private void Dispatch()
    {
        try
        {
            foreach (var (a, b, forA, forB) in _collisionEnters)
            {
                Notify(a, static (x, c) => x.OnCollisionEnter((Collision)c), forA);
                Notify(b, static (x, c) => x.OnCollisionEnter((Collision)c), forB);
            }
            foreach (var (a, b, forA, forB) in _collisionStays)
            {
                Notify(a, static (x, c) => x.OnCollisionStay((Collision)c), forA);
                Notify(b, static (x, c) => x.OnCollisionStay((Collision)c), forB);
            }
            foreach (var (a, b, forA, forB) in _collisionExits)
            {
                Notify(a, static (x, c) => x.OnCollisionExit((Collision)c), forA);
                Notify(b, static (x, c) => x.OnCollisionExit((Collision)c), forB);
            }
            foreach (var (a, b) in _enters) NotifyBoth(a, b, static (x, c) => x.OnTriggerEnter((Collider)c));
            foreach (var (a, b) in _stays) NotifyBoth(a, b, static (x, c) => x.OnTriggerStay((Collider)c));
            foreach (var (a, b) in _exits) NotifyBoth(a, b, static (x, c) => x.OnTriggerExit((Collider)c));
        }
        finally
        {
            // Cleared even if something throws, otherwise the next step would deliver these events
            // again.
            _collisionEnters.Clear();
            _collisionStays.Clear();
            _collisionExits.Clear();
            _enters.Clear();
            _stays.Clear();
            _exits.Clear();
        }
    }

    private static void NotifyBoth(Collider a, Collider b, Action<Behaviour, object> call)
    {
        Notify(a, call, b);
        Notify(b, call, a);
    }

    /// <summary>Calls the live behaviours of the collider's object, and of its body's object when that differs.</summary>
    private static void Notify(Collider receiver, Action<Behaviour, object> call, object arg)
    {
        // An earlier handler may have destroyed this collider; its own side is then skipped while
        // the other side is still told.
        if (receiver.IsDestroyed) return;
        var go = receiver.gameObject;
        NotifyObject(go, call, arg);
        if (receiver.owner is { } rb && !rb.IsDestroyed && rb.gameObject != go) NotifyObject(rb.gameObject, call, arg);
    }

    private static void NotifyObject(GameObject go, Action<Behaviour, object> call, object arg)
    {
        if (go.IsDestroyed) return;
        var list = go.components;
        // Indexing with a fresh Count tolerates handlers that add or remove components, and isLive
        // is checked just before each call.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { isLive: true } b) continue;
            // Caught per behaviour, so one failing handler does not keep the others from hearing
            // the event.
            try { call(b, arg); }
            catch (Exception e) { World.ReportException(b, e); }
        }
    }

    /// <summary>Forgets pairs where both sides are gone, so nobody is told about them.</summary>
    private void DropDeadPairs()
    {
        static void Drop(Dictionary<(int, int), (Collider a, Collider b)> pairs)
        {
            List<(int, int)>? dead = null;
            foreach (var (key, p) in pairs)
                if (p.a.IsDestroyed && p.b.IsDestroyed) (dead ??= new()).Add(key);
            if (dead is not null) foreach (var k in dead) pairs.Remove(k);
        }
        Drop(_overlapping);
        Drop(_touching);
    }
}
