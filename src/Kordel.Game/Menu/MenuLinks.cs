namespace Kordel.Game.Menu;

/// <summary>
/// The addresses and names the hub hands to the system: the maker's store page, social page and
/// video channel, and the studio's name used as the share subject. Authored values, not player settings.
/// </summary>
public static class MenuLinks
{
    public static string StudioName = "Kordel Studio";
    public static string DeveloperPage = "https://store.example.com/developer?id=Kordel+Studio";
    public static string SocialPage = "https://social.example.com/kordelstudio";
    public static string VideoChannel = "https://video.example.com/@kordelstudio";
    public static string PrivacyPage = "https://kordel.example.com/privacy";

    /// <summary>The store's page address; a game's page is this, "details?id=" and its identifier.</summary>
    public static string StoreAddress = PlayerData.MConstants.DefaultStoreAddress;

    public static string StorePage(string bundleId) => PlayerData.MConstants.StoreDetailsAddress(StoreAddress, bundleId);
}
