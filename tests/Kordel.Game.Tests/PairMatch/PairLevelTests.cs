/*
 * Follows pair levels from entry to completion: the guided first level, the countdown chosen for
 * each level, reward unlocks, and the step to the next level. Most tests boot a PairHost with a
 * chosen stored level or a short list of pair counts, then play by clicks or by the autoplay
 * command and compare preferences, log lines and the live scene. The level number is read from the
 * "Level" preference at load and written when the last pair is cleared. The file loader is tested
 * without a host, on damaged files and on the shipped one.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Pair;
using Kordel.Game.PairMatch;
using Xunit;

namespace Kordel.Game.Tests.PairMatch;

/// <summary>Pair levels on the live scene: the guided first level, countdowns, unlocks, the end of a level and bad stored levels.</summary>
public sealed class PairLevelTests
{
    /// <summary>
    /// Treats a missing label and one hidden by an inactive parent alike, so a caption counts only
    /// when it could be on screen.
    /// </summary>
    private static string Text(UIText? t) => t != null && t.gameObject.activeInHierarchy ? t.text : "(hidden)";

    [Fact]
    public void The_first_level_guides_with_the_hand_and_the_captions_one_object_at_a_time()
    {
        // Level 0 makes PairHost store no level at all, so the game starts as on a first run and
        // falls to level 1.
        using var g = new PairHost(level: 0);
        var gen = g.Generator;
        var caption = gen.tutorialText;
        var hand = gen.handObject!;
        Assert.Equal(1, gen.lvlCount);
        Assert.Equal(PairGameScene.StartingMinutes * 60f, g.Game.currentTime, 0);
        Assert.Equal("Select the Object", Text(caption));
        var first = Assert.Single(g.Live);
        Assert.Equal(gen.itemsToGenerate[0].Name, first.name.Split('-')[0]);
        Assert.True(g.Log.Contains("Moving hand from (2.50, 0.20, 8.00) to (-1.55, 0.20, 3.61)"));
        // Together with the next two lines this pins the arrival of the hand between about 1.3 and
        // 1.4 seconds after the scene starts.
        g.Seconds(1.3f);
        Assert.False(g.Log.Contains("Hand reached the target position"));
        g.Seconds(0.1f);
        Assert.True(g.Log.Contains("Hand reached the target position"));
        Assert.Equal(Levelgenerator.TutorialPoints[0] + Levelgenerator.HandOffset, hand.transform.position);

        // One caption for each of the six clicks, which make three pairs; the captions are gone
        // from the fourth click on.
        string[] after = ["Great! Now select the second object.", "Awesome!", "Awesome!", "(hidden)", "(hidden)", "(hidden)"];
        for (int k = 0; k < 6; k++)
        {
            // The next object appears only as the guide moves on, and a matched pair is first
            // pulled away, so clicking earlier could find no target.
            Assert.True(g.Until(() => g.Matcher.PullsInFlight == 0 && g.Live.Any(p => !p.isSelected), 5f), $"object {k + 1} never came");
            var target = Assert.Single(g.Live, p => !p.isSelected);
            Assert.Equal(Levelgenerator.TutorialPoints[k].X, target.transform.position.X, 1);
            g.Click(target.gameObject);
            g.Frames(2);
            Assert.Equal(after[k], Text(caption));
        }
        // One move of the hand for each object, the first included.
        Assert.Equal(6, g.Log.Entries.Count(e => e.Text.StartsWith("Moving hand from ", StringComparison.Ordinal)));

        Assert.True(g.Until(() => gen.RewardPanel!.activeSelf, 5f));
        Assert.Equal(2, g.Prefs.GetInt("Level"));
        Assert.Equal(0, g.Prefs.GetInt("matchcounter"));
        Assert.True(hand, "the hand stays until the next level");
        g.Tap("OnClick_nextlevel");
        g.Frames(2);
        Assert.False(hand);
        Assert.Equal("(hidden)", Text(caption));
        // Level 2 holds four pairs, so eight objects replace the guided ones.
        Assert.Equal(2 * 4, g.Live.Count);
    }

    /// <summary>
    /// Null means that the level sets no time of its own. The rows sit at the edges where the value
    /// changes, such as 16 with 2.5 minutes, 17 with 1 and 18 with 3.
    /// </summary>
    [Theory]
    [InlineData(1, null), InlineData(5, null), InlineData(6, 2.5f), InlineData(7, null), InlineData(8, 2f), InlineData(10, 2f)]
    [InlineData(11, null), InlineData(12, 2.5f), InlineData(16, 2.5f), InlineData(17, 1f), InlineData(18, 3f), InlineData(24, 3f)]
    [InlineData(25, null), InlineData(26, 3.5f), InlineData(50, 3.5f), InlineData(400, 3.5f)]
    public void Each_level_sets_its_countdown_or_keeps_the_last_one(int level, float? minutes)
        => Assert.Equal(minutes, Levelgenerator.CountdownMinutes(level));

    [Fact]
    public void Entering_a_level_runs_its_own_countdown_and_the_next_level_keeps_it_when_it_sets_none()
    {
        using var g = new PairHost(level: 6);
        Assert.Equal(150f, g.Game.currentTime, 0);
        g.Seconds(2f);
        Assert.Equal(148f, g.Game.currentTime, 0);
        // The start-up frames have already taken a little off, so the clock is just under 148
        // seconds and the label drops the fraction: 2 minutes and 27 seconds.
        Assert.Equal("02 : 27", g.Game.timerText!.text);

        Assert.Equal(ScriptResult.Success, Autoplayed(g, 1));

        Assert.Equal(7, g.Generator.lvlCount);
        // Level 7 sets no countdown, so the 2.5 minutes of level 6 stay and the clock restarts
        // near 150 instead of going on from what was left.
        Assert.Equal(2.5f, g.Game.totalMinutes);
        Assert.InRange(g.Game.currentTime, 149f, 150f);
    }

    private static ScriptResult Autoplayed(PairHost g, int levels)
    {
        AutoPlayer.Register();
        return g.Run($"autoplay {levels}");
    }

    [Fact]
    public void Clearing_the_last_pair_stores_the_next_level_and_shows_the_panel_a_moment_later_with_the_clock_stopped()
    {
        // The list gives pairs by level: three for level 1, one for level 2 and two for level 3.
        // One match therefore clears level 2, and level 3 starts with four objects.
        using var g = new PairHost(level: 2, levels: [3, 1, 2]);
        g.Settle();
        var (a, b) = g.VisiblePair();
        g.Click(a.gameObject);
        g.Click(b.gameObject);
        Assert.True(g.Until(() => !a && !b, 2f));
        double cleared = g.World.Time.GameTime;

        // Progress is stored as soon as the pair is gone, before the panel appears, so leaving
        // during the wait does not lose the win.
        Assert.Equal(3, g.Prefs.GetInt("Level"));
        Assert.Equal(0, g.Prefs.GetInt("matchcounter"));
        Assert.Equal(0, g.Matcher.matchcounter);
        Assert.False(g.Generator.LevelInPlay);
        float left = g.Game.currentTime;
        Assert.True(g.Until(() => g.Generator.RewardPanel!.activeSelf, 3f));
        // The panel is due 1.5 seconds after clearing, with 0.05 allowed either way for whole
        // frames.
        Assert.InRange(g.World.Time.GameTime - cleared, 1.45, 1.55);
        g.Seconds(2f);
        Assert.Equal(left, g.Game.currentTime);

        g.Tap("OnClick_nextlevel");
        Assert.False(g.Generator.RewardPanel!.activeSelf);
        Assert.Equal(3, g.Generator.lvlCount);
        Assert.Equal(4, g.Live.Count);
        Assert.Equal(g.Game.totalMinutes * 60f, g.Game.currentTime, 0);
    }

    [Fact]
    public void The_first_visit_of_level_3_unlocks_reward_item_0_as_its_first_pair_and_a_retry_unlocks_nothing_more()
    {
        using var g = new PairHost(level: 3);
        var crown = g.Generator.rewardItems[0];
        // The fallback of -1 tells a key that was never written from a stored item index of 0.
        Assert.Equal(0, g.Prefs.GetInt("Item Unlocked", -1));
        Assert.Equal(3, g.Prefs.GetInt("ItemUnlockedatLevel"));
        Assert.StartsWith("Crown-", g.Generator.itempair[0].name);
        Assert.StartsWith("Crown-", g.Generator.itempair[1].name);
        Assert.True(g.Log.Contains("(after adding to list)Unlocked item at 0 is unlocked"));
        // The crown is both placed as the first pair and added to the set, and it must be in the
        // set once, even after the reload below reads the stored unlock again.
        Assert.Equal(1, g.Generator.itemsToGenerate.Count(t => t == crown));

        g.Tap("OnClick_Reload_level");
        g.Frames(2);

        Assert.Equal(0, g.Prefs.GetInt("Item Unlocked", -1));
        Assert.Equal(3, g.Generator.lvlCount);
        Assert.True(g.Log.Contains("(at Start)Item Index 0"));
        Assert.Equal(1, g.Generator.itemsToGenerate.Count(t => t == crown));
        Assert.Equal(PairItems.EverydayNames.Count + 1, g.Generator.itemsToGenerate.Count);
    }

    [Fact]
    public void Reaching_an_unlock_level_by_the_next_level_control_shows_its_picture_and_freezes_time_until_closed()
    {
        using var g = new PairHost(level: 2);
        AutoPlayer.Register();
        // Wins level 2, then the autoplayer's next-level tap generates level 3 and its unlock.
        Assert.Equal(ScriptResult.Success, g.Run("autoplay 1"));
        var unlock = g.Generator.itemUnlock!;
        Assert.True(unlock.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        var shown = g.Generator.rewardUIItems.Where(p => p.activeSelf).ToList();
        Assert.Same(g.Generator.rewardUIItems[0], Assert.Single(shown));
        // At time scale 0 frames still run but game time does not advance, so the clock must read
        // exactly the same a second later.
        float left = g.Game.currentTime;
        g.Seconds(1f);
        Assert.Equal(left, g.Game.currentTime);

        g.Tap("OnClick_CloseItemUnlock");

        Assert.False(unlock.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        g.Seconds(1f);
        Assert.True(g.Game.currentTime < left);
    }

    [Fact]
    public void After_a_restart_the_unlocked_items_are_in_the_set_from_the_start()
    {
        // The stored value is the highest unlocked index, so 1 brings in items 0 and 1 and leaves
        // 2 out.
        using var g = new PairHost(level: 4, prefs: p => { p.SetInt("Item Unlocked", 1); p.SetInt("ItemUnlockedatLevel", 3); });
        var set = g.Generator.itemsToGenerate;
        Assert.Contains(g.Generator.rewardItems[0], set);
        Assert.Contains(g.Generator.rewardItems[1], set);
        Assert.DoesNotContain(g.Generator.rewardItems[2], set);
        Assert.True(g.Log.Contains("(at Start)Item Index 1"));
    }

    [Fact]
    public void A_level_with_more_pairs_than_items_uses_every_item_once_before_any_repeats()
    {
        int items = PairItems.EverydayNames.Count;
        using var g = new PairHost(level: 2, levels: [3, items + 4]);
        // The two objects of a pair stand next to each other in the list, so the even positions
        // give one id per pair in the order drawn.
        var ids = g.Generator.itempair.Where((_, i) => i % 2 == 0).Select(p => p.id).ToList();
        Assert.Equal(items, ids.Take(items).Distinct().Count());
        // The four extra pairs come from a second round, which must not repeat an item within
        // itself either.
        Assert.Equal(4, ids.Skip(items).Distinct().Count());
        Assert.All(g.Generator.itempair, p => Assert.Equal(2f, p.transform.position.Y, 0));
    }

    /// <summary>
    /// Numbers below 1 play as level 1 with its 3 pairs, while numbers past the last authored level
    /// keep their value and get 26 pairs.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(-7, 1, 3)]
    [InlineData(51, 51, 26)]
    [InlineData(100000, 100000, 26)]
    public void A_stored_level_that_is_no_level_plays_without_a_crash_and_leaves_the_stored_value(int stored, int played, int pairs)
    {
        // PairHost skips writing a level of 0, so the value goes in through the prefs callback,
        // which can store 0 as well.
        using var g = new PairHost(level: 0, prefs: p => p.SetInt("Level", stored));
        // Taken after the scene has loaded; the comparison below shows that playing on does not
        // rewrite the file with a corrected level.
        var saved = File.ReadAllText(Path.Combine(g.DataDir, "prefs.json"));
        g.Seconds(1f);

        Assert.Equal(0, g.World.ExceptionCount);
        Assert.Equal(played, g.Generator.lvlCount);
        Assert.Equal(pairs, g.Generator.itemCountToGenerate);
        Assert.Equal(stored, g.Prefs.GetInt("Level"));
        Assert.Equal(saved, File.ReadAllText(Path.Combine(g.DataDir, "prefs.json")));
        if (played == 1) Assert.True(g.Log.Contains($"Stored pair level {stored} is not a level; playing level 1"));
        else Assert.True(g.Log.Contains($"Pair level {stored} is past the authored levels; it has 26 pairs like the last one"));
    }

    /// <summary>
    /// The rows cover text that is not JSON, a count of zero, an entry that is not a number, a
    /// missing key and an empty list.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"pairsPerLevel\": [3, 0, 5]}")]
    [InlineData("{\"pairsPerLevel\": [3, \"four\"]}")]
    [InlineData("{\"levels\": [3, 4]}")]
    [InlineData("{\"pairsPerLevel\": []}")]
    public void A_damaged_level_file_is_logged_once_and_a_plain_ramp_plays(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "kordel-pairlevels-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally even when
        // a check fails.
        Log.AddSink(sink);
        try
        {
            var levels = PairLevels.Load(path);
            // One bad entry discards the whole file: the good counts beside it are not kept, and
            // the ramp replaces them all.
            Assert.Equal(PairLevels.Ramp(), levels);
            Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
            // The loader must leave the damaged file as it was, so its owner can still repair it.
            Assert.Equal(json, File.ReadAllText(path));
        }
        finally
        {
            Log.RemoveSink(sink);
            File.Delete(path);
        }
    }

    [Fact]
    public void The_shipped_levels_ramp_up_over_fifty_levels()
    {
        var levels = PairLevels.Load(PairLevels.DefaultPath);
        Assert.True(levels.Count >= 50);
        // The list is zero-based, so index 0 is level 1 and index 19 in the loop below is level
        // 20, compared with level 10.
        Assert.Equal(3, levels[0]);
        Assert.True(levels[^1] >= 20);
        // A steady climb: every tenth level holds more pairs than the tenth before it.
        for (int i = 19; i < levels.Count; i += 10) Assert.True(levels[i] > levels[i - 10]);
    }
}
