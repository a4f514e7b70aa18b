using System.Numerics;
using Kordel.Game.Driving.Levels;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Race;

/// <summary>What a driver of the race line keeps from one step to the next.</summary>
public struct RaceLineState
{
    /// <summary>The side of the line it keeps to when nothing is in the way, metres (positive right).</summary>
    public float homeLane;
    public float lane;
    public float laneHold;
    public float stuck;
    public float reversing;
}

/// <summary>
/// Drives round a race track: aims a few metres ahead along the line at the lane it keeps,
/// moves over to pass a car in the way, brakes for the bends it sees coming, and backs out
/// when stuck. Race opponents drive by it; autoplay turns the same plan into held keys.
/// </summary>
public static class RaceLine
{
    /// <summary>Farthest a driver goes from the centre line to pass (the asphalt is 12 m wide).</summary>
    public const float LaneLimit = 4.2f;
    /// <summary>Side room a car wants beside another to pass it.</summary>
    public const float PassGap = 3.2f;
    /// <summary>Cornering the line plans for, m/s².</summary>
    public const float CornerGrip = 7f;

    public static DriveCommand Plan(CarController car, Racer self, RaceManager race, float topSpeed, ref RaceLineState s, float dt)
    {
        var route = race.route!;
        var p3 = car.transform.position;
        var p = new Vector2(p3.X, p3.Z);
        var (along, lat) = route.Project(p);
        float speed = car.forwardSpeed;

        // The nearest car ahead within reach in this lane.
        float reach = 6f + MathF.Abs(speed) * 0.9f;
        Racer? blocker = null;
        float gap = float.MaxValue;
        foreach (var other in race.racers)
        {
            if (ReferenceEquals(other, self) || other.car is null) continue;
            float rel = route.Wrap(other.along - along);
            if (rel > route.Length / 2) rel -= route.Length;
            if (rel <= 0.5f || rel > reach || MathF.Abs(other.lateral - lat) > 2.6f || rel >= gap) continue;
            gap = rel;
            blocker = other;
        }
        if (blocker is not null)
        {
            float left = blocker.lateral - PassGap, right = blocker.lateral + PassGap;
            bool leftOk = left >= -LaneLimit, rightOk = right <= LaneLimit;
            s.lane = leftOk && (!rightOk || MathF.Abs(left - lat) < MathF.Abs(right - lat)) ? left : rightOk ? right : s.lane;
            s.laneHold = 1.5f;
        }
        else if (s.laneHold > 0f) s.laneHold -= dt;
        else s.lane += Math.Clamp(s.homeLane - s.lane, -dt, dt);
        s.lane = Math.Clamp(s.lane, -LaneLimit, LaneLimit);

        float ahead = along + 4f + 0.55f * MathF.Abs(speed);
        var target = route.PointAt(ahead) + RaceRoute.Right(route.DirectionAt(ahead)) * s.lane;
        var fwd = LotMath.Forward2(car.heading);
        var right2 = new Vector2(-MathF.Cos(car.heading * MathF.PI / 180f), MathF.Sin(car.heading * MathF.PI / 180f));
        var to = target - p;
        float angle = MathF.Atan2(Vector2.Dot(to, right2), Vector2.Dot(to, fwd)) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / 25f, -1f, 1f);

        // Slow for what the track does over the next stretch.
        float span = 8f + 1.2f * MathF.Abs(speed);
        float turn = MathF.Max(route.TurnBetween(along, along + span), 1e-3f);
        float want = MathF.Min(topSpeed, MathF.Sqrt(CornerGrip * span / turn));
        if (MathF.Abs(angle) > 45f) want = MathF.Min(want, 5f);
        // Close behind: ease off while moving over, and with no room to pass keep behind it rather than into it.
        if (blocker is not null && gap < 5f && blocker.car is { } b)
            want = MathF.Min(want, b.forwardSpeed + (MathF.Abs(s.lane - blocker.lateral) < 2.6f ? 0f : 4f));

        if (race.started && !self.finished && speed < 0.8f && want > 2f) s.stuck += dt; else s.stuck = 0f;
        if (s.stuck > 2f) { s.reversing = 1.2f; s.stuck = 0f; }
        if (s.reversing > 0f)
        {
            s.reversing -= dt;
            return new DriveCommand(-1f, -steer, false, false);
        }
        float err = want - speed;
        float throttle = Math.Clamp(err * 0.6f + 0.15f, 0f, 1f);
        bool brake = err < -1.5f;
        return new DriveCommand(brake ? 0f : throttle, steer, brake, false);
    }

    /// <summary>True when the track runs nearly straight for the next stretch (room for nitro).</summary>
    public static bool Straight(RaceRoute route, float along, float span) => route.TurnBetween(along, along + span) < 0.18f;
}

/// <summary>A race opponent's driver: the race line at its own pace, and back onto the track if it ends up far off it.</summary>
public sealed class RaceDriver : Kordel.Engine.Behaviour
{
    public const float OffTrackLimit = 15f;
    public const float OffTrackSeconds = 3f;

    public CarController? car;
    public Racer? racer;
    public float pace = 1f;
    public RaceLineState line;
    private float _off;

    public DriveCommand Command()
    {
        if (car is null || racer is null || RaceManager.Current is not { route: not null } race) return DriveCommand.None;
        float dt = Kordel.Engine.Time.fixedDeltaTime;
        // After the flag: a slow lap, then stop.
        float top = car.figures.TopSpeed * (racer.finished ? 0.5f : 1f);
        var cmd = RaceLine.Plan(car, racer, race, top, ref line, dt);
        if (MathF.Abs(racer.lateral) > OffTrackLimit) _off += dt; else _off = 0f;
        if (_off > OffTrackSeconds)
        {
            _off = 0f;
            var back = race.route.Wrap(racer.along - 4f);
            var at = race.route.PointAt(back);
            car.Place(new LotPose(at.X, at.Y, race.route.HeadingAt(back)));
            line.lane = line.homeLane = 0f;
        }
        return cmd;
    }
}
