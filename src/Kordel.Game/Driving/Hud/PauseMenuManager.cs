using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Hud;

/// <summary>The pause screen: play all but stops and the sound is muted while it is open.</summary>
public sealed class PauseMenuManager : Behaviour
{
    public const float PausedTimeScale = 0.001f;

    protected override void OnEnable()
    {
        Time.timeScale = PausedTimeScale;
        AudioListener.volume = 0f;
    }

    public void Resume()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        RestoreVolume();
        DrivingAnalytics.Named("PauseResume");
    }

    public void Continue()
    {
        HudMenuManager.instance?.loading?.SetActive(true);
        Time.timeScale = 1f;
        Menu.MainMenuManager.isGoToGrage = false;
        RestoreVolume();
        DrivingAnalytics.Named("PauseExit");
        DrivingLevelScene.LoadMenuAfter(this, 3f);
    }

    public void Retry()
    {
        HudMenuManager.instance?.loading?.SetActive(true);
        Time.timeScale = 1f;
        RestoreVolume();
        // The level is started again with the same number.
        DrivingLevelScene.ReloadAfter(this, 2f);
    }

    private static void RestoreVolume()
    {
        if (PlayerDataController.Instance?.playerData is { isSoundOn: true }) AudioListener.volume = 1f;
    }
}
