/*
 * Checks when coroutines start, resume and stop, using small iterators that count ticks or write
 * to a journal. A routine runs to its first yield inside StartCoroutine and then moves on as the
 * Sandbox steps frames, so a ticking routine shows one tick more than the frames run. Waits are
 * measured in frames of about 1/60 second, with a frame of slack around the due time.
 */
using System.Collections;
using Xunit;

namespace Kordel.Engine.Tests.Timing;

public class RoutineTests
{
    private static Pinger Owner(string name = "owner") => new GameObject(name).AddComponent<Pinger>();

    /// <summary>
    /// Never finishes by itself, so it ends only when something outside stops it. That makes the
    /// tick count a record of how long it was kept running.
    /// </summary>
    private static IEnumerator Ticks(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator After(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_then_once_a_frame()
    {
        using var s = new Sandbox();
        int ticks = 0;
        Owner().StartCoroutine(Ticks(() => ticks++));
        Assert.Equal(1, ticks);
        s.Frames(5);
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_while_real_time_waits_go_on()
    {
        using var s = new Sandbox();
        var o = Owner();
        bool game = false, real = false;
        o.StartCoroutine(After(new WaitForSeconds(1f), () => game = true));
        o.StartCoroutine(After(new WaitForSecondsRealtime(1f), () => real = true));

        Time.timeScale = 0f;
        // Two seconds of frames, enough for the one-second real-time wait, while the game-time
        // wait must not advance at all.
        s.Frames(120);
        Assert.True(real);
        Assert.False(game);

        Time.timeScale = 1f;
        // The game wait still needs its full second: 59 frames fall short and 61 are enough.
        s.Frames(59);
        Assert.False(game);
        s.Frames(2);
        Assert.True(game);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(2f, 0.5f, 15)]
    [InlineData(0.5f, 0.5f, 60)]
    public void A_game_time_wait_follows_the_time_scale(float scale, float seconds, int frames)
    {
        using var s = new Sandbox();
        bool done = false;
        Time.timeScale = scale;
        Owner().StartCoroutine(After(new WaitForSeconds(seconds), () => done = true));
        // The frame count is seconds * 60 / scale: 0.5 s takes 15 frames at scale 2 and 60 at
        // scale 0.5. The wait must be unfinished one frame before and done one frame after.
        s.Frames(frames - 1);
        Assert.False(done);
        s.Frames(2);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        var journal = new List<string>();
        using var s = new Sandbox(_ => new GameObject("p").AddComponent<Probe>().Journal = journal);
        s.Frame();
        // The first frame's entries, such as Start, are dropped so that the journal holds just the
        // frame under test.
        journal.Clear();
        Owner().StartCoroutine(After(WaitForEndOfFrame.Instance, () => journal.Add("end of frame")));
        s.Frame();
        // Fixed steps are left out, so the expected order does not depend on how many of them fall
        // in this frame.
        Assert.Equal(["p.Update", "p.LateUpdate", "end of frame"], journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Wait_until_resumes_on_the_frame_the_condition_holds()
    {
        using var s = new Sandbox();
        bool open = false, passed = false;
        Owner().StartCoroutine(After(new WaitUntil(() => open), () => passed = true));
        s.Frames(10);
        Assert.False(passed);
        open = true;
        s.Frame();
        Assert.True(passed);
    }

    private static IEnumerator Outer(List<string> journal, Pinger owner)
    {
        journal.Add("outer begins");
        // Yielding the bare iterator makes it part of this routine, while the later yield waits on
        // a separate routine with its own handle. Both must hold the outer one until the inner
        // ends.
        yield return Inner(journal);
        journal.Add("outer after nested");
        yield return owner.StartCoroutine(Inner(journal));
        journal.Add("outer after awaited");
    }

    private static IEnumerator Inner(List<string> journal)
    {
        journal.Add("inner begins");
        yield return null;
        yield return null;
        journal.Add("inner ends");
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_for_another_running_routine()
    {
        using var s = new Sandbox();
        var journal = new List<string>();
        var o = Owner();
        var co = o.StartCoroutine(Outer(journal, o));
        s.Frames(2);
        // Inner begins during StartCoroutine, passes its second yield in frame 1 and ends in frame
        // 2. Outer goes on in that same frame and starts the second Inner at once, hence five
        // entries.
        Assert.Equal(["outer begins", "inner begins", "inner ends", "outer after nested", "inner begins"], journal);
        s.Frames(3);
        Assert.Equal("outer after awaited", journal[^1]);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_them_all()
    {
        using var s = new Sandbox();
        var o = Owner();
        int a = 0, b = 0;
        var first = o.StartCoroutine(Ticks(() => a++));
        o.StartCoroutine(Ticks(() => b++));

        o.StopCoroutine(first);
        s.Frames(3);
        // The first routine had only its starting tick when stopped; the other has that tick plus
        // three frames.
        Assert.Equal((1, 4), (a, b));
        Assert.False(first.IsRunning);

        o.StopAllCoroutines();
        s.Frames(3);
        Assert.Equal((1, 4), (a, b));
        Assert.Equal(0, s.World.Routines.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_stop_with_their_object_destroyed_or_deactivated_and_do_not_resume(bool destroy)
    {
        using var s = new Sandbox();
        var o = Owner();
        int ticks = 0;
        var co = o.StartCoroutine(Ticks(() => ticks++));
        s.Frame();
        if (destroy) EngineObject.Destroy(o.gameObject);
        else o.gameObject.SetActive(false);
        s.Frames(3);
        if (!destroy) o.gameObject.SetActive(true);
        s.Frames(3);
        // Both cases have 2 ticks after the first frame. Deactivating stops the routine at once,
        // but a destroyed object still gets one more tick in the next frame, making 3.
        // Reactivating must not bring the routine back.
        Assert.Equal(destroy ? 3 : 2, ticks);
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        using var s = new Sandbox();
        var o = Owner();
        o.gameObject.SetActive(false);
        int ticks = 0;
        // Even the first step, which normally runs at once, is skipped. The caller still gets a
        // handle, one that is not running.
        var co = o.StartCoroutine(Ticks(() => ticks++));
        s.Frames(2);
        Assert.Equal(0, ticks);
        Assert.False(co.IsRunning);
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception into a later frame, so it is thrown while the engine
        // resumes routines and not inside StartCoroutine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_while_others_go_on()
    {
        using var s = new Sandbox();
        var o = Owner();
        int ticks = 0;
        var bad = o.StartCoroutine(Throws());
        o.StartCoroutine(Ticks(() => ticks++));
        s.Frames(3);
        Assert.False(bad.IsRunning);
        // One tick at the start and one in each of three frames, so the failure cost the other
        // routine no turn.
        Assert.Equal(4, ticks);
        Assert.Single(s.Errors, e => e.Contains("routine broke"));
    }
}
