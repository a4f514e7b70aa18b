/*
 * Checks what the analytics classes send, log or drop, and a few device and pause rules that sit
 * beside them. Events go through the QorvAnalysisManager dispatcher, whose analyticsType decides
 * their fate, and end up in the world's RecentAnalytics, which Sent reads back.
 * OrloAnalyticsScript logs level events itself and then passes them to the dispatcher. A new
 * AdStage sets up these services for the tests that need them.
 */
using System.Text.Json;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.Analytics;
using Kordel.Game.Tests.Ads;
using Xunit;
using static Kordel.Game.Analytics.QorvAnalysisManager;

namespace Kordel.Game.Tests.Analytics;

public class AnalyticsEventsTests
{
    /// <summary>
    /// The connection probe reports "Net_" events at a time of its own, which would upset the
    /// counts, so they are left out. Single throws if an Ads_Analysis event ever carries more or
    /// fewer than one parameter.
    /// </summary>
    private static List<AnalyticsEvent> Sent(AdStage stage)
        => stage.World.Services.RecentAnalytics.ToList().Where(e => e.Name != "Ads_Analysis" || !((string)e.Parameters.Values.Single()).StartsWith("Net_", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(AnalyticsType.ORLO, true, 0)]
    [InlineData(AnalyticsType.NONE, false, 1)]
    [InlineData(AnalyticsType.FIREBASE, false, 0)]
    [InlineData(AnalyticsType.FACEBOOK, false, 0)]
    public void The_dispatcher_sends_logs_or_drops_by_its_type(AnalyticsType type, bool sent, int logged)
    {
        using var stage = new AdStage();
        var d = QorvAnalysisManager.Instance!;
        // Each call is paired with the event it should produce. The two ad calls use the
        // application version as the parameter key, while miniEvents uses the fixed key "Events".
        var ops = new (Action call, string name, string key, string value)[]
        {
            (() => d.CustomeAdAnalysis("Cross_Promo_Click"), "Ads_Analysis", Application.version, "Cross_Promo_Click"),
            (() => d.AdAnalysis("Banner"), "Ads_Analysis", Application.version, "Banner"),
            (() => d.miniEvents("Spin"), "Mini_Events", "Events", "Spin"),
        };
        foreach (var (call, name, key, value) in ops)
        {
            // The type is set once the stage is up, because enabling the dispatcher puts it back
            // to ORLO.
            d.analyticsType = type;
            // Earlier rounds leave lines and events behind, so the checks compare the change and
            // not the total.
            int before = stage.Log.Count(NoAnalyticsSent);
            int events = Sent(stage).Count;
            call();
            Assert.Equal(logged, stage.Log.Count(NoAnalyticsSent) - before);
            var now = Sent(stage);
            // FIREBASE and FACEBOOK drop the event silently: nothing is sent and no line is
            // logged. NONE also sends nothing but says so.
            Assert.Equal(sent ? events + 1 : events, now.Count);
            if (sent)
            {
                Assert.Equal(name, now[^1].Name);
                Assert.Equal(value, Assert.Single(now[^1].Parameters, p => p.Key == key).Value);
            }
        }
        // Level events are never sent; under NONE the call says so.
        int lines = stage.Log.Count(NoAnalyticsSent);
        int count = Sent(stage).Count;
        d.LogLevelEvent("level_start_modern3");
        Assert.Equal(count, Sent(stage).Count);
        Assert.Equal(lines + logged, stage.Log.Count(NoAnalyticsSent));
    }

    [Fact]
    public void Enabling_the_dispatcher_sets_it_back_to_sending()
    {
        using var stage = new AdStage();
        var d = QorvAnalysisManager.Instance!;
        d.analyticsType = AnalyticsType.NONE;
        // Turning it off and on again is what resets the type; the event sent afterwards proves
        // that sending works again.
        d.enabled = false;
        d.enabled = true;
        Assert.Equal(AnalyticsType.ORLO, d.analyticsType);
        d.CustomeAdAnalysis("Cross_Promo_Click");
        Assert.Equal("Cross_Promo_Click", Sent(stage)[^1].Parameters[Application.version]);
    }

    [Theory]
    [InlineData("level_start_amu", 12, "level_start_amu12")]
    [InlineData("level_fail_field", 0, "level_fail_field0")]
    public void A_level_event_is_logged_as_name_and_number_and_handed_on_joined(string name, int level, string joined)
    {
        using var stage = new AdStage();
        QorvAnalysisManager.Instance!.analyticsType = AnalyticsType.NONE;
        OrloAnalyticsScript.instance!.AddFirebaseEvent(name, level);
        // The number is appended to the name as it is, zero included: "level_fail_field" with 0
        // becomes "level_fail_field0".
        Assert.Equal(1, stage.Log.Count("Event " + joined));
        // Handed to the dispatcher, which under NONE says it sent nothing.
        Assert.Equal(1, stage.Log.Count(NoAnalyticsSent));
        OrloAnalyticsScript.instance.AddOrloEvent("SelectMode", new Dictionary<string, object> { ["GameMode"] = "2" });
        Assert.Empty(Sent(stage));
        // The one "Event " line is from the level event above, so AddOrloEvent has neither logged
        // nor sent anything.
        Assert.Equal(1, stage.Log.Entries.Count(e => e.Text.StartsWith("Event ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Either condition is enough. API 27 is low even with 4096 MB and API 28 is not; 1023 MB is
    /// low and 1024 MB is not.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 4096, true)]
    [InlineData("Linux 6.8.0", 1023, true)]
    [InlineData("Linux 6.8.0", 1024, false)]
    [InlineData("Android OS 9 / API-28", 2048, false)]
    public void A_low_device_is_an_old_system_or_under_1024_MB(string os, int memory, bool low)
        => Assert.Equal(low, QorvDeviceSettings.IsLowDevice(os, memory));

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_cover_over_the_game_pauses_it_and_uncovering_resumes(bool shown, float scale)
    {
        using var stage = new AdStage();
        // Starting at half speed shows that resuming sets the scale to 1 and does not bring back
        // the earlier 0.5. The argument says whether the game is shown, so false means covered.
        Time.timeScale = 0.5f;
        QorvAnalysisManager.Instance!.OnHideOrlo(shown);
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void The_dispatcher_points_the_sink_at_the_authored_endpoint()
    {
        using var stage = new AdStage(settings: v => v.With(Kordel.Game.Settings.GameSettings.AnalyticsEndpoint, "http://127.0.0.1:9/events").With(Kordel.Game.Settings.GameSettings.AnalyticsBatchSize, 7));
        var options = stage.World.Services.Analytics.Options;
        Assert.Equal("http://127.0.0.1:9/events", options.Endpoint);
        Assert.Equal(7, options.BatchSize);
        // The file path is not taken from these settings; it is the default file name inside the
        // stage's data folder.
        Assert.Equal(Path.Combine(stage.DataDir, AnalyticsOptions.DefaultFileName), options.FilePath);
    }

    [Fact]
    public void The_plan_singleton_exists_once_and_does_nothing()
    {
        using var stage = new AdStage();
        var a = AnalyticsManager.Instance;
        // Repeated reads of Instance must give the same object, and its calls must leave no event
        // behind.
        Assert.Same(a, AnalyticsManager.Instance);
        a.LevelStatus(AnalyticsManager.levelState.LEVEL_ENDED, 4);
        a.rewarded_watch(AnalyticsManager.rewardedstate.DOUBLE_COINS, 1, 2);
        Assert.Empty(Sent(stage));
        // The numeric values are pinned, so inserting or reordering enum members fails here.
        Assert.Equal(7, (int)AnalyticsManager.rewardedstate.DOUBLE_COINS);
        Assert.Equal(4, (int)AnalyticsManager.levelState.OTHER_MODES);
    }
}
