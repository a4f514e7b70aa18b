/*
 * Runs AnalyticsSink against real files in temporary folders and real HTTP servers on the loopback
 * address. Tests write numbered events through the sink or through a headless host, wait with
 * Flush, a server count or a spin wait, then read back the JSON lines or the received batches. The
 * number in each event's "n" parameter shows what was kept, in which order, and what was dropped.
 * Two paths are checked: lines on disk, with rotation and repair, and posting in batches from a
 * bounded queue. BatchServer plays the willing endpoint and RawHttpServer the awkward ones.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public class AnalyticsSinkTests
{
    /// <summary>
    /// One fixed timestamp for the events written straight to a sink, so the length of a line
    /// doesn't depend on when the test runs.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 12, 24, 10, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// The integer "n" is what the assertions read back to check order and gaps; "text" adds a
    /// string value beside it.
    /// </summary>
    private static AnalyticsEvent Event(string name, int i) => new(name, new Dictionary<string, object> { ["n"] = i, ["text"] = "v" + i });

    /// <summary>
    /// Parsing is itself a check: a half-written line throws here and fails the test. Clone
    /// detaches each element from its JsonDocument, so the list doesn't depend on the documents'
    /// lifetime.
    /// </summary>
    private static List<JsonElement> ReadLines(string path)
        => File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is stopped before
    /// returning, so nothing answers there until a test starts a server on that number; the tests
    /// of an absent endpoint rely on this.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void Events_raised_on_the_frame_thread_land_as_json_lines_in_the_data_folder()
    {
        var dir = Sandbox.NewTempDir();
        try
        {
            // The file is read only after this block. No Flush is called, so the host's disposal
            // is what must bring the second event, raised after the last frame, to disk.
            using (var host = new HeadlessHost(new HostOptions { DataDir = dir }))
            {
                host.World.MakeCurrent();
                Analytics.CustomEvent("Ads_Analysis", new Dictionary<string, object> { ["1.0.0"] = "Net_False" });
                host.RunFrames(2);
                Analytics.CustomEvent("Mini_Events", new Dictionary<string, object> { ["Events"] = "x", ["level"] = 3, ["ok"] = true });
            }
            var lines = ReadLines(Path.Combine(dir, AnalyticsOptions.DefaultFileName));
            Assert.Equal(["Ads_Analysis", "Mini_Events"], lines.Select(l => l.GetProperty("name").GetString()));
            Assert.Equal("Net_False", lines[0].GetProperty("parameters").GetProperty("1.0.0").GetString());
            // Numbers and booleans must keep their JSON types: GetInt32 and GetBoolean throw if
            // the value was written as a string.
            Assert.Equal(3, lines[1].GetProperty("parameters").GetProperty("level").GetInt32());
            Assert.True(lines[1].GetProperty("parameters").GetProperty("ok").GetBoolean());
            Assert.True(DateTimeOffset.TryParse(lines[0].GetProperty("time").GetString(), out _));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_full_file_is_rotated_so_the_kept_events_stay_bounded()
    {
        var dir = Sandbox.NewTempDir();
        var path = Path.Combine(dir, "a.jsonl");
        try
        {
            using (var sink = new AnalyticsSink(new AnalyticsOptions { FilePath = path, MaxFileBytes = 2000 }))
            {
                // 300 events are far more than two files of 2000 bytes can hold, so rotation
                // happens repeatedly and the oldest events are lost.
                for (int i = 0; i < 300; i++) sink.Write(Event("e", i), At);
                Assert.True(sink.Flush(TimeSpan.FromSeconds(20)));
            }
            Assert.True(new FileInfo(path).Length <= 2000);
            // The previous file lives beside the current one with ".1" appended, and the same
            // limit holds for it, so at most 4000 bytes are kept in the two.
            Assert.True(new FileInfo(path + ".1").Length <= 2000);
            var newest = ReadLines(path);
            var older = ReadLines(path + ".1");
            Assert.Equal(299, newest[^1].GetProperty("parameters").GetProperty("n").GetInt32());
            // The two files hold the latest events without a gap.
            var ns = older.Concat(newest).Select(l => l.GetProperty("parameters").GetProperty("n").GetInt32()).ToList();
            // The expected run ends at 299 and is as long as what was found. If 40 events were
            // kept, they must be exactly 260 to 299; a lost, repeated or swapped line breaks the
            // match.
            Assert.Equal(Enumerable.Range(300 - ns.Count, ns.Count), ns);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fragment_left_by_a_kill_is_trimmed_and_every_complete_line_still_parses()
    {
        var dir = Sandbox.NewTempDir();
        var path = Path.Combine(dir, "a.jsonl");
        try
        {
            // Format gives a line without its end, so the newline is added here. That newline is
            // what separates the two complete lines from the fragment.
            string complete = AnalyticsSink.Format(Event("before", 1), At) + "\n" + AnalyticsSink.Format(Event("before", 2), At) + "\n";
            // The first 25 characters stop inside the JSON object and have no line end, as if the
            // process had died in the middle of a write.
            string cut = AnalyticsSink.Format(Event("cut", 3), At)[..25];
            File.WriteAllText(path, complete + cut);
            var log = new MemoryLogSink();
            // Attached before the sink is created, so a report made while the existing file is
            // opened is captured too.
            Log.AddSink(log);
            try
            {
                using var sink = new AnalyticsSink(new AnalyticsOptions { FilePath = path });
                sink.Write(Event("after", 4), At);
                Assert.True(sink.Flush(TimeSpan.FromSeconds(20)));
            }
            finally { Log.RemoveSink(log); }
            Assert.Equal(["before", "before", "after"], ReadLines(path).Select(l => l.GetProperty("name").GetString()));
            // The complete lines must still be there character for character, so trimming may only
            // touch the tail. The line count above can't show this, since a rewritten line could
            // still parse.
            Assert.StartsWith(complete, File.ReadAllText(path));
            Assert.Single(log.Entries, e => e.Text.Contains("unfinished line"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_line_and_the_game_goes_on()
    {
        var dir = Sandbox.NewTempDir();
        try
        {
            // A folder where the file should be: no account, root included, can open it for writing.
            Directory.CreateDirectory(Path.Combine(dir, AnalyticsOptions.DefaultFileName));
            using var host = new HeadlessHost(new HostOptions { DataDir = dir });
            host.World.MakeCurrent();
            // Fifty separate events over fifty frames give the failure many chances to be reported
            // again, yet one log line is allowed.
            for (int i = 0; i < 50; i++)
            {
                Analytics.CustomEvent("e" + i);
                host.RunFrames(1);
            }
            // Flush must return true even though nothing can be written, so a broken file doesn't
            // leave callers waiting for the full time-out.
            Assert.True(host.World.Services.Analytics.Flush(TimeSpan.FromSeconds(20)));
            Assert.Single(host.LogCapture.Entries, e => e.Text.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
            Assert.Equal(50, host.World.Time.FrameCount);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_endpoint_receives_the_events_in_batches()
    {
        int port = FreePort();
        using var server = new BatchServer(port);
        using (var sink = new AnalyticsSink(new AnalyticsOptions
        {
            Endpoint = $"http://127.0.0.1:{port}/events/",
            BatchSize = 3,
            PostInterval = TimeSpan.FromMilliseconds(100),
        }))
        {
            for (int i = 0; i < 7; i++) sink.Write(Event("e", i), At);
            // Waited for inside the using block, so delivery has to come from normal running and
            // not from the sink's disposal.
            Assert.True(server.WaitFor(7), "the endpoint did not get every event");
        }
        // Batch boundaries depend on timing: 3+3+1 is the tightest split of seven events, but
        // smaller batches are accepted. The next check flattens them, so only size limits and
        // overall order matter.
        Assert.All(server.Batches, b => Assert.InRange(b.Count, 1, 3));
        Assert.Equal(Enumerable.Range(0, 7), server.Batches.SelectMany(b => b).Select(e => e.GetProperty("parameters").GetProperty("n").GetInt32()));
        Assert.Equal("application/json", server.ContentType);
    }

    [Fact]
    public void While_the_endpoint_is_away_only_the_newest_events_wait_and_they_are_sent_when_it_returns()
    {
        int port = FreePort();
        using var sink = new AnalyticsSink(new AnalyticsOptions
        {
            Endpoint = $"http://127.0.0.1:{port}/events/",
            BatchSize = 2,
            QueueLimit = 5,
            PostInterval = TimeSpan.FromMilliseconds(100),
        });
        // Nothing listens yet, so of 20 events at most 5 can wait. At least 15 are dropped, oldest
        // first, which leaves 15 to 19.
        for (int i = 0; i < 20; i++) sink.Write(Event("e", i), At);
        // This succeeds with no endpoint present, so a true result says nothing about events
        // having been posted.
        Assert.True(sink.Flush(TimeSpan.FromSeconds(20)));
        Assert.InRange(sink.Unposted, 0, 5);
        Assert.True(sink.Dropped >= 15);

        // Started only after the queue has settled. An earlier start could receive some of the
        // older events and make the exact list below depend on timing.
        using var server = new BatchServer(port);
        Assert.True(server.WaitFor(5), "the waiting events were not sent");
        var sent = server.Batches.SelectMany(b => b).Select(e => e.GetProperty("parameters").GetProperty("n").GetInt32()).ToList();
        Assert.Equal([15, 16, 17, 18, 19], sent);
    }

    [Fact]
    public void Events_are_not_sent_on_where_an_endpoint_redirects_and_a_huge_answer_is_not_read()
    {
        int port = FreePort();
        using var elsewhere = new BatchServer(port);
        // Status 307 tells a client to repeat the same method and body at the new address, so a
        // client that followed it would deliver the batch to the other server, where it would
        // show.
        using var mover = new RawHttpServer(RawHttpServer.Redirect(307, $"http://127.0.0.1:{port}/events/"));
        using var endless = new RawHttpServer(RawHttpServer.Endless);
        foreach (var server in new[] { mover, endless })
        {
            using var sink = new AnalyticsSink(new AnalyticsOptions
            {
                Endpoint = server.Address,
                BatchSize = 2,
                PostInterval = TimeSpan.FromMilliseconds(50),
            });
            // Four events at a batch size of 2 make two batches, the number the second server must
            // settle.
            for (int i = 0; i < 4; i++) sink.Write(Event("e", i), At);
            if (server == mover)
            {
                // Refused, kept and offered again; never handed on.
                Assert.True(SpinWait.SpinUntil(() => server.Requests >= 3, TimeSpan.FromSeconds(30)), "the endpoint was not asked again");
                Assert.Equal(0, sink.PostedBatches);
            }
            else
            {
                // Accepted on its status, whatever follows it.
                Assert.True(SpinWait.SpinUntil(() => sink.PostedBatches == 2, TimeSpan.FromSeconds(30)), "the accepted batches were not settled");
            }
        }
        // Checked after both sinks are closed, so a batch handed on during disposal would be
        // caught as well.
        Assert.Empty(elsewhere.Batches);
    }

    [Theory]
    // events written, events kept for posting
    [InlineData(20, 5)]
    [InlineData(300, 5)]
    [InlineData(300, 1)]
    public void Flush_waits_for_every_line_on_disk_while_an_absent_endpoint_drops_the_oldest_from_its_queue(int events, int queueLimit)
    {
        var dir = Sandbox.NewTempDir();
        var path = Path.Combine(dir, "a.jsonl");
        try
        {
            using (var sink = new AnalyticsSink(new AnalyticsOptions
            {
                FilePath = path,
                Endpoint = $"http://127.0.0.1:{FreePort()}/events/",
                BatchSize = 2,
                QueueLimit = queueLimit,
                PostInterval = TimeSpan.FromMilliseconds(100),
            }))
            {
                // Two thirds first, all on disk (counted by line ends: the writer may be mid-line), then the rest: the lines the first part pushed out of
                // the posting queue must not make the second wait end early.
                int first = events * 2 / 3;
                // For 20 events and a limit of 5, this writes 0 to 12. Once they are on disk, 5
                // wait for posting and 8 have been dropped; the remaining 7 events raise the drops
                // to 15.
                for (int i = 0; i < first; i++) sink.Write(Event("e", i), At);
                // The second part must not start before the first has fully settled, or the drops
                // would not precede the wait that is being tested.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && File.ReadAllText(path).Count(c => c == '\n') == first && sink.Unposted == queueLimit, TimeSpan.FromSeconds(20)));
                for (int i = first; i < events; i++) sink.Write(Event("e", i), At);
                Assert.True(sink.Flush(TimeSpan.FromSeconds(20)));
                // Read before the sink closes: what Flush promised must already be there.
                Assert.Equal(Enumerable.Range(0, events), ReadLines(path).Select(l => l.GetProperty("parameters").GetProperty("n").GetInt32()));
                Assert.Equal(queueLimit, sink.Unposted);
                // The count is exact because nothing was ever posted: an event is either still
                // queued or dropped. 300 events with a limit of 1 give 299.
                Assert.Equal(events - queueLimit, sink.Dropped);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A loopback endpoint that records each posted batch.</summary>
    private sealed class BatchServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Filled by the serving task and read by the test thread, so it is also the lock for its
        /// own contents.
        /// </summary>
        private readonly List<List<JsonElement>> _batches = new();
        private readonly Task _loop;

        /// <summary>
        /// The listener is started before the loop, so a sink can connect as soon as the
        /// constructor returns. HttpListener requires the prefix to end with a slash.
        /// </summary>
        public BatchServer(int port)
        {
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/events/");
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        /// <summary>
        /// Set before the batch is added under the lock, so a test that has seen the batch through
        /// WaitFor also sees its content type.
        /// </summary>
        public string? ContentType { get; private set; }

        /// <summary>
        /// Copies the outer and inner lists under the lock, so a caller can enumerate the result
        /// while more batches arrive.
        /// </summary>
        public List<List<JsonElement>> Batches { get { lock (_batches) return _batches.Select(b => b.ToList()).ToList(); } }

        /// <summary>
        /// Counts events rather than batches, because the split into batches varies. It polls 2000
        /// times with 10 ms sleeps, so it gives up after roughly 20 seconds or a little more.
        /// </summary>
        public bool WaitFor(int events)
        {
            for (int i = 0; i < 2000; i++)
            {
                lock (_batches) if (_batches.Sum(b => b.Count) >= events) return true;
                Thread.Sleep(10);
            }
            return false;
        }

        /// <summary>
        /// Handles one request at a time, which keeps the batches in the order in which they were
        /// taken from the listener.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener ends the pending wait with one of these exceptions; that
                // is the normal way out of the loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var reader = new StreamReader(ctx.Request.InputStream);
                var body = await reader.ReadToEndAsync();
                // Drops parameters after the media type: "application/json; charset=utf-8" becomes
                // "application/json".
                ContentType = ctx.Request.ContentType?.Split(';')[0];
                // The elements are cloned because the document is disposed straight after. The
                // batch is recorded before the reply goes out, so a batch the sink counts as
                // accepted is already visible here.
                using (var doc = JsonDocument.Parse(body))
                    lock (_batches) _batches.Add(doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList());
                ctx.Response.StatusCode = 200;
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            // Stopping comes first because it releases the loop from its wait; only then can
            // waiting for the task finish. The wait is capped at one second, and an error from the
            // loop doesn't fail the test.
            _listener.Stop();
            _listener.Close();
            try { _loop.Wait(1000); } catch (AggregateException) { }
        }
    }
}
