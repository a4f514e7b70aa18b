/*
 * Plays pair matches on a real scene run through PairHost, which supplies the clicks, the clock
 * and the object lookups. Each test settles the heap first, picks one object with a click and
 * completes the match with the second press, then steps time to points just before and just after
 * an expected event. The steps add up from that second press, so changing one shifts the later
 * checks in the same test. Pairs vanish after the wait and the pull, stars score about a second
 * after launch, and the combo bar decides whether the next match raises the multiplier.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PairMatch;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>Matching pairs on the live scene: the pull together, removal, count, stars, score and the combo bar.</summary>
public sealed class PairMatchTests
{
    // Second pick's press frame: 0.15 s wait, then the pull's clock runs to 1 at 2.2 per second.
    private const float Wait = 0.15f;
    /// <summary>
    /// The clock gains 2.2 per second, so the pull lasts 1 / 2.2, about 0.455 s, and a pair is gone
    /// about 0.605 s after its second press.
    /// </summary>
    private const float Pull = 1f / 2.2f;

    /// <summary>
    /// Goes through the engine object's conversion to bool, which turns false once the object is
    /// destroyed although the C# reference is still not null.
    /// </summary>
    private static bool Alive(ObjectProperties p) => p;

    /// <summary>
    /// The time steps add up from the release: 0.1 s is still inside the wait, about 0.33 s is
    /// mid-pull, and about 0.65 s is past the removal.
    /// </summary>
    [Fact]
    public void A_matching_pair_waits_closes_in_bursts_and_is_removed_counted_and_stored_then_one_star_scores()
    {
        using var g = new PairHost(level: 4);
        g.Settle();
        var (a, b) = g.VisiblePair();
        int pairs = g.Generator.itemCountToGenerate;
        g.Click(a.gameObject);
        // A press without a release, so the multiplier, label and bar are read as the match is
        // made, before the wait has run.
        g.Press(g.VisiblePoint(b.gameObject)!.Value);
        float gap = Vector3.Distance(a.transform.position, b.transform.position);

        Assert.Equal(1, g.Matcher.scoreMultiplier);
        Assert.Equal("1X", g.Matcher.speedsliderText!.text);
        Assert.True(g.Matcher.fillcombobar!.isProcessing);
        g.Release();
        g.Seconds(Wait - 0.05f);
        Assert.True(Alive(a) && Alive(b));
        Assert.Equal(gap, Vector3.Distance(a.transform.position, b.transform.position), 2);

        g.Seconds(Pull * 0.5f);
        Assert.True(Alive(a) && Alive(b));
        Assert.True(Vector3.Distance(a.transform.position, b.transform.position) < gap * 0.9f, "the pair is not closing in");
        var burst = g.Matcher.particleManagerScript!;
        // Halfway through the pull no burst holds a particle yet; the same systems must hold some
        // once the pair has been removed.
        Assert.All(burst.particlesArray, p => Assert.Equal(0, p!.particleCount));

        g.Seconds(Pull * 0.5f + 0.1f);
        Assert.False(Alive(a) || Alive(b));
        Assert.Equal(1, g.Matcher.matchcounter);
        Assert.Equal(1, g.Prefs.GetInt("matchcounter"));
        Assert.Contains("\"matchcounter\": 1", File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")));
        Assert.Equal(2 * pairs - 2, g.Live.Count);
        Assert.All(burst.particlesArray, p => Assert.True(p!.particleCount > 0));
        Assert.Equal(0, g.Game.score);

        // The one star lands a second after it took off, at the match.
        g.Seconds(1f - Wait - Pull - 0.15f);
        // The steps so far come to 0.9 s, just short of the landing; the next 0.2 s reaches 1.1 s,
        // just past it.
        Assert.Equal(0, g.Game.score);
        g.Seconds(0.2f);
        Assert.Equal(1, g.Game.score);
    }

    /// <summary>
    /// The first match scores 1 with one star and the second sends two, so the score ends at 1 + 2
    /// = 3.
    /// </summary>
    [Fact]
    public void A_match_while_the_bar_still_runs_raises_the_multiplier_and_sends_that_many_stars_from_opposite_sides()
    {
        using var g = new PairHost(level: 6);
        g.Settle();
        var (a, b) = g.VisiblePair();
        g.Click(a.gameObject);
        g.Click(b.gameObject);
        g.Seconds(1.2f);
        Assert.Equal(1, g.Game.score);
        g.Settle();
        var (c, d) = g.VisiblePair();
        g.Click(c.gameObject);
        var centre = g.Matcher.multiplierLocation!.position;

        g.Press(g.VisiblePoint(d.gameObject)!.Value);

        Assert.Equal(2, g.Matcher.scoreMultiplier);
        Assert.Equal("2X", g.Matcher.speedsliderText!.text);
        // Only active stars count as flying, and the name filter drops the label's other children.
        // Both are looked up before time moves on, while they are still at their launch points.
        var flying = g.Matcher.multiplierLocation.GetComponentsInChildren<Transform>().Where(t => t.name == "PairStar(Clone)" || t.name == "PairStar").Where(t => t.gameObject.activeInHierarchy).ToList();
        Assert.Equal(2, flying.Count);
        // Launched on opposite sides of the label: 0 and 180 degrees about its axis.
        var offsets = flying.Select(s => s.position - centre).ToList();
        Assert.Equal(0.2f, offsets[0].Length(), 2);
        // A dot product of -1 between unit vectors means the two offsets point in exactly opposite
        // directions.
        Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(offsets[0]), Vector3.Normalize(offsets[1])), 2);
        Assert.Equal(Matcher.StarCount - 2, g.Matcher.starsList.Count);

        g.Release();
        // The two stars land one after the other: none by 0.95 s, the first by 1.05 s, the second
        // by 1.25 s.
        g.Seconds(1f - 0.05f);
        Assert.Equal(1, g.Game.score);
        g.Seconds(0.1f);
        Assert.Equal(2, g.Game.score);
        g.Seconds(0.2f);
        Assert.Equal(3, g.Game.score);
        // Back in the pool once the fly-out is over.
        g.Seconds(2f);
        Assert.Equal(Matcher.StarCount, g.Matcher.starsList.Count);
    }

    [Fact]
    public void The_bar_fills_for_five_seconds_then_drains_and_the_multiplier_returns_to_1X()
    {
        using var g = new PairHost(level: 6);
        g.Settle();
        var bar = g.Matcher.fillcombobar!;
        var (a, b) = g.VisiblePair();
        g.Click(a.gameObject);
        g.Click(b.gameObject);
        g.Seconds(2.5f);
        Assert.InRange(bar.mySlider!.value, 0.45f, 0.55f);
        // This brings the time to 5.1 s, just past the fill. The drain has barely begun, so the
        // value is still above 0.95 while isProcessing is already false.
        g.Seconds(2.6f);
        Assert.False(bar.isProcessing);
        Assert.True(bar.mySlider.value > 0.95f);
        g.Settle();
        var (c, d) = g.VisiblePair();
        g.Click(c.gameObject);
        g.Click(d.gameObject);
        // The bar was draining but not yet empty, and a match then still raises the multiplier.
        Assert.Equal("2X", bar.speedsliderText!.text);

        // Full after another five seconds, then 1 / (0.15 × 2) seconds of draining.
        g.Seconds(5.1f + 1f / 0.3f + 0.2f);

        Assert.Equal(1, bar.scoreMultiplier);
        Assert.Equal("1X", bar.speedsliderText.text);
        Assert.Equal(0f, bar.mySlider.value);
        g.Settle();
        var (e, f) = g.VisiblePair();
        g.Click(e.gameObject);
        g.Click(f.gameObject);
        Assert.Equal(1, g.Matcher.scoreMultiplier);
    }

    [Fact]
    public void A_pair_matched_while_another_closes_in_gets_its_full_pull()
    {
        using var g = new PairHost(level: 8);
        g.Settle();
        var (a, b) = g.VisiblePair();
        // The second pair lies well away from where the first one travels to, so nothing passes in front of it.
        var meet = (g.ScreenOf(a.gameObject) + g.ScreenOf(b.gameObject)) * 0.5f;
        // Gives the shortest screen distance from an object to either member of the first pair or
        // to their midpoint.
        float Clear(ObjectProperties p) => new[] { g.ScreenOf(a.gameObject), g.ScreenOf(b.gameObject), meet }.Min(q => Vector2.Distance(q, g.ScreenOf(p.gameObject)));
        // Takes the pair whose nearer member has the most clearance, so both its objects stay
        // clickable while the first pair moves.
        var second = g.Live.Where(p => p.id != a.id).GroupBy(p => p.id).Select(x => x.ToList())
            .Where(x => x.Count == 2 && x.All(p => g.VisiblePoint(p.gameObject) != null))
            .MaxBy(x => x.Min(Clear))!;
        var (c, d) = (second[0], second[1]);
        g.Click(a.gameObject);
        g.Press(g.VisiblePoint(b.gameObject)!.Value);
        double first = g.World.Time.GameTime;
        g.Release();
        // Past the first pair's wait, while it closes in.
        g.Seconds(0.2f);
        g.Click(c.gameObject);
        g.Press(g.VisiblePoint(d.gameObject)!.Value);
        double matched = g.World.Time.GameTime;
        g.Release();
        Assert.Equal(2, g.Matcher.PullsInFlight);

        Assert.True(g.Until(() => !a && !b, 2f));
        // The allowed window is about 0.575 to 0.665 s, which leaves room for whole frames. The
        // second pair gets the same window counted from its own match, so a shared pull clock
        // would fail here.
        Assert.InRange(g.World.Time.GameTime - first, Wait + Pull - 0.03, Wait + Pull + 0.06);
        Assert.True(c && d, "the second pair went with the first");
        Assert.True(g.Until(() => !c && !d, 2f));
        Assert.InRange(g.World.Time.GameTime - matched, Wait + Pull - 0.03, Wait + Pull + 0.06);
        Assert.Equal(2, g.Matcher.matchcounter);
    }

    [Fact]
    public void A_pick_made_during_the_wait_after_a_match_stays_lifted_outside_the_slots()
    {
        using var g = new PairHost(level: 8);
        g.Settle();
        var (a, b) = g.VisiblePair();
        var c = g.Live.First(p => p.id != a.id && g.VisiblePoint(p.gameObject) != null);
        g.Click(a.gameObject);
        g.Click(b.gameObject);

        g.Press(g.VisiblePoint(c.gameObject)!.Value);
        Assert.Same(c.gameObject, g.Matcher.selectedArr[0]);
        g.Release();
        g.Seconds(1.5f);

        Assert.False(a || b);
        Assert.True(c.isSelected);
        // A counter of -1 means no slot is filled. The finished match has emptied the slots,
        // including the one c had taken, yet c itself stays selected and kinematic.
        Assert.Equal(-1, g.Matcher.selectedCounter);
        Assert.Null(g.Matcher.selectedArr[0]);
        Assert.True(c.GetComponent<Rigidbody>()!.isKinematic);
        // Tapped again, it is let go.
        g.Click(c.gameObject);
        Assert.False(c.isSelected);
    }
}
