/*
 * Exercises the paid helpers of the pair scene (stopping the timer, matching a pair
 * automatically), the coins and revive earned by watching a video, and the rebuilding of the
 * booster panel on a reload. Each test starts a PairHost at level 8, sets coins or clock directly,
 * taps a control by name, then runs frames and reads the result. Coins are checked in the live
 * record and, where a save matters, in the file on disk. Videos come from the house ad panel
 * unless the host is created with ads set to "none".
 */
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Content.Pair;
using Kordel.Game.PairMatch;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>The coin-priced boosters, the time-out with its revive, and the booster panel across reloads.</summary>
public sealed class PairBoosterTests
{
    /// <summary>
    /// Opens a second store on the same folder and loads from it, so the value is what was written
    /// to disk and not the record in memory. Both callbacks discard what they are given.
    /// </summary>
    private static int SavedGold(PairHost g) =>
        new PlayerDataStore(g.DataDir, PlayerDataDefaults.Create(), static _ => { }, static _ => { }).Load().PlayerGold;

    /// <summary>
    /// Counts click sounds since the host started, so tests compare it with an earlier reading.
    /// </summary>
    private static int Clicks(PairHost g) => g.Sound.Played.Count(s => s == SoundNames.Main_Clicks_Sound);

    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    [InlineData(1000, true)]
    public void The_stop_timer_costs_40_coins_and_holds_the_countdown_for_seven_seconds_with_its_button_greyed(int gold, bool pays)
    {
        using var g = new PairHost(level: 8);
        g.Record.PlayerGold = gold;
        int clicks = Clicks(g);
        float before = g.Game.currentTime;

        g.Tap("Usedimondstostoptimer");

        Assert.Equal(clicks + 1, Clicks(g));
        // The price is covered at exactly 40: 39 coins stay 39, 40 become 0 and 1000 become 960.
        Assert.Equal(pays ? gold - 40 : gold, g.Record.PlayerGold);
        if (pays) Assert.Equal(gold - 40, SavedGold(g));
        Assert.Equal(pays, g.Game.stoptimer);
        // Stops half a second short of the seven, when a paid hold must still be in force and an
        // unpaid clock has lost about 6.5 seconds.
        g.Seconds(6.5f);
        if (!pays)
        {
            Assert.True(g.Game.currentTime < before - 6f);
            return;
        }
        Assert.Equal(before, g.Game.currentTime, 1);
        Assert.False(g.Boosters.StopTimerBtn!.interactable);
        // Eight seconds have now passed since the tap, so the hold is over and the clock has run
        // for about one second; the last check asks for at least half of that.
        g.Seconds(1.5f);
        Assert.False(g.Game.stoptimer);
        Assert.True(g.Boosters.StopTimerBtn.interactable);
        Assert.True(g.Game.currentTime < before - 0.5f);
    }

    [Fact]
    public void The_auto_match_with_exactly_20_coins_picks_a_pair_a_moment_apart_and_the_matcher_takes_it()
    {
        using var g = new PairHost(level: 8);
        g.Record.PlayerGold = 20;
        g.Settle();
        int pairs = g.Generator.itemCountToGenerate;

        g.Tap("automatchdimonduse");

        Assert.Equal(0, g.Record.PlayerGold);
        Assert.Equal(0, SavedGold(g));
        // The generator keeps the first pick of the auto-match in temp1, which lets the test find
        // its partner by the shared id.
        var first = g.Generator.temp1!;
        Assert.True(first.isSelected);
        Assert.False(g.Boosters.AutoMatchBtn!.interactable);
        var partner = g.Live.Single(p => p != first && p.id == first.id);
        // The second pick must fall between 0.2 and 0.35 seconds after the first, and the button
        // is usable again once it has.
        g.Seconds(0.2f);
        Assert.False(partner.isSelected);
        g.Seconds(0.15f);
        Assert.True(g.Boosters.AutoMatchBtn.interactable);
        // A destroyed engine object converts to false, so this waits until the matcher has removed
        // both.
        Assert.True(g.Until(() => !first && !partner, 2f));
        Assert.Equal(1, g.Matcher.matchcounter);
        Assert.Equal(2 * pairs - 2, g.Live.Count);
        // The score may follow the match count a little later, so it is waited for and not read at
        // once.
        Assert.True(g.Until(() => g.Game.score == 1, 2f));
    }

