using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>The game scene's scene changes; a scene missing from this build is logged, not thrown.</summary>
public static class SceneFlow
{
    /// <summary>The scene the menu hub's play button opens: the start screen over the level.</summary>
    public const string GameScene = "GameScene";

    /// <summary>The same level straight in play, with no start screen; the start screen's play opens it.</summary>
    public const string Gameplay = "Gameplay";

    public const int GameplayBuildIndex = 3;

    /// <summary>The menu hub.</summary>
    public const string UIScene = "UIScene";

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of the frame.</summary>
    public static bool Load(string name)
    {
        if (!World.Current.Scenes.IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not in this build");
            return false;
        }
        SceneManager.LoadScene(name);
        return true;
    }

    /// <summary>Reloads the scene that holds <paramref name="owner"/>, by its build index.</summary>
    public static void Reload(Component owner)
    {
        int index = owner.gameObject.Scene?.buildIndex ?? -1;
        if (index < 0) index = SceneManager.GetActiveScene().buildIndex;
        SceneManager.LoadScene(index);
    }
}
