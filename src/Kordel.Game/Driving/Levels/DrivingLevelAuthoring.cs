/*
 * Generates driving levels from a mode, a level number and a level count. Each level draws a spot,
 * tries to lay a route of square turns to it, and draws again when the route does not fit or turns
 * too little. Ramps, hurdles, checkpoints and traffic are then derived from the accepted route, in
 * that order, since hurdles must avoid the ramps. A difficulty from 0 to 1 scales most sizes, and
 * one seeded random generator serves the whole level. In every Vector2 here, Y holds the lot's z.
 */
using System.Numerics;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Driving.Levels;

/// <summary>
/// How the shipped driving levels were laid out (the level tool writes the files from this):
/// a drive from the lot's south end to a spot that moves further away, turns more and gets
/// tighter with the level: a corridor of markers that narrows, neighbours beside the spot, a
/// wall in front of it, ramps in the hill mode, cargo in the farm mode, traffic on the ring.
/// </summary>
public static class DrivingLevelAuthoring
{
    /// <summary>
    /// Routes stay within 24 sideways, so even the widest corridor (24 + 3.6) stays inside the
    /// traffic lane at 31.
    /// </summary>
    private const float RouteHalf = 24f;
    private const float RingLane = 31f;

    /// <summary>
    /// Numbers run from 1 without gaps, the order the level file reader insists on.
    /// </summary>
    public static List<DrivingLevel> Mode(GAME_MODES mode, int count = 50)
    {
        var list = new List<DrivingLevel>(count);
        for (int n = 1; n <= count; n++) list.Add(Level(mode, n, count));
        return list;
    }

    /// <summary>
    /// The count only scales the difficulty, so the same number can give another layout under
    /// another count.
    /// </summary>
    public static DrivingLevel Level(GAME_MODES mode, int n, int count = 50)
    {
        float d = count > 1 ? (n - 1) / (float)(count - 1) : 0f;
        // The seed depends on mode and number alone, so a level comes out the same on each run.
        // Adding, removing or reordering a draw changes the layouts that follow from it.
        var rng = new Random((int)mode * 1000 + n * 7 + 3);
        bool hills = mode == GAME_MODES.AMU;
        // The hill levels start further back, so a ramp fits on the way out.
        var start = new LotPose(0, hills ? -31 : -26, 0);
        // Even attempts cross to the side early and odd ones late, so both route shapes get tried.
        for (int attempt = 0; attempt < 400; attempt++)
        {
            float heading = PickHeading(n, rng);
            float reach = 0.35f + 0.65f * d;
            // The sideways range grows from 6.3 either way on the first level to 18 on the last.
            float xs = Snap((float)(rng.NextDouble() * 2 - 1) * 18f * reach);
            float zs = Snap(-4f + (float)rng.NextDouble() * 26f);
            if (n <= 2) { xs = 0; heading = 0; zs = n == 1 ? 2 : 10; }
            var spot = new LotPose(xs, zs, heading);
            var route = Route(start, spot, attempt % 2 == 0, hills ? -8f : -18f);
            if (route is null) continue;
            // With 50 levels, those up to 10 need no turn, 11 to 25 at least one, and 26 onwards
            // at least two.
            if (n > 2 && Turns(route) < (d < 0.2f ? 0 : d < 0.5f ? 1 : 2)) continue;
            var ramps = hills ? Ramps(route, d) : [];
            var hurdles = Hurdles(mode, n, d, route, spot, ramps, rng);
            var checkpoints = Checkpoints(route);
            var followers = Followers(mode, n, d);
            // Levels 4, 7, 10 and so on to 22 carry one crate; 25, 28 and onwards carry two.
            int crates = mode == GAME_MODES.MODERN && n >= 4 && n % 3 == 1 ? (n < 25 ? 1 : 2) : 0;
            return new DrivingLevel(n, start, spot, route, hurdles, ramps, checkpoints, followers, crates);
        }
        // Reached only when all 400 attempts failed; the plain straight drive keeps the list
        // without a gap.
        return DrivingLevelFile.Fallback(n);
    }

    /// <summary>
    /// Rounds to the nearest half: 3.3 doubles to 6.6, rounds to 7 and gives 3.5.
    /// </summary>
    private static float Snap(float v) => MathF.Round(v * 2f) / 2f;

    private static float PickHeading(int n, Random rng)
    {
        float[] choices = n <= 5 ? [0] : n <= 15 ? [0, 90, -90] : [0, 90, -90, 180];
        return choices[rng.Next(choices.Length)];
    }

    /// <summary>
    /// Counts corners sharper than about 26 degrees (cosine 0.9). Neighbouring points must differ,
    /// or normalizing breaks down; Route has already removed repeats.
    /// </summary>
    private static int Turns(List<Vector2> route)
    {
        int turns = 0;
        for (int i = 1; i < route.Count - 1; i++)
        {
            var a = Vector2.Normalize(route[i] - route[i - 1]);
            var b = Vector2.Normalize(route[i + 1] - route[i]);
            if (Vector2.Dot(a, b) < 0.9f) turns++;
        }
        return turns;
    }

