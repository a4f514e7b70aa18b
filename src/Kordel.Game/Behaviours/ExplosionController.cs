using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>
/// Bursts an assembly apart when <see cref="Explode"/> is called: frees the particle effect and
/// the parts to the scene root, throws the parts outward, then hides the parts meant to vanish.
/// </summary>
public class ExplosionController : Behaviour
{
    /// <summary>Impulse at the centre of the blast.</summary>
    public const float Force = 100f;

    /// <summary>Reach of the blast.</summary>
    public const float Radius = 20f;

    /// <summary>How far below the centre the push is aimed from, so parts fly up.</summary>
    public const float Upwards = 20f;

    /// <summary>Objects hidden once the blast is under way.</summary>
    public List<GameObject> partsToDeactive = new();

    /// <summary>Objects thrown by the blast.</summary>
    public List<GameObject> partsToExplode = new();

    /// <summary>The burst effect, shown at the blast.</summary>
    public GameObject? particle;

    /// <summary>Sets the blast off; bound to a trigger or button in authored content.</summary>
    public void Explode()
    {
        var centre = transform.position;
        if (particle is not null && particle)
        {
            particle.transform.SetParent(null, true);
            particle.SetActive(true);
        }
        foreach (var part in partsToExplode)
        {
            if (part is null || !part) continue;
            part.transform.SetParent(null, true);
            part.GetComponent<Rigidbody>()?.AddExplosionForce(Force, centre, Radius, Upwards, ForceMode.Impulse);
        }
        foreach (var part in partsToDeactive)
            if (part is not null && part) part.SetActive(false);
    }
}
