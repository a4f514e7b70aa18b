using System.Diagnostics;
using System.Numerics;

namespace Kordel.Levels;

/// <summary>
/// Solves rope boards. Boards are searched up to reel order (two boards whose reels are the same
/// but sit in another order are one search state), so moves are found on sorted boards and then
/// replayed on the real board to give them in its own reel indices.
/// </summary>
/// <remarks>
/// The shortest-path search is A* with a consistent lower bound: every run lying on a rope of
/// another colour must be moved once, and of the reels whose bottom rope has the same colour all
/// but one must be emptied once. If it runs out of budget, a depth-first search with memory takes
/// the first solution it finds, trying the moves that lower that bound first. Either search that
/// runs dry has seen every reachable board, which proves the board unsolvable.
/// Two kinds of moves are never generated, as they never help: moves from a complete reel, and
/// moving the whole content of a one-coloured reel onto an empty reel (that only swaps two reels).
/// </remarks>
public static class Solver
{
    private const int MaxBranching = StateKey.MaxReels * (StateKey.MaxReels - 1);

    /// <summary>Finds a solution of <paramref name="start"/>: a shortest one within
    /// <see cref="SolverOptions.ShortestSearchStates"/>, otherwise any one within the fallback budget.</summary>
    public static SolveResult Solve(PuzzleState start, SolverOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        options ??= SolverOptions.Default;
        if (start.IsWon) return new SolveResult(SolveStatus.Solved, [], true, 0, 0);

        long deadline = options.TimeBudget is { } budget
            ? Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;
        var counters = new Counters();

        var (status, path) = ShortestPath(start, options.ShortestSearchStates, deadline, counters);
        if (status == SolveStatus.Solved)
            return new SolveResult(status, ToMoves(start, path!), true, counters.Explored, counters.Successors);
        if (status == SolveStatus.Unsolvable)
            return new SolveResult(status, [], false, counters.Explored, counters.Successors);

        (status, path) = DepthFirst(start, options.FallbackSearchStates, deadline, counters);
        var moves = status == SolveStatus.Solved ? ToMoves(start, path!) : (IReadOnlyList<ReelMove>)[];
        return new SolveResult(status, moves, false, counters.Explored, counters.Successors);
    }

    /// <summary>
    /// Walks every board reachable from <paramref name="start"/> (up to <paramref name="maxStates"/>
    /// distinct boards) and measures it: how many positions are dead ends, the mean branching, the
    /// shortest solution. Used to grade levels; slower than <see cref="Solve"/> on large boards.
    /// </summary>
    public static ExplorationResult Explore(PuzzleState start, int maxStates = 1_000_000)
    {
        ArgumentNullException.ThrowIfNull(start);
        int reelCount = start.ReelCount;
        var keys = new List<StateKey>();
        var depth = new List<int>();
        var index = new Dictionary<StateKey, int>();
        var edgeStart = new List<int>();   // per node: first edge (won nodes get none)
        var edges = new List<int>();
        var mayWin = new List<bool>();      // won, or has a successor beyond the budget
        bool truncated = false;
        int shortest = -1, winning = 0, expanded = 0;
        long successorCount = 0;

        var startKey = start.Key();
        keys.Add(startKey); depth.Add(0); index[startKey] = 0;
        Span<ushort> cur = stackalloc ushort[reelCount];
        Span<ushort> work = stackalloc ushort[reelCount];
        var buffer = new StateKey[MaxBranching];

        for (int id = 0; id < keys.Count; id++)
        {
            edgeStart.Add(edges.Count);
            keys[id].Unpack(cur);
            if (PuzzleState.IsWonCodes(cur))
            {
                winning++;
                if (shortest < 0) shortest = depth[id];
                mayWin.Add(true);
                continue;
            }
            expanded++;
            bool unknown = false;
            int n = Successors(cur, work, buffer);
            successorCount += n;
            for (int c = 0; c < n; c++)
            {
                if (!index.TryGetValue(buffer[c], out int child))
                {
                    if (keys.Count >= maxStates) { unknown = truncated = true; continue; }
                    child = keys.Count;
                    keys.Add(buffer[c]); depth.Add(depth[id] + 1); index[buffer[c]] = child;
                }
                edges.Add(child);
            }
            mayWin.Add(unknown);
        }
        edgeStart.Add(edges.Count);

        // Walk the edges backwards from every board that wins or may win.
        int total = keys.Count;
        var reverseStart = new int[total + 1];
        foreach (int e in edges) reverseStart[e + 1]++;
        for (int i = 0; i < total; i++) reverseStart[i + 1] += reverseStart[i];
        var reverse = new int[edges.Count];
        var fill = (int[])reverseStart.Clone();
        for (int from = 0; from < total; from++)
            for (int e = edgeStart[from]; e < edgeStart[from + 1]; e++)
                reverse[fill[edges[e]]++] = from;

        var alive = new bool[total];
        var queue = new Queue<int>();
        for (int i = 0; i < total; i++)
            if (mayWin[i]) { alive[i] = true; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int node = queue.Dequeue();
            for (int e = reverseStart[node]; e < reverseStart[node + 1]; e++)
            {
                int prev = reverse[e];
                if (!alive[prev]) { alive[prev] = true; queue.Enqueue(prev); }
            }
        }
        int dead = 0;
        foreach (bool a in alive) if (!a) dead++;
        return new ExplorationResult(total, expanded, dead, winning, successorCount, !truncated, shortest);
    }

