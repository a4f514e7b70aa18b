using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Game.Menu;

/// <summary>
/// Layout switches of the driving controls: mirrors the control groups, swaps screen-anchored
/// elements between the bottom corners, enables or disables the control buttons, and shows a
/// short notice. The mirrored state comes from the record.
/// </summary>
public class UINewSetting : Behaviour
{
    private static UINewSetting? _instance;

    public static UINewSetting? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public UIRect?[] AllUIsToBeChanged = [];
    public GameObject? steering;
    public GameObject? AllInOne;
    public GameObject? L_R;
    public UIText? MisstedToPick;
    public UIButton?[] playercontollers = [];
    public GameObject?[] AllTextButtons = [];
    public bool isFlippedUI;

    protected override void Awake()
    {
        if (instance == null)
        {
            WorldBound.Bind(this);
            instance = this;
        }
        if (PlayerDataController.Instance is { } store)
        {
            isFlippedUI = store.playerData.isFlipedUI;
            InvertUI(isFlippedUI);
        }
    }

    public void InvertUI(bool isInvert)
    {
        var scale = new Vector3(isInvert ? -1f : 1f, 1f, 1f);
        SetScale(L_R, scale);
        if (AllTextButtons.Length > 0) SetScale(AllTextButtons[0], scale);
        if (AllTextButtons.Length > 1) SetScale(AllTextButtons[1], scale);
        SetScale(AllInOne, scale);
    }

    /// <summary>Moves every element to the mirror position in the other bottom corner.</summary>
    public void ChangePosition()
    {
        foreach (var element in AllUIsToBeChanged)
        {
            if (element == null) continue;
            float x = element.anchorMax.X == 0f ? 1f : 0f;
            element.SetAnchors(new Vector2(x, 0f), new Vector2(x, 0f));
            element.anchoredPosition = new Vector2(-element.anchoredPosition.X, element.anchoredPosition.Y);
        }
    }

    public void DiableControlles() => SetInteractable(false);

    public void EnableControlles() => SetInteractable(true);

    public void PickedOrNot(string x)
    {
        if (MisstedToPick == null) return;
        MisstedToPick.text = x;
        MisstedToPick.gameObject.SetActive(true);
    }

    private void SetInteractable(bool on)
    {
        foreach (var b in playercontollers)
            if (b != null) b.interactable = on;
    }

    private static void SetScale(GameObject? go, Vector3 scale)
    {
        if (go != null) go.transform.localScale = scale;
    }
}
