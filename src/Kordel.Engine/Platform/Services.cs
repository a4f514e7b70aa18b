using System.Collections.Concurrent;

namespace Kordel.Engine;

public enum HapticPulse { Medium, Heavy }

/// <summary>What the operating system does for the game. Headless hosts record instead of acting.</summary>
public interface IPlatform
{
    /// <summary>Hands an http(s) address to the system browser.</summary>
    void OpenUrl(string url);

    void Quit();

    void Haptic(HapticPulse pulse);

    /// <summary>Shows the system share sheet (desktop: copies the text to the clipboard).</summary>
    void Share(string subject, string text);

    /// <summary>Saves a picture of the screen, <paramref name="scale"/> times its size, as PNG.</summary>
    bool CaptureScreenshot(string path, int scale);
}

/// <summary>An analytics event with its parameters.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// The engine services of one run: data folder, preferences, platform bridge, analytics sink,
/// web access and the main-thread dispatcher. Hosts fill it; tests read what was asked.
/// </summary>
public sealed class EngineServices : IDisposable
{
    private AnalyticsSink? _analytics;
    private AnalyticsOptions? _analyticsOptions;

    public EngineServices(string? dataFolder, IPlatform platform)
    {
        DataFolder = dataFolder;
        if (dataFolder is not null) Directory.CreateDirectory(dataFolder);
        Prefs = new PreferenceStore(dataFolder);
        Platform = platform;
    }

    /// <summary>The persistent data folder, or null for a memory-only run.</summary>
    public string? DataFolder { get; }

    public PreferenceStore Prefs { get; }

    public IPlatform Platform { get; }

    public string Version { get; set; } = "1.0.0";

    /// <summary>The last few events raised (a bounded window for tests and tools; the sink keeps them all).</summary>
    public RecentEvents<AnalyticsEvent> RecentAnalytics { get; } = new(64);

    /// <summary>A stand-in that takes every event instead of the file sink (tests).</summary>
    public Action<AnalyticsEvent>? AnalyticsSink { get; set; }

    /// <summary>
    /// The analytics sink: JSON lines in the data folder unless configured otherwise, started
    /// with the first event.
    /// </summary>
    public AnalyticsSink Analytics => _analytics ??= new AnalyticsSink(_analyticsOptions ?? AnalyticsOptions.ForDataFolder(DataFolder));

    /// <summary>Sets where analytics go from now on; events already queued finish where they were going.</summary>
    public void ConfigureAnalytics(AnalyticsOptions options)
    {
        if (_analyticsOptions == options && _analytics is not null) return;
        _analyticsOptions = options;
        var old = _analytics;
        _analytics = null;
        old?.Dispose();
    }

    /// <summary>Hands on what the sink still holds (bounded wait) and closes its file.</summary>
    public void Dispose()
    {
        _analytics?.Dispose();
        _analytics = null;
    }

    /// <summary>Web GET used by the connectivity probe; replaceable by tests.</summary>
    public Func<string, TimeSpan, CancellationToken, Task<WebResult>> WebGet { get; set; } = DefaultWebGet;

    public MainThreadDispatcher Dispatcher { get; } = new();

    private static readonly HttpClient Http = WebAddress.CreateClient(Timeout.InfiniteTimeSpan);

    /// <summary>The most of a fetched page that is kept; the rest is never read.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>When set (test runs), web requests to anything but this machine fail at once.</summary>
    public static bool LoopbackOnly { get; set; }

    private static async Task<WebResult> DefaultWebGet(string url, TimeSpan timeout, CancellationToken ct)
    {
        if (!WebAddress.IsHttp(url)) return new WebResult(false, 0, "", "only http and https addresses are fetched");
        if (LoopbackOnly && !WebAddress.IsLoopback(url)) return new WebResult(false, 0, "", "only this machine is reached in this run");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try
        {
            // Headers first, then at most MaxBodyBytes: an endless or huge page costs no more.
            using var resp = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadCapped(resp.Content, cts.Token).ConfigureAwait(false);
            return new WebResult(resp.IsSuccessStatusCode, (int)resp.StatusCode, body, resp.IsSuccessStatusCode ? null : resp.ReasonPhrase);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or IOException)
        {
            return new WebResult(false, 0, "", e.Message);
        }
    }