    /// <summary>Square turns from the start to a point well behind the spot, then straight in; null when it does not fit.</summary>
    private static List<Vector2>? Route(LotPose start, LotPose spot, bool sideFirst, float firstTurnZ)
    {
        var axis = LotMath.Forward2(spot.Heading);
        var s = new Vector2(spot.X, spot.Z);
        // The last corner lies 15 behind the spot along its heading. For a spot at (5, 10) heading
        // 90 it is (-10, 10), and going sideways first gives (0, -26), (0, -18), (-10, -18), (-10,
        // 10), (5, 10).
        var q = s - axis * 15f;
        var p = s - axis * 8f;
        var a1 = new Vector2(start.X, firstTurnZ);
        var pts = new List<Vector2> { new(start.X, start.Z), a1 };
        if (sideFirst) pts.Add(new Vector2(q.X, a1.Y));
        else pts.Add(new Vector2(a1.X, q.Y));
        pts.Add(q);
        pts.Add(p);
        pts.Add(s);
        // Drop repeated and straight-through points.
        for (int i = pts.Count - 2; i >= 1; i--)
        {
            // Walking backwards keeps the indices still to visit valid after a removal, and the
            // loop bounds protect the start and the spot.
            if (Vector2.Distance(pts[i], pts[i + 1]) < 0.01f) { pts.RemoveAt(i); continue; }
            var u = pts[i] - pts[i - 1];
            var v = pts[i + 1] - pts[i];
            if (u.LengthSquared() < 1e-4f) { pts.RemoveAt(i); continue; }
            // A zero cross product with a positive dot product means straight on; a point where
            // the route reverses is kept, so the check below can reject it.
            if (MathF.Abs(u.X * v.Y - u.Y * v.X) < 1e-3f && Vector2.Dot(u, v) > 0) pts.RemoveAt(i);
        }
        // The start is exempt, because the hill start at -31 lies beyond the limit of 26.
        for (int i = 1; i < pts.Count; i++)
            if (MathF.Abs(pts[i].X) > RouteHalf || MathF.Abs(pts[i].Y) > RouteHalf + 2f) return null;
        for (int i = 1; i < pts.Count; i++)
        {
            var seg = pts[i] - pts[i - 1];
            // Corners need room to turn.
            if (i < pts.Count - 1 && seg.Length() < 7f) return null;
            // Corners up to a right angle pass; doubling back does not.
            if (i >= 2 && Vector2.Dot(Vector2.Normalize(pts[i - 1] - pts[i - 2]), Vector2.Normalize(seg)) < -0.01f) return null;
        }
        // Nothing but the approach may pass over the spot.
        for (int i = 1; i < pts.Count - 2; i++)
            if (LotMath.DistanceToSegment(s, pts[i - 1], pts[i]) < 7f) return null;
        return pts;
    }

    /// <summary>
    /// Places at most two ramps, each on a leg long enough for it. Over the difficulty range the
    /// height goes from 0.6 to 1.8 and the full length from 12 to 18.4.
    /// </summary>
    private static List<Ramp> Ramps(List<Vector2> route, float d)
    {
        var ramps = new List<Ramp>();
        for (int i = 1; i < route.Count && ramps.Count < 2; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            float len = Vector2.Distance(a, b);
            float height = 0.6f + 1.2f * d;
            float slope = MathF.Max(5f, height * 4f);
            float top = 2f + 2f * d;
            float span = 2 * slope + top;
            var dir = Vector2.Normalize(b - a);
            Vector2 mid;
            // On the leg into the spot the ramp must end well before it.
            if (i == route.Count - 1)
            {
                if (len < span + 14f) continue;
                // Centres the ramp in the leg less its last 10. A leg of 30 with a ramp of 12 puts
                // the middle at 10, so the ramp covers 4 to 16 and leaves 14 before the spot.
                mid = a + dir * ((len - 10f) / 2f);
            }
            else
            {
                // The leg before the final approach never gets a ramp; other legs keep at least 2
                // free at each end.
                if (i == route.Count - 2 || len < span + 4f) continue;
                mid = (a + b) / 2f;
            }
            ramps.Add(new Ramp(mid.X, mid.Y, Heading(dir), height, slope, top, 4.4f));
        }
        return ramps;
    }

    /// <summary>
    /// Inverse of LotMath.Forward2, in whole degrees: (0, 1) gives 0 and (1, 0) gives 90.
    /// </summary>
    private static float Heading(Vector2 dir) => MathF.Round(MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);

