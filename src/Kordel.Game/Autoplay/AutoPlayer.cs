using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Rope;
using Kordel.Game.Rope;
using Kordel.Levels;

namespace Kordel.Game.Autoplay;

/// <summary>One level won by the autoplayer.</summary>
/// <param name="Level">The zero-based level number that was played.</param>
/// <param name="Moves">Moves played (pairs of taps), re-plans included.</param>
/// <param name="Seconds">Host seconds from the level's load to its win.</param>
public readonly record struct AutoplayLevel(int Level, int Moves, double Seconds);

/// <summary>
/// Plays rope levels the way a player does: reads the live board, solves it, taps the source
/// reel then the destination reel through the real input path, waits for every move to land,
/// and claims the reward on the win panel; then goes on with the level the reload brings.
/// Runs as the script command "autoplay N" (and the --autoplay option).
/// </summary>
public sealed class AutoPlayer
{
    public const string CommandName = "autoplay";

    /// <summary>Host seconds a level may take from its load to the claim's reload.</summary>
    public const float LevelLimit = 600f;

    private const float StepLimit = 60f;
    private const float NoPanelSeconds = 15f;
    private const float NudgeSeconds = 8f;
    private const int MaxPlans = 25;
    private const string ClaimButtonName = "OnClaim";
    private const string PlayButtonName = "Init";
    private const string HubPlayButtonName = "StartMenuDrive";

    private readonly ScriptContext _ctx;
    private double _deadline;
    private int _level = -1;

    public AutoPlayer(ScriptContext ctx) => _ctx = ctx;

    /// <summary>Levels won so far.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>Moves played over all levels.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>Times the live board disagreed with the plan and was solved again.</summary>
    public int Replans { get; private set; }

    /// <summary>Times a sorted board had to be asked again whether it is won.</summary>
    public int Nudges { get; private set; }

    /// <summary>Raised when a level's board first takes taps, with the level number.</summary>
    public event Action<int>? LevelReady;

    /// <summary>Raised after each win, before the claim.</summary>
    public event Action<AutoplayLevel>? LevelWon;

    /// <summary>Makes "autoplay N" available to scripts: the pair levels in the pair scene, the driving levels in a driving scene or on the way into one, the rope levels elsewhere.</summary>
    public static void Register() =>
        ScriptRunner.RegisterCommand(CommandName, static (ctx, c) => PairMatch.Levelgenerator.Instance != null
            ? new PairMatch.PairAutoPlayer(ctx).Play(ScriptParser.Count(c, 0))
            : Driving.Autoplay.DrivingAutoPlayer.Drives(ctx.World)
            ? new Driving.Autoplay.DrivingAutoPlayer(ctx).Play(ScriptParser.Count(c, 0))
            : new AutoPlayer(ctx).Play(ScriptParser.Count(c, 0)));

    private World World => _ctx.World;
    private double Now => World.Time.RealTime;

    /// <summary>Plays <paramref name="levels"/> levels; yields null for each frame it needs.</summary>
    public IEnumerator Play(int levels)
    {
        for (int i = 0; i < levels; i++) yield return PlayLevel();
        if (levels > 0) Log.Info($"Autoplay done: {Num(LevelsWon)} levels won in {Num(MovesPlayed)} moves");
    }

    private IEnumerator PlayLevel()
    {
        double start = Now;
        _deadline = start + LevelLimit;
        _level = -1;
        if (ReelManager.instance == null) yield return ReachGameScene();
        int moves = 0;
        while (true)
        {
            yield return EnterPlay();
            var gm = GameManager.instance!;
            var board = ReelManager.instance!;
            _level = gm._LevelManager != null ? gm._LevelManager.CurrentLevelNo : -1;
            LevelReady?.Invoke(_level);
            var play = new Counter();
            yield return Solve(board, play);
            moves += play.Moves;
            // A scene change under the board (a start screen passing into play) starts the level again.
            if (!board) continue;
            yield return AwaitWinAndClaim(gm, board, moves, start);
            yield break;
        }
    }

    private sealed class Counter
    {
        public int Moves;
    }

    // Plays from the live board until it is sorted, or until the board goes away.
    private IEnumerator Solve(ReelManager board, Counter played)
    {
        int plans = 0;
        var state = Read(board);
        while (!state.IsWon)
        {
            if (++plans > MaxPlans) throw Fail($"the board kept disagreeing with the plan ({Num(MaxPlans)} plans)");
            var plan = Solver.Solve(state);
            if (!plan.IsSolved) throw Fail($"the solver finds no way on from the live board ({plan.Status}): {state}");
            foreach (var move in plan.Moves)
            {
                if (Reel.PrevReel is { } stray)
                {
                    // A selection left over would turn the next tap into a move.
                    yield return TapReel(stray);
                    yield return Until(() => !board || Settled(board), "the board stayed busy");
                    if (!board) yield break;
                }
                var expected = state.Apply(move);
                var source = board.ReelList[move.From];
                yield return TapReel(source);
                if (!board) yield break;
                if (Reel.PrevReel != source)
                {
                    Disagree(move, "the source was not selected");
                    state = Read(board);
                    break;
                }
                yield return TapReel(board.ReelList[move.To]);
                yield return Until(() => !board || Settled(board), $"move {move} never finished");
                if (!board) yield break;
                played.Moves++;
                MovesPlayed++;
                state = Read(board);
                if (!state.Equals(expected))
                {
                    Disagree(move, $"expected {expected}, the board shows {state}");
                    break;
                }
            }
        }
    }

