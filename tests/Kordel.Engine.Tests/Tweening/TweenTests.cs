/*
 * Checks tweens and easing curves by running them frame by frame in a Sandbox. Tests start a tween
 * through Tween.Value or Tween.Scale, advance the clock with Frames and then look at recorded
 * callbacks, the tween's state or the target's scale. The frame counts assume 60 frames a second,
 * so a 0.5 s tween takes about 30. The last tests call Easing.Evaluate directly, without a
 * sandbox.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_value_tween_starts_updates_and_completes_once_on_its_exact_end_value()
    {
        // The sandbox must exist before a tween starts, because its frames are what advance the
        // tween.
        using var s = new Sandbox();
        var calls = new List<string>();
        var values = new List<float>();
        var t = Tween.Value(null, 2f, 7f, 0.5f).SetEase(Ease.Linear)
            .SetOnStart(() => calls.Add("start"))
            .SetOnUpdate(v => { values.Add(v); calls.Add("update"); })
            .SetOnComplete(() => calls.Add("complete"));

        // Ten frames more than the tween needs, so a second completion or a late update would show
        // up in the lists.
        s.Frames(40);

        Assert.Equal("start", calls[0]);
        Assert.Equal("complete", calls[^1]);
        Assert.Equal(1, calls.Count(c => c == "complete"));
        Assert.Equal(7f, values[^1]);
        // Linear easing from 2 up to 7 must not step back, so sorting the values changes nothing.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.InRange(values.Count, 29, 31);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void A_scale_tween_starts_from_the_current_scale_and_lands_exactly_on_the_target()
    {
        using var s = new Sandbox();
        var go = new GameObject("reel");
        go.transform.localScale = new Vector3(2f);
        var seen = new List<float>();
        Tween.Scale(go, 1.3f, 0.25f).SetEase(Ease.InBack).SetOnUpdate(seen.Add);
        s.Frames(30);
        Assert.Equal(new Vector3(1.3f), go.transform.localScale);
        // The in-back curve goes below zero early on. At -0.1, for example, the scale is 2 + (1.3
        // - 2) * -0.1 = 2.07, past the start.
        Assert.True(seen.Max() > 2f, "in-back first moves away from the target");
    }

    [Fact]
    public void Tweens_run_on_game_time()
    {
        using var s = new Sandbox();
        var t = Tween.Value(null, 0f, 1f, 0.2f);
        Time.timeScale = 0f;
        s.Frames(60);
        Assert.True(t.IsRunning);
        Assert.Equal(0f, t.CurrentValue);
        Time.timeScale = 1f;
        // 0.2 s is 12 frames; the thirteenth leaves room for rounding in the summed frame times.
        s.Frames(13);
        Assert.False(t.IsRunning);
    }

    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(3f, 2f)]
    public void Of_several_tweens_on_one_target_the_one_started_last_writes_last(float first, float second)
    {
        using var s = new Sandbox();
        var go = new GameObject("reel");
        var early = Tween.Scale(go, first, 0.5f);
        var late = Tween.Scale(go, second, 0.5f);
        // Ten frames is a third of the way, so both tweens are still writing to the same scale.
        s.Frames(10);
        Assert.Equal(late.CurrentValue, go.transform.localScale.X);
        // Without this, the check above could pass no matter which tween wrote last.
        Assert.NotEqual(early.CurrentValue, late.CurrentValue);
        s.Frames(30);
        Assert.Equal(second, go.transform.localScale.X);
    }

    [Fact]
    public void A_ping_pong_tween_goes_back_and_forth_within_its_range_and_never_completes()
    {
        using var s = new Sandbox();
        bool completed = false;
        var values = new List<float>();
        Tween.Value(null, 0f, 1f, 0.5f).SetEase(Ease.Linear).SetPingPong().SetOnUpdate(values.Add).SetOnComplete(() => completed = true);
        // Each leg takes 30 frames, so 120 frames cover four. The index pairs below each lie
        // within one leg: 5 and 25 rising, 35 and 55 falling, 65 and 85 rising again.
        s.Frames(120);
        Assert.False(completed);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values[25] > values[5]);
        Assert.True(values[55] < values[35]);
        Assert.True(values[85] > values[65]);
    }

    [Fact]
    public void A_tween_stops_when_its_target_is_destroyed_or_it_is_cancelled()
    {
        using var s = new Sandbox();
        var go = new GameObject("gone");
        var onGone = Tween.Scale(go, 2f, 1f);
        var cancelled = Tween.Value(null, 0f, 1f, 1f);
        bool completed = false;
        cancelled.SetOnComplete(() => completed = true);
        s.Frames(5);
        EngineObject.Destroy(go);
        cancelled.Cancel();
        // Longer than the 60 frames either tween needed, so one that was still alive would have
        // completed by now.
        s.Frames(90);
        Assert.False(onGone.IsRunning);
        Assert.False(completed);
        Assert.Equal(0, s.World.Tweens.Count);
    }

    [Fact]
    public void A_delayed_tween_holds_its_start_until_the_delay_has_passed()
    {
        using var s = new Sandbox();
        bool started = false;
        Tween.Value(null, 0f, 1f, 0.1f).SetDelay(0.5f).SetOnStart(() => started = true);
        // The delay of 0.5 s ends at frame 30; the test looks one frame before and one after it.
        s.Frames(29);
        Assert.False(started);
        s.Frames(2);
        Assert.True(started);
    }

    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// The inputs -0.5 and 1.5 show that time outside 0 to 1 is clamped, even for curves that
    /// overshoot in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f, 0.25f)]
    [InlineData(Ease.InBack, 0.25f, -0.2f, -0.05f)]
    [InlineData(Ease.Default, 0.5f, 0.6f, 0.9f)]
    public void Easings_have_their_shape(Ease ease, float t, float low, float high)
        => Assert.InRange(Easing.Evaluate(ease, t), low, high);
}
