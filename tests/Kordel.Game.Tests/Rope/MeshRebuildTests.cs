/*
 * Measures how often rope meshes are built by reading BuildCount from the MeshBender components on
 * the board. One test compares the total before and after stretches in which no rope should change
 * shape. The other follows a single move frame by frame and compares each bender with a snapshot
 * taken at the end of the previous frame. Both let the board settle before taking a resting total,
 * because moves and regroupings cause builds of their own.
 */
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>Bent rope meshes are rebuilt only on frames where their interval or spline changed.</summary>
public class MeshRebuildTests
{
    private static readonly Lazy<IReadOnlyList<Levels.LevelDefinition>> Shipped = new(() => RopeLevels.Load(RopeLevels.DefaultPath));

    /// <summary>
    /// Objects without a MeshBender yield null, and OfType drops those.
    /// </summary>
    private static List<MeshBender> Benders(RopeHost g)
        => g.World.AllObjects().Select(o => o.GetComponent<MeshBender>()).OfType<MeshBender>().ToList();

    /// <summary>
    /// The sum covers the benders present at the time of the call, so two sums compare well only
    /// while no piece is replaced in between.
    /// </summary>
    private static int Builds(RopeHost g) => Benders(g).Sum(b => b.BuildCount);

    [Fact]
    public void A_resting_board_of_fourteen_reels_rebuilds_nothing_even_while_a_reel_grows_or_the_clock_stops()
    {
        var levels = Shipped.Value;
        int largest = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i].Reels.Count);
        // Pins the premise: if the largest shipped level changes size, this fails before the
        // counts are looked at.
        Assert.Equal(14, levels[largest].Reels.Count);
        using var g = new RopeHost(levels, largest).Ready();
        g.Settle();

        int before = Builds(g);
        g.Frames(60);
        Assert.Equal(before, Builds(g));

        // A selected reel grows and shrinks back: the ropes move with it, their meshes stay.
        g.Tap(3);
        Assert.True(g.Reel(3).IsSelected);
        g.Frames(30);
        g.Tap(3);
        g.Frames(30);
        Assert.Equal(before, Builds(g));

        // Frames go on while game time stands still; the 30 frames after the restart would catch a
        // rebuild set off by the clock resuming.
        g.World.Time.TimeScale = 0f;
        g.Frames(30);
        g.World.Time.TimeScale = 1f;
        g.Frames(30);
        Assert.Equal(before, Builds(g));
    }

    [Fact]
    public void A_move_on_fourteen_reels_rebuilds_only_its_two_reels_ropes_once_a_frame_after_a_change()
    {
        // Twelve reels follow the two written below, so the last one is reel 14. Its three reds
        // are the only neighbours of one colour, which keeps the other reels free of merges.
        string[] others =
        [
            "Blue Green Yellow Pink", "Green Yellow Pink Blue", "Yellow Pink Blue Green", "Pink Blue Green Yellow",
            "Orange Purple Cyan Lime", "Purple Cyan Lime Orange", "Cyan Lime Orange Purple", "Lime Orange Purple Cyan",
            "Brown Gray White Brown", "Gray White Brown Gray", "White Brown Gray White", "Red Red Red Gray",
        ];
        using var g = RopeHost.Of(["- - - White", "- - - -", .. others]).Ready();
        // Reel 14's three reds go to the empty reel 2; twelve other reels stand by.
        var source = g.Reel(14);
        var destination = g.Reel(2);
        var moving = new HashSet<Reel> { source, destination };
        // A version of -1 stands for a bender without a spline, and due records that a build was
        // already pending at the snapshot.
        var last = new Dictionary<MeshBender, (float start, int version, int builds, bool due)>();
        void Snapshot()
        {
            last.Clear();
            foreach (var b in Benders(g)) last[b] = (b.IntervalStart, b.Spline?.Version ?? -1, b.BuildCount, b.NeedsBuild);
        }

        g.Tap(14);
        g.Tap(2);
        int rebuilt = 0, frames = 0;
        Snapshot();
        // Runs for at least 90 frames even if the switch ends sooner, so the regrouping that
        // follows is watched too.
        while (g.Board.SwitchProcessing || frames < 90)
        {
            g.Frames(1);
            frames++;
            foreach (var b in Benders(g))
            {
                if (!last.TryGetValue(b, out var was)) continue; // made this frame by a regrouping
                int builds = b.BuildCount - was.builds;
                if (builds == 0) continue;
                rebuilt += builds;
                Assert.Equal(1, builds);
                // A build is justified by one pending from the last frame, by a moved interval
                // start or by a new spline version.
                Assert.True(was.due || b.IntervalStart != was.start || (b.Spline?.Version ?? -1) != was.version, "a rope was rebuilt though nothing changed");
                var reel = b.GetComponentInParent<Reel>();
                Assert.True(reel != null && moving.Contains(reel), $"a rope of {reel?.gameObject.name} was rebuilt by a move between Reel14 and Reel2");
            }
            Assert.True(frames < 600, "the move never ended");
            Snapshot();
        }
        Assert.Equal("- Red Red Red", g.Stack(2));
        // Three ropes with 20 builds each make 60; without this floor the loop would also pass if
        // no rope were ever rebuilt.
        Assert.True(rebuilt >= 3 * 20, $"only {rebuilt} rebuilds for three ropes in flight");

        g.Settle();
        int before = Builds(g);
        g.Frames(60);
        Assert.Equal(before, Builds(g));
    }
}
