using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;

namespace Kordel.Game.PairMatch;

/// <summary>
/// Plays pair levels the way a player does: looks at the live heap, presses and releases the
/// pointer on the two objects of a pair it can see, drags aside whatever hides a partner, and
/// takes the next level from the complete panel. Runs as "autoplay N" in the pair scene.
/// </summary>
public sealed class PairAutoPlayer
{
    /// <summary>Host seconds a level may take from its start to its complete panel.</summary>
    public const float LevelLimit = 600f;

    private readonly ScriptContext _ctx;
    private int _dragCorner;

    public PairAutoPlayer(ScriptContext ctx) => _ctx = ctx;

    public int LevelsWon { get; private set; }

    /// <summary>Objects picked by the autoplayer over all levels.</summary>
    public int Picks { get; private set; }

    /// <summary>Times something had to be dragged off a hidden partner.</summary>
    public int Drags { get; private set; }

    private World World => _ctx.World;

    public IEnumerator Play(int levels)
    {
        for (int i = 0; i < levels; i++) yield return PlayLevel();
        if (levels > 0) Log.Info($"Autoplay done: {Num(LevelsWon)} pair levels won in {Num(Picks)} picks");
    }

    private IEnumerator PlayLevel()
    {
        double deadline = World.Time.RealTime + LevelLimit;
        yield return Until(() => Levelgenerator.Instance is { LevelInPlay: true }, deadline, "no pair level came into play");
        var generator = Levelgenerator.Instance!;
        int level = generator.lvlCount;
        while (generator && generator.LevelInPlay)
        {
            if (World.Time.RealTime > deadline) throw Fail($"pair level {Num(level)} was not won within {Num((int)LevelLimit)} seconds");
            if (Shown(generator.itemUnlock)) { yield return _ctx.Tap("OnClick_CloseItemUnlock"); continue; }
            if (Shown(generator.NoAdAvailable)) { yield return _ctx.Tap("OnClick_CloseNoAd"); continue; }
            if (Shown(generator.levelfailed)) throw Fail($"pair level {Num(level)} ran out of time");
            var matcher = generator.refmatchcounter;
            // A pick made while a pair closes in is dropped when it lands: wait for it.
            if (matcher == null || matcher.PullsInFlight > 0 || Time.timeScale < 1f) { yield return null; continue; }
            yield return Step(generator);
        }
        yield return Until(() => !generator || Shown(generator.RewardPanel), deadline, $"pair level {Num(level)} showed no complete panel");
        LevelsWon++;
        Log.Info("Autoplay won level " + Num(level));
        yield return _ctx.Tap("OnClick_nextlevel");
        yield return null;
    }

    // One decision on the heap as it lies now.
    private IEnumerator Step(Levelgenerator generator)
    {
        var cam = Camera.main;
        if (cam == null) { yield return null; yield break; }
        var live = new List<ObjectProperties>();
        foreach (var p in generator.itempair) if (p) live.Add(p);
        var picked = live.Find(p => p.isSelected);
        if (picked != null)
        {
            var partner = live.Find(p => p != picked && p.id == picked.id);
            if (partner == null)
            {
                // The guided level shows the partner only once the first is picked.
                yield return null;
                yield break;
            }
            yield return PickOrUncover(cam, partner);
            yield break;
        }
        ObjectProperties? first = null, second = null;
        foreach (var a in live)
        {
            if (VisiblePoint(cam, a.gameObject) == null) continue;
            var b = live.Find(p => p != a && p.id == a.id && VisiblePoint(cam, p.gameObject) != null);
            if (b != null) { first = a; second = b; break; }
            first ??= a;
        }
        if (first == null) { yield return null; yield break; }
        if (second == null && live.Exists(p => p != first && p.id == first.id))
        {
            // Every partner is hidden: clear one.
            yield return Uncover(cam, live.Find(p => p != first && p.id == first.id)!);
            yield break;
        }
        yield return Click(cam, first.gameObject);
    }

