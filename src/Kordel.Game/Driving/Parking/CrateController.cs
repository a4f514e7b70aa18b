using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Parking;

/// <summary>Cargo on the vehicle: it rides loose from the start, and if it falls onto land or into water the level is lost.</summary>
public sealed class CrateController : Behaviour
{
    public const string GoodsTag = "Goods";
    public const string LandTag = "Land";
    public const string WaterTag = "Water";

    protected override void Start()
    {
        transform.SetParent(null, true);
        gameObject.tag = GoodsTag;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.gameObject.tag;
        if (tag != LandTag && tag != WaterTag) return;
        // A level already decided keeps its result: a crate shaken loose after the finish loses nothing.
        if (MConstants.isGameOver) return;
        MConstants.isPlayerWin = false;
        HudMenuManager.instance?.GameOver();
    }
}
