using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>Holds a reference to another object; it has no behaviour of its own.</summary>
public class ObjectRepositioner : Behaviour
{
    public GameObject? enemy;
}