    /// <summary>A lower bound on the moves left (see the class remarks); 0 on won boards and on boards without rope.</summary>
    internal static int LowerBound(ReadOnlySpan<ushort> reels)
    {
        int breaks = 0, ropeReels = 0, bottoms = 0;
        foreach (ushort v in reels)
        {
            if (v == 0) continue;
            breaks += ReelCode.Breaks[v];
            ropeReels++;
            bottoms |= 1 << ReelCode.Bottom[v];
        }
        return breaks + ropeReels - BitOperations.PopCount((uint)bottoms);
    }

    /// <summary>
    /// Writes the distinct successors of a canonical board into <paramref name="buffer"/> and returns
    /// their number. Reels with equal content are interchangeable, so only the first of them is
    /// tried as source or destination.
    /// </summary>
    internal static int Successors(ReadOnlySpan<ushort> cur, Span<ushort> work, StateKey[] buffer)
    {
        int n = 0, reels = cur.Length;
        for (int i = 0; i < reels; i++)
        {
            ushort src = cur[i];
            if (src == 0) break; // canonical order puts the reels without rope last
            if (i > 0 && cur[i - 1] == src) continue;
            if (ReelCode.Complete[src]) continue;
            int run = ReelCode.Run[src], top = ReelCode.Top[src];
            bool whole = run == ReelCode.Count[src];
            for (int j = 0; j < reels; j++)
            {
                if (j == i) continue;
                ushort dst = cur[j];
                if (j > 0 && cur[j - 1] == dst && (j - 1 != i || (j >= 2 && cur[j - 2] == dst))) continue;
                if (dst == 0) { if (whole) continue; }
                else if (ReelCode.Top[dst] != top) continue;
                if (ReelCode.Slots - ReelCode.Count[dst] < run) continue;
                cur.CopyTo(work);
                work[i] = ReelCode.Pop(src, run);
                work[j] = ReelCode.Push(dst, top, run);
                buffer[n++] = StateKey.Canonical(work);
            }
        }
        return n;
    }

    private sealed class Counters
    {
        public long Explored;
        public long Successors;
    }

    private static (SolveStatus, List<StateKey>?) ShortestPath(PuzzleState start, int maxStates, long deadline, Counters counters)
    {
        int reelCount = start.ReelCount;
        var keys = new List<StateKey>();
        var parent = new List<int>();
        var g = new List<int>();
        var h = new List<int>();
        var closed = new List<bool>();
        var index = new Dictionary<StateKey, int>();
        // Ties on f go to the deeper board: it is closer to a win by the bound's own reckoning.
        var open = new PriorityQueue<int, int>();
        Span<ushort> cur = stackalloc ushort[reelCount];
        Span<ushort> work = stackalloc ushort[reelCount];
        var buffer = new StateKey[MaxBranching];

        var startKey = start.Key();
        startKey.Unpack(cur);
        keys.Add(startKey); parent.Add(-1); g.Add(0); h.Add(LowerBound(cur)); closed.Add(false);
        index[startKey] = 0;
        open.Enqueue(0, Priority(0, h[0]));

        while (open.TryDequeue(out int id, out _))
        {
            if (closed[id]) continue;
            closed[id] = true;
            keys[id].Unpack(cur);
            if (h[id] == 0 && PuzzleState.IsWonCodes(cur)) return (SolveStatus.Solved, Path(keys, parent, id));
            counters.Explored++;
            if ((counters.Explored & 1023) == 0 && Stopwatch.GetTimestamp() > deadline) return (SolveStatus.BudgetExceeded, null);

            int n = Successors(cur, work, buffer);
            counters.Successors += n;
            int gChild = g[id] + 1;
            for (int c = 0; c < n; c++)
            {
                if (index.TryGetValue(buffer[c], out int child))
                {
                    if (closed[child] || gChild >= g[child]) continue;
                    g[child] = gChild;
                    parent[child] = id;
                }
                else
                {
                    if (keys.Count >= maxStates) return (SolveStatus.BudgetExceeded, null);
                    child = keys.Count;
                    buffer[c].Unpack(work);
                    keys.Add(buffer[c]); parent.Add(id); g.Add(gChild); h.Add(LowerBound(work)); closed.Add(false);
                    index[buffer[c]] = child;
                }
                open.Enqueue(child, Priority(gChild, h[child]));
            }
        }
        return (SolveStatus.Unsolvable, null);
    }

