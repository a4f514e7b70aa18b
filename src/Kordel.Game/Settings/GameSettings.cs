using System.Runtime.CompilerServices;
using System.Text.Json;
using Kordel.Engine;

namespace Kordel.Game.Settings;

/// <summary>
/// The authored settings: addresses and names the game's maker sets, read from the
/// Content/settings.json built into the game and checked when the game starts.
/// To add a key, declare it here in one line (a partial file per area is fine) and give it its
/// value in Content/settings.json; the README lists the keys.
/// </summary>
public static partial class GameSettings
{
    public const string FileName = "settings.json";
    internal const string ResourceName = "Kordel.Game.Content.settings.json";

    // --- ads ---
    public static readonly SettingKey<string> Ads = Setting.Choice("ads", "house", ["house", "none"],
        "the ad network: \"house\" shows our own ad panels, \"none\" answers every ad request with no ad");
    public static readonly SettingKey<bool> AdTestMode = Setting.Switch("adTestMode", false,
        "ask the network for its test placements instead of the real ones");
    public static readonly SettingKey<string> AdUnitApp = Setting.Text("adUnitApp", "kordel-desktop", "the application's name at the ad network");
    public static readonly SettingKey<string> AdUnitBanner = Setting.Text("adUnitBanner", "kordel-banner", "banner placement");
    public static readonly SettingKey<string> AdUnitStatic = Setting.Text("adUnitStatic", "kordel-static", "still-image interstitial placement");
    public static readonly SettingKey<string> AdUnitInterstitial = Setting.Text("adUnitInterstitial", "kordel-interstitial", "video interstitial placement");
    public static readonly SettingKey<string> AdUnitRewarded = Setting.Text("adUnitRewarded", "kordel-rewarded", "rewarded video placement");
    public static readonly SettingKey<string> AdUnitNativeBanner = Setting.Text("adUnitNativeBanner", "kordel-native", "native banner placement");
    public static readonly SettingKey<string> AdUnitRewardedInterstitial = Setting.Text("adUnitRewardedInterstitial", "kordel-rewarded-interstitial", "rewarded interstitial placement");
    public static readonly SettingKey<float> HouseAdSeconds = Setting.Number("houseAdSeconds", 5f, 1f, 60f,
        "how long a house interstitial counts down (real time) before it can be closed");
    public static readonly SettingKey<float> HouseRewardedSeconds = Setting.Number("houseRewardedSeconds", 10f, 1f, 60f,
        "how long a house rewarded video runs (real time) before it pays");

    // --- connectivity ---
    public static readonly SettingKey<string> ProbeAddress = Setting.Address("probeAddress", "http://example.com/",
        "a page that always answers; fetched at start to learn whether the game is online");

    // --- analytics ---
    public static readonly SettingKey<string> AnalyticsEndpoint = Setting.Address("analyticsEndpoint", "",
        "where analytics events are also posted in batches (\"\" for nowhere: they stay in the data folder)", optional: true);
    public static readonly SettingKey<int> AnalyticsBatchSize = Setting.Whole("analyticsBatchSize", 20, 1, 500, "events per posted batch");
    public static readonly SettingKey<float> AnalyticsPostSeconds = Setting.Number("analyticsPostSeconds", 30f, 1f, 3600f,
        "longest wait before a part-filled batch is posted");
    public static readonly SettingKey<int> AnalyticsQueueLimit = Setting.Whole("analyticsQueueLimit", 1000, 10, 100_000,
        "events kept for posting while the endpoint cannot be reached; the oldest go first");
    public static readonly SettingKey<int> AnalyticsFileKilobytes = Setting.Whole("analyticsFileKilobytes", 1024, 4, 1_048_576,
        "size at which the events file is rotated (one older file is kept)");

