using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>
/// The collection grid: tapping an item shows it on the selected background and every other on
/// the default one. The choice is display only: not stored, priced or applied.
/// </summary>
public class UnlockReels : Behaviour
{
    public UIGridLayout? gridLayoutGroup;
    public Color defaultBackground = Color.white;
    public Color selectedBackground = Color.white;

    /// <summary>The grid's buttons in hierarchy order, collected when the grid starts.</summary>
    public readonly List<UIButton> buttons = [];

    /// <summary>The item shown selected, or -1.</summary>
    public int selectedIndex { get; private set; } = -1;

    protected override void Start()
    {
        buttons.Clear();
        if (gridLayoutGroup == null) return;
        foreach (var b in gridLayoutGroup.GetComponentsInChildren<UIButton>(includeInactive: true))
        {
            int index = buttons.Count;
            buttons.Add(b);
            b.onClick.AddListener(() => OnButtonClick(index));
        }
        if (buttons.Count > 0) buttons[0].Select();
    }

    public void OnButtonClick(int clickedIndex)
    {
        selectedIndex = clickedIndex;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].targetGraphic is UIImage image)
                image.color = i == clickedIndex ? selectedBackground : defaultBackground;
    }
}
