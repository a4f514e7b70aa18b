/*
 * Checks calls scheduled by method name: their delay, repeat rate, cancelling, and their end when
 * the owner is destroyed. Each test makes a Sandbox, then an owner whose Ping counts the calls,
 * and steps frames of about 1/60 second. Checks stay a frame or more away from the due time, so
 * float rounding cannot change the outcome.
 */
using Xunit;

namespace Kordel.Engine.Tests.Timing;

public class InvokeTests
{
    private static Pinger Owner() => new GameObject("owner").AddComponent<Pinger>();

    [Fact]
    public void Invoke_calls_the_named_method_once_after_the_delay()
    {
        using var s = new Sandbox();
        var o = Owner();
        o.Invoke(nameof(Pinger.Ping), 0.5f);
        Assert.True(o.IsInvoking(nameof(Pinger.Ping)));

        // 0.5 s falls due at about frame 30: 29 frames are too few and 31 are enough.
        s.Frames(29);
        Assert.Equal(0, o.Pings);
        s.Frames(2);
        Assert.Equal(1, o.Pings);
        Assert.False(o.IsInvoking(nameof(Pinger.Ping)));
        s.Frames(60);
        Assert.Equal(1, o.Pings);
    }

    [Fact]
    public void Invoke_repeating_calls_at_the_rate_after_the_first_delay()
    {
        using var s = new Sandbox();
        var o = Owner();
        o.InvokeRepeating(nameof(Pinger.Ping), 0.1f, 0.2f);
        // A sixth call would come at 1.1 s, well after these 60 frames end at 1 s.
        s.Frames(60); // calls at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, o.Pings);
        Assert.True(o.IsInvoking());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancel_by_name_or_all_stops_scheduled_calls(bool byName)
    {
        using var s = new Sandbox();
        var o = Owner();
        o.InvokeRepeating(nameof(Pinger.Ping), 0f, 0.1f);
        s.Frames(2);
        int before = o.Pings;
        if (byName) o.CancelInvoke(nameof(Pinger.Ping));
        else o.CancelInvoke();
        // 30 frames are 0.5 s, time for about five more calls had the schedule survived.
        s.Frames(30);
        Assert.Equal(before, o.Pings);
        Assert.False(o.IsInvoking());
    }

    [Fact]
    public void Scheduled_calls_run_on_game_time_and_die_with_their_object()
    {
        using var s = new Sandbox();
        var o = Owner();
        o.Invoke(nameof(Pinger.Ping), 0.1f);
        Time.timeScale = 0f;
        s.Frames(60);
        Assert.Equal(0, o.Pings);

        Time.timeScale = 1f;
        // The call still has its whole 0.1 s to wait, as game time stood still. The next 30 frames
        // would pass that, so a count of 0 shows that it went with the object.
        EngineObject.Destroy(o.gameObject);
        s.Frames(30);
        Assert.Equal(0, o.Pings);
    }

    [Fact]
    public void An_unknown_method_name_gives_one_error_line_and_schedules_nothing()
    {
        using var s = new Sandbox();
        var o = Owner();
        o.Invoke("NoSuchMethod", 0f);
        // No frame has run, so the name is looked up when Invoke is called, not when the delay
        // ends.
        Assert.False(o.IsInvoking());
        Assert.Single(s.Errors, e => e.Contains("NoSuchMethod"));
    }
}
