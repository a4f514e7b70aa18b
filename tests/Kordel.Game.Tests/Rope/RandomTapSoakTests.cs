using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Geometry;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;
using Xunit.Abstractions;

namespace Kordel.Game.Tests.Rope;

/// <summary>
/// Ten minutes of game time of a pointer edge on every frame (a press or a release at a random
/// point: on a reel, on the interface or on nothing) with random pauses of the clock. Nothing may
/// throw or log an error the game does not log by design, and whenever the board has settled
/// every reel still has four slots and every colour as many ropes as its level started with.
/// </summary>
public class RandomTapSoakTests(ITestOutputHelper output)
{
    private const float Step = 1f / 60f;
    private const float SoakSeconds = 600f;
    // A settle and a full check this often; the checks' own time counts in the soak.
    private const float CheckEvery = 100f;

    // The refusals the board logs as errors on purpose, and the empty-mode merge that precedes one.
    private static bool Expected(LogEntry e)
        => e.Text is "Swipe Break Due To No Color match" or "You can't Swipe Reel due to UnMatch count"
            || e.Text.StartsWith("Not Empty Reel Founded", StringComparison.Ordinal);

    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(() => RopeLevels.Load(RopeLevels.DefaultPath));

    // Level, seed and the share of taps aimed at a reel (the rest land anywhere, the interface included).
    public static TheoryData<string, int, double> Levels => new()
    {
        { "first", 11, 0.8 },
        { "middle", 12, 0.97 },
        { "eleven", 13, 0.8 },
        { "largest", 14, 0.97 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_taps_and_pauses_never_break_the_board(string which, int seed, double onReels)
    {
        var levels = Shipped.Value;
        int level = which switch
        {
            "first" => 0,
            "middle" => levels.Count / 2,
            "eleven" => IndexOfFirst(levels, 11),
            _ => IndexOfLargest(levels),
        };
        using var g = new RopeHost(levels, level, seed, Step);
        // The interface's home buttons lead to the menu hub; this player comes straight back.
        if (!g.World.Scenes.IsRegistered(SceneFlow.UIScene)) g.World.Scenes.Register(SceneFlow.UIScene, 1, _ => { });
        g.Ready();
        var loads = new Dictionary<string, int>();
        g.World.Scenes.sceneLoaded += sc => loads[sc.name] = loads.GetValueOrDefault(sc.name) + 1;
        var rng = new Random(seed);
        var stats = new Stats();
        double start = g.World.Time.GameTime;
        double nextCheck = start + CheckEvery;
        while (g.World.Time.GameTime - start < SoakSeconds)
        {
            Drive(g, rng, stats, onReels);
            if (g.World.Time.GameTime >= nextCheck)
            {
                SettleAndCheck(g, levels, stats);
                nextCheck = g.World.Time.GameTime + CheckEvery;
            }
        }
        SettleAndCheck(g, levels, stats);

        output.WriteLine($"level {level} ({levels[level].Reels.Count} reels), seed {seed}: {stats.Frames} frames, {stats.Taps} taps, " +
            $"{g.Count("Swipe Reel Process")} moves, {g.Count("Swipe Break Due To No Color match")} colour refusals, " +
            $"{g.Count("Swipe Break Due To Once Of The Match Count Is Zero")} empty refusals, {g.Count("You can't Swipe Reel due to UnMatch count")} count refusals, " +
            $"{stats.Pauses} pauses, {stats.Helps} helper presses ({g.Log.Entries.Count(e => e.Text.StartsWith("Undo: back", StringComparison.Ordinal))} undos, {g.Log.Entries.Count(e => e.Text.StartsWith("Hint: ", StringComparison.Ordinal))} hints), {g.World.Scenes.LoadCount} scene loads, {g.Count("Check For All Reel Matched. Result All Match True")} wins, {stats.Checks} checks (" + string.Join(", ", loads.Select(kv => kv.Key + " " + kv.Value)) + ")");
    }

    private static int IndexOfFirst(IReadOnlyList<LevelDefinition> levels, int reels)
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].Reels.Count == reels) return i;
        return IndexOfLargest(levels);
    }

    private static int IndexOfLargest(IReadOnlyList<LevelDefinition> levels)
    {
        int best = 0;
        for (int i = 1; i < levels.Count; i++)
            if (levels[i].Reels.Count > levels[best].Reels.Count) best = i;
        return best;
    }

    // The helpers a restless player presses now and then.
    private static readonly string[] Helpers = ["OnClickUndo", "OnClickUndo", "OnClickUndo", "OnClickHint", "OnClickRestart"];

    private sealed class Stats
    {
        public int Frames, Taps, Pauses, Checks, Helps;
        public int PauseFramesLeft;
        public bool Down;
    }

    // One frame: the pointer goes down at a new point or comes up (mostly where it went down).
    private static void Drive(RopeHost g, Random rng, Stats s, double onReels)
    {
        var time = g.World.Time;
        if (g.World.Scenes.ActiveScene.name == SceneFlow.UIScene) g.World.Scenes.LoadScene(GameScene.Name);
        if (s.PauseFramesLeft > 0)
        {
            if (--s.PauseFramesLeft == 0) time.TimeScale = 1f;
        }
        else if (rng.NextDouble() < 1.0 / (15.0 / Step))
        {
            s.PauseFramesLeft = rng.Next((int)(0.2f / Step), (int)(3f / Step));
            time.TimeScale = 0f;
            s.Pauses++;
        }

        var input = g.World.Input;
        if (!s.Down && rng.NextDouble() < 1.0 / 90)
        {
            var button = GameObject.Find(Helpers[rng.Next(Helpers.Length)]);
            if (button != null && Kordel.Engine.Hosting.TapTargets.Resolve(button) is { } p)
            {
                input.SetPointer(p, true);
                g.Frames(1);
                input.SetPointer(p, false);
                g.Frames(1);
                s.Frames += 2;
                s.Helps++;
                return;
            }
        }
        if (s.Down && rng.NextDouble() < 0.15)
        {
            // Held a little longer, drifting.
            input.SetPointer(input.PointerPosition + new Vector2(rng.Next(-6, 7), rng.Next(-6, 7)), true);
            g.Frames(1);
            s.Frames++;
            return;
        }
        if (s.Down)
        {
            var at = rng.NextDouble() < 0.1 ? RandomPoint(g, rng, onReels) : input.PointerPosition;
            input.SetPointer(at, false);
            s.Taps++;
        }
        else
        {
            input.SetPointer(RandomPoint(g, rng, onReels), true);
        }
        s.Down = !s.Down;
        g.Frames(1);
        s.Frames++;
    }

    private static Vector2 RandomPoint(RopeHost g, Random rng, double onReels)
    {
        var w = g.World;
        if (rng.NextDouble() < onReels && ReelManager.instance is { } board && board.ReelList.Count > 0 && Camera.main is { } cam)
        {
            var reel = board.ReelList[rng.Next(board.ReelList.Count)];
            var target = reel != null ? reel.GetComponentInChildren<InteractableReel>() : null;
            var collider = target != null ? target.GetComponent<Collider>() : null;
            if (collider != null)
            {
                var b = collider.bounds;
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                    var p = cam.WorldToScreenPoint(corner);
                    lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                    hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
                }
                return new Vector2(lo.X + (float)rng.NextDouble() * (hi.X - lo.X), lo.Y + (float)rng.NextDouble() * (hi.Y - lo.Y));
            }
        }
        return new Vector2((float)rng.NextDouble() * w.ScreenWidth, (float)rng.NextDouble() * w.ScreenHeight);
    }

    private static void SettleAndCheck(RopeHost g, IReadOnlyList<LevelDefinition> levels, Stats s)
    {
        g.World.Input.SetPointer(g.World.Input.PointerPosition, false);
        s.Down = false;
        s.PauseFramesLeft = 0;
        Settle(g);
        s.Checks++;

        Assert.True(g.World.ExceptionCount == 0, "thrown: " + g.World.LastException);
        var errors = g.Log.Entries.Where(e => e.Level == LogLevel.Error && !Expected(e)).Select(e => e.Text).Distinct().ToList();
        Assert.True(errors.Count == 0, "errors: " + string.Join(" | ", errors));

        var gm = g.Game;
        Assert.NotNull(gm._LevelManager);
        var def = levels[gm._LevelManager.CurrentLevelNo];
        var expected = new SortedDictionary<string, int>();
        foreach (var reel in def.Reels)
            for (int i = 0; i < reel.Slots.Count; i++)
                if (reel.StartingRope(i) is { } c) Add(expected, RopeColours.Name(c));

        var actual = new SortedDictionary<string, int>();
        var board = g.Board;
        Assert.Equal(def.Reels.Count, board.ReelList.Count);
        foreach (var reel in board.ReelList)
        {
            Assert.True(reel.RopeTransmitters.Count == 4, $"{reel.gameObject.name} has {reel.RopeTransmitters.Count} slots");
            foreach (var seg in reel.RopeTransmitters)
            {
                Assert.True(EngineObject.Alive(seg) && seg.gameObject.activeInHierarchy, $"{reel.gameObject.name} lists a segment that is gone or hidden");
                var drawn = seg.generated != null ? seg.generated.GetComponent<MeshRenderer>() : null;
                Assert.True(drawn != null && drawn.enabled == seg.HasColored, $"{reel.gameObject.name}: a slot's rope is drawn exactly when it holds rope");
                if (seg.HasColored) Add(actual, RopeHost.ColourName(seg.colour));
            }
        }
        Assert.True(expected.SequenceEqual(actual), $"level {gm._LevelManager.CurrentLevelNo}: ropes {Counts(expected)} at the start, {Counts(actual)} now on "
            + string.Join(" | ", board.ReelList.Select(r => string.Join(" ", r.RopeTransmitters.Select(RopeHost.Name)))));
        // No rope drawn outside the stacks (a replaced piece left behind).
        int drawnRopes = RenderRegistry.For(g.World).Renderers.Count(r => r.gameObject.GetComponent<MeshBender>() != null);
        Assert.True(drawnRopes == actual.Values.Sum(), $"{drawnRopes} ropes drawn for {actual.Values.Sum()} held: " + string.Join(" | ",
            RenderRegistry.For(g.World).Renderers.Where(r => r.gameObject.GetComponent<MeshBender>() != null && !board.ReelList.Any(rl => rl.RopeTransmitters.Any(t => t.generated == r.gameObject)))
                .Select(r => PathOf(r.transform))));
    }

    // Until the board is idle with nothing pending and stays so for a few game seconds (a won
    // level may move on by itself meanwhile). The clock is kept going: a panel the taps opened
    // may have stopped it, and the board settles in game time.
    private static void Settle(RopeHost g)
    {
        var w = g.World;
        bool Idle() => ReelManager.instance is { ShowFinished: true, SwitchProcessing: false } b && !b.ReelList.Exists(r => r.IsInvoking());
        for (int frames = 0; ; )
        {
            while (!Idle())
            {
                Assert.True(++frames < 120 / Step, "the board never settled");
                if (w.Scenes.ActiveScene.name == SceneFlow.UIScene) w.Scenes.LoadScene(GameScene.Name);
                w.Time.TimeScale = 1f;
                g.Frames(1);
            }
            int loads = w.Scenes.LoadCount;
            for (double until = w.Time.GameTime + 2.5; w.Time.GameTime < until; frames++)
            {
                w.Time.TimeScale = 1f;
                g.Frames(1);
            }
            if (Idle() && w.Scenes.LoadCount == loads) return;
        }
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    private static string Counts(SortedDictionary<string, int> c) => string.Join(" ", c.Select(kv => kv.Key + " " + kv.Value));

    private static void Add(SortedDictionary<string, int> counts, string colour)
        => counts[colour] = counts.TryGetValue(colour, out int n) ? n + 1 : 1;
}