    [Fact]
    public void The_auto_match_leaves_a_pick_of_the_player_lifted_and_takes_its_own_pair()
    {
        using var g = new PairHost(level: 8, seed: 4);
        g.Settle();
        // Click throws for an object hidden under others, so one with a visible point is chosen.
        var mine = g.Live.First(p => g.VisiblePoint(p.gameObject) != null);
        g.Click(mine.gameObject);
        // Leave only pairs the player has not touched to the draw, as a player with one pick would see.
        g.Generator.itempair.RemoveAll(p => p.id == mine.id);

        g.Tap("automatchdimonduse");
        var first = g.Generator.temp1!;
        g.Seconds(1.5f);

        // The pick made by the auto-match is gone, while the player's object is still selected and
        // kinematic, so physics does not drop it back into the heap.
        Assert.False(first);
        Assert.True(mine.isSelected);
        Assert.True(mine.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(1, g.Matcher.matchcounter);
    }

    [Fact]
    public void The_auto_match_on_a_level_with_no_pair_left_keeps_the_coins()
    {
        using var g = new PairHost(level: 8);
        g.Record.PlayerGold = 100;
        // Only the list is emptied; the objects stay in the scene, so the booster has to judge by
        // the list.
        g.Generator.itempair.Clear();
        int clicks = Clicks(g);

        g.Tap("automatchdimonduse");

        Assert.Equal(100, g.Record.PlayerGold);
        Assert.Equal(clicks + 1, Clicks(g));
        Assert.True(g.Log.Contains("Auto-match has no pair to match; no coins taken"));
        // A counter of -1 means nothing is picked; one pick brings it to 0.
        Assert.Equal(-1, g.Matcher.selectedCounter);
    }

    [Fact]
    public void Without_an_ad_network_the_coins_for_a_video_say_no_video_and_pay_nothing()
    {
        using var g = new PairHost(level: 8, ads: "none");
        int gold = g.Record.PlayerGold;
        g.Tap("getdimondonad");
        Assert.True(g.Generator.NoAdAvailable!.activeSelf);
        Assert.Equal(gold, g.Record.PlayerGold);
        g.Tap("OnClick_CloseNoAd");
        Assert.False(g.Generator.NoAdAvailable.activeSelf);
    }

    [Fact]
    public void A_video_watched_to_its_end_adds_100_coins_and_saves_them()
    {
        using var g = new PairHost(level: 8);
        int gold = g.Record.PlayerGold;

        g.Tap("getdimondonad");
        g.WatchVideo();

        Assert.Equal(gold + 100, g.Record.PlayerGold);
        Assert.Equal(gold + 100, SavedGold(g));
    }

    [Fact]
    public void Without_an_ad_network_revive_says_no_video_and_the_level_stays_failed()
    {
        using var g = new PairHost(level: 8, ads: "none");
        // Leaves half a second on the clock, so running 0.6 seconds carries it past zero without
        // playing out the level.
        g.Game.currentTime = 0.5f;
        g.Seconds(0.6f);
        Assert.True(g.Generator.levelfailed!.activeSelf);

        g.Tap("OnRevive");

        Assert.True(g.Generator.NoAdAvailable!.activeSelf);
        g.Tap("OnClick_CloseNoAd");
        Assert.True(g.Generator.levelfailed.activeSelf);
        // Closing the notice must not restart time, since the failed panel is still waiting for an
        // answer.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, g.Game.currentTime);
    }

    [Fact]
    public void A_time_out_stops_play_behind_the_failed_panel_and_a_watched_revive_gives_sixty_running_seconds()
    {
        using var g = new PairHost(level: 8);
        g.Settle();
        g.Game.currentTime = 0.5f;
        g.Seconds(0.6f);
        var failed = g.Generator.levelfailed!;
        Assert.True(failed.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("00 : 00", g.Game.timerText!.text);

        g.Tap("OnRevive");
        // The tap only starts the video. The panel must stay until the video has been watched and
        // closed.
        Assert.True(failed.activeSelf);
        g.WatchVideo();

        Assert.False(failed.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Revive sets 60 seconds, and the frames run while closing the video may already have used
        // up to 0.1 of them.
        Assert.InRange(g.Game.currentTime, 59.9f, 60f);
        g.Seconds(2f);
        Assert.InRange(g.Game.currentTime, 57.9f, 58.1f);
        // The cast drops the fraction as the label does: 57.95 seconds left shows as "00 : 57".
        Assert.Equal($"00 : {(int)g.Game.currentTime}", g.Game.timerText.text);
        var (a, _) = g.VisiblePair();
        g.Click(a.gameObject);
        Assert.True(a.isSelected);
    }

    [Fact]
    public void Retrying_after_a_time_out_reloads_the_same_level_with_time_running_and_one_booster_panel()
    {
        using var g = new PairHost(level: 8);
        // Held across the reload to prove that the old panel is destroyed and not carried into the
        // new scene beside its replacement.
        var oldPanel = g.Boosters;
        g.Game.currentTime = 0.2f;
        g.Seconds(0.4f);
        Assert.True(g.Generator.levelfailed!.activeSelf);

        g.Tap("OnClick_Reload_level_Failed");
        g.Frames(2);

        Assert.Equal(PairGameScene.Name, g.World.Scenes.ActiveScene.name);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(8, g.Generator.lvlCount);
        Assert.False(g.Generator.levelfailed!.activeSelf);
        Assert.False(oldPanel);
        Assert.NotSame(oldPanel, g.Boosters);
        // Inactive objects are included so that a hidden leftover panel would also be found.
        Assert.Single(EngineObject.FindObjectsOfType<DimondController>(includeInactive: true));
        g.Seconds(1f);
        // Level 8 starts from two minutes, so anything below 120 shows that the clock is running
        // again.
        Assert.True(g.Game.currentTime < 120f);
        // The fresh panel's buttons reach the fresh level.
        g.Record.PlayerGold = 40;
        g.Tap("Usedimondstostoptimer");
        Assert.True(g.Game.stoptimer);
        Assert.Equal(0, g.World.ExceptionCount);
    }
}
