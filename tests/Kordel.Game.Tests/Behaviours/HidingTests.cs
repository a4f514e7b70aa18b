/*
 * Checks components that deactivate their own object after a delay. offObjectItself and
 * heartanimation count real time, so the time scale must not matter to them, while SelfDecativator
 * counts game time. The tests step the stage to just before a deadline, see the object still
 * active, then step past it. Others disable and re-enable partway to show that the wait begins
 * again.
 */
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class HidingTests : IDisposable
{
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    private GameObject WithHider(string kind)
    {
        var go = _stage.Object("Hidden");
        if (kind == nameof(offObjectItself)) Stage.Add<offObjectItself>(go);
        else Stage.Add<heartanimation>(go);
        return go;
    }

    [Theory]
    [InlineData(nameof(offObjectItself), 0.95f, 0f)]
    [InlineData(nameof(offObjectItself), 0.95f, 1f)]
    [InlineData(nameof(heartanimation), 1f, 0f)]
    [InlineData(nameof(heartanimation), 1f, 1f)]
    public void Real_time_hiders_hide_on_time_whatever_the_time_scale(string kind, float delay, float timeScale)
    {
        Time.timeScale = timeScale;
        var go = WithHider(kind);

        // Two steps short of the deadline, then three frames on, one step past it: the hide is
        // pinned to a few frames.
        _stage.Host.RunSeconds(delay - 2 * _stage.Step);
        Assert.True(go.activeSelf);
        _stage.Frames(3);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Re-enabled at 0.7 s. A delay left from the first enable would end at 0.95 s or 1 s, long
    /// before the check at line's end of the new wait.
    /// </summary>
    [Theory]
    [InlineData(nameof(offObjectItself), 0.95f)]
    [InlineData(nameof(heartanimation), 1f)]
    public void A_real_time_hider_starts_afresh_on_each_enable(string kind, float delay)
    {
        var go = WithHider(kind);
        _stage.Host.RunSeconds(0.5f);
        go.SetActive(false);
        _stage.Host.RunSeconds(0.2f);
        go.SetActive(true);

        _stage.Host.RunSeconds(delay - 2 * _stage.Step);
        Assert.True(go.activeSelf);
        _stage.Frames(3);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Here the component is toggled, not the object. The old delay would end at 0.95 s and the new
    /// one ends at 1.45 s, so being active at 1.4 s proves the old one was dropped.
    /// </summary>
    [Fact]
    public void A_real_time_hider_toggled_off_and_on_keeps_only_the_new_delay()
    {
        var go = _stage.Object("Hidden");
        var hider = Stage.Add<offObjectItself>(go);
        _stage.Host.RunSeconds(0.5f);
        hider.enabled = false;
        hider.enabled = true;

        _stage.Host.RunSeconds(0.9f);
        Assert.True(go.activeSelf);
    }

    /// <summary>
    /// At half speed 10.1 real seconds are only 5.05 game seconds, so the object must still be
    /// active.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void SelfDecativator_waits_ten_seconds_of_game_time(float timeScale, bool hiddenAfterTenRealSeconds)
    {
        Time.timeScale = timeScale;
        var go = _stage.Object("Hidden");
        var d = Stage.Add<SelfDecativator>(go);
        Assert.Equal(10f, d.deactiveTime);

        _stage.Host.RunSeconds(9.9f);
        Assert.True(go.activeSelf);
        _stage.Host.RunSeconds(0.2f);
        Assert.Equal(hiddenAfterTenRealSeconds, !go.activeSelf);
    }

    [Fact]
    public void SelfDecativator_schedules_one_hide_per_enable()
    {
        var go = _stage.Object("Hidden");
        var d = Stage.Add<SelfDecativator>(go, c => c.deactiveTime = 1f);
        _stage.Host.RunSeconds(1.1f);
        Assert.False(go.activeSelf);

        go.SetActive(true);
        // Reactivating the object must schedule Deactive again, since the first call has already
        // been used up.
        Assert.True(d.IsInvoking(nameof(SelfDecativator.Deactive)));
        _stage.Host.RunSeconds(1.1f);
        Assert.False(go.activeSelf);
    }
}
