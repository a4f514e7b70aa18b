/*
 * Checks PreferenceStore by writing through one instance and reading through a second one on the
 * same folder, so that values must have passed through the file. xUnit builds a new instance of
 * the class for each test, giving each its own folder and log capture, and Dispose detaches the
 * capture and removes the folder. Damaged files are planted before a store is created, because
 * loading is where they are reported and moved aside.
 */
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Sandbox.NewTempDir();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The log is shared and static, so the capture added here has to be removed in Dispose.
    /// </summary>
    public PreferenceStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_new_store_and_missing_keys_give_the_default()
    {
        var a = new PreferenceStore(_dir);
        a.SetInt("GameLevelNo", 12);
        a.SetInt("Sound", 0);
        a.SetInt("Negative", -5);
        a.DeleteKey("Sound");

        // Save was not called on the first store, so each set and delete must have reached the
        // file by itself.
        var b = new PreferenceStore(_dir);
        Assert.Equal(12, b.GetInt("GameLevelNo"));
        Assert.Equal(-5, b.GetInt("Negative", 3));
        // The deleted key gives the caller's default, 7, not the 0 that was stored before; this
        // shows the deletion was persisted too.
        Assert.Equal(7, b.GetInt("Sound", 7));
        Assert.False(b.HasKey("Sound"));
        Assert.Equal(0, b.GetInt("Never"));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        var store = new PreferenceStore(_dir);
        // The keys cycle through k0, k1 and k2. The last i divisible by 3 is 18, so k0 must end as
        // 18.
        for (int i = 0; i < 20; i++) store.SetInt($"k{i % 3}", i);
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(18, new PreferenceStore(_dir).GetInt("k0"));
    }

    /// <summary>
    /// The cases include broken syntax, an empty file, valid JSON that isn't an object, and values
    /// that don't fit an int: text, a fraction, and 99999999999, which is above 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"GameLevelNo\": \"three\"}")]
    [InlineData("{\"GameLevelNo\": 1.5}")]
    [InlineData("{\"GameLevelNo\": 99999999999}")]
    [InlineData("null")]
    public void A_damaged_file_gives_one_error_line_and_defaults_and_is_moved_aside(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = new PreferenceStore(_dir);

        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        // The message must stay on one line even when the parser's own text or the file content
        // would bring in a line break.
        Assert.DoesNotContain('\n', _log.Entries.Single().Text);
        Assert.Equal(4, store.GetInt("GameLevelNo", 4));
        // Moved, not copied: a second store finds nothing to report and nothing is duplicated.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".damaged"));
        _ = new PreferenceStore(_dir);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Single(Directory.GetFiles(_dir, "*.damaged*"));
    }

    [Fact]
    public void A_damaged_file_under_a_host_is_reported_in_its_log()
    {
        File.WriteAllText(PrefsPath, "{");
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir });
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(PreferenceStore.FileName));
        Assert.Equal(1, Prefs.GetInt("x", 1));
    }

    [Fact]
    public void A_memory_only_store_keeps_values_without_touching_disk()
    {
        // A null folder selects memory only: Save must be harmless and FilePath stays null.
        var store = new PreferenceStore(null);
        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("a"));
        Assert.Null(store.FilePath);
    }
}
