using Kordel.Engine;

namespace Kordel.Game.PairMatch;

#pragma warning disable CS8981 // the authored name is all lower case
/// <summary>A per-level record of pairs and their objects; the generator does not consult it.</summary>
public class levelcounter : Behaviour
{
    public int no_of_pairs;
    public List<GameObject> itempair = new();
}
#pragma warning restore CS8981
