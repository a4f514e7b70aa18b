using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Hides its own object when the player's collider enters its trigger volume.</summary>
public class StartHider : Behaviour
{
    /// <summary>The only tag that hides the object.</summary>
    public const string PlayerTag = "PlayerCollider";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other) return;
        if (other.CompareTag(PlayerTag)) gameObject.SetActive(false);
    }
}