    private static async Task<string> ReadCapped(HttpContent content, CancellationToken ct)
    {
        using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[MaxBodyBytes];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), ct).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
        }
        return System.Text.Encoding.UTF8.GetString(buffer, 0, read);
    }
}

public sealed record WebResult(bool Ok, int Status, string Body, string? Error);

public static class WebAddress
{
    /// <summary>
    /// A client for the game's own requests. Redirects are not followed: an answer that points
    /// elsewhere is an answer, never a way to send the request on to another host or scheme.
    /// </summary>
    public static HttpClient CreateClient(TimeSpan timeout) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        MaxResponseHeadersLength = 64,
    })
    {
        Timeout = timeout,
        MaxResponseContentBufferSize = 1024 * 1024,
    };

    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsHttp(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>True for addresses of this machine.</summary>
    public static bool IsLoopback(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsLoopback;
}

/// <summary>Runs work queued from any thread on the frame-loop thread, at the start of a frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        while (_queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Dispatched work failed: {e.Message}"); }
        }
    }
}

/// <summary>A platform that records what it was asked (headless runs and tests).</summary>
public class RecordingPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public List<HapticPulse> Haptics { get; } = new();
    public List<(string subject, string text)> Shares { get; } = new();
    public List<string> Screenshots { get; } = new();

    /// <summary>For each of <see cref="Screenshots"/>, the number of frames run when it was taken.</summary>
    public List<int> ScreenshotFrames { get; } = new();
    public bool QuitRequested { get; private set; }

    public virtual void OpenUrl(string url) => OpenedUrls.Add(url);
    public virtual void Quit() => QuitRequested = true;
    public virtual void Haptic(HapticPulse pulse) => Haptics.Add(pulse);
    public virtual void Share(string subject, string text) => Shares.Add((subject, text));

    public virtual bool CaptureScreenshot(string path, int scale)
    {
        Screenshots.Add(path);
        ScreenshotFrames.Add(World.HasCurrent ? World.Current.Time.FrameCount : 0);
        return false;
    }
}

/// <summary>Application facade for scripts: data folder, version, links, quit, device facts.</summary>
public static class Application
{
    private static EngineServices S => World.Current.Services;

    /// <summary>The persistent data folder ("" for a memory-only run).</summary>
    public static string persistentDataPath => S.DataFolder ?? "";

    public static string version => S.Version;

    public static bool isPlaying => World.HasCurrent;

    /// <summary>Opens an http or https address in the browser; anything else is refused with an error line.</summary>
    public static void OpenURL(string url)
    {
        if (!WebAddress.IsHttp(url))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        S.Platform.OpenUrl(url);
    }

    public static void Quit() => S.Platform.Quit();
}

public static class SystemInfo
{
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Installed memory in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string deviceModel => Environment.MachineName;

    public static string deviceUniqueIdentifier => "desktop";
}

public static class Haptics
{
    public static void Pulse(HapticPulse pulse) => World.Current.Services.Platform.Haptic(pulse);
}

public static class Analytics
{
    /// <summary>Raises a custom event with a name and a parameter dictionary.</summary>
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var s = World.Current.Services;
        var e = new AnalyticsEvent(name, parameters is null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters));
        s.RecentAnalytics.Add(e);
        if (s.AnalyticsSink is { } sink) sink(e);
        else s.Analytics.Write(e, DateTimeOffset.UtcNow);
    }
}

public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;
}

public static class ScreenCapture
{
    /// <summary>Saves a PNG of the screen at <paramref name="scale"/> times its size.</summary>
    public static bool CaptureScreenshot(string path, int scale = 1) => World.Current.Services.Platform.CaptureScreenshot(path, scale);
}

/// <summary>A fixed-size window of the latest items; the oldest fall out.</summary>
public sealed class RecentEvents<T>(int capacity)
{
    private readonly Queue<T> _items = new(capacity);

    public int Capacity { get; } = capacity;

    public void Add(T item)
    {
        lock (_items)
        {
            if (_items.Count == Capacity) _items.Dequeue();
            _items.Enqueue(item);
        }
    }

    public IReadOnlyList<T> ToList() { lock (_items) return _items.ToArray(); }

    public void Clear() { lock (_items) _items.Clear(); }
}
