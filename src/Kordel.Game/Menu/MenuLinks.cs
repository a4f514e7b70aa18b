using Kordel.Game.Settings;

namespace Kordel.Game.Menu;

/// <summary>
/// The addresses and names the hub hands to the system, from the authored settings: the maker's
/// page of other games, social page and video channel, the privacy page, the store's address,
/// and the studio's name used as the share subject.
/// </summary>
public static class MenuLinks
{
    public static string StudioName => GameSettings.StudioName.Value;
    public static string DeveloperPage => GameSettings.StudioPage.Value;
    public static string SocialPage => GameSettings.SocialPage.Value;
    public static string VideoChannel => GameSettings.VideoPage.Value;
    public static string PrivacyPage => GameSettings.PrivacyPage.Value;

    /// <summary>The store's page address; a game's page is this, "details?id=" and its identifier.</summary>
    public static string StoreAddress => GameSettings.StoreAddress.Value;

    public static string StorePage(string bundleId) => PlayerData.MConstants.StoreDetailsAddress(StoreAddress, bundleId);
}
