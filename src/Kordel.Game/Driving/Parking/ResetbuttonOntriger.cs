using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Parking;

/// <summary>The reset zone of the amusement mode: entering it swaps the HUD's reset button for its animated one.</summary>
public sealed class ResetbuttonOntriger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != CarController.BodyTag) return;
        var hud = HudMenuManager.instance;
        if (hud is null) return;
        hud.resetCar?.SetActive(false);
        hud.animResetbtn?.SetActive(true);
    }
}
