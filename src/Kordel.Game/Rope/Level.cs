using Kordel.Engine;

namespace Kordel.Game.Rope;

/// <summary>The root of a level template: its number and its reel board.</summary>
public class Level : Behaviour
{
    public int LevelIndex;
    public ReelManager? reelManager;
}
