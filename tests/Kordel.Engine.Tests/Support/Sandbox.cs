/*
 * Gives each test a running engine without a window: the constructor builds the host, registers a
 * "Main" scene and loads it at once, so objects can be created straight away. Tests then step time
 * by hand through Frame and Frames and read logged errors through Errors.
 */
using Kordel.Engine.Hosting;

namespace Kordel.Engine.Tests;

/// <summary>A headless host with scenes built by the test; disposes the host and its data folder.</summary>
internal sealed class Sandbox : IDisposable
{
    private readonly string? _dataDir;

    public Sandbox(Action<Scene>? main = null, bool withDataDir = false, float? step = null)
    {
        // The folder must exist before the host, which receives its path in the options. The scene
        // must in turn be registered before it can be loaded by name.
        if (withDataDir) _dataDir = NewTempDir();
        Host = new HeadlessHost(new HostOptions { DataDir = _dataDir, FixedDt = step });
        Register("Main", 0, main ?? (_ => { }));
        Host.World.Scenes.LoadNow("Main");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir => _dataDir ?? throw new InvalidOperationException("no data folder");

    public void Register(string name, int index, Action<Scene> build) => World.Scenes.Register(name, index, build);

    public void Frames(int n) => Host.RunFrames(n);

    public void Frame() => Host.RunFrames(1);

    /// <summary>
    /// The query is lazy, so each enumeration sees the errors logged up to that moment.
    /// </summary>
    public IEnumerable<string> Errors => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public static string NewTempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "kordel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public void Dispose()
    {
        // The host shuts down before its folder is deleted, so nothing it runs can still be using
        // the files.
        Host.Dispose();
        if (_dataDir is not null && Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }
}
