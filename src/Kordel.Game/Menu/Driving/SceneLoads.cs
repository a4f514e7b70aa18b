using Kordel.Engine;

namespace Kordel.Game.Menu.Driving;

/// <summary>Scene loads the driving menus ask for; a scene this build lacks is one log line, not a crash.</summary>
public static class SceneLoads
{
    /// <summary>Starts loading <paramref name="scene"/> in the background; false (logged) when it is not in this build.</summary>
    public static bool LoadInBackground(string? scene)
    {
        if (string.IsNullOrEmpty(scene) || !World.Current.Scenes.IsRegistered(scene))
        {
            Log.Error($"Scene '{scene}' is not in this build; staying in the menu");
            return false;
        }
        SceneManager.LoadSceneAsync(scene);
        return true;
    }
}
