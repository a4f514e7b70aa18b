using Kordel.Engine;
using Kordel.Game.GameUI;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// Leaves the start scene for the rope game on a click or tap anywhere, Enter or Space; Esc,
/// the desktop's back key, quits from here as there is nothing to go back to.
/// </summary>
public class TapToPlay : Behaviour
{
    private bool _leaving;

    protected override void Update()
    {
        if (_leaving) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Application.Quit();
            return;
        }
        if (Input.GetMouseButtonUp(0) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            _leaving = true;
            SceneFlow.Load(SceneFlow.GameScene);
        }
    }
}
