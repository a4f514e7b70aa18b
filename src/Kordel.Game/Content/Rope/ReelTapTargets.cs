using System.Numerics;
using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Rope;

namespace Kordel.Game.Content.Rope;

/// <summary>Lets a script's "tap Reel1" press on the reel's tap target, a child of the reel.</summary>
public static class ReelTapTargets
{
    private static readonly Func<GameObject, Vector2?> Resolver = ReelCentre;

    public static void Install()
    {
        lock (TapTargets.Resolvers)
            if (!TapTargets.Resolvers.Contains(Resolver)) TapTargets.Resolvers.Insert(0, Resolver);
    }

    /// <summary>Where the main camera sees the centre of the reel's tap target, when the object is a reel.</summary>
    public static Vector2? ReelCentre(GameObject go)
    {
        if (go.GetComponent<Reel>() is null) return null;
        var target = go.GetComponentInChildren<InteractableReel>();
        return target is null ? null : TapTargets.ColliderCentre(target.gameObject);
    }
}
