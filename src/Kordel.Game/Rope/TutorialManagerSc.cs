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
        var cam = Camera.main;
        if (cam == null || transfomPoint == null) return;
        var p = cam.WorldToScreenPoint(transfomPoint.position);
        tutorialImage.SetScreenPosition(new Vector2(p.X, p.Y));
    }

    public void HideTutorial()
    {
        if (tutorialBg != null) tutorialBg.SetActive(false);
        if (tutorialImage != null) tutorialImage.gameObject.SetActive(false);
    }
}
