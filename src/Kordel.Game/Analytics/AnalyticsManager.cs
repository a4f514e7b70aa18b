/*
 * Gives a component type a single shared instance and builds an analytics facade with empty
 * operations on top of it. An instance registers either through the Instance getter, which finds
 * or creates one, or through its own Awake, which also removes duplicates. Both paths go through
 * the same static field and check it with WorldBound.Live before relying on it. Calling an
 * AnalyticsManager operation has no effect, but reading Instance to reach it can create a game
 * object.
 */
using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.Analytics;

/// <summary>A component with one live instance, found or made when first asked for.</summary>
public abstract class GenericSingletonClass<T> : Behaviour where T : GenericSingletonClass<T>, new()
{
    /// <summary>
    /// A static field in a generic class exists once per T, so each singleton type has its own
    /// slot.
    /// </summary>
    private static T? _instance;

    public static T Instance
    {
        get
        {
            var live = WorldBound.Live(_instance);
            if (live != null) return live;
            live = FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            _instance = live;
            return live;
        }
    }

    /// <summary>
    /// A subclass that overrides this must call the base version, or it loses both duplicate
    /// removal and survival across scene loads.
    /// </summary>
    protected override void Awake()
    {
        WorldBound.Bind(this);
        var live = WorldBound.Live(_instance);
        if (live != null && !ReferenceEquals(live, this))
        {
            // Removes the whole game object, including other components on it; returning here
            // leaves the first instance registered.
            Destroy(gameObject);
            return;
        }
        // The cast needs a class that passes itself as T; one that names a different singleton
        // type compiles but throws here.
        _instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>
/// The vocabulary of a fuller analytics plan. Nothing in the game sends these; every operation
/// does nothing.
/// </summary>
public class AnalyticsManager : GenericSingletonClass<AnalyticsManager>
{
#pragma warning disable CS8981 // the enumerations keep the names the analytics plan gives them
    public enum rewardedstate { FREE_COINS = 0, EXTRA_LIFE = 1, POWER_INCREASE = 2, HEALTH_INCREASE = 3, UNLOCK_LEVEL = 4, NO_VIDEO = 5, UNLOCK_PLAYER = 6, DOUBLE_COINS = 7 }

    public enum levelState { LEVEL_STARTED = 0, LEVEL_ENDED = 1, HIGH_LEVEL_STARTED = 2, HIGH_LEVEL_ENDED = 3, OTHER_MODES = 4 }
#pragma warning restore CS8981

    public void MoreGamesQuit() { }
    public void MoreGamesCancel() { }
    public void MoreGamesMore() { }
    public void PrivacyPolicyConsentYes() { }
    public void PrivacyPolicyConsentNo() { }
    public void PrivacyPolicyDocumentReading() { }
    /// <summary>
    /// Arguments are not read here or in the operations below, so null strings and undefined enum
    /// values pass without error.
    /// </summary>
    public void HouseAdsNameEvent(string name) { }
    public void HouseAds_SpecificGameEvent_Click(string name, string input) { }
    public void otherads(int adcompany) { }
    public void adsServed(string type) { }
    public void currentVersion() { }
    public void GameStartStatus() { }
    public void InternetConnection(bool check) { }
    public void characterUnlock(int characterId) { }
    public void characterDeath(int levelId, int characterId) { }
    public void miniEvents(string events, string status) { }
    public void userTimeSpent() { }
    public void rewarded_watch(rewardedstate gamestate, int playerID, int levelno) { }
    public void LevelStatus(levelState levelstate, int levelNumber) { }
    public void rateus() { }
    public void moregames() { }
    public void AdsLoadStatus(string loc) { }
    public void InHouseLoadStatus(string loc) { }
    public void languageSelect(string lang) { }
    public void AutoFire(string itemName, bool status) { }
    public void MatchesWon() { }
    public void MatchesLoss() { }
    public void crossPromotionAnalysis(string status) { }
    public void OnApplicationQuit() { }
    public void OnApplicationPause(bool pauseStatus) { }
}
