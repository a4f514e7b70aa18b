/*
 * Runs the start-up internet probe against local servers that answer 200, answer 404, refuse the
 * connection or stay silent. Probed supplies the server and its address, and ProbeStage boots a
 * headless world whose scene holds the start-up hook and the probe. Tests advance frames with
 * RunUntilFinished, then compare the probe's flags, the log lines and the analytics events. The
 * probe works against real sockets on other threads, so the frame loop has to leave real time for
 * answers to arrive.
 */
using System.Net;
using System.Net.Sockets;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Ads;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.Ads;

public class InternetCheckTests
{
    public enum Server { Answers200, Answers404, ClosedPort, NeverAnswers }

    /// <summary>A loopback server of the given kind; its address.</summary>
    private sealed class Probed : IDisposable
    {
        private readonly HttpListener? _http;
        private readonly TcpListener? _silent;
        /// <summary>
        /// Accepted connections are kept open here, so the client sees neither an answer nor a
        /// hang-up. The list is shared between the accept task and Dispose, hence the lock.
        /// </summary>
        private readonly List<TcpClient> _held = new();

        public Probed(Server kind)
        {
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}/probe/";
            // ClosedPort has no case: nothing listens on the port just released, so a connection
            // is refused.
            switch (kind)
            {
                case Server.Answers200:
                case Server.Answers404:
                    _http = new HttpListener();
                    _http.Prefixes.Add(Url);
                    _http.Start();
                    int status = kind == Server.Answers200 ? 200 : 404;
                    // Answers in the background until Dispose closes the listener; the wait for a
                    // request then throws, and the catch ends the task.
                    _ = Task.Run(async () =>
                    {
                        while (_http.IsListening)
                        {
                            try
                            {
                                var ctx = await _http.GetContextAsync();
                                ctx.Response.StatusCode = status;
                                ctx.Response.Close();
                            }
                            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                        }
                    });
                    break;
                case Server.NeverAnswers:
                    _silent = new TcpListener(IPAddress.Loopback, port);
                    _silent.Start();
                    _ = Task.Run(async () =>
                    {
                        // AcceptTcpClient blocks while the lock is held, until a client connects
                        // or the listener is stopped, which throws and ends the loop.
                        try { while (true) lock (_held) _held.Add(_silent.AcceptTcpClient()); }
                        catch (SocketException) { }
                        catch (ObjectDisposedException) { }
                        await Task.CompletedTask;
                    });
                    break;
            }
        }

        public string Url { get; }

