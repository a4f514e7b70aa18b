/*
 * Follows a game from choosing a level to the win panel, and tests the countdown and the rope
 * winding on their own. Each test starts a host with small generated levels, a saved level number
 * or a fixed seed, then moves simulated time on with Frames, Seconds or RunUntil. Results are read
 * from the game's objects, its log, and static state such as GamePrefs, UIManager and Time.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Engine.Hosting;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

public class GameFlowTests
{
    /// <summary>
    /// Each level is won by a single move, and its index equals its place in the list.
    /// </summary>
    private static List<LevelDefinition> Levels(int n) =>
        Enumerable.Range(0, n).Select(i => Boards.Level(i, "- Red Red Red", "- - - Red", "- - - -")).ToList();

    [Fact]
    public void A_fresh_install_loads_the_first_level_and_shows_its_label()
    {
        using var g = new RopeHost(Levels(3));
        // Level numbers start at 0, but the label and the level object's name count from 1.
        Assert.Equal(0, g.Game._LevelManager!.CurrentLevelNo);
        Assert.Equal("LEVEL 1", g.Game._UIManager!._Gameplay!.txtLevel!.text);
        Assert.NotNull(GameObject.Find("Level1"));
        g.Frames(2);
        Assert.Equal(GameManager.GameState.Gameplay, g.Game.state);
    }

    [Fact]
    public void A_saved_level_past_the_list_plays_a_level_that_exists()
    {
        using var g = new RopeHost(Levels(3), levelNo: 7);
        int current = g.Game._LevelManager!.CurrentLevelNo;
        // Three levels allow 0 to 2, and 0 is ruled out too, so a replacement never sends the
        // player back to the first level.
        Assert.InRange(current, 1, 2);
        // The replacement is saved as well, so the stored number no longer points past the list.
        Assert.Equal(current, GamePrefs.GameLevelNo);
        Assert.Single(g.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Saved level 7", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(8, 9)]
    [InlineData(0, 1)]
    public void The_next_level_follows_the_current_one(int current, int next)
    {
        using var g = new RopeHost(Levels(10), levelNo: current);
        g.Game._LevelManager!.ApplyNextLevel();
        // The next level is checked through the saved number, and the flag below must be set along
        // with it.
        Assert.Equal(next, GamePrefs.GameLevelNo);
        Assert.Equal(1, UIManager.SkipMainMenu);
    }

    [Fact]
    public void After_the_last_level_a_random_level_but_the_tutorial_follows()
    {
        var drawn = new HashSet<int>();
        // One draw could hit the right range by luck, so forty seeds are tried. All draws must lie
        // in 1 to 9, and more than four different ones show that the choice really varies.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var g = new RopeHost(Levels(10), levelNo: 9, seed: seed);
            g.Game._LevelManager!.ApplyNextLevel();
            drawn.Add(GamePrefs.GameLevelNo);
            Assert.Equal(1, UIManager.SkipMainMenu);
        }
        Assert.All(drawn, n => Assert.InRange(n, 1, 9));
        Assert.True(drawn.Count > 4);
    }

    [Fact]
    public void A_completion_check_without_any_rope_does_not_win()
    {
        // With no ropes at all, a test that every reel matches could hold trivially; this board
        // makes sure that does not count as a win.
        using var g = RopeHost.Of("- - - -", "- - - -", "- - - -").Ready();
        g.Board.CheckGameWin();
        g.Seconds(2.1f);
        Assert.Equal(1, g.Count("Check For All Reel Matched. Result All Match False"));
        Assert.False(g.Board.AllReelCompleted);
        Assert.Equal(GameManager.GameState.Gameplay, g.Game.state);
    }

    [Fact]
    public void Completing_the_last_reel_wins_confetti_then_the_win_panel_three_seconds_later()
    {
        using var g = RopeHost.Of("- Red Red Red", "- - - Red", "Blue Blue Blue Blue").Ready();
        var ui = g.Game._UIManager!;
        g.Tap(2);
        g.Tap(1);
        // Stops as soon as the result is logged, which makes that moment the zero point for the
        // timing below.
        Assert.True(g.Host.RunUntil(() => g.Count("Check For All Reel Matched. Result All Match True") == 1, 6f));
        Assert.True(ui.winConfeti!.activeSelf);
        Assert.Equal(GameManager.GameState.Finished, g.Game.state);
        Assert.False(ui._GameWin!.Content!.activeSelf);

        // The panel must be closed at 2.9 seconds and open at 3.1, which brackets the three-second
        // delay without depending on an exact frame.
        g.Seconds(2.9f);
        Assert.False(ui._GameWin.Content.activeSelf);
        g.Seconds(0.2f);
        Assert.True(ui._GameWin.Content.activeSelf);

        // Once finished the board takes no more taps.
        g.Tap(3);
        Assert.Equal(0, g.Count("Click On Reel3"));
    }

    [Theory]
    [InlineData(90.5f, "01 : 30")]
    [InlineData(5f, "00 : 05")]
    [InlineData(4.99f, "00 : 04")]
    [InlineData(0f, "00 : 00")]
    public void The_countdown_reads_minutes_and_seconds(float left, string shown)
    {
        using var g = new RopeHost(Levels(1));
        g.Frames(1);
        var text = UIBuilder.CreateText("Timer", new GameObject("Holder").transform, "", new Vector2(100, 40));
        g.Game.timerText = text;
        // One frame's time is added because the expected text applies after a frame has been taken
        // off. Fractions are dropped, so 4.99 reads as 4 seconds.
        g.Game.currentTime = left + Time.deltaTime;
        g.Game.UpdateTimerText();
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_countdown_stops_the_clock_at_zero_and_a_freeze_holds_it_for_seven_seconds()
    {
        using var g = new RopeHost(Levels(1));
        g.Frames(1);
        var gm = g.Game;
        gm.currentTime = 10f;
        gm.stoptimer = true;
        // The number of frames that fill seven seconds, rounded up. The loop stops one short,
        // where the freeze must still hold and the clock must not have moved.
        int ticks = (int)MathF.Ceiling(7f / Time.deltaTime);
        for (int i = 0; i < ticks - 1; i++) gm.UpdateTimer();
        Assert.True(gm.stoptimer);
        Assert.Equal(10f, gm.currentTime);
        // Two calls, so that float rounding in the summed frame times cannot leave the freeze one
        // frame from its end. Afterwards stopper is back at 7 for the next freeze.
        gm.UpdateTimer();
        gm.UpdateTimer();
        Assert.False(gm.stoptimer);
        Assert.Equal(7f, gm.stopper);
        Assert.True(gm.currentTime < 10f);

        // Half a frame is left, so a plain subtraction would go below zero; the clock must stop at
        // exactly 0 and halt game time.
        gm.currentTime = Time.deltaTime / 2f;
        gm.UpdateTimer();
        Assert.Equal(0f, gm.currentTime);
        Assert.Equal(0f, Time.timeScale);
        // Must undo the halt by setting the static time scale back to 1.
        gm.Resume();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_winding_shows_from_its_top_rate_finds_its_mesh_again_and_hides_after_a_removal()
    {
        using var g = new RopeHost(Levels(1));
        g.Frames(1);
        var holder = new GameObject("Winding");
        // Kept inactive until the spline, its nodes and the winding's fields are in place, so
        // activation meets a complete object.
        holder.SetActive(false);
        var spline = holder.AddComponent<Spline>();
        spline.AddNode(new SplineNode(Vector3.Zero, new Vector3(1, 0, 0)));
        spline.AddNode(new SplineNode(new Vector3(10, 0, 0), new Vector3(11, 0, 0)));
        var winding = holder.AddComponent<ReelController>(w =>
        {
            w.IsInit = true;
            w.spline = spline;
            w.mesh = Primitives.Box(new Vector3(1f, 0.2f, 0.2f));
        });
        holder.SetActive(true);
        g.Frames(2);
        Assert.Equal(0.82f, winding.rate);
        // The start of the bend is the rate times the spline's length: 0.82 of 10 is 8.2.
        Assert.Equal(8.2f, winding.bender!.IntervalStart, 2);
        Assert.True(winding.generated!.GetComponent<MeshRenderer>()!.isVisible);

        // Switching off and on again must reuse the generated child; a second one would draw the
        // winding twice.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Single(holder.transform.Children, c => c.gameObject.name == "generated by ReelController");

        bool removed = false;
        winding.AddReel(null);
        winding.RemoveReel(() => removed = true);
        // Just over a second lets the removal run to its end, where it calls back, sets IsRemove
        // and hides the mesh.
        g.Seconds(1.05f);
        Assert.True(removed);
        Assert.True(winding.IsRemove);
        Assert.False(winding.generated.GetComponent<MeshRenderer>()!.isVisible);
    }
}
