/*
 * Runs the whole game through the command line entry point with a short script, then checks the
 * exit code, the output and the events file. Run writes the script to the test's own temporary
 * folder and calls Kordel.Cli.Run in the same process with captured writers. xUnit creates a new
 * instance for each test, so the constructor and Dispose give every test an empty folder and
 * remove it afterwards.
 */
using System.Text.Json;
using Kordel.Engine;
using Xunit;

namespace Kordel.Game.Tests.Analytics;

/// <summary>The game run headless from the command line, as CI and QA run it, and what it leaves in its data folder.</summary>
public sealed class ScriptedRunAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kordel-analytics-" + Guid.NewGuid().ToString("N"));

    public ScriptedRunAnalyticsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private (int code, string[] stdout, string stderr) Run(string script)
    {
        var path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Kordel.Cli.Run(["--headless", "--data-dir", Data, "--script", path], stdout, stderr);
        // Lines are trimmed and empty ones dropped, so the checks match whole lines whatever line
        // ending was written.
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), stderr.ToString());
    }

    [Fact]
    public void A_run_with_no_network_finishes_its_probe_goes_on_and_leaves_the_events_as_json_lines()
    {
        // The first wait leaves time for the probe to fail and for the menu to come up before the
        // tap; the second lets the game scene load.
        var (code, stdout, stderr) = Run("wait 6\ntap StartMenuDrive\nwait 3\n");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("INFO ------No Internet------", stdout);
        Assert.Contains("INFO Scene loaded: GameScene", stdout);
        Assert.DoesNotContain(stdout, l => l.StartsWith("WARN Settings", StringComparison.Ordinal));

        var lines = File.ReadAllLines(Path.Combine(Data, AnalyticsOptions.DefaultFileName));
        // Each line is parsed by itself, so an event split over several lines would fail here.
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The failed probe's report is the only event of the run: "Net_False" under the
        // application version.
        var e = Assert.Single(events);
        Assert.Equal("Ads_Analysis", e.GetProperty("name").GetString());
        var parameter = Assert.Single(e.GetProperty("parameters").EnumerateObject());
        Assert.Equal(Application.version, parameter.Name);
        Assert.Equal("Net_False", parameter.Value.GetString());
        Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void A_data_folder_the_events_cannot_be_written_to_costs_one_line_and_the_run_goes_on()
    {
        // A folder that bears the events file's name makes writing fail without relying on file
        // permissions, which differ between systems.
        Directory.CreateDirectory(Path.Combine(Data, AnalyticsOptions.DefaultFileName));
        var (code, stdout, stderr) = Run("wait 6\ntap StartMenuDrive\nwait 3\n");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The warning must appear once, not once per failed write.
        Assert.Single(stdout, l => l.StartsWith("WARN Analytics: cannot write", StringComparison.Ordinal));
        Assert.Contains("INFO Scene loaded: GameScene", stdout);
    }
}
