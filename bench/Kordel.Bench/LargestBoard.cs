using System.Collections;
using System.Runtime.InteropServices;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Bench;

/// <summary>
/// The largest shipped rope board (most reels, then most ropes) and a player for it: real taps
/// through the input path, solved moves with their merges and splits, the win, the claim and
/// the reload, then the same level again.
/// </summary>
internal static class LargestBoard
{
    private const string Command = "bench-largest-board";

    /// <summary>The zero-based index of the largest shipped level.</summary>
    public static int Level()
    {
        var shipped = RopeLevels.Load(RopeLevels.DefaultPath);
        int best = 0;
        for (int i = 1; i < shipped.Count; i++)
        {
            int reels = shipped[i].Reels.Count, bestReels = shipped[best].Reels.Count;
            if (reels > bestReels || (reels == bestReels && Ropes(shipped[i]) > Ropes(shipped[best]))) best = i;
        }
        return best;
    }

    private static int Ropes(Kordel.Levels.LevelDefinition d) => d.Reels.Sum(r => r.Slots.Count(s => s is not null));

    /// <summary>Opens the level straight in play and runs frames until its show is over.</summary>
    public static bool Open(GameHost host, int level, Func<bool> frame, float seconds = 60f)
    {
        host.World.MakeCurrent();
        host.World.Services.Prefs.SetInt(PreferenceKeys.GameLevelNo, level);
        host.World.Scenes.LoadNow(SceneFlow.Gameplay);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (ReelManager.instance is not { ShowFinished: true })
        {
            if (sw.Elapsed.TotalSeconds > seconds || !frame()) return false;
        }
        return true;
    }

    /// <summary>
    /// A script runner that plays <paramref name="level"/> over and over through taps; call
    /// <see cref="ScriptRunner.BeforeFrame"/> before every frame. <paramref name="won"/> hears each win.
    /// </summary>
    public static ScriptRunner Player(GameHost host, int level, Action<AutoplayLevel>? won = null, Action? reloaded = null)
    {
        ScriptRunner.RegisterCommand(Command, (ctx, _) => PlayForever(ctx, level, won, reloaded));
        var runner = new ScriptRunner(host, ScriptParser.Parse(Command));
        return runner;
    }

    private static IEnumerator PlayForever(ScriptContext ctx, int level, Action<AutoplayLevel>? won, Action? reloaded)
    {
        while (true)
        {
            if (GameManager.instance?._LevelManager is { } lm && lm.CurrentLevelNo != level)
            {
                // The claim moved on to the next level: back to the largest board, as a replay would.
                GamePrefs.GameLevelNo = level;
                int loads = ctx.World.Scenes.LoadCount;
                SceneManager.LoadScene(SceneFlow.Gameplay);
                while (ctx.World.Scenes.LoadCount == loads) yield return null;
                reloaded?.Invoke();
            }
            var player = new AutoPlayer(ctx);
            if (won is not null) player.LevelWon += won;
            yield return player.Play(1);
        }
    }

    /// <summary>CPU time of the calling thread in milliseconds (Linux; elsewhere the process's).</summary>
    public static double ThreadCpuMs()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var ts) == 0)
            return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec ts);

    /// <summary>Median and spread (min–max) of repeated figures, as "median (min–max)".</summary>
    public static string Spread(IReadOnlyList<double> runs, string format)
    {
        if (runs.Count == 0) return "-";
        var s = runs.OrderBy(x => x).ToArray();
        double median = s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        return s.Length == 1 ? median.ToString(format) : $"{median.ToString(format)} ({s[0].ToString(format)}–{s[^1].ToString(format)})";
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
