using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// Builds a panel's content the first time the panel is shown, so a scene that never opens a
/// panel does not pay for building it on every load.
/// </summary>
public class PanelContent : Behaviour
{
    public Action<Transform>? build;

    protected override void Awake()
    {
        var b = build;
        build = null;
        b?.Invoke(transform);
    }
}
