using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>A start-screen component whose play handler does nothing; the start screen's play is <see cref="GameMainMenu.Init"/>.</summary>
public class MainMenu : Behaviour
{
    public void OnClickPlay() { }
}
