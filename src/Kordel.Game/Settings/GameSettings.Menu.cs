/*
 * Registers the menu hub's keys, which Parse then checks the settings file against.
 */
namespace Kordel.Game.Settings;

public static partial class GameSettings
{
    // --- menu hub ---
    public static readonly SettingKey<string> StudioName = Setting.Text("studioName", "Kordel Studio",
        "the studio's name: the subject of the hub's share message and the about page's title");
    /// <summary>
    /// Not optional, so even "" must pass the http check; a refused value logs a warning and leaves
    /// this default.
    /// </summary>
    public static readonly SettingKey<string> PrivacyPage = Setting.Address("privacyPage", "https://kordel.example/privacy",
        "the privacy policy's page, opened from the hub's privacy pop-up");
}
