namespace Kordel.Game.Behaviours;

#pragma warning disable CS8981 // the authored name is all lower case
/// <summary>Hides its own object 0.95 s of real time after each enable, even while the game is paused.</summary>
public class offObjectItself() : RealtimeSelfHider(0.95f)
{
}
#pragma warning restore CS8981
