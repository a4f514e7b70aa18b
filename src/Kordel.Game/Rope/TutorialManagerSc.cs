using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>Points at scene positions during the first level's tutorial.</summary>
public class TutorialManagerSc : Behaviour
{
    public enum TutorialState
    {
        None,
        Select,
        Move,
    }

    public TutorialState currentTutorialState;
    public List<GameObject> tutorialUiObjects = new();
    public GameObject? tutorialBg;
    public UIRect? tutorialImage;
    public Transform[] tutorialSteps = [];

    // The point the pointer shows, kept so it stays on it when the window changes size.
    private Transform? _shown;

    public void SetTutorialByIndex(int index)
    {
        if (index >= 0 && index < tutorialSteps.Length) SetTutorial(tutorialSteps[index]);
    }

    /// <summary>Shows the pointer where the main camera sees <paramref name="transfomPoint"/>.</summary>
    public void SetTutorial(Transform transfomPoint)
    {
        if (tutorialBg != null) tutorialBg.SetActive(true);
        if (tutorialImage == null) return;
        tutorialImage.gameObject.SetActive(true);
        _shown = transfomPoint;
        Place();
    }

    private void Place()
    {
        var cam = Camera.main;
        if (cam == null || _shown == null || tutorialImage == null) return;
        var p = cam.WorldToScreenPoint(_shown.position);
        tutorialImage.SetScreenPosition(new Vector2(p.X, p.Y));
    }

    // Each frame, so the pointer stays on its reel after a resize and follows the board's motion.
    protected override void LateUpdate()
    {
        if (tutorialImage != null && tutorialImage.gameObject.activeSelf) Place();
    }

    public void HideTutorial()
    {
        if (tutorialBg != null) tutorialBg.SetActive(false);
        if (tutorialImage != null) tutorialImage.gameObject.SetActive(false);
        _shown = null;
    }
}
