namespace Kordel.Game.PlayerData;

/// <summary>
/// Process-wide game state that outlives a screen but is never stored: it starts from these
/// values at every launch and scene changes leave it alone.
/// </summary>
public static class MConstants
{
    public enum GAME_MODES
    {
        MODERN = 0,
        AMU = 1,
        CLIMBING = 2,
        AMUSEMENTPARKING = 3,
        DRAW_N_PLAY = 4,
    }

    public enum GOODS_TYPES
    {
        CEMENT_GOODS = 0,
        HEYSACK_GOODS = 1,
        PLASTIC_GOODS = 2,
        WOOD_GOODS = 3,
        TREE_GOODS = 4,
        BOX_GOODS = 5,
        SACK_GOODS = 6,
    }

    public enum LVL_ENV
    {
        SUMMER_04 = 0,
        SUMMER_05 = 1,
        WINTER_04 = 2,
        WINTER_05 = 3,
        AUTOMN_04 = 4,
        AUTOMN_05 = 5,
    }

    /// <summary>Build settings behind <see cref="RATE_US"/>; the settings file may replace them via <see cref="SetRateUs"/>.</summary>
    public const string DefaultStoreAddress = "https://store.example.com/";
    public const string DefaultApplicationId = "com.kordel.game";

    public static int CurrentLevelNumber = 32;
    public static int SpeedMultipliyer = 0;
    public static bool isPlayerWin = false;
    public static bool isGameOver = false;
    public static bool adViewed = false;
    public static string OffCityEnv = "Farm_Car_Parking";
    public static string FreeModeEnv = "City_Car_Parking_Final";
    public static string ClimbingModeEnv = "Climb_Parking_Env";
    public static string HolidayModeEnv = "My Holiday Car 01";
    public static string Env_3 = "DrawAndPlay";
    public static string RATE_US = StoreDetailsAddress(DefaultStoreAddress, DefaultApplicationId);
    public static bool isPassengerPicked = false;
    public static bool isPassengerMissed = false;
    public static bool isGameStarted = false;
    public static bool isTimeOver = false;
    public static bool timestop = false;
    public static int collisionCount = 0;
    public static int maxCollisions = 3;
    public static bool allowCollision = true;
    public static bool Hidecamera = false;
    public static int MAX_LEVELS = 50;
    public static bool ISNATIVE_AD_LOADED = false;
    public static GAME_MODES CurrentGameMode = GAME_MODES.MODERN;

    /// <summary>The store's details page of an application: the store address, "details?id=", the identifier.</summary>
    public static string StoreDetailsAddress(string storeAddress, string applicationId) =>
        storeAddress + "details?id=" + applicationId;

    public static void SetRateUs(string storeAddress, string applicationId) =>
        RATE_US = StoreDetailsAddress(storeAddress, applicationId);
}
