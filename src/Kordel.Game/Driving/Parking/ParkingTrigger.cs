using Kordel.Engine;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Parking;

/// <summary>One of a spot's two volumes: tells its spot while the player's body is inside.</summary>
public sealed class ParkingTrigger : Behaviour
{
    public int tNum = 1;
    public ParkingManager? tManager;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag == CarController.BodyTag) Set(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag == CarController.BodyTag) Set(false);
    }

    private void Set(bool inside)
    {
        if (tManager is null) return;
        if (tNum == 1) tManager.t0 = inside;
        else if (tNum == 2) tManager.t1 = inside;
    }
}