    private static List<Hurdle> Hurdles(GAME_MODES mode, int n, float d, List<Vector2> route, LotPose spot, List<Ramp> ramps, Random rng)
    {
        var list = new List<Hurdle>();
        // Half the corridor's width, from 3.6 down to 2.7; it must stay above the 2.3 used in the
        // final clean-up, or a leg would lose its own markers.
        float half = 3.6f - 0.9f * d;
        float pitch = 4.5f - 1.5f * d;
        string marker = mode switch
        {
            GAME_MODES.MODERN => "hay",
            GAME_MODES.AMUSEMENTPARKING => "barrel",
            _ => "cone",
        };
        // The last two legs get no marker pairs.
        for (int i = 1; i < route.Count - 2; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var dir = b - a;
            float len = dir.Length();
            dir /= len;
            var side = new Vector2(dir.Y, -dir.X);
            // Leaves 5.5 free at both ends of a leg, so the corners stay open.
            for (float t = 5.5f; t <= len - 5.5f; t += pitch)
            {
                var c = a + dir * t;
                if (ramps.Any(r => Vector2.Distance(new Vector2(r.X, r.Z), c) < r.Slope + r.Top / 2f + 1.5f)) continue;
                // Each third pair along a leg uses the mode's own marker, the rest are cones.
                string kind = (int)(t / pitch) % 3 == 0 ? marker : "cone";
                list.Add(new Hurdle(kind, c.X + side.X * half, c.Y + side.Y * half, Heading(dir)));
                list.Add(new Hurdle(kind, c.X - side.X * half, c.Y - side.Y * half, Heading(dir)));
            }
        }
        var s = new Vector2(spot.X, spot.Z);
        var axis = LotMath.Forward2(spot.Heading);
        var lateral = new Vector2(axis.Y, -axis.X);
        float gap = 3.5f - 0.25f * d;
        // The spot's surroundings fill up by level: one neighbour from 3, the second from 7, the
        // barrier ahead from 10.
        if (n >= 3) list.Add(new Hurdle("car", s.X + lateral.X * gap, s.Y + lateral.Y * gap, spot.Heading));
        if (n >= 7) list.Add(new Hurdle("car", s.X - lateral.X * gap, s.Y - lateral.Y * gap, spot.Heading));
        if (n >= 10) list.Add(new Hurdle("barrier", s.X + axis.X * 4.3f, s.Y + axis.Y * 4.3f, spot.Heading));
        // Loose obstacles scattered off the route for the later levels.
        int loose = (int)(d * 8);
        // The cap on tries ends the search on a crowded lot, so fewer obstacles than planned may
        // be placed.
        for (int k = 0, tries = 0; k < loose && tries < 200; tries++)
        {
            var c = new Vector2((float)(rng.NextDouble() * 2 - 1) * 26f, (float)(rng.NextDouble() * 2 - 1) * 26f);
            bool clear = Vector2.Distance(c, s) > 7f;
            for (int i = 1; i < route.Count && clear; i++) clear = LotMath.DistanceToSegment(c, route[i - 1], route[i]) > 4.5f;
            if (!clear) continue;
            list.Add(new Hurdle(mode == GAME_MODES.CLIMBING ? "barrier" : marker, Snap(c.X), Snap(c.Y), rng.Next(4) * 90f));
            k++;
        }
        // Markers that a route's other leg would brush are left out.
        list.RemoveAll(h =>
        {
            // Spares the neighbours and the barrier ahead, which stand within 5 of the spot and
            // would otherwise fall to the distance test of 6 below.
            if (h.Kind is "car" or "barrier" && Vector2.Distance(new Vector2(h.X, h.Z), s) < 5f) return false;
            var c = new Vector2(h.X, h.Z);
            for (int i = 1; i < route.Count; i++)
                if (LotMath.DistanceToSegment(c, route[i - 1], route[i]) < 2.3f) return true;
            return Vector2.Distance(c, s) < 6f;
        });
        return list;
    }

    /// <summary>
    /// Takes up to three corners in driving order, leaving out the last one; a straight route has
    /// none.
    /// </summary>
    private static List<Vector2> Checkpoints(List<Vector2> route)
    {
        var list = new List<Vector2>();
        for (int i = 1; i < route.Count - 2 && list.Count < 3; i++) list.Add(route[i]);
        return list;
    }

    private static List<Follower> Followers(GAME_MODES mode, int n, float d)
    {
        // The factor 2.99 keeps the top difficulty at three vehicles: 1 + 2. With 50 levels the
        // second joins at 18 and the third at 34.
        int count = mode switch
        {
            GAME_MODES.CLIMBING => n >= 6 ? 1 + (int)(d * 2.99f) : 0,
            GAME_MODES.AMUSEMENTPARKING => n >= 4 ? 1 + (int)(d * 1.99f) : 0,
            _ => 0,
        };
        var list = new List<Follower>();
        for (int k = 0; k < count; k++)
        {
            // Even vehicles drive towards +z on the left lane, odd ones towards -z on the right.
            float x = k % 2 == 0 ? -RingLane : RingLane;
            float dirZ = k % 2 == 0 ? 1 : -1;
            var up = new List<Vector2> { new(x, -30 * dirZ), new(x, -10 * dirZ), new(x, 10 * dirZ), new(x, 30 * dirZ) };
            float turnX = x * 0.6f;
            // Begins where the straight ends and in the same direction, so the two routes join
            // smoothly, then curves to the middle of the lot's far side.
            var bend = new List<Vector2> { new(x, 30 * dirZ), new(x, 33 * dirZ), new(turnX, 33 * dirZ), new(0, 33 * dirZ) };
            list.Add(new Follower([up, bend], 0.12f + 0.04f * d));
        }
        return list;
    }
}
