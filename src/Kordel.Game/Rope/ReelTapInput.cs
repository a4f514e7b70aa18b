using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>
/// Turns a pointer release over a reel into that reel's tap, while the game is in play. A
/// release over the interface never reaches the board.
/// </summary>
public class ReelTapInput : Behaviour
{
    public const float MaxDistance = 10000f;

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.state != GameManager.GameState.Gameplay) return;
        if (!Input.GetMouseButtonUp(0)) return;
        if (UI.IsPointerOverUI()) return;
        Log.Info("Mouse Click Up");
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, MaxDistance)) return;
        var target = hit.collider != null ? hit.collider.GetComponent<InteractableReel>() : null;
        if (target == null) return;
        Log.Info("Ray Cast Click ");
        if (target._Reel != null && ReelManager.instance is not { TapsHeld: true }) target._Reel.OnReelClicked();
    }
}
