namespace Kordel.Game.Behaviours;

/// <summary>Swings its object about its local z axis exactly like <see cref="Rotator"/>; authored scenes use either name.</summary>
public class SineWaveRotator : Rotator
{
}
