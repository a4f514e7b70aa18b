using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Hud;

/// <summary>What an on-screen control does while a finger is on it.</summary>
public enum HoldRole { Left, Right, Gas, Brake, Nitro }

/// <summary>An on-screen control held with the pointer: on while pressed, off when released anywhere.</summary>
public sealed class HoldButton : Behaviour, IUIPointerHandler
{
    public HoldRole role;
    public UIImage? face;
    private Color _normal;
    private bool _held;

    public bool held => _held;

    protected override void Start() => _normal = face?.color ?? Color.white;

    public void OnPointerDown(in UIPointerEvent e) => Set(true);

    public void OnPointerUp(in UIPointerEvent e) => Set(false);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        _held = on;
        switch (role)
        {
            case HoldRole.Left: VehicleInput.TouchLeft = on; break;
            case HoldRole.Right: VehicleInput.TouchRight = on; break;
            case HoldRole.Gas: VehicleInput.TouchGas = on; break;
            case HoldRole.Brake: VehicleInput.TouchBrake = on; break;
            case HoldRole.Nitro: VehicleInput.TouchNitro = on; break;
        }
        if (face is not null) face.color = on ? LowPolyShade(_normal) : _normal;
    }

    private static Color LowPolyShade(Color c) => new(c.r * 0.75f, c.g * 0.75f, c.b * 0.75f, c.a);
}

/// <summary>An on-screen steering wheel: drag sideways to steer, let go and it centres.</summary>
public sealed class SteeringWheel : Behaviour, IUIPointerHandler, IUIDragHandler
{
    /// <summary>Pixels of drag for a full lock.</summary>
    public float fullLock = 110f;
    public UIRect? knob;
    private float _x;

    public bool DragWithoutThreshold => true;

    public void OnPointerDown(in UIPointerEvent e) { }

    public void OnPointerUp(in UIPointerEvent e) => Centre();

    public void OnDrag(in UIPointerEvent e)
    {
        _x = e.position.X - e.pressPosition.X;
        VehicleInput.TouchWheel = Math.Clamp(_x / fullLock, -1f, 1f);
        if (knob is not null) knob.localEulerZ(-VehicleInput.TouchWheel * 90f);
    }

    public void OnEndDrag(in UIPointerEvent e) => Centre();

    protected override void OnDisable() => Centre();

    private void Centre()
    {
        _x = 0;
        VehicleInput.TouchWheel = 0f;
        if (knob is not null) knob.localEulerZ(0f);
    }
}

internal static class UIRectTurn
{
    public static void localEulerZ(this UIRect r, float degrees) =>
        r.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

/// <summary>Switches the HUD between its two steering layouts: 1 a wheel, anything else buttons.</summary>
public static class DrivingControls
{
    public static GameObject? Buttons, Wheel;

    public static void Apply(int scheme)
    {
        bool wheel = scheme == 1;
        Buttons?.SetActive(!wheel);
        Wheel?.SetActive(wheel);
    }
}
