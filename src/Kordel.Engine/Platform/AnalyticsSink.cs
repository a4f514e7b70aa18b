using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Kordel.Engine;

/// <summary>Where and how analytics events are kept.</summary>
public sealed record AnalyticsOptions
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>The JSON-lines file, or null to keep nothing on disk.</summary>
    public string? FilePath { get; init; }

    /// <summary>Size at which the file is moved to "name.1" (replacing the older one) and a new one begun.</summary>
    public long MaxFileBytes { get; init; } = 1024 * 1024;

    /// <summary>An http(s) address that receives events as JSON arrays, or null.</summary>
    public string? Endpoint { get; init; }

    public int BatchSize { get; init; } = 20;

    /// <summary>Longest wait before a part-filled batch is posted (also the retry pause after a failed post).</summary>
    public TimeSpan PostInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Events kept for posting while the endpoint cannot be reached; the oldest are dropped first.</summary>
    public int QueueLimit { get; init; } = 1000;

    public static AnalyticsOptions ForDataFolder(string? folder)
        => new() { FilePath = folder is null ? null : Path.Combine(folder, DefaultFileName) };
}

/// <summary>
/// Keeps analytics events as one JSON object per line ({"time", "name", "parameters"}) in the
/// data folder and, when an endpoint is set, posts them in batches. The frame thread only
/// formats the line and queues it; a background task writes and posts, so no frame waits on
/// the disk or the network. Memory stays bounded: a full queue drops its oldest lines.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    private const int WriteQueueLimit = 4096;
    private static readonly HttpClient Http = WebAddress.CreateClient(TimeSpan.FromSeconds(10));

    private readonly Channel<string> _lines;
    private readonly Task _writer;
    private readonly Task? _poster;
    private readonly CancellationTokenSource _stop = new();
    private readonly LinkedList<string> _outbox = new();
    private readonly SemaphoreSlim _batchReady = new(0);
    private long _queued;
    private long _written;
    private long _dropped;
    // Lines the write queue let go unwritten; unlike outbox drops these settle a queued line for Flush.
    private long _droppedUnwritten;
    private int _posted;
    private bool _fileFailed;
    private FileStream? _file;

    public AnalyticsSink(AnalyticsOptions options)
    {
        Options = options;
        _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(WriteQueueLimit)
        {
            FullMode = BoundedChannelFullMode.DropOldest,
            SingleReader = true,
        }, _ =>
        {
            Interlocked.Increment(ref _droppedUnwritten);
            Interlocked.Increment(ref _dropped);
        });
        _writer = Task.Run(WriteLoop);
        if (WebAddress.IsHttp(options.Endpoint)) _poster = Task.Run(PostLoop);
    }

    public AnalyticsOptions Options { get; }

    /// <summary>Events dropped because a queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Batches the endpoint accepted.</summary>
    public int PostedBatches => Volatile.Read(ref _posted);

    /// <summary>Events waiting to be posted.</summary>
    public int Unposted { get { lock (_outbox) return _outbox.Count; } }

    /// <summary>Queues <paramref name="e"/>; returns at once.</summary>
    public void Write(AnalyticsEvent e, DateTimeOffset time)
    {
        string line = Format(e, time);
        Interlocked.Increment(ref _queued);
        if (!_lines.Writer.TryWrite(line)) Interlocked.Increment(ref _written);
    }

    /// <summary>The line an event is kept as.</summary>
    public static string Format(AnalyticsEvent e, DateTimeOffset time)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Waits until every event queued so far is on disk (or refused); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _queued);
        var until = DateTime.UtcNow + timeout;
        // Outbox drops do not count here: those lines were written, and counting them twice would
        // end the wait while later lines are still queued.
        while (Interlocked.Read(ref _written) + Interlocked.Read(ref _droppedUnwritten) < target)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    private async Task WriteLoop()
    {
        var reader = _lines.Reader;
        var chunk = new StringBuilder();
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                int n = 0;
                while (reader.TryRead(out var line))
                {
                    try { WriteLine(line); }
                    catch (Exception ex)
                    {
                        // Whatever stands in the file's place, the writer must live on: the
                        // queue still settles and the game still closes.
                        FileFailed(Options.FilePath ?? "", ex.Message);
                    }
                    if (_poster is not null) Outbox(line);
                    n++;
                }
                if (n > 0) Interlocked.Add(ref _written, n);
            }
        }
        finally
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void WriteLine(string line)
    {
        if (_fileFailed || Options.FilePath is not { } path) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            _file ??= Open(path);
            if (_file.Length > 0 && _file.Length + bytes.Length > Options.MaxFileBytes)
            {
                _file.Dispose();
                File.Move(path, path + ".1", overwrite: true);
                _file = Open(path);
            }
            // One write per whole line: a kill can cut only the last line, which the next run trims.
            _file.Write(bytes);
            _file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FileFailed(path, ex.Message);
        }
    }

    private void FileFailed(string path, string reason)
    {
        _fileFailed = true;
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
        Log.Warning($"Analytics: cannot write {path} ({reason}); events are not kept on disk");
    }

    private static FileStream Open(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Appending follows links and trimming cuts the end of whatever it opens: only a plain
        // file of the data folder's own is taken, never a link (to a device, to another
        // program's file) or a pipe.
        if (new FileInfo(path).LinkTarget is not null) throw new IOException("it is a link, not a file");
        var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("it is a pipe or a device, not a file");
        }
        TrimUnfinishedLine(fs, path);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    // A run killed mid-line leaves a fragment; it is cut so the next line starts on its own.
    private static void TrimUnfinishedLine(FileStream fs, string path)
    {
        long length = fs.Length;
        if (length == 0) return;
        var tail = new byte[(int)Math.Min(length, 64 * 1024)];
        fs.Seek(length - tail.Length, SeekOrigin.Begin);
        fs.ReadExactly(tail);
        if (tail[^1] == (byte)'\n') return;
        int lastNewline = Array.LastIndexOf(tail, (byte)'\n');
        long keep = lastNewline < 0 ? (tail.Length == length ? 0 : length) : length - tail.Length + lastNewline + 1;
        if (keep == length) return;
        fs.SetLength(keep);
        Log.Warning($"Analytics: {Path.GetFileName(path)} ended in an unfinished line ({length - keep} bytes), which was removed");
    }

    private void Outbox(string line)
    {
        bool ready;
        lock (_outbox)
        {
            _outbox.AddLast(line);
            while (_outbox.Count > Math.Max(1, Options.QueueLimit))
            {
                _outbox.RemoveFirst();
                Interlocked.Increment(ref _dropped);
            }
            ready = _outbox.Count >= Math.Max(1, Options.BatchSize);
        }
        if (ready && _batchReady.CurrentCount == 0) _batchReady.Release();
    }

    private async Task PostLoop()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try { await _batchReady.WaitAsync(Options.PostInterval, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            while (!token.IsCancellationRequested && await PostOneBatch(token).ConfigureAwait(false)) { }
        }
    }

    /// <summary>Posts the oldest batch; true when it was accepted and a full batch is waiting behind it.</summary>
    private async Task<bool> PostOneBatch(CancellationToken token)
    {
        List<string> batch;
        lock (_outbox) batch = _outbox.Take(Math.Max(1, Options.BatchSize)).ToList();
        if (batch.Count == 0) return false;
        if (EngineServices.LoopbackOnly && !WebAddress.IsLoopback(Options.Endpoint)) return false;
        try
        {
            using var content = new StringContent("[" + string.Join(",", batch) + "]", Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // Only the status counts: the answer's body is never read, however large.
            using var request = new HttpRequestMessage(HttpMethod.Post, Options.Endpoint) { Content = content };
            using var resp = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return false;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or IOException)
        {
            return false;
        }
        Interlocked.Increment(ref _posted);
        lock (_outbox)
        {
            // Only what was sent leaves; lines that fell off the front meanwhile are not sent twice.
            foreach (var line in batch)
            {
                if (_outbox.First is { } first && ReferenceEquals(first.Value, line)) _outbox.RemoveFirst();
            }
            return _outbox.Count >= Math.Max(1, Options.BatchSize);
        }
    }

    public void Dispose()
    {
        _lines.Writer.TryComplete();
        try { _writer.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Cancel();
        try { _poster?.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
