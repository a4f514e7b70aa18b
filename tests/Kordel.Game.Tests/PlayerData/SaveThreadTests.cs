/*
 * Turns on background saving through SaveQueue and checks that order, results and leftovers on
 * disk are right although the writing happens on another thread. The constructor switches the
 * queue over and Dispose waits for it before switching back, so no test leaves work behind. Where
 * a test looks at files directly, it calls WaitIdle first, because plain file reads don't wait for
 * the queue.
 */
using System.Formats.Nrbf;
using Kordel.Engine;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;
using Kordel.Game.Tests.GameUI;
using Xunit;

namespace Kordel.Game.Tests.PlayerData;

/// <summary>The save thread is one per process: its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveThreadCollection
{
    public const string Name = "save thread";
}

/// <summary>
/// With saves written on their own thread, as in the executable: the files end as the saves were
/// made, in that order, and a claim keeps its journal exactly when its record could not be saved.
/// </summary>
[Collection(SaveThreadCollection.Name)]
public sealed class SaveThreadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-savethread-" + Guid.NewGuid().ToString("N"));

    public SaveThreadTests()
    {
        Directory.CreateDirectory(_dir);
        // The switch is static and so holds for the whole process, which is why this collection
        // doesn't run in parallel with others.
        SaveQueue.Background = true;
    }

    public void Dispose()
    {
        // Waiting comes first: a save still in the queue could otherwise write into the folder
        // while it is being deleted.
        SaveQueue.WaitIdle();
        SaveQueue.Background = false;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Saves_queued_in_a_row_end_as_the_last_one_and_a_read_or_a_direct_write_comes_after_them()
    {
        var prefs = new PreferenceStore(_dir);
        for (int i = 1; i <= 40; i++) prefs.SetInt("GameLevelNo", i);
        // A read waits for what was queued before it.
        Assert.Equal(40, new PreferenceStore(_dir).GetInt("GameLevelNo"));

        for (int i = 41; i <= 80; i++) prefs.SetInt("GameLevelNo", i);
        string path = Path.Combine(_dir, PreferenceStore.FileName);
        // Comes after forty queued saves and has to land after them. If a queued one were written
        // later, the file would end with 80 instead of 7.
        AtomicFile.WriteAllText(path, "{\"GameLevelNo\": 7}");
        SaveQueue.WaitIdle();
        Assert.Equal("{\"GameLevelNo\": 7}", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TemporaryPath(path)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_written_on_the_save_thread_pays_and_moves_on_and_keeps_its_journal_only_when_the_record_failed(bool recordFails)
    {
        using var g = new GameUiHost();
        g.Ready();
        // Lets start-up saves finish, so that the gold read next is a settled value.
        SaveQueue.WaitIdle();
        int gold = SavedGold(g.SavePath);
        string blocker = g.SavePath + ".tmp";
        // Blocks only the record's temporary name; the preferences and the journal can still be
        // written.
        if (recordFails) Directory.CreateDirectory(blocker);

        g.ShowWin();
        g.Seconds(1f);
        // Counted before the tap, so that the wait below sees the load which the claim causes.
        int loads = g.Loads;
        g.Tap("OnClaim");
        Assert.True(g.Host.RunUntil(() => g.Loads > loads, 5f), "the next level never loaded");
        SaveQueue.WaitIdle();

        // The level number moves on in both cases, because it is kept in the preferences and not
        // in the record.
        Assert.Equal(1, new PreferenceStore(Path.GetDirectoryName(g.SavePath)!).GetInt("GameLevelNo"));
        string journal = Path.Combine(Path.GetDirectoryName(g.SavePath)!, LevelClaim.FileName);
        // The journal stays when the record failed, as the 200 coins have then not reached the
        // file; after a good save it is gone.
        Assert.Equal(recordFails, File.Exists(journal));
        Assert.Equal(recordFails ? gold : gold + 200, SavedGold(g.SavePath));
        // One error when the record failed, and nothing else: no claim is taken for damaged or replayed.
        Assert.Equal(recordFails ? 1 : 0, g.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(recordFails ? 1 : 0, g.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Could not save", StringComparison.Ordinal)));
        if (recordFails) Directory.Delete(blocker);
    }

    [Fact]
    public void A_level_load_while_saves_are_queued_neither_waits_for_them_nor_replays_the_journal_they_are_writing()
    {
        using var g = new GameUiHost();
        g.Ready();
        SaveQueue.WaitIdle();
        string journal = Path.Combine(Path.GetDirectoryName(g.SavePath)!, LevelClaim.FileName);
        // Replaying this journal would move the player from level 0 to 5, which the check of the
        // current level below would reveal.
        File.WriteAllText(journal, "{\"from\":0,\"to\":5,\"goldBefore\":0,\"goldAfter\":1}\n");
        using var gate = new ManualResetEventSlim();
        // Holds the save thread on this job so that the queue stays busy during the level load.
        // The time limit keeps a failed test from blocking it for good.
        SaveQueue.Run(() => gate.Wait(TimeSpan.FromSeconds(10)));
        int waits = SaveQueue.Waits;

        g.World.Scenes.LoadNow(SceneFlow.Gameplay);
        g.Frames(2);
        // An unchanged count means that the load didn't stop to wait for the queue, which is still
        // held at this point.
        Assert.Equal(waits, SaveQueue.Waits);
        gate.Set();
        SaveQueue.WaitIdle();
        // The load neither replayed the journal nor removed it.
        Assert.True(File.Exists(journal));
        Assert.Equal(0, g.Game._LevelManager!.CurrentLevelNo);
        Assert.DoesNotContain(g.Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Reads the number straight from the file with the framework's decoder, because
    /// PlayerDataStore.Load can itself write a file or adjust what it read. Callers let the queue
    /// go idle first.
    /// </summary>
    private static int SavedGold(string path)
    {
        using var stream = File.OpenRead(path);
        return ((ClassRecord)NrbfDecoder.Decode(stream)).GetInt32("PlayerGold");
    }
}
