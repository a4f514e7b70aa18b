using System.Globalization;
using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kordel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Height below which a dynamic body counts as lost (pushed through a floor, driven off the
    /// world). It is put back on whatever lies under it, or where it joined the world, and one
    /// warning line tells where it was found.
    /// </summary>
    public float FallLimit { get; set; } = -50f;

    /// <summary>Bodies put back since the world was made.</summary>
    public int RecoveredCount { get; private set; }

    /// <summary>Told of each body put back, after it was moved (a game may rather remove it or end the level).</summary>
    public event Action<Rigidbody>? BodyRecovered;

    private void RecoverFallen()
    {
        float limit = FallLimit;
        if (!float.IsFinite(limit)) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic || !b.IsActive) continue;
            var p = b.Position.ToNumerics();
            if (p.Y >= limit && float.IsFinite(p.Y) && float.IsFinite(p.X) && float.IsFinite(p.Z)) continue;
            Recover(rb, b, p);
        }
    }

    private void Recover(Rigidbody rb, JBody b, Vector3 found)
    {
        var t = rb.transform;
        var from = t.position;
        // How far the body reaches below its position, to stand it on the surface.
        float below = 0.5f;
        bool any = false;
        float top = float.NegativeInfinity;
        foreach (var c in _colliders)
        {
            var box = c.bounds;
            if (ReferenceEquals(c.owner, rb))
            {
                float reach = from.Y - box.min.Y;
                below = any ? MathF.Max(below, reach) : reach;
                any = true;
            }
            else if (!c.isTrigger && float.IsFinite(box.max.Y)) top = MathF.Max(top, box.max.Y);
        }
        Vector3 to;
        var column = float.IsFinite(from.X) && float.IsFinite(from.Z) ? new Vector2(from.X, from.Z) : new Vector2(rb.spawnPosition.X, rb.spawnPosition.Z);
        if (float.IsFinite(top)
            && Physics.Nearest(_colliders, new Vector3(column.X, top + 1f, column.Y), -Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers, rb, false, out var hit))
            to = hit.point + new Vector3(0, MathF.Max(below, 0f) + 0.01f, 0);
        else
            to = rb.spawnPosition;
        var q = float.IsFinite(t.rotation.W) ? t.rotation : Quaternion.Identity;
        t.SetPositionAndRotation(to, q);
        b.Position = (to + Vector3.Transform(rb.appliedCenterOfMass, q)).ToJ();
        b.Orientation = q.ToJ();
        b.Velocity = default;
        b.AngularVelocity = default;
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        rb.writtenVersion = t.Version;
        RecoveredCount++;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Physics: \"{rb.gameObject.name}\" fell below the limit y = {FallLimit:0.##} (at {Show(found)}) and was put back at {Show(to)}."));
        try { BodyRecovered?.Invoke(rb); }
        catch (Exception e) { Log.Error("Physics: a listener to a recovered body failed: " + e.Message); }
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
