/*
 * Checks MoveRepeatedly, which waits, travels to a target point, waits there and travels back.
 * Build sets up a shuttle at A with its target at B, and Track records its position frame by frame
 * against game time. The tests then compare those samples with the timetable that the wait and leg
 * lengths imply.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class MoveRepeatedlyTests : IDisposable
{
    /// <summary>
    /// The ends differ on all three axes, so a coordinate that is not moved shows up.
    /// </summary>
    private static readonly Vector3 A = new(1f, 2f, 3f);
    private static readonly Vector3 B = new(5.3f, -0.7f, 3.9f);
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    private (GameObject shuttle, GameObject end) Build(float wait, float leg)
    {
        var end = _stage.Object("End", B);
        var shuttle = _stage.Object("Shuttle", A);
        Stage.Add<MoveRepeatedly>(shuttle, m =>
        {
            m.targetPoint = end.transform;
            m.WaitTime = wait;
            m.MoveSpeed = leg;
        });
        return (shuttle, end);
    }

    /// <summary>Position after each frame until <paramref name="seconds"/> of game time.</summary>
    private List<(double t, Vector3 p)> Track(GameObject go, float seconds)
    {
        var seen = new List<(double, Vector3)>();
        // Seconds is an absolute game time, not a duration from the call. Game time must be
        // running, or this loop never ends. The small margin absorbs rounding in the summed steps.
        while (_stage.Host.World.Time.GameTime < seconds - 1e-6)
        {
            _stage.Frames(1);
            seen.Add((_stage.Host.World.Time.GameTime, go.transform.position));
        }
        return seen;
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0.75f)]
    [InlineData(1f, 0.3f)]
    public void Shuttle_waits_moves_and_lands_exactly_on_each_end(float wait, float leg)
    {
        var (shuttle, _) = Build(wait, leg);
        var seen = Track(shuttle, 2 * (wait + leg) + 0.5f);
        // Phase changes fall on frames, so samples within 2.5 steps of a change are not judged.
        float slack = 2.5f * _stage.Step;

        // With wait 0.5 and leg 1 it rests at A until 0.5 s, at B from 1.5 to 2 s, and at A again
        // from 3 to 3.5 s. With wait 0 these windows are empty, and only the checks below apply.
        foreach (var (t, p) in seen)
        {
            if (t < wait - slack) Assert.Equal(A, p);
            else if (t > wait + leg + slack && t < 2 * wait + leg - slack) Assert.Equal(B, p);
            else if (t > 2 * (wait + leg) + slack && t < 3 * wait + 2 * leg - slack) Assert.Equal(A, p);
        }
        // Halfway along the first leg it is halfway between the ends.
        var mid = seen.MinBy(s => Math.Abs(s.t - (wait + leg / 2)));
        // The tolerance is the distance covered in 2.5 steps at even speed.
        Assert.True(Vector3.Distance((A + B) / 2, mid.p) <= Vector3.Distance(A, B) * 2.5f * _stage.Step / leg);
        // Every step lies on the segment between the ends.
        foreach (var (_, p) in seen)
            Assert.True(Vector3.Distance(A, p) + Vector3.Distance(p, B) <= Vector3.Distance(A, B) + 1e-4f);
    }

    [Fact]
    public void Shuttle_keeps_the_ends_it_saw_at_start()
    {
        var (shuttle, end) = Build(0.2f, 0.5f);
        // One frame lets the shuttle start and read its target before the target moves.
        _stage.Frames(1);
        end.transform.position = new Vector3(-50f, 0f, 0f);

        var seen = Track(shuttle, 1f);
        // It arrives at 0.7 s and leaves at 0.9 s, so at 0.85 s it rests at the old end.
        Assert.Equal(B, seen.Last(s => s.t < 0.85).p);
    }

    [Fact]
    public void Shuttle_stops_while_game_time_stands_still()
    {
        var (shuttle, _) = Build(0f, 1f);
        _stage.Host.RunSeconds(0.5f);
        var at = shuttle.transform.position;
        Time.timeScale = 0f;
        // Two seconds would more than finish the half leg that is left.
        _stage.Host.RunSeconds(2f);
        Assert.Equal(at, shuttle.transform.position);
    }

    [Fact]
    public void Shuttle_without_a_target_stays_put()
    {
        var shuttle = _stage.Object("Shuttle", A);
        Stage.Add<MoveRepeatedly>(shuttle, m => m.MoveSpeed = 1f);
        _stage.Host.RunSeconds(2f);
        Assert.Equal(A, shuttle.transform.position);
        Assert.Equal(0, _stage.Host.World.ExceptionCount);
    }
}
