/*
 * Keeps two switches and the player record in step, in both directions. Awake hooks the switches
 * to the toggle methods, OnEnable copies the record into the switches and their off images, and a
 * toggle method writes a changed switch back and saves. Without a record store the images still
 * follow the switches, but nothing is saved.
 */
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;

namespace Kordel.Game.Menu;

/// <summary>
/// The hub's settings pop-up: the sound and vibration switches of the player record. Each change
/// is saved at once; switching vibration on answers with one medium pulse; sound goes through the hub.
/// </summary>
public class SettingMenuManger : Behaviour
{
    private static SettingMenuManger? _instance;

    public static SettingMenuManger? Instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public UIToggle? toggleSound;
    public UIToggle? toggleVibration;
    public bool allowVibration = true;
    public bool allowSound = true;

    /// <summary>Shown while the matching switch is off.</summary>
    public GameObject? vibrateToggleImg;
    public GameObject? SoundToggleImg;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        Instance = this;
        toggleSound?.onValueChanged.AddListener(_ => ToggleSound());
        toggleVibration?.onValueChanged.AddListener(_ => ToggleVibration());
    }

    protected override void OnEnable()
    {
        if (PlayerDataController.Instance is not { } store) return;
        // Set without notifying: a plain change would run the listeners from Awake, so merely
        // opening the pop-up could save the record and pulse.
        toggleVibration?.SetIsOnWithoutNotify(store.playerData.isVibrationOn);
        toggleSound?.SetIsOnWithoutNotify(store.playerData.isSoundOn);
        SetActive(vibrateToggleImg, !store.playerData.isVibrationOn);
        SetActive(SoundToggleImg, !store.playerData.isSoundOn);
    }

    public void ToggleVibration()
    {
        // A missing switch counts as on, so a call without one records vibration as on.
        bool on = toggleVibration == null || toggleVibration.isOn;
        if (on)
        {
            // Pulses without consulting the record, which is not updated until further down.
            Haptics.Pulse(HapticPulse.Medium);
            SetActive(vibrateToggleImg, false);
            allowVibration = true;
        }
        else
        {
            SetActive(vibrateToggleImg, true);
            allowVibration = false;
        }
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.isVibrationOn = on;
        store.Save();
    }

    public void ToggleSound()
    {
        bool on = toggleSound == null || toggleSound.isOn;
        SetActive(SoundToggleImg, !on);
        allowSound = on;
        if (PlayerDataController.Instance is not { } store) return;
        store.playerData.isSoundOn = on;
        store.Save();
        // With no live hub the volume stays as it is; the saved choice is applied when a hub is
        // next enabled.
        MainMenuManager.Instance?.ToggleSound(store.playerData.isSoundOn);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
