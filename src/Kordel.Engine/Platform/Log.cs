namespace Kordel.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => $"{Prefix(Level)} {Text}";

    public static string Prefix(LogLevel l) => l switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
}

/// <summary>Where log lines go: stdout, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The engine's log. Lines keep the game's own texts unchanged, in the order logged.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text);
        lock (Gate)
        {
            List<(ILogSink sink, Exception error)>? failed = null;
            foreach (var s in Sinks)
            {
                // A full disk or a closed stream under one destination must not stop the game that logs.
                try { s.Write(e); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
                {
                    (failed ??= []).Add((s, ex));
                }
            }
            if (failed is null) return;
            foreach (var (s, _) in failed) Sinks.Remove(s);
            foreach (var (s, ex) in failed)
            {
                var note = new LogEntry(LogLevel.Warning, $"Log: {s} cannot be written to ({ex.Message}); its lines stop there");
                foreach (var rest in Sinks)
                {
                    try { rest.Write(note); }
                    catch (Exception ex2) when (ex2 is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
                }
            }
        }
    }
}

/// <summary>Keeps every line in memory (tests and the script runner read it).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public bool Contains(string text) { lock (_entries) return _entries.Exists(e => e.Text == text); }

    public int Count(string text) { lock (_entries) return _entries.Count(e => e.Text == text); }

    public void Clear() { lock (_entries) _entries.Clear(); }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Out.WriteLine(entry.ToString());
}

/// <summary>Writes lines to a given writer (the command line's stdout, which tests replace).</summary>
public sealed class TextWriterLogSink(TextWriter writer, string name = "the output stream") : ILogSink
{
    public void Write(LogEntry entry)
    {
        lock (writer) writer.WriteLine(entry.ToString());
    }

    public override string ToString() => name;
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _w;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _w = new StreamWriter(path, append: false) { AutoFlush = true };
        _path = path;
    }

    private readonly string _path;

    public void Write(LogEntry entry) { lock (_w) _w.WriteLine(entry.ToString()); }

    public override string ToString() => $"the log file '{_path}'";

    public void Dispose()
    {
        // What a full disk refused while logging is refused again here; the run is over either way.
        try { lock (_w) _w.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }
}
