namespace Kordel.Game.PlayerData;

/// <summary>
/// The integer keys of the preference store and the value each reads as when absent. Two keys
/// have a default chosen by their reader: "Level" reads 1 for the pair-level generator and the
/// label's own number for level labels; "Item Unlocked" reads the generator's
/// <c>unlockedItemIndex</c>, which is <see cref="ItemUnlockedDefault"/> unless authored otherwise.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>Zero-based index of the rope level to load.</summary>
    public const string GameLevelNo = "GameLevelNo";
    public const int GameLevelNoDefault = 0;

    /// <summary>1 = open the game scene straight into play instead of its start screen.</summary>
    public const string SkipMainMenu = "SkipMainMenu";
    public const int SkipMainMenuDefault = 0;

    /// <summary>Pair-matching level number.</summary>
    public const string Level = "Level";
    public const int LevelDefault = 1;

    /// <summary>Index of the last unlocked pair-mode reward item; -1 = none.</summary>
    public const string ItemUnlocked = "Item Unlocked";
    public const int ItemUnlockedDefault = -1;

    /// <summary>Level at which the last reward item unlocked, so one level never unlocks two.</summary>
    public const string ItemUnlockedatLevel = "ItemUnlockedatLevel";
    public const int ItemUnlockedatLevelDefault = 0;

    /// <summary>Pairs matched in the current pair level.</summary>
    public const string matchcounter = "matchcounter";
    public const int matchcounterDefault = 0;

    /// <summary>Every key with its default, for tools and tests that walk them all.</summary>
    public static IReadOnlyList<(string Key, int Default)> All { get; } =
    [
        (GameLevelNo, GameLevelNoDefault),
        (SkipMainMenu, SkipMainMenuDefault),
        (Level, LevelDefault),
        (ItemUnlocked, ItemUnlockedDefault),
        (ItemUnlockedatLevel, ItemUnlockedatLevelDefault),
        (matchcounter, matchcounterDefault),
    ];
}
