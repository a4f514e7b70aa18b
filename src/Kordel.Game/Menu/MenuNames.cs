namespace Kordel.Game.Menu;

/// <summary>The hub's full screens; each value is the index of its object in the hub's screen list.</summary>
public enum MenuNames
{
    MAIN_MENU = 0,
    MODE_SELCT_MENU = 1,
    ENVIORNMENT_SELECTION = 2,
    VEHICLE_MENU = 3,
}

/// <summary>The hub's pop-ups; each value is the index of its object in the hub's pop-up list (14 to 16 are unused).</summary>
public enum SubMenuNames
{
    SETTING_MENU = 0,
    ABOUT_US = 1,
    PROFILE_POPUP = 2,
    OUT_OF_CASH = 3,
    ENV_UNLOCK_POPUP = 4,
    LOADING = 5,
    CONGRATS_POPUP = 6,
    FREE_GOLD_POPUP = 7,
    LEVEL_UP = 8,
    LEVEL_UNLOCK_POPUP = 9,
    DAILY_TASK = 10,
    VIEWING_AD = 11,
    EXIT = 12,
    PRIVACY_POLICY = 13,
    GOLD_TO_CASH = 17,
    EXIT_PANEL = 18,
    UNLOCK_REELS = 19,
    MENUMIDBAR = 20,
}

/// <summary>The bottom bar's five tabs, by index.</summary>
public enum RopeSortButtonNames
{
    HOME_BTN = 0,
    SHOP_BTN = 1,
    UNLOCKREEL_BTN = 2,
    QUIL_BTN = 3,
    WALLPAPERS_BTN = 4,
}
