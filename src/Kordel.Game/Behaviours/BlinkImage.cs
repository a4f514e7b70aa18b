using Kordel.Engine;

namespace Kordel.Game.Behaviours;

/// <summary>Blinks an image widget (0.3 s on, 0.3 s off, starting visible).</summary>
public class BlinkImage : WidgetBlinker<UIImage>
{
}
