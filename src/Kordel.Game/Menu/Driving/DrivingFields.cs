using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Menu.Driving;

/// <summary>
/// The menus' view of the driving progress in the player record: which level fields each mode
/// uses (the mapping stored records rely on, swapped-looking names included) and which scene
/// each environment loads.
/// </summary>
public static class DrivingFields
{
    /// <summary>True for the modes with a level list (0 to 3).</summary>
    public static bool HasLevels(GAME_MODES mode) => mode is >= GAME_MODES.MODERN and <= GAME_MODES.AMUSEMENTPARKING;

    public static int LastUnlocked(PlayerDataSerializeable r, GAME_MODES mode) => mode switch
    {
        GAME_MODES.MODERN => r.LastUnlockedFarmLevel,
        GAME_MODES.AMU => r.LastUnlockedModernLevel,
        GAME_MODES.CLIMBING => r.LastUnlockedClimbingLevel,
        GAME_MODES.AMUSEMENTPARKING => r.lastUnlockedAmusementparkingLevel,
        _ => r.lastUnlockedDrawAndPlayLevel,
    };

    public static void SetLastUnlocked(PlayerDataSerializeable r, GAME_MODES mode, int value)
    {
        switch (mode)
        {
            case GAME_MODES.MODERN: r.LastUnlockedFarmLevel = value; break;
            case GAME_MODES.AMU: r.LastUnlockedModernLevel = value; break;
            case GAME_MODES.CLIMBING: r.LastUnlockedClimbingLevel = value; break;
            case GAME_MODES.AMUSEMENTPARKING: r.lastUnlockedAmusementparkingLevel = value; break;
        }
    }

    public static int CurrentSelected(PlayerDataSerializeable r, GAME_MODES mode) => mode switch
    {
        GAME_MODES.MODERN => r.currentSelectFarmLevel,
        GAME_MODES.AMU => r.currentSelectModernLevel,
        GAME_MODES.CLIMBING => r.currentSelectedClimbingLevel,
        GAME_MODES.AMUSEMENTPARKING => r.currentSelectedAmusementparkingLevel,
        _ => CurrentLevelNumber,
    };

    public static void SetCurrentSelected(PlayerDataSerializeable r, GAME_MODES mode, int value)
    {
        switch (mode)
        {
            case GAME_MODES.MODERN: r.currentSelectFarmLevel = value; break;
            case GAME_MODES.AMU: r.currentSelectModernLevel = value; break;
            case GAME_MODES.CLIMBING: r.currentSelectedClimbingLevel = value; break;
            case GAME_MODES.AMUSEMENTPARKING: r.currentSelectedAmusementparkingLevel = value; break;
        }
    }

    /// <summary>The scene of environment 1 to 4, or null for any other id.</summary>
    public static string? EnvironmentScene(int environmentId) => environmentId switch
    {
        1 => OffCityEnv,
        2 => ClimbingModeEnv,
        3 => FreeModeEnv,
        4 => HolidayModeEnv,
        _ => null,
    };

    /// <summary>The loading scene the climbing mode goes through.</summary>
    public const string LoadingPortrait = "LoadingPortrait";
}
