using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Kordel.Bench;

/// <summary>
/// Names of the methods the runtime compiles, with the OS thread that compiled them, read from
/// the runtime's own JIT events in process. Events arrive with a short delay; <see cref="Drain"/>
/// waits for them.
/// </summary>
internal sealed partial class JitTrace : EventListener
{
    private const long JitKeyword = 0x10;
    private const int MethodLoadVerbose = 143;

    private static string Tier(long t) => t switch { 1 => "minimal", 2 => "optimised", 3 => "quick", 4 => "tier 1", 5 => "ready-to-run", 6 => "pre-jit", 7 => "tier 1 on-stack", _ => "tier " + t };
    private readonly ConcurrentQueue<(long thread, DateTime at, string name)> _events = new();
    private volatile bool _on;

    public JitTrace() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventId != MethodLoadVerbose || e.Payload is null || e.PayloadNames is null) return;
        string ns = Field(e, "MethodNamespace"), name = Field(e, "MethodName");
        long flags = long.TryParse(Field(e, "MethodFlags"), out var f) ? f : 0;
        _events.Enqueue((e.OSThreadId, e.TimeStamp.ToUniversalTime(), ns + "::" + name + $" ({Tier((flags >> 7) & 7)})"));
    }

    private static string Field(EventWrittenEventArgs e, string field)
    {
        int i = e.PayloadNames!.IndexOf(field);
        return i >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
    }

    /// <summary>Every method compiled so far by <paramref name="thread"/> between the two instants (UTC), waiting for late events.</summary>
    public List<string> Compiled(long thread, DateTime from, DateTime to)
    {
        Thread.Sleep(1500);
        return _events.Where(x => x.thread == thread && x.at >= from && x.at <= to).Select(x => x.name).ToList();
    }

    /// <summary>The OS id of the calling thread (Linux).</summary>
    public static long CurrentThread() => OperatingSystem.IsLinux() ? Gettid() : Environment.CurrentManagedThreadId;

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int Gettid();

    public override void Dispose()
    {
        _on = false;
        base.Dispose();
    }
}
