using Kordel.Engine;

namespace Kordel.Game.PlayerData;

/// <summary>
/// Builds the store object: <see cref="PlayerDataController"/> on a root, with its defaults object
/// as a child so that both survive scene loads together.
/// </summary>
public static class PlayerDataTemplate
{
    public const string Name = "PlayerDataController";
    public const string DefaultsName = "DefaultPlayerData";

    /// <param name="active">False for a scene's stand-by copy, woken by <see cref="PlayerDataController.ActivateStandby"/>.</param>
    public static GameObject Create(bool active = true)
    {
        var root = new GameObject(Name);
        if (!active)
            root.SetActive(false);
        var defaults = new GameObject(DefaultsName, root.transform);
        defaults.AddComponent(PlayerDataDefaults.Create());
        root.AddComponent<PlayerDataController>(store => store.defaultPlayerDataObject = defaults);
        return root;
    }
}
