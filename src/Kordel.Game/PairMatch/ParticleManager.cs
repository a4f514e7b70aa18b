/*
 * Moves its own transform to the given point before playing the bursts, while PlayParticleSystem
 * alone plays them wherever the transform already is; empty slots are skipped.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>The burst a matched pair leaves where it met.</summary>
public class ParticleManager : Behaviour
{
    public ParticleBurst?[] particlesArray = new ParticleBurst?[2];

    public void SetParticlesPosition(Vector3 position)
    {
        transform.position = position;
        PlayParticleSystem();
    }

    public void PlayParticleSystem()
    {
        foreach (var p in particlesArray)
            if (p != null) p.Play();
    }
}
