namespace Kordel.Game.Behaviours;

#pragma warning disable CS8981 // the authored name is all lower case
/// <summary>Hides its own object 1 s of real time after each enable, even while the game is paused.</summary>
public class heartanimation() : RealtimeSelfHider(1f)
{
}
#pragma warning restore CS8981