    private static int Priority(int g, int h) => ((g + h) << 12) - g;

    private static List<StateKey> Path(List<StateKey> keys, List<int> parent, int id)
    {
        var path = new List<StateKey>();
        for (; id >= 0; id = parent[id]) path.Add(keys[id]);
        path.Reverse();
        return path;
    }

    private static (SolveStatus, List<StateKey>?) DepthFirst(PuzzleState start, int maxStates, long deadline, Counters counters)
    {
        int reelCount = start.ReelCount;
        var visited = new HashSet<StateKey>();
        var stack = new List<(StateKey Key, StateKey[] Children, int Next)>();
        var cur = new ushort[reelCount];
        var work = new ushort[reelCount];
        var buffer = new StateKey[MaxBranching];
        var order = new int[MaxBranching];

        var startKey = start.Key();
        visited.Add(startKey);
        stack.Add((startKey, Children(startKey), 0));

        while (stack.Count > 0)
        {
            var (key, children, next) = stack[^1];
            if (next == children.Length) { stack.RemoveAt(stack.Count - 1); continue; }
            stack[^1] = (key, children, next + 1);
            var child = children[next];
            if (!visited.Add(child)) continue;
            child.Unpack(cur);
            if (PuzzleState.IsWonCodes(cur))
            {
                var path = new List<StateKey>(stack.Count + 1);
                foreach (var frame in stack) path.Add(frame.Key);
                path.Add(child);
                return (SolveStatus.Solved, path);
            }
            if (visited.Count >= maxStates) return (SolveStatus.BudgetExceeded, null);
            if ((visited.Count & 1023) == 0 && Stopwatch.GetTimestamp() > deadline) return (SolveStatus.BudgetExceeded, null);
            stack.Add((child, Children(child), 0));
        }
        return (SolveStatus.Unsolvable, null);

        StateKey[] Children(StateKey key)
        {
            key.Unpack(cur);
            int n = Successors(cur, work, buffer);
            counters.Explored++;
            counters.Successors += n;
            for (int c = 0; c < n; c++)
            {
                buffer[c].Unpack(work);
                order[c] = (LowerBound(work) << 8) | c; // stable: ties keep generation order
            }
            Array.Sort(order, 0, n);
            var result = new StateKey[n];
            for (int c = 0; c < n; c++) result[c] = buffer[order[c] & 0xFF];
            return result;
        }
    }

    /// <summary>
    /// Replays a path of canonical boards on the real board to name the moves by its reel indices.
    /// Where several real moves give the same board up to reel order, the one that moves the fewest
    /// ropes is taken (then the lowest source and destination), as a player would.
    /// </summary>
    private static List<ReelMove> ToMoves(PuzzleState start, List<StateKey> path)
    {
        var moves = new List<ReelMove>(path.Count - 1);
        var reels = start.Codes.ToArray();
        var trial = new ushort[reels.Length];
        for (int step = 1; step < path.Count; step++)
        {
            int bestFrom = -1, bestTo = -1, bestRun = int.MaxValue;
            for (int f = 0; f < reels.Length; f++)
                for (int t = 0; t < reels.Length; t++)
                {
                    if (f == t || !PuzzleState.CanMoveCodes(reels[f], reels[t])) continue;
                    int run = ReelCode.Run[reels[f]];
                    if (run >= bestRun) continue;
                    reels.CopyTo(trial, 0);
                    PuzzleState.ApplyCodes(trial, f, t);
                    if (!StateKey.Canonical(trial).Equals(path[step])) continue;
                    (bestFrom, bestTo, bestRun) = (f, t, run);
                }
            if (bestFrom < 0) throw new InvalidOperationException("solver path does not replay on the board");
            PuzzleState.ApplyCodes(reels, bestFrom, bestTo);
            moves.Add(new ReelMove(bestFrom, bestTo));
        }
        return moves;
    }
}
