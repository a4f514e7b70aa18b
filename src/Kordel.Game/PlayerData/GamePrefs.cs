using Kordel.Engine;

namespace Kordel.Game.PlayerData;

/// <summary>
/// Typed access to the game's preference keys through the engine's preference store. The store
/// writes its file on every change, so there is nothing to lose between <see cref="Flush"/> calls.
/// </summary>
public static class GamePrefs
{
    public static int GameLevelNo
    {
        get => Prefs.GetInt(PreferenceKeys.GameLevelNo, PreferenceKeys.GameLevelNoDefault);
        set => Prefs.SetInt(PreferenceKeys.GameLevelNo, value);
    }

    public static int SkipMainMenu
    {
        get => Prefs.GetInt(PreferenceKeys.SkipMainMenu, PreferenceKeys.SkipMainMenuDefault);
        set => Prefs.SetInt(PreferenceKeys.SkipMainMenu, value);
    }

    public static int ItemUnlockedatLevel
    {
        get => Prefs.GetInt(PreferenceKeys.ItemUnlockedatLevel, PreferenceKeys.ItemUnlockedatLevelDefault);
        set => Prefs.SetInt(PreferenceKeys.ItemUnlockedatLevel, value);
    }

    public static int matchcounter
    {
        get => Prefs.GetInt(PreferenceKeys.matchcounter, PreferenceKeys.matchcounterDefault);
        set => Prefs.SetInt(PreferenceKeys.matchcounter, value);
    }

    /// <summary>"Level": its default depends on the reader (1 for the generator, a label's own number).</summary>
    public static int GetLevel(int defaultValue = PreferenceKeys.LevelDefault) => Prefs.GetInt(PreferenceKeys.Level, defaultValue);

    public static void SetLevel(int value) => Prefs.SetInt(PreferenceKeys.Level, value);

    /// <summary>"Item Unlocked": absent, it reads as the generator's authored index.</summary>
    public static int GetItemUnlocked(int unlockedItemIndex = PreferenceKeys.ItemUnlockedDefault) =>
        Prefs.GetInt(PreferenceKeys.ItemUnlocked, unlockedItemIndex);

    public static void SetItemUnlocked(int value) => Prefs.SetInt(PreferenceKeys.ItemUnlocked, value);

    /// <summary>A reward item and the level that unlocked it, in one write: apart, a kill between them would unlock the next item too at the restart.</summary>
    public static void SetItemUnlocked(int value, int atLevel) =>
        Prefs.SetInts((PreferenceKeys.ItemUnlocked, value), (PreferenceKeys.ItemUnlockedatLevel, atLevel));

    /// <summary>The next pair level with its match count cleared, in one write.</summary>
    public static void SetLevelCleared(int level) =>
        Prefs.SetInts((PreferenceKeys.Level, level), (PreferenceKeys.matchcounter, 0));

    public static void Flush() => Prefs.Save();
}
