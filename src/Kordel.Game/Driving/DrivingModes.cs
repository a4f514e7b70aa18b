using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Driving;

/// <summary>
/// The one mapping from a driving mode to its progress fields in the player record, the
/// environment scenes, and the level analytics names of each mode.
/// </summary>
public static class DrivingModes
{
    /// <summary>Scene of each environment id (1 to 4), or null for any other id.</summary>
    public static string? EnvironmentScene(int environmentId) => environmentId switch
    {
        1 => OffCityEnv,
        2 => ClimbingModeEnv,
        3 => FreeModeEnv,
        4 => HolidayModeEnv,
        _ => null,
    };

    /// <summary>Environment id whose scene is <paramref name="scene"/>, or 0.</summary>
    public static int EnvironmentOf(string scene)
    {
        for (int id = 1; id <= 4; id++)
            if (EnvironmentScene(id) == scene) return id;
        return 0;
    }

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

    public static string LevelStartEvent(GAME_MODES mode) => mode switch
    {
        GAME_MODES.MODERN => "level_start_modern",
        GAME_MODES.AMU => "level_start_amu",
        GAME_MODES.CLIMBING => "level_start_industry",
        _ => "level_start_field",
    };

    public static string LevelCompleteEvent(GAME_MODES mode) => mode switch
    {
        GAME_MODES.MODERN => "level_complete_modern",
        GAME_MODES.AMU => "level_complete_amu",
        GAME_MODES.CLIMBING => "level_complete_climbing",
        GAME_MODES.AMUSEMENTPARKING => "level_complete_amusement",
        _ => "level_complete_drawandplay",
    };

    public static string LevelFailEvent(GAME_MODES mode) => mode switch
    {
        GAME_MODES.MODERN => "level_fail_modern",
        GAME_MODES.AMU => "level_fail_amu",
        GAME_MODES.CLIMBING => "level_fail_climbing",
        GAME_MODES.AMUSEMENTPARKING => "level_fail_holiday",
        _ => "level_fail_field",
    };

    /// <summary>
    /// Entry point for the menus: sets the mode and level for the run and loads the environment's
    /// scene. Returns false (loading nothing) for an id without a scene.
    /// </summary>
    public static bool LoadEnvironment(int environmentId, GAME_MODES mode, int level)
    {
        var scene = EnvironmentScene(environmentId);
        if (scene is null) return false;
        CurrentGameMode = mode;
        CurrentLevelNumber = Math.Clamp(level, 1, MAX_LEVELS);
        if (PlayerDataController.Instance is { } store) store.playerData.CurrentEnvironment = environmentId;
        Kordel.Engine.SceneManager.LoadScene(scene);
        return true;
    }

    /// <summary>As <see cref="LoadEnvironment(int, GAME_MODES, int)"/> with the mode's currently selected level from the record.</summary>
    public static bool LoadEnvironment(int environmentId, GAME_MODES mode)
    {
        int level = PlayerDataController.Instance is { } store && HasLevels(mode)
            ? CurrentSelected(store.playerData, mode) : CurrentLevelNumber;
        return LoadEnvironment(environmentId, mode, level);
    }
}
