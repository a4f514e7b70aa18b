using Kordel.Engine;
using Kordel.Engine.Hosting;
using Kordel.Game.Content.Scenes;

namespace Kordel.Game;

/// <summary>The game the hosts run: each area registers its own scenes and templates here.</summary>
public sealed class KordelGame : IGame
{
    /// <summary>Opens on the splash, which loads the menu hub.</summary>
    public string FirstScene => SplashScene.Name;

    public void Register(World world, HostOptions options)
    {
        Settings.GameSettings.Load(world);
        SplashScene.Register(world);
        Menu.Driving.DrivingMenuScreens.Register();
        HubScene.Register(world);
        Content.Rope.GameScene.Register(world);
        Content.Pair.PairGameScene.Register(world);
        Content.Driving.DrivingScenes.Register(world);
        EffectsShowcaseScene.Register(world);
        PhysicsShowcase.Register(world);
        Autoplay.AutoPlayer.Register();
        Ads.AdScriptCommand.Register();
        Content.Showcase.EngineShowcase.Register(world);
    }
}