    private IEnumerator PickOrUncover(Camera cam, ObjectProperties target)
    {
        if (VisiblePoint(cam, target.gameObject) != null) yield return Click(cam, target.gameObject);
        else yield return Uncover(cam, target);
    }

    private IEnumerator Click(Camera cam, GameObject go)
    {
        if (VisiblePoint(cam, go) is not { } at) yield break;
        Picks++;
        World.Input.SetPointer(at, true);
        yield return null;
        World.Input.SetPointer(at, false);
        yield return null;
    }

    /// <summary>Drags the object in front of <paramref name="hidden"/> to a corner of the tray, then lets it go.</summary>
    private IEnumerator Uncover(Camera cam, ObjectProperties hidden)
    {
        var centre = cam.WorldToScreenPoint(hidden.transform.position);
        var ray = cam.ScreenPointToRay(new Vector2(centre.X, centre.Y));
        if (!Physics.Raycast(ray, out var hit) || hit.collider.gameObject == hidden.gameObject || hit.collider.GetComponent<ObjectProperties>() is not { } cover)
        {
            yield return Wiggle(hidden);
            yield break;
        }
        Drags++;
        var from = new Vector2(centre.X, centre.Y);
        var corners = new[] { new Vector3(-4.3f, 0f, -5.2f), new Vector3(4.3f, 0f, -5.2f), new Vector3(-4.3f, 0f, 5.2f), new Vector3(4.3f, 0f, 5.2f) };
        var target = cam.WorldToScreenPoint(corners[_dragCorner++ % corners.Length]);
        var to = new Vector2(target.X, target.Y);
        // Press (which picks it), hold past the drag threshold, carry it over, let go.
        var selector = cover.selectObjectScript;
        float hold = (selector != null ? selector.holdDurationThreshold : 0f) + 0.1f;
        World.Input.SetPointer(from, true);
        yield return null;
        double until = World.Time.GameTime + hold;
        while (World.Time.GameTime < until) { World.Input.SetPointer(from, true); yield return null; }
        for (int i = 1; i <= 20; i++)
        {
            World.Input.SetPointer(Vector2.Lerp(from, to, i / 20f), true);
            yield return null;
        }
        World.Input.SetPointer(to, false);
        yield return null;
        // It stays picked where it was left: a second click sets it down there.
        if (cover && cover.isSelected) yield return Click(cam, cover.gameObject);
        for (int i = 0; i < 20; i++) yield return null;
    }

    // Nothing pickable lies in front of the hidden object: give the heap a moment to shift.
    private static IEnumerator Wiggle(ObjectProperties hidden)
    {
        for (int i = 0; i < 10 && hidden; i++) yield return null;
    }

    /// <summary>A screen point whose ray from the camera meets <paramref name="go"/> before anything else.</summary>
    public static Vector2? VisiblePoint(Camera cam, GameObject go)
    {
        if (!go || !go.activeInHierarchy || go.GetComponent<Collider>() is not { } collider) return null;
        var b = collider.bounds;
        var ext = b.extents * 0.45f;
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(ext.X, ext.Y, 0), new(-ext.X, ext.Y, 0), new(0, ext.Y, ext.Z), new(0, ext.Y, -ext.Z), new(ext.X, 0, ext.Z), new(-ext.X, 0, -ext.Z)];
        foreach (var o in offsets)
        {
            var s = cam.WorldToScreenPoint(b.center + o);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > cam.pixelWidth || s.Y > cam.pixelHeight) continue;
            var at = new Vector2(s.X, s.Y);
            if (UISystem.Find() is { } ui && ui.Raycast(at) != null) continue;
            if (Physics.Raycast(cam.ScreenPointToRay(at), out var hit) && hit.collider.gameObject == go) return at;
        }
        return null;
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    private IEnumerator Until(Func<bool> condition, double deadline, string what)
    {
        while (!condition())
        {
            if (World.Time.RealTime > deadline) throw Fail(what);
            yield return null;
        }
    }

    private static ScriptError Fail(string message) => ScriptContext.Fail(message);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
