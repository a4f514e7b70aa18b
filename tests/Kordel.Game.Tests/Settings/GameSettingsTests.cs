/*
 * Checks how settings text becomes values, and what is logged when a key is missing, unknown or
 * out of range. Most tests take the settings file embedded in the game assembly, alter one line
 * with Shipped and pass the text to ParseLogged, which returns the parsed values with the log
 * lines written meanwhile. A bad key costs one warning and falls back to its default, while text
 * that is not a JSON object costs one error and gives defaults. The last test leaves parsing aside
 * and checks that settings belong to a world.
 */
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Settings;
using Xunit;

namespace Kordel.Game.Tests.Settings;

public class GameSettingsTests
{
    /// <summary>
    /// The log is shared, so the sink is attached only around Parse and removed in the finally even
    /// if Parse throws. Tuple elements are evaluated left to right, so the entries are copied after
    /// parsing has written them.
    /// </summary>
    private static (SettingValues values, LogEntry[] lines) ParseLogged(string json)
    {
        var capture = new MemoryLogSink();
        Log.AddSink(capture);
        try { return (GameSettings.Parse(json), capture.Entries.ToArray()); }
        finally { Log.RemoveSink(capture); }
    }

    /// <summary>The shipped file with one line replaced (or removed when <paramref name="replacement"/> is null).</summary>
    private static string Shipped(string key, string? replacement)
    {
        var lines = ShippedText().Split('\n').ToList();
        // Matching the quoted key and its colon at the start of a line needs the file to keep one
        // key per line, and stops a key's name inside another line's value from matching.
        int i = lines.FindIndex(l => l.TrimStart().StartsWith("\"" + key + "\":", StringComparison.Ordinal));
        Assert.True(i >= 0, key + " is not in the shipped file");
        // Replacement text is given without its trailing comma, which is added here. One
        // replacement may hold two keys, as the "adz" row does.
        if (replacement is null) lines.RemoveAt(i);
        else lines[i] = "  " + replacement + ",";
        return string.Join('\n', lines);
    }

    private static string ShippedText()
    {
        // Read from the assembly's resources, so the working directory does not matter.
        using var s = typeof(GameSettings).Assembly.GetManifestResourceStream("Kordel.Game.Content.settings.json")!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void The_built_in_file_names_every_key_and_logs_nothing()
    {
        var (values, lines) = ParseLogged(ShippedText());
        // Missing, unknown and invalid keys each log a line, so an empty log means the file and
        // the known keys agree. A new key must therefore be added to the embedded file too.
        Assert.Empty(lines);
        Assert.Equal("house", values.Get(GameSettings.Ads));
        Assert.True(WebAddress.IsHttp(values.Get(GameSettings.ProbeAddress)));
        foreach (var key in GameSettings.Keys)
            Assert.Contains("\"" + key.Name + "\":", ShippedText());
    }

    /// <summary>
    /// Each row gives the key whose line changes, the new text or null to remove the line, and the
    /// exact warning. The limits are tried from just outside (0 for a range of 1 to 500) and from
    /// far outside (900 for 1 to 60). The last row keeps "ads" valid and adds an unknown key beside
    /// it.
    /// </summary>
    [Theory]
    [InlineData("ads", "\"ads\": \"network\"", "Settings: \"ads\" must be one of \"house\", \"none\"; using the default \"house\"")]
    [InlineData("ads", "\"ads\": 3", "Settings: \"ads\" is not a text; using the default \"house\"")]
    [InlineData("ads", null, "Settings: \"ads\" is missing from settings.json; using the default \"house\"")]
    [InlineData("probeAddress", "\"probeAddress\": \"file:///etc/passwd\"", "Settings: \"probeAddress\" is not an http or https address; using the default \"http://example.com/\"")]
    [InlineData("analyticsBatchSize", "\"analyticsBatchSize\": 0", "Settings: \"analyticsBatchSize\" must be from 1 to 500; using the default 20")]
    [InlineData("analyticsBatchSize", "\"analyticsBatchSize\": 2.5", "Settings: \"analyticsBatchSize\" is not a whole number; using the default 20")]
    [InlineData("adTestMode", "\"adTestMode\": \"yes\"", "Settings: \"adTestMode\" is not true or false; using the default false")]
    [InlineData("houseAdSeconds", "\"houseAdSeconds\": 900", "Settings: \"houseAdSeconds\" must be from 1 to 60; using the default 5")]
    [InlineData("ads", "\"ads\": \"house\", \"adz\": \"none\"", "Settings: unknown key \"adz\" in settings.json is ignored")]
    public void A_bad_or_missing_key_gives_one_line_and_its_default_while_the_rest_stand(string key, string? line, string expected)
    {
        var (values, lines) = ParseLogged(Shipped(key, line));
        var entry = Assert.Single(lines);
        Assert.Equal(expected, entry.Text);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // The untouched keys come from the file, not from a fallback, so these checks also need
        // the embedded values to equal the defaults. Shipping a different value for one of them
        // means changing its check here.
        Assert.Equal(GameSettings.Ads.Default, values.Get(GameSettings.Ads));
        Assert.Equal(GameSettings.AnalyticsBatchSize.Default, values.Get(GameSettings.AnalyticsBatchSize));
        Assert.Equal(GameSettings.ProbeAddress.Default, values.Get(GameSettings.ProbeAddress));
        Assert.Equal(GameSettings.HouseAdSeconds.Default, values.Get(GameSettings.HouseAdSeconds));
        Assert.False(values.Get(GameSettings.AdTestMode));
    }

    [Fact]
    public void A_value_that_is_accepted_replaces_the_default()
    {
        // The second edit matches exact text, spacing included. If the embedded line were written
        // differently, Replace would change nothing and the endpoint check below would fail.
        var (values, lines) = ParseLogged(Shipped("ads", "\"ads\": \"none\"").Replace("\"analyticsEndpoint\": \"\"", "\"analyticsEndpoint\": \"http://127.0.0.1:9/e\""));
        Assert.Empty(lines);
        Assert.Equal("none", values.Get(GameSettings.Ads));
        Assert.Equal("http://127.0.0.1:9/e", values.Get(GameSettings.AnalyticsEndpoint));
    }

    /// <summary>
    /// A cut-off object and an empty text both fail as JSON. The array is valid JSON of the wrong
    /// shape, so it has its own message.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": ", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one object of keys")]
    [InlineData("", "is not valid JSON")]
    public void A_file_that_is_not_an_object_of_keys_gives_one_error_and_every_default(string json, string said)
    {
        var (values, lines) = ParseLogged(json);
        var entry = Assert.Single(lines);
        // An unusable file is an Error, whereas one bad key is only a Warning.
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(said, entry.Text);
        Assert.Equal("house", values.Get(GameSettings.Ads));
    }

    [Fact]
    public void Each_world_reads_its_own_settings_and_a_test_can_replace_them()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        GameSettings.Use(b.World, GameSettings.Defaults.With(GameSettings.Ads, "none"));
        // Ads.Value takes no world and reads from the current one, so each host's world is made
        // current before its value is read.
        a.World.MakeCurrent();
        Assert.Equal("house", GameSettings.Ads.Value);
        b.World.MakeCurrent();
        Assert.Equal("none", GameSettings.Ads.Value);
    }
}