    // --- links ---
    public static readonly SettingKey<string> StoreAddress = Setting.Address("storeAddress", "https://store.kordel.example/app/",
        "store page address; an application identifier is appended");
    public static readonly SettingKey<string> StudioPage = Setting.Address("studioPage", "https://kordel.example/games", "the studio's page of its other games");
    public static readonly SettingKey<string> SocialPage = Setting.Address("socialPage", "https://social.kordel.example/kordel", "the game's social page");
    public static readonly SettingKey<string> VideoPage = Setting.Address("videoPage", "https://video.kordel.example/kordel", "the game's video channel");

    // An explicit static constructor makes every key above exist before any member is used.
    static GameSettings() { }

    private static readonly ConditionalWeakTable<World, SettingValues> PerWorld = new();
    private static SettingValues? _detached;

    /// <summary>Every declared key, in declaration order.</summary>
    public static IReadOnlyList<SettingKey> Keys => SettingRegistry.All;

    /// <summary>All defaults (what a missing file gives).</summary>
    public static SettingValues Defaults => new(new Dictionary<string, object>());

    /// <summary>The settings of the running game, read from the built-in file the first time they are asked for.</summary>
    public static SettingValues Current
    {
        get
        {
            if (!World.HasCurrent) return _detached ??= LoadBuiltIn();
            return PerWorld.GetValue(World.Current, _ => LoadBuiltIn());
        }
    }

    /// <summary>Reads the built-in settings for <paramref name="world"/> now, so their lines are logged at start.</summary>
    public static SettingValues Load(World world) => PerWorld.GetValue(world, _ => LoadBuiltIn());

    /// <summary>Replaces the settings of <paramref name="world"/> (tests, tools).</summary>
    public static void Use(World world, SettingValues values) => PerWorld.AddOrUpdate(world, values);

    /// <summary>The built-in file, checked; a missing resource gives the defaults and one line.</summary>
    public static SettingValues LoadBuiltIn()
    {
        using var stream = typeof(GameSettings).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error("Settings: " + FileName + " is not built into the game; every setting has its default");
            return Defaults;
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Checks <paramref name="json"/> against the declared keys: an unknown key, a missing key or a
    /// refused value each give one line, and the key keeps its default.
    /// </summary>
    public static SettingValues Parse(string json)
    {
        var values = new Dictionary<string, object>();
        var keys = SettingRegistry.All;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Settings: {FileName} is not valid JSON ({e.Message}); every setting has its default");
            return Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings: {FileName} must hold one object of keys; every setting has its default");
                return Defaults;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var key = keys.FirstOrDefault(k => k.Name == p.Name);
                if (key is null)
                {
                    Log.Warning($"Settings: unknown key \"{p.Name}\" in {FileName} is ignored");
                    continue;
                }
                if (!seen.Add(p.Name))
                {
                    Log.Warning($"Settings: \"{p.Name}\" appears twice in {FileName}; the first value is kept");
                    continue;
                }
                var v = key.Read(p.Value, out var problem);
                if (v is null) Log.Warning($"Settings: \"{p.Name}\" {problem}; using the default {key.DefaultText}");
                else values[p.Name] = v;
            }
            foreach (var k in keys)
                if (!seen.Contains(k.Name))
                    Log.Warning($"Settings: \"{k.Name}\" is missing from {FileName}; using the default {k.DefaultText}");
        }
        return new SettingValues(values);
    }
}

/// <summary>A checked set of setting values; keys it lacks have their defaults.</summary>
public sealed class SettingValues
{
    private readonly Dictionary<string, object> _values;

    internal SettingValues(Dictionary<string, object> values) => _values = values;

    public T Get<T>(SettingKey<T> key) where T : notnull
        => _values.TryGetValue(key.Name, out var v) && v is T t ? t : key.Default;

    /// <summary>A copy with <paramref name="key"/> set to <paramref name="value"/>.</summary>
    public SettingValues With<T>(SettingKey<T> key, T value) where T : notnull
    {
        var copy = new Dictionary<string, object>(_values) { [key.Name] = value };
        return new SettingValues(copy);
    }
}
