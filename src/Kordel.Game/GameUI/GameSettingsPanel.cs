using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Sound;

namespace Kordel.Game.GameUI;

/// <summary>
/// The game scene's settings panel: the sound and vibration switches of the player record, and
/// the rope colour symbols (kept in the rope game's own options file). Each change is stored
/// and saved at once; switching vibration on answers with one medium pulse.
/// </summary>
public class GameSettingsPanel : Behaviour
{
    public UIToggle? toggleSound;
    public UIToggle? toggleVibration;
    public UIToggle? toggleSymbols;

    protected override void Awake()
    {
        toggleSound?.onValueChanged.AddListener(ToggleSound);
        toggleVibration?.onValueChanged.AddListener(ToggleVibration);
        toggleSymbols?.onValueChanged.AddListener(ToggleSymbols);
    }

    protected override void OnEnable()
    {
        toggleSymbols?.SetIsOnWithoutNotify(Rope.RopeSymbols.instance is { } shown ? shown.on : Rope.RopeOptions.Symbols);
        if (PlayerDataController.Instance is not { } store) return;
        toggleSound?.SetIsOnWithoutNotify(store.playerData.isSoundOn);
        toggleVibration?.SetIsOnWithoutNotify(store.playerData.isVibrationOn);
    }

    public void ToggleSound(bool isOn)
    {
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.isSoundOn = isOn;
        store.Save();
        SCGameManager.ApplySoundSwitch(isOn);
    }

    public void ToggleSymbols(bool isOn)
    {
        if (Rope.RopeSymbols.instance is { } symbols) symbols.Set(isOn);
        else Rope.RopeOptions.Symbols = isOn;
    }

    public void ToggleVibration(bool isOn)
    {
        if (PlayerDataController.Instance is not { } store) return;
        if (isOn) Haptics.Pulse(HapticPulse.Medium);
        store.playerData.isVibrationOn = isOn;
        store.Save();
    }
}
