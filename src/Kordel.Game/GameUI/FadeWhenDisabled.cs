using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>Fades a whole button (face, lip and label) while it is not interactable.</summary>
public class FadeWhenDisabled : Behaviour
{
    public UIButton? button;
    public UICanvasGroup? group;
    public float disabledAlpha = 0.45f;

    protected override void LateUpdate()
    {
        if (button == null || group == null) return;
        group.alpha = button.interactable ? 1f : disabledAlpha;
    }
}
