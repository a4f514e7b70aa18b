using Kordel.Engine;
using Kordel.Game.Rope;

namespace Kordel.Game.GameUI;

/// <summary>
/// Esc is the desktop's back button: it closes the topmost open panel through its own
/// handler, pauses a level in play, or leaves the start screen for the hub. Panels without a
/// way back (the win panel) ignore it.
/// </summary>
public class BackKey : Behaviour
{
    public UIManager? ui;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || ui == null) return;
        // A full-screen ad takes the back key itself.
        if (Ads.HouseAdPanel.instance is { blocksBackKey: true }) return;
        if (IsOpen(ui.settingMenu)) ui.OnClickCloseSettingMenu();
        else if (IsOpen(ui.noVideoPopup)) ui.noVideoPopup!.SetActive(false);
        else if (IsOpen(ui.goldMenu)) ui.OnClick_Close_Gold_Store();
        else if (IsOpen(ui.pauseMenu)) ui.OnClickResume();
        // The start screen has only its play button: back leaves for the hub it came from.
        else if (ui._GameMainMenu is { isActiveAndEnabled: true } && !AnyPanelOpen()) ui.OnClickHomeBtn();
        else if (GameManager.Instance() is { state: GameManager.GameState.Gameplay } && !AnyPanelOpen()) ui.OnClickPause();
    }

    private bool AnyPanelOpen()
        => IsOpen(ui!.nextLevelPanel) || IsOpen(ui.rewardPanel) || IsOpen(ui.itemUnlockPanel) || IsOpen(ui.itemUnlockPanel2);

    private static bool IsOpen(GameObject? panel) => panel != null && panel.activeInHierarchy;
}
