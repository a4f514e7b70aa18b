using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Hud;

/// <summary>A camera that orbits at a speed the sensitivity sliders set (the garage's orbit camera).</summary>
public interface IOrbitSpeed
{
    float xSpeed { get; set; }
    float ySpeed { get; set; }
}

/// <summary>
/// The steering sensitivity slider of the pause screen. It shows the record's value (at least
/// 0.3), and changes the HUD's sensitivity and the record as it moves; the record is saved once
/// when the slider's screen closes, if the value changed.
/// </summary>
public sealed class SenstivityController : Behaviour
{
    public const float Lowest = 0.3f, Highest = 2f;

    public float Value = 1f;
    public UISlider? slr;
    public PauseMenuManager? pauseMenuManager;
    private bool _changed;

    protected override void Awake() => slr?.onValueChanged.AddListener(OnValueChanged);

    protected override void OnEnable()
    {
        if (PlayerDataController.Instance is { } store)
        {
            Value = store.playerData.SensivityValue;
            if (Value < Lowest) Value = Lowest;
        }
        slr?.SetValueWithoutNotify(Value);
        HudMenuManager.sensitivity = Value;
    }

    public void OnValueChanged(float value)
    {
        Value = value;
        if (PlayerDataController.Instance is { } store) store.playerData.SensivityValue = value;
        HudMenuManager.sensitivity = value;
        _changed = true;
    }

    protected override void OnDisable()
    {
        if (!_changed) return;
        _changed = false;
        PlayerDataController.Instance?.Save();
    }

    public void OrbitValuechange()
    {
        if (slr is null) return;
        if (GameObject.FindWithTag(Camera.MainCameraTag) is { } cam)
            foreach (var c in cam.GetComponents<Component>())
                if (c is IOrbitSpeed orbit) { orbit.xSpeed = slr.value; orbit.ySpeed = slr.value; }
    }

    public void HideFireTutorial() => pauseMenuManager?.Resume();
}

/// <summary>
/// The garage camera's orbit-speed slider: every frame it hands the slider's value to the record
/// and the orbit camera, and saves the record when the value has changed since the last save.
/// </summary>
public sealed class SensitivityController2 : Behaviour
{
    public UISlider? slr;
    private float _saved = float.NaN;

    protected override void Start() => _saved = PlayerDataController.Instance?.playerData.SensitivityValue2 ?? float.NaN;

    protected override void Update()
    {
        if (slr is null) return;
        float v = slr.value;
        var store = PlayerDataController.Instance;
        if (store is not null) store.playerData.SensitivityValue2 = v;
        if (GameObject.FindWithTag(Camera.MainCameraTag) is { } cam)
            foreach (var c in cam.GetComponents<Component>())
                if (c is IOrbitSpeed orbit) { orbit.xSpeed = v; orbit.ySpeed = v; }
        if (store is null || v == _saved) return;
        _saved = v;
        store.Save();
    }
}
