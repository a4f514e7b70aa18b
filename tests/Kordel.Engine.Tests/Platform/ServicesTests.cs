/*
 * Covers the services around a running world: logging to several sinks, work passed to the frame
 * thread, web requests, analytics kept in memory and the data folder. Log sinks are registered
 * globally, so those tests add and remove them in a try and finally. The other tests create a
 * Sandbox or HeadlessHost and reach the services through its world or through static calls. Web
 * tests use loopback servers that stay silent, never finish or redirect.
 */
using System.Net;
using System.Net.Sockets;
using Kordel.Engine.Hosting;
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public class ServicesTests
{
    [Fact]
    public void Log_lines_reach_every_sink_in_order_with_their_level_prefix()
    {
        var dir = Sandbox.NewTempDir();
        // The "sub" folder doesn't exist yet, so the file sink has to create it.
        var path = Path.Combine(dir, "sub", "run.log");
        var capture = new MemoryLogSink();
        var text = new StringWriter();
        var file = new FileLogSink(path);
        ILogSink[] sinks = [capture, new TextWriterLogSink(text), file];
        foreach (var s in sinks) Log.AddSink(s);
        try
        {
            Log.Info("Scene loaded: Start");
            Log.Warning("low memory");
            Log.Error("Level 3 is damaged");
        }
        finally
        {
            // Sinks are detached before the file is closed, so no later line is sent to a closed
            // file. Closing it also comes before the file is read below.
            foreach (var s in sinks) Log.RemoveSink(s);
            file.Dispose();
        }
        string[] expected = ["INFO Scene loaded: Start", "WARN low memory", "ERROR Level 3 is damaged"];
        Assert.Equal(expected, capture.Entries.Select(e => e.ToString()));
        Assert.Equal(expected, text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, File.ReadAllLines(path));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Throws on each write and counts the attempts; its ToString text is the name that the warning
    /// must show.
    /// </summary>
    private sealed class FailingSink : ILogSink
    {
        public int Calls;
        public void Write(LogEntry entry)
        {
            Calls++;
            throw new IOException("No space left on device");
        }

        public override string ToString() => "the full disk";
    }

    [Fact]
    public void A_sink_that_fails_is_dropped_with_one_warning_to_the_others_and_the_caller_goes_on()
    {
        var capture = new MemoryLogSink();
        var failing = new FailingSink();
        // Added before the capture, so it fails on "first" before the capture has received that
        // line. The capture must still get "first" ahead of the warning about the failure.
        Log.AddSink(failing);
        Log.AddSink(capture);
        try
        {
            Log.Info("first");
            Log.Error("second");
        }
        finally
        {
            // The log has already dropped this sink by now, so removing it a second time must be
            // accepted.
            Log.RemoveSink(failing);
            Log.RemoveSink(capture);
        }
        // One call for two log lines shows that the sink was detached after its first failure and
        // not tried again.
        Assert.Equal(1, failing.Calls);
        Assert.Equal(["INFO first", "WARN Log: the full disk cannot be written to (No space left on device); its lines stop there", "ERROR second"],
            capture.Entries.Select(e => e.ToString()));
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_on_the_frame_thread_at_the_next_frame()
    {
        using var s = new Sandbox();
        int frameThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var ranAtFrame = new List<int>();
        var worker = new Thread(() =>
        {
            // Queued first on purpose: its exception must be logged without stopping the item
            // behind it.
            s.World.Services.Dispatcher.Enqueue(() => throw new InvalidOperationException("bad work"));
            s.World.Services.Dispatcher.Enqueue(() => { ranOn.Add(Environment.CurrentManagedThreadId); ranAtFrame.Add(Time.frameCount); });
        });
        worker.Start();
        // Joining makes sure both items are queued before the frame runs, and that the empty check
        // below isn't passed merely because the worker was slow.
        worker.Join();
        Assert.Empty(ranOn);

        s.Frame();
        Assert.Equal([frameThread], ranOn);
        Assert.Equal([0], ranAtFrame); // before the frame's clocks advance
        Assert.Single(s.Errors, e => e.Contains("bad work"));
    }

    [Fact]
    public async Task A_web_get_gives_up_after_its_time_out_and_refuses_other_schemes()
    {
        using var s = new Sandbox();
        var get = s.World.Services.WebGet;
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(); // accepts the connection, never answers
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // The connection opens but no bytes come back, so only the 200 ms limit can end the
            // request. The failure arrives as a result with an error text, not as an exception.
            var slow = await get($"http://127.0.0.1:{port}/", TimeSpan.FromMilliseconds(200), CancellationToken.None);
            Assert.False(slow.Ok);
            Assert.NotNull(slow.Error);

            var file = await get("file:///etc/hostname", TimeSpan.FromSeconds(1), CancellationToken.None);
            Assert.False(file.Ok);
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public async Task A_web_get_keeps_only_the_start_of_an_endless_page_and_takes_a_redirect_as_the_answer()
    {
        using var s = new Sandbox();
        var get = s.World.Services.WebGet;
        using var endless = new RawHttpServer(RawHttpServer.Endless);
        var page = await get(endless.Address, TimeSpan.FromSeconds(30), CancellationToken.None);
        Assert.True(page.Ok, page.Error);
        // Reaching the size limit counts as success: the body is cut at exactly MaxBodyBytes.
        // Without the cut, a page with no end would run into the 30 second limit.
        Assert.Equal(EngineServices.MaxBodyBytes, page.Body.Length);

        // A redirect is not followed: not to another server, not to another scheme.
        using var elsewhere = new RawHttpServer(RawHttpServer.Endless);
        // The first target would record a visit if the redirect were followed; the second would
        // leave HTTP altogether. Both must come back as status 302 with Ok false.
        foreach (var location in new[] { elsewhere.Address, "file:///etc/hostname" })
        {
            using var mover = new RawHttpServer(RawHttpServer.Redirect(302, location));
            var moved = await get(mover.Address, TimeSpan.FromSeconds(30), CancellationToken.None);
            Assert.False(moved.Ok);
            Assert.Equal(302, moved.Status);
        }
        // The answers alone can't prove that the other server was left alone, so its own request
        // count is checked.
        Assert.Equal(0, elsewhere.Requests);
    }

    [Fact]
    public void Analytics_events_keep_their_name_and_parameters_or_go_to_the_stand_in()
    {
        using var s = new Sandbox();
        Analytics.CustomEvent("level_complete", new Dictionary<string, object> { ["level"] = 4 });
        Assert.Equal("level_complete", s.World.Services.RecentAnalytics.ToList().Single().Name);
        Assert.Equal(4, s.World.Services.RecentAnalytics.ToList().Single().Parameters["level"]);

        var sent = new List<string>();
        // From here on new events also go to this delegate. The first event was raised earlier, so
        // it isn't in the list, while the recent events hold both.
        s.World.Services.AnalyticsSink = e => sent.Add(e.Name);
        Analytics.CustomEvent("ad_shown");
        Assert.Equal(["ad_shown"], sent);
        Assert.Equal(2, s.World.Services.RecentAnalytics.ToList().Count);
    }

    [Fact]
    public void Only_the_latest_analytics_events_stay_in_memory()
    {
        using var s = new Sandbox();
        // A delegate that does nothing takes the events, leaving the in-memory list as the only
        // thing under test.
        s.World.Services.AnalyticsSink = _ => { };
        for (int i = 0; i < 1000; i++) Analytics.CustomEvent("e" + i);
        var recent = s.World.Services.RecentAnalytics.ToList();
        // The count must equal the capacity exactly, so the 1000 events have filled the list and
        // pushed older ones out; the last entry must be the newest, e999.
        Assert.Equal(s.World.Services.RecentAnalytics.Capacity, recent.Count);
        Assert.Equal("e999", recent[^1].Name);
    }

    [Fact]
    public void The_data_folder_is_the_one_given_and_is_created()
    {
        // Neither the random folder nor "nested" exists, so the host has to create two levels.
        var dir = Path.Combine(Path.GetTempPath(), "kordel-data-" + Guid.NewGuid().ToString("N"), "nested");
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir }))
        {
            Assert.Equal(dir, Application.persistentDataPath);
            Assert.True(Directory.Exists(dir));
            // The file is checked while the host is still open, so the setting must be written at
            // once and not on shutdown.
            Prefs.SetInt("k", 1);
            Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        }
        // Deletes the parent, since removing only "nested" would leave the random folder behind.
        Directory.Delete(Path.GetDirectoryName(dir)!, true);
        Assert.EndsWith("Kordel", HostOptions.DefaultDataDir());
    }
}
