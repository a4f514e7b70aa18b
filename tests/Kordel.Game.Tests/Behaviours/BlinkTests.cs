using Kordel.Engine;
using Kordel.Game.Behaviours;
using Xunit;

namespace Kordel.Game.Tests.Behaviours;

public sealed class BlinkTests : IDisposable
{
    private readonly Stage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A blinking widget of the given kind and a way to read whether it shows.</summary>
    private (GameObject go, Behaviour blink, Func<bool> visible) Build(string kind)
    {
        var go = _stage.Object("Blinker");
        if (kind == "text")
        {
            var text = Stage.Add<UIText>(go);
            var blink = Stage.Add<BlinkText>(go, b => b.flashingText = text);
            return (go, blink, () => text.enabled);
        }
        var image = Stage.Add<UIImage>(go);
        var blinkImage = Stage.Add<BlinkImage>(go, b => b.flashingText = image);
        return (go, blinkImage, () => image.enabled);
    }

    /// <summary>Visibility after each of <paramref name="frames"/> frames, with the game time it was seen at.</summary>
    private List<(double t, bool shown)> Watch(Func<bool> visible, int frames)
    {
        var seen = new List<(double, bool)>();
        for (int i = 0; i < frames; i++)
        {
            _stage.Frames(1);
            seen.Add((_stage.Host.World.Time.GameTime, visible()));
        }
        return seen;
    }

    [Theory]
    [InlineData("text")]
    [InlineData("image")]
    public void Blink_is_visible_then_hidden_on_a_0_3_second_half_cycle(string kind)
    {
        var (_, _, visible) = Build(kind);
        Assert.True(visible());

        var seen = Watch(visible, 60);

        // Visible 0–0.3, hidden 0.3–0.6, visible 0.6–0.9, hidden after 0.9.
        AssertCycle(seen, 0);
        Assert.False(seen[^1].shown);
        Assert.Equal(3, seen.Zip(seen.Skip(1)).Count(p => p.First.shown != p.Second.shown));
    }

    /// <summary>Shown in even 0.3 s halves since <paramref name="t0"/>, hidden in odd ones (frames on a boundary may go either way).</summary>
    private static void AssertCycle(List<(double t, bool shown)> seen, double t0)
    {
        foreach (var (t, shown) in seen)
        {
            double phase = (t - t0) / 0.3;
            if (Math.Abs(phase - Math.Round(phase)) < 0.02) continue;
            Assert.True(((int)Math.Floor(phase) % 2 == 0) == shown, $"at {t - t0:F3} s the widget should be {(shown ? "hidden" : "visible")}");
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("image")]
    public void Blink_waits_on_game_time(string kind)
    {
        var (_, _, visible) = Build(kind);
        Time.timeScale = 0f;
        _stage.Frames(120);
        Assert.True(visible());
        Time.timeScale = 1f;
        _stage.Frames(20);
        Assert.False(visible());
    }

    // Restarting mid hidden half shows that the cycle restarts visible; restarting mid visible
    // half shows that no earlier routine goes on (its hide would land in the new visible half).
    [Theory]
    [InlineData("text", true, 24)]
    [InlineData("image", true, 24)]
    [InlineData("text", false, 24)]
    [InlineData("text", false, 9)]
    [InlineData("image", false, 9)]
    public void Each_enable_restarts_the_cycle_visible(string kind, bool viaObject, int framesBefore)
    {
        var (go, blink, visible) = Build(kind);
        _stage.Frames(framesBefore);

        if (viaObject) { go.SetActive(false); go.SetActive(true); }
        else { blink.enabled = false; blink.enabled = true; }
        Assert.True(visible());

        // A fresh cycle, and only one: a leftover routine would show the widget in a hidden half.
        double t0 = _stage.Host.World.Time.GameTime;
        AssertCycle(Watch(visible, 80), t0);
    }
}
