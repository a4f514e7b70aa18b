using Kordel.Engine;

namespace Kordel.Game.Driving.Paths;

/// <summary>Keeps a route follower going: starts the next route whenever it is idle, bringing it back into view first.</summary>
public sealed class RouteTraffic : Behaviour
{
    public BezierFollow? follower;

    protected override void Update()
    {
        if (follower is null || follower.IsDestroyed || follower.travelling) return;
        if (!follower.gameObject.activeSelf) follower.gameObject.SetActive(true);
        follower.StartHeart();
    }
}
