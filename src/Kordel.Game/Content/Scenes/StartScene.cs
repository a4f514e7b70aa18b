using Kordel.Engine;

namespace Kordel.Game.Content.Scenes;

/// <summary>The opening scene until the menu hub exists: the small behaviours at work.</summary>
public static class StartScene
{
    public const string Name = "Start";
    public const int BuildIndex = 0;

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
    }
}
