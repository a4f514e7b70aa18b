using System.Collections;
using Kordel.Engine;
using Kordel.Game.Driving.Levels;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving;

/// <summary>The running driving level and the scene changes its screens ask for.</summary>
public static class DrivingLevelScene
{
    /// <summary>The level being played, set when an environment scene is built.</summary>
    public static DrivingLevel? CurrentLevel { get; internal set; }

    /// <summary>Starts the current environment scene again, with the level now in <see cref="MConstants.CurrentLevelNumber"/>.</summary>
    public static void Reload()
    {
        var scene = SceneManager.GetActiveScene().name;
        Log.Info("Loading " + scene + " level " + MConstants.CurrentLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneManager.LoadScene(scene);
    }

    /// <summary>Reloads after <paramref name="seconds"/> of game time.</summary>
    public static void ReloadAfter(Behaviour owner, float seconds) => Director(owner).StartCoroutine(After(seconds, Reload));

    /// <summary>Opens the menu hub after <paramref name="seconds"/> (the first scene when this build has no hub).</summary>
    public static void LoadMenuAfter(Behaviour owner, float seconds) => Director(owner).StartCoroutine(After(seconds, LoadMenu));

    public static void LoadMenu()
    {
        Race.RaceLevels.ForgetReplays();
        if (World.Current.Scenes.IsRegistered(SceneFlow.UIScene)) SceneManager.LoadScene(SceneFlow.UIScene);
        else
        {
            Log.Info("No menu hub in this build; back to the first scene");
            SceneManager.LoadScene(0);
        }
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // Delayed loads run on the level's own director, which stays active whatever panel is shown.
    private static Behaviour Director(Behaviour fallback) =>
        EngineObject.FindObjectOfType<LevelDirector>() ?? (Behaviour)fallback;
}

/// <summary>An always-active object of a driving level that runs its delayed scene changes.</summary>
public sealed class LevelDirector : Behaviour;
