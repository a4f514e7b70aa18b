using Kordel.Engine;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Parking;

/// <summary>In the hill mode only, sets its wheel's suspension travel a while after the level starts.</summary>
public sealed class OverrideSuspension : Behaviour
{
    public float suspensionDistance = 0.45f;
    public float overrideAfter = 1f;
    public VehicleWheel? wheelCollider;

    protected override void Start()
    {
        wheelCollider = GetComponent<VehicleWheel>();
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.AMU) Invoke(nameof(SetSuspensionDistance), overrideAfter);
    }

    public void SetSuspensionDistance()
    {
        if (wheelCollider is not null) wheelCollider.suspensionDistance = suspensionDistance;
    }
}
