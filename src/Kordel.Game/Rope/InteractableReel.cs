using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>The tap target of a reel: a tap on its collider selects <see cref="_Reel"/>.</summary>
public class InteractableReel : Behaviour
{
    public Reel? _Reel;
}
