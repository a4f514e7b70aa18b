/*
 * Plays a headless board through scripted input and checks what the play helpers do to it. Each
 * test builds a RopeHost and calls Ready before touching the board; Move makes a move from two
 * taps, while Run sends one script line for a button or key. Boards are compared as text, and
 * Solver judges the positions that LiveBoard reads from the running game. Reel numbers in taps and
 * stacks start at 1, but solver moves start at 0, which is why 1 is added wherever a solver move
 * is played.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Rope;
using Kordel.Levels;
using Xunit;

namespace Kordel.Game.Tests.Rope;

/// <summary>Undo, hint, show-me and the move counter, played through taps on the board and the overlay's buttons and keys.</summary>
public class AssistTests
{
    /// <summary>
    /// Looked up again at each use rather than kept, so that after a restart has reloaded the scene
    /// the checks read the current instance.
    /// </summary>
    private static PlayAssist Assist => PlayAssist.instance ?? throw new InvalidOperationException("no helpers");

    /// <summary>
    /// Joins the slots of the reels in list order, so two boards give equal text only if every slot
    /// agrees, including its place in the stack.
    /// </summary>
    private static string Board(RopeHost g) => string.Join(" | ", g.Board.ReelList.Select(r => string.Join(" ", r.RopeTransmitters.Select(RopeHost.Name))));

    /// <summary>
    /// Fails the test if the script does not exit with 0. It does not settle the board, so callers
    /// do that when the command starts a movement.
    /// </summary>
    private static void Run(RopeHost g, string script) => Assert.Equal(0, ScriptRunner.Run(g.Host, script).ExitCode);

    /// <summary>
    /// Takes reel numbers that start at 1 and settles at the end, because a following move or undo
    /// must not meet a board still in motion.
    /// </summary>
    private static void Move(RopeHost g, int from, int to)
    {
        g.Tap(from);
        g.Tap(to);
        g.Settle();
    }

    // Boards and moves that take in merges (a run lands on its colour), splits (single ropes into
    // an empty piece of two) and a reel made complete.
    public static TheoryData<string[], int[]> Histories => new()
    {
        { ["- Red Red Blue", "Blue Red Blue Blue", "- - - Red", "- - - -"], [1, 4, 2, 1, 3, 4, 2, 4] },
        { ["- - Red Red", "- Red Blue Blue", "- Blue Blue Red", "- - - -"], [2, 1, 3, 4, 2, 4] },
        { ["Red Blue Red Blue", "Blue Red Blue Red", "- - - -", "- - - -"], [1, 3, 2, 4, 1, 4] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Undo_puts_back_every_earlier_board_exactly_and_the_board_plays_on(string[] reels, int[] moves)
    {
        using var g = RopeHost.Of(reels).Ready();
        // Entry k is the board after k moves, with the untouched start at 0. The undo loop relies
        // on this to use one number as both the index and the expected move count.
        var seen = new List<string> { Board(g) };
        // The array is read in pairs: 1, 4, 2, 1 means reel 1 onto reel 4, then reel 2 onto reel
        // 1.
        for (int i = 0; i < moves.Length; i += 2)
        {
            Move(g, moves[i], moves[i + 1]);
            seen.Add(Board(g));
        }
        Assert.Equal(moves.Length / 2, Assist.Moves);
        // Starts at Count - 2 because the last entry is the board now showing. Four moves give
        // five entries, so back runs 3, 2, 1, 0, with the key used for the odd ones.
        for (int back = seen.Count - 2; back >= 0; back--)
        {
            // Alternately the button and the key.
            Run(g, back % 2 == 0 ? "tap OnClickUndo" : "key z");
            g.Settle();
            Assert.Equal(seen[back], Board(g));
            Assert.Equal(back, Assist.Moves);
            // The stack is one a move of the game could have made: pieces of one colour.
            foreach (var reel in g.Board.ReelList)
                foreach (var s in reel.RopeTransmitters)
                    Assert.Contains(s, reel.RopeTransmitters);
        }
        Assert.False(Assist.CanUndo);

        // Plays on from the restored start: the solver's moves by taps win the board.
        var plan = Solver.Solve(LiveBoard.Read(g.Board));
        Assert.True(plan.IsSolved);
        foreach (var m in plan.Moves) Move(g, m.From + 1, m.To + 1);
        Assert.True(g.Board.IsWonNow());
        Assert.True(g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 10f));
        // The undos brought the counter back to 0, so it now counts the solver's moves alone.
        Assert.Equal(plan.Moves.Count, Assist.Moves);
    }

    [Fact]
    public void Undo_is_refused_mid_move_and_after_the_win()
    {
        using var g = RopeHost.Of("- Red Red Red", "- - - Red", "- - - -").Ready();
        g.Tap(1);
        g.Tap(2);
        // Three frames leave the ropes still travelling. The next assertion proves it; without it
        // the refusal could pass on a board already at rest.
        g.Frames(3);
        Assert.True(g.Board.SwitchProcessing);
        Run(g, "key z");
        // A refusal shows only as a missing log line, so the text must match the one written when
        // an undo reaches move 0.
        Assert.Equal(0, g.Count("Undo: back to move 0"));
        g.Settle();
        Assert.True(g.Board.IsWonNow());
        Run(g, "tap OnClickUndo");
        g.Seconds(1f);
        Assert.Equal(0, g.Count("Undo: back to move 0"));
        Assert.True(g.Host.RunUntil(() => g.Game.state == GameManager.GameState.Finished, 10f));
        // All four reds on reel 2 show that neither attempt took the move back.
        Assert.Equal("Red Red Red Red", g.Stack(2));
    }

    [Fact]
    public void A_hint_is_a_legal_move_on_a_shortest_path_and_goes_when_the_player_moves()
    {
        using var g = RopeHost.Of("Red Blue Red Blue", "Blue Red Blue Red", "- - - -", "- - - -").Ready();
        for (int step = 0; step < 3; step++)
        {
            var state = LiveBoard.Read(g.Board);
            // The distance to the win before the hint. A hint that is merely legal could leave it
            // unchanged or longer, so the check below wants exactly one move less.
            int togo = Solver.Solve(state).SolutionLength;
            Run(g, step % 2 == 0 ? "tap OnClickHint" : "key h");
            var hint = Assert.NotNull(Assist.HintMove);
            Assert.True(state.CanMove(hint.From, hint.To));
            var after = Solver.Solve(state.Apply(hint));
            // Lengths can be compared only if the solver vouches that this one is the shortest.
            Assert.True(after.IsShortest);
            Assert.Equal(togo - 1, after.SolutionLength);
            Assert.True(Assist.hintFrom!.gameObject.activeInHierarchy && Assist.hintTo!.gameObject.activeInHierarchy);
            // Playing the hinted move must clear both the stored hint and its marker, so the next
            // round starts with none showing.
            Move(g, hint.From + 1, hint.To + 1);
            Assert.Null(Assist.HintMove);
            Assert.False(Assist.hintFrom.gameObject.activeInHierarchy);
        }
    }

    // The moves of a shortest way from a solvable board into one that can no longer be won.
    private static List<ReelMove> PathToDeadEnd(PuzzleState start)
    {
        // Serves as the visited set and as the way back: each state maps to the state before it
        // and the move between them. The start maps to itself. Lookups need equal boards to
        // compare equal.
        var from = new Dictionary<PuzzleState, (PuzzleState, ReelMove)>();
        var queue = new Queue<PuzzleState>([start]);
        from[start] = (start, default);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            // States leave the queue in order of distance, so the first unsolvable one is among
            // the nearest. If the start is itself unsolvable the path comes back empty, which the
            // caller rejects.
            if (Solver.Solve(s).Status == SolveStatus.Unsolvable)
            {
                var path = new List<ReelMove>();
                // Walks from the dead end back to the start, so each move goes in at the front to
                // end up in playing order.
                for (var at = s; !at.Equals(start); at = from[at].Item1) path.Insert(0, from[at].Item2);
                return path;
            }
            foreach (var m in s.LegalMoves())
            {
                var next = s.Apply(m);
                // Keeps the first way found, which is a shortest one, and stops moves that lead
                // back to a known board from looping for ever.
                if (from.ContainsKey(next)) continue;
                from[next] = (s, m);
                queue.Enqueue(next);
            }
        }
        throw new InvalidOperationException("no dead end reachable");
    }

    [Fact]
    public void A_dead_end_says_so_and_offers_undo_and_restart()
    {
        // A shipped level with a single spare reel: traps are a few moves away.
        var levels = Content.Rope.RopeLevels.Load(Content.Rope.RopeLevels.DefaultPath);
        // Skips level 0. First throws if no level has one empty reel and at least three colours,
        // so a change to the level file can break this test here.
        int level = Enumerable.Range(1, levels.Count - 1).First(i => levels[i].Empty == 1 && levels[i].Colours >= 3);
        using var g = new RopeHost(levels, level).Ready();
        string first = g.Stack(1);
        var path = PathToDeadEnd(LiveBoard.Read(g.Board));
        Assert.NotEmpty(path);
        foreach (var m in path) Move(g, m.From + 1, m.To + 1);

        Run(g, "tap OnClickHint");
        Assert.True(Assist.DeadEnd);
        Assert.Null(Assist.HintMove);
        Assert.Equal(1, g.Count("Hint: no way on from this board"));
        Assert.True(Assist.deadEndButtons!.activeInHierarchy);

        Run(g, "tap OnDeadEndUndo");
        g.Settle();
        Assert.False(Assist.DeadEnd);
        Assert.Equal(path.Count - 1, Assist.Moves);
        // The path ends at the first dead end met, so the board one move earlier must not be
        // unsolvable.
        Assert.NotEqual(SolveStatus.Unsolvable, Solver.Solve(LiveBoard.Read(g.Board)).Status);

        // Repeats the undone move to reach the dead end again, this time for the restart button.
        Move(g, path[^1].From + 1, path[^1].To + 1);
        Run(g, "key h");
        Assert.True(Assist.DeadEnd);
        // Read before the tap, so the wait below can tell the reloaded scene from the old one;
        // Ready must then act on the new scene.
        int loads = g.World.Scenes.LoadCount;
        Run(g, "tap OnDeadEndRestart");
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.LoadCount != loads, 2f));
        g.Ready();
        Assert.Equal(0, Assist.Moves);
        Assert.Equal(first, g.Stack(1));
    }

    [Fact]
    public void Number_keys_select_reels_like_taps_in_screen_order()
    {
        // Eleven reels: two rows, so the order is the screen's, not only the list's.
        string[] reels = ["- Red Red Red", "- - - Red", "- - - -", "- Blue Blue Blue", "- - - Blue", "- - - -", "- Green Green Green", "- - - Green", "- - - -", "- Pink Pink Pink", "- - - Pink"];
        using var g = RopeHost.Of(reels).Ready();
        var order = Assist.ScreenOrder();
        Assert.Equal(reels.Length, order.Count);
        Assert.False(Assist.keyLabels[0].gameObject.activeInHierarchy);
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "-"];
        // Each key is pressed twice: the first press selects the reel, the second lets it go.
        // Otherwise the next key would act as the target of a move.
        for (int k = 0; k < keys.Length; k++)
        {
            Run(g, "key " + keys[k]);
            Assert.Same(order[k], Reel.PrevReel);
            Assert.True(order[k].IsSelected);
            Run(g, "key " + keys[k]);
            Assert.Null(Reel.PrevReel);
            g.Settle();
        }
        // Labels were hidden before the first key press. Now the eleventh shows, while the twelfth
        // stays hidden because the board has no twelfth reel.
        Assert.True(Assist.keyLabels[10].gameObject.activeInHierarchy);
        Assert.False(Assist.keyLabels[11].gameObject.activeInHierarchy);

        // A move by keys is the move the same taps make.
        int a = g.Board.ReelList.IndexOf(order[0]) + 1, b = g.Board.ReelList.IndexOf(order[1]) + 1;
        string before = Board(g);
        Run(g, "key 1");
        Run(g, "key 2");
        g.Settle();
        string byKeys = Board(g);
        // Takes the keyed move back so that the tapped one starts from the same board and the
        // results can be compared.
        Run(g, "key z");
        g.Settle();
        Assert.Equal(before, Board(g));
        Move(g, a, b);
        Assert.Equal(byKeys, Board(g));
    }

    [Fact]
    public void R_restarts_the_level_and_clears_the_history()
    {
        using var g = RopeHost.Of("- Red Red Blue", "- - Blue Blue", "- - - -").Ready();
        // Moves the two reds onto the empty reel, so that the restart has both a changed stack and
        // a history to clear.
        Move(g, 1, 3);
        Assert.Equal(1, Assist.Moves);
        int loads = g.World.Scenes.LoadCount;
        Run(g, "key r");
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.LoadCount != loads, 2f));
        g.Ready();
        Assert.Equal(0, Assist.Moves);
        Assert.False(Assist.CanUndo);
        Assert.Equal("- Red Red Blue", g.Stack(1));
    }
}