    private IEnumerator AwaitWinAndClaim(GameManager gm, ReelManager board, int moves, double start)
    {
        double sortedAt = Now;
        double finishedAt = -1;
        bool reported = false;
        int loads = World.Scenes.LoadCount;
        while (true)
        {
            if (gm.state == GameManager.GameState.Finished && !reported)
            {
                reported = true;
                finishedAt = Now;
                LevelsWon++;
                Log.Info($"Autoplay won level {Num(_level)} in {Num(moves)} moves");
                LevelWon?.Invoke(new AutoplayLevel(_level, moves, Now - start));
            }
            if (reported && ClaimButton() is { } claim)
            {
                yield return _ctx.TapAt(TapTargets.Resolve(claim)!.Value);
                yield return Until(() => World.Scenes.LoadCount != loads, "the claim did not reload the scene");
                yield break;
            }
            if (reported && Now - finishedAt > NoPanelSeconds) throw Fail($"no {ClaimButtonName} button came after the win");
            if (!reported && Now - sortedAt > NudgeSeconds * (Nudges + 1))
            {
                // The completion check reads flags that lag the stack; one that read them stale never comes back.
                Nudges++;
                Log.Warning($"Autoplay: level {Num(_level)} is sorted but was not declared won; asking the board to check again");
                board.CheckGameWin();
            }
            if (Now > _deadline) throw Fail(reported ? "no claim came after the win" : "the sorted board was never declared won");
            yield return null;
        }
    }

    // From the splash or the menu hub, the way a player gets there: wait out the splash, press the
    // hub's play button. From any other scene, load the game scene directly.
    private IEnumerator ReachGameScene()
    {
        double limit = Math.Min(Now + StepLimit, _deadline);
        while (World.Scenes.ActiveScene.name == Content.Scenes.SplashScene.Name)
        {
            if (Now > limit) throw Fail("the splash never gave way to the menu hub");
            yield return null;
        }
        if (Button(HubPlayButtonName) is { } play)
        {
            int loads = World.Scenes.LoadCount;
            yield return _ctx.TapAt(TapTargets.Resolve(play)!.Value);
            yield return Until(() => World.Scenes.LoadCount != loads && World.Scenes.ActiveScene.name == GameScene.Name, "the hub's play did not open the game");
            yield break;
        }
        yield return _ctx.LoadScene(GameScene.Name);
    }

    // Waits until the board takes taps, pressing the start screen's play button when it shows.
    private IEnumerator EnterPlay()
    {
        double limit = Math.Min(Now + StepLimit, _deadline);
        double pressed = double.NegativeInfinity;
        while (!Ready())
        {
            if (Now > limit) throw Fail("the board never took taps");
            if (Now - pressed > 2 && PlayButton() is { } play)
            {
                pressed = Now;
                yield return _ctx.TapAt(TapTargets.Resolve(play)!.Value);
                continue;
            }
            yield return null;
        }
    }

    private void Disagree(ReelMove move, string why)
    {
        Replans++;
        Log.Warning($"Autoplay: level {Num(_level)}: after {move} {why}; solving again");
    }

    private static PuzzleState Read(ReelManager board)
    {
        try { return LiveBoard.Read(board); }
        catch (InvalidOperationException e) { throw ScriptContext.Fail("autoplay: " + e.Message); }
    }

    // The game scene is up and its board takes taps: in play, shown, idle, no merge pending.
    private static bool Ready() =>
        GameManager.instance is { state: GameManager.GameState.Gameplay }
        && ReelManager.instance is { ShowFinished: true } board
        && Settled(board);

    private static bool Settled(ReelManager board)
    {
        if (board.SwitchProcessing) return false;
        foreach (var r in board.ReelList)
            if (r != null && r.IsInvoking(nameof(Reel.UpdateReelCombination))) return false;
        return true;
    }

    private static GameObject? ClaimButton() => Button(ClaimButtonName);

    private static GameObject? PlayButton() =>
        GameManager.instance is { state: GameManager.GameState.Start } ? Button(PlayButtonName) : null;

    // An active, interactable button on screen, by the name of the handler it calls.
    private static GameObject? Button(string name)
    {
        var go = GameObject.Find(name);
        if (go == null) return null;
        var button = go.GetComponent<UIButton>();
        if (button != null && !button.interactable) return null;
        return TapTargets.Resolve(go) is null ? null : go;
    }

    private IEnumerator TapReel(Reel reel)
    {
        var point = TapTargets.Resolve(reel.gameObject) ?? throw Fail($"{reel.name} has no point on screen to tap");
        return _ctx.TapAt(point);
    }

    private IEnumerator Until(Func<bool> condition, string what)
    {
        double limit = Math.Min(Now + StepLimit, _deadline);
        while (!condition())
        {
            if (Now > limit) throw Fail(what);
            yield return null;
        }
    }

    private ScriptError Fail(string what) =>
        ScriptContext.Fail(_level >= 0 ? $"autoplay: level {Num(_level)}: {what}" : $"autoplay: {what}");

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