        public void Dispose()
        {
            _http?.Close();
            // Must come before the lock below: stopping the listener makes the blocked accept
            // throw and give up the lock. The other way round, Dispose would wait for it forever.
            _silent?.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. It is released again before returning, so
        // that a server can bind it or, for ClosedPort, so that nobody listens there.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A run whose first scene holds the start-up hook and the probe, with the probe's time-out given.</summary>
    private sealed class ProbeStage : IDisposable
    {
        public ProbeStage(string url, int timeoutSeconds = 6)
        {
            Host = new HeadlessHost(new HostOptions { Seed = 1 });
            // The address has to be in the settings before the scene loads, since loading it
            // starts the first probe.
            GameSettings.Use(Host.World, GameSettings.Defaults.With(GameSettings.ProbeAddress, url));
            Host.World.MakeCurrent();
            // A frozen clock to begin with; the first test expects the start-up to have set it
            // back to 1.
            Time.timeScale = 0f;
            Host.World.Scenes.Register("Probe", 0, _ =>
            {
                var go = new GameObject("MediationInitialization");
                go.AddComponent<MediationInitialization>();
                go.AddComponent<InternetCheck>(c => c.maxInternetCheckTimer = timeoutSeconds);
            });
            Host.World.Scenes.LoadNow("Probe");
        }

        public HeadlessHost Host { get; }
        public InternetCheck Probe => InternetCheck.Instance!;

        /// <summary>
        /// Changes the address for probes started afterwards, which lets one run go from offline to
        /// online and back.
        /// </summary>
        public void Use(string url) => GameSettings.Use(Host.World, GameSettings.Defaults.With(GameSettings.ProbeAddress, url));

        /// <summary>Runs frames until <paramref name="probes"/> probes have finished; the frames it took.</summary>
        public int RunUntilFinished(int probes)
        {
            int frames = 0;
            // The count is a running total since the start, so later calls pass 2, 3 and so on.
            // The 4000 rounds, each with a 2 ms sleep, allow about 8 seconds or more before the
            // assertion fails, longer than the default time-out of 6.
            for (int i = 0; i < 4000 && Probe.probesFinished < probes; i++)
            {
                Host.RunFrames(1);
                frames++;
                // Without the sleep, frames would race ahead of the server's threads and could use
                // up the rounds before an answer came.
                Thread.Sleep(2);
            }
            Assert.True(Probe.probesFinished >= probes, "the probe never finished");
            return frames;
        }

        /// <summary>
        /// Each finished probe leaves one event, with its result stored under the application's
        /// version; the list runs from oldest to newest.
        /// </summary>
        public List<string> NetResults() => Host.World.Services.RecentAnalytics.ToList()
            .Where(e => e.Name == "Ads_Analysis")
            .Select(e => (string)e.Parameters[Application.version]).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(Server.Answers200, true)]
    [InlineData(Server.Answers404, false)]
    [InlineData(Server.ClosedPort, false)]
    [InlineData(Server.NeverAnswers, false)]
    public void The_start_up_probe_answers_within_its_time_out_and_reports_the_result(Server kind, bool online)
    {
        // Declared before the stage and therefore disposed after it, so the server outlives the
        // probe.
        using var server = new Probed(kind);
        using var stage = new ProbeStage(server.Url, timeoutSeconds: 1);
        Assert.Equal(1f, Time.timeScale);
        int frames = stage.RunUntilFinished(1);

        // At least one frame passed, so the probe did not finish inside the scene load.
        Assert.True(frames > 0);
        Assert.Equal(online, stage.Probe.isInternetAvailable);
        Assert.Equal(online, AdConstants.shouldShowRateMenu);
        var log = stage.Host.LogCapture;
        Assert.Equal(online ? 1 : 0, log.Count("------Internet Available------"));
        Assert.Equal(online ? 0 : 1, log.Count("------No Internet------"));
        Assert.Equal(online ? 1 : 0, log.Count("------Initializing Admob------"));
        // The result picks one of two start-up paths: mediation when online, the ad controller
        // when offline.
        Assert.Equal(online, stage.Probe.initializeMediation);
        Assert.Equal(!online, stage.Probe.initializeAdController);
        Assert.Equal(["Net_" + (online ? "True" : "False")], stage.NetResults());
    }

    [Fact]
    public void A_silent_server_does_not_hold_up_the_frames_while_the_probe_waits()
    {
        using var server = new Probed(Server.NeverAnswers);
        using var stage = new ProbeStage(server.Url, timeoutSeconds: 1);
        int before = stage.Host.World.Time.FrameCount;
        // The request is still open during these 30 frames. They all count while no probe has
        // finished, so the waiting does not block the loop.
        stage.Host.RunFrames(30);
        Assert.Equal(before + 30, stage.Host.World.Time.FrameCount);
        Assert.Equal(0, stage.Probe.probesFinished);
        stage.RunUntilFinished(1);
        Assert.False(stage.Probe.isInternetAvailable);
    }

    [Fact]
    public void Online_after_an_offline_start_runs_each_start_up_hook_once()
    {
        using var up = new Probed(Server.Answers200);
        using var down = new Probed(Server.ClosedPort);
        using var stage = new ProbeStage(down.Url);
        stage.RunUntilFinished(1);
        Assert.False(stage.Probe.isInternetAvailable);

        stage.Use(up.Url);
        stage.Probe.CheckInternetAvailablity();
        stage.RunUntilFinished(2);
        // A second online result in a row: it is reported again but must not initialise the ads
        // again.
        stage.Probe.CheckInternetAvailablity();
        stage.RunUntilFinished(3);
        stage.Use(down.Url);
        stage.Probe.CheckInternetAvailablity();
        stage.RunUntilFinished(4);

        Assert.False(stage.Probe.isInternetAvailable);
        Assert.Equal(1, stage.Host.LogCapture.Count("------Initializing Admob------"));
        // Both flags hold at the end, because the offline start set this one, the later online
        // result set the other, and neither is cleared by a new result.
        Assert.True(stage.Probe.initializeAdController);
        Assert.True(stage.Probe.initializeMediation);
        Assert.Equal(["Net_False", "Net_True", "Net_True", "Net_False"], stage.NetResults());
    }
}
